/*
 * Paints ads over the finished frame: small banners, or one overlay that covers the window. Layout
 * is written in canvas pixels and R turns it into window pixels, so lengths added to a mapped
 * rectangle must be multiplied by the scale. The animation is worked out from the time passed in
 * and the countdown from the overlay, so nothing is stored between frames. Clicks are not handled
 * here.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Platform.Ads;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// Draws the house-ad network's banners and full-screen ads: the creative's colours, title, tagline and call to
/// action, a short animated "video", the countdown and the close control top right.
/// </summary>
internal sealed class AdRenderer
{
    private readonly UiRenderer _ui;
    /// <summary>
    /// Texts for 0 to 99, made once so that a countdown does not build a new string every frame.
    /// </summary>
    private readonly string[] _numbers = new string[100];

    public AdRenderer(UiRenderer ui)
    {
        _ui = ui;
        for (int i = 0; i < _numbers.Length; i++) _numbers[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    private string Number(double seconds)
    {
        // Rounds up, so 4.2 shows 5 and 0 appears only when the time is up; negative time counts
        // as 0.
        int n = (int)Math.Ceiling(Math.Max(0, seconds));
        return n < _numbers.Length ? _numbers[n] : n.ToString(CultureInfo.InvariantCulture);
    }

    public void DrawBanners(IReadOnlyList<BannerView> banners, CanvasMapping map)
    {
        foreach (var b in banners)
        {
            var creative = b.Creative;
            if (creative == null) continue;
            var r = R(map, b.Rect.X, b.Rect.Y, b.Rect.Width, b.Rect.Height);
            float s = map.Scale;
            Raylib.DrawRectangleRounded(r, 0.2f, 6, DesktopColors.ToRl(creative.Background));
            var icon = new Rectangle(r.X + 6 * s, r.Y + 6 * s, r.Height - 12 * s, r.Height - 12 * s);
            Raylib.DrawRectangleRounded(icon, 0.25f, 6, DesktopColors.ToRl(creative.Accent));
            IconPainter.Draw(UiIcon.Games, IconPainter.Square(icon, 0.7f), ToColor4(creative.Background));
            // the call to action takes what it needs (within reason) and the title the rest, on two lines if need be
            float ctaW = Math.Clamp(_ui.Measure(creative.CallToAction, 16, true) / s + 24f, 96f, 132f) * s;
            // The width was clamped in canvas pixels and then scaled: a 90 px text gives 114, a
            // 120 px one stops at 132.
            var cta = new Rectangle(r.X + r.Width - ctaW - 8 * s, r.Y + 10 * s, ctaW, r.Height - 20 * s);
            Raylib.DrawRectangleRounded(cta, 1f, 8, DesktopColors.ToRl(creative.Accent));
            _ui.DrawText(creative.CallToAction, Inset(cta, 10 * s), 16, true, TextAlign.Center, true, ReadableOn(creative.Accent), wrap: false);
            // Starts 8 after the icon and ends 6 before the call to action, which makes up the 14.
            var title = new Rectangle(icon.X + icon.Width + 8 * s, r.Y, cta.X - icon.X - icon.Width - 14 * s, r.Height);
            _ui.DrawText(creative.Title, title, 18, true, TextAlign.Left, true, Color4.White, wrap: true);
            Tag(r.X, r.Y, s, map);
        }
    }

    public void DrawOverlay(AdOverlay overlay, CanvasMapping map, double time)
    {
        var c = overlay.Creative;
        float s = map.Scale;
        // Uses the window's size, not the canvas's, so the margins beside a centred canvas are
        // covered too.
        Raylib.DrawRectangle(0, 0, map.WindowWidth, map.WindowHeight, DesktopColors.ToRl(c.Background));

        // the "video": a road scrolling under a bouncing truck, with the accent colour's shapes drifting by
        var video = R(map, 200, 96, 880, 410);
        var dark = DesktopColors.ToRl(DesktopColors.Darken(ToColor4(c.Background), 0.45f));
        Raylib.DrawRectangleRounded(video, 0.05f, 8, dark);
        // Shapes, road dashes and truck may run past the video's edges; the clip cuts them and
        // must end before the rest is drawn.
        Raylib.BeginScissorMode((int)video.X, (int)video.Y, (int)video.Width, (int)video.Height);
        var accent = ToColor4(c.Accent);
        float t = (float)time;
        for (int i = 0; i < 6; i++)
        {
            float phase = i * 1.7f;
            // The path is 120 longer than the video and starts 60 to its left, so a shape wraps
            // out of sight; the largest circle's radius is 42.
            float x = video.X + ((t * (60 + i * 25) * s + i * 160 * s) % (video.Width + 120 * s)) - 60 * s;
            // Reads as 0.2 + ((0.1 * i) % 0.5): i = 3 gives 0.5 of the height, and i = 5 wraps
            // back to 0.2.
            float y = video.Y + video.Height * (0.2f + 0.1f * i % 0.5f) + MathF.Sin(t * 1.3f + phase) * 20 * s;
            var shade = DesktopColors.ToRl(Color4.Lerp(accent, ToColor4(c.Background), 0.35f + 0.1f * (i % 3)).WithAlpha(0.55f));
            if (i % 2 == 0) Raylib.DrawCircleV(new Vector2(x, y), (18 + 6 * i) * s, shade);
            else Raylib.DrawRectanglePro(new Rectangle(x, y, 36 * s, 36 * s), new Vector2(18 * s, 18 * s), t * 40f + i * 30f, shade);
        }
        float roadY = video.Y + video.Height * 0.78f;
        Raylib.DrawRectangleRec(new Rectangle(video.X, roadY, video.Width, video.Height * 0.22f), new Color(52, 56, 62, 255));
        float dash = 70 * s;
        // One dash and one gap make 140 canvas pixels; wrapping at that length makes the jump back
        // invisible.
        float off = (t * 240 * s) % (dash * 2);
        for (float x = video.X - off; x < video.X + video.Width; x += dash * 2)
            Raylib.DrawRectangleRec(new Rectangle(x, roadY + video.Height * 0.1f, dash, 6 * s), new Color(240, 240, 240, 255));
        // The absolute value turns the sine into hops of 0 to 6 that never sink below the resting
        // height.
        float bounce = MathF.Abs(MathF.Sin(t * 6f)) * 6 * s;
        float truckSize = 150 * s;
        // With 0.82 of its size above the road's top edge, the picture overlaps the road by 27 of
        // its 150 pixels at rest.
        var truck = new Rectangle(video.X + video.Width / 2 - truckSize / 2 + MathF.Sin(t * 0.8f) * 180 * s, roadY - truckSize * 0.82f - bounce, truckSize, truckSize);
        IconPainter.Draw(UiIcon.Truck, truck, accent);
        Raylib.EndScissorMode();

        // progress through the countdown
        double dur = Math.Max(1e-6, overlay.DurationSeconds);
        // With 12 of 30 seconds left this is 0.6. The tiny minimum duration avoids dividing by
        // zero.
        float progress = (float)Math.Clamp(1.0 - overlay.SecondsRemaining / dur, 0, 1);
        var bar = R(map, 200, 514, 880, 8);
        Raylib.DrawRectangleRounded(bar, 1f, 6, new Color(255, 255, 255, 50));
        Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * progress, bar.Height), 1f, 6, DesktopColors.ToRl(accent));

        _ui.DrawText(c.Title, R(map, 200, 540, 640, 60), 48, true, TextAlign.Left, true, Color4.White, wrap: false);
        _ui.DrawText(c.Tagline, R(map, 200, 602, 640, 40), 24, false, TextAlign.Left, true, new Color4(1, 1, 1, 0.85f), wrap: true);
        var cta = R(map, 860, 552, 220, 72);
        Raylib.DrawRectangleRounded(cta, 0.35f, 8, DesktopColors.ToRl(accent));
        _ui.DrawText(c.CallToAction, Inset(cta, 16 * s), 32, true, TextAlign.Center, true, ReadableOn(c.Accent), wrap: false);

        // top left: the ad badge, the advertiser, and the countdown (a tick once the reward is earned)
        Tag(AdCanvas.SafeMargin * s + map.OffsetX, AdCanvas.SafeMargin * s + map.OffsetY, s * 1.6f, map);
        // The badge is 30 * 1.6 = 48 wide, so starting at 60 leaves a gap of 12.
        _ui.DrawText(c.Advertiser, R(map, AdCanvas.SafeMargin + 60, AdCanvas.SafeMargin, 400, 32), 18, false, TextAlign.Left, true, new Color4(1, 1, 1, 0.8f), wrap: false);
        var count = R(map, AdCanvas.SafeMargin, AdCanvas.SafeMargin + 44, 56, 56);
        var cc = new Vector2(count.X + count.Width / 2, count.Y + count.Height / 2);
        Raylib.DrawCircleV(cc, count.Width / 2, new Color(0, 0, 0, 120));
        if (overlay.Kind == AdOverlayKind.Rewarded)
        {
            // Angle 0 points right, so -90 starts the ring at the top; at 0.25 progress it has
            // reached the right-hand side.
            Raylib.DrawRing(cc, count.Width / 2 - 5 * s, count.Width / 2, -90f, -90f + 360f * progress, 48, DesktopColors.ToRl(accent));
            if (overlay.RewardEarned) IconPainter.Draw(UiIcon.Check, IconPainter.Square(count, 0.56f), Color4.White);
            else _ui.DrawText(Number(overlay.SecondsRemaining), count, 24, true, TextAlign.Center, true, Color4.White, wrap: false);
        }
        else IconPainter.Draw(UiIcon.Video, IconPainter.Square(count, 0.56f), Color4.White);

        // the close control (an interstitial shows its countdown there until it may be closed)
        var close = R(map, overlay.CloseRect.X, overlay.CloseRect.Y, overlay.CloseRect.Width, overlay.CloseRect.Height);
        var centre = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        Raylib.DrawCircleV(centre, close.Width / 2, new Color(0, 0, 0, 150));
        // DesktopWindow.PollInput tests clicks against the same CloseRect and only while CanClose
        // is set, so the cross appears just when it works.
        if (overlay.CanClose)
        {
            Raylib.DrawRing(centre, close.Width / 2 - 3 * s, close.Width / 2, 0, 360, 48, new Color(255, 255, 255, 200));
            IconPainter.Draw(UiIcon.Close, IconPainter.Square(close, 0.5f), Color4.White);
        }
        else _ui.DrawText(Number(overlay.SecondsRemaining), close, 24, true, TextAlign.Center, true, Color4.White, wrap: false);
    }

    /// <summary>The small "Ad" badge; <paramref name="px"/> is its scale in window pixels per canvas pixel.</summary>
    private void Tag(float x, float y, float px, CanvasMapping map)
    {
        var r = new Rectangle(x, y, 30 * px, 18 * px);
        Raylib.DrawRectangleRounded(r, 0.4f, 4, new Color(255, 204, 0, 235));
        // DrawText takes canvas sizes, so the window scale is divided out: 12 on a banner, 19.2 on
        // an overlay.
        _ui.DrawText("Ad", r, 12 * px / map.Scale, true, TextAlign.Center, true, new Color4(0.1f, 0.1f, 0.12f, 1f), wrap: false);
    }

    /// <summary>
    /// Trims the sides only; a rectangle narrower than both insets gets width 0, not a negative
    /// one.
    /// </summary>
    private static Rectangle Inset(Rectangle r, float dx) => new(r.X + dx, r.Y, MathF.Max(0f, r.Width - 2 * dx), r.Height);

    private static Rectangle R(CanvasMapping map, float x, float y, float w, float h)
    {
        var v = map.ToWindow(new Vector4(x, y, w, h));
        return new Rectangle(v.X, v.Y, v.Z, v.W);
    }

    private static Color4 ToColor4(AdColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, 1f);

    /// <summary>
    /// Pure green (0.7152) gets dark text, pure red (0.2126) white.
    /// </summary>
    private static Color4 ReadableOn(AdColor c) =>
        DesktopColors.Luminance(ToColor4(c)) > 0.55f ? new Color4(0.1f, 0.1f, 0.12f, 1f) : Color4.White;
}
