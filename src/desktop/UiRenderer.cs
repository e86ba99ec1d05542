using System.Numerics;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// Draws a scene's interface over the 3D view: canvases by sort order (scene order among equals), each
/// depth first, on the 1280×720 canvas placed by <see cref="CanvasMapping"/>.
/// </summary>
internal sealed class UiRenderer
{
    private readonly FontSet _fonts;
    private readonly GpuCache _cache;
    private readonly List<Canvas> _canvases = new();
    private readonly List<TextLine> _lines = new();
    private readonly Stack<Vector4> _clips = new();
    private readonly Func<char, float> _advance;
    private readonly Func<float, char, float> _advanceAt;
    private bool _bold;
    private Font _font;
    private float _size;
    private CanvasMapping _map;
    private Rectangle? _buttonRect;
    private List<Camera>? _viewports;
    private Action<Camera>? _drawViewport;
    private Button? _ring;
    /// <summary>The interface scale of the element being drawn (its sizes in window pixels are this times the canvas').</summary>
    private float _elementScale = 1f;

    /// <summary>Window pixels per own pixel of the element being drawn.</summary>
    private float Px => _map.Scale * _elementScale;

    public UiRenderer(FontSet fonts, GpuCache cache)
    {
        _fonts = fonts;
        _cache = cache;
        _advance = ch => _fonts.Advance(_font, ch, _size);
        _advanceAt = (size, ch) => _fonts.Advance(_fonts.Get(size, _bold), ch, size);
    }

    public int ElementsDrawn { get; private set; }

    /// <summary>
    /// Draws the canvases. A viewport camera (the minimap) is drawn where its object sits in the canvas walk, so
    /// the canvas holding its frame puts it on top of what lies under and every later canvas (panels, menus)
    /// covers it; viewport cameras outside any shown canvas go beneath all canvases.
    /// </summary>
    public void Draw(Scene scene, CanvasMapping map, List<Camera>? viewports = null, Action<Camera>? drawViewport = null)
    {
        _map = map;
        _viewports = drawViewport == null ? null : viewports;
        _drawViewport = drawViewport;
        _ring = scene.Ui.FocusRing;
        _alpha = 1f;
        ElementsDrawn = 0;
        _canvases.Clear();
        foreach (var cv in scene.Canvases)
        {
            if (!cv.IsActiveAndEnabled) continue;
            // stable insertion by sort order
            int at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortOrder > cv.SortOrder) at--;
            _canvases.Insert(at, cv);
        }
        if (_viewports != null)
            foreach (var cam in _viewports)
                if (!InShownCanvas(cam)) _drawViewport!(cam);
        if (_canvases.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _clips.Clear();
        _buttonRect = null;
        // a modal panel on top is drawn last, over a dim of everything else
        _modal = scene.Ui.Panels.Top is { Modal: true, Shown: true } top ? top.Root : null;
        foreach (var cv in _canvases) Walk(cv.GameObject);
        if (_modal != null)
        {
            var root = _modal;
            _modal = null;
            if (root.GetComponent<RectTransform>() is { } rt && !CoversCanvas(rt.CanvasRect))
            {
                Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), DesktopColors.ToRl(UiPalette.Dim));
            }
            Walk(root);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A label inside a button keeps clear of the button's sides, however wide its own rectangle is.</summary>
    private Rectangle LabelRect(Rectangle text, Rectangle? button)
    {
        var r = LabelLayout.Inside(V(text), button is { } b ? V(b) : null, Px);
        return new Rectangle(r.X, r.Y, r.Z, r.W);
    }

    private static Vector4 V(Rectangle r) => new(r.X, r.Y, r.Width, r.Height);

