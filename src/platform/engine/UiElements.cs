using System.Numerics;

namespace Curbside.Platform;

/// <summary>A root of user interface drawn over the 3D view, on the 1280×720 reference canvas.</summary>
public sealed class Canvas : Component
{
    public const float Width = 1280f;
    public const float Height = 720f;
    public int SortOrder;
}

public enum TextAlign { Left, Center, Right }

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// The rectangle of a UI element, relative to its parent element's rectangle (x, y of the top-left corner, y down).
/// Anchors: a fraction of the parent's size added to the position, so elements can stick to edges or centres.
/// </summary>
public sealed class RectTransform : Component
{
    public float X, Y, Width = 100f, Height = 40f;
    public Vector2 Anchor;   // 0,0 top-left of the parent; 1,1 bottom-right
    public Vector2 Pivot;    // 0,0: X,Y name the top-left; 0.5,0.5: they name the centre
    /// <summary>Extra offset given to children (scrolling content).</summary>
    public Vector2 ContentOffset;
    /// <summary>
    /// Top-level elements this one steps down below when, at a larger interface scale, they would overlap it (a
    /// title in the middle of a row whose corners grow towards it). Shown ones only; at the usual scale nothing moves.
    /// </summary>
    public RectTransform[] KeepBelow = [];
    /// <summary>For a top-level element: the canvas point it scales about (a share of the canvas), where the one it keeps to would not do.</summary>
    public Vector2? ScaleOrigin;
    /// <summary>For a top-level element: another it goes with, scaling about the same point by the same scale, so the two keep their spacing.</summary>
    public RectTransform? ScaleWith;
    /// <summary>Rotation of the drawn element about its centre, in degrees clockwise (a steering wheel).</summary>
    public float Rotation;

    /// <summary>The element's rectangle on the canvas, at the interface scale (see <see cref="UiScaling"/>).</summary>
    public Vector4 CanvasRect => Layout(out _, out _);

    /// <summary>How many canvas pixels one of the element's own stand for: the interface scale as this element takes it.</summary>
    public float CanvasScale
    {
        get
        {
            Layout(out float s, out _);
            return s;
        }
    }

    /// <summary>The rectangle on the canvas and the element's scale, in one walk.</summary>
    public Vector4 Placed(out float scale) => Layout(out scale, out _);

    private Vector4 Layout(out float scale, out bool layer)
    {
        var parent = GameObject.Parent?.GetComponent<RectTransform>();
        if (parent == null)
        {
            // a canvas root, or an element on nothing: its own rectangle on the canvas
            var own = Unscaled(new Vector4(0f, 0f, Canvas.Width, Canvas.Height), Vector2.Zero);
            scale = 1f;
            layer = UiScaling.CoversCanvas(own);
            return own;
        }
        var r = parent.Layout(out float ps, out bool parentLayer);
        float px = r.X + parent.ContentOffset.X * ps, py = r.Y + parent.ContentOffset.Y * ps;
        if (!parentLayer)
        {
            scale = ps;
            layer = false;
            return new Vector4(px + Anchor.X * r.Z + (X - Pivot.X * Width) * ps, py + Anchor.Y * r.W + (Y - Pivot.Y * Height) * ps, Width * ps, Height * ps);
        }
        // on a layer (the canvas, a backdrop, which are never scaled): a top-level element, scaled about the point it keeps to
        var plain = Unscaled(r, parent.ContentOffset);
        if (UiScaling.CoversCanvas(plain))
        {
            scale = 1f;
            layer = true;
            return plain;
        }
        layer = false;
        Vector4 placed;
        float s;
        if (ScaleWith != null && ScaleWith != this && ScaleWith.ScaleWith != this && ScaleWith.TopLevel(out var otherPlain))
        {
            ScaleWith.Layout(out s, out _);
            placed = UiScaling.About(plain, UiScaling.OriginOf(otherPlain, ScaleWith.ScaleOrigin), s);
        }
        else (placed, s) = UiScaling.Place(plain, GameObject.Scene.Engine.UiScale, ScaleOrigin);
        scale = s;
        foreach (var other in KeepBelow)
        {
            // shown ones only: active, and not faded out (a label that comes and goes by its alpha)
            if (other == this || !other.GameObject.ActiveInHierarchy || other.GameObject.GetComponent<Image>() is { } img && img.color.A < 0.01f) continue;
            var o = other.CanvasRect;
            bool across = placed.X < o.X + o.Z && o.X < placed.X + placed.Z;
            bool down = placed.Y < o.Y + o.W && o.Y < placed.Y + placed.W;
            if (across && down) placed.Y = o.Y + o.W + 8f;
        }
        return placed;
    }

