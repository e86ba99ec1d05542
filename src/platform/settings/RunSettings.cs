namespace Curbside.Platform.Settings;

/// <summary>
/// The settings this run plays with, a service of the engine, and the only way to change them: the game changes
/// them through <see cref="Change"/>. Whoever takes a setting (the trucks, the action table, the language, the
/// window, the town) does so through <see cref="Follow"/>: handed the settings in force once at launch and again
/// after each change, the same way for every consumer. The settings file's keeper listens to <see cref="Changed"/>.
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

    /// <summary>
    /// Hands <paramref name="take"/> the settings in force now (with no settings before them: null) and then,
    /// after each change, the settings before and after it. Disposing the result stops the changes.
    /// </summary>
    public IDisposable Follow(Action<GameSettings?, GameSettings> take)
    {
        ArgumentNullException.ThrowIfNull(take);
        take(null, Current);
        var follower = new Follower(this, take);
        Changed += follower.Take;
        return follower;
    }

    private sealed class Follower(RunSettings run, Action<GameSettings?, GameSettings> take) : IDisposable
    {
        public void Take(GameSettings before, GameSettings after) => take(before, after);

        public void Dispose() => run.Changed -= Take;
    }
}
