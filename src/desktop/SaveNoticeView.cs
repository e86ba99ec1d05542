using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// The strip that tells the player, in every scene and for as long as it lasts, that progress is not
/// being saved. It sits in the bottom safe margin, centred, clear of the controls.
/// </summary>
internal static class SaveNoticeView
{
    public const float TextSize = 18f, Height = 22f, Padding = 12f, Bottom = 1f;

    /// <param name="top">Near the top of the screen, larger (a short notice of a moment), instead of the bottom margin.</param>
    public static void Draw(UiRenderer ui, CanvasMapping map, string notice, bool top = false)
    {
        float size = top ? 24f : TextSize, height = top ? 48f : Height;
        float width = MathF.Min(ui.Measure(notice, size, bold: true) / map.Scale + 2f * (top ? 24f : Padding), CanvasMapping.ReferenceWidth - 48f);
        var canvas = new System.Numerics.Vector4((CanvasMapping.ReferenceWidth - width) / 2f, top ? 104f : CanvasMapping.ReferenceHeight - Height - Bottom, width, height);
        var w = map.ToWindow(canvas);
        var strip = new Rectangle(w.X, w.Y, w.Z, w.W);
        Raylib.DrawRectangleRounded(strip, 0.5f, 8, DesktopColors.ToRl(UiPalette.MutedRed with { A = 0.95f }));
        Raylib.DrawRectangleRoundedLinesEx(strip, 0.5f, 8, MathF.Max(1f, map.Scale), new Color(255, 255, 255, 150));
        var inner = new Rectangle(strip.X + Padding * map.Scale, strip.Y, strip.Width - 2f * Padding * map.Scale, strip.Height);
        ui.DrawText(notice, inner, size, bold: true, TextAlign.Center, middle: true, Color4.White, wrap: false);
    }
}
