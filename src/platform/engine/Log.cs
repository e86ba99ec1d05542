namespace Curbside.Platform;

/// <summary>
/// The game's diagnostic log: one stream of plain lines, written exactly as given, to every sink
/// (the log file and the console in the desktop build, a capture list in tests). A line written
/// through <see cref="Warn"/> is a problem worth a player's eye (a failed handler, an unreadable file):
/// sinks that take only those (the quiet console) see it, the others see it like any line.
/// </summary>
public sealed class GameLog
{
    private readonly List<(Action<string> Sink, bool ProblemsOnly)> _sinks = new();
    private readonly List<string> _lines = new();
    private readonly object _gate = new();

    /// <summary>Keep at most this many lines in memory for inspection (scenario expectations, tests).</summary>
    public int MemoryLimit { get; set; } = 100_000;

    /// <summary>Total lines written since the log was created (also counts lines dropped from memory).</summary>
    public long Count { get; private set; }

    /// <param name="problemsOnly">Hand this sink only the lines written through <see cref="Warn"/>.</param>
    public void AddSink(Action<string> sink, bool problemsOnly = false)
    {
        lock (_gate) _sinks.Add((sink, problemsOnly));
    }

    public void Write(string line) => Write(line, problem: false);

    /// <summary>Writes a line that reports a problem (a warning or an error), exactly as given.</summary>
    public void Warn(string line) => Write(line, problem: true);

    private void Write(string line, bool problem)
    {
        (Action<string> Sink, bool ProblemsOnly)[] sinks;
        lock (_gate)
        {
            Count++;
            _lines.Add(line);
            if (_lines.Count > MemoryLimit) _lines.RemoveRange(0, _lines.Count - MemoryLimit);
            sinks = _sinks.ToArray();
        }
        foreach (var (sink, problemsOnly) in sinks)
        {
            if (problemsOnly && !problem) continue;
            try { sink(line); } catch { /* a broken sink must not take the game down */ }
        }
    }

    /// <summary>Lines written from the given running count on (as returned by <see cref="Count"/>).</summary>
    public IReadOnlyList<string> Since(long mark)
    {
        lock (_gate)
        {
            long firstKept = Count - _lines.Count;
            int start = (int)Math.Max(0, mark - firstKept);
            return _lines.GetRange(start, _lines.Count - start);
        }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }
}
