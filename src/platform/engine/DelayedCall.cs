namespace Curbside.Platform;

/// <summary>
/// A call waiting for its time (see <see cref="Component.Invoke(Action, float, string?)"/>). Keep it to
/// cancel the call; it stops being pending once the call has run, was cancelled, or its scene ended.
/// </summary>
public sealed class DelayedCall
{
    private readonly Scene _scene;

    internal DelayedCall(Scene scene, Component owner, string name, Action action, double due, long seq)
    {
        _scene = scene;
        Owner = owner;
        Name = name;
        Action = action;
        Due = due;
        Seq = seq;
        IsPending = true;
    }

    internal Component Owner { get; }
    internal Action Action { get; }
    internal long Seq { get; }

    /// <summary>The operation's name (for the log and diagnostics).</summary>
    public string Name { get; }

    /// <summary>The game time (<see cref="GameTime.Time"/>) the call is due at.</summary>
    public double Due { get; }

    /// <summary>True until the call runs, is cancelled or its scene ends.</summary>
    public bool IsPending { get; internal set; }

    /// <summary>Drops the call if it has not run yet; harmless afterwards.</summary>
    public void Cancel() => _scene.Cancel(this);
}
