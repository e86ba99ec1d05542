using System.Numerics;

namespace Curbside.Platform;

/// <summary>
/// How the interface grows or shrinks with the interface scale. The layout stays the one made on the reference
/// canvas; each top-level element (a panel, a HUD group, a hint) scales about the point of the canvas it keeps to:
/// the edge or corner it sits at, or the centre. So the money stays in its corner and a centred panel stays centred,
/// and elements that share a corner keep their spacing. A top-level element never grows past the canvas' edge: it
/// takes the largest scale up to the asked one that still fits. An element that covers the whole canvas (a backdrop,
/// a full-screen layer) is not scaled itself; its children are the top-level elements.
/// </summary>
public static class UiScaling
{
    /// <summary>The scale the player can set, as a share: 75 % to 150 %.</summary>
    public const float Min = 0.75f, Max = 1.5f;

    /// <summary>
    /// What the window asks for on top of the player's setting. The interface already follows the window's size (the
    /// reference canvas fits it); a window whose canvas ends up smaller than 75 % of its reference size in the
    /// display's points (a small window, or a dense display showing it in few points) gets the difference back, up
    /// to half as much again.
    /// </summary>
    /// <param name="canvasScale">Window pixels per canvas pixel.</param>
    /// <param name="density">Window pixels per display point (1 on an ordinary display, 2 on a dense one).</param>
    public static float ForWindow(float canvasScale, float density)
    {
        if (!float.IsFinite(canvasScale) || canvasScale <= 0f) return 1f;
        float points = canvasScale / MathF.Max(0.5f, float.IsFinite(density) ? density : 1f);
        return Math.Clamp(0.75f / points, 1f, 1.5f);
    }

    /// <summary>The interface's scale: the player's setting (brought into 75 % to 150 %) times the window's factor.</summary>
    public static float Effective(float setting, float window)
    {
        setting = Math.Clamp(float.IsFinite(setting) ? setting : 1f, Min, Max);
        return setting * Math.Clamp(float.IsFinite(window) ? window : 1f, 1f, 1.5f);
    }

    /// <summary>Whether a canvas rectangle covers the whole canvas.</summary>
    public static bool CoversCanvas(Vector4 r) =>
        r.X <= 0.5f && r.Y <= 0.5f && r.X + r.Z >= Canvas.Width - 0.5f && r.Y + r.W >= Canvas.Height - 0.5f;

    /// <summary>A top-level rectangle at a scale: scaled about the canvas point it keeps to, as large as fits up to <paramref name="scale"/>.</summary>
    /// <param name="origin">The point to scale about, as a share of the canvas (0,0 top left, 1,1 bottom right); null: the one it keeps to.</param>
    public static (Vector4 Rect, float Scale) Place(Vector4 r, float scale, Vector2? origin = null)
    {
        if (MathF.Abs(scale - 1f) < 1e-4f) return (r, 1f);
        var (ox, oy) = OriginOf(r, origin);
        float s = scale;
        if (s > 1f)
        {
            s = MathF.Min(s, Limit(r.X, r.Z, ox, Canvas.Width));
            s = MathF.Min(s, Limit(r.Y, r.W, oy, Canvas.Height));
            s = MathF.Max(1f, s);
        }
        return (new Vector4(ox + (r.X - ox) * s, oy + (r.Y - oy) * s, r.Z * s, r.W * s), s);
    }

    /// <summary>The canvas point a rectangle scales about: the one given (a share of the canvas), else the one it keeps to.</summary>
    public static (float X, float Y) OriginOf(Vector4 r, Vector2? origin = null) =>
        origin is { } o ? (o.X * Canvas.Width, o.Y * Canvas.Height) : (Origin(r.X, r.Z, Canvas.Width), Origin(r.Y, r.W, Canvas.Height));

    /// <summary>A rectangle scaled about a point by a scale already settled (an element that goes with another).</summary>
    public static Vector4 About(Vector4 r, (float X, float Y) o, float s) => new(o.X + (r.X - o.X) * s, o.Y + (r.Y - o.Y) * s, r.Z * s, r.W * s);

    /// <summary>The edge an element keeps to along one axis: the near edge when it sits in the outer two fifths, else the middle.</summary>
    private static float Origin(float start, float size, float full)
    {
        float centre = start + size / 2f;
        if (centre < full * 0.4f) return 0f;
        if (centre > full * 0.6f) return full;
        return full / 2f;
    }

    /// <summary>The largest scale about <paramref name="o"/> that keeps [start, start + size] inside [0, full] (never below 1).</summary>
    private static float Limit(float start, float size, float o, float full)
    {
        float s = float.MaxValue;
        float end = start + size;
        if (start < o - 1e-3f) s = MathF.Min(s, o / (o - start));
        if (end > o + 1e-3f) s = MathF.Min(s, (full - o) / (end - o));
        // an element already past an edge keeps its own size
        return MathF.Max(1f, s);
    }
}
