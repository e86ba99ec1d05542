/*
 * Builds the garage menu in one pass and keeps no changing state of its own. Build makes the
 * light, the room, the turntable with its trucks and the camera, then the manager components, and
 * only then the interface. Interface wires clicks to the managers' methods and writes the widgets
 * it makes back into AracModfiyeManager's fields, so the managers must exist before it and the
 * promo and ad set-ups must come after it. Those set-ups and a few handlers find objects by name,
 * so the names given here matter. Box and Mat make the scenery; small helpers such as CheckRow,
 * Switch and LabelledSlider make the repeated panel rows.
 */
using System.Globalization;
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
    /// Height of the disc's upper face above the floor. The disc is this thick, and the tick marks
    /// and the trucks are placed from it, so they rise and sink with it.
    /// </summary>
    public const float DiscTop = 0.16f;

    /// <summary>
    /// Fills an empty scene in a fixed order: each step uses objects made by the steps above it. A
    /// null scene throws before anything is created.
    /// </summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = scene.Engine;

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
        // The rim is 0.5 wider than the disc and its top is at 0.12, so it shows as a ring 0.25
        // wide lying 0.04 below the disc's face.
        Box(scene, display, "Rim", Mesh.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(6.9f, 0.12f, 6.9f), Mat("TurntableRim", 0xFF7A1A));
        // The centre height 0.08 is half of DiscTop, which puts the underside on the floor. It is
        // a literal, so a new DiscTop needs a new centre too: with 0.2 the face would end at 0.18
        // while the trucks stood at 0.2.
        Box(scene, display, "Disc", Mesh.Cylinder, new Vector3(0, 0.08f, 0), new Vector3(6.4f, DiscTop, 6.4f), Mat("Turntable", 0x3A4A55));
        // Twelve marks at 30-degree steps close the full circle.
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30f;
            // Made at the origin, then turned and moved into place by the next two lines.
            var mark = Box(scene, display, $"Tick{i}", Mesh.Box, Vector3.Zero, new Vector3(0.1f, 0.02f, 0.4f), Mat("TurntableTick", 0xB8C4CC));
            mark.Transform.LocalRotation = MathX.Yaw(a);
            // The offset is turned by the same yaw as the mark, so its long side points away from
            // the centre. At radius 2.85 a 0.4 long mark covers 2.65 to 3.05, inside the disc's
            // 3.2. The extra 0.01 is half its thickness and sets it on the face instead of in it.
            mark.Transform.LocalPosition = Vector3.Transform(new Vector3(0, DiscTop + 0.01f, 2.85f), MathX.Yaw(a));
        }
        var trucksNode = scene.Create("Trucks", display);
        // The height sits on this node and the scale applies below it, so DisplayScale shrinks the
        // trucks towards the disc's face and does not lift or sink them.
        trucksNode.Transform.LocalPosition = new Vector3(0, DiscTop, 0);
        trucksNode.Transform.LocalScale = new Vector3(DisplayScale);
        // One paint set goes both into the trucks and, further down, into BoyaManager. The two
        // must go on sharing it for the palette to act on the paint the trucks were built with.
        var paint = TruckKit.Paint(engine);
        var trucks = TruckKit.Build(scene, trucksNode, paint);

        // A separate object for the camera to orbit, so the view does not depend on which truck is
        // shown.
        var target = scene.Create("CameraTarget");
        target.Transform.LocalPosition = TargetPoint;

        var camObj = scene.Create("Main Camera");
        camObj.Tag = "MainCamera";
        // Starts 7.5 from the target on the side of negative Z, between the 5 and 11 that limit
        // the orbit. At 11 the shelves, whose fronts are 12.7 from the middle, are still beyond
        // the camera. Dipping 5 degrees there lowers it by about 0.96 from the target's 1.25,
        // which leaves about 0.29 above the floor.
        camObj.Transform.LocalPosition = TargetPoint + new Vector3(0, 0, -7.5f);
        camObj.AddComponent(new Camera { FieldOfView = 50f, Background = Color4.Hex(0x2A3440) });
        // the room is 28 m across: keep the camera inside it and above the floor
        var cam = camObj.AddComponent(new MenuCamera { target = target.Transform, distanceMin = 5f, distanceMax = 11f, yMinLimit = -5f });

        // The manager gets its trucks and accessories here and its widgets in Interface. The shop
        // panel reads the accessory arrays back from it while being built, so they have to be set
        // at this point.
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

        // Has to run before the two calls below: it creates GarageCanvas and PromoControls, which
        // they look up by name, and sets manager.ReklamPanel, which the ads take.
        Interface(scene, manager, boya, schemes, cam);
        PromoSetup.AttachTo(scene, scene.Find("GarageCanvas")!, scene.Find("GarageCanvas/PromoControls"));
        AdsSetup.AttachTo(scene, manager.ReklamPanel, scene.Find("GarageCanvas"), garage: manager);
    }

    // ---- the room ----

    private static void Workshop(Scene scene)
    {
        // Everything in the room hangs under this node. The floor's top is at height 0 and the
        // room is centred on the turntable, so positions below can be read as distances from its
        // middle.
        var room = scene.Create("Workshop");
        const float half = 14f, wallH = 13f;
        var concrete = Mat("Concrete", 0xA3A8AD);
        var wallLow = Mat("WallLow", 0x5D6F7E);
        var wallHigh = Mat("WallHigh", 0xD9D2C3);
        var steel = Mat("Steel", 0x6E7881);
        var dark = Mat("DarkSteel", 0x30363C);
        var hazard = Mat("Hazard", 0xF2C230);
        var lamp = new Material("CeilingLamp", Color4.Hex(0xFFF6DE)) { Emissive = true };

        // Centred 0.1 below zero and 0.2 thick, so its upper face is exactly at height 0, where
        // all the furniture stands.
        Box(scene, room, "Floor", Mesh.Box, new Vector3(0, -0.1f, 0), new Vector3(2 * half, 0.2f, 2 * half), concrete);
        // painted bay lines around the turntable
        foreach (float s in new[] { -1f, 1f })
        {
            // The four lines form a 10 by 10 square, which clears the turntable's rim at radius
            // 3.45. They are 0.02 thick and centred at 0.01, so they lie on the floor instead of
            // sharing its surface.
            Box(scene, room, $"BayLineX{s}", Mesh.Box, new Vector3(s * 5f, 0.01f, 0), new Vector3(0.18f, 0.02f, 10f), hazard);
            Box(scene, room, $"BayLineZ{s}", Mesh.Box, new Vector3(0, 0.01f, s * 5f), new Vector3(10f, 0.02f, 0.18f), hazard);
        }
        Box(scene, room, "Ceiling", Mesh.Box, new Vector3(0, wallH + 0.1f, 0), new Vector3(2 * half, 0.2f, 2 * half), dark);

        // walls: a darker dado, a light upper part and a hazard band between
        void Wall(string name, Vector3 centre, Vector3 size)
        {
            // The node is at the wall's centre, so the floor is at -wallH / 2 in the coordinates
            // of the three parts. The low part fills heights 0 to 3 and the high part 3 to 13.
            var w = scene.Create(name, room);
            w.Transform.LocalPosition = centre;
            Box(scene, w, "Low", Mesh.Box, new Vector3(0, -wallH / 2 + 1.5f, 0), new Vector3(size.X, 3f, size.Z), wallLow);
            Box(scene, w, "High", Mesh.Box, new Vector3(0, 1.5f, 0), new Vector3(size.X, wallH - 3f, size.Z), wallHigh);
            // Centred at height 3.1, it hides the joint at 3. The extra 0.04 makes it stand 0.02
            // proud of each face; with equal sizes the surfaces would coincide and flicker.
            Box(scene, w, "Band", Mesh.Box, new Vector3(0, -wallH / 2 + 3.1f, 0), new Vector3(size.X + 0.04f, 0.3f, size.Z + 0.04f), hazard);
        }
        // Walls are centred on the room's edge and 0.4 thick, so their inner faces are at 13.8,
        // not 14. The offsets of the door, windows and shelves allow for that.
        Wall("WallBack", new Vector3(0, wallH / 2, -half), new Vector3(2 * half, wallH, 0.4f));
        Wall("WallFront", new Vector3(0, wallH / 2, half), new Vector3(2 * half, wallH, 0.4f));
        Wall("WallLeft", new Vector3(-half, wallH / 2, 0), new Vector3(0.4f, wallH, 2 * half));
        Wall("WallRight", new Vector3(half, wallH / 2, 0), new Vector3(0.4f, wallH, 2 * half));

        // The door goes on the back wall, at negative Z; the windows and the workbench are at the
        // front wall opposite.
        RollUpDoor(scene, room, half, hazard, steel, dark);

        // windows high on the front wall
        var sky = new Material("WindowGlow", Color4.Hex(0xBFE0F5)) { Emissive = true };
        // Panes at x -9, -3, 3 and 9. Their centre is 13.78 deep and they are 0.05 thick, so each
        // stands about 0.045 out of the wall's inner face and its back is just sunk in.
        for (int i = 0; i < 4; i++)
            Box(scene, room, $"Window{i}", Mesh.Box, new Vector3(-9f + i * 6f, 8.5f, half - 0.22f), new Vector3(3.6f, 2.2f, 0.05f), sky);

        // roof trusses and lamps
        for (int i = 0; i < 5; i++)
        {
            // Trusses at z -10, -5, 0, 5 and 10, each carrying three lamps.
            float z = -10f + i * 5f;
            Box(scene, room, $"Truss{i}", Mesh.Box, new Vector3(0, wallH - 0.5f, z), new Vector3(2 * half, 0.5f, 0.3f), steel);
            foreach (float x in new[] { -7f, 0f, 7f })
            {
                Box(scene, room, $"LampHousing{i}{x}", Mesh.Box, new Vector3(x, wallH - 1.0f, z), new Vector3(1.6f, 0.25f, 0.6f), dark);
                // The lamp's underside is at 11.835 and its housing's at 11.875, so 0.04 of it
                // shows below. The glow is the material's alone: no Light is added for it.
                Box(scene, room, $"Lamp{i}{x}", Mesh.Box, new Vector3(x, wallH - 1.14f, z), new Vector3(1.4f, 0.05f, 0.45f), lamp);
            }
        }

        // shelving along both side walls
        for (int i = 0; i < 3; i++)
        {
            // Turning by 90 or -90 degrees lays the shelf's 5 m length along the side wall. With
            // centres 8 apart there are 3 m gaps between neighbours, and the backs stay 0.1 off
            // the wall's main face.
            Shelf(scene, room, $"ShelfLeft{i}", new Vector3(-half + 0.8f, 0, -8f + i * 8f), 90f, i);
            // Seeds 3 to 5 give the right side the same kinds of goods as the left, since the kind
            // is taken modulo 3, but shift the colours of the cans, which are taken modulo 5.
            Shelf(scene, room, $"ShelfRight{i}", new Vector3(half - 0.8f, 0, -8f + i * 8f), -90f, i + 3);
        }

        // a workbench, a drum and cones by the front wall
        var bench = scene.Create("Workbench", room);
        // The bench's origin is on the floor, so the heights of its parts are heights above the
        // floor; moving this node moves the whole bench.
        bench.Transform.LocalPosition = new Vector3(-6f, 0, half - 1.2f);
        Box(scene, bench, "Top", Mesh.Box, new Vector3(0, 1.0f, 0), new Vector3(4f, 0.12f, 1.2f), Mat("Wood", 0x9C6B3F));
        foreach (float x in new[] { -1.8f, 1.8f })
            Box(scene, bench, $"Leg{x}", Mesh.Box, new Vector3(x, 0.5f, 0), new Vector3(0.12f, 1f, 1.0f), dark);
        Box(scene, bench, "Toolbox", Mesh.Box, new Vector3(-0.9f, 1.32f, 0), new Vector3(1.0f, 0.5f, 0.5f), Mat("Toolbox", 0xC0392B));
        Box(scene, bench, "Vice", Mesh.Box, new Vector3(1.2f, 1.2f, 0.2f), new Vector3(0.4f, 0.3f, 0.3f), steel);
        Box(scene, bench, "Pegboard", Mesh.Box, new Vector3(0, 2.4f, 0.5f), new Vector3(4f, 2f, 0.05f), Mat("Pegboard", 0xC9B48A));
        // The centre height is half the drum's height, which stands it on the floor. The second
        // drum and the cones follow the same rule.
        Box(scene, room, "Drum", Mesh.Cylinder, new Vector3(5.5f, 0.6f, half - 1.2f), new Vector3(0.9f, 1.2f, 0.9f), Mat("Drum", 0x2F6DB5));
        Box(scene, room, "Drum2", Mesh.Cylinder, new Vector3(6.6f, 0.6f, half - 1.4f), new Vector3(0.9f, 1.2f, 0.9f), Mat("DrumRed", 0xB8432F));
        var cone = Mat("Cone", 0xFF7A1A);
        for (int i = 0; i < 3; i++)
            Box(scene, room, $"Cone{i}", Mesh.Cone, new Vector3(8.5f + i * 0.9f, 0.4f, 9.5f), new Vector3(0.5f, 0.8f, 0.5f), cone);
    }

    /// <summary>
    /// Builds a closed door as scenery from the materials the room already made. It stands in front
    /// of the back wall and nothing here animates it.
    /// </summary>
    private static void RollUpDoor(Scene scene, GameObject room, float half, Material hazard, Material steel, Material dark)
    {
        var door = scene.Create("RollUpDoor", room);
        // The origin is on the floor at z -13.75, 0.05 inside the wall's inner face; positive Z in
        // the parts below points into the room.
        door.Transform.LocalPosition = new Vector3(0, 0, -half + 0.25f);
        const float w = 9f, h = 7f;
        var slat = Mat("DoorSlat", 0x9AA3AD);
        var slatDark = Mat("DoorSlatShade", 0x7D868F);
        // Slats repeat every 0.4 and are 0.38 high, which leaves a 0.02 groove between them.
        // Seventeen reach about 6.8, just under h. Their count is a literal and h places only the
        // drum, so a taller door needs both changed.
        for (int i = 0; i < 17; i++)
            Box(scene, door, $"Slat{i}", Mesh.Box, new Vector3(0, 0.2f + i * 0.4f, 0.05f), new Vector3(w, 0.38f, 0.08f), i % 2 == 0 ? slat : slatDark);
        Box(scene, door, "Drum", Mesh.Box, new Vector3(0, h + 0.5f, 0.25f), new Vector3(w + 0.6f, 0.9f, 0.5f), dark);
        foreach (float s in new[] { -1f, 1f })
        {
            var post = scene.Create($"Post{s}", door);
            // Puts the post's centre 4.8 from the middle. It is 0.5 wide, so its inner edge is at
            // 4.55 and clears the slats, which end at 4.5.
            post.Transform.LocalPosition = new Vector3(s * (w / 2 + 0.3f), 0, 0.1f);
            for (int i = 0; i < 8; i++)
                Box(scene, post, $"Stripe{i}", Mesh.Box, new Vector3(0, 0.45f + i * 0.9f, 0), new Vector3(0.5f, 0.9f, 0.3f), i % 2 == 0 ? hazard : dark);
        }
        // Its back is at 0.10 and the slats' front at 0.09, so it sits in front of them without
        // cutting in.
        Box(scene, door, "Handle", Mesh.Box, new Vector3(0, 0.9f, 0.14f), new Vector3(1.2f, 0.12f, 0.08f), steel);
        var sign = new Material("ExitSign", Color4.Hex(0x3FD07A)) { Emissive = true };
        Box(scene, door, "Sign", Mesh.Box, new Vector3(w / 2 + 1.6f, 3.2f, 0.05f), new Vector3(1.0f, 0.4f, 0.05f), sign);
    }

    /// <summary>
    /// Builds one three-level shelf around an origin on the floor. The seed picks goods and colours
    /// by arithmetic, not at random, so the garage looks the same on each visit.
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
        // The order matters only for the colour picks below, which wrap round at the array's
        // length.
        var cans = new[] { Mat("CanRed", 0xC62828), Mat("CanYellow", 0xF6C915), Mat("CanGreen", 0x2E7D4F), Mat("CanBlue", 0x2F6DB5), Mat("CanCream", 0xF1E4C3) };
        var carton = Mat("Carton", 0xB58A5A);
        for (int level = 0; level < 3; level++)
        {
            // Boards at 0.5, 1.8 and 3.1. The tallest goods, the tyres, end 0.875 above the
            // board's centre, which fits under the next one 1.3 higher.
            float y = 0.5f + level * 1.3f;
            Box(scene, shelf, $"Board{level}", Mesh.Box, new Vector3(0, y, 0), new Vector3(5f, 0.08f, 1.0f), board);
            // Each level holds one kind, and three levels in a row always show all three. Seed 4,
            // for example, gives 1, 2, 0 from the bottom up: cans, cartons, tyres.
            int kind = (seed + level) % 3;
            for (int i = 0; i < 4; i++)
            {
                float x = -1.8f + i * 1.2f;
                switch (kind)
                {
                    case 0:
                        var t = Box(scene, shelf, $"Tyre{level}{i}", Mesh.Cylinder, new Vector3(x, y + 0.45f, 0), new Vector3(0.85f, 0.35f, 0.85f), tyre);
                        // The cylinder's axis is upright by default; a quarter turn about X stands
                        // the tyre on its tread. The radius 0.425 is then its half height, which
                        // is why its centre is 0.45 above the board.
                        t.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
                        break;
                    case 1:
                        // For seed 4 the four picks are 4, 0, 1 and 2. The smaller can next to it
                        // is two colours further on, so with five colours the pair always differs.
                        Box(scene, shelf, $"Can{level}{i}", Mesh.Cylinder, new Vector3(x, y + 0.3f, 0), new Vector3(0.45f, 0.5f, 0.45f), cans[(i + seed) % cans.Length]);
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
        // Later widgets draw over earlier ones, so creation order below is also the layering: the
        // view first, the modal panels last. The loop that adds hideBrowse.Refresh has to follow
        // the buttons' own click actions, so that the refresh sees the panels as the click left
        // them.
        var canvas = Ui.Canvas(scene, "GarageCanvas");

        // the 3D view behind every panel: turning the camera only while the pointer is over it
        var view = Ui.Rect(scene, canvas, "ViewArea", 0, 0, Canvas.Width, Canvas.Height);
        // Clear but a raycast target: it draws nothing, yet receives the pointer wherever no panel
        // lies over it.
        view.AddComponent(new Image { color = Color4.Clear, raycastTarget = true });
        // Used for its enter and exit events only. It has no click action, and taking it out of
        // focus keeps keys and the pad from landing on an invisible button.
        var viewButton = view.AddComponent(new Button { Focusable = false });
        viewButton.onPointerEnter.Add(() => cam.MouseOverRectTransform(true));
        viewButton.onPointerExit.Add(() => cam.MouseOverRectTransform(false));

        // money, top left
        var money = Ui.Panel(scene, canvas, "MoneyPanel", 24, 24, 280, 72);
        Ui.Rect(scene, money, "Coin", 16, 16, 40, 40).AddComponent(new Image { color = Color4.Clear, Icon = UiIcon.Coin, IconColor = UiPalette.CoinShowroom, raycastTarget = false });
        m.ParaText = Ui.Label(scene, money, "ParaText", "0", 68, 0, 200, 72, 48, TextAlign.Left, UiPalette.Ink, bold: true);

        // the shown truck's name
        var titlePanel = Ui.Panel(scene, canvas, "TruckTitle", 440, 24, 400, 72);
        var title = Ui.Label(scene, titlePanel, "TruckName", "", 0, 0, 400, 72, 32, TextAlign.Center, UiPalette.Ink, bold: true);
        int trucksShown = TruckKit.Names.Length;
        // The titles are made once, one per truck. The translation key counts from 0 and the shown
        // number from 1, so the first truck uses "truck.0" and is number 1. The invariant culture
        // keeps the key the same in every language.
        var titles = Enumerable.Range(0, trucksShown).Select(t => scene.T("garage.truck_title", scene.T("truck." + t.ToString(CultureInfo.InvariantCulture)), t + 1, trucksShown)).ToArray();
        titlePanel.AddComponent(new GarageTruckTitle { Label = title, Titles = titles });

        // top-right controls
        // the two modal panels are made last so they draw over the rest
        GameObject settingsPanel = null!, controlsPanel = null!;
        // The two lambdas capture the variables, not their present null values, and the panels are
        // assigned at the end of this method, before any click can arrive. Each button closes the
        // other's panel first, so the two do not open on top of each other.
        Ui.IconButton(scene, canvas, "SettingsButton", UiIcon.Gear, 1192, 24, UiPalette.SlateButton, () => { controlsPanel.SetActive(false); settingsPanel.SetActive(!settingsPanel.ActiveSelf); });
        Ui.IconButton(scene, canvas, "ControlsButton", UiIcon.Controls, 1116, 24, UiPalette.SlateButton, () => { settingsPanel.SetActive(false); controlsPanel.SetActive(!controlsPanel.ActiveSelf); });
        // "More games" sits bottom left with the other promo control ("Free money", beside it once the
        // catalogue answers), labelled, so the top-right corner keeps only the settings icons.
        // Wired by the promo panel when it comes; hidden until then.
        // Both live in "PromoControls", made here so that the modal panels made later draw over them.
        var promoControls = Ui.Rect(scene, canvas, "PromoControls", 0, 0, Canvas.Width, Canvas.Height);
        var moreGames = Ui.Button(scene, promoControls, "MoreGamesButton", scene.T("garage.more_games"), 24, 520, 240, 64, UiPalette.SlateButton, () => { }, InputAction.None, UiIcon.Games);
        moreGames.GameObject.SetActive(false);

        // browsing; the arrows step aside while the shop or the paint palette covers their place
        var browse = Ui.Rect(scene, canvas, "Browse", 0, 0, Canvas.Width, Canvas.Height);
        // The manager gets each arrow by itself, while HideWhileOpen works on their parent,
        // Browse. The two therefore change different objects and do not undo each other's hiding.
        m.Oncekibtn = Ui.IconButton(scene, browse, "Oncekibtn", UiIcon.ArrowLeft, 24, 318, UiPalette.SlateButton, m.OncekiBtn, InputAction.Previous, 84).GameObject;
        m.Sonrakibtn = Ui.IconButton(scene, browse, "Sonrakibtn", UiIcon.ArrowRight, 1172, 318, UiPalette.SlateButton, m.SonrakiBtn, InputAction.Next, 84).GameObject;

        // the lock over an unowned truck: padlock and price
        var kilit = Ui.Rect(scene, canvas, "KilitBtn", 440, 600, 400, 96);
        kilit.AddComponent(new Image { color = UiPalette.MutedRed, CornerRadius = 12f });
        kilit.AddComponent(new Button()).onClick.Add(m.AracKilit);
        Ui.Rect(scene, kilit, "Padlock", 24, 20, 56, 56).AddComponent(new Image { color = Color4.Clear, Icon = UiIcon.Padlock, IconColor = UiPalette.Ink, raycastTarget = false });
        Ui.Label(scene, kilit, "BuyLabel", scene.T("garage.unlock"), 100, 8, 280, 36, 24, TextAlign.Left, UiPalette.Ink);
        m.AracFiyatText = Ui.Label(scene, kilit, "AracFiyatText", "", 100, 42, 280, 44, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        m.KilitBtn = kilit;

        // paint palette (left) and the shop (right), shown from the bottom panel
        var paintPanel = PaintPanel(scene, canvas, boya);
        // The panel, the target icon and the boxes come back together so that they can be stored
        // in the manager. Both side panels have to exist before hideBrowse is made, as it watches
        // them.
        var (parcalar, hedef, kutular) = ShopPanel(scene, canvas, m);
        m.ParcalarPanel = parcalar;
        var hideBrowse = canvas.AddComponent(new HideWhileOpen { Target = browse, Panels = [parcalar, paintPanel] });
        m.HedefIcon = hedef;
        m.Kutular = kutular;
        // Sits right under the shop, which ends at 112 + 374 = 486, and above the bottom panel,
        // which starts at 600. A change to the shop's box sizes needs this position checked.
        var buy = Ui.Panel(scene, canvas, "BuyPanel", 872, 496, 384, 96);
        m.ParcaFiyatText = Ui.Label(scene, buy, "ParcaFiyatText", "", 16, 0, 180, 96, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        Ui.Button(scene, buy, "BuyButton", scene.T("garage.buy"), 196, 16, 172, 64, UiPalette.Accent, m.BuyButton, InputAction.Buy, UiIcon.Coin);
        buy.SetActive(false);
        m.BuyPanel = buy;

        // the owned truck's controls, bottom
        var alt = Ui.Panel(scene, canvas, "AltPanel", 24, 600, 1232, 96);
        // Each category button puts the paint palette away before opening the shop. The category
        // number must match the order of Models in ShopPanel: 0 exhausts, 1 bull bars, 2 visors.
        void Category(string name, string label, float x, UiIcon icon, int category, int boxes) =>
            Ui.Button(scene, alt, name, label, x, 16, 190, 64, UiPalette.SlateButton, () =>
            {
                paintPanel.SetActive(false);
                m.Parcalar(category);
                m.KutuAc(boxes);
            }, InputAction.None, icon);
        Category("EgzozButton", scene.T("garage.exhaust"), 16, UiIcon.Exhaust, 0, 9);
        Category("KorumaButton", scene.T("garage.bull_bar"), 218, UiIcon.BullBar, 1, 5);
        Category("GuneslikButton", scene.T("garage.visor"), 420, UiIcon.SunVisor, 2, 6);
        // Leaving the shop this way repeats the steps of its close button, including AracAcici, so
        // an accessory that was only tried on does not stay on the truck while the palette is
        // open. The palette itself toggles.
        Ui.Button(scene, alt, "BoyaButton", scene.T("garage.paint"), 622, 16, 170, 64, UiPalette.SlateButton, () =>
        {
            parcalar.SetActive(false);
            m.BuyPanel.SetActive(false);
            m.AracAcici();
            paintPanel.SetActive(!paintPanel.ActiveSelf);
        }, InputAction.None, UiIcon.Paint);
        // Tutorial and drive make the same two calls in the same order and differ only in the
        // argument, 1 here and 0 for a plain drive.
        Ui.Button(scene, alt, "TutorialButton", scene.T("garage.tutorial"), 804, 16, 200, 64, UiPalette.SlateButton, () =>
        {
            m.StartButton(1);
            m.Geciktirsahnegit();
        }, InputAction.None, UiIcon.Flag);
        // Kept in a variable because ScreenFirst below lists it, before the padlock, as a place
        // for the focus to start.
        var drive = Ui.Button(scene, alt, "StartButton", scene.T("garage.drive"), 1016, 16, 200, 64, UiPalette.Accent, () =>
        {
            m.StartButton(0);
            m.Geciktirsahnegit();
        }, InputAction.Confirm, UiIcon.Play);
        // keys and the pad start on the primary action
        scene.Ui.Panels.ScreenFirst = [drive, kilit.GetComponent<Button>()!];
        m.AltPanel = alt;
        // the arrows follow the panels at once, not a frame later
        foreach (var (holder, name) in new[] { (alt, "EgzozButton"), (alt, "KorumaButton"), (alt, "GuneslikButton"), (alt, "BoyaButton"),
                     (parcalar, "ParcalarKapat"), (paintPanel, "BoyaKapat") })
            holder.Find(name)?.GetComponent<Button>()?.onClick.Add(hideBrowse.Refresh);

        // the offer to earn money with a video (its buttons come with the ads)
        var reklam = Ui.Panel(scene, canvas, "ReklamPanel", 400, 170, 480, 320);
        Ui.Label(scene, reklam, "Title", scene.T("garage.offer_title"), 24, 16, 360, 56, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        Ui.Label(scene, reklam, "Hint", scene.T("garage.offer_hint"), 24, 72, 432, 40, 24, TextAlign.Left, UiPalette.Muted);
        // Left empty here. The ad set-up that runs after Interface adds the buttons, so this name
        // and its size are what it has to work with.
        Ui.Rect(scene, reklam, "AdButtons", 32, 136, 416, 160);
        var reklamKapat = Ui.IconButton(scene, reklam, "ReklamKapat", UiIcon.Close, 400, 16, UiPalette.SlateButton, () => reklam.SetActive(false));
        reklam.SetActive(false);
        scene.Ui.Panels.Add(reklam, reklamKapat, modal: true);
        // Build reads this field back to pass the panel to the ads.
        m.ReklamPanel = reklam;

        // These two calls fill the variables that the top-right buttons captured. They stay last
        // so that the modal panels draw over everything else on the canvas.
        settingsPanel = SettingsPanel(scene, canvas);
        controlsPanel = ControlsPanel(scene, canvas, schemes);
    }

    /// <summary>The shop's grid: five boxes a row, each a picture of the item over its name and price.</summary>
    public const float ShopBoxWidth = 72f, ShopBoxHeight = 136f, ShopGap = 6f;

    /// <summary>
    /// Makes ten boxes and the ShopBoxes component that gets all their parts. The boxes are reused
    /// for the three categories, so what is set here is just the first look, with category 0's
    /// names.
    /// </summary>
    private static (GameObject Panel, GameObject Icon, GameObject[] Boxes) ShopPanel(Scene scene, GameObject canvas, AracModfiyeManager m)
    {
        // With the present sizes the grid is 5 * 72 + 4 * 6 = 384 wide, so the panel is 416 by
        // 374. The height allows for two rows, which is what ten boxes in five columns fill.
        const float gridWidth = 5 * ShopBoxWidth + 4 * ShopGap, w = gridWidth + 32f, h = 80f + 2 * ShopBoxHeight + ShopGap + 16f;
        var panel = Ui.Panel(scene, canvas, "ParcalarPanel", Canvas.Width - 24f - w, 112, w, h);
        var icon = Ui.Rect(scene, panel, "HedefIcon", 16, 16, 48, 48);
        icon.AddComponent(new Image { color = Color4.White, raycastTarget = false });
        var header = Ui.Label(scene, panel, "Title", scene.T("garage.accessories"), 76, 16, w - 76 - 80, 48, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        // Closing has to hide the separate buy panel as well, as it is not a child of this one.
        var close = Ui.IconButton(scene, panel, "ParcalarKapat", UiIcon.Close, w - 16 - 64, 8, UiPalette.SlateButton, () =>
        {
            panel.SetActive(false);
            m.BuyPanel.SetActive(false);
            // take off what was only tried on
            m.AracAcici();
        });
        var grid = Ui.Rect(scene, panel, "KutuGrid", 16, 80, gridWidth, 2 * ShopBoxHeight + ShopGap);
        // The layout places its children, which is why the boxes below are all created at 0, 0.
        grid.AddComponent(new GridLayout { CellWidth = ShopBoxWidth, CellHeight = ShopBoxHeight, SpacingX = ShopGap, SpacingY = ShopGap, Columns = 5 });
        // The arrays from here on run in parallel: index i is the same box in all of them, and
        // ShopBoxes relies on that. Box 0 is the choice of no accessory, so it has a cross for a
        // picture and no price.
        var boxes = new GameObject[10];
        var prices = new Text[boxes.Length];
        var names = new Text[boxes.Length];
        var pictures = new Image[boxes.Length];
        var marks = new GameObject[boxes.Length];
        var faces = new Image[boxes.Length];
        for (int i = 0; i < boxes.Length; i++)
        {
            // A copy for the click handler. The lambda captures the variable, and a for loop has
            // one i for all rounds, so without the copy every box would report 10.
            int item = i;
            var box = Ui.Rect(scene, grid, $"Kutu{i}", 0, 0, ShopBoxWidth, ShopBoxHeight);
            faces[i] = box.AddComponent(new Image { color = UiPalette.SlateButton, CornerRadius = 12f });
            box.AddComponent(new Button()).onClick.Add(() => m.Kutu(item));
            var picture = Ui.Rect(scene, box, "Picture", 4, 4, ShopBoxWidth - 8, ShopBoxWidth - 8);
            pictures[i] = picture.AddComponent(new Image { color = i == 0 ? Color4.Clear : Color4.White, CornerRadius = 8f, raycastTarget = false });
            if (i == 0) pictures[i].Icon = UiIcon.Close;
            pictures[i].IconColor = UiPalette.Ink;
            names[i] = Ui.Label(scene, box, "Name", scene.T(AksesuarKatalog.NameKey(0, i)), 2, ShopBoxWidth - 2, ShopBoxWidth - 4, 40, UiSize.Small, TextAlign.Center, UiPalette.Ink);
            // The price depends on the box's number alone, not on the category, so it need not
            // change when another category is shown.
            prices[i] = Ui.Label(scene, box, "Price", i == 0 ? "" : scene.T("garage.price", AksesuarKatalog.Price(i)), 0, ShopBoxHeight - 28, ShopBoxWidth, 24, UiSize.Small, TextAlign.Center, UiPalette.Muted);
            // owned: a check badge on the picture's corner, besides the word under it
            var mark = Ui.Rect(scene, box, "OwnedMark", ShopBoxWidth - 30, 4, 26, 26);
            mark.AddComponent(new Image { color = UiPalette.Load, CornerRadius = 13f, Icon = UiIcon.Check, IconColor = UiPalette.Ink, raycastTarget = false });
            mark.SetActive(false);
            marks[i] = mark;
            boxes[i] = box;
        }
        // Texts are translated once here and handed over ready. ItemNames is indexed by category,
        // then box; a box the catalogue has no item for gets an empty name, so no translation is
        // asked for a key that does not exist.
        panel.AddComponent(new ShopBoxes
        {
            Kutular = boxes, Prices = prices, Faces = faces, Names = names, Pictures = pictures, OwnedMarks = marks, Header = header,
            Models = [m.Egzozlar, m.Korumalar, m.Guneslikler],
            Fitted = UiPalette.Accent,
            Owned = scene.T("garage.owned"),
            PriceLabels = Enumerable.Range(0, boxes.Length).Select(i => i == 0 ? "" : scene.T("garage.price", AksesuarKatalog.Price(i))).ToArray(),
            CategoryNames = Enumerable.Range(0, AksesuarKatalog.CategoryCount).Select(c => scene.T(AksesuarKatalog.CategoryKey(c))).ToArray(),
            ItemNames = Enumerable.Range(0, AksesuarKatalog.CategoryCount)
                .Select(c => Enumerable.Range(0, boxes.Length).Select(i => i == 0 || AksesuarKatalog.IsItem(c, i) ? scene.T(AksesuarKatalog.NameKey(c, i)) : "").ToArray()).ToArray(),
        });
        panel.SetActive(false);
        // Registered without modal, unlike the settings and controls panels: the bottom buttons
        // have to stay usable while the shop is open, to change category.
        scene.Ui.Panels.Add(panel, close);
        return (panel, icon, boxes);
    }

    /// <summary>
    /// Makes the palette: twelve colours and a reset button, each calling its own BoyaManager
    /// method. Closing it only hides it, so the chosen paint stays.
    /// </summary>
    private static GameObject PaintPanel(Scene scene, GameObject canvas, BoyaManager boya)
    {
        var panel = Ui.Panel(scene, canvas, "BoyaPanel", 24, 112, 312, 384);
        Ui.Label(scene, panel, "Title", scene.T("garage.paint"), 16, 16, 200, 48, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        var close = Ui.IconButton(scene, panel, "BoyaKapat", UiIcon.Close, 232, 8, UiPalette.SlateButton, () => panel.SetActive(false));
        // Four columns of 64 with gaps of 8 are exactly 280 wide. The thirteen cells need four
        // rows, 280 high, so the 288 here has room for no fifth row.
        var grid = Ui.Rect(scene, panel, "Swatches", 16, 80, 280, 288);
        grid.AddComponent(new GridLayout { CellWidth = 64, CellHeight = 64, SpacingX = 8, SpacingY = 8, Columns = 4 });
        // The first three swatches have literal colours and the rest read entries 3 to 11, so the
        // array must be filled, with at least twelve entries, before the panel is built. Each
        // colour has to match what its method paints, or the swatch shows the wrong one.
        var p = boya.boyalar;
        var swatches = new (string Name, Color4 Color, Action Paint)[]
        {
            ("Beyaz", new Color4(1, 1, 1, 1), boya.Beyaz), ("Mavi", new Color4(0, 1, 1, 1), boya.Mavi), ("Yesil", new Color4(0, 1, 0, 1), boya.Yesil),
            ("Turuncu", p[3], boya.Turuncu), ("Krem", p[4], boya.Krem), ("Siyah", p[5], boya.Siyah), ("Kirmizi", p[6], boya.Kirmizi),
            ("Gri", p[7], boya.Gri), ("Kahverengi", p[8], boya.Kahverengi), ("Mor", p[9], boya.Mor), ("Sari", p[10], boya.Sari),
            ("KYesil", p[11], boya.KYesil),
        };
        var faces = new List<Image>();
        foreach (var (name, color, action) in swatches)
        {
            var sw = Ui.Rect(scene, grid, name, 0, 0, 64, 64);
            faces.Add(sw.AddComponent(new Image { color = color, CornerRadius = 32f, Outline = 2f, OutlineColor = UiPalette.Ink }));
            sw.AddComponent(new Button()).onClick.Add(action);
        }
        // Gets the faces in the order of the list above, and before the reset button is made, so
        // the reset is not among the swatches that can be ringed.
        panel.AddComponent(new SwatchHighlight { Boyancaklar = boya.Boyancaklar, Swatches = faces.ToArray(), Ring = UiPalette.Accent, Plain = UiPalette.Ink });
        var reset = Ui.Rect(scene, grid, "KaplamaSilici", 0, 0, 64, 64);
        reset.AddComponent(new Image { color = UiPalette.SlateButton, CornerRadius = 32f, Icon = UiIcon.Restart, IconColor = UiPalette.Ink });
        reset.AddComponent(new Button()).onClick.Add(boya.KaplamaSilici);
        panel.SetActive(false);
        scene.Ui.Panels.Add(panel, close);
        return panel;
    }

    /// <summary>
    /// The settings panel: sound, window, banner and language on the left, graphics on the right. It ends above the
    /// promo controls along the bottom, so nothing of theirs lies under it.
    /// </summary>
    public const float SettingsX = 190f, SettingsY = 64f, SettingsWidth = 900f, SettingsHeight = 440f;

    /// <summary>The left column's row of three switches (full screen, banner ads, language); the ads put the banner's in.</summary>
    public const float ThirdSwitch = (452f - 24f) / 3f, BannerSwitchX = 24f + ThirdSwitch + 12f, BannerSwitchY = 300f;

    /// <summary>
    /// Builds the rows and hands their widgets to one GarageSettings component. With y 64 and
    /// height 440 the panel ends at 504, above the promo button at 520.
    /// </summary>
    private static GameObject SettingsPanel(Scene scene, GameObject canvas)
    {
        var panel = Ui.Panel(scene, canvas, "SettingsPanel", SettingsX, SettingsY, SettingsWidth, SettingsHeight);
        Ui.Label(scene, panel, "Title", scene.T("garage.settings"), 24, 16, 300, 56, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        var close = Ui.IconButton(scene, panel, "SettingsKapat", UiIcon.Close, SettingsWidth - 16 - 64, 16, UiPalette.SlateButton, () => panel.SetActive(false));
        // Each slider block is 100 high, caption included, so starts of 80 and 188 leave 8 between
        // them and 12 before the switches at 300.
        var (master, masterValue) = LabelledSlider(scene, panel, "MasterVolume", scene.T("garage.master_volume"), 80);
        var (effects, effectsValue) = LabelledSlider(scene, panel, "EffectsVolume", scene.T("garage.effects_volume"), 188);
        // Created before the remaining rows because their buttons call its methods; the widgets
        // that come from those rows are filled in afterwards.
        var settings = panel.AddComponent(new GarageSettings { MasterVolume = master, EffectsVolume = effects, MasterValue = masterValue, EffectsValue = effectsValue });
        var (_, fullscreenState) = Switch(scene, panel, "FullscreenToggle", scene.T("garage.fullscreen"), 24, BannerSwitchY, ThirdSwitch, settings.ToggleFullscreen);
        settings.FullscreenState = fullscreenState;
        settings.OnText = scene.T("garage.on");
        settings.OffText = scene.T("garage.off");
        // Takes the third place in the row: 24 + 2 * 154.67 is about 333, and it ends at 476,
        // level with the sliders. The middle place stays free for the banner switch at
        // BannerSwitchX.
        var (_, languageState) = Switch(scene, panel, "LanguageToggle", scene.T("garage.language"), 24 + 2 * (ThirdSwitch + 12f), BannerSwitchY, ThirdSwitch, settings.NextLanguage);
        languageState.text = scene.T("language.name");

        const float gx = 500f, gw = 376f;
        // The caption starts empty and the button's Text is handed to the settings component,
        // which needs it to show the current value. The frame cap and traffic buttons work the
        // same way.
        var aa = Ui.Button(scene, panel, "AntiAliasingButton", "", gx, 80, gw, 64, UiPalette.SlateButton, settings.CycleAntiAliasing);
        settings.AntiAliasingText = aa.GameObject.GetComponentInChildren<Text>()!;
        Ui.Label(scene, panel, "RenderScaleCaption", scene.T("garage.render_scale"), gx, 152, 240, 32, 24, TextAlign.Left, UiPalette.Muted);
        settings.RenderScaleValue = Ui.Label(scene, panel, "RenderScaleValue", "", gx + 240, 152, gw - 240, 32, 24, TextAlign.Right, UiPalette.Ink);
        var scaleObj = Ui.Rect(scene, panel, "RenderScale", gx, 188, gw, 64);
        // Runs from 50 to 100 and sits in the right column; LabelledSlider is fixed to 0 to 1 and
        // the left column, so this one is put together by hand from the same three components.
        settings.RenderScale = scaleObj.AddComponent(new Slider { minValue = 50f, maxValue = 100f });
        var scaleHandle = scaleObj.AddComponent(new Button());
        scaleObj.AddComponent(new SliderDrag { Slider = settings.RenderScale, Handle = scaleHandle, Rect = scaleObj.GetComponent<RectTransform>()! });
        // Two half rows of 182 with 12 between them fill the column's 376.
        settings.ShadowsCheck = CheckRow(scene, panel, "ShadowsToggle", scene.T("garage.shadows"), gx, 264, settings.ToggleShadows, (gw - 12) / 2);
        settings.VsyncCheck = CheckRow(scene, panel, "VsyncToggle", scene.T("garage.vsync"), gx + (gw + 12) / 2, 264, settings.ToggleVsync, (gw - 12) / 2);
        var cap = Ui.Button(scene, panel, "FrameCapButton", "", gx, 348, (gw - 12) / 2, 64, UiPalette.SlateButton, settings.CycleFrameCap);
        settings.FrameCapText = cap.GameObject.GetComponentInChildren<Text>()!;
        var traffic = Ui.Button(scene, panel, "TrafficButton", "", gx + (gw + 12) / 2, 348, (gw - 12) / 2, 64, UiPalette.SlateButton, settings.CycleTraffic);
        settings.TrafficText = traffic.GameObject.GetComponentInChildren<Text>()!;
        settings.RestartNote = Ui.Label(scene, panel, "RestartNote", scene.T("garage.restart_note"), 330, 16, 470, 56, 20, TextAlign.Right, UiPalette.Muted);
        panel.SetActive(false);
        scene.Ui.Panels.Add(panel, close, modal: true);
        return panel;
    }

    /// <summary>A row that switches something on and off: a check box and a label, the whole row one button.</summary>
    private static Image CheckRow(Scene scene, GameObject panel, string name, string label, float x, float y, Action toggle, float w = 452)
    {
        var row = Ui.Rect(scene, panel, name, x, y, w, 72);
        row.AddComponent(new Image { color = UiPalette.SlateButton, CornerRadius = UiSize.Radius });
        row.AddComponent(new Button()).onClick.Add(toggle);
        var box = Ui.Rect(scene, row, "Box", 16, 12, 48, 48);
        // The box is returned without an icon: the caller's component shows or clears the check
        // mark. It ignores the pointer so that a press on it counts for the whole row.
        var check = box.AddComponent(new Image { color = UiPalette.SlateSolid, CornerRadius = 8f, IconColor = UiPalette.Accent, raycastTarget = false });
        Ui.Label(scene, row, "Label", label, 80, 0, w - 96, 72, 24, TextAlign.Left, UiPalette.Ink);
        return check;
    }

    /// <summary>
    /// A switch of the settings panel: its caption over its state ("On", "Off", the language's name), pressed to change it.
    /// </summary>
    public static (Button Button, Text State) Switch(Scene scene, GameObject panel, string name, string caption, float x, float y, float w, Action onPress)
    {
        var o = Ui.Rect(scene, panel, name, x, y, w, 72);
        o.AddComponent(new Image { color = UiPalette.SlateButton, CornerRadius = UiSize.Radius });
        var b = o.AddComponent(new Button());
        b.OnClick(onPress);
        Ui.Label(scene, o, "Label", caption, 12, 6, w - 24, 28, UiSize.Small, TextAlign.Center, UiPalette.Muted);
        // Starts empty, so the caller must see to its text. The language switch sets it at once;
        // full screen leaves it to GarageSettings.
        var state = Ui.Label(scene, o, "State", "", 12, 32, w - 24, 36, UiSize.Label, TextAlign.Center, UiPalette.Ink, bold: true);
        return (b, state);
    }

    /// <summary>
    /// Combines the scheme buttons of ControllerSettingManager with the steering settings. The
    /// scheme buttons, their check marks and the slider each have a component on the panel that
    /// keeps them current.
    /// </summary>
    private static GameObject ControlsPanel(Scene scene, GameObject canvas, ControllerSettingManager schemes)
    {
        var panel = Ui.Panel(scene, canvas, "ControlsPanel", 390, 48, 500, 528);
        Ui.Label(scene, panel, "Title", scene.T("garage.controls"), 24, 16, 220, 56, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        var close = Ui.IconButton(scene, panel, "ControlsKapat", UiIcon.Close, 420, 16, UiPalette.SlateButton, () => panel.SetActive(false));
        // the keys page opens over the panel, from the title row
        GameObject keys = null!;
        // Captured by the button below and assigned once the keys page is built, near the end of
        // this method. The click handler runs later, when both are set.
        KeyBindingPage page = null!;
        Ui.Button(scene, panel, "KeysButton", scene.T("keys.open"), 248, 16, 160, 64, UiPalette.SlateButton, () =>
        {
            // The page is switched on first and told about it second, so Opened runs on an active
            // page.
            keys.SetActive(true);
            page.Opened();
        }, InputAction.None, UiIcon.Gear, captionLeft: 56f);
        var a = Ui.Button(scene, panel, "Conbutton", scene.T("garage.scheme_buttons"), 24, 96, 452, 64, UiPalette.SlateButton, schemes.Conbutton, InputAction.SchemeButtons, UiIcon.ArrowLeft);
        var b = Ui.Button(scene, panel, "Consensor", scene.T("garage.scheme_tilt"), 24, 172, 452, 64, UiPalette.SlateButton, schemes.Consensor, InputAction.SchemeTilt, UiIcon.Controls);
        var c = Ui.Button(scene, panel, "Consteer", scene.T("garage.scheme_wheel"), 24, 248, 452, 64, UiPalette.SlateButton, schemes.Consteer, InputAction.SchemeWheel, UiIcon.Wheel);
        // Puts the mark 16 from the button's right edge (452 - 56 + 40 = 436) and centres it in
        // the height of 64. It has no icon until SchemeHighlight gives it one.
        Image Check(GameObject button) =>
            Ui.Rect(scene, button, "Chosen", 452 - 56, 12, 40, 40).AddComponent(new Image { color = Color4.Clear, IconColor = UiPalette.Ink, raycastTarget = false });
        // Buttons and Checks are matched by index, in the order buttons, tilt, wheel; a new scheme
        // has to be added at the same place in both.
        panel.AddComponent(new SchemeHighlight
        {
            Buttons = [a.GameObject.GetComponent<Image>()!, b.GameObject.GetComponent<Image>()!, c.GameObject.GetComponent<Image>()!],
            Checks = [Check(a.GameObject), Check(b.GameObject), Check(c.GameObject)],
            Normal = UiPalette.SlateButton,
            Chosen = UiPalette.Accent,
        });
        var (slider, value) = LabelledSlider(scene, panel, "CevirSlider", scene.T("garage.steering_sensitivity"), 328);
        // Set before the handler is attached, so this value does not reach the mirror by itself;
        // the direct call to buttontik below brings the label up to date.
        slider.value = 0.5f;
        var mirror = panel.AddComponent(new cevir { cubuk = slider, yazi = value });
        slider.onValueChanged.Add(_ => mirror.buttontik());
        mirror.buttontik();
        // The component is needed first because the check row calls its ToggleAssist; the row's
        // check image is then given back to it.
        var steering = panel.AddComponent(new SteeringPreferences { Sensitivity = slider });
        steering.AssistCheck = CheckRow(scene, panel, "SteeringAssistToggle", scene.T("garage.steering_assist"), 24, 440, steering.ToggleAssist);
        panel.SetActive(false);
        // The first scheme button is set as the panel's First, so the focus need not begin on the
        // close button.
        scene.Ui.Panels.Add(panel, close, modal: true).First = a;
        (keys, page) = KeysPage.Build(scene, 30);
        return panel;
    }

    /// <summary>A caption, a draggable slider and a value label at the right.</summary>
    private static (Slider Slider, Text Value) LabelledSlider(Scene scene, GameObject panel, string name, string caption, float y, float width = 452)
    {
        // With the default width of 452 the caption gets 320 and the value the last 120, ending
        // level with the slider at 476. The slider starts 36 lower and is 64 high, so a block
        // takes 100 in all.
        Ui.Label(scene, panel, name + "Caption", caption, 24, y, width - 132, 32, 24, TextAlign.Left, UiPalette.Muted);
        var value = Ui.Label(scene, panel, name + "Value", "", 24 + width - 120, y, 120, 32, 24, TextAlign.Right, UiPalette.Ink);
        var o = Ui.Rect(scene, panel, name, 24, y + 36, width, 64);
        // The value label is not linked to the slider here; the caller passes both to the
        // component that writes the text.
        var slider = o.AddComponent(new Slider { minValue = 0f, maxValue = 1f });
        var handle = o.AddComponent(new Button());
        // The three components share one object: Slider holds the value, Button is the handle, and
        // SliderDrag joins them using the object's own rectangle.
        o.AddComponent(new SliderDrag { Slider = slider, Handle = handle, Rect = o.GetComponent<RectTransform>()! });
        return (slider, value);
    }

    /// <summary>
    /// Position and scale are relative to the parent. The position is the mesh's centre and the
    /// scale its full size, so something standing on the floor needs a height position of half its
    /// height.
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
    /// Returns a new material on each call, even for a name used before. Parts that should share
    /// one must be given the same variable, as the walls and shelves do.
    /// </summary>
    private static Material Mat(string name, uint rgb) => new(name, Color4.Hex(rgb));
}
