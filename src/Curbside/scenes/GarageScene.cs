/*
 * Builds the garage menu in one pass: Build makes the light, room, turntable, trucks, camera and
 * managers, then lays the interface over them and connects its buttons to those managers. Most of
 * the order follows from what later lines read: the managers take the trucks and the paint,
 * Interface takes the managers and the camera, and the promo and ads setup take objects that
 * Interface made. The class keeps no changing state of its own; what lasts is held by the scene's
 * components and by the click handlers. Room pieces go through Box and Mat, while the interface
 * uses BootUi and small helpers that return the parts their caller must pass on.
 */
using System.Numerics;
using Curbside.Boot;
using Curbside.Garage;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>
/// Scene 0, the garage menu: a lit workshop with shelves and a roll-up door, the selected truck on a
/// turntable, the orbit camera, and the showroom, shop, paint, settings and controls panels.
/// The trucks, their accessories and their paint come from <see cref="TruckKit"/>, as in the city.
/// </summary>
public static class GarageScene
{
    /// <summary>Where the camera looks: the turntable's centre at truck height.</summary>
    public static readonly Vector3 TargetPoint = new(0f, 1.25f, 0f);

    /// <summary>The trucks stand on the turntable as a scale model, so the orbit's 7.5 m shows the whole truck.</summary>
    public const float DisplayScale = 0.68f;

    /// <summary>
    /// Height of the turntable's surface above the floor. The disc is this tall and centred at
    /// 0.08, half of it, so it stands on the floor; a new value needs a new centre too. The ticks
    /// and the trucks' node take their height from here.
    /// </summary>
    public const float DiscTop = 0.16f;

    private static readonly Color4 Cream = Color4.Hex(0xF4F4F0);

    /// <summary>
    /// Run once per scene. Creates objects by fixed names that later lookups rely on, such as
    /// GarageCanvas and GarageCanvas/PromoControls, so renaming one means changing its lookup as
    /// well.
    /// </summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = scene.Engine;

        // The direction is normalised because the written vector is about 1.18 long; it points
        // mostly down, leaning to negative X and slightly to positive Z.
        var sun = scene.Create("Sun");
        sun.AddComponent(new Light
        {
            Direction = Vector3.Normalize(new Vector3(-0.55f, -1f, 0.3f)),
            Color = Color4.Hex(0xFFEBCB),
            Ambient = Color4.Hex(0x7F93AE),
            SkyTop = Color4.Hex(0x2A3440),
            SkyBottom = Color4.Hex(0x4A5866),
        });

        Workshop(scene);

        // the turntable and the trucks on it
        var display = scene.Create("DisplayFloor");
        // The rim is 0.5 wider than the disc and its top lies at 0.12, which is 0.04 below the
        // disc's top, so it shows as a low step around the edge.
        Box(scene, display, "Rim", Mesh.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(6.9f, 0.12f, 6.9f), Mat("TurntableRim", 0xFF7A1A));
        Box(scene, display, "Disc", Mesh.Cylinder, new Vector3(0, 0.08f, 0), new Vector3(6.4f, DiscTop, 6.4f), Mat("Turntable", 0x3A4A55));
        for (int i = 0; i < 12; i++)
        {
            // Twelve ticks at 30 degrees each close the circle: tick 3 stands at 90 degrees and
            // tick 11 at 330.
            float a = i * 30f;
            var mark = Box(scene, display, $"Tick{i}", Mesh.Box, Vector3.Zero, new Vector3(0.1f, 0.02f, 0.4f), Mat("TurntableTick", 0xB8C4CC));
            mark.Transform.LocalRotation = MathX.Yaw(a);
            // The same yaw turns both the tick and its offset, so its long side points outward at
            // a radius of 2.85. Half its 0.02 thickness is added to DiscTop, which rests its lower
            // face on the disc. Box was given a zero position because the real one is set here.
            mark.Transform.LocalPosition = Vector3.Transform(new Vector3(0, DiscTop + 0.01f, 2.85f), MathX.Yaw(a));
        }
        // Scaling this node instead of each truck lets TruckKit build at its own size. The node
        // itself is a child of the turntable, so it moves with it.
        var trucksNode = scene.Create("Trucks", display);
        trucksNode.Transform.LocalPosition = new Vector3(0, DiscTop, 0);
        trucksNode.Transform.LocalScale = new Vector3(DisplayScale);
        // One paint object serves both the truck builder and, through its two arrays, BoyaManager
        // below. A second call to Paint here would risk leaving the palette working on other
        // objects than the trucks.
        var paint = TruckKit.Paint(engine);
        var trucks = TruckKit.Build(scene, trucksNode, paint);

        // MenuCamera follows a Transform and not a point, so the target needs an object of its
        // own.
        var target = scene.Create("CameraTarget");
        target.Transform.LocalPosition = TargetPoint;

        var camObj = scene.Create("Main Camera");
        camObj.Tag = "MainCamera";
        // Starts 7.5 m from the target on the roll-up door's side, within the 5 to 11 m range
        // given to MenuCamera. Even 11 m stays short of the walls' inner faces, which are 13.8 m
        // from the centre.
        camObj.Transform.LocalPosition = TargetPoint + new Vector3(0, 0, -7.5f);
        camObj.AddComponent(new Camera { FieldOfView = 50f, Background = Color4.Hex(0x2A3440) });
        // the room is 28 m across: keep the camera inside it and above the floor
        var cam = camObj.AddComponent(new MenuCamera { target = target.Transform, distanceMin = 5f, distanceMax = 11f, yMinLimit = -5f });

        // The manager starts with its model arrays and icons only. Its texts, buttons and panels
        // are filled in by Interface later in this same call.
        var managerObj = scene.Create("GarageManager");
        var manager = managerObj.AddComponent(new AracModfiyeManager
        {
            Araclar = trucks.Trucks,
            Egzozlar = trucks.Egzozlar,
            Korumalar = trucks.Korumalar,
            Guneslikler = trucks.Guneslikler,
            Iconlar = GarageIcons.Create(),
        });
        var boya = managerObj.AddComponent(new BoyaManager { Boyancaklar = paint.Boyancaklar, BoyanacklarDorse = paint.BoyanacklarDorse });
        var schemes = managerObj.AddComponent<ControllerSettingManager>();

