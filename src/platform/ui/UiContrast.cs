namespace Curbside.Platform;

/// <summary>
/// How well one colour reads on another: the contrast ratio of the web's accessibility guidelines, from 1 (the same)
/// to 21 (black on white). Text wants 4.5 or more.
/// </summary>
public static class UiContrast
{
    /// <summary>The least ratio for text to read.</summary>
    public const float Text = 4.5f;

    /// <summary>The relative luminance of a colour's sRGB components (its alpha is not looked at).</summary>
    public static float Luminance(Color4 c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    /// <summary>The contrast ratio of two opaque colours, the lighter over the darker.</summary>
    public static float Ratio(Color4 a, Color4 b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>What <paramref name="top"/> looks like drawn with its alpha over the opaque <paramref name="below"/>.</summary>
    public static Color4 Over(Color4 top, Color4 below)
    {
        float a = MathX.Clamp01(top.A);
        return new Color4(top.R * a + below.R * (1f - a), top.G * a + below.G * (1f - a), top.B * a + below.B * (1f - a));
    }

    private static float Linear(float c)
    {
        c = MathX.Clamp01(c);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}
