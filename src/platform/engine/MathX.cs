using System.Numerics;

namespace Curbside.Platform;

/// <summary>
/// Small math helpers in the game's conventions: +Y up, +Z forward, +X right, angles in degrees.
/// A positive yaw turns the forward axis from +Z towards +X; a positive pitch tips it downwards.
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler angles in degrees: roll about Z, then pitch about X, then yaw about Y.</summary>
    public static Quaternion Euler(float pitch, float yaw, float roll = 0f) =>
        Quaternion.CreateFromYawPitchRoll(yaw * Deg2Rad, pitch * Deg2Rad, roll * Deg2Rad);

    public static Quaternion Yaw(float yawDegrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Deg2Rad);

    /// <summary>Heading of a rotation in degrees: the angle of its forward axis on the ground plane.</summary>
    public static float YawOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * Rad2Deg;
    }

    public static float Clamp01(float v) => v < 0f ? 0f : (v > 1f ? 1f : v);

    public static float Clamp(float v, float min, float max) => v < min ? min : (v > max ? max : v);

    /// <summary>Linear interpolation with the fraction clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float SmoothStep(float t)
    {
        t = Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The shortest signed turn from heading <paramref name="from"/> to <paramref name="to"/>, in degrees (-180..180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>An angle in degrees brought into (-180..180].</summary>
    public static float WrapAngle(float a) => DeltaAngle(0f, a);

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>Normalises a quaternion; an all-zero one becomes the identity.</summary>
    public static Quaternion SafeNormalize(Quaternion q)
    {
        float len = q.Length();
        if (len < 1e-12f || float.IsNaN(len)) return Quaternion.Identity;
        return Quaternion.Normalize(q);
    }

    /// <summary>Narrows [t0, t1] of the line o + t·d to where it lies between min and max on one axis; false when nothing is left.</summary>
    public static bool ClipToSlab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-7f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
