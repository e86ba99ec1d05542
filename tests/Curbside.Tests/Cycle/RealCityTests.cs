/*
 * Plays whole collection rounds in the built city: pick up a bin, drive into the depot, unload
 * over the pit and get paid. RealCity seeds the save, registers the scenes and loads the city; its
 * helpers then move the truck by teleporting it, press the offered buttons and let the cut scenes
 * run out. The tests chain those helpers in the order a player would, since unloading is offered
 * for a load that has been picked up. Progress is read from the save store, which outlives a scene
 * load, and from the scene's own managers.
 */
using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Scenes;
using Curbside.State;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.Cycle;

/// <summary>The collection cycle in the real city scene, headless.</summary>
public sealed class RealCity : IDisposable
{
    private readonly GameWorld _world = new(seed: 3, realScenes: false);

    /// <summary>
    /// The save is written before Visit, so the city is built and started with these values already
    /// in place. Scenes 0 and 1 are bare stubs of one object each; the city is the real one.
    /// </summary>
    public RealCity(int tutorial = 0, int money = 0, int truck = 0)
    {
        Store.setInt(Keys.OgreticiMod, tutorial);
        Store.setInt(Keys.Para, money);
        Store.setInt(Keys.SeciliArac, truck);
        Engine.Scenes.Register(0, "MainMenu", s => s.Create("Garage"));
        Engine.Scenes.Register(1, "Loading", s => s.Create("Loading"));
        Engine.Scenes.Register(2, "City", CityScene.Build);
        Visit();
    }

    public SaveStore Store => _world.Store;
    public Engine Engine => _world.Engine;
    public Scene Scene => Engine.ActiveScene!;
    /// <summary>
    /// This and the lookups below search the active scene at each read, because Visit loads a new
    /// scene and a kept reference would point into the old one. Inactive objects are included so
    /// that a hidden manager is still found.
    /// </summary>
    public GameManager Gm => Scene.FindObjectOfType<GameManager>(includeInactive: true)!;
    public CopBosaltmaManager Unloader => Scene.FindObjectOfType<CopBosaltmaManager>(includeInactive: true)!;
    public RouteGuide Route => Scene.FindObjectOfType<RouteGuide>(includeInactive: true)!;
    /// <summary>
    /// The selected truck's number in the save is its index in Araclar, so the truck constructor
    /// argument must stay within that array.
    /// </summary>
    public GameObject Truck => Gm.Araclar[Store.getInt(Keys.SeciliArac)];
    public int Load => Store.getInt(Keys.CopToplandi);

    /// <summary>A point on the street clear of every trigger.</summary>
    public static readonly Vector3 Clear = CityScene.StartPosition;
    /// <summary>Nose in past the pit: the body over the dump.</summary>
    public static readonly Vector3 AtDump = CityScene.DumpCentre + new Vector3(0f, 0f, 2f);

    public void Visit()
    {
        // Loads the city and runs one frame, so that callers find a scene that has already been
        // through its first update.
        Engine.Scenes.LoadScene(2);
        Engine.Frame(1 / 60.0);
    }

    /// <summary>
    /// Teleports the truck to p on the ground (p.Y is ignored), facing yaw degrees. The two physics
    /// steps let triggers notice the new spot, and speed is cleared afterwards so the truck stays
    /// put. Places between the old and the new spot are not visited, so a trigger on the way has to
    /// be given a stop of its own.
    /// </summary>
    public void Place(Vector3 p, float yaw = 0f)
    {
        Truck.Transform.LocalPosition = new Vector3(p.X, 0f, p.Z);
        Truck.Transform.LocalRotation = MathX.Yaw(yaw);
        Engine.RunSteps(2);
        var body = Truck.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.YawRate = 0f;
    }

    /// <summary>Where the truck stands to be offered bin i: the middle of the bin's trigger, in the lane.</summary>
    public Vector3 AtBin(int i)
    {
        // The trigger's centre is local to the bin, so it is turned into a world point; the bin's
        // own position would be off the lane.
        var bin = Gm.SehirCopKutulari[i];
        var trigger = bin.GetComponent<BoxCollider>()!;
        return bin.Transform.TransformPoint(trigger.Center);
    }

    public void Run(double s) => Engine.RunSeconds(s, 1 / 60.0);

    /// <summary>
    /// Collects one bin from start to end: stand at it, check that the button is offered, press it,
    /// wait 8.1 s for the cut scene to finish, then move to a spot clear of triggers so that
    /// nothing carries over into the next step.
    /// </summary>
    public void PickUp(int bin)
    {
        Place(AtBin(bin), 90f);
        Assert.True(Gm.CopKutuButton.ActiveInHierarchy, "pickup offered");
        Gm.CopKutuButton.GetComponent<Button>()!.Press();
        Run(8.1);
        Place(Clear, 90f);
    }

