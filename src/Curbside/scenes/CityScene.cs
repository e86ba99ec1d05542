/*
 * Builds the playable city in one pass and wires it to the managers that run it. Build is the
 * entry point: geometry helpers append coloured shapes to four shared MeshBuilders and hang
 * colliders under one parent object, then Merge turns the builders into four renderers. Trucks,
 * cameras, interface and route graph follow, and their references are handed to GameManager,
 * RouteGuide and CityCycleSetup. Order matters: shapes must be added before Merge, trucks rigged
 * before the input takes them, and the HUD and minimap built before the pause menu. Axes are x
 * east, z north and y up, and flat rectangles are Vector4s holding min x, min z, max x, max z.
 */
using System.Numerics;
using Curbside.Boot;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Scenes;

/// <summary>
/// The city (scene 2): a street grid from x = -95 to 367 with blocks of buildings, pavements,
/// trees and street lights; a fuel station in each fuel region; the depot behind a roll-up door
/// with its dump pit; street bins along the kerbs; the five trucks; the chase camera, the minimap
/// with the route guide, the HUD, the driving controls and the pause menu.
/// </summary>
public static class CityScene
{
    /// <summary>North-south streets (x) and east-west avenues (z), centre lines.</summary>
    public static readonly float[] StreetX = { -95f, -29f, 37f, 103f, 169f, 235f, 301f, 367f };
    /// <summary>
    /// Both arrays must stay in ascending order with at least two entries: the loops treat
    /// neighbours [i] and [i + 1] as the two sides of a block, and [0] and [^1] as the town's outer
    /// edges. The spacing is 66 m in x and 60 m in z. Stations, depot and some 60f literals are
    /// written as plain numbers, so they do not follow when a street moves.
    /// </summary>
    public static readonly float[] StreetZ = { -60f, 0f, 60f, 120f };
    /// <summary>
    /// Half the asphalt width, so a road is 12 m across and a kerb line lies 6 m from the centre
    /// line.
    /// </summary>
    public const float RoadHalf = 6f;
    /// <summary>
    /// Width of the pavement on each side of the road. RoadHalf + Pavement = 9 m is the distance
    /// from a centre line to the edge of a building block.
    /// </summary>
    public const float Pavement = 3f;

    /// <summary>Where the trucks start: the avenue z = 0 in fuel region 1, heading east in the right-hand lane.</summary>
    public static readonly Vector3 StartPosition = new(0f, 0f, -3f);
    /// <summary>
    /// Degrees. A yaw of 90 turns local +Z towards +x, so the truck's back faces -x; Build relies
    /// on that when it places the camera 13 m to the west of the start.
    /// </summary>
    public const float StartYaw = 90f;

    /// <summary>The fuel stations' forecourt centres, by route destination 0..2 (regions 1, 2, 3).</summary>
    public static readonly Vector3[] StationCentres = { new(-62f, 0f, 15f), new(70f, 0f, 15f), new(268f, 0f, 75f) };
    /// <summary>Which avenue each station opens onto.</summary>
    private static readonly float[] StationStreetZ = { 0f, 0f, 60f };

    /// <summary>The depot: its door faces the avenue z = 60; the dump lies inside under the canopy.</summary>
    public static readonly Vector3 DepotDoor = new(334f, 0f, 69f);
    /// <summary>
    /// Shares its x with DepotDoor, so the last stretch of the route runs straight through the
    /// opening and 30 m on to the dump.
    /// </summary>
    public static readonly Vector3 DumpCentre = new(334f, 0f, 99f);
    /// <summary>
    /// The depot's outer walls. The sides sit 9 m inside the streets at x = 301 and x = 367 (310
    /// and 358), and the front lies 9 m north of the avenue z = 60, so the depot takes up the whole
    /// width of its block.
    /// </summary>
    private const float DepotX0 = 310f, DepotX1 = 358f, DepotZ0 = 69f, DepotZ1 = 112f;
    /// <summary>
    /// Shared by the front wall's opening, the door panel, the trigger and the driveway, so
    /// changing either value here resizes them together.
    /// </summary>
    private const float DoorWidth = 9f, DoorHeight = 6.5f;

    // palette
    private static readonly Color4 Grass = Color4.Hex(0x6DAA4F);
    private static readonly Color4 Asphalt = Color4.Hex(0x3B3F44);
    private static readonly Color4 LaneWhite = Color4.Hex(0xF4F4F0);
    private static readonly Color4 PavementGrey = Color4.Hex(0xC9CDD1);
    private static readonly Color4 Kerb = Color4.Hex(0xE2E4E6);
    private static readonly Color4 Concrete = Color4.Hex(0xB4B9BE);
    private static readonly Color4 Trunk = Color4.Hex(0x6B4A2F);
    private static readonly Color4 Leaf = Color4.Hex(0x3E8E41);
    private static readonly Color4 LeafDark = Color4.Hex(0x2F7334);
    private static readonly Color4 PoleGrey = Color4.Hex(0x59616A);
    private static readonly Color4 Accent = Color4.Hex(0xFF7A1A);
    /// <summary>
    /// Translucent (alpha 0.85), so the game shows through the HUD panels that use it. Gauge
    /// repeats the same colour without alpha for the middle of its ring, where the coloured disc
    /// below must not show.
    /// </summary>
    private static readonly Color4 Slate = Color4.Hex(0x26323A, 0.85f);
    private static readonly Color4 SlateButton = Color4.Hex(0x3A4A55);
    private static readonly Color4 MutedRed = Color4.Hex(0xA8483E);

    /// <summary>
    /// Pairs of shades for one building: index 0 paints the walls, index 1 the roof slab whose rim
    /// stays visible as the parapet. Building picks a row by Families.Length, so rows can be added
    /// freely, though that changes the random colours of the existing town.
    /// </summary>
    private static readonly Color4[][] Families =
    {
        new[] { Color4.Hex(0xE8C7A0), Color4.Hex(0xD9B38C) }, // sand
        new[] { Color4.Hex(0xA9C6D9), Color4.Hex(0x93B4CB) }, // sky
        new[] { Color4.Hex(0xE3A9A0), Color4.Hex(0xD6938A) }, // coral
        new[] { Color4.Hex(0xB7D3AE), Color4.Hex(0xA0C296) }, // sage
        new[] { Color4.Hex(0xD8CFE6), Color4.Hex(0xC3B8D6) }, // lilac
    };

    /// <summary>
    /// Runs once per scene and leaves everything connected. The helpers return or hand out the
    /// objects that later steps need, so the sequence below is a chain of dependencies rather than
    /// a matter of taste.
    /// </summary>
    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var rng = new Random(2026); // the same town every visit
        // Ground kept free of buildings and street trees, as min x, min z, max x, max z. The first
        // entry is x -78 to -46, z 6 to 30: from the kerb to just behind the kiosk, whose back
        // wall ends at z = 28.5. A station or depot that grows must have its rectangle grown too.
        var reserved = new List<Vector4>
        {
            new(StationCentres[0].X - 16f, 6f, StationCentres[0].X + 16f, 30f),
            new(StationCentres[1].X - 16f, 6f, StationCentres[1].X + 16f, 30f),
            new(StationCentres[2].X - 16f, 66f, StationCentres[2].X + 16f, 90f),
            new(DepotX0 - 4f, DepotZ0 - 4f, DepotX1 + 4f, DepotZ1 + 4f),
        };

        // the drive manager first in scene order: its start sets the load to 9 before the unloading manager reads it for the gauge
        var gmObj = scene.Create("GameManager");
        var gm = gmObj.AddComponent<GameManager>();
        var routeObj = scene.Create("RouteGuide");
        var route = routeObj.AddComponent<RouteGuide>();

        var sun = scene.Create("Sun");
        sun.AddComponent(new Light());

        // One builder per final mesh. Shapes with different colours can share a builder because
        // the colour is given with each shape; glow is separate because its material is emissive.
        var ground = new MeshBuilder();
        var buildings = new MeshBuilder();
        var props = new MeshBuilder();
        var glow = new MeshBuilder();
        // Parent of the static colliders. The drawn geometry carries none, so a shape that should
        // stop a truck needs its own Wall or Solid call beside it.
        var statics = scene.Create("Colliders");

        Streets(ground, props, glow, statics);
        var footprints = new List<Vector4>();
        // Fills footprints with the rectangle of each building it puts up. The same list goes to
        // the chase camera as its obstacles further down.
        Blocks(scene, ground, buildings, props, statics, reserved, rng, footprints);
        Boundary(ground, props, statics);

        var stations = new GameObject[3];
        // The index ties a station to its avenue in StationStreetZ and, later, to its route
        // destination and marker.
        for (int i = 0; i < 3; i++) stations[i] = Station(scene, ground, buildings, glow, statics, i);
        var depot = Depot(scene, ground, buildings, glow, statics, out var doorPanel, out var doorTrigger, out var dump);

        // The builders must be complete here: Merge builds the mesh at once, so a shape added to
        // one of them afterwards would not be in it.
        Merge(scene, "CityGround", ground, false);
        Merge(scene, "CityBuildings", buildings, false);
        Merge(scene, "CityProps", props, false);
        Merge(scene, "CityLights", glow, true);

        var bins = Bins(scene);

        // ----- the trucks -----
        var araclar = scene.Create("Araclar");
        var set = TruckKit.Build(scene, araclar, TruckKit.Paint(engine));
        // Gives each truck its body, VehicleController and colliders. It has to come before the
        // input is connected, because that step fetches the VehicleController and asserts that it
        // exists.
        for (int t = 0; t < set.Trucks.Length; t++) RigTruck(scene, set.Parts[t]);
        var aracSes = araclar.AddComponent(new AudioSource { Volume = 0.9f, Group = AudioGroup.Effects });
        var engineSoundObj = scene.Create("EngineSound", araclar);
        var engineSource = engineSoundObj.AddComponent(new AudioSource { Volume = 0.4f, Group = AudioGroup.Effects });
        engineSoundObj.AddComponent(new EngineSound { Source = engineSource, Trucks = set.Trucks });

        // A separate marker for the truck's place in the town, beginning at the start position.
        // The chase camera, the route guide and the drive manager refer to this object rather than
        // to a particular truck, so their references do not depend on which of the five is chosen.
        var aracKonum = scene.Create("AracKonum");
        aracKonum.Transform.Position = StartPosition;
        aracKonum.Transform.Rotation = MathX.Yaw(StartYaw);

