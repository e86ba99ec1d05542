namespace Curbside.Platform;

/// <summary>
/// The game's diagnostic log: one stream of plain lines, written exactly as given, to every sink
/// (the console and the log file in the desktop build, a capture list in tests).
/// </summary>
public sealed class GameLog
{
    private readonly List<Action<string>> _sinks = new();
    private readonly List<string> _lines = new();
    private readonly object _gate = new();

    /// <summary>Keep at most this many lines in memory for inspection (scenario expectations, tests).</summary>
    public int MemoryLimit { get; set; } = 100_000;

    /// <summary>Total lines written since the log was created (also counts lines dropped from memory).</summary>
    public long Count { get; private set; }

    public void AddSink(Action<string> sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void Write(string line)
    {
        Action<string>[] sinks;
        lock (_gate)
        {
            Count++;
            _lines.Add(line);
            if (_lines.Count > MemoryLimit) _lines.RemoveRange(0, _lines.Count - MemoryLimit);
            sinks = _sinks.ToArray();
        }
        foreach (var s in sinks)
        {
            try { s(line); } catch { /* a broken sink must not take the game down */ }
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
