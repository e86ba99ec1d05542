namespace Curbside.Platform.Host;

/// <summary>
/// Writes the player's changes to the settings back to the file. The game holds the run's settings
/// as the engine's <see cref="GameSettings"/> service (the garage's settings panel replaces it);
/// each change is merged field by field into what the file said, so a one-run option such as
/// --windowed is never saved by accident. Writes wait until the settings have been still for a
/// moment (a dragged slider writes once).
/// </summary>
public sealed class SettingsKeeper
{
    public const double QuietSeconds = 0.5;

    private readonly string _path;
    private readonly Action<string> _log;
    private GameSettings _file;
    private GameSettings _seen;
    private double _changedAt = -1;

    public SettingsKeeper(string path, GameSettings fromFile, GameSettings running, Action<string> log)
    {
        _path = path;
        _file = fromFile;
        _seen = running;
        _log = log;
    }

    /// <summary>What the file holds (or will hold at the next write).</summary>
    public GameSettings File => _file;

    /// <summary>Call once a frame with the wall-clock seconds; returns the new settings when the game changed them.</summary>
    public GameSettings? Poll(Engine engine, double now)
    {
        var current = engine.GetService<GameSettings>();
        if (current == null || current == _seen)
        {
            if (_changedAt >= 0 && now - _changedAt >= QuietSeconds) Flush();
            return null;
        }
        var messages = new List<string>();
        current = current.Validated(messages);
        foreach (var m in messages) _log($"Settings: {m}.");
        _file = Merge(_file, _seen, current);
        _seen = current;
        _changedAt = now;
        return current;
    }

    /// <summary>Writes a pending change now (at exit).</summary>
    public void Flush()
    {
        if (_changedAt < 0) return;
        _changedAt = -1;
        try
        {
            _file.Save(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Cannot write the settings {_path} ({e.Message}); the change lasts for this run.");
        }
    }

    private static GameSettings Merge(GameSettings file, GameSettings before, GameSettings after)
    {
        var s = file;
        if (before.Fullscreen != after.Fullscreen) s = s with { Fullscreen = after.Fullscreen };
        if (before.Width != after.Width || before.Height != after.Height) s = s with { Width = after.Width, Height = after.Height };
        if (before.MasterVolume != after.MasterVolume) s = s with { MasterVolume = after.MasterVolume };
        if (before.EffectsVolume != after.EffectsVolume) s = s with { EffectsVolume = after.EffectsVolume };
        if (before.Vsync != after.Vsync) s = s with { Vsync = after.Vsync };
        if (before.ControlScheme != after.ControlScheme) s = s with { ControlScheme = after.ControlScheme };
        if (before.PromoUrl != after.PromoUrl) s = s with { PromoUrl = after.PromoUrl };
        return s;
    }
}
