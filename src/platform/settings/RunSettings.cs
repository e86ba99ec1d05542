namespace Curbside.Platform.Settings;

/// <summary>
/// The settings this run plays with, a service of the engine. The game changes them through
/// <see cref="Change"/>; whoever applies or keeps them (the window, the settings file's keeper)
/// listens to <see cref="Changed"/> and is told of each change as it happens.
/// </summary>
public sealed class RunSettings
{
    private readonly Action<string>? _log;

    public RunSettings(GameSettings initial, Action<string>? log = null)
    {
        Current = initial;
        _log = log;
    }

    public GameSettings Current { get; private set; }

    /// <summary>Raised after each change with the settings before and after it.</summary>
    public event Action<GameSettings, GameSettings>? Changed;

    /// <summary>Replaces the run's settings; an out-of-range value keeps its default (with a log line). Returns what is now in force.</summary>
    public GameSettings Set(GameSettings next)
    {
        var messages = new List<string>();
        next = next.Validated(messages);
        foreach (var m in messages) _log?.Invoke($"Settings: {m}.");
        if (next == Current) return Current;
        var before = Current;
        Current = next;
        Changed?.Invoke(before, next);
        return next;
    }

    public GameSettings Change(Func<GameSettings, GameSettings> edit) => Set(edit(Current));
}
