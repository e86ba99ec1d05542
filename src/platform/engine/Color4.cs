/*
 * Immutable colour arithmetic: each helper returns a new value, and channels are not forced into
 * range.
 */
using System.Numerics;

namespace Curbside.Platform;

/// <summary>An RGBA colour with float channels from 0 to 1.</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1, 1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0, 1);
    public static readonly Color4 Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Bits above the lowest 24 are ignored; 0xFF8000 gives R 1, G 128 / 255 and B 0.
    /// </summary>
    public static Color4 Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public Color4 WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha is kept, and a factor above 1 can push channels past 1.
    /// </summary>
    public Color4 Scale(float k) => new(R * k, G * k, B * k, A);

    public static Color4 Lerp(Color4 a, Color4 b, float t)
    {
        t = MathX.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
