namespace Curbside.Platform.Settings;

/// <summary>
/// Writes the player's changes to the settings back to the file. It is told of each change to the
/// run's <see cref="RunSettings"/> and copies into the file only the settings that change, so a
/// one-run option such as --windowed is never saved by accident and a value the player wrote that the
/// game could not read stays as written. Writes wait until the settings have been still for a moment
/// (a dragged slider writes once); <see cref="Tick"/> each frame lets a waiting write happen.
/// </summary>
public sealed class SettingsKeeper : IDisposable
{
    public const double QuietSeconds = 0.5;

    private readonly SettingsFile _file;
    private readonly RunSettings _run;
    private readonly Func<double> _clock;
    private readonly Action<string> _log;
    private double _changedAt = -1;
    private bool _writeFailureReported;

    /// <param name="clock">Wall-clock seconds (any origin).</param>
    public SettingsKeeper(SettingsFile file, RunSettings run, Func<double> clock, Action<string> log)
    {
        _file = file;
        _run = run;
        _clock = clock;
        _log = log;
        _run.Changed += OnChanged;
    }

    /// <summary>What the file holds (or will hold at the next write).</summary>
    public GameSettings File => _file.Values;

    public bool Pending => _changedAt >= 0;

    private void OnChanged(GameSettings before, GameSettings after)
    {
        foreach (var s in SettingsTable.All)
            if (s.Differs(before, after)) _file.Set(s, after);
        _changedAt = _clock();
    }

    /// <summary>Writes a waiting change once the settings have been still for <see cref="QuietSeconds"/>.</summary>
    public void Tick()
    {
        if (_changedAt >= 0 && _clock() - _changedAt >= QuietSeconds) Flush();
    }

    /// <summary>Writes a pending change now (at exit).</summary>
    public void Flush()
    {
        if (_changedAt < 0) return;
        _changedAt = -1;
        try
        {
            _file.Write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // said once: a full disk or a read-only folder would say it again at every change
            if (_writeFailureReported) return;
            _writeFailureReported = true;
            _log($"Cannot write the settings {_file.Path} ({e.Message}); changes last for this run.");
        }
    }

    public void Dispose() => _run.Changed -= OnChanged;
}
