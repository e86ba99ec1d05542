/*
 * Builds the test city and offers the moves that the cycle tests are written in. The constructor
 * writes the save keys, registers Build as the city scene and calls Visit, which loads the scene
 * and so runs Build, then runs one frame. Build creates the objects, fills the GameManager's
 * fields, lets CityCycleSetup.Attach add the cycle's behaviour and ends with the optional extra
 * callback. The store outlives a visit while the scene objects are replaced, so references taken
 * from an earlier visit must not be reused.
 */
using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;
using Curbside.Scenes;
using Curbside.State;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.Cycle;

/// <summary>
/// A small city for the collection cycle, run headless on the real engine and physics: a drive
/// manager with its HUD, the five trucks (each a rigid body with a "Player" collider and a "Dorse"
/// body collider), a row of street bins, a garage door and a dump, set up by the real
/// <see cref="CityCycleSetup.Attach"/>. The truck is moved by setting its transform and running steps.
/// </summary>
public sealed class CycleWorld : IDisposable
{
    public const int CityIndex = 2;
    public const float Frame = 1f / 60f;

    /// <summary>Bins stand in a row along +X at this spacing, from <see cref="FirstBin"/>.</summary>
    public static readonly Vector3 FirstBin = new(30f, 0f, 0f);
    public const float BinSpacing = 15f;
    /// <summary>
    /// Also the fourth route destination, so guideTo(3) leads here.
    /// </summary>
    public static readonly Vector3 DoorAt = new(0f, 0f, -40f);
    /// <summary>
    /// The trigger here is 6 m deep and covers z from -63 to -57. A truck at AtDump has its body
    /// collider from about -61.2 to -56.8, well inside it.
    /// </summary>
    public static readonly Vector3 DumpAt = new(0f, 0f, -60f);
    /// <summary>A truck standing here has its body in the dump trigger.</summary>
    public static readonly Vector3 AtDump = new(0f, 0f, -58f);
    /// <summary>Open street, touching nothing.</summary>
    public static readonly Vector3 Street = new(-40f, 0f, 20f);

    /// <summary>
    /// The fixed seed makes random choices repeat from run to run.
    /// </summary>
    private readonly GameWorld _world = new(seed: 1234, realScenes: false);
    private readonly Action<Scene, CycleWorld>? _extra;

    /// <summary>
    /// Everything that Build reads must be set before Visit is called at the end, and the save keys
    /// must be stored by then for the managers' start-up. The extra callback is kept because each
    /// later visit builds the scene again.
    /// </summary>
    public CycleWorld(int tutorial = 0, int money = 0, int truck = 0, int bins = 10, bool overlappingPair = false,
        Action<Scene, CycleWorld>? extra = null)
    {
        Store.setInt(Keys.OgreticiMod, tutorial);
        Store.setInt(Keys.Para, money);
        Store.setInt(Keys.SeciliArac, truck);
        BinCount = bins;
        OverlappingPair = overlappingPair;
        _extra = extra;
        Engine.Scenes.Register(CityIndex, "City", Build);
        Visit();
    }

    public int BinCount { get; }
    public bool OverlappingPair { get; }
    public SaveStore Store => _world.Store;
    public Engine Engine => _world.Engine;
    /// <summary>
    /// Assigned only after loading returns. During Build it is still null on the first visit and
    /// the previous scene on later ones, so an extra callback must use the scene it is given.
    /// </summary>
    public Scene Scene { get; private set; } = null!;
    public CitySetup City { get; private set; } = null!;
    public GameManager Gm => City.GameManager;
    public RouteGuide Route => City.RouteGuide;
    public CopBosaltmaManager Unloader { get; private set; } = null!;
    public Camera MainCamera { get; private set; } = null!;

    /// <summary>
    /// Read from the store on each use, so Truck, TruckBody and Parts all follow a change of the
    /// selected truck.
    /// </summary>
    public int T => Store.getInt(Keys.SeciliArac);
    public GameObject Truck => Gm.Araclar[T];
    public Rigidbody TruckBody => Truck.GetComponent<Rigidbody>()!;
    public TruckParts Parts => City.Trucks.Parts[T];
    public GameObject[] Bins => City.Bins;
    public int Load => Store.getInt(Keys.CopToplandi);
    public int Money => Store.getInt(Keys.Para);
    public IReadOnlyList<string> Log => Engine.Log.Lines;

    /// <summary>(Re)loads the city: a fresh visit.</summary>
    public void Visit()
    {
        Engine.Scenes.LoadScene(CityIndex);
        Scene = Engine.ActiveScene!;
        // Runs the first update, so that tests see the city as a player would after its first
        // frame.
        Engine.Frame(Frame);
    }

