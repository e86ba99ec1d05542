using System.Collections;

namespace Curbside.Platform;

/// <summary>Wait this many seconds of game time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Wait until the end of the current frame.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
    private WaitEndOfFrame() { }
}

/// <summary>Wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>
/// A running routine. Yield <c>null</c> to resume next frame, a <see cref="WaitSeconds"/>,
/// <see cref="WaitEndOfFrame.Instance"/>, a <see cref="Task"/> (resumes on the main loop once it completed),
/// a <see cref="WaitUntil"/>, or another <see cref="Routine"/>.
/// </summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }
    internal IEnumerator Body { get; }
    internal object? Waiting;
    internal double ResumeAt;
    internal bool ResumeAtEndOfFrame;
    internal long StartedFrame;

    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}