        // ----- cameras -----
        var camObj = scene.Create("Main Camera");
        camObj.Tag = "MainCamera";
        // The mask has all bits set but the minimap layer's, which keeps the route line, arrow and
        // destination markers out of the street view.
        var mainCam = camObj.AddComponent(new Camera { FieldOfView = 55f, Depth = 0, CullingMask = ~(1 << RouteGuide.MinimapLayer), Far = 700f });
        camObj.AddComponent(new ChaseCamera { Target = aracKonum.Transform, Obstacles = footprints });
        // Begins 13 m behind and 6 m above the start: the truck faces east, so behind is -x.
        camObj.Transform.Position = StartPosition + new Vector3(-13f, 6f, 0f);

        var animCams = new GameObject[set.Trucks.Length];
        for (int t = 0; t < animCams.Length; t++)
        {
            // Parented to its truck so that it rides along, and indexed like set.Trucks so that
            // gm.AnimCam[t] belongs to gm.Araclar[t]. It is created switched off, with a depth of
            // 5, between the main camera's 0 and the minimap's 20.
            var rig = scene.Create($"AnimCam{t}", set.Trucks[t]);
            rig.AddComponent(new Camera { FieldOfView = 50f, Depth = mainCam.Depth + 5, CullingMask = mainCam.CullingMask });
            CityCycleSetup.FrameRear(rig.Transform);
            rig.SetActive(false);
            animCams[t] = rig;
        }

        // ----- HUD, controls, minimap, pause menu -----
        var hud = Hud(scene, gm);
        var driveCanvas = CanvasRoot(scene, "DriveCanvas", 5);
        var inputHost = scene.Create("DriveInput");
        var input = VehicleInput.Build(scene, driveCanvas, inputHost);
        input.GasDown.Add(gm.GazBasDown);
        input.GasUp.Add(gm.GazBasUp);
        input.HornDown.Add(gm.KornaCal);
        input.HornUp.Add(gm.KornaCalma);
        // the player's controls drive every truck (only the selected one is out on the street)
        foreach (var truck in set.Trucks) input.Take(truck.GetComponent<VehicleController>()!);
        // Sets route.MinimapCamera, which PauseMenu copies on the next line; swapping the two
        // calls would give the pause menu the camera's earlier value.
        var mapCanvas = Minimap(scene, route, aracKonum, out var bayrak);
        PauseMenu(scene, gm, hud, route);

