using System.Globalization;
using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Desktop;
using Curbside.Scenes;
using Curbside.State;

/// <summary>
/// How much of the truck the window's view hides, frame by frame (a mask render of the truck against the depth of
/// everything else): over a drive (the novice driver's tour of the city at the keys, first-time temperament, or the
/// truck pursuing the route guide's line), then over every pickup cut-scene (a
/// pickup at each street bin) and the unloading cut-scene at the dump, nose in and backed in. It reports, for each,
/// the share of frames in which more than 10 % of the truck's pixels are hidden, and the worst frames.
/// </summary>
internal static class VisibilityBench
{
    /// <summary>A frame counts as hiding the truck when more than this share of its pixels is hidden.</summary>
    public const double Limit = 0.10;

    private sealed class Tally(string name)
    {
        public readonly string Name = name;
        public int Frames, Over;
        public readonly List<(double Hidden, string Where)> Worst = new();

        public void Add(double hidden, string where)
        {
            Frames++;
            if (hidden > Limit) Over++;
            Worst.Add((hidden, where));
            if (Worst.Count > 40)
            {
                Worst.Sort((a, b) => b.Hidden.CompareTo(a.Hidden));
                Worst.RemoveRange(5, Worst.Count - 5);
            }
        }

        public double Share => Frames == 0 ? 0 : Over / (double)Frames;
    }

    public static int Run(Engine engine, DesktopWindow window, int frames, bool seeThrough, string? shots, IReadOnlySet<int> shotAt, bool novice, bool careful)
    {
        engine.Scenes.LoadScene(2);
        for (int i = 0; i < 30; i++) Frame(engine, window);
        var scene = engine.ActiveScene!;
        var gm = scene.FindObjectOfType<GameManager>(includeInactive: true)!;
        if (!seeThrough)
        {
            foreach (var k in scene.FindObjectsOfType<TruckInSight>(includeInactive: true)) k.Enabled = false;
            foreach (var c in scene.Cameras) c.KeepInSight = default;
        }
        GameObject Truck() => gm.Araclar[engine.Store.getInt(Keys.SeciliArac)];
        var temperament = careful ? Curbside.Novice.Temperament.Careful : Curbside.Novice.Temperament.FirstTime;
        Console.WriteLine($"drive: {(novice ? $"the novice driver's tour of the city ({(careful ? "careful" : "first-time")}, seed 1)" : "the truck pursuing the route guide's line")}, {frames} frames at most");
        Console.WriteLine($"truck visibility, scenery {(seeThrough ? "giving way (see-through)" : "drawn whole (see-through off)")}; mask {ViewMask.Width}x{ViewMask.Height}; a frame counts when over {Limit:P0} of the truck is hidden");

        // the drive
        var drive = new Tally("drive");
        var pilot = novice ? null : new SceneBench.Pilot(engine);
        var tour = novice ? new Curbside.Novice.CityTour(engine, temperament, seed: 1) : null;
        for (int i = 0; i < frames; i++)
        {
            window.PollInput(engine.Input);
            if (tour != null && !tour.Frame(1 / 60f)) break;
            pilot?.Drive();
            engine.Frame(1 / 60.0);
            Measure(window, scene, Truck(), drive, $"drive frame {i}", shots);
            if (shots != null && shotAt.Contains(i))
            {
                window.Render(engine);
                var file = Path.Combine(shots, FormattableString.Invariant($"drive-{i}.png"));
                if (window.SaveScreenshot(file)) Console.WriteLine($"  drive frame {i}: {file}");
            }
        }
        engine.Input.SteerAxis = engine.Input.ThrottleAxis = engine.Input.BrakeAxis = 0f;
        gm.BenzinCircle.fillAmount = 1f; // a full tank for the cut-scenes, however long the drive was

        // every pickup, then the unloading both ways round
        var pickups = new Tally("pickup cut-scenes");
        foreach (var bin in gm.SehirCopKutulari)
        {
            var b = bin.Transform.Position;
            float avenue = CityScene.StreetZ.MinBy(z => MathF.Abs(z - b.Z));
            bool north = b.Z > avenue;
            engine.Store.setInt(Keys.CopToplandi, 0);
            Place(engine, window, Truck(), new Vector3(b.X, 0f, avenue + (north ? 3.9f : -3.9f)), north ? 270f : 90f);
            if (!gm.CopKutuButton.ActiveInHierarchy) { Console.WriteLine($"  no pickup offered at {bin.Name}"); continue; }
            gm.CopKutuButton.GetComponent<Button>()!.Press();
            CutScene(engine, window, scene, Truck(), pickups, bin.Name, shots);
        }
        var unloads = new Tally("unloading cut-scenes");
        var unloader = scene.FindObjectOfType<CopBosaltmaManager>(includeInactive: true)!;
        // over the dump nose-in and backed in, from the start (clear of every trigger) each time
        float dumpX = CityScene.DumpCentre.X;
        foreach (var (x, z, yaw) in new[] { (dumpX, 101f, 0f), (dumpX, 97f, 180f) })
        {
            Place(engine, window, Truck(), CityScene.StartPosition, CityScene.StartYaw);
            engine.Store.setInt(Keys.CopToplandi, 10);
            Place(engine, window, Truck(), new Vector3(x, 0f, z), yaw);
            if (!unloader.BosaltBTN.ActiveInHierarchy) { Console.WriteLine($"  no unloading offered at {x} {z} {yaw}"); continue; }
            unloader.BosaltBTN.GetComponent<Button>()!.Press();
            CutScene(engine, window, scene, Truck(), unloads, yaw == 0f ? "the dump, nose in" : "the dump, backed in", shots);
        }

        foreach (var t in new[] { drive, pickups, unloads })
        {
            Console.WriteLine(FormattableString.Invariant($"  {t.Name,-22} {t.Over,5} of {t.Frames,5} frames hide over {Limit:P0} of the truck = {t.Share:P2}"));
            t.Worst.Sort((a, b) => b.Hidden.CompareTo(a.Hidden));
            foreach (var (h, where) in t.Worst.Take(3)) if (h > 0) Console.WriteLine(FormattableString.Invariant($"      {h:P1} hidden, {where}"));
            string key = t == drive ? "drive" : t == pickups ? "pickup" : "unload";
            Result($"visibility.{key}.frames", t.Frames);
            Result($"visibility.{key}.over10", t.Share);
        }
        int all = drive.Frames + pickups.Frames + unloads.Frames, over = drive.Over + pickups.Over + unloads.Over;
        Console.WriteLine(FormattableString.Invariant($"  all frames: {over} of {all} = {(all == 0 ? 0 : over / (double)all):P2} hide over {Limit:P0} of the truck (aim: under 1 %)"));
        Result("visibility.all.over10", all == 0 ? 0 : over / (double)all);
        return 0;
    }