    /// <summary>
    /// Runs again on each visit and sets City, Unloader and MainCamera to the new objects. The
    /// order matters: Attach needs a complete CitySetup, and the extra callback expects everything
    /// to be in place.
    /// </summary>
    private void Build(Scene scene)
    {
        var mainCam = scene.Create("Main Camera");
        mainCam.Tag = "MainCamera";
        MainCamera = mainCam.AddComponent(new Camera { Depth = 0 });

        var hud = scene.Create("HUD");
        hud.AddComponent(new Canvas { SortOrder = 10 });
        var driveCanvas = scene.Create("DriveCanvas");
        driveCanvas.AddComponent(new Canvas());
        var mapCanvas = scene.Create("MapCanvas");
        mapCanvas.AddComponent(new Canvas());

        Image Img(string name, float fill)
        {
            var o = scene.Create(name, hud);
            o.AddComponent(new RectTransform());
            return o.AddComponent(new Image { fillAmount = fill });
        }
        Text Txt(string name)
        {
            var o = scene.Create(name, hud);
            o.AddComponent(new RectTransform());
            return o.AddComponent(new Text());
        }

        var nav = scene.Create("Navigator");
        var flag = Img("BayrakIcon", 1f);
        // The flag icon starts switched off, and the route guide and the GameManager share this
        // one image.
        flag.enabled = false;
        var route = nav.AddComponent(new RouteGuide { BayrakIcon = flag });
        // three fuel stations and the depot
        route.Destinations = new[] { new Vector3(-60f, 0f, 0f), new Vector3(100f, 0f, 40f), new Vector3(250f, 0f, 40f), DoorAt }
            .Select((p, i) => { var d = scene.Create($"Destination{i}", nav); d.Transform.Position = p; return d; }).ToArray();

        var managerObj = scene.Create("GameManager");
        // Created here but added to its object only after its fields are filled, so it never joins
        // the scene half wired.
        var gm = new GameManager();
        var paint = TruckKit.Paint(scene.Engine);
        var trucksRoot = scene.Create("Trucks");
        var set = TruckKit.Build(scene, trucksRoot, paint);
        for (int t = 0; t < set.Trucks.Length; t++)
        {
            var truck = set.Trucks[t];
            truck.Tag = "Player";
            // The trucks stand 30 m apart along Z, truck 2 at z = 80 for instance, so that the
            // parked ones touch neither each other nor the bins, door or dump.
            truck.Transform.Position = Street + new Vector3(0f, 0f, 30f * t);
            truck.AddComponent(new Rigidbody { Mass = 8000f, LinearDamping = 2f, AngularDamping = 4f });
            truck.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 2f, 7.4f) });
            truck.AddComponent<VehicleController>();
            var dorse = scene.Create("DorseCollider", truck);
            dorse.Tag = "Dorse";
            // The body collider reaches from 3.2 m behind the truck's origin to 1.2 m ahead,
            // inside the 3.7 m each way of the "Player" collider. Its own tag lets a trigger tell
            // the two apart.
            dorse.Transform.LocalPosition = new Vector3(0f, 1.9f, -1.0f);
            dorse.AddComponent(new BoxCollider { Size = new Vector3(2.4f, 2f, 4.4f) });
        }

        var bins = new GameObject[BinCount];
        var binMat = new Material("StreetBin", Color4.Hex(0x2E7D32));
        for (int i = 0; i < BinCount; i++)
        {
            var bin = scene.Create($"Bin{i}");
            var at = FirstBin + new Vector3(BinSpacing * i, 0f, 0f);
            // Puts the second bin 1.5 m from the first. Their triggers are 2.5 m wide, so they
            // overlap by 1 m and a truck can be in both at once; at the normal 15 m it touches
            // one.
            if (OverlappingPair && i == 1) at = FirstBin + new Vector3(1.5f, 0f, 0f);
            bin.Transform.Position = at;
            bin.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2.5f, 2f, 2.5f) });
            // The visible box is a child, so its scale does not alter the size of the bin's
            // trigger.
            var model = scene.Create("Model", bin);
            model.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            model.Transform.LocalScale = new Vector3(0.9f, 1.2f, 0.9f);
            model.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = binMat });
            bins[i] = bin;
        }

        var depot = scene.Create("Depot");
        var door = scene.Create("GarageDoorTrigger", depot);
        door.Transform.Position = DoorAt;
        door.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(8f, 2f, 3f) });
        var doorPanel = scene.Create("DoorPanel", depot);
        doorPanel.Transform.Position = DoorAt + new Vector3(0f, 2.5f, 0f);
        doorPanel.Transform.LocalScale = new Vector3(7f, 5f, 0.3f);
        doorPanel.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = new Material("Door", Color4.Hex(0xB8C4CC)) });
        var dump = scene.Create("Dump", depot);
        dump.Transform.Position = DumpAt;
        dump.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6f, 2f, 6f) });

        var sound = managerObj.AddComponent(new AudioSource());
        gm.Araclar = set.Trucks;
        gm.Egzozlar = set.Egzozlar;
        gm.Korumalar = set.Korumalar;
        gm.Guneslikler = set.Guneslikler;
        gm.SehirCopKutulari = bins;
        gm.DriveCanvas = driveCanvas;
        gm.MapCanvas = mapCanvas;
        gm.AracKonum = scene.Create("AracKonum");
        gm.ReklamPanel = scene.Create("ReklamPanel", hud);
        gm.ReklamPanel.SetActive(false);
        gm.ParaText = Txt("ParaText");
        gm.GelirGiderText = Txt("GelirGiderText");
        gm.BenzinCircle = Img("BenzinCircle", 1f);
        gm.CopDolumCircle = Img("CopDolumCircle", 0f);
        gm.BayrakIcon = flag;
        gm.AracSes = sound;
        // Silent samples are enough, as the tests ask only which clip is playing. These are two
        // seconds of sound at 44100 samples per second.
        gm.Siren = new AudioClip("Siren", new float[44100 * 2], 44100);
        gm.Korna = new AudioClip("Korna", new float[44100], 44100);
        managerObj.AddComponent(gm);

        City = new CitySetup
        {
            Scene = scene, GameManager = gm, RouteGuide = route, Hud = hud, Trucks = set, Bins = bins,
            Dump = dump, Door = door, DoorPanel = doorPanel, Depot = depot,
        };
        CityCycleSetup.Attach(City);
        // The component exists only once Attach has put it on the dump, so it is looked up
        // afterwards.
        Unloader = dump.GetComponent<CopBosaltmaManager>()!;
        _extra?.Invoke(scene, this);
    }

    // ----- moving and pressing -----

    public void SetLoad(int load) => Store.setInt(Keys.CopToplandi, load);

    public Vector3 BinSpot(int i) => Bins[i].Transform.Position;

    /// <summary>Teleports the selected truck and runs two physics steps, so its triggers report.</summary>
    public void MoveTo(Vector3 position)
    {
        Truck.Transform.Position = position;
        Engine.RunSteps(2);
    }

    /// <summary>
    /// Stops 12 m before the door, on it and 8 m past it, so the trigger sees the truck arrive and
    /// leave. The truck reaches 3.7 m each way and the trigger 1.5 m, so both outer stops are clear
    /// of it. The last stop ends at z = -51.7, short of the dump.
    /// </summary>
    public void DriveThroughDoor()
    {
        MoveTo(DoorAt + new Vector3(0f, 0f, 12f));
        MoveTo(DoorAt);
        MoveTo(DoorAt + new Vector3(0f, 0f, -8f));
    }

    public Button PickupButton => Gm.CopKutuButton.GetComponent<Button>()!;
    public Button UnloadButton => Unloader.BosaltBTN.GetComponent<Button>()!;

    /// <summary>
    /// Calls the button directly, without a pointer or a frame, so its effects can be checked on
    /// the next line.
    /// </summary>
    public void PressPickup() { PickupButton.Press(); }
    public void PressUnload() { UnloadButton.Press(); }

    /// <summary>Seconds of game time, in frames of 1/60 s.</summary>
    public void Run(double seconds) => Engine.RunSeconds(seconds, Frame);

    /// <summary>Drive into bin i, press pick up, sit out the cut-scene and drive off to the street.</summary>
    public void PickUpAt(int i)
    {
        MoveTo(BinSpot(i));
        PressPickup();
        // The cut-scene holds the truck frozen until shortly before this, so driving off any
        // earlier would move a truck that is still locked.
        Run(8.1);
        MoveTo(Street);
    }

    /// <summary>
    /// With leave set to false the truck stays in the dump trigger, for tests that look at the
    /// state before it drives away.
    /// </summary>
    public void UnloadAtDump(bool leave = true)
    {
        MoveTo(AtDump);
        PressUnload();
        Run(8.1);
        if (leave) MoveTo(Street);
    }

    public List<GameObject> LivePieces()
    {
        var list = new List<GameObject>();
        foreach (var o in Scene.Objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.GetComponent<GarbagePiece>() != null) list.Add(o);
        return list;
    }

    public void Dispose() => _world.Dispose();
}
