/*
 * Creates interface objects and puts the usual components on them, in layers: Rect makes a placed
 * child, Label adds text to one, and ButtonAt combines both with an image, a click handler and an
 * optional icon. CanvasRoot makes the top object such a tree can hang from. No state is kept
 * between calls.
 */
using System.Numerics;
using Curbside.Boot;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Scenes;

/// <summary>The element helpers the HUD and the menus are built with.</summary>
public static partial class CityScene
{
    // interface

    private static GameObject CanvasRoot(Scene scene, string name, int order)
    {
        // Created without a parent and sized to the full canvas, so children are laid out in
        // canvas units.
        var o = scene.Create(name);
        o.AddComponent(new Canvas { SortOrder = order });
        o.AddComponent(new RectTransform { Width = Canvas.Width, Height = Canvas.Height });
        return o;
    }

    /// <summary>
    /// Left out, anchor and pivot are both (0, 0).
    /// </summary>
    private static GameObject Rect(Scene scene, GameObject parent, string name, float x, float y, float w, float h, Vector2 anchor = default, Vector2 pivot = default)
    {
        var o = scene.Create(name, parent);
        o.AddComponent(new RectTransform { X = x, Y = y, Width = w, Height = h, Anchor = anchor, Pivot = pivot });
        return o;
    }

    private static Text Label(Scene scene, GameObject parent, string name, string text, float x, float y, float w, float h, float size, TextAlign align, bool bold = false)
    {
        var o = Rect(scene, parent, name, x, y, w, h);
        return o.AddComponent(new Text { text = text, FontSize = size, color = LaneWhite, Align = align, Bold = bold });
    }

    private static Button ButtonAt(Scene scene, GameObject parent, string name, string caption, float x, float y, float w, float h, Color4 color, UiIcon icon, Action click, Key shortcut = Key.None)
    {
        // Height is never below 64: an h of 48 gives a button of 64, with the icon at (64 - 40) /
        // 2 = 12 from its edge. Icon and label repeat the same Max to stay centred.
        var o = Rect(scene, parent, name, x, y, w, MathF.Max(64f, h));
        o.AddComponent(new Image { color = color, CornerRadius = 12f });
        var b = o.AddComponent(new Button { Shortcut = shortcut });
        b.OnClick(click);
        float tx = 0f;
        if (icon != UiIcon.None)
        {
            var ic = Rect(scene, o, "Icon", 16f, (MathF.Max(64f, h) - 40f) / 2f, 40f, 40f);
            ic.AddComponent(new Image { color = Color4.Clear, Icon = icon, IconColor = LaneWhite, raycastTarget = false });
            tx = caption.Length > 0 ? 40f : 0f;
        }
        // With an icon the caption is centred in the width left after 40; an empty caption gets no
        // label object.
        if (caption.Length > 0) Label(scene, o, "Label", caption, tx, 0f, w - tx, MathF.Max(64f, h), 32f, TextAlign.Center, bold: true);
        return b;
    }

    /// <summary>
    /// The ! only silences the compiler; nothing here checks that the component was found.
    /// </summary>
    private static T GetComponentOn<T>(this Button b) where T : class => b.GameObject.GetComponent<T>()!;
}
