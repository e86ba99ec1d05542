using System.Numerics;

namespace Curbside.Platform.Desktop;

/// <summary>
/// Where a label's text goes and at what size: the rules the interface draws every label by, apart from the drawing,
/// so a check without a window lays each label out exactly as the window would.
/// </summary>
public static class LabelLayout
{
    /// <summary>Inner margin of a button's label from the button's sides (the button's own pixels).</summary>
    public const float ButtonLabelMargin = 8f;

    /// <summary>The smallest a label shrinks to fit (canvas pixels), and as a share of its own size.</summary>
    public const float MinFontSize = 12f, MinFontShare = 0.6f;

    /// <summary>
    /// A label inside a button keeps clear of the button's sides, however wide its own rectangle is (rectangles as
    /// x, y, width, height in window pixels; <paramref name="px"/> window pixels per the button's own pixel).
    /// </summary>
    public static Vector4 Inside(Vector4 text, Vector4? button, float px)
    {
        if (button is not { } b) return text;
        float pad = ButtonLabelMargin * px;
        float left = MathF.Max(text.X, b.X + pad), right = MathF.Min(text.X + text.Z, b.X + b.Z - pad);
        return right - left < text.Z * 0.5f ? text : new Vector4(left, text.Y, right - left, text.W);
    }

    /// <summary>
    /// Lays a label out in a window rectangle: <paramref name="canvasSize"/> is its font size on the canvas (at its
    /// interface scale), <paramref name="mapScale"/> window pixels per canvas pixel. It wraps (when allowed), then
    /// steps its size down, then ends in an ellipsis (<see cref="TextLayout.Fit"/>). Returns the size in window pixels.
    /// </summary>
    public static float Fit(string text, Vector4 r, float canvasSize, float mapScale, bool wrap, Func<float, char, float> advanceAt, List<TextLine> lines)
    {
        float nominal = MathF.Max(4f, canvasSize * mapScale);
        float min = MathF.Max(4f, MathF.Min(canvasSize, MathF.Max(MinFontSize, canvasSize * MinFontShare)) * mapScale);
        return TextLayout.Fit(text, r.Z, r.W, nominal, min, 2f * mapScale, wrap, advanceAt, lines);
    }
}
