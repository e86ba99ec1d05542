using Curbside.Platform.Desktop;

using Curbside.Platform.Settings;

namespace Curbside.Platform.Host;

/// <summary>A normal run of the game: the player's settings and folders, in a window or headless.</summary>
public static class GameMode
{
    /// <summary>What the second copy's message window says, in the language of the player's settings.</summary>
    public static (string Heading, string Text, string Ok) SecondCopyTexts(string settingsFile, string folder)
    {
        var texts = TextTable.ForLanguage(SettingsFile.LanguageIn(settingsFile));
        return (texts.T("second_copy.title"), texts.T("second_copy.text", folder), texts.T("second_copy.ok"));
    }

    public static int Run(RunOptions run, TextWriter stdout, TextWriter stderr)
    {
        var paths = run.DataDir != null ? HostPaths.InFolder(run.DataDir) : HostPaths.Resolve();
        var log = new GameLog();

        // Before any file is touched (the log is renamed at launch): one running copy per data folder.
        using var folderLock = DataFolderLock.Acquire(paths.DataDirectory);
        if (folderLock.InUse)
        {
            // said on the console too, in the player's language, as the message window says it
            var texts = SecondCopyTexts(paths.SettingsFile, folderLock.Folder);
            stderr.WriteLine($"curbside: {texts.Text}");
            if (!run.Headless) MessageWindow.Show(GameInfo.Name, texts.Heading, texts.Text, texts.Ok, log);
            return Program.AlreadyRunning;
        }

        using var logFile = LogFile.Open(paths.LogFile, m => stderr.WriteLine($"curbside: {m}"));
        ConsoleEcho.Attach(log, stdout, echoAll: run.Verbose || !logFile.Working, paths.Describe());
        logFile.Attach(log, paths.Describe());
        if (folderLock.Problem != null) log.Warn($"The data folder is not locked for this run: {folderLock.Problem}.");

        var messages = new List<string>();
        var file = SettingsFile.Load(paths.SettingsFile, messages);
        foreach (var m in messages) log.Warn(m);
        var settings = file.Values;
        if (run.Windowed) settings = settings with { Fullscreen = false };
        if (run.Fullscreen) settings = settings with { Fullscreen = true };

        var engine = GameBoot.CreateEngine(new BootOptions
        {
            Paths = paths,
            Settings = settings,
            Seed = run.Seed,
            PromoUrl = PromoSettings.ParseUrl(run.PromoUrl),
            Notice = m => stderr.WriteLine($"curbside: {m}"),
        }, log);

        var wallClock = System.Diagnostics.Stopwatch.StartNew();
        using var keeper = new SettingsKeeper(file, engine.GetService<RunSettings>()!, () => wallClock.Elapsed.TotalSeconds, log.Warn);
        using var stop = new StopSignal();
        try
        {
            if (run.Headless)
            {
                const string howToStop = "Running without a window; stop with Ctrl+C.";
                if (!run.Verbose) stdout.WriteLine(howToStop);
                log.Write(howToStop);
                HeadlessHost.Run(engine, stop.Token, keeper);
                return Program.Ok;
            }
            try
            {
                DesktopHost.RunGame(engine, log, keeper, stop.Token);
                return Program.Ok;
            }
            catch (DesktopUnavailableException e)
            {
                stderr.WriteLine($"curbside: {e.Message}");
                stderr.WriteLine("curbside: run with --headless to play without a window.");
                return Program.Failed;
            }
            catch (RaylibMissingException e)
            {
                log.Warn($"curbside: {e.Message}"); // the terminal shows the log's problems
                return Program.GraphicsLibraryMissing;
            }
        }
        finally
        {
            keeper.Flush();
            engine.Store.Dispose();
            log.Write("Bye.");
        }
    }
}

/// <summary>
/// What the terminal shows of the game log: the line naming the files, then only the problems
/// (warnings and errors), unless asked to echo every line (--verbose, or no log file to read them in).
/// </summary>
public static class ConsoleEcho
{
    public static void Attach(GameLog log, TextWriter console, bool echoAll, string firstLine)
    {
        // echoing all, the first line reaches the console as the log file's first line
        if (!echoAll) console.WriteLine(firstLine);
        log.AddSink(line => console.WriteLine(line), problemsOnly: !echoAll);
    }
}