    /// <summary>
    /// Three stops, 12 m before the door, 2 m before it and 12 m inside. A single jump from the
    /// first to the last would skip the door's trigger.
    /// </summary>
    public void ThroughTheDoor()
    {
        var door = CityScene.DepotDoor;
        Place(door + new Vector3(0f, 0f, -12f));
        Place(door + new Vector3(0f, 0f, -2f));
        Place(door + new Vector3(0f, 0f, 12f));
    }

    /// <summary>
    /// Needs a load on board, or the button is not offered and the assert fails. The truck is left
    /// at the dump afterwards.
    /// </summary>
    public void Unload()
    {
        Place(AtDump);
        Assert.True(Unloader.BosaltBTN.ActiveInHierarchy, "unload offered");
        Unloader.BosaltBTN.GetComponent<Button>()!.Press();
        Run(8.1);
    }

    public void Dispose() => _world.Dispose();
}

public class RealCityTests
{
    [Fact]
    public void The_tutorial_runs_in_the_city_and_the_next_visit_is_normal()
    {
        using var c = new RealCity(tutorial: 1, money: 500);
        var panels = c.Unloader.Tutorial;
        // The tutorial visit starts with nine on board, so the gauge reads 9 / 10 = 0.9 and a
        // single bin fills the truck.
        Assert.Equal(9, c.Load);
        Assert.Equal(new[] { true, false, true, true, false }, panels.Select(p => p.ActiveSelf));
        Assert.Equal(0.9f, c.Gm.CopDolumCircle.fillAmount, 5);

        c.PickUp(0);
        Assert.Equal(10, c.Load);
        Assert.False(c.Gm.SehirCopKutulari[0].ActiveSelf);
        // The full load sends the guide to the depot; passing the door below clears both the
        // target and the flag, with -1 meaning no target.
        Assert.Equal(3, c.Route.CurrentIndex);
        Assert.True(c.Gm.GarageKonumAktif);

        c.ThroughTheDoor();
        Assert.False(c.Gm.GarageKonumAktif);
        Assert.Equal(-1, c.Route.CurrentIndex);

        c.Unload();
        // The tutorial load pays 1000 on top of the 500 in the save, where a normal one pays
        // 10000.
        Assert.Equal(1500, c.Store.getInt(Keys.Para));
        Assert.Equal("+1000", c.Gm.GelirGiderText.text);
        Assert.Equal(new[] { false, false, true, true, true }, panels.Select(p => p.ActiveSelf));

        // Coming back to the door from inside ends the tutorial and stores that in the save, which
        // is why the second Visit shows no panels.
        c.Place(CityScene.DepotDoor + new Vector3(0f, 0f, 10f));
        Assert.Equal(0, c.Store.getInt(Keys.OgreticiMod));
        Assert.False(panels[4].ActiveSelf);
        c.Run(1.1);
        Assert.Equal("", c.Gm.GelirGiderText.text);

        c.Visit();
        Assert.All(c.Unloader.Tutorial, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void A_normal_load_pays_ten_thousand_and_refills_the_street()
    {
        using var c = new RealCity(money: 20);
        Assert.True(c.Gm.SehirCopKutulari.Length >= 10);
        // One bin is enough for a load that can be unloaded in a normal visit too. Bin 3 is gone
        // after this and must be back once the load is paid.
        c.PickUp(3);
        Assert.False(c.Gm.SehirCopKutulari[3].ActiveSelf);

        c.Unload();
        Assert.Equal(10020, c.Store.getInt(Keys.Para));
        Assert.Equal("+10000", c.Gm.GelirGiderText.text);
        Assert.All(c.Gm.SehirCopKutulari, b => Assert.True(b.ActiveSelf));
        Assert.Equal(0, c.Load);
        Assert.True(c.Scene.FindWithTag("MainCamera")!.GetComponent<Camera>()!.Enabled);
    }

    [Fact]
    public void The_door_trigger_reaches_as_far_inside_the_depot_as_outside()
    {
        using var c = new RealCity();
        var door = c.Scene.FindObjectOfType<GarageDoor>()!;
        var box = door.GameObject.GetComponent<BoxCollider>()!;
        var panel = door.KapiAnim.GameObject.Transform.Position;
        var centre = door.Transform.TransformPoint(box.Center);
        // Inside the depot is +Z of the door panel. With the trigger's centre 1 m inside and a
        // depth of 10 m it would reach 4 m outside and 6 m inside. The local size is used as
        // metres, which holds while the door is neither scaled nor turned.
        float outside = panel.Z - (centre.Z - box.Size.Z / 2f), inside = centre.Z + box.Size.Z / 2f - panel.Z;
        Assert.True(inside >= outside - 0.001f, $"reaches {inside} m inside, {outside} m outside");
        Assert.True(box.Size.Z >= 8f);

        // driving out from inside, the door is already up when the cab reaches it (deep in the hall it stays down)
        c.Place(CityScene.DepotDoor + new Vector3(0f, 0f, 24f), 180f);
        // CurrentState is null until the door has played something, and that counts as shut.
        Assert.Equal("Kapat", door.KapiAnim.CurrentState ?? "Kapat");
        c.Place(CityScene.DepotDoor + new Vector3(0f, 0f, 9f), 180f);
        Assert.Equal(CutsceneClips.DoorOpen, door.KapiAnim.CurrentState);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_truck_plays_both_cut_scenes_and_drops_thirty_pieces(int truck)
    {
        using var c = new RealCity(truck: truck);
        c.PickUp(1);
        Assert.Equal(10, c.Load);
        Assert.DoesNotContain(c.Engine.Log.Lines, l => l.StartsWith("[engine]"));

        // Unload is not used here, because it would run the whole cut scene without a look at the
        // pieces in between.
        c.Place(RealCity.AtDump);
        c.Unloader.BosaltBTN.GetComponent<Button>()!.Press();
        // A set counts each piece once however many frames it is seen in, and keeps hold of it so
        // that its destruction can be checked after the loop.
        var seen = new HashSet<GameObject>();
        // 540 frames are nine seconds, longer than the 8.1 s that Unload waits.
        for (int f = 0; f < 60 * 9; f++)
        {
            c.Engine.Frame(1 / 60.0);
            foreach (var o in c.Scene.Objects)
                if (o.ActiveInHierarchy && o.GetComponent<GarbagePiece>() != null) seen.Add(o);
        }
        Assert.Equal(30, seen.Count);
        Assert.All(seen, p => Assert.True(p.IsDestroyed));
        Assert.DoesNotContain(c.Engine.Log.Lines, l => l.StartsWith("[engine]"));
        // The body must be free again after the cut scenes, or the player could not drive away.
        Assert.Equal(RigidbodyConstraints.None, c.Truck.GetComponent<Rigidbody>()!.constraints);
    }

    [Theory]
    // where a first-time driver stops at the dump: off to either side of the pit, at an angle, tail first
    [InlineData(5.5f, 0f, 0f)]
    [InlineData(7.5f, 0f, 0f)]
    [InlineData(-16f, 2f, 10f)]
    [InlineData(15f, -2f, -15f)]
    [InlineData(-6.5f, 3f, 25f)]
    [InlineData(2f, -3f, -30f)]
    [InlineData(4f, -1f, 200f)]
    public void Pulled_up_askew_beside_the_pit_the_truck_is_offered_unloading_and_tips_into_the_pit(float across, float along, float yaw)
    {
        using var c = new RealCity();
        c.PickUp(1);
        var dump = CityScene.DumpCentre;
        // in through the door, then up to the dump along the hall in its own line
        c.ThroughTheDoor();
        // The first stop is 12 m short of the dump at the same sideways offset and angle, so the
        // truck arrives already askew.
        c.Place(dump + new Vector3(across, 0f, -12f), yaw);
        c.Place(dump + new Vector3(across, 0f, along), yaw);
        Assert.True(c.Unloader.BosaltBTN.ActiveInHierarchy, "unload not offered");
        c.Unloader.BosaltBTN.GetComponent<Button>()!.Press();
        c.Engine.Frame(1 / 60.0);
        // set square over the pit, along the hall, nose first or tail first as it came
        bool tailFirst = MathF.Cos(yaw * MathX.Deg2Rad) < 0f;
        var p = c.Truck.Transform.Position;
        Assert.Equal(dump.X, p.X, 0.05f);
        // The load sits behind the cab, so the truck stands past the pit's centre in the direction
        // it faces: +Z nose first, -Z tail first.
        Assert.Equal(dump.Z + (tailFirst ? -CopBosaltmaManager.BodyOverPit : CopBosaltmaManager.BodyOverPit), p.Z, 0.05f);
        Assert.Equal(tailFirst ? -1f : 1f, c.Truck.Transform.Forward.Z, 0.001f);
        // and every piece of the load falls within the pit's edges
        var fallen = new List<Vector3>();
        for (int f = 0; f < 60 * 9; f++)
        {
            c.Engine.Frame(1 / 60.0);
            // Positions are gathered in each frame, so the check below covers the whole fall and
            // not just where a piece lands.
            foreach (var o in c.Scene.Objects)
                if (o.ActiveInHierarchy && o.GetComponent<GarbagePiece>() != null) fallen.Add(o.Transform.Position);
        }
        Assert.NotEmpty(fallen);
        Assert.All(fallen, q => Assert.True(MathF.Abs(q.X - dump.X) < 5f && MathF.Abs(q.Z - dump.Z) < 6f, $"a piece at {q} outside the pit"));
    }
}
