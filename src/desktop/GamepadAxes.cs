namespace Curbside.Platform.Desktop;

/// <summary>Pure conversions of raw gamepad readings into the engine's axes.</summary>
public static class GamepadAxes
{
    public const float StickDeadZone = 0.15f;
    public const float TriggerDeadZone = 0.05f;

    /// <summary>A stick axis with its dead zone removed and the rest rescaled to keep full range.</summary>
    public static float Stick(float raw)
    {
        if (float.IsNaN(raw)) return 0f;
        raw = MathX.Clamp(raw, -1f, 1f);
        float a = MathF.Abs(raw);
        if (a <= StickDeadZone) return 0f;
        return MathF.Sign(raw) * (a - StickDeadZone) / (1f - StickDeadZone);
    }
}

/// <summary>
/// One analogue trigger, reported -1 (released) .. 1 (fully pressed) by the gamepad mapping, as 0..1.
/// Some drivers read 0 until the trigger first moves, which would look half pressed: until the trigger has
/// been seen at rest or has moved from its first reading, it counts as released.
/// </summary>
public struct TriggerAxis
{
    private bool _started, _live;
    private float _first;

    public float Update(float raw)
    {
        if (float.IsNaN(raw)) return 0f;
        raw = MathX.Clamp(raw, -1f, 1f);
        if (!_started) { _started = true; _first = raw; }
        if (!_live && (raw <= -0.5f || MathF.Abs(raw - _first) > 0.05f)) _live = true;
        if (!_live) return 0f;
        float v = (raw + 1f) * 0.5f;
        return v <= GamepadAxes.TriggerDeadZone ? 0f : (v - GamepadAxes.TriggerDeadZone) / (1f - GamepadAxes.TriggerDeadZone);
    }

    public void Reset() => this = default;
}
