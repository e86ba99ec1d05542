using System.Numerics;

namespace Curbside.Platform;

/// <summary>
/// What a camera keeps in sight: a box in the world (the truck it follows). Whatever is drawn with
/// <see cref="MeshRenderer.SeeThrough"/> between the camera and the box gives way there: inside the box's outline,
/// grown by <see cref="Margin"/>, it is not drawn at all; round that hole a dithered rim thins it out (a quarter of
/// its pixels kept out to <see cref="Rim1"/>, half out to <see cref="Rim2"/>), so a porch, a crown or a lamp's arm
/// shows as a see-through ghost over the truck and the camera keeps its line. The desktop's shaders do the same sum
/// for every pixel (<see cref="Keep"/> is its twin); the headless view check (<see cref="DrawnView"/>) uses this one.
/// </summary>
public struct SightBox
{
    /// <summary>How far round the box nothing that gives way is drawn, metres.</summary>
    public const float Margin = 0.3f;
    /// <summary>Out to here a quarter of the pixels are kept, metres from the box.</summary>
    public const float Rim1 = 0.9f;
    /// <summary>Out to here half of them, metres from the box.</summary>
    public const float Rim2 = 1.6f;

    /// <summary>Whether the camera keeps the box in sight (false: nothing gives way).</summary>
    public bool Active;
    public Vector3 Centre;
    public Quaternion Rotation;
    /// <summary>Half the box's size along its own axes, metres.</summary>
    public Vector3 Half;

    public SightBox(Vector3 centre, Quaternion rotation, Vector3 half)
    {
        Active = true;
        Centre = centre;
        Rotation = rotation;
        Half = half;
    }

    /// <summary>
    /// How much of something drawn at <paramref name="point"/> the camera at <paramref name="eye"/> keeps: 0 where it
    /// would hide the box (the hole: the box and its margin at or behind the point), 0.25 and 0.5 on the rim (the point
    /// stands in front of the box grown by <see cref="Rim1"/> or <see cref="Rim2"/>), 1 elsewhere.
    /// </summary>
    public readonly float Keep(Vector3 eye, Vector3 point)
    {
        if (!Active) return 1f;
        var inv = Quaternion.Conjugate(Rotation);
        var o = Vector3.Transform(eye - Centre, inv);
        var d = Vector3.Transform(point - eye, inv);
        // along the ray from the eye, the point lies at t = 1
        if (Slab(o, d, Half + new Vector3(Margin), out _, out float exit) && exit > 1f) return 0f;
        if (Slab(o, d, Half + new Vector3(Rim1), out float enter1, out _) && enter1 > 1f) return 0.25f;
        if (Slab(o, d, Half + new Vector3(Rim2), out float enter2, out _) && enter2 > 1f) return 0.5f;
        return 1f;
    }

    /// <summary>Where the ray o + t·d enters and leaves the box of half size h round the origin; false when it misses.</summary>
    private static bool Slab(Vector3 o, Vector3 d, Vector3 h, out float enter, out float exit)
    {
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        return MathX.ClipToSlab(o.X, d.X, -h.X, h.X, ref enter, ref exit) && MathX.ClipToSlab(o.Y, d.Y, -h.Y, h.Y, ref enter, ref exit)
            && MathX.ClipToSlab(o.Z, d.Z, -h.Z, h.Z, ref enter, ref exit) && exit > 0f;
    }
}
