/*
 * Runs the desktop window in one of several modes, for measuring frame times or for checking its
 * output. The script parses the options, hands over to SceneBench when no mode is named, and
 * otherwise creates an engine on a temporary folder and one window for the chosen mode. Step and
 * Measure both take a frame through input, engine, sound and drawing, in that order. Step follows
 * the real frame time, while Measure uses a fixed step. The exit code is 0 for success, 1 for a
 * failed screenshot, 2 for a bad option or ad kind and 3 when no window can be opened.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Ads;
using Curbside.Platform.Desktop;
using Curbside.State;
using Curbside.Platform.Settings;
using Curbside.Ads;

// Window benchmark and screenshot check for the desktop layer.
//   WindowBench [--frames N]                              the game's garage and city against an empty window, at the default
//                                                         graphics settings and at MSAA 4x, each in a fresh process, with ratios
//   WindowBench --stand-in [--frames N] [--msaa 0|4]      frame times: empty window, then a ~2,000-object stand-in city
//   WindowBench --game-scene 0|1|2 [--frames N]          frame times of one of the game's own scenes
//   WindowBench --probe-input FRAMES                      prints the input the engine receives (for xdotool checks)
//   WindowBench --shot out.png --game-scene 0|1|2 [--frames N]   the game's own scene instead of the test scene
//   WindowBench --shot out.png [--ad rewarded|interstitial|banner] [--width W --height H] [--frames N]
//   WindowBench --minimap-check out.png                   the stand-in city with a panel over its minimap (the panel must cover it)
//   WindowBench --ad-sheet DIR [--width W --height H]     every house-ad creative as banner, interstitial and rewarded
//   WindowBench --visibility [--frames N] [--careful | --pilot] [--no-see-through] [--shots DIR [--shot-at F,F]]   how much of the truck the view hides: a drive, every cut-scene
Curbside.GameTexts.Install(); // the interface's texts, as the game hands them over at launch
// The start of the process, not of this code, so the launch times include the runtime's own start.
// UTC, to match the marks it is compared with.
var launched = Process.GetCurrentProcess().StartTime.ToUniversalTime();
LaunchMarks.Main = DateTime.UtcNow;
string? shot = null, ad = null, adSheet = null, minimapCheck = null, measure = null;
// -1 means that no game scene was asked for, since 0 is a scene.
int probe = 0, gameScene = -1;
int frames = 600, width = 1280, height = 720, msaa = 4, scalePct = 100;
// msaaGiven tells an explicit --msaa 4 from the default of 4, which SceneBench.Run has to know.
bool standIn = false, shadows = true, msaaGiven = false, visibility = false, seeThrough = true, novice = true, careful = false;
string? shotsDir = null;
var shotAt = new HashSet<int>();
for (int i = 0; i < args.Length; i++)
{
    // Moves the loop's own index on, so a value is not read as an option afterwards. If the value
    // is missing, the index stays and the message names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--shot": shot = Next(); break;
        case "--ad": ad = Next(); break;
        case "--ad-sheet": adSheet = Next(); break;
        case "--minimap-check": minimapCheck = Next(); break;
        case "--game-scene": gameScene = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--probe-input": probe = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--width": width = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--height": height = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--msaa": msaa = int.Parse(Next(), CultureInfo.InvariantCulture); msaaGiven = true; break;
        case "--scale": scalePct = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--no-shadows": shadows = false; break;
        case "--stand-in": standIn = true; break;
        case "--measure": measure = Next(); break;
        case "--visibility": visibility = true; break;
        case "--no-see-through": seeThrough = false; break;
        case "--pilot": novice = false; break;
        case "--careful": careful = true; break;
        case "--shots": shotsDir = Next(); break;
        // "30,90" adds two frame numbers. Repeats collapse in the set, and the option may be given
        // more than once.
        case "--shot-at": foreach (var f in Next().Split(',')) shotAt.Add(int.Parse(f, CultureInfo.InvariantCulture)); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

bool anyMode = shot != null || adSheet != null || minimapCheck != null || probe > 0 || gameScene >= 0 || standIn || measure != null || visibility;
// -1 passes on that no MSAA level was chosen.
if (!anyMode) return SceneBench.Run(frames, width, height, msaaGiven ? msaa : -1);

// Saves go to a fresh folder, so a run starts without earlier progress and leaves a player's own
// save alone.
var tmp = Directory.CreateTempSubdirectory("windowbench-");
var log = new GameLog();
log.AddSink(line => Console.WriteLine(line));
try
{
    // Disposed when the try block ends, before the finally block deletes the folder that holds the
    // file.
    using var store = SaveStore.Open(Path.Combine(tmp.FullName, "save.db"));
    // These modes need the game's own boot and scene list; the others get a bare engine with the
    // test scenes below.
    bool game = gameScene >= 0 || measure == "game" || visibility;
    // Both engines get seed 1, so that random choices do not differ from run to run.
    var engine = game
        ? Curbside.Platform.Host.GameBoot.CreateEngine(new Curbside.Platform.Host.BootOptions { Paths = Curbside.Platform.Host.HostPaths.InFolder(tmp.FullName), Seed = 1 }, log)
        : new Engine(store, log, seed: 1);
    LaunchMarks.Engine = DateTime.UtcNow;
    if (!game)
    {
        Curbside.Platform.Host.GameBoot.Install(engine, GameSettings.Defaults, log.Warn);
        engine.Scenes.Register(0, "Empty", _ => { });
        engine.Scenes.Register(1, "DesktopTest", DesktopTestScene.Build);
        engine.Scenes.Register(2, "StandInCity", StandInCity.Build);
    }

    // Without vsync or a frame cap, a frame takes as long as its work, which is what the benchmark
    // measures.
    var options = new DesktopOptions
    {
        Width = width, Height = height, Vsync = false, TargetFps = 0, Msaa = msaa, Title = "WindowBench",
        RenderScale = scalePct / 100f, Shadows = shadows,
    };
    DesktopWindow window;
    // Covers the window's creation alone, so exit code 3 means that there is no usable display and
    // not some later failure.
    try
    {
        window = new DesktopWindow(options, log);
    }
    catch (DesktopUnavailableException e)
    {
        Console.Error.WriteLine(e.Message);
        return 3;
    }
    LaunchMarks.Window = DateTime.UtcNow;
    using (window)
    {
        // The first match wins, so the order counts: --shot and --probe-input may come with
        // --game-scene and must be tested before it.
        if (probe > 0) return Probe(engine, window, probe, ad, gameScene);
        if (adSheet != null) return AdSheet(engine, window, adSheet);
        if (minimapCheck != null) return MinimapCheck(engine, window, minimapCheck);
        // Held between 2 and 600 frames: --frames 5000 runs 600, --frames 0 runs 2.
        if (shot != null) return Shot(engine, window, shot, ad, Math.Max(2, Math.Min(frames, 600)), gameScene);

        if (measure != null) return SceneBench.Child(measure, engine, window, frames, launched);
        if (visibility) return VisibilityBench.Run(engine, window, frames, seeThrough, shotsDir, shotAt, novice, careful);
        if (gameScene >= 0) return GameSceneBench(engine, window, gameScene, frames, launched);
        engine.Scenes.LoadScene(0);
        Step(engine, window);
        // Taken after the step returns, so it includes drawing and presenting the first frame.
        var firstFrame = DateTime.UtcNow - launched;
        Console.WriteLine($"launch to first presented frame: {firstFrame.TotalMilliseconds:F0} ms");
        Console.WriteLine($"window {window.RenderWidth}x{window.RenderHeight}, vsync off, MSAA {(msaa >= 2 ? "4x" : "off")}, font {window.FontFile ?? "(built-in)"}, audio {(window.AudioAvailable ? "on" : "off")}");

        for (int i = 0; i < 60; i++) Step(engine, window); // warm up
        var empty = Measure(engine, window, frames);
        Console.WriteLine($"empty window:        mean {empty.Mean:F3} ms/frame over {frames} frames (p95 {empty.P95:F3} ms), render {empty.Render:F3} ms");

        engine.Scenes.LoadScene(2);
        // The city's first frames carry one-time work, so they are run before the clock starts.
        for (int i = 0; i < 60; i++) Step(engine, window);
        int objects = engine.ActiveScene!.Renderers.Count;
        var city = Measure(engine, window, frames);
        Console.WriteLine($"stand-in city ({objects} renderers, {window.LastDrawnRenderers} drawn after culling in {window.LastDrawCalls} draw calls, 2 cameras, 1 canvas):");
        Console.WriteLine($"                     mean {city.Mean:F3} ms/frame over {frames} frames (p95 {city.P95:F3} ms), render {city.Render:F3} ms");
        var sceneNow = engine.ActiveScene!;
        // The map goes first and the HUD after it, so the costs can be read as differences: city
        // minus noMap is the map's share, noMap minus noUi the HUD's.
        sceneNow.Find("MinimapCamera")!.SetActive(false);
        var noMap = Measure(engine, window, frames / 2);
        sceneNow.Find("HUD")!.SetActive(false);
        var noUi = Measure(engine, window, frames / 2);
        Console.WriteLine($"  without the minimap camera: {noMap.Mean:F3} ms/frame; without the minimap and the HUD: {noUi.Mean:F3} ms/frame");
        // Both come back on before allocations are counted, so that Render draws the full scene
        // again. This relies on Find returning inactive objects too.
        sceneNow.Find("MinimapCamera")!.SetActive(true);
        sceneNow.Find("HUD")!.SetActive(true);
        // Counts this thread's allocations around Render alone; the engine does not advance, so
        // its own garbage stays out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) window.Render(engine);
        long per = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;
        Console.WriteLine($"managed allocation in Render: {per} bytes/frame");
    }
    return 0;
}
finally
{
    // A folder that cannot be deleted must not replace the result of the run.
    try { tmp.Delete(true); } catch (IOException) { }
}

// One live frame. Input comes first so that the engine acts on it in the same frame, and sound and
// drawing come last so that they show the outcome. Ads are ticked when an ad network is installed.
static void Step(Engine engine, DesktopWindow window)
{
    window.PollInput(engine.Input);
    engine.Frame(window.FrameTime);
    engine.GetService<AdNetwork>()?.Tick(window.FrameTime);
    window.SyncAudio(engine);
    window.Render(engine);
}

// Times whole frames and, within them, Render. The scene advances by 1/60 s a frame whatever the
// real speed, so a slow machine simulates the same course as a fast one. Unlike Step it does not
// tick the ads. frames must be at least 1, since the average of an empty array throws.
static (double Mean, double P95, double Render) Measure(Engine engine, DesktopWindow window, int frames)
{
    var times = new double[frames];
    double render = 0;
    var sw = new Stopwatch();
    var rs = new Stopwatch();
    for (int i = 0; i < frames; i++)
    {
        sw.Restart();
        window.PollInput(engine.Input);
        engine.Frame(1 / 60.0);
        window.SyncAudio(engine);
        rs.Restart();
        window.Render(engine);
        render += rs.Elapsed.TotalMilliseconds;
        // Read after Render, so it includes the render time added above.
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    Array.Sort(times);
    // The times are sorted, so the 95th percentile is a matter of position: 600 frames give index
    // 570. The factor keeps the index below frames.
    return (times.Average(), times[(int)(frames * 0.95)], render / frames);
}

// Frame times of one of the game's own scenes, booted as the game boots.
static int GameSceneBench(Engine engine, DesktopWindow window, int index, int frames, DateTime launched)
{
    // Presents the scene that the game's boot left active; the requested one is loaded after this
    // time has been printed.
    Step(engine, window);
    Console.WriteLine($"launch to first presented frame (garage): {(DateTime.UtcNow - launched).TotalMilliseconds:F0} ms");
    engine.Scenes.LoadScene(index);
    // Two seconds of scene time let the scene settle and its first uploads pass before anything is
    // counted.
    for (int i = 0; i < 120; i++) Step(engine, window);
    var scene = engine.ActiveScene!;
    // Counts triangles by renderer, so a custom mesh used by two renderers counts twice. Built-in
    // shapes are left out.
    long tris = 0;
    int custom = 0;
    foreach (var r in scene.Renderers)
        if (r.Mesh.Kind == MeshKind.Custom) { tris += r.Mesh.TriangleCount; custom++; }
    Console.WriteLine($"custom meshes: {custom} with {tris} triangles in all");
    // Remembered so that the difference shows whether meshes or textures were still being sent to
    // the GPU while the clock ran.
    int uploads = window.GpuUploads;
    var m = Measure(engine, window, frames);
    Console.WriteLine($"GPU uploads during the measurement: {window.GpuUploads - uploads} (total {window.GpuUploads})");
    Console.WriteLine($"game scene {index} \"{scene.Name}\" ({scene.Objects.Count} objects, {scene.Renderers.Count} renderers, {window.LastDrawnRenderers} drawn in {window.LastDrawCalls} draw calls):");
    Console.WriteLine($"                     mean {m.Mean:F3} ms/frame over {frames} frames (p95 {m.P95:F3} ms), render {m.Render:F3} ms");
    // A few uncounted draws without an engine frame in between, so the count below starts from a
    // settled state.
    for (int i = 0; i < 5; i++) window.Render(engine);
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 30; i++) window.Render(engine);
    Console.WriteLine($"managed allocation in Render: {(GC.GetAllocatedBytesForCurrentThread() - before) / 30} bytes/frame");
    return 0;
}

// Prints what the engine receives from the mouse and keyboard whenever it changes (checked with xdotool under Xvfb).
// With --game-scene 2 it runs the game's city (at its real, slow software-GL frame rate): each click on the pause
// button is counted and the menu is closed again by code, so repeated xdotool clicks show whether any is lost.
static int Probe(Engine engine, DesktopWindow window, int frames, string? ad, int gameScene)
{
    engine.Scenes.LoadScene(gameScene >= 0 ? gameScene : 1);
    if (ad != null && !ShowAd(engine, ad)) return 2;
    var net = engine.GetService<AdNetwork>();
    // The chosen scene must have this button; without it the probe stops with an exception.
    var pause = engine.ActiveScene!.Find("HUD/PauseButton")!.GetComponent<Button>()!;
    // Optional: the test scene has no such button, and clicks are then counted without closing
    // anything.
    var resume = engine.ActiveScene!.Find("ContinueButton")?.GetComponent<Button>();
    int clicks = 0;
    bool reopen = false;
    pause.OnClick(() =>
    {
        clicks++;
        // Only noted here and acted on in the loop, so the menu is not closed from inside the
        // click that opened it.
        reopen = resume != null;
        Console.WriteLine($"probe: PauseButton clicked ({clicks})");
    });
    var clock = Stopwatch.StartNew();
    // Empty, so the first state is printed whatever it is.
    string last = "";
    for (int i = 0; i < frames; i++)
    {
        window.PollInput(engine.Input);
        var inp = engine.Input;
        var keys = string.Join(",", Enum.GetValues<Key>().Where(inp.GetKey));
        string now = $"pointer {inp.PointerPosition.X:F0},{inp.PointerPosition.Y:F0} held {inp.PointerHeld} touches {inp.touchCount} tilt {inp.Tilt:F2} keys [{keys}] hover {pause.IsHovered}"
            + (net != null ? $" ad {(net.CurrentOverlay is { } o ? o.Kind + (o.CanClose ? " closable" : "") : "none")}" : "");
        // Printed apart from the state line: a press and release within one poll can leave that
        // line unchanged and would go unseen.
        if (inp.PointerPressed || inp.PointerReleased)
            Console.WriteLine($"probe: frame {i}: pointer{(inp.PointerPressed ? " pressed" : "")}{(inp.PointerReleased ? " released" : "")}");
        if (now != last) Console.WriteLine("probe: " + now);
        last = now;
        // Checked before the engine's frame and on even frames, so the menu stays open for a frame
        // or two: a click raised in frame 7 is answered in frame 8, one raised in frame 8 in frame
        // 10.
        if (reopen && i % 2 == 0)
        {
            reopen = false;
            resume!.Press();
        }
        // A fixed step, so slow software drawing does not stretch the time that passes in the
        // scene. The rate printed at the end comes from the real clock.
        engine.Frame(1 / 60.0);
        net?.Tick(1 / 60.0);
        window.Render(engine);
    }
    Console.WriteLine($"probe: {clicks} clicks on the pause button in {frames} frames, {frames / clock.Elapsed.TotalSeconds:F1} fps");
    return 0;
}

// The minimap camera sits in a canvas of its own (as in the city); a panel on a higher canvas overlapping it must
// hide it, one on a lower canvas must not.
static int MinimapCheck(Engine engine, DesktopWindow window, string path)
{
    engine.Scenes.Register(3, "MinimapCheck", s =>
    {
        StandInCity.Build(s);
        var mapCanvas = s.Create("MapCanvas");
        mapCanvas.AddComponent(new Canvas { SortOrder = 6 });
        // Puts the camera under the canvas with order 6, so its picture takes part in the order of
        // the canvases: over 2, under 10.
        s.Find("MinimapCamera")!.SetParent(mapCanvas);
        var frame = s.Create("MapFrame", mapCanvas);
        // The camera's view (956, 496, 300 by 200) grown by 4 pixels on each side, the width of
        // the outline.
        frame.AddComponent(new RectTransform { X = 952, Y = 492, Width = 308, Height = 208 });
        frame.AddComponent(new Image { color = Color4.Clear, CornerRadius = 14, Outline = 4, OutlineColor = Color4.Hex(0x26323A) });
        // Order 10 and an area from x 860 to 1120 and y 420 to 570, so it must cover the upper
        // left part of the map.
        Panel(s, "Above", 10, 860, 420, 260, 150, Color4.Hex(0xE63B2E, 0.85f), "above the map");
        // Order 2 and an area from x 1060 to 1260 and y 600 to 710, so the map must cover it
        // except for a narrow rim on the right and below.
        Panel(s, "Below", 2, 1060, 600, 200, 110, Color4.Hex(0x1A7FE6, 1f), "below the map");
    });
    engine.Scenes.LoadScene(3);
    for (int i = 0; i < 4; i++)
    {
        window.PollInput(engine.Input);
        engine.Frame(1 / 60.0);
        window.Render(engine);
    }
    // The exit code tells whether the picture was saved; whether the panels lie correctly has to
    // be judged from it.
    bool ok = window.SaveScreenshot(path);
    Console.WriteLine(ok ? $"screenshot saved: {Path.GetFullPath(path)}" : "screenshot failed");
    return ok ? 0 : 1;

    // Gives the panel a canvas of its own, since the order belongs to the canvas. The text is as
    // large as the panel, which centres it there.
    static void Panel(Scene s, string name, int order, float x, float y, float w, float h, Color4 color, string label)
    {
        var cv = s.Create(name + "Canvas");
        cv.AddComponent(new Canvas { SortOrder = order });
        var p = s.Create(name, cv);
        p.AddComponent(new RectTransform { X = x, Y = y, Width = w, Height = h });
        p.AddComponent(new Image { color = color, CornerRadius = 12 });
        var t = s.Create(name + "Text", p);
        t.AddComponent(new RectTransform { X = 0, Y = 0, Width = w, Height = h });
        t.AddComponent(new Text { text = label, FontSize = 24, Bold = true, Align = TextAlign.Center, MiddleAligned = true });
    }
}

// One picture per creative and kind: the ads' text must stay inside its banner, button and overlay.
static int AdSheet(Engine engine, DesktopWindow window, string dir)
{
    int failed = 0;
    for (int c = 0; c < HouseAdCreatives.All.Count; c++)
        foreach (var kind in new[] { "banner", "interstitial", "rewarded" })
        {
            // A fresh scene for each picture, with the network replaced in ShowAd, so the previous
            // ad does not carry over.
            engine.Scenes.LoadScene(1);
            // Skipping c creatives brings number c up, because ShowAd starts with a new network
            // and so from the first creative.
            if (!ShowAd(engine, kind, skip: c)) return 2;
            for (int i = 0; i < 4; i++)
            {
                // The network is not ticked in this loop, so the ad stays at the moment where
                // ShowAd left it.
                window.PollInput(engine.Input);
                engine.Frame(1 / 60.0);
                window.Render(engine);
            }
            var path = Path.Combine(dir, $"ad-{kind}-{c}.png");
            bool ok = window.SaveScreenshot(path);
            Console.WriteLine(ok ? $"screenshot saved: {Path.GetFullPath(path)} ({HouseAdCreatives.All[c].Title})" : $"screenshot failed: {path}");
            // A failed picture is counted and the rest are still made; the exit code reports it at
            // the end.
            if (!ok) failed++;
        }
    return failed == 0 ? 0 : 1;
}

// Installs a new ad network and brings one ad of the given kind on screen. An unknown kind prints
// an error and gives false, which callers turn into exit code 2.
static bool ShowAd(Engine engine, string ad, int skip = 0)
{
    // The load delay of 0.01 s is shorter than the ticks of 0.05 s below, so one tick after Load
    // is enough for the ad to be ready.
    var net = new AdNetwork(new AdNetworkOptions { Creatives = HouseAdCreatives.All, LoadLatencySeconds = 0.01, RewardedSeconds = 5 }, line => Console.WriteLine(line));
    engine.SetService(net);
    const string unit = "ca-app-pub-3940256099942544/5224354917";
    for (int i = 0; i < skip; i++)
    {
        // each served ad takes the next creative in turn: a banner loaded and dropped moves the turn on
        var first = net.CreateBanner(unit, AdSize.Banner, AdPosition.Top);
        first.Load(AdRequest.Empty());
        net.Tick(0.05);
        first.Destroy();
        net.Tick(0.05);
    }
    switch (ad)
    {
        case "rewarded":
            var r = net.CreateRewardedAd(unit);
            r.Load(AdRequest.Empty());
            // Must come between Load and Show, since the ad is not loaded until network time has
            // passed.
            net.Tick(0.05);
            r.Show();
            break;
        case "interstitial":
            var it = net.CreateInterstitial(unit);
            it.Load(AdRequest.Empty());
            net.Tick(0.05);
            it.Show();
            break;
        case "banner":
            // A banner has no Show call here: it appears once loaded.
            var b = net.CreateBanner(unit, AdSize.Banner, AdPosition.Top);
            b.Load(AdRequest.Empty());
            net.Tick(0.05);
            break;
        default:
            Console.Error.WriteLine($"unknown ad kind {ad}");
            return false;
    }
    // Moves past the ad's opening moments. A rewarded ad of 5 s is then still running, so its
    // overlay is caught partway.
    net.Tick(1.5);
    return true;
}

static int Shot(Engine engine, DesktopWindow window, string path, string? ad, int frames, int gameScene)
{
    engine.Scenes.LoadScene(gameScene >= 0 ? gameScene : 1);
    if (ad != null && !ShowAd(engine, ad)) return 2;
    // Fixed steps tie the picture to a moment of scene time: 120 frames are 2 s, however long they
    // took to draw.
    for (int i = 0; i < frames; i++)
    {
        window.PollInput(engine.Input);
        engine.Frame(1 / 60.0);
        window.SyncAudio(engine);
        window.Render(engine);
    }
    if (window.AudioAvailable) Console.WriteLine($"audio voices: {window.AudioVoices.Active} sounding, {window.AudioVoices.Started} started");
    bool ok = window.SaveScreenshot(path);
    Console.WriteLine(ok ? $"screenshot saved: {Path.GetFullPath(path)}" : "screenshot failed");
    return ok ? 0 : 1;
}

/// <summary>A stand-in city for the benchmark: a grid of ~2,000 boxes, a chase camera, a minimap camera and a HUD canvas.</summary>
internal static class StandInCity
{
    /// <summary>
    /// Fills the scene with a load of fixed size for the benchmark, placed by formula so that runs
    /// compare. The main script finds MinimapCamera and HUD by name to switch them off, and
    /// MinimapCheck moves the camera, so these names must stay.
    /// </summary>
    public static void Build(Scene s)
    {
        s.Create("Sun").AddComponent<Light>();
        var cam = s.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 30, -40);
        cam.Transform.LocalRotation = MathX.Euler(25f, 20f);
        cam.AddComponent<Camera>();
        var map = s.Create("MinimapCamera");
        map.Transform.LocalPosition = new Vector3(0, 100, 0);
        map.Transform.LocalRotation = MathX.Euler(90f, 0f);
        var mc = map.AddComponent<Camera>();
        mc.Orthographic = true;
        mc.OrthographicSize = 60;
        mc.Depth = 1;
        // Placed for a 1280 by 720 window with margins of 24; MinimapCheck's frame is built around
        // these numbers.
        mc.ViewportPixels = new Vector4(956, 496, 300, 200);

        var mats = new Material[8];
        // Dividing by 7 takes the eight colours from one end of the blend to the other.
        for (int i = 0; i < mats.Length; i++) mats[i] = new Material("m" + i, Color4.Lerp(Color4.Hex(0xE8C9A0), Color4.Hex(0x8FB3D9), i / 7f));
        var ground = s.Create("Ground");
        ground.Transform.LocalScale = new Vector3(400, 1, 400);
        ground.AddComponent(new MeshRenderer { Mesh = Mesh.Plane, Material = new Material("ground", Color4.Hex(0x7DBA6A)) });
        int n = 0;
        // The grid has 45 by 45 places, 2025 in all, so the count ends it at 2000, after 20 boxes
        // of the last column. Both loops test n, or the outer one would go on.
        for (int x = -22; x <= 22 && n < 2000; x++)
            for (int z = -22; z <= 22 && n < 2000; z++, n++)
            {
                var o = s.Create("b" + n);
                // The sum is taken before the &, which keeps the low three bits and so gives 0 to
                // 7 for negative sums too, where % could turn negative. x = 0, z = 1 gives 13 & 7
                // = 5 and a height of 7.
                float h = 2 + (x * 7 + z * 13 & 7);
                // Places lie 8 apart and boxes are 5 wide, which leaves streets of 3. Half the
                // height as y sets the box on the ground.
                o.Transform.LocalPosition = new Vector3(x * 8, h / 2, z * 8);
                o.Transform.LocalScale = new Vector3(5, h, 5);
                // n & 7 cycles through the eight materials. Every 17th object is a cylinder and
                // every 50th casts a blob shadow, so the renderer also has to handle a mix.
                o.AddComponent(new MeshRenderer { Mesh = (n % 17 == 0) ? Mesh.Cylinder : Mesh.Box, Material = mats[n & 7], BlobShadow = n % 50 == 0 });
            }

        var hud = s.Create("HUD");
        hud.AddComponent<Canvas>();
        var money = s.Create("ParaText", hud);
        money.AddComponent(new RectTransform { X = 24, Y = 24, Width = 300, Height = 60 });
        money.AddComponent(new Text { text = "$123456", FontSize = 48, Bold = true });
        var fuel = s.Create("BenzinCircle", hud);
        // Fixed pixels for a width of 1280: 1146 + 110 leaves a margin of 24. The pause button's
        // 608 centres its 64 pixels in the same way.
        fuel.AddComponent(new RectTransform { X = 1146, Y = 24, Width = 110, Height = 110 });
        fuel.AddComponent(new Image { color = UiPalette.Accent, fillMethod = FillMethod.Radial360, fillAmount = 0.7f, Icon = UiIcon.Fuel });
        var pause = s.Create("PauseButton", hud);
        pause.AddComponent(new RectTransform { X = 608, Y = 24, Width = 64, Height = 64 });
        pause.AddComponent(new Image { color = new Color4(0.12f, 0.15f, 0.19f, 0.85f), CornerRadius = 12, Icon = UiIcon.Pause });
        pause.AddComponent<Button>();
    }
}
