/*
 * Builds a fixed scene by code, with the world first, then the sound and last the interface, so
 * that a wrong picture can be traced to one drawing feature. Build is the entry point and is
 * handed to the engine as a scene builder. It places meshes through Prim, makes its clips with
 * Tone and leaves the interface to BuildUi, which places its elements through El. After the build,
 * the one thing that changes by itself is the sound, driven by DesktopTestBeeper in its per-frame
 * Update.
 */
using System.Numerics;

using Curbside.Platform;
using Curbside.Platform.Desktop;

/// <summary>
/// A small scene that exercises everything the desktop layer draws: primitives and a merged mesh, the sun,
/// blob shadows, a scrolling texture, a minimap camera with a route line, and an interface with Turkish text,
/// gauges, icons, a rotated wheel and a scroll view. Used to check the renderer by eye and by screenshot.
/// Handedness marks: the red box stands at +X, the blue one at -X (red must show on the right), and the
/// yellow "truck" is yawed +30° (its nose must point to the right of the camera).
/// </summary>
public static class DesktopTestScene
{
    /// <summary>
    /// A layer number, not a mask: cameras test the bit 1 &lt;&lt; 8. The main camera clears that
    /// bit, so objects on this layer are left to the minimap.
    /// </summary>
    public const int MinimapLayer = 8;