    /// <summary>Plays a cut-scene through (8 s and a little), measuring every other frame.</summary>
    private static void CutScene(Engine engine, DesktopWindow window, Scene scene, GameObject truck, Tally tally, string name, string? shots)
    {
        for (int i = 0; i < 8 * 60 + 6; i++)
        {
            Frame(engine, window, render: false);
            if (i % 2 == 1) Measure(window, scene, truck, tally, $"{name}, {i / 60.0:F1} s in", shots);
        }
    }

    private static void Measure(DesktopWindow window, Scene scene, GameObject truck, Tally tally, string where, string? shots)
    {
        var (pixels, seen) = window.MeasureInView(scene, truck);
        if (pixels == 0) return;
        double hidden = 1.0 - seen / (double)pixels;
        bool worst = tally.Worst.Count == 0 || hidden > tally.Worst.Max(w => w.Hidden);
        tally.Add(hidden, where);
        if (shots != null && worst && hidden > Limit)
        {
            // the picture of the worst frame so far, as the player sees it
            window.Render(scene.Engine);
            var file = Path.Combine(shots, $"worst-{tally.Name.Split(' ')[0]}.png");
            if (window.SaveScreenshot(file)) Console.WriteLine(FormattableString.Invariant($"  {hidden:P1} hidden at {where}: {file}"));
        }
    }

    private static void Place(Engine engine, DesktopWindow window, GameObject truck, Vector3 at, float yaw)
    {
        truck.Transform.LocalPosition = at;
        truck.Transform.LocalRotation = MathX.Yaw(yaw);
        var body = truck.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 3; i++)
        {
            Frame(engine, window, render: false);
            body.Velocity = Vector3.Zero;
            body.YawRate = 0f;
        }
    }

    private static void Frame(Engine engine, DesktopWindow window, bool render = true)
    {
        window.PollInput(engine.Input);
        engine.Frame(1 / 60.0);
        if (render) window.Render(engine);
    }

    private static void Result(string name, double value) => Console.WriteLine(FormattableString.Invariant($"result {name} {value:R}"));
}
