using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Scenes;
using Curbside.State;

namespace Curbside.Tests.City;

/// <summary>The cameras always see the truck: the cut-scene camera at every bin and at the dump, the chase camera in corners.</summary>
public class CameraViewTests
{
    /// <summary>What a cut-scene must show: the lift and bin at the back, the body, the cab.</summary>
    private static readonly Vector3[] LiftBodyCab = { new(0f, 1.8f, -4.3f), new(0f, 2.6f, -1.2f), new(0f, 2.2f, 2.6f) };
    /// <summary>What the chase camera must show: the cab and the body over them.</summary>
    private static readonly Vector3[] CabAndBody = { new(0f, 2.4f, -3f), new(0f, 2.4f, 2.5f) };

    private static void AssertSees(CityWorld w, Vector3 cam, string where, Vector3[] points)
    {
        var t = w.Truck.Transform;
        foreach (var local in points)
        {
            bool blocked = w.Scene.Physics.Linecast(cam, t.TransformPoint(local), 0.2f, out var hit);
            Assert.False(blocked, $"{where}: {(blocked ? hit.Collider.GameObject.Name : "")} between the camera at {cam} and the truck at {t.Position}");
        }
    }

    [Theory]
    [InlineData(false)] // pulled up with the kerb on the right, as traffic drives
    [InlineData(true)]  // the wrong way round, the kerb on the left
    public void At_every_bin_the_pickup_camera_sees_the_truck(bool wrongWay)
    {
        using var w = new CityWorld();
        var unloader = w.Scene.FindObjectOfType<CopBosaltmaManager>(includeInactive: true)!;
        var rig = w.Gm.AnimCam[0];
        var framing = rig.GetComponent<CutsceneFraming>()!;
        foreach (var bin in w.Gm.SehirCopKutulari)
        {
            var b = bin.Transform.Position;
            float avenue = CityScene.StreetZ.MinBy(z => MathF.Abs(z - b.Z));
            bool north = b.Z > avenue;
            float yaw = (north ? 270f : 90f) + (wrongWay ? 180f : 0f);
            w.Store.setInt(Keys.CopToplandi, 0);
            w.Place(new Vector3(b.X, 0f, avenue + (north ? 3.9f : -3.9f)), yaw);
            w.Steps(2);
            Assert.True(w.Gm.CopKutuButton.ActiveInHierarchy, $"no pickup offered at {bin.Name}");
            w.Gm.CopKutuButton.GetComponent<Button>()!.Press();
            w.Engine.Frame(CityWorld.Frame);
            Assert.True(rig.ActiveInHierarchy);
            Assert.True(framing.ViewClear, $"{bin.Name}: no stand sees the truck");
            AssertSees(w, rig.Transform.Position, bin.Name, LiftBodyCab);
            unloader.FreezeBoz();
        }
        Assert.Equal(0, w.Engine.HandlerFaults);
    }

    [Theory]
    [InlineData(301f, 101f, 0f)]    // nose in
    [InlineData(301f, 97f, 180f)]   // backed in
    [InlineData(298f, 99f, 20f)]    // askew
    public void At_the_dump_the_unloading_camera_sees_the_truck(float x, float z, float yaw)
    {
        using var w = new CityWorld();
        w.Store.setInt(Keys.CopToplandi, 5);
        w.Place(new Vector3(x, 0f, z), yaw);
        w.Steps(2);
        var button = w.Scene.FindObjectOfType<CopBosaltmaManager>(includeInactive: true)!.BosaltBTN;
        Assert.True(button.ActiveInHierarchy);
        button.GetComponent<Button>()!.Press();
        w.Engine.Frame(CityWorld.Frame);
        var rig = w.Gm.AnimCam[0];
        Assert.True(rig.GetComponent<CutsceneFraming>()!.ViewClear);
        AssertSees(w, rig.Transform.Position, "the dump", LiftBodyCab);
    }

    [Theory]
    // where the truck starts, its heading: it backs up into a corner
    [InlineData(289f, 100f, 135f)]   // the depot's back corner, under its canopy
    [InlineData(-29f, 14f, 180f)]    // a fuel station's kiosk, under its canopy
    [InlineData(24f, 2f, 200f)]      // over the kerb towards a building's corner and a street tree
    [InlineData(-66f, -64f, 45f)]    // the hedge's corner at the edge of town
    public void After_reversing_into_a_corner_the_chase_camera_keeps_the_truck_in_view_and_swings_back(float x, float z, float yaw)
    {
        using var w = new CityWorld();
        var chase = w.Scene.FindObjectOfType<ChaseCamera>()!;
        w.Place(new Vector3(x, 0f, z), yaw);
        chase.Snap();
        w.Key(Key.S, true);
        w.Seconds(5);
        w.Key(Key.S, false);
        w.Seconds(1.5); // stopped there
        var cam = chase.Transform.Position;
        var tp = w.Truck.Transform.Position;
        Assert.True(chase.ViewClear);
        AssertSees(w, cam, $"backed up to {tp}", CabAndBody);
        Assert.True(new Vector2(cam.X - tp.X, cam.Z - tp.Z).Length() >= chase.MinDistance * 0.5f - 0.01f, $"camera at {cam} is on the truck at {tp}");
        Assert.True(cam.Y - tp.Y < 25f);

        // drives off: the camera comes round behind the truck again
        w.Key(Key.W, true);
        w.Seconds(4);
        Assert.InRange(chase.Orbit, -40f, 40f);
        AssertSees(w, chase.Transform.Position, "driving off", CabAndBody);
    }