    private bool InShownCanvas(Camera cam)
    {
        for (var p = cam.GameObject; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } cv && _canvases.Contains(cv)) return true;
        return false;
    }

    private GameObject? _modal;

    /// <summary>Whether a panel fills the whole canvas (it brings its own dim, as the pause menu does).</summary>
    private static bool CoversCanvas(Vector4 r) => r.X <= 0.5f && r.Y <= 0.5f && r.Z >= Platform.Canvas.Width - 1f && r.W >= Platform.Canvas.Height - 1f;

    /// <summary>The opacity the groups being walked through give what they hold (1 outside every group).</summary>
    private float _alpha = 1f;

    private Color4 Faded(Color4 c) => _alpha >= 1f ? c : c with { A = c.A * _alpha };

    private void Walk(GameObject o)
    {
        if (!o.ActiveInHierarchy || o == _modal) return;
        if (o.GetComponent<UiGroup>() is { } group && group.Enabled)
        {
            float outer = _alpha;
            _alpha *= group.Alpha;
            // a group faded right out draws nothing, its viewports and focus ring included
            if (_alpha > 0.001f) WalkElement(o);
            _alpha = outer;
            return;
        }
        WalkElement(o);
    }

    private void WalkElement(GameObject o)
    {
        if (_viewports != null && o.GetComponent<Camera>() is { } cam && _viewports.Contains(cam)) _drawViewport!(cam);
        var rt = o.GetComponent<RectTransform>();
        if (rt == null)
        {
            // not an element itself (a canvas root, a grouping object): its children still draw
            for (int i = 0; i < o.Children.Count; i++) Walk(o.Children[i]);
            return;
        }
        var rect = _map.ToWindow(rt.Placed(out float es));
        _elementScale = es;
        var button = o.GetComponent<Button>();
        bool pressed = button != null && button.IsActiveAndEnabled && button.interactable && button.IsPressed;
        bool transform = rt.Rotation != 0f || pressed;
        if (transform)
        {
            float cx = rect.X + rect.Z / 2f, cy = rect.Y + rect.W / 2f;
            Rlgl.PushMatrix();
            Rlgl.Translatef(cx, cy, 0);
            if (rt.Rotation != 0f) Rlgl.Rotatef(rt.Rotation, 0, 0, 1);
            if (pressed) Rlgl.Scalef(0.96f, 0.96f, 1f);
            Rlgl.Translatef(-cx, -cy, 0);
        }

        var r = new Rectangle(rect.X, rect.Y, rect.Z, rect.W);
        if (o.GetComponent<Image>() is { } img && img.Enabled) DrawImage(img, r, button);
        if (o.GetComponent<Slider>() is { } slider && slider.Enabled && o.Children.Count == 0) DrawSlider(slider, r);
        if (o.GetComponent<Text>() is { } text && text.Enabled && !string.IsNullOrEmpty(text.text))
            DrawText(text.text, LabelRect(r, button != null ? r : _buttonRect), text.FontSize * es, text.Bold, text.Align, text.MiddleAligned, Faded(text.color), wrap: true);
        ElementsDrawn++;

        bool clip = o.GetComponent<ScrollView>() is { } sv && sv.Enabled;
        if (clip) PushClip(rect);
        var outerButton = _buttonRect;
        if (button != null && button.IsActiveAndEnabled) _buttonRect = r;
        for (int i = 0; i < o.Children.Count; i++) Walk(o.Children[i]);
        _buttonRect = outerButton;
        _elementScale = es;
        if (button != null && button == _ring) DrawFocusRing(r, o.GetComponent<Image>()?.CornerRadius ?? UiSize.Radius);
        if (clip) PopClip();
        if (transform)
        {
            Rlgl.PopMatrix();
        }
    }

    /// <summary>The focus ring: 3 px of the accent just outside the control, over a soft glow of the same colour.</summary>
    private void DrawFocusRing(Rectangle r, float cornerRadius)
    {
        float s = Px;
        var accent = UiPalette.Accent;
        for (int i = 3; i >= 1; i--)
        {
            // the glow: wider, fainter bands outward
            float grow = (3f + 3f * i) * s;
            var g = new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
            var c = new Color4(accent.R, accent.G, accent.B, 0.16f / i);
            Raylib.DrawRectangleRoundedLinesEx(g, Roundness(g, (cornerRadius + 3f + 3f * i) * s), 12, 3f * s, DesktopColors.ToRl(c));
        }
        // a dark hairline between the control and the ring keeps it apart from an orange button
        float g0 = 1f * s;
        var gap = new Rectangle(r.X - g0, r.Y - g0, r.Width + 2 * g0, r.Height + 2 * g0);
        Raylib.DrawRectangleRoundedLinesEx(gap, Roundness(gap, (cornerRadius + 1f) * s), 12, 2f * s, DesktopColors.ToRl(UiPalette.SlateSolid));
        float o = 3f * s;
        var ring = new Rectangle(r.X - o, r.Y - o, r.Width + 2 * o, r.Height + 2 * o);
        Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(ring, (cornerRadius + 3f) * s), 12, 3f * s, DesktopColors.ToRl(accent));
    }

    private void PushClip(Vector4 rect)
    {
        var clip = _clips.Count > 0 ? CanvasMapping.Intersect(_clips.Peek(), rect) : rect;
        _clips.Push(clip);
        ApplyClip(clip);
    }

    private void PopClip()
    {
        _clips.Pop();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    private void ApplyClip(Vector4 rect)
    {
        var (x, y, w, h) = _map.ClipRect(rect);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private unsafe void DrawImage(Image img, Rectangle r, Button? button)
    {
        var color = img.color;
        if (button != null && button.IsActiveAndEnabled)
            color = DesktopColors.ButtonTint(color, button.interactable, button.IsHovered, button.IsPressed);
        color = Faded(color);
        float radius = img.CornerRadius * Px;
        float fill = img.fillAmount;
        bool filled = img.fillMethod != FillMethod.None;

        if (img.sprite is { } sprite)
        {
            var tex = _cache.Texture(sprite.Texture);
            if (tex.Id != 0 && color.A > 0.001f)
            {
                var src = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Z, sprite.Rect.W);
                var dst = r;
                if (filled && img.fillMethod == FillMethod.Horizontal)
                {
                    src.Width *= fill;
                    dst.Width *= fill;
                }
                else if (filled && img.fillMethod == FillMethod.Vertical)
                {
                    float cut = 1f - fill;
                    src.Y += src.Height * cut; src.Height *= fill;
                    dst.Y += dst.Height * cut; dst.Height *= fill;
                }
                if (filled && img.fillMethod == FillMethod.Radial360)
                    DrawRadialSprite(tex, src, dst, fill, DesktopColors.ToRl(color));
                else if (!filled || fill > 0f)
                    Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, DesktopColors.ToRl(color));
            }
        }
        else if (color.A > 0.001f)
        {
            switch (img.fillMethod)
            {
                case FillMethod.Radial360:
                    DrawGauge(r, fill, color);
                    break;
                case FillMethod.Horizontal:
                    Rounded(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), radius, color, r);
                    break;
                case FillMethod.Vertical:
                    Rounded(new Rectangle(r.X, r.Y + r.Height * (1f - fill), r.Width, r.Height * fill), radius, color, r);
                    break;
                default:
                    Rounded(r, radius, color, r);
                    break;
            }
        }
        var outline = Faded(img.OutlineColor);
        if (img.Outline > 0f && outline.A > 0.001f)
        {
            float t = img.Outline * Px;
            if (img.fillMethod == FillMethod.Radial360)
            {
                float outer = MathF.Min(r.Width, r.Height) / 2f;
                Raylib.DrawRing(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), outer - t, outer, 0, 360, 48, DesktopColors.ToRl(outline));
            }
            else if (radius > 0.5f)
                Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, radius), 8, t, DesktopColors.ToRl(outline));
            else
                Raylib.DrawRectangleLinesEx(r, t, DesktopColors.ToRl(outline));
        }
        if (img.Icon != UiIcon.None)
        {
            var ic = Faded(img.IconColor);
            if (button != null && button.IsActiveAndEnabled && !button.interactable) ic = ic with { A = ic.A * 0.6f };
            IconPainter.Draw(img.Icon, IconPainter.Square(r, img.fillMethod == FillMethod.Radial360 ? 0.5f : 0.74f), ic);
        }
    }

    /// <summary>A sprite revealed clockwise from the top by the fill amount, like a radial gauge image.</summary>
    private static void DrawRadialSprite(Raylib_cs.Texture2D tex, Rectangle src, Rectangle dst, float fill, Color tint)
    {
        if (fill <= 0f) return;
        if (fill >= 1f) { Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint); return; }
        const int steps = 96;
        int n = Math.Max(1, (int)MathF.Ceiling(steps * fill));
        float cx = dst.X + dst.Width / 2f, cy = dst.Y + dst.Height / 2f;
        // the texture after Begin: starting a batch entry in another mode resets it to the default texture
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = RadialPoint(0f, dst);
        for (int i = 1; i <= n; i++)
        {
            var next = RadialPoint(MathF.Min(fill, i / (float)steps), dst);
            Vertex(tex, src, dst, cx, cy);
            Vertex(tex, src, dst, next.X, next.Y);
            Vertex(tex, src, dst, prev.X, prev.Y);
            prev = next;
        }
        Rlgl.SetTexture(0);
        Rlgl.End();

        static void Vertex(Raylib_cs.Texture2D tex, Rectangle src, Rectangle dst, float x, float y)
        {
            float u = (src.X + (x - dst.X) / dst.Width * src.Width) / tex.Width;
            float v = (src.Y + (y - dst.Y) / dst.Height * src.Height) / tex.Height;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(x, y);
        }
    }

    /// <summary>Where a ray from a rectangle's centre meets its edge, the fraction t of a clockwise turn from straight up.</summary>
    public static Vector2 RadialPoint(float t, Rectangle r)
    {
        float a = t * MathF.Tau;
        float dx = MathF.Sin(a), dy = -MathF.Cos(a);
        float hw = r.Width / 2f, hh = r.Height / 2f;
        float sx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float sy = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float k = MathF.Min(sx, sy);
        return new Vector2(r.X + hw + dx * k, r.Y + hh + dy * k);
    }

    /// <summary>A circular gauge: a faint track and the filled arc clockwise from the top.</summary>
    private static void DrawGauge(Rectangle r, float fill, Color4 color)
    {
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float outer = MathF.Min(r.Width, r.Height) / 2f;
        float inner = outer * 0.74f;
        Raylib.DrawCircleV(c, inner, new Color(0, 0, 0, 70));
        Raylib.DrawRing(c, inner, outer, 0f, 360f, 64, new Color(0, 0, 0, 90));
        if (fill > 0f)
        {
            float end = -90f + 360f * fill;
            Raylib.DrawRing(c, inner, outer, -90f, end, Math.Max(4, (int)(64 * fill)), DesktopColors.ToRl(color));
        }
    }

    private static float Roundness(Rectangle full, float radius)
    {
        float m = MathF.Min(full.Width, full.Height);
        return m <= 0 ? 0 : MathX.Clamp01(2f * radius / m);
    }

    private static void Rounded(Rectangle r, float radius, Color4 color, Rectangle full)
    {
        if (r.Width <= 0.01f || r.Height <= 0.01f) return;
        var c = DesktopColors.ToRl(color);
        if (radius <= 0.5f) { Raylib.DrawRectangleRec(r, c); return; }
        // keep the corner size of the whole shape while a bar fills
        float m = MathF.Min(r.Width, r.Height);
        radius = MathF.Min(radius, m / 2f);
        Raylib.DrawRectangleRounded(r, m <= 0 ? 0 : MathX.Clamp01(2f * radius / m), 8, c);
        _ = full;
    }

    private void DrawSlider(Slider s, Rectangle r)
    {
        float range = s.maxValue - s.minValue;
        float t = range > 0 ? MathX.Clamp01((s.value - s.minValue) / range) : 0f;
        float h = MathF.Max(4f, r.Height * 0.25f);
        // the track runs a knob radius in from each end, so the knob stays inside the slider at 0 and 100 %
        float knob = MathF.Max(h, Slider.KnobRadius(r.Height));
        float inset = MathF.Min(knob, r.Width / 2f);
        var track = new Rectangle(r.X + inset, r.Y + (r.Height - h) / 2f, r.Width - 2f * inset, h);
        Raylib.DrawRectangleRounded(track, 1f, 8, new Color(255, 255, 255, 60));
        Raylib.DrawRectangleRounded(new Rectangle(track.X, track.Y, track.Width * t, track.Height), 1f, 8, DesktopColors.ToRl(UiPalette.Accent));
        Raylib.DrawCircleV(new Vector2(track.X + track.Width * t, r.Y + r.Height / 2f), knob, Color.RayWhite);
    }

    /// <summary>
    /// Draws a label inside a window rectangle; <paramref name="canvasSize"/> is the font size on the reference canvas.
    /// The label stays inside: it wraps (when allowed), then steps its size down, then ends in an ellipsis.
    /// </summary>
    public void DrawText(string text, Rectangle r, float canvasSize, bool bold, TextAlign align, bool middle, Color4 color, bool wrap)
    {
        if (color.A <= 0.001f) return;
        _bold = bold;
        float size = LabelLayout.Fit(text, V(r), canvasSize, _map.Scale, wrap, _advanceAt, _lines);
        _font = _fonts.Get(size, bold);
        _size = size;
        float lineH = size * TextLayout.LineSpacing;
        float total = TextLayout.BlockHeight(_lines.Count, size);
        float y = middle ? r.Y + (r.Height - total) / 2f : r.Y;
        var c = DesktopColors.ToRl(color);
        foreach (var line in _lines)
        {
            float x = align switch
            {
                TextAlign.Center => r.X + (r.Width - line.Width) / 2f,
                TextAlign.Right => r.X + r.Width - line.Width,
                _ => r.X,
            };
            x = MathF.Round(x);
            float yy = MathF.Round(y);
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                char ch = text[i];
                if (ch == '\r' || ch == '\n') continue;
                if (ch != ' ') Raylib.DrawTextCodepoint(_font, ch, new Vector2(x, yy), size, c);
                x += _fonts.Advance(_font, ch, size);
            }
            if (line.Ellipsis) Raylib.DrawTextCodepoint(_font, TextLayout.EllipsisChar, new Vector2(x, yy), size, c);
            y += lineH;
        }
    }

    /// <summary>Width of a single-line label in window pixels.</summary>
    public float Measure(string text, float canvasSize, bool bold)
    {
        float size = MathF.Max(4f, canvasSize * _map.Scale);
        var font = _fonts.Get(size, bold);
        float w = 0;
        foreach (char ch in text) w += _fonts.Advance(font, ch, size);
        return w;
    }

    public void SetMapping(CanvasMapping map) => _map = map;

    public CanvasMapping Mapping => _map;
}
