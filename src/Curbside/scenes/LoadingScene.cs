/*
 * Sets up the loading picture once, as a tree of objects that nothing here animates or updates.
 * Build creates the camera and the LoadManager object, then stacks full-width bands, lane marks,
 * titles, the truck and a text panel under one canvas. The shared builders in BootUi do the work:
 * apart from the canvas itself, every element goes through Rect, which creates the object under
 * its parent and places it relative to that parent. Pictures that overlap are created back to
 * front, so reordering the calls can change what covers what.
 */
using System.Numerics;
using Curbside.Boot;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>
/// Scene 1: a still picture (the title, a truck silhouette, "Yükleniyor…") while
/// <see cref="LoadManager"/> brings up the city behind it.
/// </summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent(new Camera { Background = BootUi.Night });

        scene.Create("LoadManager").AddComponent<LoadManager>();

        var canvas = BootUi.Canvas(scene, "LoadingCanvas");
        BootUi.Image(scene, "Background", canvas, 0, 0, Canvas.Width, Canvas.Height, BootUi.Night);
        // a soft band of sky behind the truck
        BootUi.Image(scene, "Horizon", canvas, 0, 300, Canvas.Width, 220, BootUi.Dusk);
        BootUi.Image(scene, "Road", canvas, 0, 470, Canvas.Width, 90, BootUi.Asphalt);
        // Marks are 80 wide at a pitch of 160, so left edges run from 40 to 1160 and the last mark
        // ends at 1240. At y 512 and 6 high they centre on 515, the middle of the road band (470
        // to 560).
        for (int i = 0; i < 8; i++)
            BootUi.Image(scene, $"LaneMark{i}", canvas, 40 + i * 160, 512, 80, 6, BootUi.LaneWhite);

        BootUi.Label(scene, "Title", canvas, BootUi.Title, 0, 96, Canvas.Width, 72, 48, TextAlign.Center, BootUi.LaneWhite, bold: true);
        BootUi.Label(scene, "Subtitle", canvas, "Şehri temiz tut", 0, 160, Canvas.Width, 36, 24, TextAlign.Center, BootUi.Muted);

        // The wheels reach 194 below the truck's top, so y 300 puts their lowest point at 494, on
        // the road and above the lane marks. The 400-wide truck and the 240-wide panel both centre
        // on x 640.
        TruckSilhouette(scene, canvas, 440, 300);

        var panel = BootUi.Panel(scene, "LoadingPanel", canvas, 520, 600, 240, 64);
        BootUi.Label(scene, "LoadingText", panel, "Yükleniyor…", 0, 0, 240, 64, 32, TextAlign.Center, BootUi.LaneWhite);
    }

    /// <summary>A side view of the garbage truck drawn from rounded rectangles, facing right.</summary>
    private static void TruckSilhouette(Scene scene, GameObject canvas, float x, float y)
    {
        // An undrawn holder: parts take their offsets from it, so the whole truck moves by
        // changing x and y.
        var truck = BootUi.Rect(scene, "TruckSilhouette", canvas, x, y, 400, 200);
        BootUi.Image(scene, "Body", truck, 0, 20, 270, 130, BootUi.Accent, 12);
        BootUi.Image(scene, "BodyStripe", truck, 0, 100, 270, 14, BootUi.SlateSolid);
        // Starts left of the holder and overlaps the body by 6 (-24 + 30), leaving no gap at the
        // rear.
        BootUi.Image(scene, "Collector", truck, -24, 36, 30, 110, BootUi.Chrome, 6);
        BootUi.Image(scene, "Cab", truck, 280, 50, 110, 100, BootUi.Accent, 12);
        BootUi.Image(scene, "Window", truck, 320, 62, 58, 40, BootUi.Glass, 6);
        BootUi.Image(scene, "Bumper", truck, 372, 136, 28, 14, BootUi.Chrome, 4);
        BootUi.Image(scene, "Chassis", truck, -10, 146, 400, 14, BootUi.SlateSolid, 4);
        foreach (var (name, wx) in new[] { ("WheelRear", 30f), ("WheelMid", 150f), ("WheelFront", 300f) })
        {
            // A corner radius of half the side (32 of 64) turns the square into a circle.
            var wheel = BootUi.Image(scene, name, truck, wx, 130, 64, 64, BootUi.Tyre, 32);
            // Parented to the wheel, so the offset is local: 20 + 24 + 20 = 64 centres it.
            BootUi.Image(scene, "Hub", wheel.GameObject, 20, 20, 24, 24, BootUi.Chrome, 12);
        }
    }
}

