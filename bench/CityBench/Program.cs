using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Scenes;
using Curbside.State;
using Curbside.Platform.Route;
using Curbside.Platform.Settings;

// Headless city benchmark: the whole city scene (scene 2) with the truck driving itself along the
// route guide's line from destination to destination. Prints fixed steps per second of wall time
// and the bytes allocated per steady frame and per step.
//
//   dotnet run -c Release --project bench/CityBench -- [--seconds GAME_SECONDS]

Curbside.GameTexts.Install(); // the interface's texts, as the game hands them over at launch
double gameSeconds = 600;
var without = new HashSet<string>();
string traffic = Curbside.Platform.Settings.SettingsTable.Traffic.Default;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--seconds" && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
        gameSeconds = s;
    // --without Type1,Type2: switch those components off (to see what each one costs)
    if (args[i] == "--without" && i + 1 < args.Length) without.UnionWith(args[i + 1].Split(','));
    if (args[i] == "--traffic" && i + 1 < args.Length) traffic = args[i + 1];
}

var folder = Path.Combine(Path.GetTempPath(), "curbside-citybench-" + Environment.ProcessId);
Directory.CreateDirectory(folder);
try
{
    using var store = SaveStore.Open(Path.Combine(folder, "save.db"));
    store.setInt(Keys.Para, 100000);
    var engine = new Engine(store, seed: 1);
    Curbside.Platform.Host.GameBoot.Install(engine, Curbside.Platform.Settings.GameSettings.Defaults with { Traffic = traffic }, null);
    engine.Scenes.Register(2, "City", CityScene.Build);
    var build = Stopwatch.StartNew();
    engine.Scenes.LoadScene(2);
    engine.Frame(1.0 / 60.0);
    build.Stop();

    var scene = engine.ActiveScene!;
    foreach (var c in scene.AllComponents)
        if (without.Contains(c.GetType().Name)) c.Enabled = false;
    if (without.Contains("Physics"))
        foreach (var c in scene.AllComponents)
            if (c is Collider or Rigidbody) c.GameObject.SetActive(false);
    var gm = scene.FindObjectOfType<GameManager>()!;
    var route = scene.FindObjectOfType<RouteGuide>()!;
    var pilot = new Autopilot(engine, gm, route);

    // warm up: JIT, first routes, the first bins and triggers
    for (int i = 0; i < 600; i++) { pilot.Drive(); engine.Frame(1.0 / 60.0); }

    // throughput: as many fixed steps per frame as the engine runs (8)
    long steps0 = engine.Time.FixedStepCount;
    long target = steps0 + (long)(gameSeconds / GameTime.FixedStep);
    var sw = Stopwatch.StartNew();
    while (engine.Time.FixedStepCount < target)
    {
        pilot.Drive();
        engine.Frame(GameTime.FixedStep * engine.MaxFixedStepsPerFrame);
    }
    sw.Stop();
    long steps = engine.Time.FixedStepCount - steps0;
    double perSecond = steps / sw.Elapsed.TotalSeconds;

    // allocations of steady frames at 60 frames a second
    const int frames = 1000;
    for (int i = 0; i < 120; i++) { pilot.Drive(); engine.Frame(1.0 / 60.0); }
    long stepsA = engine.Time.FixedStepCount;
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) { pilot.Drive(); engine.Frame(1.0 / 60.0); }
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    long stepsB = engine.Time.FixedStepCount - stepsA;

    if (without.Contains("AllocTypes"))
    {
        // which types the steady frames allocate: sampled by the runtime every ~100 KB
        using var listener = new AllocationListener();
        for (int i = 0; i < 60000; i++) { pilot.Drive(); engine.Frame(1.0 / 60.0); }
        foreach (var (type, n) in listener.Counts.OrderByDescending(kv => kv.Value).Take(15)) Console.WriteLine($"  {n,5} {type}");
    }

    var pos = gm.Araclar[store.getInt(Keys.SeciliArac)].Transform.Position;
    Console.WriteLine(FormattableString.Invariant($"city built in {build.Elapsed.TotalMilliseconds:F0} ms ({scene.Objects.Count} objects, {scene.Physics.BodyCount} bodies)"));
    Console.WriteLine(FormattableString.Invariant($"{steps} fixed steps ({steps * GameTime.FixedStep:F0} s of game time) in {sw.Elapsed.TotalSeconds:F2} s: {perSecond:F0} steps/s = {perSecond * GameTime.FixedStep:F0}x real time"));
    Console.WriteLine(FormattableString.Invariant($"steady frames: {bytes} bytes over {frames} frames and {stepsB} steps = {bytes / (double)frames:F1} bytes/frame, {bytes / (double)Math.Max(1, stepsB):F1} bytes/step"));
    Console.WriteLine(FormattableString.Invariant($"truck at ({pos.X:F0}, {pos.Z:F0}), {pilot.Arrivals} destinations reached, {pilot.Unstucks} tows, {route.RouteComputations} routes computed, {engine.HandlerFaults} handler faults"));
}
finally
{
    try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
}

/// <summary>Drives the truck along the guided route with the gamepad axes, and picks the next destination on arrival.</summary>
internal sealed class Autopilot(Engine engine, GameManager gm, RouteGuide route)
{
    private int _next;
    private int _stuckFrames;
    public int Arrivals;
    public int Unstucks;

    public void Drive()
    {
        var input = engine.Input;
        var truck = gm.Araclar[engine.Store.getInt(Keys.SeciliArac)].Transform;
        if (route.CurrentIndex < 0) route.guideTo(_next);
        var pts = route.Line!.Points;
        if (pts.Count < 3) { input.ThrottleAxis = 0f; return; }
        var dest = pts[^1];
        var p = truck.Position;
        if (Vector2.Distance(new(p.X, p.Z), new(dest.X, dest.Z)) < 8f)
        {
            Arrivals++;
            _next = (_next + 1) % 4;
            route.guideTo(_next);
            return;
        }
        var body = truck.GameObject.GetComponent<Rigidbody>()!;
        _stuckFrames = body.Velocity.Length() < 0.6f ? _stuckFrames + 1 : 0;
        if (_stuckFrames > 90)
        {
            // stuck against a wall: tow the truck back onto the street, facing along the route
            _stuckFrames = 0;
            Unstucks++;
            var from = pts[1];
            var next = pts[2];
            float yaw = MathF.Atan2(next.X - from.X, next.Z - from.Z) * 180f / MathF.PI;
            truck.Position = new Vector3(from.X, 0f, from.Z);
            truck.Rotation = MathX.Yaw(yaw);
            body.Velocity = Vector3.Zero;
            return;
        }
        // pure pursuit along the line, slowing for the corners
        var fwd = Vector3.Normalize(new Vector3(truck.Forward.X, 0f, truck.Forward.Z));
        RouteLine.Pursue(pts, p, truck.Forward, Vector3.Dot(body.Velocity, fwd), input, straightSpeed: 12f, throttle: 0.8f);
    }

}

internal sealed class AllocationListener : System.Diagnostics.Tracing.EventListener
{
    public readonly Dictionary<string, int> Counts = new();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i] as string ?? "?";
        lock (Counts) Counts[name] = Counts.GetValueOrDefault(name) + 1;
    }
}