    public static void Build(Scene s)
    {
        var sunObj = s.Create("Sun");
        sunObj.AddComponent<Light>();

        var camObj = s.Create("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.LocalPosition = new Vector3(0f, 7f, -16f);
        camObj.Transform.LocalRotation = MathX.Euler(18f, 0f);
        var cam = camObj.AddComponent<Camera>();
        // Everything but the minimap layer. Without this the route line and its marker would also
        // appear in the street view.
        cam.CullingMask = ~(1 << MinimapLayer);

        var mapObj = s.Create("MinimapCamera");
        mapObj.Transform.LocalPosition = new Vector3(0f, 60f, 4f);
        mapObj.Transform.LocalRotation = MathX.Euler(90f, 0f);
        var map = mapObj.AddComponent<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 22f;
        map.Depth = 1;
        // A 300 by 200 view, 24 pixels from the right and bottom edges of a 1280 by 720 window,
        // which gives x = 956 and y = 496. The numbers are fixed and do not follow another window
        // size.
        map.ViewportPixels = new Vector4(1280 - 24 - 300, 720 - 24 - 200, 300, 200);
        map.Background = Color4.Hex(0x3C4A3E);

        var grass = new Material("grass", Color4.Hex(0x7DBA6A));
        var road = new Material("road", Color4.Hex(0x4A4E55));
        var white = new Material("white", Color4.Hex(0xF2F2F2));
        var red = new Material("red", Color4.Hex(0xE0483E));
        var blue = new Material("blue", Color4.Hex(0x3E7BE0));
        var yellow = new Material("yellow", Color4.Hex(0xF2C230));
        var pastel = new[] { Color4.Hex(0xE8C9A0), Color4.Hex(0xB9D3E8), Color4.Hex(0xE8B9C5), Color4.Hex(0xC9E0B0) };

        Prim(s, "Ground", Mesh.Plane, grass, new Vector3(0, 0, 10), new Vector3(80, 1, 80));
        // a road with a scrolling striped texture (the kaydir surface)
        var stripes = new Texture2D(8, 64, name: "stripes");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 8; x++)
            {
                // The pattern repeats after 32 rows: 14 rows of dash, then 18 of gap, in the
                // middle two of the eight columns. The texture therefore holds two dashes.
                bool mark = y % 32 < 14 && x >= 3 && x <= 4;
                // Four bytes a pixel, row after row: x = 3, y = 1 starts at byte 44.
                int i = (y * 8 + x) * 4;
                stripes.Rgba[i] = stripes.Rgba[i + 1] = stripes.Rgba[i + 2] = mark ? (byte)245 : (byte)255;
                // Overwrites the 255 just stored with 74, 78, 85, the same grey as 0x4A4E55.
                if (!mark) { stripes.Rgba[i] = 74; stripes.Rgba[i + 1] = 78; stripes.Rgba[i + 2] = 85; }
                stripes.Rgba[i + 3] = 255;
            }
        // The bytes were written straight into the array, so the texture has to be told once the
        // loop is done.
        stripes.MarkChanged();
        // Six repeats along the road make twelve dashes. The offset of 0.25 moves the pattern by
        // 16 rows, half a dash period, so an ignored offset shows.
        var roadMat = new Material("kaydir", Color4.White) { mainTexture = stripes, mainTextureScale = new Vector2(1, 6), mainTextureOffset = new Vector2(0, 0.25f) };
        // Lifted 0.02 above the ground, because two surfaces at the same height would flicker
        // through each other.
        Prim(s, "Road", Mesh.Plane, roadMat, new Vector3(0, 0.02f, 10), new Vector3(6, 1, 60));

        Prim(s, "RedBox (+X)", Mesh.Box, red, new Vector3(5, 1, 2), new Vector3(2, 2, 2));
        Prim(s, "BlueBox (-X)", Mesh.Box, blue, new Vector3(-5, 1, 2), new Vector3(2, 2, 2));
        Prim(s, "Cylinder", Mesh.Cylinder, white, new Vector3(7, 1.5f, 16), new Vector3(2, 3, 2));
        Prim(s, "Sphere", Mesh.Sphere, new Material("ball", Color4.Hex(0x9B6FD6)), new Vector3(9, 1.2f, 9), new Vector3(2.4f, 2.4f, 2.4f));
        Prim(s, "Cone", Mesh.Cone, new Material("tree", Color4.Hex(0x3F8F4A)), new Vector3(14, 2, 22), new Vector3(3, 4, 3));
        // The alpha of 0.45 tests blending: what stands behind the box must show through.
        var glass = new Material("glass", new Color4(0.6f, 0.85f, 1f, 0.45f));
        Prim(s, "Glass", Mesh.Box, glass, new Vector3(12, 1.5f, 3), new Vector3(1.5f, 3, 1.5f));

        // a merged block of buildings
        var mb = new MeshBuilder();
        for (int i = 0; i < 6; i++)
        {
            // Multiplication and remainder come before the sum, so the six heights are 4, 6, 8,
            // 10, 5 and 7.
            float h = 4 + (i * 37 % 7);
            var c = pastel[i % pastel.Length];
            // Centred at half its height, so the box stands on the ground. A step of 6.5 with a
            // width of 5 leaves gaps of 1.5.
            mb.AddBox(new Vector3(-16 + i * 6.5f, h / 2f, 34), new Vector3(5, h, 5), c);
            // Three darker bands as windows. The building's front lies at z = 31.5 (34 - 2.5), and
            // the bands reach from 31.4 to 31.5, so they stand out from the wall instead of
            // sharing its plane.
            for (int wdw = 0; wdw < 3; wdw++)
                mb.AddBox(new Vector3(-16 + i * 6.5f, 1.6f + wdw * 1.4f, 31.45f), new Vector3(3.6f, 0.6f, 0.1f), c.Scale(0.6f));
        }
        var blockObj = s.Create("Block");
        // The colours sit in the mesh's vertices, so the material is white and leaves them as they
        // are. Merging makes the whole block one renderer.
        blockObj.AddComponent(new MeshRenderer { Mesh = mb.Build("block"), Material = new Material("vertex", Color4.White) });

        // the "truck": yaw +30 must turn its nose to the right
        var truck = s.Create("Truck");
        truck.Transform.LocalPosition = new Vector3(0, 0, 6);
        // The turn is set on the empty parent, so body, nose and wheels follow it. The parent
        // keeps its scale, which would otherwise stretch the parts.
        truck.Transform.LocalRotation = MathX.Yaw(30f);
        var body = Prim(s, "Body", Mesh.Box, yellow, new Vector3(0, 1.2f, 0), new Vector3(2, 1.8f, 4), truck);
        body.GetComponent<MeshRenderer>()!.BlobShadow = true;
        body.GetComponent<MeshRenderer>()!.BlobRadius = 3f;
        Prim(s, "Nose", Mesh.Box, red, new Vector3(0, 0.9f, 2.6f), new Vector3(1.8f, 1.2f, 1.2f), truck);
        foreach (var (x, z) in new[] { (-1.05f, 1.3f), (1.05f, 1.3f), (-1.05f, -1.3f), (1.05f, -1.3f) })
        {
            var w = Prim(s, "Wheel", Mesh.Cylinder, new Material("tyre", Color4.Hex(0x222222)), new Vector3(x, 0.45f, z), new Vector3(0.9f, 0.3f, 0.9f), truck);
            // Turns the cylinder's axis from upright to sideways, as an axle. Its 0.3 height
            // becomes the tyre's width, and the centre at 0.45, half the 0.9 diameter, puts the
            // tyre on the ground.
            w.Transform.LocalRotation = MathX.Euler(0, 0, 90f);
        }
        var bin = Prim(s, "Bin", Mesh.Box, new Material("bin", Color4.Hex(0x2E8B3A)), new Vector3(3.5f, 0.6f, 8), new Vector3(0.9f, 1.2f, 0.9f));
        bin.GetComponent<MeshRenderer>()!.BlobShadow = true;

        // the route on the minimap only
        var route = s.Create("Route");
        route.Layer = MinimapLayer;
        var line = route.AddComponent<LineRenderer>();
        line.Width = 1.2f;
        // Starts at the truck (z = 6), follows the road to z = 20, turns right to x = 10 and ends
        // at z = 28, where the marker stands.
        line.Points.AddRange([new Vector3(0, 0.1f, 6), new Vector3(0, 0.1f, 20), new Vector3(10, 0.1f, 20), new Vector3(10, 0.1f, 28)]);
        var marker = Prim(s, "Marker", Mesh.Sphere, red, new Vector3(10, 0.5f, 28), new Vector3(2, 2, 2));
        marker.Layer = MinimapLayer;

        // sound: a looping hum and a click replayed every half second, with the hum's pitch sweeping
        var audio = s.Create("Audio");
        var hum = audio.AddComponent<AudioSource>();
        // One second at 110 Hz holds 110 whole cycles, so the loop's end meets its start without a
        // jump.
        hum.clip = Tone("hum", 110f, 1f);
        hum.loop = true;
        hum.Volume = 0.3f;
        hum.PlayOnStart = true;
        var click = audio.AddComponent<AudioSource>();
        // 0.05 s at 880 Hz is 44 cycles. It is not set to play on start: the beeper triggers it.
        click.clip = Tone("click", 880f, 0.05f);
        var beeper = audio.AddComponent<DesktopTestBeeper>();
        // Both sources sit on the same object, so the beeper is handed them by name instead of
        // looking them up by type.
        beeper.Hum = hum;
        beeper.Click = click;

        BuildUi(s);
    }