/// <summary>The boot scenes' palette and a few builders for their interface.</summary>
internal static class BootUi
{
    public const string Title = "Curbside";

    public static readonly Color4 Slate = Color4.Hex(0x26323A, 0.85f);
    public static readonly Color4 SlateSolid = Color4.Hex(0x26323A);
    public static readonly Color4 SlateButton = Color4.Hex(0x3A4A55);
    public static readonly Color4 Accent = Color4.Hex(0xFF7A1A);
    public static readonly Color4 MutedRed = Color4.Hex(0xA8483E);
    public static readonly Color4 Night = Color4.Hex(0x1B2530);
    public static readonly Color4 Dusk = Color4.Hex(0x2F4152);
    public static readonly Color4 Asphalt = Color4.Hex(0x3B3F44);
    public static readonly Color4 LaneWhite = Color4.Hex(0xF4F4F0);
    public static readonly Color4 Muted = Color4.Hex(0xB8C4CC);
    public static readonly Color4 Chrome = Color4.Hex(0x9AA3AD);
    public static readonly Color4 Glass = Color4.Hex(0x9CC7E8);
    public static readonly Color4 Tyre = Color4.Hex(0x1E1E1E);

    public static GameObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.Create(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        // The method named Canvas hides the type in this expression, hence the Platform qualifier;
        // after "new" only types are looked up, so the line above needs none.
        o.AddComponent(new RectTransform { Width = Platform.Canvas.Width, Height = Platform.Canvas.Height });
        return o;
    }

    public static GameObject Rect(Scene scene, string name, GameObject parent, float x, float y, float w, float h, Vector2 anchor = default)
    {
        var o = scene.Create(name, parent);
        o.AddComponent(new RectTransform { X = x, Y = y, Width = w, Height = h, Anchor = anchor });
        return o;
    }

    /// <summary>
    /// Returns the component, not its object, so callers nesting something inside go through
    /// GameObject. Being no raycast target, the picture takes no pointer hits.
    /// </summary>
    public static Image Image(Scene scene, string name, GameObject parent, float x, float y, float w, float h, Color4 color, float radius = 0f)
    {
        var o = Rect(scene, name, parent, x, y, w, h);
        return o.AddComponent(new Image { color = color, CornerRadius = radius, raycastTarget = false });
    }

    public static GameObject Panel(Scene scene, string name, GameObject parent, float x, float y, float w, float h)
    {
        var o = Rect(scene, name, parent, x, y, w, h);
        o.AddComponent(new Image { color = Slate, CornerRadius = 12f });
        return o;
    }

    public static Text Label(Scene scene, string name, GameObject parent, string text, float x, float y, float w, float h, float size,
        TextAlign align, Color4 color, bool bold = false)
    {
        var o = Rect(scene, name, parent, x, y, w, h);
        return o.AddComponent(new Text { text = text, FontSize = size, Align = align, color = color, Bold = bold });
    }

    /// <summary>A rounded button with a centred label (at least 64 px high: a touch target).</summary>
    public static GameObject Button(Scene scene, string name, GameObject parent, string label, float x, float y, float w, float h,
        Color4 color, Action onClick, Key shortcut = Key.None, UiIcon icon = UiIcon.None)
    {
        // Only the height has a floor: h = 40 gives 64, while w is used as passed. The icon and
        // label repeat the same Math.Max to stay centred in the real height.
        var o = Rect(scene, name, parent, x, y, w, Math.Max(64f, h));
        o.AddComponent(new Image { color = color, CornerRadius = 12f });
        var b = o.AddComponent(new Button { Shortcut = shortcut });
        b.onClick.Add(onClick);
        float textX = 0f, textRight = 0f;
        if (icon != UiIcon.None)
        {
            var ic = Rect(scene, "Icon", o, 16, (Math.Max(64f, h) - 40) / 2, 40, 40);
            // The clear colour hides the picture's own rectangle and leaves just the tinted icon.
            ic.AddComponent(new Image { color = Color4.Clear, Icon = icon, IconColor = LaneWhite, raycastTarget = false });
            // the label centres in the room right of the icon, so a long one never runs into it
            textX = 60f;
            textRight = 8f;
        }
        // With an icon, w = 240 leaves 240 - 60 - 8 = 172 for the text; without one the label
        // spans the full width.
        Label(scene, "Label", o, label, textX, 0, w - textX - textRight, Math.Max(64f, h), 32, TextAlign.Center, LaneWhite, bold: true);
        return o;
    }
}