    [Fact]
    public void Just_inside_the_depot_the_chase_camera_is_not_left_behind_the_shut_door()
    {
        using var w = new CityWorld();
        var chase = w.Scene.FindObjectOfType<ChaseCamera>()!;
        w.Place(new Vector3(301f, 0f, 68f), 0f); // at the door: it rolls up
        w.Seconds(1.5);
        w.Place(new Vector3(301f, 0f, 86f), 0f); // inside, past the door's trigger: it rolls down behind the truck
        chase.Snap();
        w.Seconds(3);
        var door = w.Scene.Find("Depot/DoorPanel")!;
        Assert.True(door.Transform.LocalScale.Y > 3f, "the door did not come down");
        Assert.True(chase.ViewClear);
        var cam = chase.Transform.Position;
        AssertSees(w, cam, "inside the depot", CabAndBody);
        // and the line to the truck does not pass through the shut door (x 296.5..305.5, up to 6.5 m, at z = 69)
        var tp = w.Truck.Transform.Position + new Vector3(0f, 2.4f, 0f);
        if (cam.Z < 69f)
        {
            float k = (69f - cam.Z) / (tp.Z - cam.Z);
            var at = cam + (tp - cam) * k;
            Assert.False(MathF.Abs(at.X - CityScene.DepotDoor.X) < 4.5f && at.Y < 6.5f, $"the camera at {cam} looks at the shut door");
        }
    }

    [Fact]
    public void Holding_the_camera_key_looks_back_along_the_truck_and_letting_go_swings_behind_again()
    {
        using var w = new CityWorld();
        var chase = w.Scene.FindObjectOfType<ChaseCamera>()!;
        w.Place(new Vector3(-27f, 0f, -63f), 90f); // the open southern avenue
        chase.Snap();
        w.Seconds(0.5);
        w.Key(Key.C, true);
        w.Seconds(1);
        Assert.True(chase.LookingBack);
        Assert.True(MathF.Abs(chase.Orbit) > 170f, $"orbit {chase.Orbit}");
        var cam = chase.Transform.Position;
        Assert.True(cam.X > w.Truck.Transform.Position.X + 5f, $"camera at {cam}, not ahead of the truck"); // heading east
        AssertSees(w, cam, "looking back", CabAndBody);
        w.Key(Key.C, false);
        w.Seconds(3.5);
        Assert.InRange(chase.Orbit, -1f, 1f);
    }

    [Fact]
    public void A_post_in_the_way_of_the_swing_home_does_not_leave_the_camera_at_the_trucks_side()
    {
        using var w = new CityWorld();
        var chase = w.Scene.FindObjectOfType<ChaseCamera>()!;
        w.Place(new Vector3(-27f, 0f, -63f), 90f); // the open southern avenue, eastwards
        chase.Snap();
        w.Seconds(0.5);
        w.Key(Key.C, true);
        w.Seconds(1);
        Assert.True(MathF.Abs(chase.Orbit) > 170f, $"orbit {chase.Orbit}");
        // a sign's post on the side the camera swings home by, between that stand and the truck
        var post = w.Scene.Create("SignPost");
        post.Transform.Position = w.Truck.Transform.Position + new Vector3(0f, 0f, MathF.Sign(chase.Orbit) * 5f);
        post.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 8f, 0.8f), Center = new Vector3(0f, 4f, 0f) });
        w.Key(Key.C, false);
        w.Seconds(4);
        Assert.InRange(chase.Orbit, -40f, 40f);
        AssertSees(w, chase.Transform.Position, "swung home", CabAndBody);
    }

    [Theory]
    // seconds the S key is held on the open avenue, and whether the camera swings round to look where the truck goes
    [InlineData(1.5, false)]  // a shunt to line up with a bin: the view stays behind the truck
    [InlineData(5.0, true)]   // backing out of somewhere: it looks back along the truck
    public void Only_a_real_back_up_swings_the_camera_round(double seconds, bool swings)
    {
        using var w = new CityWorld();
        var chase = w.Scene.FindObjectOfType<ChaseCamera>()!;
        w.Place(new Vector3(-27f, 0f, -63f), 90f);
        chase.Snap();
        w.Seconds(0.5);
        w.Key(Key.S, true);
        w.Seconds(seconds);
        w.Key(Key.S, false);
        w.Seconds(1);
        Assert.Equal(swings, MathF.Abs(chase.Orbit) > 150f);
        if (!swings) Assert.InRange(chase.Orbit, -20f, 20f);
    }
}
