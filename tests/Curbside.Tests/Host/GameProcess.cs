using System.Collections.Concurrent;
using System.Diagnostics;

namespace Curbside.Tests.Host;

/// <summary>
/// The built game run as a process of its own, its output read line by line. Waits are for a line
/// or for the exit, never for a time; <see cref="Guard"/> only keeps a broken game from hanging the run.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public static readonly TimeSpan Guard = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly ConcurrentQueue<string> _out = new();
    private readonly ConcurrentQueue<string> _err = new();
    private readonly BlockingCollection<string> _errLines = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } l)
            {
                _out.Enqueue(l);
                _lines.Add(l);
            }
            else _lines.CompleteAdding();
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } l)
            {
                _err.Enqueue(l);
                _errLines.Add(l);
            }
            else _errLines.CompleteAdding();
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The game binary built beside the tests.</summary>
    public static string Binary => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "curbside.exe" : "curbside");

    public static GameProcess Start(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        StartAt(Binary, environment, args);

    public static GameProcess Start(params string[] args) => Start(null, args);

    /// <summary>Starts the game from <paramref name="binary"/> (an install of a test's own) instead of the one built here.</summary>
    public static GameProcess StartAt(string binary, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var info = new ProcessStartInfo(binary)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("the game did not start"));
    }

    public int Id => _process.Id;

    /// <summary>Reads output until a line contains <paramref name="text"/>; false when the game ended first.</summary>
    public bool WaitForLine(string text) => WaitIn(_lines, text);

    /// <summary>Reads the error output until a line contains <paramref name="text"/>; false when the game ended first.</summary>
    public bool WaitForError(string text) => WaitIn(_errLines, text);

    private static bool WaitIn(BlockingCollection<string> lines, string text)
    {
        using var cts = new CancellationTokenSource(Guard);
        try
        {
            foreach (var line in lines.GetConsumingEnumerable(cts.Token))
                if (line.Contains(text, StringComparison.Ordinal)) return true;
        }
        catch (OperationCanceledException) { }
        return false;
    }

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Waits until the log file at <paramref name="logPath"/> holds a line containing <paramref name="text"/>;
    /// false when the game ended first. The file is read again each time it changes.
    /// </summary>
    public bool WaitForLogLine(string logPath, string text)
    {
        using var changed = new AutoResetEvent(false);
        using var watcher = new FileSystemWatcher(Path.GetDirectoryName(logPath)!, Path.GetFileName(logPath))
        {
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.FileName,
        };
        watcher.Changed += (_, _) => changed.Set();
        watcher.Created += (_, _) => changed.Set();
        watcher.EnableRaisingEvents = true;
        var guard = Stopwatch.StartNew();
        while (guard.Elapsed < Guard)
        {
            if (LogHolds(logPath, text)) return true;
            if (_process.HasExited) return LogHolds(logPath, text);
            changed.WaitOne(TimeSpan.FromMilliseconds(500)); // a change wakes it at once; the timeout only re-checks the exit
        }
        return false;
    }

    private static bool LogHolds(string path, string text)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Waits for the end; the exit code, or null when the guard ran out (the game is then killed).</summary>
    public int? WaitForExit()
    {
        if (!_process.WaitForExit(Guard))
        {
            _process.Kill(entireProcessTree: true);
            return null;
        }
        _process.WaitForExit(); // the output is read to its end
        return _process.ExitCode;
    }

    /// <summary>Asks the game to stop, as Ctrl+C or a logout would (SIGTERM).</summary>
    public void Terminate()
    {
        if (OperatingSystem.IsWindows()) _process.Kill();
        else
        {
            using var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }
    }

    /// <summary>Ends the game at once, with no chance to clean up (SIGKILL), as a crash would.</summary>
    public void Kill() => _process.Kill();

    /// <summary>What the game wrote to its standard output so far, a line at a time.</summary>
    public string Output => string.Join('\n', _out);

    public string Errors => string.Join('\n', _err);

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
