using System.Numerics;
using Curbside.Boot;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Scenes;

/// <summary>
/// The city (scene 2): a street grid from x = -62 to 334 with blocks of buildings, pavements,
/// trees and street lights; a fuel station in each fuel region; the depot behind a roll-up door
/// with its dump pit; street bins along the kerbs; the five trucks; the chase camera, the minimap
/// with the route guide, the HUD, the driving controls and the pause menu.
/// </summary>
public static partial class CityScene
{
    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var rng = new Random(2026); // the same town every visit
        var reserved = ReservedLots();

        // the drive manager first in scene order: its start sets the load to 9 before the unloading manager reads it for the gauge
        var gmObj = scene.Create("GameManager");
        var gm = gmObj.AddComponent<GameManager>();
        var routeObj = scene.Create("RouteGuide");
        var route = routeObj.AddComponent<RouteGuide>();

        var sun = scene.Create("Sun");
        sun.AddComponent(new Light());

        var ground = new MeshBuilder();
        var buildings = new MeshBuilder();
        var props = new MeshBuilder();
        var glow = new MeshBuilder();
        var statics = scene.Create("Colliders");

        Streets(ground, props, glow, statics);
        var footprints = new List<Vector4>();
        Blocks(scene, ground, buildings, props, glow, statics, reserved, rng, footprints);
        Boundary(ground, props, statics);
        Furniture(props, glow, statics);

        var stations = new GameObject[3];
        for (int i = 0; i < 3; i++) stations[i] = Station(scene, ground, buildings, glow, statics, i);
        var depot = Depot(scene, ground, buildings, glow, statics, out var doorPanel, out var doorTrigger, out var backPanel, out var backTrigger, out var dump);

        // the ground stays; what stands on it gives way to the cameras' view of the truck
        Merge(scene, "CityGround", ground, false, seeThrough: false);
        Merge(scene, "CityBuildings", buildings, false, seeThrough: true);
        Merge(scene, "CityProps", props, false, seeThrough: true);
        Merge(scene, "CityLights", glow, true, seeThrough: true);

        var bins = Bins(scene);

        // ----- the trucks -----
        var araclar = scene.Create("Araclar");
        var set = TruckKit.Build(scene, araclar, TruckKit.Paint(engine));
        var groundMap = GroundOf();
        for (int t = 0; t < set.Trucks.Length; t++)
        {
            RigTruck(scene, set.Parts[t]);
            set.Trucks[t].GetComponent<VehicleController>()!.Ground = groundMap;
        }
        StreetLife(scene, set.Trucks, reserved, bins);
        var aracSes = araclar.AddComponent(new AudioSource { Volume = 0.9f, Group = AudioGroup.Effects, HoldsWhilePaused = true });
        var engineSoundObj = scene.Create("EngineSound", araclar);
        var engineSource = Placed(engineSoundObj, 0.4f);
        engineSoundObj.AddComponent(new EngineSound { Source = engineSource, Load = Placed(engineSoundObj, 0f), Trucks = set.Trucks });

        var aracKonum = scene.Create("AracKonum");
        aracKonum.Transform.Position = StartPosition;
        aracKonum.Transform.Rotation = MathX.Yaw(StartYaw);

        // ----- cameras -----
        var camObj = scene.Create("Main Camera");
        camObj.Tag = "MainCamera";
        var mainCam = camObj.AddComponent(new Camera { FieldOfView = 55f, Depth = 0, CullingMask = ~(1 << RouteGuide.MinimapLayer), Far = 700f });
        camObj.AddComponent(new ChaseCamera { Target = aracKonum.Transform });
        camObj.AddComponent(new TruckInSight { Trucks = set.Trucks });
        camObj.Transform.Position = StartPosition + new Vector3(-13f, 6f, 0f);

