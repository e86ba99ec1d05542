/*
 * Compares the game's frame times, launch, memory and allocations with those of an empty window by
 * starting this same program again for each measurement. Run is the parent side: it launches
 * children one after another through RunChild, collects the name and value lines they print, and
 * formats the ratios. Child is the measuring side: it steps the engine and window through fixed
 * 1/60 frames and prints lines through Result, so standard output is the only channel between the
 * two. The LaunchMarks times must be set before Child runs, because it subtracts them. In the city
 * scene a Pilot supplies the driving input between frames.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Desktop;
using Curbside.Platform.Route;
using Curbside.State;
using Curbside.Platform.Settings;

/// <summary>
/// The default run: the game's own garage and city against an empty raylib window, each measured in a fresh
/// process (so launch times and peak memory are those of a real start), at the graphics defaults the renderer
/// gets and again at MSAA 4x, printed with the ratios.
/// </summary>
/// <summary>When the launch reached its stages: the program's first line, the engine built (store, first scene), the window open.</summary>
internal static class LaunchMarks
{
    /// <summary>
    /// Child subtracts these from each other, from the launch time and from DateTime.UtcNow.
    /// DateTime subtraction ignores the kind, so they must be UTC or the stage times shift by the
    /// zone offset.
    /// </summary>
    public static DateTime Main, Engine, Window;
}

internal static class SceneBench
{
    /// <summary>
    /// Values is keyed by the names the child printed, such as "city.median"; Renderer stays empty
    /// when the child printed no renderer line.
    /// </summary>
    private sealed record Figures(Dictionary<string, double> Values, string Renderer);

    /// <summary>
    /// Returns 0 after printing the tables, or 3 as soon as a child fails. A negative msaaOverride
    /// keeps the default for the renderer; zero or more replaces it in the first configuration
    /// only, as the second is fixed at 4x.
    /// </summary>
    public static int Run(int frames, int width, int height, int msaaOverride)
    {
        string load0 = LoadAverage();
        // The probe has to come first: the defaults depend on the GL renderer's name, which is
        // known only once a child has opened a window.
        var probe = RunChild(["--measure", "probe", "--msaa", "0", "--frames", "2"], width, height);
        if (probe == null) return 3;
        string renderer = probe.Renderer;
        var (defMsaa, defScale) = GraphicsDefaults.For(renderer);
        if (msaaOverride >= 0) defMsaa = msaaOverride;
        Console.WriteLine($"GL renderer: {(renderer.Length > 0 ? renderer : "(unknown)")}; {Environment.ProcessorCount} cores; load average at start {load0}");
        Console.WriteLine($"window {width}x{height}, vsync off, no frame cap, {frames} frames a measurement; median (p95) ms per frame");
        Console.WriteLine();

        var rows = new List<(string Name, Figures Empty, Figures Game)>();
        // The order matters: the closing summary takes rows[0] as the default configuration and
        // rows[1] as the MSAA 4x one.
        foreach (var (name, msaa, scale) in new[] { ($"default (MSAA {MsaaName(defMsaa)}, 3D at {defScale}%)", defMsaa, defScale), ("MSAA 4x, 3D at 100%", 4, 100) })
        {
            var args = new[] { "--msaa", msaa.ToString(CultureInfo.InvariantCulture), "--scale", scale.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture) };
            // RunChild blocks until its process has exited, so the empty window and the game never
            // compete for the processor or the GPU.
            var empty = RunChild(["--measure", "empty", .. args], width, height);
            var game = RunChild(["--measure", "game", .. args], width, height);
            if (empty == null || game == null) return 3;
            rows.Add((name, empty, game));
        }

        foreach (var (name, e, g) in rows)
        {
            // The empty window's median is the divisor for the rows below: with 0.50 ms here, a
            // city median of 2.00 ms prints as 4.00x.
            double em = e.Values["frame.median"];
            Console.WriteLine(name + ":");
            Console.WriteLine(Row("empty window", e.Values, "frame", em));
            Console.WriteLine(Row("garage", g.Values, "garage", em));
            Console.WriteLine(Row("city (driving)", g.Values, "city", em));
            Console.WriteLine(FormattableString.Invariant(
                $"  launch to first frame: empty window {e.Values["launch"]:F0} ms, garage {g.Values["launch"]:F0} ms = {g.Values["launch"] / e.Values["launch"]:F2}x"));
            Console.WriteLine(FormattableString.Invariant(
                $"  peak RSS: empty window {e.Values["rss"]:F0} MB, game (garage, then the city while driving) {g.Values["rss"]:F0} MB"));
            Console.WriteLine(FormattableString.Invariant(
                $"  managed allocation per steady frame: garage {g.Values["garage.alloc"]:F0} B{AllocSplit(g.Values, "garage")}, city {g.Values["city.alloc"]:F0} B{AllocSplit(g.Values, "city")}; minimap town picture drawn {g.Values["city.mappictures"]:F0}x"));
            // A missing figure reads as 0 here, and floating-point division by zero gives NaN or
            // infinity instead of throwing, so the report still prints.
            Console.WriteLine(FormattableString.Invariant(
                $"  processor time per frame (all threads): empty window {e.Values.GetValueOrDefault("frame.cpu"):F2} ms, garage {g.Values.GetValueOrDefault("garage.cpu"):F2} ms = {g.Values.GetValueOrDefault("garage.cpu") / e.Values.GetValueOrDefault("frame.cpu"):F2}x, city {g.Values.GetValueOrDefault("city.cpu"):F2} ms = {g.Values.GetValueOrDefault("city.cpu") / e.Values.GetValueOrDefault("frame.cpu"):F2}x"));
            Console.WriteLine(FormattableString.Invariant(
                $"  frames over 1.5x the median: garage {g.Values.GetValueOrDefault("garage.spikes")}{SpikeSplit(g.Values, "garage")}, city {g.Values.GetValueOrDefault("city.spikes")}{SpikeSplit(g.Values, "city")} (of {frames})"));
            Console.WriteLine();
        }
        var d = rows[0];
        var m = rows[1];
        Console.WriteLine(FormattableString.Invariant(
            $"city at MSAA 4x against the empty window at MSAA 4x: {m.Game.Values["city.median"] / m.Empty.Values["frame.median"]:F2}x; garage {m.Game.Values["garage.median"] / m.Empty.Values["frame.median"]:F2}x"));
        // A median of 4 ms per frame prints as 1000 / 4 = 250 fps.
        Console.WriteLine(FormattableString.Invariant(
            $"default city {d.Game.Values["city.median"]:F2} ms = {1000 / d.Game.Values["city.median"]:F0} fps"));
        Console.WriteLine($"load average at end {LoadAverage()}");
        return 0;
    }

    /// <summary>Where a scene's allocations come from, when it allocates: " (engine 20, render 166)".</summary>
    private static string AllocSplit(Dictionary<string, double> v, string scene)
    {
        var parts = new List<string>();
        // The var pattern binds the value and the second half filters it: a part below half a byte
        // per frame would print as 0, so it is left out. Missing keys count as 0 and drop out the
        // same way.
        foreach (var part in AllocParts.Append("uncounted"))
            if (v.GetValueOrDefault($"{scene}.alloc.{part}") is var b and >= 0.5) parts.Add(FormattableString.Invariant($"{part} {b:F0}"));
        return parts.Count == 0 ? "" : " (" + string.Join(", ", parts) + ")";
    }

    /// <summary>What the slow frames had in them: " (3 with a collection, 1 an upload, 2 a new route, 4 none of these)".</summary>
    private static string SpikeSplit(Dictionary<string, double> v, string scene)
    {
        // Returning early also covers a missing spike count. Past this point the indexers can rely
        // on their keys, since Measure prints the spike figures together.
        if (v.GetValueOrDefault(scene + ".spikes") <= 0) return "";
        // The causes can add up to more than the number of spikes, because one slow frame may have
        // had both a collection and an upload.
        return FormattableString.Invariant(
            $" ({v[scene + ".spikes.gc"]} with a collection, {v[scene + ".spikes.upload"]} an upload, {v[scene + ".spikes.route"]} a new route, {v[scene + ".spikes.other"]} none of these; worst {v[scene + ".spikes.worst"]:F1} ms)");
    }

    /// <summary>
    /// One sample per pixel is no multisampling, so 1 reads as "off" just like 0.
    /// </summary>
    private static string MsaaName(int msaa) => msaa >= 2 ? msaa + "x" : "off";

    private static string Row(string label, Dictionary<string, double> v, string key, double emptyMedian) =>
        FormattableString.Invariant($"  {label,-16} {v[key + ".median"],8:F2} ({v[key + ".p95"],6:F2})  = {v[key + ".median"] / emptyMedian,5:F2}x the empty window");

    private static string LoadAverage()
    {
        // The first three fields are the 1, 5 and 15 minute averages. Where the file does not
        // exist the exception is an IOException, so the report shows "?" and carries on.
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }

    /// <summary>Runs this program again with the given options and reads the "result NAME VALUE" lines it prints.</summary>
    private static Figures? RunChild(string[] args, int width, int height)
    {
        var self = Environment.ProcessPath!;
        // Redirecting the streams requires UseShellExecute to be false.
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, so the assembly has to be its
        // first argument, ahead of the options.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(SceneBench).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--width"); psi.ArgumentList.Add(width.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("--height"); psi.ArgumentList.Add(height.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while the loop below reads standard output.
        // Read one after the other, a child that filled the error pipe would block and both
        // processes would wait forever.
        var err = p.StandardError.ReadToEndAsync();
        var values = new Dictionary<string, double>();
        string renderer = "";
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            // The name is cut after the nine characters of "renderer " and not split, because
            // renderer names contain spaces.
            if (line.StartsWith("renderer ", StringComparison.Ordinal)) renderer = line[9..];
            else if (line.StartsWith("result ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ');
                // "result city.median 3.25" stores 3.25 under "city.median"; a name printed twice
                // keeps its last value.
                values[parts[1]] = double.Parse(parts[2], CultureInfo.InvariantCulture);
            }
        }
        // The end of the output does not mean the process has ended, and ExitCode can be read only
        // after it has.
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"WindowBench {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result}");
            return null;
        }
        return new Figures(values, renderer);
    }

    /// <summary>One measurement in this process: "probe" (the renderer), "empty" (an empty window) or "game" (garage, then city).</summary>
    public static int Child(string what, Engine engine, DesktopWindow window, int frames, DateTime launched)
    {
        Console.WriteLine("renderer " + window.GlRenderer);
        if (what == "probe") return 0;
        // Loaded before the first step, so the empty window's launch time includes it. The game
        // run keeps the scene the engine already has.
        if (what == "empty") engine.Scenes.LoadScene(0);
        Step(engine, window);
        // Taken after one full frame, so it spans process start to first picture. The four stages
        // below split the same span, e.g. 80 + 120 + 60 + 40 for about 300 ms.
        Result("launch", (DateTime.UtcNow - launched).TotalMilliseconds);
        Result("launch.runtime", (LaunchMarks.Main - launched).TotalMilliseconds);
        Result("launch.engine", (LaunchMarks.Engine - LaunchMarks.Main).TotalMilliseconds);
        Result("launch.window", (LaunchMarks.Window - LaunchMarks.Engine).TotalMilliseconds);
        Result("launch.firstframe", (DateTime.UtcNow - LaunchMarks.Window).TotalMilliseconds);
        // These frames are not measured, which keeps first-use costs such as JIT compilation out
        // of the steady figures.
        for (int i = 0; i < 120; i++) Step(engine, window);
        if (what == "empty")
        {
            Report("frame", Measure("frame", engine, window, frames, null));
            Result("rss", PeakRssMb());
            // Setting the variable to a file name saves the kernel's per-mapping memory table
            // there, overwriting an earlier copy; unset or empty skips it.
            if (Environment.GetEnvironmentVariable("WINDOWBENCH_SMAPS") is { Length: > 0 } smapsEmpty) File.Copy("/proc/self/smaps", smapsEmpty, true);
            return 0;
        }
        Report("garage", Measure("garage", engine, window, frames, null));
        AllocPerFrame("garage", engine, window, null);
        Parts("garage", engine, window, frames, null);

        engine.Scenes.LoadScene(2);
        // The new scene runs 60 frames undriven, then 120 with the pilot, so measuring starts with
        // the truck already under way.
        for (int i = 0; i < 60; i++) Step(engine, window);
        var pilot = new Pilot(engine);
        for (int i = 0; i < 120; i++) { pilot.Drive(); Step(engine, window); }
        // Must be read before the reset below, which discards the peak reached so far.
        Result("rss.tocity", PeakRssMb());
        bool reset = ResetPeakRss();
        Report("city", Measure("city", engine, window, frames, pilot));
        // Without a successful reset the peak would still include the garage and the scene load,
        // so the figure is omitted.
        if (reset) Result("rss.driving", PeakRssMb());
        AllocPerFrame("city", engine, window, pilot);
        Parts("city", engine, window, frames, pilot);
        Result("city.tows", pilot.Tows);
        Result("city.mappictures", window.MapPictureRenders);
        Result("city.mappicture.pixels", window.MapPicturePixels);
        Result("rss", PeakRssMb());
        // Heap and committed sizes describe the state at the last collection, not at this moment;
        // the working set below is the current one.
        var gc = GC.GetGCMemoryInfo();
        Result("gc.heap", gc.HeapSizeBytes / 1048576.0);
        Result("gc.committed", gc.TotalCommittedBytes / 1048576.0);
        Result("rss.now", Environment.WorkingSet / 1048576.0);
        if (Environment.GetEnvironmentVariable("WINDOWBENCH_SMAPS") is { Length: > 0 } smaps) File.Copy("/proc/self/smaps", smaps, true);
        return 0;
    }

    /// <summary>Where a scene's frame goes: the engine's frame, drawing, and drawing without the interface.</summary>
    private static void Parts(string name, Engine engine, DesktopWindow window, int frames, Pilot? pilot)
    {
        var sw = new Stopwatch();
        double eng = 0, draw = 0;
        // Half the requested frames but at least 60: 600 gives 300, while 80 gives 60.
        int n = Math.Max(60, frames / 2);
        for (int i = 0; i < n; i++)
        {
            window.PollInput(engine.Input);
            pilot?.Drive();
            // Only engine.Frame and window.Render are timed. Input, pilot and audio fall outside
            // both timers, and these are means, so the two need not add up to the scene's median.
            sw.Restart();
            engine.Frame(1 / 60.0);
            eng += sw.Elapsed.TotalMilliseconds;
            window.SyncAudio(engine);
            sw.Restart();
            window.Render(engine);
            draw += sw.Elapsed.TotalMilliseconds;
        }
        Result(name + ".engine", eng / n);
        Result(name + ".render", draw / n);
        // ToList is essential: a lazy query would run again at the restoring loop and find nothing
        // enabled. The snapshot also leaves canvases that were already off untouched.
        var canvases = engine.ActiveScene!.Canvases.Where(c => c.Enabled).ToList();
        foreach (var c in canvases) c.Enabled = false;
        Report(name + ".noui", Measure(engine, window, n, pilot));
        foreach (var c in canvases) c.Enabled = true;
        // The canvases are back on by now, so this run measures the interface without cameras.
        var cameras = engine.ActiveScene!.Cameras.Where(c => c.Enabled).ToList();
        foreach (var c in cameras) c.Enabled = false;
        Report(name + ".no3d", Measure(engine, window, n, pilot));
        foreach (var c in cameras) c.Enabled = true;
    }

    /// <summary>
    /// RunChild splits this line on spaces and parses it with the invariant culture, so names must
    /// not contain spaces. The R format keeps the full precision of the double.
    /// </summary>
    private static void Result(string name, double value) => Console.WriteLine(FormattableString.Invariant($"result {name} {value:R}"));

    private static void Report(string name, (double Median, double P95) m)
    {
        Result(name + ".median", m.Median);
        Result(name + ".p95", m.P95);
    }

    /// <summary>
    /// Each step advances the game by 1/60 whatever the real time taken, so a given number of
    /// frames covers the same game time on fast and slow machines.
    /// </summary>
    private static void Step(Engine engine, DesktopWindow window)
    {
        window.PollInput(engine.Input);
        engine.Frame(1 / 60.0);
        window.SyncAudio(engine);
        window.Render(engine);
    }

    /// <summary>
    /// The null name suppresses the processor and spike lines, leaving only the returned pair.
    /// </summary>
    private static (double Median, double P95) Measure(Engine engine, DesktopWindow window, int frames, Pilot? pilot) =>
        Measure(null, engine, window, frames, pilot);

    /// <summary>
    /// Median and 95th percentile frame time. Named, it also reports the frames over 1.5 times the median and what
    /// happened in them: a collection (of any generation), an upload to the GPU, a new route, or none of these.
    /// </summary>
    private static (double Median, double P95) Measure(string? name, Engine engine, DesktopWindow window, int frames, Pilot? pilot)
    {
        // Needs at least one frame: with zero, the median lookup would be out of range.
        var times = new double[frames];
        var what = new int[frames];
        // Bit flags, so one frame can carry several causes: a collection plus an upload gives 1 |
        // 2 = 3.
        const int Gc = 1, Upload = 2, Route = 4;
        // Looked up once, outside the timed loop. A scene without a route guide counts 0 routes
        // throughout and never gets the Route flag.
        var route = engine.ActiveScene?.FindObjectOfType<RouteGuide>();
        var sw = new Stopwatch();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            // Generation 0's count also rises when an older generation is collected, so it alone
            // detects a collection of any kind. The counters are read before the stopwatch
            // restarts, to stay out of the frame time.
            int gc0 = GC.CollectionCount(0), up0 = window.GpuUploads, routes0 = route?.RouteComputations ?? 0;
            sw.Restart();
            window.PollInput(engine.Input);
            pilot?.Drive();
            engine.Frame(1 / 60.0);
            window.SyncAudio(engine);
            window.Render(engine);
            times[i] = sw.Elapsed.TotalMilliseconds;
            what[i] = (GC.CollectionCount(0) != gc0 ? Gc : 0) | (window.GpuUploads != up0 ? Upload : 0)
                | ((route?.RouteComputations ?? 0) != routes0 ? Route : 0);
        }
        // the processor time the whole process spent (the game's thread and the software rasteriser's), which a busy
        // machine stretches far less than the wall clock
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        // Sorting a copy keeps times in frame order, so that times[i] still belongs with what[i]
        // in the spike loop.
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        // For an even count this is the upper of the two middle values: index 300 of 600.
        double median = sorted[frames / 2];
        if (name != null)
        {
            int spikes = 0, gc = 0, upload = 0, routed = 0, other = 0;
            double worst = 0;
            for (int i = 0; i < frames; i++)
            {
                // With a median of 4 ms, only frames longer than 6 ms count.
                if (times[i] <= 1.5 * median) continue;
                spikes++;
                worst = Math.Max(worst, times[i]);
                if ((what[i] & Gc) != 0) gc++;
                if ((what[i] & Upload) != 0) upload++;
                if ((what[i] & Route) != 0) routed++;
                if (what[i] == 0) other++;
            }
            Result(name + ".cpu", cpu);
            Result(name + ".spikes", spikes);
            Result(name + ".spikes.worst", worst);
            Result(name + ".spikes.gc", gc);
            Result(name + ".spikes.upload", upload);
            Result(name + ".spikes.route", routed);
            Result(name + ".spikes.other", other);
        }
        // For 600 frames the 95th percentile is index 570 of the sorted times.
        return (median, sorted[Math.Min(frames - 1, (int)(frames * 0.95))]);
    }

    /// <summary>
    /// The order is tied to the indices of parts in AllocPerFrame, and the names form the keys that
    /// AllocSplit looks up. A new part has to be added in both places.
    /// </summary>
    private static readonly string[] AllocParts = ["input", "pilot", "engine", "audio", "render"];

    /// <summary>
    /// Managed bytes allocated per frame, whole frames and each part of them (input, pilot, engine, audio, drawing)
    /// counted in the same frames, so the parts add up to the total; the frame that allocated most is named too.
    /// </summary>
    private static void AllocPerFrame(string name, Engine engine, DesktopWindow window, Pilot? pilot)
    {
        const int n = 120;
        var parts = new long[AllocParts.Length];
        long worst = 0;
        int worstFrame = -1, allocating = 0;
        // The counter covers this thread alone, so allocations made on other threads do not appear
        // in these figures.
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            // Neighbouring parts share a reading, so no byte within a frame is missed or counted
            // twice: with a1 = 1000 and a2 = 1040, the pilot gets 40.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            window.PollInput(engine.Input);
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            pilot?.Drive();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(1 / 60.0);
            long a3 = GC.GetAllocatedBytesForCurrentThread();
            window.SyncAudio(engine);
            long a4 = GC.GetAllocatedBytesForCurrentThread();
            window.Render(engine);
            long a5 = GC.GetAllocatedBytesForCurrentThread();
            parts[0] += a1 - a0; parts[1] += a2 - a1; parts[2] += a3 - a2; parts[3] += a4 - a3; parts[4] += a5 - a4;
            if (a5 - a0 > 0) allocating++;
            // Ties keep the earliest frame; when no frame allocates, worst stays 0 and worstFrame
            // stays -1.
            if (a5 - a0 > worst) { worst = a5 - a0; worstFrame = i; }
        }
        // Read before any Result call, since formatting those lines allocates too.
        long total = GC.GetAllocatedBytesForCurrentThread() - start;
        Result(name + ".alloc", total / (double)n);
        long counted = 0;
        for (int k = 0; k < parts.Length; k++)
        {
            Result(name + ".alloc." + AllocParts[k], parts[k] / (double)n);
            counted += parts[k];
        }
        // what the parts do not account for (the loop itself: 0 unless the counting allocates)
        Result(name + ".alloc.uncounted", (total - counted) / (double)n);
        Result(name + ".alloc.frames", allocating);
        Result(name + ".alloc.worst", worst);
        Result(name + ".alloc.worstframe", worstFrame);
    }

    /// <summary>Starts the peak-memory count afresh (Linux: writing 5 to clear_refs), so the next reading is the peak while driving.</summary>
    private static bool ResetPeakRss()
    {
        try
        {
            File.WriteAllText("/proc/self/clear_refs", "5");
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    private static double PeakRssMb()
    {
        try
        {
            // VmHWM is the peak resident size in kB: "VmHWM: 204800 kB" yields 204800 / 1024 = 200
            // MB. If the file cannot be read with an IOException, or has no such line, the
            // runtime's own peak figure is used.
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>
    /// Drives the selected truck along the route guide's line to each destination in turn (gamepad axes), and tows
    /// it back onto the line when it has got no more than a few metres in two seconds (scraping along a railing),
    /// so the frames measured are those of a truck driving through the town.
    /// </summary>
    internal sealed class Pilot(Engine engine)
    {
        /// <summary>
        /// Index of the destination to guide to, running 0 to 3 and then round again.
        /// </summary>
        private int _next;
        private int _frames;
        private Vector3 _lastSample;
        public int Tows;
        private Scene? _scene;
        private RouteGuide? _route;
        private Curbside.Drive.GameManager? _gm;

        public void Drive()
        {
            var scene = engine.ActiveScene;
            // The scene searches are repeated only when the active scene changes, so they do not
            // weigh on every measured frame.
            if (!ReferenceEquals(scene, _scene))
            {
                _scene = scene;
                _route = scene?.FindObjectOfType<RouteGuide>();
                _gm = scene?.FindObjectOfType<Curbside.Drive.GameManager>();
            }
            var route = _route;
            var gm = _gm;
            if (route?.Line == null || gm == null) return;
            var truck = gm.Araclar[engine.Store.getInt(Keys.SeciliArac)].Transform;
            // A negative index is taken as no destination set, so guidance starts here; the points
            // are read afterwards to pick up the new line.
            if (route.CurrentIndex < 0) route.guideTo(_next);
            var pts = route.Line.Points;
            // Towing needs pts[1] and pts[2], so a shorter line is not driven at all.
            if (pts.Count < 3) return;
            var p = truck.Position;
            var dest = pts[^1];
            // Only X and Z are compared, so a height difference cannot keep the truck from
            // arriving.
            if (Vector2.Distance(new(p.X, p.Z), new(dest.X, dest.Z)) < 8f)
            {
                _next = (_next + 1) % 4;
                route.guideTo(_next);
                // pts was fetched for the destination just reached, so steering waits for the next
                // call.
                return;
            }
            var body = truck.GameObject.GetComponent<Rigidbody>()!;
            // Only calls that get this far are counted; 120 of them at 1/60 each make the two
            // seconds.
            if (++_frames % 120 == 0)
            {
                if (Vector3.Distance(p, _lastSample) < 4f)
                {
                    var from = pts[1];
                    var next = pts[2];
                    truck.Position = new Vector3(from.X, 0f, from.Z);
                    // Yaw is measured from +Z towards +X: a next point straight along +X gives
                    // Atan2(1, 0), which is 90 degrees.
                    truck.Rotation = MathX.Yaw(MathF.Atan2(next.X - from.X, next.Z - from.Z) * MathX.Rad2Deg);
                    // Cleared so the speed from before the tow does not carry the truck off the
                    // line again.
                    body.Velocity = Vector3.Zero;
                    Tows++;
                    // Refreshed so that both the stored sample and the steering below use the
                    // towed position.
                    p = truck.Position;
                }
                _lastSample = p;
            }
            // Flattened so that a slope does not tilt the direction. The dot product is then a
            // signed speed: 10 along the heading gives 10, and reversing gives a negative value.
            var fwd = Vector3.Normalize(new Vector3(truck.Forward.X, 0f, truck.Forward.Z));
            RouteLine.Pursue(pts, p, truck.Forward, Vector3.Dot(body.Velocity, fwd), engine.Input, straightSpeed: 12f, throttle: 0.8f);
        }
    }
}