    /// <summary>Whether this is a top-level element (on a layer, not a layer itself), with its rectangle before scaling.</summary>
    private bool TopLevel(out Vector4 plain)
    {
        plain = default;
        var parent = GameObject.Parent?.GetComponent<RectTransform>();
        if (parent == null) return false;
        var r = parent.Layout(out _, out bool parentLayer);
        if (!parentLayer) return false;
        plain = Unscaled(r, parent.ContentOffset);
        return !UiScaling.CoversCanvas(plain);
    }

    /// <summary>The element's rectangle, at its own size, on a parent's rectangle shifted by the parent's content offset.</summary>
    private Vector4 Unscaled(Vector4 on, Vector2 offset) =>
        new(on.X + offset.X + Anchor.X * on.Z + X - Pivot.X * Width, on.Y + offset.Y + Anchor.Y * on.W + Y - Pivot.Y * Height, Width, Height);

    public bool Contains(Vector2 p)
    {
        var r = CanvasRect;
        return p.X >= r.X && p.Y >= r.Y && p.X < r.X + r.Z && p.Y < r.Y + r.W;
    }
}

/// <summary>A sprite: a whole texture or a part of it.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Vector4 rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }
    public Vector4 Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    public static Sprite Whole(Texture2D t) => new(t, new Vector4(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f));
}

/// <summary>Built-in vector icons the renderer can draw without a texture.</summary>
public enum UiIcon
{
    None, Fuel, Garbage, Flag, Pause, Play, Horn, Padlock, Coin, Gear, ArrowLeft, ArrowRight, ArrowUp, ArrowDown,
    Brake, Gas, Wheel, Exhaust, BullBar, SunVisor, Paint, Video, Close, Restart, Home, Controls, Games, Truck, Marker, Check,
    TurnLeft, TurnRight, Straight, TurnAround,
}

/// <summary>A filled rectangle, sprite or built-in icon; with a fill amount it draws a gauge.</summary>
public sealed class Image : Component
{
    public Color4 color = Color4.White;
    public Sprite? sprite;
    public UiIcon Icon;
    public Color4 IconColor = Color4.White;
    public float fillAmount_ = 1f;
    public FillMethod fillMethod = FillMethod.None;
    public float CornerRadius;
    /// <summary>Blocks the pointer for what lies beneath.</summary>
    public bool raycastTarget = true;
    /// <summary>Outline drawn around the shape (0 = none).</summary>
    public float Outline;
    public Color4 OutlineColor = Color4.White;

    /// <summary>Fill from 0 to 1; every write is clamped.</summary>
    public float fillAmount
    {
        get => fillAmount_;
        set => fillAmount_ = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    public bool enabled { get => Enabled; set => Enabled = value; }
}

/// <summary>A text label.</summary>
public sealed class Text : Component
{
    public string text = "";
    public float FontSize = 24f;
    public Color4 color = Color4.White;
    public TextAlign Align = TextAlign.Left;
    public bool Bold;
    /// <summary>Vertically centred in its rectangle.</summary>
    public bool MiddleAligned = true;
}

/// <summary>A horizontal slider from Min to Max, dragged with the pointer.</summary>
/// <summary>
/// Fades everything drawn from its object down: each image, icon, outline and text beneath it is drawn at its own
/// opacity times <see cref="Alpha"/> (groups within groups multiply). The elements keep their colours, states and
/// pointer handling; only the drawing fades.
/// </summary>
public sealed class UiGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0 (not drawn) to 1 (as built); every write is clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }
}