        Interface(scene, manager, boya, schemes, cam);
        // Must follow Interface, which creates both objects looked up here. The canvas is asserted
        // to exist, while the PromoControls lookup is passed on as it comes, null included.
        PromoSetup.AttachTo(scene, scene.Find("GarageCanvas")!, scene.Find("GarageCanvas/PromoControls"));
        // ReklamPanel is assigned inside Interface, so calling this earlier would pass on an unset
        // panel.
        AdsSetup.AttachTo(scene, manager.ReklamPanel, scene.Find("GarageCanvas"), garage: manager);
    }

    // ---- the room ----

    private static void Workshop(Scene scene)
    {
        // Walls are centred 14 m from the middle and are 0.4 thick, so the usable room ends at
        // 13.8 on each side. Things placed against a wall are measured from half, to move with it
        // if the room is resized.
        var room = scene.Create("Workshop");
        const float half = 14f, wallH = 13f;
        var concrete = Mat("Concrete", 0xA3A8AD);
        var wallLow = Mat("WallLow", 0x5D6F7E);
        var wallHigh = Mat("WallHigh", 0xD9D2C3);
        var steel = Mat("Steel", 0x6E7881);
        var dark = Mat("DarkSteel", 0x30363C);
        var hazard = Mat("Hazard", 0xF2C230);
        var lamp = new Material("CeilingLamp", Color4.Hex(0xFFF6DE)) { Emissive = true };

        // Centred half its thickness below zero, so the walking surface is exactly at height 0 and
        // standing objects can be placed at half their height.
        Box(scene, room, "Floor", Mesh.Box, new Vector3(0, -0.1f, 0), new Vector3(2 * half, 0.2f, 2 * half), concrete);
        // painted bay lines around the turntable
        foreach (float s in new[] { -1f, 1f })
        {
            // The four lines form a 10 m square around the 6.9 m rim. The X pair runs along Z and
            // the Z pair along X.
            Box(scene, room, $"BayLineX{s}", Mesh.Box, new Vector3(s * 5f, 0.01f, 0), new Vector3(0.18f, 0.02f, 10f), hazard);
            Box(scene, room, $"BayLineZ{s}", Mesh.Box, new Vector3(0, 0.01f, s * 5f), new Vector3(10f, 0.02f, 0.18f), hazard);
        }
        Box(scene, room, "Ceiling", Mesh.Box, new Vector3(0, wallH + 0.1f, 0), new Vector3(2 * half, 0.2f, 2 * half), dark);

        // walls: a darker dado, a light upper part and a hazard band between
        void Wall(string name, Vector3 centre, Vector3 size)
        {
            // The parts are measured from the wall's centre, 6.5 m up. The low part spans 0 to 3
            // m, the upper part 3 to 13 m, and the band 2.95 to 3.25 m over their seam.
            var w = scene.Create(name, room);
            w.Transform.LocalPosition = centre;
            Box(scene, w, "Low", Mesh.Box, new Vector3(0, -wallH / 2 + 1.5f, 0), new Vector3(size.X, 3f, size.Z), wallLow);
            Box(scene, w, "High", Mesh.Box, new Vector3(0, 1.5f, 0), new Vector3(size.X, wallH - 3f, size.Z), wallHigh);
            // The extra 0.04 makes the band stand out 0.02 on each face; at equal thickness its
            // surface would coincide with the two parts behind it and flicker.
            Box(scene, w, "Band", Mesh.Box, new Vector3(0, -wallH / 2 + 3.1f, 0), new Vector3(size.X + 0.04f, 0.3f, size.Z + 0.04f), hazard);
        }
        // Walls are not rotated; the side walls swap the X and Z sizes instead. That is why the
        // band is widened on both axes in the helper.
        Wall("WallBack", new Vector3(0, wallH / 2, -half), new Vector3(2 * half, wallH, 0.4f));
        Wall("WallFront", new Vector3(0, wallH / 2, half), new Vector3(2 * half, wallH, 0.4f));
        Wall("WallLeft", new Vector3(-half, wallH / 2, 0), new Vector3(0.4f, wallH, 2 * half));
        Wall("WallRight", new Vector3(half, wallH / 2, 0), new Vector3(0.4f, wallH, 2 * half));

        RollUpDoor(scene, room, half, hazard, steel, dark);

        // windows high on the front wall
        var sky = new Material("WindowGlow", Color4.Hex(0xBFE0F5)) { Emissive = true };
        // Four panes at X of -9, -3, 3 and 9. Their centre at 13.78 and thickness of 0.05 let them
        // stand about 4.5 cm out of the wall's inner face at 13.8, so the wall does not hide them.
        for (int i = 0; i < 4; i++)
            Box(scene, room, $"Window{i}", Mesh.Box, new Vector3(-9f + i * 6f, 8.5f, half - 0.22f), new Vector3(3.6f, 2.2f, 0.05f), sky);

        // roof trusses and lamps
        for (int i = 0; i < 5; i++)
        {
            // Trusses stand at Z of -10, -5, 0, 5 and 10, each with three lamps, which makes 15 in
            // all.
            float z = -10f + i * 5f;
            Box(scene, room, $"Truss{i}", Mesh.Box, new Vector3(0, wallH - 0.5f, z), new Vector3(2 * half, 0.5f, 0.3f), steel);
            foreach (float x in new[] { -7f, 0f, 7f })
            {
                Box(scene, room, $"LampHousing{i}{x}", Mesh.Box, new Vector3(x, wallH - 1.0f, z), new Vector3(1.6f, 0.25f, 0.6f), dark);
                // The lamp's underside is at 11.835 m, 4 cm below the housing's, so the glowing
                // face shows beneath the dark box.
                Box(scene, room, $"Lamp{i}{x}", Mesh.Box, new Vector3(x, wallH - 1.14f, z), new Vector3(1.4f, 0.05f, 0.45f), lamp);
            }
        }

        // shelving along both side walls
        for (int i = 0; i < 3; i++)
        {
            // The 90 degree turn lays the 5 m shelf along the wall. At 0.8 from the wall's centre
            // line a 1 m deep board ends 0.1 short of the wall's face.
            Shelf(scene, room, $"ShelfLeft{i}", new Vector3(-half + 0.8f, 0, -8f + i * 8f), 90f, i);
            // Adding 3 to the seed keeps the same kind of goods as the shelf opposite, since kinds
            // repeat after three, but moves the can colours three places along.
            Shelf(scene, room, $"ShelfRight{i}", new Vector3(half - 0.8f, 0, -8f + i * 8f), -90f, i + 3);
        }

        // a workbench, a drum and cones by the front wall
        var bench = scene.Create("Workbench", room);
        // Everything on the bench is placed relative to this node, with the floor at 0 and the
        // worktop's surface at 1.06, so the whole group can be moved here.
        bench.Transform.LocalPosition = new Vector3(-6f, 0, half - 1.2f);
        Box(scene, bench, "Top", Mesh.Box, new Vector3(0, 1.0f, 0), new Vector3(4f, 0.12f, 1.2f), Mat("Wood", 0x9C6B3F));
        foreach (float x in new[] { -1.8f, 1.8f })
            Box(scene, bench, $"Leg{x}", Mesh.Box, new Vector3(x, 0.5f, 0), new Vector3(0.12f, 1f, 1.0f), dark);
        Box(scene, bench, "Toolbox", Mesh.Box, new Vector3(-0.9f, 1.32f, 0), new Vector3(1.0f, 0.5f, 0.5f), Mat("Toolbox", 0xC0392B));
        Box(scene, bench, "Vice", Mesh.Box, new Vector3(1.2f, 1.2f, 0.2f), new Vector3(0.4f, 0.3f, 0.3f), steel);
        Box(scene, bench, "Pegboard", Mesh.Box, new Vector3(0, 2.4f, 0.5f), new Vector3(4f, 2f, 0.05f), Mat("Pegboard", 0xC9B48A));
        // Drums and cones are centred at half their height, 0.6 of 1.2 and 0.4 of 0.8, which
        // stands them on the floor.
        Box(scene, room, "Drum", Mesh.Cylinder, new Vector3(5.5f, 0.6f, half - 1.2f), new Vector3(0.9f, 1.2f, 0.9f), Mat("Drum", 0x2F6DB5));
        Box(scene, room, "Drum2", Mesh.Cylinder, new Vector3(6.6f, 0.6f, half - 1.4f), new Vector3(0.9f, 1.2f, 0.9f), Mat("DrumRed", 0xB8432F));
        var cone = Mat("Cone", 0xFF7A1A);
        for (int i = 0; i < 3; i++)
            Box(scene, room, $"Cone{i}", Mesh.Cone, new Vector3(8.5f + i * 0.9f, 0.4f, 9.5f), new Vector3(0.5f, 0.8f, 0.5f), cone);
    }

    private static void RollUpDoor(Scene scene, GameObject room, float half, Material hazard, Material steel, Material dark)
    {
        var door = scene.Create("RollUpDoor", room);
        // The door's origin is at Z -13.75, just inside the wall. The backs of the slats come to
        // -13.74, in front of the hazard band at -13.78, which would otherwise cut across the
        // door.
        door.Transform.LocalPosition = new Vector3(0, 0, -half + 0.25f);
        const float w = 9f, h = 7f;
        var slat = Mat("DoorSlat", 0x9AA3AD);
        var slatDark = Mat("DoorSlatShade", 0x7D868F);
        // Slats of 0.38 at a spacing of 0.4 leave thin gaps, and 17 of them reach from 0.01 to
        // 6.79 m. The count is fixed, so a change to h needs a new count too.
        for (int i = 0; i < 17; i++)
            Box(scene, door, $"Slat{i}", Mesh.Box, new Vector3(0, 0.2f + i * 0.4f, 0.05f), new Vector3(w, 0.38f, 0.08f), i % 2 == 0 ? slat : slatDark);
        Box(scene, door, "Drum", Mesh.Box, new Vector3(0, h + 0.5f, 0.25f), new Vector3(w + 0.6f, 0.9f, 0.5f), dark);
        foreach (float s in new[] { -1f, 1f })
        {
            var post = scene.Create($"Post{s}", door);
            // Posts stand at X of -4.8 and 4.8. Being 0.5 wide, they begin 0.05 beyond the door's
            // edge at 4.5.
            post.Transform.LocalPosition = new Vector3(s * (w / 2 + 0.3f), 0, 0.1f);
            // Eight stripes of 0.9 stack without gaps from the floor to 7.2 m; the first is
            // centred at 0.45, half a stripe.
            for (int i = 0; i < 8; i++)
                Box(scene, post, $"Stripe{i}", Mesh.Box, new Vector3(0, 0.45f + i * 0.9f, 0), new Vector3(0.5f, 0.9f, 0.3f), i % 2 == 0 ? hazard : dark);
        }
        Box(scene, door, "Handle", Mesh.Box, new Vector3(0, 0.9f, 0.14f), new Vector3(1.2f, 0.12f, 0.08f), steel);
        var sign = new Material("ExitSign", Color4.Hex(0x3FD07A)) { Emissive = true };
        Box(scene, door, "Sign", Mesh.Box, new Vector3(w / 2 + 1.6f, 3.2f, 0.05f), new Vector3(1.0f, 0.4f, 0.05f), sign);
    }

    /// <summary>
    /// Builds one shelf about its own centre on the floor, its length along local X. The seed
    /// decides what goods each level holds and where the can colours begin; it is plain arithmetic,
    /// so the room looks the same on each run.
    /// </summary>
    private static void Shelf(Scene scene, GameObject room, string name, Vector3 pos, float yaw, int seed)
    {
        var shelf = scene.Create(name, room);
        shelf.Transform.LocalPosition = pos;
        shelf.Transform.LocalRotation = MathX.Yaw(yaw);
        var frame = Mat("ShelfFrame", 0x2F6DB5);
        var board = Mat("ShelfBoard", 0xC7CCD1);
        foreach (float x in new[] { -2.4f, 2.4f })
            foreach (float z in new[] { -0.45f, 0.45f })
                Box(scene, shelf, $"Upright{x}{z}", Mesh.Box, new Vector3(x, 2.0f, z), new Vector3(0.1f, 4f, 0.1f), frame);
        var tyre = Mat("ShelfTyre", 0x1E1E1E);
        // Made once per shelf and shared by its cans, which pick from it by a wrapped index.
        var cans = new[] { Mat("CanRed", 0xC62828), Mat("CanYellow", 0xF6C915), Mat("CanGreen", 0x2E7D4F), Mat("CanBlue", 0x2F6DB5), Mat("CanCream", 0xF1E4C3) };
        var carton = Mat("Carton", 0xB58A5A);
        for (int level = 0; level < 3; level++)
        {
            // Boards come at 0.5, 1.8 and 3.1 m, all below the 4 m uprights. Goods are placed from
            // y, the middle of the board, whose surface is 0.04 higher.
            float y = 0.5f + level * 1.3f;
            Box(scene, shelf, $"Board{level}", Mesh.Box, new Vector3(0, y, 0), new Vector3(5f, 0.08f, 1.0f), board);
            // Gives 0 for tyres, 1 for cans and 2 for cartons. The three levels of a shelf
            // therefore hold different goods: seed 1 gives cans, cartons, tyres from the bottom
            // up.
            int kind = (seed + level) % 3;
            for (int i = 0; i < 4; i++)
            {
                float x = -1.8f + i * 1.2f;
                switch (kind)
                {
                    case 0:
                        var t = Box(scene, shelf, $"Tyre{level}{i}", Mesh.Cylinder, new Vector3(x, y + 0.45f, 0), new Vector3(0.85f, 0.35f, 0.85f), tyre);
                        // Tips the cylinder onto its side so the tyre stands on its tread; the
                        // 0.45 lift is about its radius of 0.425. This comes after Box, which
                        // leaves the rotation alone.
                        t.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
                        break;
                    case 1:
                        Box(scene, shelf, $"Can{level}{i}", Mesh.Cylinder, new Vector3(x, y + 0.3f, 0), new Vector3(0.45f, 0.5f, 0.45f), cans[(i + seed) % cans.Length]);
                        // A smaller can beside the first, two colours further on, so the pair
                        // never matches in a list of five. With seed 4 and i 2 the indexes are 1
                        // and 3. The lower centre offsets the smaller height, so both cans stand
                        // on the same level.
                        Box(scene, shelf, $"CanB{level}{i}", Mesh.Cylinder, new Vector3(x + 0.5f, y + 0.25f, 0.1f), new Vector3(0.35f, 0.4f, 0.35f), cans[(i + seed + 2) % cans.Length]);
                        break;
                    default:
                        Box(scene, shelf, $"Carton{level}{i}", Mesh.Box, new Vector3(x, y + 0.35f, 0), new Vector3(0.9f, 0.6f, 0.7f), carton);
                        break;
                }
            }
        }
    }

    // ---- the interface ----

    private static void Interface(Scene scene, AracModfiyeManager m, BoyaManager boya, ControllerSettingManager schemes, MenuCamera cam)
    {
        // Builds the canvas and fills in the manager's remaining fields. Creation order matters
        // throughout: later objects draw over earlier ones, and several steps use panels made just
        // before them.
        var canvas = BootUi.Canvas(scene, "GarageCanvas");

        // the 3D view behind every panel: turning the camera only while the pointer is over it
        var view = BootUi.Rect(scene, "ViewArea", canvas, 0, 0, Canvas.Width, Canvas.Height);
        // Fully transparent yet a raycast target, so it can catch the pointer without being seen.
        // It is made first so that the controls made later lie over it.
        view.AddComponent(new Image { color = Color4.Clear, raycastTarget = true });
        var viewButton = view.AddComponent(new Button());
        viewButton.onPointerEnter.Add(() => cam.MouseOverRectTransform(true));
        viewButton.onPointerExit.Add(() => cam.MouseOverRectTransform(false));

        // money, top left
        var money = BootUi.Panel(scene, "MoneyPanel", canvas, 24, 24, 280, 72);
        BootUi.Rect(scene, "Coin", money, 16, 16, 40, 40).AddComponent(new Image { color = Color4.Clear, Icon = UiIcon.Coin, IconColor = Color4.Hex(0xF6C915), raycastTarget = false });
        m.ParaText = BootUi.Label(scene, "ParaText", money, "0", 68, 0, 200, 72, 48, TextAlign.Left, Cream, bold: true);

        // the shown truck's name
        var titlePanel = BootUi.Panel(scene, "TruckTitle", canvas, 440, 24, 400, 72);
        var title = BootUi.Label(scene, "TruckName", titlePanel, "", 0, 0, 400, 72, 32, TextAlign.Center, Cream, bold: true);
        titlePanel.AddComponent(new GarageTruckTitle { Label = title, Names = TruckKit.Names });

        // top-right controls
        // the two modal panels are made last so they draw over the rest
        GameObject settingsPanel = null!, controlsPanel = null!;
        // The handlers capture the two variables, not their present null values, so they find the
        // panels assigned at the end of this method. Each button closes the other panel before
        // toggling its own, so these buttons do not leave both open.
        IconButton(scene, canvas, "SettingsButton", 1192, 24, UiIcon.Gear, BootUi.SlateButton, () => { controlsPanel.SetActive(false); settingsPanel.SetActive(!settingsPanel.ActiveSelf); });
        IconButton(scene, canvas, "ControlsButton", 1116, 24, UiIcon.Controls, BootUi.SlateButton, () => { settingsPanel.SetActive(false); controlsPanel.SetActive(!controlsPanel.ActiveSelf); });
        // "More games" sits bottom left with the other promo control ("Free money", beside it once the
        // catalogue answers), labelled, so the top-right corner keeps only the settings icons.
        // Wired by the promo panel when it comes; hidden until then.
        // Both live in "PromoControls", made here so that the modal panels made later draw over them.
        var promoControls = BootUi.Rect(scene, "PromoControls", canvas, 0, 0, Canvas.Width, Canvas.Height);
        var moreGames = BootUi.Button(scene, "MoreGamesButton", promoControls, "More games", 24, 520, 240, 64, BootUi.SlateButton, () => { }, Key.None, UiIcon.Games);
        moreGames.SetActive(false);

        // browsing; the arrows step aside while the shop or the paint palette covers their place
        var browse = BootUi.Rect(scene, "Browse", canvas, 0, 0, Canvas.Width, Canvas.Height);
        // Watch the letter case: Oncekibtn is the field holding the button's object and OncekiBtn
        // is the method it calls. The next line has the same pairing.
        m.Oncekibtn = IconButton(scene, browse, "Oncekibtn", 24, 318, UiIcon.ArrowLeft, BootUi.SlateButton, m.OncekiBtn, Key.Left, 84);
        m.Sonrakibtn = IconButton(scene, browse, "Sonrakibtn", 1172, 318, UiIcon.ArrowRight, BootUi.SlateButton, m.SonrakiBtn, Key.Right, 84);

        // the lock over an unowned truck: padlock and price
        var kilit = BootUi.Rect(scene, "KilitBtn", canvas, 440, 600, 400, 96);
        kilit.AddComponent(new Image { color = BootUi.MutedRed, CornerRadius = 12f });
        kilit.AddComponent(new Button()).onClick.Add(m.AracKilit);
        // Not a raycast target, so a click on the padlock still reaches the button beneath it.
        BootUi.Rect(scene, "Padlock", kilit, 24, 20, 56, 56).AddComponent(new Image { color = Color4.Clear, Icon = UiIcon.Padlock, IconColor = Cream, raycastTarget = false });
        BootUi.Label(scene, "BuyLabel", kilit, "Unlock this truck", 100, 8, 280, 36, 24, TextAlign.Left, Cream);
        m.AracFiyatText = BootUi.Label(scene, "AracFiyatText", kilit, "", 100, 42, 280, 44, 32, TextAlign.Left, Cream, bold: true);
        m.KilitBtn = kilit;

        // paint palette (left) and the shop (right), shown from the bottom panel
        var paintPanel = PaintPanel(scene, canvas, boya);
        // The shop's pieces come back as a tuple because the manager needs them separately: the
        // panel to open, the icon to change and the boxes to show.
        var (parcalar, hedef, kutular) = ShopPanel(scene, canvas, m);
        m.ParcalarPanel = parcalar;
        var hideBrowse = canvas.AddComponent(new HideWhileOpen { Target = browse, Panels = [parcalar, paintPanel] });
        m.HedefIcon = hedef;
        m.Kutular = kutular;
        // A panel of its own, 16 below the shop's lower edge at 408, and not a child of the shop.
        // Code that closes the shop must therefore hide this one as well.
        var buy = BootUi.Panel(scene, "BuyPanel", canvas, 872, 424, 384, 96);
        m.ParcaFiyatText = BootUi.Label(scene, "ParcaFiyatText", buy, "", 16, 0, 180, 96, 32, TextAlign.Left, Cream, bold: true);
        BootUi.Button(scene, "BuyButton", buy, "Buy", 196, 16, 172, 64, BootUi.Accent, m.BuyButton, Key.B, UiIcon.Coin);
        buy.SetActive(false);
        m.BuyPanel = buy;

        // the owned truck's controls, bottom
        var alt = BootUi.Panel(scene, "AltPanel", canvas, 24, 600, 1232, 96);
        // Makes a button that opens the shop on one kind of accessory. It closes the paint palette
        // first, then passes category to Parcalar and boxes to KutuAc, in that order.
        void Category(string name, string label, float x, UiIcon icon, int category, int boxes) =>
            BootUi.Button(scene, name, alt, label, x, 16, 190, 64, BootUi.SlateButton, () =>
            {
                paintPanel.SetActive(false);
                m.Parcalar(category);
                m.KutuAc(boxes);
            }, Key.None, icon);
        Category("EgzozButton", "Exhaust", 16, UiIcon.Exhaust, 0, 9);
        Category("KorumaButton", "Bull bar", 218, UiIcon.BullBar, 1, 5);
        Category("GuneslikButton", "Visor", 420, UiIcon.SunVisor, 2, 6);
        // The reverse switch: shuts the shop and its buy panel, takes off what was only tried on,
        // and then toggles the palette, so a second press closes it.
        BootUi.Button(scene, "BoyaButton", alt, "Paint", 622, 16, 170, 64, BootUi.SlateButton, () =>
        {
            parcalar.SetActive(false);
            m.BuyPanel.SetActive(false);
            m.AracAcici();
            paintPanel.SetActive(!paintPanel.ActiveSelf);
        }, Key.None, UiIcon.Paint);
        // Tutorial and Drive make the same two calls and differ only in the number given to
        // StartButton, which goes first in both.
        BootUi.Button(scene, "TutorialButton", alt, "Tutorial", 804, 16, 200, 64, BootUi.SlateButton, () =>
        {
            m.StartButton(1);
            m.Geciktirsahnegit();
        }, Key.None, UiIcon.Flag);
        BootUi.Button(scene, "StartButton", alt, "Drive", 1016, 16, 200, 64, BootUi.Accent, () =>
        {
            m.StartButton(0);
            m.Geciktirsahnegit();
        }, Key.Enter, UiIcon.Play);
        // The loop below adds Refresh as a further click handler, after the one that opens or
        // closes the panels, so that it can act on their new state. A name that is not found is
        // skipped silently: renaming one of these buttons would lose the immediate update without
        // an error.
        m.AltPanel = alt;
        // the arrows follow the panels at once, not a frame later
        foreach (var (holder, name) in new[] { (alt, "EgzozButton"), (alt, "KorumaButton"), (alt, "GuneslikButton"), (alt, "BoyaButton"),
                     (parcalar, "ParcalarKapat"), (paintPanel, "BoyaKapat") })
            holder.Find(name)?.GetComponent<Button>()?.onClick.Add(hideBrowse.Refresh);

        // the offer to earn money with a video (its buttons come with the ads)
        var reklam = BootUi.Panel(scene, "ReklamPanel", canvas, 400, 170, 480, 320);
        BootUi.Label(scene, "Title", reklam, "Not enough money", 24, 16, 360, 56, 32, TextAlign.Left, Cream, bold: true);
        BootUi.Label(scene, "Hint", reklam, "Watch a video to earn more.", 24, 72, 432, 40, 24, TextAlign.Left, BootUi.Muted);
        // An empty holder for the video buttons, in the space left under the hint.
        BootUi.Rect(scene, "AdButtons", reklam, 32, 136, 416, 160);
        IconButton(scene, reklam, "ReklamKapat", 400, 16, UiIcon.Close, BootUi.SlateButton, () => reklam.SetActive(false), Key.Escape);
        reklam.SetActive(false);
        m.ReklamPanel = reklam;

        settingsPanel = SettingsPanel(scene, canvas);
        controlsPanel = ControlsPanel(scene, canvas, schemes);
    }

    /// <summary>
    /// Builds the accessory shop hidden, with ten numbered boxes that report their index to the
    /// manager.
    /// </summary>
    private static (GameObject Panel, GameObject Icon, GameObject[] Boxes) ShopPanel(Scene scene, GameObject canvas, AracModfiyeManager m)
    {
        var panel = BootUi.Panel(scene, "ParcalarPanel", canvas, 872, 112, 384, 296);
        var icon = BootUi.Rect(scene, "HedefIcon", panel, 16, 16, 48, 48);
        icon.AddComponent(new Image { color = Color4.White, raycastTarget = false });
        BootUi.Label(scene, "Title", panel, "Accessories", 76, 16, 220, 48, 32, TextAlign.Left, Cream, bold: true);
        // BuyPanel is created after this method returns. Reading it through the manager at click
        // time, and not storing it here, is what makes this handler work.
        IconButton(scene, panel, "ParcalarKapat", 304, 8, UiIcon.Close, BootUi.SlateButton, () =>
        {
            panel.SetActive(false);
            m.BuyPanel.SetActive(false);
            // take off what was only tried on
            m.AracAcici();
        }, Key.Escape);
        var grid = BootUi.Rect(scene, "KutuGrid", panel, 16, 88, 352, 192);
        // Five cells of 64 and four gaps of 8 fill the 352 width exactly, and two rows take 184 of
        // the 192 height. The grid sets the positions, so boxes are created at 0, 0.
        grid.AddComponent(new GridLayout { CellWidth = 64, CellHeight = 88, SpacingX = 8, SpacingY = 8, Columns = 5 });
        var boxes = new GameObject[10];
        var prices = new Text[boxes.Length];
        var faces = new Image[boxes.Length];
        for (int i = 0; i < boxes.Length; i++)
        {
            // A copy for the handler. The loop variable is shared by all passes, so capturing i
            // itself would make each box report 10.
            int item = i;
            var box = BootUi.Rect(scene, $"Kutu{i}", grid, 0, 0, 64, 88);
            faces[i] = box.AddComponent(new Image { color = BootUi.SlateButton, CornerRadius = 12f });
            box.AddComponent(new Button()).onClick.Add(() => m.Kutu(item));
            // Box 0 stands for no accessory: it gets a cross and the word None in place of a
            // number and a price, so real items start at 1.
            if (i == 0)
            {
                BootUi.Rect(scene, "Icon", box, 12, 8, 40, 40).AddComponent(new Image { color = Color4.Clear, Icon = UiIcon.Close, IconColor = Cream, raycastTarget = false });
                prices[i] = BootUi.Label(scene, "Price", box, "None", 0, 52, 64, 28, 18, TextAlign.Center, BootUi.Muted);
            }
            else
            {
                BootUi.Label(scene, "Number", box, i.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 6, 64, 44, 32, TextAlign.Center, Cream, bold: true);
                prices[i] = BootUi.Label(scene, "Price", box, AksesuarKatalog.PriceLabel(i), 0, 52, 64, 28, 18, TextAlign.Center, BootUi.Muted);
            }
            boxes[i] = box;
        }
        // The three arrays run in step: index i is the same box, price label and background in
        // each.
        panel.AddComponent(new ShopBoxes { Kutular = boxes, Prices = prices, Faces = faces, Fitted = BootUi.Accent });
        panel.SetActive(false);
        return (panel, icon, boxes);
    }

    private static GameObject PaintPanel(Scene scene, GameObject canvas, BoyaManager boya)
    {
        var panel = BootUi.Panel(scene, "BoyaPanel", canvas, 24, 112, 312, 384);
        BootUi.Label(scene, "Title", panel, "Paint", 16, 16, 200, 48, 32, TextAlign.Left, Cream, bold: true);
        IconButton(scene, panel, "BoyaKapat", 232, 8, UiIcon.Close, BootUi.SlateButton, () => panel.SetActive(false), Key.Escape);
        var grid = BootUi.Rect(scene, "Swatches", panel, 16, 80, 280, 288);
        // Four columns of 64 with gaps of 8 fill the 280 width. Twelve paints and the reset button
        // make 13 cells, hence four rows, which take 280 of the 288 height.
        grid.AddComponent(new GridLayout { CellWidth = 64, CellHeight = 64, SpacingX = 8, SpacingY = 8, Columns = 4 });
        // Colours are read once, while the panel is built, so boyalar must already hold at least
        // 12 entries. Indexes 3 to 11 are used; the first three swatches have their colours
        // written out.
        var p = boya.boyalar;
        var swatches = new (string Name, Color4 Color, Action Paint)[]
        {
            ("Beyaz", new Color4(1, 1, 1, 1), boya.Beyaz), ("Mavi", new Color4(0, 1, 1, 1), boya.Mavi), ("Yesil", new Color4(0, 1, 0, 1), boya.Yesil),
            ("Turuncu", p[3], boya.Turuncu), ("Krem", p[4], boya.Krem), ("Siyah", p[5], boya.Siyah), ("Kirmizi", p[6], boya.Kirmizi),
            ("Gri", p[7], boya.Gri), ("Kahverengi", p[8], boya.Kahverengi), ("Mor", p[9], boya.Mor), ("Sari", p[10], boya.Sari),
            ("KYesil", p[11], boya.KYesil),
        };
        // Holds the paint faces in swatch order. The reset button is left out, as it stands for no
        // paint and must not be ringed as the chosen one.
        var faces = new List<Image>();
        foreach (var (name, color, action) in swatches)
        {
            var sw = BootUi.Rect(scene, name, grid, 0, 0, 64, 64);
            // A corner radius of 32 on a 64 square makes a circle.
            faces.Add(sw.AddComponent(new Image { color = color, CornerRadius = 32f, Outline = 2f, OutlineColor = Cream }));
            sw.AddComponent(new Button()).onClick.Add(action);
        }
        panel.AddComponent(new SwatchHighlight { Boyancaklar = boya.Boyancaklar, Swatches = faces.ToArray(), Ring = BootUi.Accent, Plain = Cream });
        var reset = BootUi.Rect(scene, "KaplamaSilici", grid, 0, 0, 64, 64);
        reset.AddComponent(new Image { color = BootUi.SlateButton, CornerRadius = 32f, Icon = UiIcon.Restart, IconColor = Cream });
        reset.AddComponent(new Button()).onClick.Add(boya.KaplamaSilici);
        panel.SetActive(false);
        return panel;
    }

    private static GameObject SettingsPanel(Scene scene, GameObject canvas)
    {
        // sound and window on the left, graphics on the right
        var panel = BootUi.Panel(scene, "SettingsPanel", canvas, 190, 110, 900, 464);
        BootUi.Label(scene, "Title", panel, "Settings", 24, 16, 300, 56, 32, TextAlign.Left, Cream, bold: true);
        IconButton(scene, panel, "SettingsKapat", 820, 16, UiIcon.Close, BootUi.SlateButton, () => panel.SetActive(false), Key.Escape);
        var (master, masterValue) = LabelledSlider(scene, panel, "MasterVolume", "Master volume", 96);
        var (effects, effectsValue) = LabelledSlider(scene, panel, "EffectsVolume", "Effects volume", 196);
        // Attached before the other controls exist because their click handlers are its methods.
        // Its remaining fields are filled in line by line below, so they are unset until this
        // method ends.
        var settings = panel.AddComponent(new GarageSettings { MasterVolume = master, EffectsVolume = effects, MasterValue = masterValue, EffectsValue = effectsValue });
        settings.FullscreenCheck = CheckRow(scene, panel, "FullscreenToggle", "Fullscreen", 24, 300, settings.ToggleFullscreen);

        // Left edge and width of the graphics column; 500 + 376 leaves the same 24 margin on the
        // right that the sound column has on the left.
        const float gx = 500f, gw = 376f;
        var aa = BootUi.Button(scene, "AntiAliasingButton", panel, "", gx, 96, gw, 64, BootUi.SlateButton, settings.CycleAntiAliasing);
        // The button is made with an empty caption, and its Text is handed over for the settings
        // to write. This relies on BootUi.Button creating a Text even then.
        settings.AntiAliasingText = aa.GetComponentInChildren<Text>()!;
        // Put together by hand because LabelledSlider has a fixed range of 0 to 1 and a fixed
        // width, while this one runs from 50 to 100 in the narrower column.
        BootUi.Label(scene, "RenderScaleCaption", panel, "3D resolution", gx, 172, 240, 32, 24, TextAlign.Left, BootUi.Muted);
        settings.RenderScaleValue = BootUi.Label(scene, "RenderScaleValue", panel, "", gx + 240, 172, gw - 240, 32, 24, TextAlign.Right, Cream);
        var scaleObj = BootUi.Rect(scene, "RenderScale", panel, gx, 208, gw, 64);
        settings.RenderScale = scaleObj.AddComponent(new Slider { minValue = 50f, maxValue = 100f });
        var scaleHandle = scaleObj.AddComponent(new Button());
        scaleObj.AddComponent(new SliderDrag { Slider = settings.RenderScale, Handle = scaleHandle, Rect = scaleObj.GetComponent<RectTransform>()! });
        settings.ShadowsCheck = CheckRow(scene, panel, "ShadowsToggle", "Shadows", gx, 284, settings.ToggleShadows, gw);
        settings.VsyncCheck = CheckRow(scene, panel, "VsyncToggle", "Vsync", gx, 368, settings.ToggleVsync, gw);
        var cap = BootUi.Button(scene, "FrameCapButton", panel, "", 24, 384, 452, 64, BootUi.SlateButton, settings.CycleFrameCap);
        settings.FrameCapText = cap.GetComponentInChildren<Text>()!;
        settings.RestartNote = BootUi.Label(scene, "RestartNote", panel, "Anti-aliasing changes at the next launch", 330, 16, 470, 56, 20, TextAlign.Right, BootUi.Muted);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A row that switches something on and off: a check box and a label, the whole row one button.</summary>
    private static Image CheckRow(Scene scene, GameObject panel, string name, string label, float x, float y, Action toggle, float w = 452)
    {
        // The check box and label sit on the row, whose button does the toggling; the box lets
        // clicks through. The returned image has an icon colour but no icon yet, so the caller
        // must keep it to show the state.
        var row = BootUi.Rect(scene, name, panel, x, y, w, 72);
        row.AddComponent(new Image { color = BootUi.SlateButton, CornerRadius = 12f });
        row.AddComponent(new Button()).onClick.Add(toggle);
        var box = BootUi.Rect(scene, "Box", row, 16, 12, 48, 48);
        var check = box.AddComponent(new Image { color = BootUi.SlateSolid, CornerRadius = 8f, IconColor = BootUi.Accent, raycastTarget = false });
        BootUi.Label(scene, "Label", row, label, 80, 0, w - 96, 72, 32, TextAlign.Left, Cream);
        return check;
    }

    /// <summary>
    /// Builds the hidden panel that picks one of three control schemes and sets the steering
    /// sensitivity.
    /// </summary>
    private static GameObject ControlsPanel(Scene scene, GameObject canvas, ControllerSettingManager schemes)
    {
        var panel = BootUi.Panel(scene, "ControlsPanel", canvas, 390, 120, 500, 440);
        BootUi.Label(scene, "Title", panel, "Controls", 24, 16, 300, 56, 32, TextAlign.Left, Cream, bold: true);
        IconButton(scene, panel, "ControlsKapat", 420, 16, UiIcon.Close, BootUi.SlateButton, () => panel.SetActive(false), Key.Escape);
        var a = BootUi.Button(scene, "Conbutton", panel, "Buttons", 24, 96, 452, 64, BootUi.SlateButton, schemes.Conbutton, Key.One, UiIcon.ArrowLeft);
        var b = BootUi.Button(scene, "Consensor", panel, "Tilt", 24, 172, 452, 64, BootUi.SlateButton, schemes.Consensor, Key.Two, UiIcon.Controls);
        var c = BootUi.Button(scene, "Consteer", panel, "Steering wheel", 24, 248, 452, 64, BootUi.SlateButton, schemes.Consteer, Key.Three, UiIcon.Wheel);
        // Adds the chosen mark at the button's right: 396 + 40 leaves 16 of the 452 width, and 12
        // above and below centres it in the 64 height.
        Image Check(GameObject button) =>
            BootUi.Rect(scene, "Chosen", button, 452 - 56, 12, 40, 40).AddComponent(new Image { color = Color4.Clear, IconColor = Cream, raycastTarget = false });
        // Buttons and Checks must list the schemes in the same order, since entry i of each
        // belongs to the same button.
        panel.AddComponent(new SchemeHighlight
        {
            Buttons = [a.GetComponent<Image>()!, b.GetComponent<Image>()!, c.GetComponent<Image>()!],
            Checks = [Check(a), Check(b), Check(c)],
            Normal = BootUi.SlateButton,
            Chosen = BootUi.Accent,
        });
        var (slider, value) = LabelledSlider(scene, panel, "CevirSlider", "Steering sensitivity", 328);
        // Set before the listener is added, so this first value does not reach the mirror by
        // itself; the direct call to buttontik below brings the label up to date instead.
        slider.value = 0.5f;
        var mirror = panel.AddComponent(new cevir { cubuk = slider, yazi = value });
        slider.onValueChanged.Add(_ => mirror.buttontik());
        mirror.buttontik();
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A caption, a draggable slider and a value label at the right.</summary>
    private static (Slider Slider, Text Value) LabelledSlider(Scene scene, GameObject panel, string name, string caption, float y)
    {
        // One block takes 100 units: the caption at y and the slider from y + 36 to y + 100. Two
        // blocks must therefore start at least 100 apart, as at 96 and 196 in the settings.
        BootUi.Label(scene, name + "Caption", panel, caption, 24, y, 320, 32, 24, TextAlign.Left, BootUi.Muted);
        var value = BootUi.Label(scene, name + "Value", panel, "", 356, y, 120, 32, 24, TextAlign.Right, Cream);
        var o = BootUi.Rect(scene, name, panel, 24, y + 36, 452, 64);
        var slider = o.AddComponent(new Slider { minValue = 0f, maxValue = 1f });
        var handle = o.AddComponent(new Button());
        // Button and SliderDrag share the slider's object, so the whole 64 high strip can be
        // grabbed. The rectangle is asserted to exist, which relies on BootUi.Rect adding it.
        o.AddComponent(new SliderDrag { Slider = slider, Handle = handle, Rect = o.GetComponent<RectTransform>()! });
        return (slider, value);
    }

    private static GameObject IconButton(Scene scene, GameObject parent, string name, float x, float y, UiIcon icon, Color4 color, Action onClick,
        Key shortcut = Key.None, float size = 64f)
    {
        var o = BootUi.Rect(scene, name, parent, x, y, size, size);
        o.AddComponent(new Image { color = color, CornerRadius = 12f });
        o.AddComponent(new Button { Shortcut = shortcut }).onClick.Add(onClick);
        // A fifth of the size is left free on each side: a 64 button gets a 38.4 icon and an 84
        // one gets 50.4. The icon is not a raycast target, so it does not block the button.
        float inset = size * 0.2f;
        BootUi.Rect(scene, "Icon", o, inset, inset, size - 2 * inset, size - 2 * inset)
            .AddComponent(new Image { color = Color4.Clear, Icon = icon, IconColor = Cream, raycastTarget = false });
        return o;
    }

    /// <summary>
    /// Places any mesh, not just boxes. Position is relative to the parent, and the scale sits on
    /// the piece itself, so group nodes such as the bench stay unscaled. Rotation is left to the
    /// caller, which is why the object is returned.
    /// </summary>
    private static GameObject Box(Scene scene, GameObject parent, string name, Mesh mesh, Vector3 pos, Vector3 scale, Material mat)
    {
        var o = scene.Create(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = mat });
        return o;
    }

    /// <summary>
    /// Gives a new Material on each call, even for a name used before. To share one between pieces,
    /// keep the result in a variable.
    /// </summary>
    private static Material Mat(string name, uint rgb) => new(name, Color4.Hex(rgb));
}
