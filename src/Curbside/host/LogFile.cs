using System.Text;


namespace Curbside.Platform.Host;

/// <summary>
/// The log file sink: one file per launch in the state folder, the previous launch's log kept
/// beside it as curbside.previous.log; a launch whose log cannot be started (a full disk) moves neither. Lines are flushed as they are written, so a crash loses none.
/// A file that stops taking lines (a full disk) is reported once and then left alone: nothing here
/// throws, not even at exit.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter? _writer;
    private readonly object _gate = new();
    private readonly Action<string>? _report;
    private bool _broken;
    private bool _closed; // lines written after the file closed (at exit) are not kept, and that is no failure

    private LogFile(string path, StreamWriter? writer, string? problem, Action<string>? report)
    {
        Path = path;
        _writer = writer;
        Problem = problem;
        _report = report;
    }

    public string Path { get; }

    /// <summary>Why the file could not be opened (the game then logs to memory and the console only).</summary>
    public string? Problem { get; }

    // Set aside when the log is started: a disk without this much room cannot take a launch's log.
    private const long RoomForFirstLines = 4096;

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <param name="report">Told once when the file stops taking lines (the console, say: not the log itself).</param>
    public static LogFile Open(string path, Action<string>? report = null)
    {
        string fresh = path + ".new";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            // The new log is started beside the old one, with room set aside for its first lines; only once it has
            // that room do the logs move along. A launch that cannot write its log (a full disk) leaves the last two
            // as they were.
            var stream = new FileStream(fresh, new FileStreamOptions
            {
                Mode = FileMode.Create,
                Access = FileAccess.Write,
                Share = FileShare.Read | FileShare.Delete,
                // No buffer of the stream's own: a line that cannot be written is dropped at once, never held
                // back to fail again when the file closes.
                BufferSize = 0,
                PreallocationSize = RoomForFirstLines,
            });
            try
            {
                // an empty log holds nothing: it never pushes out the previous one
                if (File.Exists(path) && new FileInfo(path).Length > 0)
                {
                    string previous = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!, "curbside.previous.log");
                    File.Move(path, previous, overwrite: true);
                }
                File.Move(fresh, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stream.Dispose();
                TryDelete(fresh);
                throw;
            }
            return new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, null, report);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(fresh);
            return new LogFile(path, null, $"Cannot write the log {path} ({e.Message}).", report);
        }
    }

    /// <summary>Sends every line of the game log to this file, starting with <paramref name="firstLine"/>.</summary>
    public void Attach(GameLog log, string firstLine)
    {
        if (_writer != null) log.AddSink(Write);
        log.Write(firstLine);
        if (Problem != null) log.Warn(Problem);
    }

    /// <summary>False once the file has stopped taking lines.</summary>
    public bool Working => _writer != null && !_broken;

    public void Write(string line)
    {
        if (_writer == null) return;
        string? failure = null;
        lock (_gate)
        {
            if (_broken || _closed) return;
            try { _writer.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                // a full disk must not stop the game: the file is given up for this run
                _broken = true;
                failure = e.Message;
            }
        }
        if (failure != null) _report?.Invoke($"cannot write the log {Path} any more ({failure}); the rest of this run's log is not kept");
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_writer == null || _closed) return;
            _closed = true;
            try { _writer.Dispose(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                // whatever could not be flushed is lost; closing must not fail the exit
                _broken = true;
                try { _writer.BaseStream.Dispose(); }
                catch (Exception again) when (again is IOException or ObjectDisposedException or NotSupportedException) { }
            }
        }
    }
}
