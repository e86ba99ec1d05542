namespace Curbside.Platform;

/// <summary>
/// The game clock, owned by the loop. Nothing in the game reads the wall clock: a host (the window,
/// the headless runner, a test) hands the loop each frame's length.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step, in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>0 stops game time (fixed steps, delayed calls, waits); 1 runs at real speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Seconds of game time since the current scene was loaded.</summary>
    public double Time { get; internal set; }

    /// <summary>Seconds of game time since the engine started (never reset).</summary>
    public double TotalTime { get; internal set; }

    /// <summary>Seconds of real frame time since the engine started.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Scaled length of the current frame (the fixed step while a physics step runs).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real length of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime => FixedStep;

    public long FrameCount { get; internal set; }

    public long FixedStepCount { get; internal set; }

    /// <summary>
    /// Fixed steps that were due but not run since the engine started: a frame longer than the loop's
    /// step cap drops the rest of its backlog. A frame-time readout shows it to tell a slow frame from a hitch.
    /// </summary>
    public long DroppedStepCount { get; internal set; }

    /// <summary>True while the physics step runs.</summary>
    public bool InFixedStep { get; internal set; }
}