        var animCams = new GameObject[set.Trucks.Length];
        for (int t = 0; t < animCams.Length; t++)
        {
            var rig = scene.Create($"AnimCam{t}", set.Trucks[t]);
            rig.AddComponent(new Camera { FieldOfView = 50f, Depth = mainCam.Depth + 5, CullingMask = mainCam.CullingMask });
            CityCycleSetup.FrameRear(rig.Transform);
            rig.SetActive(false);
            animCams[t] = rig;
        }

        // ----- HUD, controls, minimap, pause menu -----
        // the arrows and WASD drive here: keys and the pad move a focus only over the menus that open (the pause menu)
        scene.Ui.ScreenNavigation = false;
        var hud = Hud(scene, gm);
        var driveCanvas = Ui.Canvas(scene, "DriveCanvas", 5);
        driveCanvas.AddComponent(new HudControlsFade { Group = driveCanvas.AddComponent(new UiGroup()) });
        var inputHost = scene.Create("DriveInput");
        var input = VehicleInput.Build(scene, driveCanvas, inputHost);
        input.GasDown.Add(gm.GazBasDown);
        input.GasUp.Add(gm.GazBasUp);
        input.HornDown.Add(gm.KornaCal);
        input.HornUp.Add(gm.KornaCalma);
        // the player's controls drive every truck (only the selected one is out on the street)
        foreach (var truck in set.Trucks) input.Take(truck.GetComponent<VehicleController>()!);
        var mapCanvas = Minimap(scene, gm, route, aracKonum, out var bayrak);
        PauseMenu(scene, gm, hud, route);

        // ----- route graph, destinations and markers -----
        (route.Roads, route.DestinationNodes) = BuildRoadGraph();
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
        route.OverviewCentre = TownCentre;
        route.RoadHalfWidth = RoadHalf;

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

        var fuel = stations.Select(s => s.AddComponent<BenzinManager>()).ToArray();

        CityCycleSetup.Attach(new CitySetup
        {
            Scene = scene,
            GameManager = gm,
            RouteGuide = route,
            Hud = hud,
            Trucks = set,
            Bins = bins,
            Stations = fuel,
            Dump = dump,
            Door = doorTrigger,
            DoorPanel = doorPanel,
            BackDoor = backTrigger,
            BackDoorPanel = backPanel,
            Depot = depot,
        });
        AdsSetup.AttachTo(scene, gm.ReklamPanel, scene.Find("PauseCanvas/PauseMenu/Panel"), gameManager: gm);

        // the buttons of the HUD and the menus click (the pedals, the horn and the wheel are held, not clicked)
        var clickObj = scene.Create("UiClick");
        var click = clickObj.AddComponent(new UiClickSound { Source = clickObj.AddComponent(new AudioSource { Volume = 0.5f, Group = AudioGroup.Effects }) });
        click.WireButtons(hud);
        click.WireButtons(scene.Find("PauseCanvas")!);
        CitySounds(scene, set.Trucks);
    }

    // trucks

    private static void RigTruck(Scene scene, TruckParts p)
    {
        var root = p.Root;
        root.Transform.LocalPosition = StartPosition;
        root.Transform.LocalRotation = MathX.Yaw(StartYaw);
        root.AddComponent(new Rigidbody { Mass = 9000f, LinearDamping = 0f, AngularDamping = 1f });
        root.AddComponent<VehicleController>();
        var ch = p.Chassis.Transform;
        float front = ch.LocalPosition.Z + ch.LocalScale.Z / 2f + 0.5f;
        float back = ch.LocalPosition.Z - ch.LocalScale.Z / 2f - 0.2f;
        float split = front - 2.8f;
        const float width = 2.5f;
        var cab = scene.Create("CabCollider", root);
        cab.Tag = "Player";
        cab.AddComponent(new BoxCollider { Size = new Vector3(width, 1f, front - split), Center = new Vector3(0f, 0f, (front + split) / 2f), Friction = 0f });
        var body = scene.Create("BodyCollider", root);
        body.Tag = "Dorse";
        body.AddComponent(new BoxCollider { Size = new Vector3(width, 1f, split - back), Center = new Vector3(0f, 0f, (split + back) / 2f), Friction = 0f });
    }
}