    /// <summary>
    /// A sine at 0.4 of full scale. The sample count is rounded down, so 0.05 s gives 1102 samples.
    /// </summary>
    private static AudioClip Tone(string name, float hz, float seconds)
    {
        const int rate = 22050;
        var samples = new float[(int)(rate * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.4f * MathF.Sin(MathF.Tau * hz * i / rate);
        return new AudioClip(name, samples, rate);
    }

    /// <summary>
    /// Position and scale are local: relative to the parent if there is one, otherwise to the
    /// world. The object is returned so that callers can add a shadow, a layer or a turn.
    /// </summary>
    private static GameObject Prim(Scene s, string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale, GameObject? parent = null)
    {
        var o = s.Create(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = mat });
        return o;
    }

    /// <summary>
    /// Anchor and pivot default to the top left corner, and y grows downwards. At a right or bottom
    /// anchor the offset is therefore negative: x = -24 with anchor and pivot x = 1 leaves a 24
    /// pixel margin.
    /// </summary>
    private static GameObject El(Scene s, string name, GameObject parent, float x, float y, float w, float h, Vector2 anchor = default, Vector2 pivot = default)
    {
        var o = s.Create(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.X = x; rt.Y = y; rt.Width = w; rt.Height = h; rt.Anchor = anchor; rt.Pivot = pivot;
        return o;
    }

    private static void BuildUi(Scene s)
    {
        var root = s.Create("HUD");
        root.AddComponent<Canvas>();
        var slate = new Color4(0.12f, 0.15f, 0.19f, 0.85f);

        var panel = El(s, "MoneyPanel", root, 24, 24, 420, 150);
        panel.AddComponent(new Image { color = slate, CornerRadius = 12 });
        var money = El(s, "ParaText", panel, 16, 12, 388, 56);
        money.AddComponent(new Text { text = "$12500", FontSize = 48, Bold = true });
        var tr = El(s, "TurkishText", panel, 16, 72, 388, 66);
        // Letters beyond plain Latin, an ellipsis and a bullet show whether the font carries the
        // glyphs the interface needs.
        tr.AddComponent(new Text { text = "Çöp kutusu yükleniyor… İyi şanslar! ğüşıöç ĞÜŞİÖÇ • Yakıt", FontSize = 24 });

        var fuel = El(s, "BenzinCircle", root, -24, 24, 110, 110, new Vector2(1, 0), new Vector2(1, 0));
        fuel.AddComponent(new Image { color = UiPalette.Accent, fillMethod = FillMethod.Radial360, fillAmount = 0.65f, Icon = UiIcon.Fuel });
        // The fuel gauge takes 24 to 134 pixels from the right edge, so -150 leaves a gap of 16.
        var load = El(s, "YukCircle", root, -150, 24, 110, 110, new Vector2(1, 0), new Vector2(1, 0));
        load.AddComponent(new Image { color = Color4.Hex(0x4CC25A), fillMethod = FillMethod.Radial360, fillAmount = 0.3f, Icon = UiIcon.Garbage });

        // WindowBench's input probe looks this up as HUD/PauseButton and needs its Button, so both
        // names must stay.
        var pause = El(s, "PauseButton", root, 0, 24, 64, 64, new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        pause.AddComponent(new Image { color = slate, CornerRadius = 12, Icon = UiIcon.Pause });
        pause.AddComponent<Button>();

        var wheel = El(s, "Direksiyon", root, 24, -24, 180, 180, new Vector2(0, 1), new Vector2(0, 1));
        wheel.AddComponent(new Image { color = Color4.Clear, Icon = UiIcon.Wheel, IconColor = new Color4(1, 1, 1, 0.9f) });
        wheel.GetComponent<RectTransform>()!.Rotation = 30f;

        var pick = El(s, "CopAlButton", root, 0, -24, 260, 72, new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        pick.AddComponent(new Image { color = UiPalette.Accent, CornerRadius = 12 });
        pick.AddComponent<Button>();
        var pickText = El(s, "Label", pick, 0, 0, 260, 72);
        pickText.AddComponent(new Text { text = "ÇÖPÜ AL", FontSize = 32, Bold = true, Align = TextAlign.Center });

        var bar = El(s, "Bar", root, 470, 24, 200, 24);
        bar.AddComponent(new Image { color = new Color4(1, 1, 1, 0.25f), CornerRadius = 12 });
        // As large as its track and cut by fillAmount: 0.6 of 200 shows 120 pixels.
        var barFill = El(s, "Fill", bar, 0, 0, 200, 24);
        barFill.AddComponent(new Image { color = Color4.Hex(0x4CC25A), CornerRadius = 12, fillMethod = FillMethod.Horizontal, fillAmount = 0.6f });

        // a sprite (a generated badge), a vertical bar, right-aligned text and a button that cannot be pressed
        var tex = new Texture2D(32, 32, name: "badge");
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                int i = (y * 32 + x) * 4;
                // Squares of 8 pixels, so 4 by 4 of them. Green rises downwards and blue to the
                // right, which makes a flipped or turned sprite visible.
                bool check = ((x / 8) + (y / 8)) % 2 == 0;
                tex.Rgba[i] = (byte)(check ? 255 : 40); tex.Rgba[i + 1] = (byte)(y * 8); tex.Rgba[i + 2] = (byte)(x * 8); tex.Rgba[i + 3] = 255;
            }
        tex.MarkChanged();
        var sprite = El(s, "Sprite", root, 700, 24, 64, 64);
        sprite.AddComponent(new Image { sprite = Sprite.Whole(tex) });
        var radialSprite = El(s, "RadialSprite", root, 700, 100, 64, 64);
        radialSprite.AddComponent(new Image { sprite = Sprite.Whole(tex), fillMethod = FillMethod.Radial360, fillAmount = 0.7f });
        var vbar = El(s, "VBar", root, 780, 24, 24, 64);
        vbar.AddComponent(new Image { color = new Color4(1, 1, 1, 0.25f), CornerRadius = 6 });
        var vfill = El(s, "Fill", vbar, 0, 0, 24, 64);
        vfill.AddComponent(new Image { color = UiPalette.Accent, CornerRadius = 6, fillMethod = FillMethod.Vertical, fillAmount = 0.4f });
        var right = El(s, "RightText", root, -24, 150, 400, 40, new Vector2(1, 0), new Vector2(1, 0));
        right.AddComponent(new Text { text = "Depo dolu • sağa hizalı", FontSize = 24, Align = TextAlign.Right });
        var locked = El(s, "LockedButton", root, -24, 200, 220, 64, new Vector2(1, 0), new Vector2(1, 0));
        locked.AddComponent(new Image { color = Color4.Hex(0xB8483F), CornerRadius = 12, Icon = UiIcon.Padlock });
        locked.AddComponent<Button>().interactable = false;

        // every built-in icon, in a scroll view that clips the last row
        var scroll = El(s, "IconScroll", root, 24, 190, 420, 300);
        scroll.AddComponent(new Image { color = slate, CornerRadius = 12 });
        var content = El(s, "Content", scroll, 0, 0, 420, 460);
        scroll.AddComponent(new ScrollView { Content = content.GetComponent<RectTransform>() });
        var grid = content.AddComponent<GridLayout>();
        // Six cells and five gaps take 376 pixels, 392 with the left padding, inside the 420 of
        // the view. A fifth row runs from 272 to 328, across the view's lower edge at 300.
        grid.CellWidth = 56; grid.CellHeight = 56; grid.SpacingX = 8; grid.SpacingY = 8; grid.Columns = 6; grid.PaddingLeft = 16; grid.PaddingTop = 16;
        // Read from the enum, so a new icon shows up here without a change.
        foreach (var icon in Enum.GetValues<UiIcon>())
        {
            if (icon == UiIcon.None) continue;
            var cell = El(s, icon.ToString(), content, 0, 0, 56, 56);
            cell.AddComponent(new Image { color = new Color4(1, 1, 1, 0.08f), CornerRadius = 10, Icon = icon, Outline = icon == UiIcon.Padlock ? 2 : 0 });
        }
    }
}

/// <summary>Replays the test scene's click twice a second and sweeps the hum's pitch.</summary>
public sealed class DesktopTestBeeper : Component
{
    public AudioSource? Hum;
    public AudioSource? Click;
    /// <summary>
    /// The scene time from which the next click may play. It starts at 0, so the first Update
    /// clicks at once.
    /// </summary>
    private double _next;

    public override void Update()
    {
        // The pitch swings between 0.5 and 1.5 over about 6.3 s, so the 110 Hz hum is heard from
        // 55 to 165 Hz. It runs before the return below, so it continues between clicks.
        if (Hum != null) Hum.Pitch = 1f + 0.5f * MathF.Sin((float)Time.Time);
        if (Click == null || Time.Time < _next) return;
        // Counted from now, not from the time that was due, so a long frame costs a click instead
        // of causing a burst to catch up.
        _next = Time.Time + 0.5f;
        Click.Play();
    }
}
