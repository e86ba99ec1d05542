using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>Colour conversions and the interface's state tints; the colours themselves are <see cref="UiPalette"/>'s.</summary>
public static class DesktopColors
{
    public static Color ToRl(Color4 c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Color ToRl(Curbside.Platform.Ads.AdColor c, float alpha = 1f) => new(c.R, c.G, c.B, ToByte(alpha));

    public static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(MathX.Clamp01(v) * 255f);

    /// <summary>Mixes towards white by k (0..1), keeping alpha.</summary>
    public static Color4 Lighten(Color4 c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);

    /// <summary>Mixes towards black by k (0..1), keeping alpha.</summary>
    public static Color4 Darken(Color4 c, float k) => new(c.R * (1 - k), c.G * (1 - k), c.B * (1 - k), c.A);

    public static Color4 Multiply(Color4 a, Color4 b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The colour a button's image shows: lighter under the pointer, darker while held, dimmed when it cannot be pressed.</summary>
    public static Color4 ButtonTint(Color4 c, bool interactable, bool hovered, bool pressed)
    {
        if (!interactable) return new Color4(c.R * 0.78f, c.G * 0.78f, c.B * 0.78f, c.A * 0.6f);
        if (pressed) return Darken(c, 0.18f);
        if (hovered) return Lighten(c, 0.12f);
        return c;
    }

    /// <summary>Relative luminance 0..1 (for picking a readable text colour on a coloured surface).</summary>
    public static float Luminance(Color4 c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
