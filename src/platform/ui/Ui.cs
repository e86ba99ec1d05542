using System.Numerics;

namespace Curbside.Platform;

/// <summary>
/// The element builders every scene's interface is made with. One argument order throughout:
/// scene, parent, name, then what the element shows, then its rectangle (x, y, width, height on the
/// parent, y down), then its look.
/// </summary>
public static class Ui
{
    /// <summary>A root of interface over the view, the size of the reference canvas; higher sort orders draw over lower.</summary>
    public static GameObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.Create(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        o.AddComponent(new RectTransform { Width = Platform.Canvas.Width, Height = Platform.Canvas.Height });
        return o;
    }

    /// <summary>An empty element: a rectangle on its parent. Anchor and pivot as in <see cref="RectTransform"/>.</summary>
    public static GameObject Rect(Scene scene, GameObject parent, string name, float x, float y, float w, float h,
        Vector2 anchor = default, Vector2 pivot = default)
    {
        var o = scene.Create(name, parent);
        o.AddComponent(new RectTransform { X = x, Y = y, Width = w, Height = h, Anchor = anchor, Pivot = pivot });
        return o;
    }

    /// <summary>A filled shape that lets the pointer through.</summary>
    public static Image Image(Scene scene, GameObject parent, string name, float x, float y, float w, float h, Color4 color, float radius = 0f)
    {
        var o = Rect(scene, parent, name, x, y, w, h);
        return o.AddComponent(new Image { color = color, CornerRadius = radius, raycastTarget = false });
    }

    /// <summary>A built-in icon on nothing, letting the pointer through.</summary>
    public static Image Icon(Scene scene, GameObject parent, string name, UiIcon icon, float x, float y, float w, float h, Color4 color)
    {
        var o = Rect(scene, parent, name, x, y, w, h);
        return o.AddComponent(new Image { color = Color4.Clear, Icon = icon, IconColor = color, raycastTarget = false });
    }

    /// <summary>A panel: rounded slate that takes the pointer.</summary>
    public static GameObject Panel(Scene scene, GameObject parent, string name, float x, float y, float w, float h,
        Vector2 anchor = default, Vector2 pivot = default)
    {
        var o = Rect(scene, parent, name, x, y, w, h, anchor, pivot);
        o.AddComponent(new Image { color = UiPalette.Slate, CornerRadius = UiSize.Radius });
        return o;
    }

    /// <summary>A line of text, in ink unless told.</summary>
    public static Text Label(Scene scene, GameObject parent, string name, string text, float x, float y, float w, float h,
        float size, TextAlign align, Color4? color = null, bool bold = false)
    {
        var o = Rect(scene, parent, name, x, y, w, h);
        return o.AddComponent(new Text { text = text, FontSize = size, Align = align, color = color ?? UiPalette.Ink, Bold = bold });
    }

    /// <summary>
    /// A rounded button at least a touch target high, with an optional icon at its left and a centred caption
    /// (an icon button with an empty caption has none). The caption keeps <paramref name="captionLeft"/> clear of an icon and
    /// <paramref name="captionRight"/> clear of the right side. The action's keys and pad buttons press it while
    /// it is shown and its panel is on top.
    /// </summary>
    public static Button Button(Scene scene, GameObject parent, string name, string caption, float x, float y, float w, float h,
        Color4 color, Action onClick, InputAction action = InputAction.None, UiIcon icon = UiIcon.None,
        float captionLeft = 60f, float captionRight = 8f)
    {
        float height = MathF.Max(UiSize.Touch, h);
        var o = Rect(scene, parent, name, x, y, w, height);
        o.AddComponent(new Image { color = color, CornerRadius = UiSize.Radius });
        var b = o.AddComponent(new Button { Action = action });
        b.OnClick(onClick);
        float left = 0f, right = 0f;
        if (icon != UiIcon.None)
        {
            Icon(scene, o, "Icon", icon, 16f, (height - 40f) / 2f, 40f, 40f, UiPalette.Ink);
            left = captionLeft;
            right = captionRight;
        }
        // a button of text alone always has its label (its text may come later); an icon button has one only with a caption
        if (caption.Length > 0 || icon == UiIcon.None) Label(scene, o, "Label", caption, left, 0f, w - left - right, height, UiSize.Value, TextAlign.Center, bold: true);
        return b;
    }

    /// <summary>A square button with one icon, inset by a fifth of its side.</summary>
    public static Button IconButton(Scene scene, GameObject parent, string name, UiIcon icon, float x, float y, Color4 color, Action onClick,
        InputAction action = InputAction.None, float size = UiSize.Touch)
    {
        var o = Rect(scene, parent, name, x, y, size, size);
        o.AddComponent(new Image { color = color, CornerRadius = UiSize.Radius });
        var b = o.AddComponent(new Button { Action = action });
        b.OnClick(onClick);
        float inset = size * 0.2f;
        Icon(scene, o, "Icon", icon, inset, inset, size - 2 * inset, size - 2 * inset, UiPalette.Ink);
        return b;
    }
}