        // ----- route graph, destinations and markers -----
        RoadGraph(route);
        // Indices 0 to 2 are the stations and 3 is the dump. RoadGraph fills DestinationNodes in
        // the same order, so a change to one needs the same change in the other.
        var destinations = new GameObject[4];
        var markers = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            destinations[i] = i < 3 ? stations[i] : dump;
            markers[i] = Marker(scene, $"Marker{i}", destinations[i].Transform.Position);
        }
        route.Destinations = destinations;
        route.Markers = markers;
        route.BayrakIcon = bayrak;
        route.Follow = aracKonum.Transform;
        // The middle of the street grid: (-95 + 367) / 2 = 136 and (-60 + 120) / 2 = 30. It is
        // written out, so it must be updated by hand if the grid grows.
        route.OverviewCentre = new Vector3(136f, 0f, 30f);

        // ----- hand the scene to the drive manager -----
        gm.Araclar = set.Trucks;
        gm.AnimCam = animCams;
        gm.Egzozlar = set.Egzozlar;
        gm.Korumalar = set.Korumalar;
        gm.Guneslikler = set.Guneslikler;
        gm.SehirCopKutulari = bins;
        gm.DriveCanvas = driveCanvas;
        gm.MapCanvas = mapCanvas;
        gm.AracKonum = aracKonum;
        gm.BayrakIcon = bayrak;
        gm.AracSes = aracSes;
        gm.Siren = Sounds.Siren;
        gm.Korna = Sounds.Korna;

        // Added to the very object that carries the station's trigger box, and after the manager
        // and the route guide have received their references.
        foreach (var s in stations) s.AddComponent<BenzinManager>();

        // Hands over the finished pieces in one object. By this point the door panel, triggers,
        // bins and trucks all exist, and the manager's own fields above are filled.
        CityCycleSetup.Attach(new CitySetup
        {
            Scene = scene,
            GameManager = gm,
            RouteGuide = route,
            Hud = hud,
            Trucks = set,
            Bins = bins,
            Dump = dump,
            Door = doorTrigger,
            DoorPanel = doorPanel,
            Depot = depot,
        });
        // The path is made of the object names given in PauseMenu, so renaming the canvas, the
        // menu or its panel there breaks this lookup.
        AdsSetup.AttachTo(scene, gm.ReklamPanel, scene.Find("PauseCanvas/PauseMenu/Panel"));

        // the buttons of the HUD and the menus click (the pedals, the horn and the wheel are held, not clicked)
        var clickObj = scene.Create("UiClick");
        // The sound component and its audio source share one object. Wiring comes last, when the
        // HUD and the pause canvas have their buttons in place.
        var click = clickObj.AddComponent(new UiClickSound { Source = clickObj.AddComponent(new AudioSource { Volume = 0.5f, Group = AudioGroup.Effects }) });
        click.WireButtons(hud);
        click.WireButtons(scene.Find("PauseCanvas")!);
    }

    // =====================================================================
    // streets

    // heights of the ground layers that overlap, each clear of the one below so the depth test never has to
    // choose between two at the same height; all stay under the soft shadow discs (0.045) and the kerbs' tops
    private const float AvenueY = 0.02f, CrossStreetY = 0.026f, MarkingY = 0.034f, ZebraY = 0.037f;
    private const float ForecourtY = 0.03f, ForecourtLineY = 0.038f;

    /// <summary>
    /// Lays the ground from the bottom layer up, then adds kerbs, markings and street lights. The
    /// kerbs are drawn without colliders, so trucks can roll over them onto a forecourt or up to a
    /// bin.
    /// </summary>
    private static void Streets(MeshBuilder g, MeshBuilder props, MeshBuilder glow, GameObject statics)
    {
        // These are the centre lines of the outermost roads, not the town's edges; half the road
        // and the pavement are added wherever an edge is needed.
        float x0 = StreetX[0], x1 = StreetX[^1], z0 = StreetZ[0], z1 = StreetZ[^1];
        // grass under everything, out to the fence
        g.AddGroundQuad(x0 - 60f, z0 - 60f, x1 + 60f, z1 + 60f, 0f, Grass);
        // pavement slabs around the whole grid, roads drawn on top
        g.AddGroundQuad(x0 - RoadHalf - Pavement, z0 - RoadHalf - Pavement, x1 + RoadHalf + Pavement, z1 + RoadHalf + Pavement, 0.005f, Grass);
        // Strips 18 m wide. The 12 m of asphalt drawn over them later leaves 3 m showing on each
        // side as pavement.
        foreach (float z in StreetZ)
        {
            g.AddGroundQuad(x0 - RoadHalf - Pavement, z - RoadHalf - Pavement, x1 + RoadHalf + Pavement, z + RoadHalf + Pavement, 0.012f, PavementGrey);
        }
        foreach (float x in StreetX)
        {
            g.AddGroundQuad(x - RoadHalf - Pavement, z0 - RoadHalf - Pavement, x + RoadHalf + Pavement, z1 + RoadHalf + Pavement, 0.012f, PavementGrey);
        }
        // the cross streets lie a few millimetres over the avenues: the two overlap at every crossing, and at one
        // height the depth test flickers between them in stripes
        foreach (float z in StreetZ) g.AddGroundQuad(x0 - RoadHalf, z - RoadHalf, x1 + RoadHalf, z + RoadHalf, AvenueY, Asphalt);
        foreach (float x in StreetX) g.AddGroundQuad(x - RoadHalf, z0 - RoadHalf, x + RoadHalf, z1 + RoadHalf, CrossStreetY, Asphalt);

        // kerbs (a thin raised strip) and dashed centre lines, broken at the crossings
        for (int j = 0; j < StreetZ.Length; j++)
            for (int i = 0; i + 1 < StreetX.Length; i++)
            {
                // The stretch between two crossings, from road edge to road edge. For the first
                // block a = -89 and b = -35, 54 m. Dashes are 3 m long with 3 m gaps and must end
                // over 1 m before b: they start at -87, -81 and so on to -45, eight in all.
                float a = StreetX[i] + RoadHalf, b = StreetX[i + 1] - RoadHalf, z = StreetZ[j];
                // The kerb is 0.3 m wide and stands just outside the asphalt, its centre 0.15 m
                // beyond the road edge, so it does not narrow the road. It stops at a and b, which
                // keeps the crossings open.
                g.AddBox(new Vector3((a + b) / 2f, 0.06f, z + RoadHalf + 0.15f), new Vector3(b - a, 0.12f, 0.3f), Kerb);
                g.AddBox(new Vector3((a + b) / 2f, 0.06f, z - RoadHalf - 0.15f), new Vector3(b - a, 0.12f, 0.3f), Kerb);
                for (float x = a + 2f; x + 3f < b - 1f; x += 6f) g.AddGroundQuad(x, z - 0.12f, x + 3f, z + 0.12f, MarkingY, LaneWhite);
                // zebra crossings at both ends
                Zebra(g, a + 1.5f, z, true);
                Zebra(g, b - 1.5f, z, true);
            }
        for (int i = 0; i < StreetX.Length; i++)
            for (int j = 0; j + 1 < StreetZ.Length; j++)
            {
                // The same layout turned by a quarter: the stretch between two avenues is 60 - 12
                // = 48 m, which gives seven dashes.
                float a = StreetZ[j] + RoadHalf, b = StreetZ[j + 1] - RoadHalf, x = StreetX[i];
                g.AddBox(new Vector3(x + RoadHalf + 0.15f, 0.06f, (a + b) / 2f), new Vector3(0.3f, 0.12f, b - a), Kerb);
                g.AddBox(new Vector3(x - RoadHalf - 0.15f, 0.06f, (a + b) / 2f), new Vector3(0.3f, 0.12f, b - a), Kerb);
                for (float z = a + 2f; z + 3f < b - 1f; z += 6f) g.AddGroundQuad(x - 0.12f, z, x + 0.12f, z + 3f, MarkingY, LaneWhite);
                // Centred 1.5 m into the stretch; the bars are 2.4 m long, so they cover 0.3 to
                // 2.7 m beyond the crossing road's edge.
                Zebra(g, x, a + 1.5f, false);
                Zebra(g, x, b - 1.5f, false);
            }

        // street lights along the avenues, on the pavement, every 33 m
        foreach (float z in StreetZ)
            for (float x = x0 + 16f; x < x1 - 10f; x += 33f)
            {
                // Starting 16 m in and stepping by 33 m, half the street spacing, puts the lamps
                // 16 or 17 m from the nearest street, well outside this 10 m limit. Another
                // spacing could bring one into a crossing.
                if (NearStreetX(x, 10f)) continue;
                // Alternates sides by the lamp's index along the avenue: (x - x0) / 33 is 0.48,
                // 1.48, 2.48, cut to 0, 1, 2, and even means north. The index comes from x, so a
                // skipped lamp does not upset the pattern.
                bool north = ((int)((x - x0) / 33f) & 1) == 0;
                // 8.2 m from the centre line, close to the outer edge of the pavement. The last
                // argument of StreetLight below is the opposite sign, so the arm points back at
                // the road.
                float pz = z + (north ? 1f : -1f) * (RoadHalf + Pavement - 0.8f);
                if (NearReserved(x, pz)) continue;
                StreetLight(props, glow, new Vector3(x, 0f, pz), north ? -1f : 1f);
            }
    }

    /// <summary>
    /// True when x lies less than d from a street's centre line; a distance of exactly d does not
    /// count.
    /// </summary>
    private static bool NearStreetX(float x, float d)
    {
        foreach (var s in StreetX) if (MathF.Abs(s - x) < d) return true;
        return false;
    }

    /// <summary>
    /// Tells whether a point lies by an avenue in front of a station or the depot door. The
    /// distances are absolute, so both kerbs of the avenue count: at the first station x from -80
    /// to -44 and z from -12 to 12, limits excluded. This differs from Reserved, which tests the
    /// rectangles where nothing may be built.
    /// </summary>
    private static bool NearReserved(float x, float z)
    {
        for (int i = 0; i < StationCentres.Length; i++)
            if (MathF.Abs(x - StationCentres[i].X) < 18f && MathF.Abs(z - StationStreetZ[i]) < 12f) return true;
        if (MathF.Abs(x - DepotDoor.X) < 12f && MathF.Abs(z - 60f) < 12f) return true;
        return false;
    }

    /// <summary>
    /// Draws one crossing centred on (x, z). alongX gives the direction of each bar, which is the
    /// way the cars drive: true on avenues, false on north-south streets.
    /// </summary>
    private static void Zebra(MeshBuilder g, float x, float z, bool alongX)
    {
        // Bars 0.7 m wide with equal gaps, from -5.2 to 4.6 in steps of 1.4: eight bars. The last
        // one ends at 5.3, still inside the 6 m half width.
        for (float k = -RoadHalf + 0.8f; k < RoadHalf - 0.5f; k += 1.4f)
        {
            if (alongX) g.AddGroundQuad(x - 1.2f, z + k, x + 1.2f, z + k + 0.7f, ZebraY, LaneWhite);
            else g.AddGroundQuad(x + k, z - 1.2f, x + k + 0.7f, z + 1.2f, ZebraY, LaneWhite);
        }
    }

    /// <summary>
    /// p is the foot of the pole. towardRoad is +1 or -1 along z and swings the arm and the lamp to
    /// the road's side, so this suits avenues and not north-south streets. The lamp box goes to the
    /// glow mesh, the rest to the props.
    /// </summary>
    private static void StreetLight(MeshBuilder props, MeshBuilder glow, Vector3 p, float towardRoad)
    {
        props.AddCylinder(p, 0.12f, 6f, PoleGrey, 6);
        props.AddBox(p + new Vector3(0f, 6f, towardRoad * 0.8f), new Vector3(0.18f, 0.18f, 1.7f), PoleGrey);
        glow.AddBox(p + new Vector3(0f, 5.85f, towardRoad * 1.5f), new Vector3(0.5f, 0.16f, 0.8f), Color4.Hex(0xFFF3C4));
    }

    /// <summary>
    /// size scales every measure together. With solid set, a collider of 0.35 * size is added: a
    /// little wider than the trunk (0.22) and far narrower than the crown (1.7), so a truck can
    /// pass under the leaves but not through the stem. Without it the tree is just a picture.
    /// </summary>
    private static void Tree(MeshBuilder props, GameObject statics, Vector3 p, float size, bool solid)
    {
        props.AddCylinder(p, 0.22f * size, 1.8f * size, Trunk, 6);
        props.AddCone(p + new Vector3(0f, 1.4f * size, 0f), 1.7f * size, 2.8f * size, Leaf, 7);
        props.AddCone(p + new Vector3(0f, 2.9f * size, 0f), 1.2f * size, 2.2f * size, LeafDark, 7);
        if (solid) Solid(statics, "Tree", p, 0.35f * size);
    }

    /// <summary>
    /// A round static obstacle for posts and trunks. Callers pass a point on the ground.
    /// </summary>
    private static void Solid(GameObject statics, string name, Vector3 p, float radius)
    {
        var o = statics.Scene.Create(name, statics);
        o.Transform.Position = p;
        o.AddComponent(new SphereCollider { Radius = radius });
    }

    /// <summary>
    /// A box-shaped static obstacle. Callers pass y = 0 and a height of 1 m whatever the drawn
    /// height, because the truck's own boxes in RigTruck are 1 m high around the same level. A wall
    /// centred at half its drawn height could miss them.
    /// </summary>
    private static void Wall(GameObject statics, string name, Vector3 centre, Vector3 size)
    {
        var o = statics.Scene.Create(name, statics);
        o.Transform.Position = centre;
        o.AddComponent(new BoxCollider { Size = size });
    }

    // =====================================================================
    // blocks and buildings

    private static void Blocks(Scene scene, MeshBuilder g, MeshBuilder b, MeshBuilder props, GameObject statics, List<Vector4> reserved, Random rng, List<Vector4> footprints)
    {
        // From a street's centre line to the edge of a block, so a block measures 66 - 18 = 48 m
        // by 60 - 18 = 42 m. The random numbers are drawn in loop order from one generator: adding
        // or dropping a single draw here or in Building changes everything built after it.
        const float inset = RoadHalf + Pavement;
        for (int i = 0; i + 1 < StreetX.Length; i++)
            for (int j = 0; j + 1 < StreetZ.Length; j++)
            {
                float x0 = StreetX[i] + inset, x1 = StreetX[i + 1] - inset;
                float z0 = StreetZ[j] + inset, z1 = StreetZ[j + 1] - inset;
                // A fixed pattern rather than a random choice. On the present grid it selects two
                // blocks: i = 1, j = 2 (7 + 6 = 13) and i = 4, j = 1 (28 + 3 = 31), both leaving
                // 4. The park branch does not look at the reserved areas, so a changed formula or
                // grid must keep parks away from the stations and the depot.
                bool park = (i * 7 + j * 3) % 9 == 4;
                // a lawn under the block, with a low pavement edge
                g.AddGroundQuad(x0, z0, x1, z1, 0.015f, park ? Color4.Hex(0x78B85A) : Color4.Hex(0xA7AEB4));
                // trees on the pavement's outer edge, every ~16 m
                for (float x = x0 + 6f; x < x1 - 4f; x += 16f)
                {
                    // street trees stand in the pavement's planting strip: drawn only, so a truck pulling up to a bin never snags one
                    if (!Reserved(reserved, x, z0 - 1.5f)) Tree(props, statics, new Vector3(x, 0f, z0 - 1.4f), 0.8f, false);
                    if (!Reserved(reserved, x, z1 + 1.5f)) Tree(props, statics, new Vector3(x, 0f, z1 + 1.4f), 0.8f, false);
                }
                if (park)
                {
                    // A footpath 3 m wide through the middle of the park, 5 mm above the lawn.
                    g.AddGroundQuad(x0 + 4f, (z0 + z1) / 2f - 1.5f, x1 - 4f, (z0 + z1) / 2f + 1.5f, 0.02f, Color4.Hex(0xD8C9A3));
                    for (int k = 0; k < 14; k++)
                    {
                        // Uniform over the block, kept 3 m from its edges. x is drawn before z.
                        var p = new Vector3(x0 + 3f + (float)rng.NextDouble() * (x1 - x0 - 6f), 0f, z0 + 3f + (float)rng.NextDouble() * (z1 - z0 - 6f));
                        // Leaves the path and 1.5 m on either side of it open. A rejected spot is
                        // not tried again, so a park has at most 14 trees, and it also skips the
                        // draw for the tree's size.
                        if (MathF.Abs(p.Z - (z0 + z1) / 2f) < 3f) continue;
                        Tree(props, statics, p, 0.9f + (float)rng.NextDouble() * 0.5f, true);
                    }
                    // Parks get no buildings and so add nothing to the camera's footprints.
                    continue;
                }
                // two by two lots
                float mx = (x0 + x1) / 2f, mz = (z0 + z1) / 2f;
                // Four quarters of 24 by 21 m that touch along the middle lines; Building keeps
                // the gaps between houses by shrinking its lot.
                var lots = new[]
                {
                    new Vector4(x0, z0, mx, mz), new Vector4(mx, z0, x1, mz), new Vector4(x0, mz, mx, z1), new Vector4(mx, mz, x1, z1),
                };
                foreach (var lot in lots)
                {
                    // By the first station the block's middle line is z = 30, just where the
                    // reserved area ends. The two lots towards the avenue are dropped and the two
                    // behind are built. In the depot's block all four are dropped.
                    if (Overlaps(reserved, lot)) continue;
                    footprints.Add(Building(b, statics, lot, rng));
                }
            }
    }

    /// <summary>
    /// Point test with open edges: a point exactly on the border is free.
    /// </summary>
    private static bool Reserved(List<Vector4> reserved, float x, float z)
    {
        foreach (var r in reserved) if (x > r.X && x < r.Z && z > r.Y && z < r.W) return true;
        return false;
    }

    /// <summary>
    /// Rectangle test. Because the comparisons are strict, areas that merely touch do not overlap,
    /// and the lots behind a station depend on that: lot z from 30 against a reserved z up to 30
    /// counts as free.
    /// </summary>
    private static bool Overlaps(List<Vector4> reserved, Vector4 lot)
    {
        foreach (var r in reserved) if (lot.X < r.Z && lot.Z > r.X && lot.Y < r.W && lot.W > r.Y) return true;
        return false;
    }

    /// <summary>
    /// Adds one house on the lot to the mesh, gives it a collider, and returns the rectangle it
    /// really covers, 1.5 m inside the lot on each side. Neighbours in a block therefore stand 3 m
    /// apart.
    /// </summary>
    private static Vector4 Building(MeshBuilder b, GameObject statics, Vector4 lot, Random rng)
    {
        const float gap = 1.5f;
        float x0 = lot.X + gap, z0 = lot.Y + gap, x1 = lot.Z - gap, z1 = lot.W - gap;
        float h = 7f + (float)rng.NextDouble() * 16f;
        // Snaps the height to whole storeys of 3.2 m plus 0.6 m. A draw of 7 gives 2 storeys and
        // 7.0 m; one near 23 gives 7 storeys and 23.0 m.
        h = MathF.Round(h / 3.2f) * 3.2f + 0.6f;
        var fam = Families[rng.Next(Families.Length)];
        var wall = fam[0];
        var c = new Vector3((x0 + x1) / 2f, h / 2f, (z0 + z1) / 2f);
        var size = new Vector3(x1 - x0, h, z1 - z0);
        b.AddBox(c, size, wall);
        // flat roof with a parapet and a roof box
        b.AddBox(new Vector3(c.X, h + 0.25f, c.Z), new Vector3(size.X, 0.5f, size.Z), fam[1]);
        // The deck's top is at h + 0.55, 5 cm above the coloured slab's top at h + 0.5. Being 0.6
        // m smaller on each side, it leaves a rim of the slab visible around it.
        b.AddBox(new Vector3(c.X, h + 0.3f, c.Z), new Vector3(size.X - 1.2f, 0.5f, size.Z - 1.2f), Color4.Hex(0x8E959C));
        b.AddBox(new Vector3(c.X + size.X * 0.2f, h + 1.2f, c.Z - size.Z * 0.15f), new Vector3(3f, 1.6f, 2.4f), Color4.Hex(0xA3AAB1));
        // rows of windows on all four faces
        var win = Color4.Hex(0x4A5866);
        var winLit = Color4.Hex(0x5F7A93);
        // One row per storey, using the same 3.2 m step as the rounding above. For h = 7.0 the
        // limit is 5.8 and the rows are at 2.2 and 5.4, matching two storeys.
        for (float y = 2.2f; y < h - 1.2f; y += 3.2f)
        {
            for (float x = x0 + 1.6f; x < x1 - 1.4f; x += 3f)
            {
                // About one window in five gets the lighter shade. A single draw serves both the
                // front and the back face, so opposite faces look alike. The panes are centred 3
                // cm outside the wall and 8 cm thick, which keeps their faces clear of the wall's
                // surface.
                var col = rng.Next(5) == 0 ? winLit : win;
                b.AddBox(new Vector3(x + 0.7f, y, z0 - 0.03f), new Vector3(1.4f, 1.5f, 0.08f), col);
                b.AddBox(new Vector3(x + 0.7f, y, z1 + 0.03f), new Vector3(1.4f, 1.5f, 0.08f), col);
            }
            for (float z = z0 + 1.6f; z < z1 - 1.4f; z += 3f)
            {
                var col = rng.Next(5) == 0 ? winLit : win;
                b.AddBox(new Vector3(x0 - 0.03f, y, z + 0.7f), new Vector3(0.08f, 1.5f, 1.4f), col);
                b.AddBox(new Vector3(x1 + 0.03f, y, z + 0.7f), new Vector3(0.08f, 1.5f, 1.4f), col);
            }
        }
        Wall(statics, "Building", new Vector3(c.X, 0f, c.Z), new Vector3(size.X, 1f, size.Z));
        // Becomes an entry in footprints, in the same min/max layout as the lot.
        return new Vector4(x0, z0, x1, z1);
    }

    /// <summary>
    /// Rings the town with a hedge at x = -107 and 379 and z = -72 and 132, 3 m beyond the
    /// pavement, each side with a matching collider. The trees further out are not solid, since the
    /// hedge already stops the truck.
    /// </summary>
    private static void Boundary(MeshBuilder g, MeshBuilder props, GameObject statics)
    {
        // a hedge around the town keeps the truck on the map
        float x0 = StreetX[0] - RoadHalf - Pavement - 3f, x1 = StreetX[^1] + RoadHalf + Pavement + 3f;
        float z0 = StreetZ[0] - RoadHalf - Pavement - 3f, z1 = StreetZ[^1] + RoadHalf + Pavement + 3f;
        var hedge = Color4.Hex(0x3C7A3A);
        // The two long sides are 2 m longer than the distance between the corners, one hedge
        // thickness, so they fill the corners and leave no gap against the short sides.
        props.AddBox(new Vector3((x0 + x1) / 2f, 0.9f, z0), new Vector3(x1 - x0 + 2f, 1.8f, 2f), hedge);
        props.AddBox(new Vector3((x0 + x1) / 2f, 0.9f, z1), new Vector3(x1 - x0 + 2f, 1.8f, 2f), hedge);
        props.AddBox(new Vector3(x0, 0.9f, (z0 + z1) / 2f), new Vector3(2f, 1.8f, z1 - z0), hedge);
        props.AddBox(new Vector3(x1, 0.9f, (z0 + z1) / 2f), new Vector3(2f, 1.8f, z1 - z0), hedge);
        Wall(statics, "Hedge", new Vector3((x0 + x1) / 2f, 0f, z0), new Vector3(x1 - x0 + 2f, 1f, 2f));
        Wall(statics, "Hedge", new Vector3((x0 + x1) / 2f, 0f, z1), new Vector3(x1 - x0 + 2f, 1f, 2f));
        Wall(statics, "Hedge", new Vector3(x0, 0f, (z0 + z1) / 2f), new Vector3(2f, 1f, z1 - z0));
        Wall(statics, "Hedge", new Vector3(x1, 0f, (z0 + z1) / 2f), new Vector3(2f, 1f, z1 - z0));
        // a ring of trees beyond it
        var rng = new Random(5);
        // Steps of 9 m, with each tree shifted up to 3 m sideways and standing 6 to 14 m behind
        // the hedge, so the ring does not look like a row. The grass reaches far enough to lie
        // under all of them.
        for (float x = x0 - 6f; x < x1 + 6f; x += 9f)
        {
            Tree(props, statics, new Vector3(x + (float)rng.NextDouble() * 3f, 0f, z0 - 6f - (float)rng.NextDouble() * 8f), 1.2f, false);
            Tree(props, statics, new Vector3(x + (float)rng.NextDouble() * 3f, 0f, z1 + 6f + (float)rng.NextDouble() * 8f), 1.2f, false);
        }
        for (float z = z0; z < z1; z += 9f)
        {
            Tree(props, statics, new Vector3(x0 - 6f - (float)rng.NextDouble() * 8f, 0f, z), 1.2f, false);
            Tree(props, statics, new Vector3(x1 + 6f + (float)rng.NextDouble() * 8f, 0f, z), 1.2f, false);
        }
    }

    // =====================================================================
    // fuel stations

    private static GameObject Station(Scene scene, MeshBuilder g, MeshBuilder b, MeshBuilder glow, GameObject statics, int i)
    {
        // The forecourt centre lies 15 m north of its avenue's centre line. Most parts are placed
        // from c, while the concrete's front edge and the sign are placed from the road, so moving
        // just one of the two arrays pulls the station apart.
        var c = StationCentres[i];
        float streetZ = StationStreetZ[i];
        // forecourt: concrete from the kerb to the kiosk, open to the avenue
        g.AddGroundQuad(c.X - 15f, streetZ + RoadHalf, c.X + 15f, c.Z + 9f, ForecourtY, Concrete);
        // Seven painted lines, 0.2 m wide and 4 m apart.
        for (float x = c.X - 13f; x < c.X + 13f; x += 4f) g.AddGroundQuad(x, c.Z - 7f, x + 0.2f, c.Z + 7f, ForecourtLineY, LaneWhite);
        // canopy on four posts, white with a red fascia
        float h = 7.4f; // clear of the chase camera behind a truck at the pumps
        foreach (var (dx, dz) in new[] { (-9f, -4f), (9f, -4f), (-9f, 4f), (9f, 4f) })
        {
            b.AddBox(new Vector3(c.X + dx, h / 2f, c.Z + dz), new Vector3(0.5f, h, 0.5f), Color4.Hex(0xE9ECEF));
            Solid(statics, "CanopyPost", new Vector3(c.X + dx, 0f, c.Z + dz), 0.3f);
        }
        // The slab rests on the posts, its underside at 7.4 m. The red strips that follow are
        // centred 2 cm outside its edges so that they show in front of the white, and they go to
        // the glow mesh.
        b.AddBox(new Vector3(c.X, h + 0.35f, c.Z), new Vector3(22f, 0.7f, 12f), Color4.Hex(0xF4F6F7));
        glow.AddBox(new Vector3(c.X, h + 0.35f, c.Z - 6.02f), new Vector3(22f, 0.5f, 0.06f), Color4.Hex(0xE63B2E));
        glow.AddBox(new Vector3(c.X, h + 0.35f, c.Z + 6.02f), new Vector3(22f, 0.5f, 0.06f), Color4.Hex(0xE63B2E));
        glow.AddBox(new Vector3(c.X - 11.02f, h + 0.35f, c.Z), new Vector3(0.06f, 0.5f, 12f), Color4.Hex(0xE63B2E));
        glow.AddBox(new Vector3(c.X + 11.02f, h + 0.35f, c.Z), new Vector3(0.06f, 0.5f, 12f), Color4.Hex(0xE63B2E));
        // pumps on islands, lengthwise to the way in from the avenue: the truck pulls up between them
        foreach (float dx in new[] { -5f, 5f })
        {
            b.AddBox(new Vector3(c.X + dx, 0.12f, c.Z), new Vector3(1.4f, 0.24f, 3.6f), Color4.Hex(0xD0D4D8));
            // The islands' inner edges are at 4.3 m on either side of the centre, so the way
            // between them is 8.6 m wide for a truck body of 2.5 m.
            Wall(statics, "PumpIsland", new Vector3(c.X + dx, 0f, c.Z), new Vector3(1.4f, 1f, 3.6f));
            b.AddBox(new Vector3(c.X + dx, 0.95f, c.Z), new Vector3(0.8f, 1.5f, 1.1f), Color4.Hex(0xE63B2E));
            glow.AddBox(new Vector3(c.X + dx, 1.3f, c.Z - 0.56f), new Vector3(0.6f, 0.4f, 0.04f), Color4.Hex(0xBFF3FF));
            glow.AddBox(new Vector3(c.X + dx, 1.3f, c.Z + 0.56f), new Vector3(0.6f, 0.4f, 0.04f), Color4.Hex(0xBFF3FF));
        }
        // kiosk behind the forecourt
        b.AddBox(new Vector3(c.X, 1.8f, c.Z + 11.5f), new Vector3(14f, 3.6f, 4f), Color4.Hex(0xEDE6DA));
        // The window is centred 2 cm before the kiosk's front wall, which stands at c.Z + 9.5.
        b.AddBox(new Vector3(c.X, 1.6f, c.Z + 9.48f), new Vector3(8f, 1.8f, 0.06f), Color4.Hex(0x7FB2D9));
        Wall(statics, "Kiosk", new Vector3(c.X, 0f, c.Z + 11.5f), new Vector3(14f, 1f, 4f));
        // the bright sign: a tall pylon by the road with a glowing panel and a fuel drop
        var sp = new Vector3(c.X + 13.5f, 0f, streetZ + RoadHalf + 1.5f);
        b.AddBox(sp + new Vector3(0f, 3.5f, 0f), new Vector3(0.5f, 7f, 0.5f), PoleGrey);
        glow.AddBox(sp + new Vector3(0f, 7.6f, 0f), new Vector3(3.2f, 2.6f, 0.5f), Accent);
        glow.AddBox(sp + new Vector3(0f, 7.6f, -0.27f), new Vector3(1.6f, 1.6f, 0.04f), Color4.Hex(0xFFE36B));
        glow.AddBox(sp + new Vector3(0f, 7.6f, 0.27f), new Vector3(1.6f, 1.6f, 0.04f), Color4.Hex(0xFFE36B));
        Solid(statics, "SignPost", sp, 0.3f);

        // An object without a visible part: the station's drawing is in the merged meshes. Its
        // position serves the route destination and the map marker.
        var o = scene.Create($"FuelStation{i + 1}");
        o.Transform.Position = c;
        // 20 by 10 m around the pumps, a little smaller than the 22 by 12 m canopy, so a truck
        // merely passing on the avenue stays outside.
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(20f, 1f, 10f) });
        return o;
    }

    // =====================================================================
    // the depot

    private static GameObject Depot(Scene scene, MeshBuilder g, MeshBuilder b, MeshBuilder glow, GameObject statics,
        out GameObject doorPanel, out GameObject doorTrigger, out GameObject dump)
    {
        // Parent of the parts that must remain separate objects: conveyor, door panel, door
        // trigger and dump. Walls, floor and canopy go into the shared meshes, since they do not
        // move.
        var root = scene.Create("Depot");
        var wallCol = Color4.Hex(0x8C98A3);
        var trim = Color4.Hex(0xF2B134);
        const float wallH = 4.2f, t = 0.8f;
        float cx = (DepotX0 + DepotX1) / 2f;
        // yard floor and driveway from the avenue
        g.AddGroundQuad(DepotX0, DepotZ0, DepotX1, DepotZ1, 0.025f, Color4.Hex(0x7E858C));
        // Runs from the avenue's kerb at z = 66 to the front wall at z = 69 and is 1 m wider than
        // the door on each side. It lies 1 mm higher than the yard floor.
        g.AddGroundQuad(DepotDoor.X - DoorWidth / 2f - 1f, 60f + RoadHalf, DepotDoor.X + DoorWidth / 2f + 1f, DepotZ0, 0.026f, Concrete);
        // side and back walls
        b.AddBox(new Vector3(DepotX0, wallH / 2f, (DepotZ0 + DepotZ1) / 2f), new Vector3(t, wallH, DepotZ1 - DepotZ0), wallCol);
        b.AddBox(new Vector3(DepotX1, wallH / 2f, (DepotZ0 + DepotZ1) / 2f), new Vector3(t, wallH, DepotZ1 - DepotZ0), wallCol);
        b.AddBox(new Vector3(cx, wallH / 2f, DepotZ1), new Vector3(DepotX1 - DepotX0, wallH, t), wallCol);
        Wall(statics, "DepotWall", new Vector3(DepotX0, 0f, (DepotZ0 + DepotZ1) / 2f), new Vector3(t, 1f, DepotZ1 - DepotZ0));
        Wall(statics, "DepotWall", new Vector3(DepotX1, 0f, (DepotZ0 + DepotZ1) / 2f), new Vector3(t, 1f, DepotZ1 - DepotZ0));
        Wall(statics, "DepotWall", new Vector3(cx, 0f, DepotZ1), new Vector3(DepotX1 - DepotX0, 1f, t));
        // the front wall with the door portal, taller than the rest
        float left = DepotDoor.X - DoorWidth / 2f, right = DepotDoor.X + DoorWidth / 2f;
        // The front is 8.5 m high, so the piece above the 6.5 m door is 2 m high and centred at
        // 7.5 m.
        const float frontH = 8.5f;
        b.AddBox(new Vector3((DepotX0 + left) / 2f, frontH / 2f, DepotZ0), new Vector3(left - DepotX0, frontH, t), wallCol);
        b.AddBox(new Vector3((right + DepotX1) / 2f, frontH / 2f, DepotZ0), new Vector3(DepotX1 - right, frontH, t), wallCol);
        b.AddBox(new Vector3(DepotDoor.X, (DoorHeight + frontH) / 2f, DepotZ0), new Vector3(DoorWidth, frontH - DoorHeight, t), wallCol);
        b.AddBox(new Vector3(DepotDoor.X, DoorHeight + 0.2f, DepotZ0 - 0.45f), new Vector3(DoorWidth + 0.8f, 0.4f, 0.1f), trim);
        b.AddBox(new Vector3(left - 0.25f, DoorHeight / 2f, DepotZ0 - 0.45f), new Vector3(0.4f, DoorHeight, 0.1f), trim);
        b.AddBox(new Vector3(right + 0.25f, DoorHeight / 2f, DepotZ0 - 0.45f), new Vector3(0.4f, DoorHeight, 0.1f), trim);
        // Two colliders, one on each side of the opening, with nothing between x = 329.5 and
        // 338.5. A single wall across the front would shut the truck out even with the door up.
        Wall(statics, "DepotWall", new Vector3((DepotX0 + left) / 2f, 0f, DepotZ0), new Vector3(left - DepotX0, 1f, t));
        Wall(statics, "DepotWall", new Vector3((right + DepotX1) / 2f, 0f, DepotZ0), new Vector3(DepotX1 - right, 1f, t));
        // the depot's name board over the door and warning lamps
        glow.AddBox(new Vector3(DepotDoor.X, frontH - 0.9f, DepotZ0 - 0.45f), new Vector3(DoorWidth - 1f, 1.1f, 0.1f), Color4.Hex(0x3FB56B));
        glow.AddBox(new Vector3(left - 1.2f, DoorHeight + 0.6f, DepotZ0 - 0.5f), new Vector3(0.5f, 0.5f, 0.2f), Color4.Hex(0xFFB020));
        glow.AddBox(new Vector3(right + 1.2f, DoorHeight + 0.6f, DepotZ0 - 0.5f), new Vector3(0.5f, 0.5f, 0.2f), Color4.Hex(0xFFB020));
        // the canopy over the back, on posts, sheltering the dump pit
        const float roofH = 8f;
        foreach (float x in new[] { DepotX0 + 1f, cx - 12f, cx + 12f, DepotX1 - 1f })
            b.AddBox(new Vector3(x, roofH / 2f, DumpCentre.Z - 9f), new Vector3(0.5f, roofH, 0.5f), Color4.Hex(0x59616A));
        // Reaches from half a metre before the posts (z = 89.5) to the back wall (z = 112). The
        // depth is 22.5 m, and the centre is the mean of those two edges.
        b.AddBox(new Vector3(cx, roofH, (DumpCentre.Z - 9.5f + DepotZ1) / 2f), new Vector3(DepotX1 - DepotX0 + 1f, 0.4f, DepotZ1 - DumpCentre.Z + 9.5f), Color4.Hex(0xB7BEC5));
        // the dump pit: a dark sunken bay with hazard edges
        var d = DumpCentre;
        // The pit is painted, not dug: flat layers at 0.03, 0.035 and 0.04, one above the other
        // over the floor at 0.025, so the truck drives over it on level ground.
        g.AddGroundQuad(d.X - 5f, d.Z - 6f, d.X + 5f, d.Z + 6f, 0.03f, Color4.Hex(0x2A2D30));
        g.AddGroundQuad(d.X - 3.5f, d.Z - 4.5f, d.X + 3.5f, d.Z + 4.5f, 0.035f, Color4.Hex(0x171819));
        // Stripes of 0.6 m with equal gaps along the pit's front and back edges.
        for (float x = d.X - 5f; x < d.X + 5f; x += 1.2f)
        {
            g.AddGroundQuad(x, d.Z - 6f, x + 0.6f, d.Z - 5.4f, 0.04f, Color4.Hex(0xF2C230));
            g.AddGroundQuad(x, d.Z + 5.4f, x + 0.6f, d.Z + 6f, 0.04f, Color4.Hex(0xF2C230));
        }
        // a conveyor along the east wall carrying the sorted load away (scrolling belt)
        var belt = scene.Create("Conveyor", root);
        belt.Transform.Position = new Vector3(DepotX1 - 3f, 1.05f, (DepotZ0 + DepotZ1) / 2f + 4f);
        belt.Transform.Rotation = MathX.Yaw(90f);
        // The plane's 24 m length is along its local x; the quarter turn lays it along z, parallel
        // to the east wall.
        belt.Transform.LocalScale = new Vector3(24f, 1f, 2.2f);
        // The texture repeats 8 times along the length. Each tile has four ribs, so there are 32
        // over 24 m, one every 0.75 m.
        var beltMat = new Material("ConveyorBelt", Color4.White) { mainTexture = BeltTexture(), mainTextureScale = new Vector2(8f, 1f) };
        belt.AddComponent(new MeshRenderer { Mesh = Mesh.Plane, Material = beltMat });
        belt.AddComponent<kaydir>();
        // The casing takes its z from the belt, so the two move together. Its top is at 1.0 m, 5
        // cm below the belt, so the belt stays visible.
        b.AddBox(new Vector3(DepotX1 - 3f, 0.5f, belt.Transform.Position.Z), new Vector3(2.6f, 1f, 24.4f), Color4.Hex(0x4B5258));
        Wall(statics, "Conveyor", new Vector3(DepotX1 - 3f, 0f, belt.Transform.Position.Z), new Vector3(2.6f, 1f, 24.4f));

        // the roll-up door (moved by the door's animator), in the portal
        doorPanel = scene.Create("DoorPanel", root);
        // The closed position, filling the opening from the ground to 6.5 m. The box mesh is
        // scaled to size, so the scale is the door's size in metres, and its thickness of 0.35 m
        // fits inside the 0.8 m wall.
        doorPanel.Transform.Position = new Vector3(DepotDoor.X, DoorHeight / 2f, DepotZ0);
        doorPanel.Transform.LocalScale = new Vector3(DoorWidth, DoorHeight, 0.35f);
        doorPanel.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = new Material("RollUpDoor", Color4.Hex(0xD9DEE3)) { mainTexture = SlatTexture(), mainTextureScale = new Vector2(1f, 6f) } });

        doorTrigger = scene.Create("GarageDoor", root);
        // Centred 2 m before the door and 8 m deep, it covers z 63 to 71: from inside the avenue's
        // near lane to 2 m behind the door line. A truck therefore meets it before it reaches the
        // door.
        doorTrigger.Transform.Position = new Vector3(DepotDoor.X, 0f, DepotZ0 - 2f);
        doorTrigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(DoorWidth, 1f, 8f) });

        dump = scene.Create("Dump", root);
        dump.Transform.Position = DumpCentre;
        // 8 by 10 m, one metre inside the painted pit on every side.
        dump.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(8f, 1f, 10f) });
        return root;
    }

    /// <summary>Belt slats: dark rubber with lighter ribs across it.</summary>
    private static Texture2D BeltTexture()
    {
        // Four bytes a pixel: red, green, blue, alpha. The width is a multiple of the 8-pixel rib
        // pattern, so the tiles join without a seam when repeated.
        const int w = 32, h = 8;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The first 2 of every 8 columns are the light rib, the other 6 the dark rubber.
                bool rib = x % 8 < 2;
                byte v = rib ? (byte)120 : (byte)52;
                int i = (y * w + x) * 4;
                px[i] = v; px[i + 1] = v; px[i + 2] = (byte)(v + 6); px[i + 3] = 255;
            }
        return new Texture2D(w, h, px, "ConveyorBelt");
    }

    /// <summary>Horizontal slats of a roll-up door.</summary>
    private static Texture2D SlatTexture()
    {
        // Two slats of 8 rows each in a tile. The door repeats it 6 times in height, which makes
        // 12 slats of about 0.54 m.
        const int w = 4, h = 16;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Row 0 of a slat is the dark joint. Rows 1 to 7 darken from 221 to 197, which
                // makes the slat look curved. Adding 8 for blue gives at most 229, so the byte
                // does not overflow.
                byte v = y % 8 == 0 ? (byte)150 : (byte)(225 - (y % 8) * 4);
                int i = (y * w + x) * 4;
                px[i] = v; px[i + 1] = (byte)(v + 4); px[i + 2] = (byte)(v + 8); px[i + 3] = 255;
            }
        return new Texture2D(w, h, px, "RollUpDoor");
    }

    // =====================================================================
    // street bins

    private static GameObject[] Bins(Scene scene)
    {
        // Places one bin in each stretch of avenue between two streets: 4 avenues with 7 stretches
        // make 28. The materials are created once and shared by them all.
        var root = scene.Create("StreetBins");
        var body = new Material("WheelieBin", Color4.Hex(0x2E7D32));
        var lid = new Material("WheelieBinLid", Color4.Hex(0x1F5E24));
        var wheel = new Material("BinWheel", Color4.Hex(0x1E1E1E));
        var list = new List<GameObject>();
        int n = 0;
        foreach (float z in StreetZ)
            for (int i = 0; i + 1 < StreetX.Length; i++)
            {
                // The middle of the stretch moved by -6, 0 or +6 m in turn, so the bins do not
                // line up from avenue to avenue. The first one stands at -62 - 6 = -68.
                float x = (StreetX[i] + StreetX[i + 1]) / 2f + ((n % 3) - 1) * 6f;
                bool north = (n & 1) == 0;
                // never in front of a station or the depot door: take the other kerb
                if (NearReserved(x, z + (north ? 7f : -7f))) north = !north;
                // Comes after the checks above and overrides them, because the far side of an
                // outer avenue has just the hedge behind it.
                if (z == StreetZ[0]) north = true;       // the outer avenues: the town side only
                if (z == StreetZ[^1]) north = false;
                float side = north ? 1f : -1f;
                // 7.1 m from the centre line: on the pavement, just behind the kerb.
                var p = new Vector3(x, 0f, z + side * (RoadHalf + 1.1f));
                var bin = scene.Create($"StreetBin{n}", root);
                bin.Transform.Position = p;
                // The turn also aims the trigger, whose centre lies 3.2 m along the bin's own +Z.
                // Facing the road, it covers 0.4 to 7.4 m from the centre line, which is the near
                // lane and the kerb; turned the other way it would lie over the building plots.
                bin.Transform.Rotation = MathX.Yaw(north ? 180f : 0f); // lid hinge to the kerb, front to the road
                // the trigger reaches into the near lane, where the truck pulls up
                bin.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(7f, 1f, 7f), Center = new Vector3(0f, 0f, 3.2f) });
                BinPart(scene, bin, "Body", new Vector3(0f, 0.6f, 0f), new Vector3(0.8f, 1.1f, 0.85f), body, shadow: true);
                BinPart(scene, bin, "Lid", new Vector3(0f, 1.2f, -0.04f), new Vector3(0.86f, 0.1f, 0.95f), lid, shadow: false);
                BinPart(scene, bin, "Handle", new Vector3(0f, 1.1f, -0.47f), new Vector3(0.7f, 0.08f, 0.08f), lid, shadow: false);
                foreach (float wx in new[] { -0.33f, 0.33f })
                {
                    var w = BinPart(scene, bin, "Wheel", new Vector3(wx, 0.13f, -0.38f), new Vector3(0.26f, 0.08f, 0.26f), wheel, shadow: false);
                    // BinPart gives a box; the wheels swap it for a cylinder. Its axis is local y,
                    // hence the thin 0.08 m in y and the 90 degree roll that lays the axle across
                    // the bin.
                    w.GetComponent<MeshRenderer>()!.Mesh = Mesh.Cylinder;
                    w.Transform.LocalRotation = MathX.Euler(0f, 0f, 90f);
                }
                list.Add(bin);
                // n drives the name, the side and the offset and grows with the list, so
                // StreetBin{n} is also entry n of the returned array.
                n++;
            }
        return list.ToArray();
    }

    /// <summary>
    /// Position and size are in the bin's own axes, so turning the bin turns all its parts; -Z is
    /// the kerb side with handle and wheels. Just the body is given a shadow, which spares each bin
    /// a stack of overlapping discs.
    /// </summary>
    private static GameObject BinPart(Scene scene, GameObject bin, string name, Vector3 pos, Vector3 size, Material mat, bool shadow)
    {
        var o = scene.Create(name, bin);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = mat, BlobShadow = shadow, BlobRadius = 0.7f });
        return o;
    }

    // =====================================================================
    // trucks

    private static void RigTruck(Scene scene, TruckParts p)
    {
        // All trucks get the same start pose. Their parent has been left where it was created, so
        // the local values used here agree with the world position of the start marker.
        var root = p.Root;
        root.Transform.LocalPosition = StartPosition;
        root.Transform.LocalRotation = MathX.Yaw(StartYaw);
        root.AddComponent(new Rigidbody { Mass = 9000f, LinearDamping = 0f, AngularDamping = 1f });
        root.AddComponent<VehicleController>();
        var ch = p.Chassis.Transform;
        // The body's length is taken from the chassis box, whose z scale is its length, with 0.5 m
        // added in front and 0.2 m behind. If the chassis were 8 m long and centred at 0, front
        // would be 4.5, back -4.2 and split 1.7.
        float front = ch.LocalPosition.Z + ch.LocalScale.Z / 2f + 0.5f;
        float back = ch.LocalPosition.Z - ch.LocalScale.Z / 2f - 0.2f;
        float split = front - 2.8f;
        const float width = 2.5f;
        // The cab's box covers the front 2.8 m and has a tag different from the body's, which lets
        // a trigger tell which end of the truck has entered it. The two boxes meet at split,
        // without gap or overlap.
        var cab = scene.Create("CabCollider", root);
        cab.Tag = "Player";
        cab.AddComponent(new BoxCollider { Size = new Vector3(width, 1f, front - split), Center = new Vector3(0f, 0f, (front + split) / 2f), Friction = 0.1f });
        var body = scene.Create("BodyCollider", root);
        body.Tag = "Dorse";
        body.AddComponent(new BoxCollider { Size = new Vector3(width, 1f, split - back), Center = new Vector3(0f, 0f, (split + back) / 2f), Friction = 0.1f });
    }

    // =====================================================================
    // the route graph: crossings, the points where the stations and the depot meet the street

    private static void RoadGraph(RouteGuide route)
    {
        // Gives a point a single node however often it is named. Streets, avenues and destinations
        // are added by separate loops, and they connect because they find each other's nodes in
        // here.
        var ids = new Dictionary<(int, int), int>();
        int Node(float x, float z)
        {
            // Keys are tenths of a metre as whole numbers, so rounding noise in a float cannot
            // split a crossing in two. Points that round to the same tenth become one node.
            var key = ((int)MathF.Round(x * 10f), (int)MathF.Round(z * 10f));
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = route.AddNode(new Vector3(x, 0f, z));
            return id;
        }
        // The points on the avenues where a station or the depot is entered. They become nodes in
        // the middle of a stretch, so a route can turn off there.
        var extraOnAvenue = new List<(float X, float Z)>();
        for (int i = 0; i < 3; i++) extraOnAvenue.Add((StationCentres[i].X, StationStreetZ[i]));
        extraOnAvenue.Add((DepotDoor.X, 60f));
        foreach (float z in StreetZ)
        {
            var xs = new List<float>(StreetX);
            // Comparing floats with == works because both sides come from the same written values
            // (0 and 60). An avenue moved to another z must be changed in StationStreetZ and in
            // the 60f here as well.
            foreach (var e in extraOnAvenue) if (e.Z == z) xs.Add(e.X);
            // Links join list neighbours, so the list must be sorted. On z = 0 it becomes -95,
            // -62, -29, 37, 70 and so on; unsorted, the stations would hang behind the street at
            // 367.
            xs.Sort();
            for (int i = 0; i + 1 < xs.Count; i++) route.Link(Node(xs[i], z), Node(xs[i + 1], z));
        }
        foreach (float x in StreetX)
            for (int j = 0; j + 1 < StreetZ.Length; j++) route.Link(Node(x, StreetZ[j]), Node(x, StreetZ[j + 1]));
        // The order matches route.Destinations in Build: three stations, then the dump.
        var dest = new int[4];
        for (int i = 0; i < 3; i++)
        {
            dest[i] = Node(StationCentres[i].X, StationCentres[i].Z);
            route.Link(Node(StationCentres[i].X, StationStreetZ[i]), dest[i]);
        }
        // A node of its own between the avenue and the dump, giving the steps (334, 60), (334,
        // 69), (334, 99). The route thus enters through the door and not through a wall.
        int door = Node(DepotDoor.X, DepotDoor.Z);
        route.Link(Node(DepotDoor.X, 60f), door);
        dest[3] = Node(DumpCentre.X, DumpCentre.Z);
        route.Link(door, dest[3]);
        route.DestinationNodes = dest;
    }

    // =====================================================================
    // merged geometry

    private static void Merge(Scene scene, string name, MeshBuilder mb, bool glow)
    {
        var o = scene.Create(name);
        // The colours are in the mesh, so the material is plain white and one renderer can draw
        // shapes of many colours. Static is set because nothing moves these objects after the
        // build.
        o.AddComponent(new MeshRenderer { Mesh = mb.Build(name), Material = new Material(name, Color4.White) { Emissive = glow }, Static = true });
    }

    // =====================================================================
    // interface

    private static GameObject CanvasRoot(Scene scene, string name, int order)
    {
        // A canvas with a full-size rectangle. The orders in use are 5 for driving, 6 for the map,
        // 10 for the HUD and 40 for the pause menu, which has to lie above the others.
        var o = scene.Create(name);
        o.AddComponent(new Canvas { SortOrder = order });
        o.AddComponent(new RectTransform { Width = Canvas.Width, Height = Canvas.Height });
        return o;
    }

    /// <summary>
    /// The base of all interface elements. With the default anchor and pivot, x and y count from
    /// the parent's top left corner, y downwards; the centred panels pass 0.5 for both and leave x
    /// and y at 0.
    /// </summary>
    private static GameObject Rect(Scene scene, GameObject parent, string name, float x, float y, float w, float h, Vector2 anchor = default, Vector2 pivot = default)
    {
        var o = scene.Create(name, parent);
        o.AddComponent(new RectTransform { X = x, Y = y, Width = w, Height = h, Anchor = anchor, Pivot = pivot });
        return o;
    }

    /// <summary>
    /// Text in the marking white. Callers that want another colour change it on the returned
    /// component, as the key hints do.
    /// </summary>
    private static Text Label(Scene scene, GameObject parent, string name, string text, float x, float y, float w, float h, float size, TextAlign align, bool bold = false)
    {
        var o = Rect(scene, parent, name, x, y, w, h);
        return o.AddComponent(new Text { text = text, FontSize = size, color = LaneWhite, Align = align, Bold = bold });
    }

    /// <summary>
    /// Raises the height to at least 64 px, and uses the same raised value for the icon and caption
    /// so that they stay centred. A caller stacking buttons must reckon with 64 even when passing
    /// less.
    /// </summary>
    private static Button ButtonAt(Scene scene, GameObject parent, string name, string caption, float x, float y, float w, float h, Color4 color, UiIcon icon, Action click, Key shortcut = Key.None)
    {
        var o = Rect(scene, parent, name, x, y, w, MathF.Max(64f, h));
        o.AddComponent(new Image { color = color, CornerRadius = 12f });
        var b = o.AddComponent(new Button { Shortcut = shortcut });
        b.OnClick(click);
        float tx = 0f;
        if (icon != UiIcon.None)
        {
            var ic = Rect(scene, o, "Icon", 16f, (MathF.Max(64f, h) - 40f) / 2f, 40f, 40f);
            ic.AddComponent(new Image { color = Color4.Clear, Icon = icon, IconColor = LaneWhite, raycastTarget = false });
            // The icon takes the left 56 px. Moving the caption's box 40 px to the right and
            // narrowing it by as much centres the text in the space left over. A button without
            // caption gets no label object.
            tx = caption.Length > 0 ? 40f : 0f;
        }
        if (caption.Length > 0) Label(scene, o, "Label", caption, tx, 0f, w - tx, MathF.Max(64f, h), 32f, TextAlign.Center, bold: true);
        return b;
    }

    /// <summary>
    /// Builds the driving display, stores the parts that change in the GameManager and returns the
    /// root. Coordinates assume a screen of 1280 by 720.
    /// </summary>
    private static GameObject Hud(Scene scene, GameManager gm)
    {
        var hud = CanvasRoot(scene, "HUD", 10);
        const float m = 24f;
        // money, top left, with the income / expense label popping in beside it
        var moneyBack = Rect(scene, hud, "MoneyPanel", m, m, 280f, 72f);
        moneyBack.AddComponent(new Image { color = Slate, CornerRadius = 12f, raycastTarget = false });
        var coin = Rect(scene, moneyBack, "Coin", 12f, 12f, 48f, 48f);
        coin.AddComponent(new Image { color = Color4.Clear, Icon = UiIcon.Coin, IconColor = Color4.Hex(0xF2C230), raycastTarget = false });
        gm.ParaText = Label(scene, moneyBack, "ParaText", "$0", 68f, 0f, 204f, 72f, 48f, TextAlign.Left, bold: true);
        // Sits 12 px to the right of the 280 px money panel and starts empty.
        gm.GelirGiderText = Label(scene, hud, "GelirGiderText", "", m + 280f + 12f, m + 16f, 240f, 40f, 32f, TextAlign.Left, bold: true);
        gm.GelirGiderText.GameObject.AddComponent(new HudIncomeLabel { Label = gm.GelirGiderText });

        // fuel and load gauges, top right
        gm.BenzinCircle = Gauge(scene, hud, "BenzinCircle", 1280f - m - 96f, m, UiIcon.Fuel, Color4.Hex(0xFFB020), 1f);
        // One 96 px gauge and a 16 px gap to the left of the fuel gauge, x = 1048 against 1160.
        // Load starts at 0 and fuel at 1, a full ring.
        gm.CopDolumCircle = Gauge(scene, hud, "CopDolumCircle", 1280f - m - 96f - 16f - 96f, m, UiIcon.Garbage, Color4.Hex(0x4CC26B), 0f);

        // the rewarded-video offer, shown by a fuel station when money is out
        var ad = Rect(scene, hud, "ReklamPanel", 0f, 0f, 560f, 300f, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        ad.AddComponent(new Image { color = Slate, CornerRadius = 12f });
        var adIcon = Rect(scene, ad, "Icon", 16f, 16f, 64f, 64f);
        adIcon.AddComponent(new Image { color = Color4.Clear, Icon = UiIcon.Video, IconColor = Accent, raycastTarget = false });
        Label(scene, ad, "Title", "Out of money? Watch a video for fuel money", 92f, 16f, 560f - 92f - 96f, 96f, 24f, TextAlign.Left, bold: true);
        // The action looks up gm.ReklamPanel when it is clicked, so it does not matter that the
        // field is assigned a few lines below.
        var close = ButtonAt(scene, ad, "ReklamClose", "", 560f - 16f - 64f, 16f, 64f, 64f, SlateButton, UiIcon.Close, () => gm.ReklamPanel.SetActive(false));
        _ = close;
        // two 72 px video buttons 16 px apart, ending 16 px above the panel's foot
        Rect(scene, ad, "AdButtons", 16f, 300f - 16f - 160f, 528f, 160f);
        ad.SetActive(false);
        gm.ReklamPanel = ad;
        return hud;
    }

    /// <summary>
    /// Three stacked discs: a 96 px back, the 84 px coloured ring and a 60 px middle with the icon.
    /// The middle is created after the ring and covers its centre, leaving a band 12 px wide. The
    /// ring is returned, because its fillAmount is what shows the level.
    /// </summary>
    private static Image Gauge(Scene scene, GameObject hud, string name, float x, float y, UiIcon icon, Color4 color, float fill)
    {
        var back = Rect(scene, hud, name + "Back", x, y, 96f, 96f);
        back.AddComponent(new Image { color = Slate, CornerRadius = 48f, raycastTarget = false });
        var ring = Rect(scene, back, name, 6f, 6f, 84f, 84f);
        var img = ring.AddComponent(new Image { color = color, CornerRadius = 42f, fillMethod = FillMethod.Radial360, raycastTarget = false });
        img.fillAmount = fill;
        var hole = Rect(scene, back, "Hole", 18f, 18f, 60f, 60f);
        hole.AddComponent(new Image { color = Color4.Hex(0x26323A), CornerRadius = 30f, Icon = icon, IconColor = LaneWhite, raycastTarget = false });
        return img;
    }

    /// <summary>
    /// Builds the map in the bottom right corner and gives the route guide its line, arrow and
    /// camera. The returned canvas also carries the camera, while the line and arrow are objects of
    /// the world, outside the canvas.
    /// </summary>
    private static GameObject Minimap(Scene scene, RouteGuide route, GameObject aracKonum, out Image bayrak)
    {
        const float size = 220f;
        float x = 1280f - 24f - size, y = 720f - 24f - size;
        var canvas = CanvasRoot(scene, "MapCanvas", 6);
        var camObj = scene.Create("MinimapCamera", canvas);
        // The viewport has the same pixel rectangle as the frame drawn next. The mask combines
        // layer 0, the city itself, with the minimap layer, which the main camera leaves out.
        var cam = camObj.AddComponent(new Camera
        {
            Orthographic = true, OrthographicSize = 48f, Depth = 20, ViewportPixels = new Vector4(x, y, size, size),
            CullingMask = 1 | (1 << RouteGuide.MinimapLayer), FrameRadius = 16f, Background = Color4.Hex(0x6DAA4F), Far = 600f,
        });
        // 4 px larger on each side, as wide as its outline, with a clear inside so that the map
        // shows through.
        var frame = Rect(scene, canvas, "MapFrame", x - 4f, y - 4f, size + 8f, size + 8f);
        frame.AddComponent(new Image { color = Color4.Clear, CornerRadius = 18f, Outline = 4f, OutlineColor = Color4.Hex(0x26323A), raycastTarget = false });
        var flag = Rect(scene, canvas, "BayrakIcon", x + 8f, y + 8f, 48f, 48f);
        bayrak = flag.AddComponent(new Image { color = Color4.Hex(0x26323A, 0.85f), CornerRadius = 24f, Icon = UiIcon.Flag, IconColor = Color4.Hex(0xE63B2E), raycastTarget = false });
        // Hidden at first. The same image goes to both the route guide and the drive manager.
        bayrak.enabled = false;

        // the route line and the truck's arrow, seen by the minimap only
        var line = scene.Create("RouteLine");
        line.Layer = RouteGuide.MinimapLayer;
        route.Line = line.AddComponent(new LineRenderer { Width = 3.2f, Color = Color4.Hex(0xE63B2E) });
        var arrow = scene.Create("MapArrow");
        arrow.Layer = RouteGuide.MinimapLayer;
        var mb = new MeshBuilder();
        // Two triangles sharing the centre line from the tip to the notch at the back. The tip
        // points along +Z, the forward direction, so copying the truck's yaw aims the arrow. Both
        // list their corners in the same turning sense, so both face the same way.
        mb.AddTriangle(new Vector3(0f, 0f, 6.5f), new Vector3(4.5f, 0f, -4.5f), new Vector3(0f, 0f, -2f), Accent);
        mb.AddTriangle(new Vector3(0f, 0f, 6.5f), new Vector3(0f, 0f, -2f), new Vector3(-4.5f, 0f, -4.5f), Accent);
        arrow.AddComponent(new MeshRenderer { Mesh = mb.Build("MapArrow"), Material = new Material("MapArrow", Color4.White) { Unlit = true } });
        arrow.Transform.Position = aracKonum.Transform.Position;
        route.PlayerArrow = arrow.Transform;
        route.MinimapCamera = cam;
        return canvas;
    }

    /// <summary>A destination marker on the minimap: a red flag while chosen, a grey dot otherwise.</summary>
    private static GameObject Marker(Scene scene, string name, Vector3 at)
    {
        // Holds two children, Active and Inactive, of which one should show at a time. The minimap
        // layer is set on each child as well, because the renderers are on the children.
        var m = scene.Create(name);
        m.Layer = RouteGuide.MinimapLayer;
        m.Transform.Position = new Vector3(at.X, 1f, at.Z);
        var flag = new MeshBuilder();
        var red = Color4.Hex(0xE63B2E);
        // The pole lies flat on the ground plane, 1.2 by 10 m, since the map looks straight down
        // and would see an upright one as a dot.
        flag.AddGroundQuad(-0.6f, -4f, 0.6f, 6f, 0f, Color4.Hex(0x26323A));
        flag.AddTriangle(new Vector3(0.6f, 0.05f, 6f), new Vector3(7f, 0.05f, 3.5f), new Vector3(0.6f, 0.05f, 1f), red);
        flag.AddCylinder(new Vector3(0f, -0.05f, -4f), 1.6f, 0.1f, red, 12);
        var active = scene.Create("Active", m);
        active.Layer = RouteGuide.MinimapLayer;
        active.AddComponent(new MeshRenderer { Mesh = flag.Build(name + "Flag"), Material = new Material(name + "Flag", Color4.White) { Unlit = true } });
        var dot = new MeshBuilder();
        dot.AddCylinder(Vector3.Zero, 2.6f, 0.1f, Color4.Hex(0x9AA3AD), 16);
        var inactive = scene.Create("Inactive", m);
        inactive.Layer = RouteGuide.MinimapLayer;
        inactive.AddComponent(new MeshRenderer { Mesh = dot.Build(name + "Dot"), Material = new Material(name + "Dot", Color4.White) { Unlit = true } });
        // A new marker starts as the grey dot, with no destination chosen.
        active.SetActive(false);
        return m;
    }

    /// <summary>
    /// Builds the pause button on the HUD, the menu and the controls panel, all driven by one
    /// HudPauseMenu. The button captions and keys are fixed here; what they do is in HudPauseMenu,
    /// GameManager and ControllerSettingManager.
    /// </summary>
    private static void PauseMenu(Scene scene, GameManager gm, GameObject hud, RouteGuide route)
    {
        var canvas = CanvasRoot(scene, "PauseCanvas", 40);
        var pauseObj = scene.Create("PauseMenuControl");
        // Copies route.MinimapCamera at this moment, so Minimap must have run before.
        var pause = pauseObj.AddComponent(new HudPauseMenu { Manager = gm, Minimap = route.MinimapCamera });

        // its keys (the pause action: P, Escape, the pad's Start) are the pause menu's own, which opens and closes with them
        ButtonAt(scene, hud, "PauseButton", "", 640f - 32f, 24f, 64f, 64f, SlateButton, UiIcon.Pause, pause.Open);

        var menu = Rect(scene, canvas, "PauseMenu", 0f, 0f, Canvas.Width, Canvas.Height);
        menu.AddComponent(new Image { color = Color4.Hex(0x0E1418, 0.55f) });
        var panel = Rect(scene, menu, "Panel", 0f, 0f, 420f, 432f, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        panel.AddComponent(new Image { color = Slate, CornerRadius = 12f });
        Label(scene, panel, "Title", "Paused", 16f, 16f, 388f, 56f, 48f, TextAlign.Center, bold: true);
        // The four buttons are 72 px high with 12 px between them, hence steps of 84: 88, 172,
        // 256, 340. A fifth needs a taller panel.
        ButtonAt(scene, panel, "ContinueButton", "Continue", 16f, 88f, 388f, 72f, Accent, UiIcon.Play, pause.Close, Key.Enter);
        ButtonAt(scene, panel, "RestartButton", "Restart", 16f, 172f, 388f, 72f, SlateButton, UiIcon.Restart, () =>
        {
            // The menu is closed before the manager is called, here and in the Garage button, so
            // the restart does not begin with the menu still open.
            pause.Close();
            gm.GeciktiriciReset();
        }, Key.R);
        ButtonAt(scene, panel, "ControlsButton", "Controls", 16f, 256f, 388f, 72f, SlateButton, UiIcon.Controls, () => pause.ShowControls(true), Key.C);
        ButtonAt(scene, panel, "GarageButton", "Garage", 16f, 340f, 388f, 72f, MutedRed, UiIcon.Home, () =>
        {
            pause.Close();
            gm.GeciktiriciMenu();
        }, Key.M);
        // the keyboard's way to each, in small print at the button's right end
        foreach (var (name, key) in new[] { ("ContinueButton", "Enter"), ("RestartButton", "R"), ("ControlsButton", "C"), ("GarageButton", "M") })
        {
            // Finds the button by the name given above, so a renamed button must be renamed in
            // this list too. The hint is just text: the working key is the one passed to ButtonAt,
            // and the two have to be kept equal by hand.
            var label = Label(scene, panel.Find(name)!, "KeyHint", key, 388f - 16f - 80f, 0f, 80f, 72f, 18f, TextAlign.Right);
            label.color = Color4.Hex(0xF4F4F0, 0.75f);
        }
        // Hidden once its contents are in place, then handed to the controller that shows it.
        menu.SetActive(false);
        pause.Menu = menu;
        pause.MenuPanel = panel;

        // the steering-scheme choice
        var settings = scene.Create("ControllerSettingManager").AddComponent<ControllerSettingManager>();
        var controls = Rect(scene, canvas, "ControlsPanel", 0f, 0f, 640f, 420f, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        controls.AddComponent(new Image { color = Color4.Hex(0x26323A, 0.95f), CornerRadius = 12f });
        Label(scene, controls, "Title", "Controls", 16f, 16f, 608f, 56f, 48f, TextAlign.Center, bold: true);
        // the same keys as in the garage's controls panel: 1, 2, 3
        var bButtons = ButtonAt(scene, controls, "Conbutton", "Buttons", 16f, 96f, 192f, 96f, SlateButton, UiIcon.ArrowLeft, settings.Conbutton, Key.One);
        // Three buttons of 192 px with 16 px gaps and margins fill the 640 px panel: 16, 224 and
        // 432.
        var bTilt = ButtonAt(scene, controls, "Consensor", "Tilt", 224f, 96f, 192f, 96f, SlateButton, UiIcon.Controls, settings.Consensor, Key.Two);
        var bWheel = ButtonAt(scene, controls, "Consteer", "Wheel", 432f, 96f, 192f, 96f, SlateButton, UiIcon.Wheel, settings.Consteer, Key.Three);
        // colour alone does not tell the chosen one: a check mark in its corner too
        Image Check(Button b) =>
            Rect(scene, b.GameObject, "Chosen", 192f - 36f, 6f, 30f, 30f).AddComponent(new Image { color = Color4.Clear, IconColor = LaneWhite, raycastTarget = false });
        // Buttons and Checks are parallel arrays in the order buttons, tilt, wheel. Keep that
        // order in both, or the mark appears on a different button from the highlight.
        controls.AddComponent(new HudSchemeHighlight
        {
            Buttons = new[] { bButtons.GetComponentOn<Image>(), bTilt.GetComponentOn<Image>(), bWheel.GetComponentOn<Image>() },
            Checks = new[] { Check(bButtons), Check(bTilt), Check(bWheel) },
        });
        Label(scene, controls, "SliderLabel", "Steering sensitivity", 16f, 212f, 400f, 40f, 24f, TextAlign.Left);
        var sliderObj = Rect(scene, controls, "SteerSlider", 16f, 256f, 480f, 64f);
        sliderObj.AddComponent(new Image { color = SlateButton, CornerRadius = 12f });
        var slider = sliderObj.AddComponent(new Slider { minValue = 0f, maxValue = 1f });
        // Set before the listener is added below, so this first value does not call buttontik. The
        // value label starts with a matching "0.5".
        slider.value = 0.5f;
        // dragged like the garage's sliders (without a handle the pointer could not move it)
        var sliderHandle = sliderObj.AddComponent(new Button());
        sliderObj.AddComponent(new Curbside.Garage.SliderDrag { Slider = slider, Handle = sliderHandle, Rect = sliderObj.GetComponent<RectTransform>()! });
        var valueText = Label(scene, controls, "SliderValue", "0.5", 512f, 256f, 112f, 64f, 32f, TextAlign.Center, bold: true);
        var cv = controls.AddComponent(new cevir { cubuk = slider, yazi = valueText });
        // From here on a change of the slider goes through cevir, which holds both the slider and
        // the label.
        slider.onValueChanged.Add(_ => cv.buttontik());
        ButtonAt(scene, controls, "ControlsBack", "Back", 16f, 332f, 608f, 72f, Accent, UiIcon.ArrowLeft, () => pause.ShowControls(false));
        // Starts hidden; the Controls and Back buttons switch it through pause.ShowControls.
        controls.SetActive(false);
        pause.ControlsPanel = controls;
    }

    /// <summary>
    /// Fetches a component that sits beside the button on the same object. The result is asserted,
    /// not checked, so T must be there: ButtonAt puts an Image on every button it makes, which is
    /// what the highlight asks for.
    /// </summary>
    private static T GetComponentOn<T>(this Button b) where T : class => b.GameObject.GetComponent<T>()!;
}
