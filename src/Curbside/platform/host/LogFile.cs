using System.Text;

namespace Curbside.Platform.Host;

/// <summary>
/// The log file sink: one file per launch in the state folder, the previous launch's log kept
/// beside it as curbside.previous.log. Lines are flushed as they are written, so a crash loses none.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter? _writer;
    private readonly object _gate = new();

    private LogFile(string path, StreamWriter? writer, string? problem)
    {
        Path = path;
        _writer = writer;
        Problem = problem;
    }

    public string Path { get; }

    /// <summary>Why the file could not be opened (the game then logs to memory and the console only).</summary>
    public string? Problem { get; }

    public static LogFile Open(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            if (File.Exists(path))
            {
                string previous = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!, "curbside.previous.log");
                try { File.Move(path, previous, overwrite: true); } catch (IOException) { }
            }
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new LogFile(path, null, $"Cannot write the log {path} ({e.Message}).");
        }
    }

    /// <summary>Sends every line of the game log to this file, starting with <paramref name="firstLine"/>.</summary>
    public void Attach(GameLog log, string firstLine)
    {
        if (_writer != null) log.AddSink(Write);
        log.Write(firstLine);
        if (Problem != null) log.Write(Problem);
    }

    public void Write(string line)
    {
        if (_writer == null) return;
        lock (_gate)
        {
            try { _writer.WriteLine(line); }
            catch (IOException) { /* a full disk must not stop the game */ }
            catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        lock (_gate) _writer?.Dispose();
    }
}
