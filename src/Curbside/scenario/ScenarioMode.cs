/*
 * Runs one scenario file against the game engine and turns the outcome into an exit code. The
 * script is read and parsed before a folder, log or engine exists, so a bad file costs nothing.
 * After that the order matters: choose the data folder, lock it, open the log, load the settings,
 * open the view unless headless, create the engine, then hand engine and view to the runner.
 * Results go to stdout and setup problems to stderr. The finally block releases what was made, on
 * early returns too.
 */
using Curbside.Platform.Desktop;
using Curbside.Platform.Host;

using Curbside.Platform.Settings;

namespace Curbside.Platform.Scenario;

/// <summary>
/// <c>curbside --scenario FILE [--headless]</c>: the real game in a fresh folder (or --data-dir),
/// seeded (--seed, else 1), with a fixed frame time, played by the scenario.
/// </summary>
public static class ScenarioMode
{
    public const int DefaultSeed = 1;

    /// <summary>
    /// The caller must have set run.Scenario. A report that passed gives Program.Ok; a parse error,
    /// a missing desktop or a failed step gives Program.Failed, and the other setup problems have
    /// codes of their own.
    /// </summary>
    public static int Run(RunOptions run, TextWriter stdout, TextWriter stderr)
    {
        string file = run.Scenario!;
        if (SmallTextFile.Read(file, out string? problem) is not { } text)
        {
            stderr.WriteLine($"curbside: cannot read the scenario {file}: it {problem}");
            return Program.UsageError;
        }
        string label = Path.GetFileName(file);

        var script = ScenarioParser.Parse(text);
        if (!script.IsValid)
        {
            foreach (var e in script.Errors) stdout.WriteLine($"{label}: {e}");
            stdout.WriteLine($"FAIL {label}: {script.Errors.Count} {(script.Errors.Count == 1 ? "error" : "errors")} in the file; nothing was run");
            return Program.Failed;
        }

        // Stays null when --data-dir was given. Later code tests it to decide whether the folder
        // is deleted and whether log lines are printed, so it must never point at the user's own
        // folder.
        string? scratch = null;
        HostPaths paths;
        if (run.DataDir != null) paths = HostPaths.InFolder(run.DataDir);
        else
        {
            scratch = Directory.CreateTempSubdirectory("curbside-scenario-").FullName;
            paths = HostPaths.InFolder(scratch);
        }

        // Taken before the log and the settings are touched. It is released when Run returns,
        // after the finally block, so the folder stays claimed while the store and the log file
        // close.
        using var folderLock = DataFolderLock.Acquire(paths.DataDirectory);
        if (folderLock.InUse)
        {
            stderr.WriteLine($"curbside: {GameMode.SecondCopyTexts(paths.SettingsFile, folderLock.Folder).Text}");
            return Program.AlreadyRunning;
        }

        // Declared outside the try so that the finally block can see them; whichever was not
        // reached is still null there.
        IScenarioView? view = null;
        Engine? engine = null;
        var log = new GameLog();
        var logFile = LogFile.Open(paths.LogFile, m => stderr.WriteLine($"curbside: {m}"));
        try
        {
            logFile.Attach(log, paths.Describe());
            var messages = new List<string>();
            // A scenario runs in a window whatever the settings file says; the change is made on
            // the loaded value.
            var settings = GameSettings.Load(paths.SettingsFile, messages) with { Fullscreen = false };
            foreach (var m in messages) log.Write(m);

            if (!run.Headless)
            {
                try
                {
                    view = DesktopHost.OpenScenarioView(settings, log);
                }
                catch (DesktopUnavailableException e)
                {
                    stderr.WriteLine($"curbside: {e.Message}");
                    stderr.WriteLine("curbside: add --headless to run the scenario without a window.");
                    return Program.Failed;
                }
                catch (RaylibMissingException e)
                {
                    log.Write($"curbside: {e.Message}");
                    stderr.WriteLine($"curbside: {e.Message}");
                    return Program.GraphicsLibraryMissing;
                }
            }

            engine = GameBoot.CreateEngine(new BootOptions
            {
                Paths = paths,
                Settings = settings,
                Seed = run.Seed ?? DefaultSeed,
                PromoUrl = PromoSettings.ParseUrl(run.PromoUrl),
                Notice = m => stderr.WriteLine($"curbside: {m}"),
            }, log);

            if (view != null) DesktopHost.TellSound(engine, view);

            // A scripted run checks which store link would open; it never hands links to the desktop.
            engine.SetService(new Curbside.Platform.Net.UrlOpener(Curbside.Promo.PromoProtocol.DefaultAppStoreHost, log.Write,
                (opener, link) => { log.Write($"[scenario] store link handed to the opener: {link}"); return true; }));

            var runner = new ScenarioRunner(engine, view, Path.GetDirectoryName(Path.GetFullPath(file))!, note => stdout.WriteLine($"{label}: {note}"));
            var report = runner.Run(script);
            foreach (var f in report.Failures) stdout.WriteLine($"{label}: {f}");
            // Handler faults are only noted: the verdict below rests on report.Passed alone.
            if (engine.HandlerFaults > 0)
                stdout.WriteLine($"{label}: note: {engine.HandlerFaults} handler {(engine.HandlerFaults == 1 ? "fault was" : "faults were")} logged (see {(scratch == null ? paths.LogFile : "the log")})");
            if (report.Passed)
            {
                stdout.WriteLine($"PASS {label}: {report.StepsRun} steps, {report.Expectations} expectations");
                return Program.Ok;
            }
            stdout.WriteLine($"FAIL {label}: {report.Failures.Count} of {report.StepsRun} lines failed");
            // The scratch folder is about to be deleted with its log, so the tail is printed now.
            // With 40 entries it starts at 28; with 5 the start would be -7 and is raised to 0.
            if (scratch != null)
                foreach (var l in log.Since(Math.Max(0, log.Count - 12))) stdout.WriteLine($"  log: {l}");
            return Program.Failed;
        }
        finally
        {
            (view as IDisposable)?.Dispose();
            // The store and the log file are closed before the folder is deleted, since open files
            // can block the deletion.
            engine?.Store.Dispose();
            logFile.Dispose();
            if (scratch != null)
            {
                // A folder that cannot be deleted is left behind without changing the exit code.
                try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }
}
