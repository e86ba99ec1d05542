using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Vehicle;
using Curbside.Scenes;

namespace Curbside.Tests.City;

/// <summary>
/// Leaving the depot after the unloading: a driver gets out through either door, which is up before the truck
/// reaches it; on out of the back, the way through the hall, nothing solid stands in the way.
/// </summary>
public class DepotExitTests
{
    /// <summary>Heads for a point on the street, forwards or backing up, steering by the error in heading.</summary>
    private sealed class HeadFor : IVehicleDriver
    {
        public Vector2 Goal;
        public bool Backwards;

        public DriveCommand Drive(VehicleController vehicle)
        {
            var t = vehicle.Transform;
            float yaw = MathX.YawOf(t.Rotation) + (Backwards ? 180f : 0f);
            float want = MathF.Atan2(Goal.X - t.Position.X, Goal.Y - t.Position.Z) * MathX.Rad2Deg;
            float err = MathF.IEEERemainder(want - yaw, 360f);
            float steer = MathX.Clamp(err / 15f, -1f, 1f) * (Backwards ? -1f : 1f);
            return Backwards
                ? new DriveCommand { Steer = steer, Brake = 0.6f }
                : new DriveCommand { Steer = steer, Throttle = 0.6f };
        }
    }

    [Theory]
    // start over the pit, facing (degrees), backing up or forwards, out of the front door (false) or the back (true);
    // at most this many seconds of game time to the street
    [InlineData(301f, 99f, 0f, true, false, 20.0)]    // unloaded facing the back door: back straight out of the front, cab last
    [InlineData(297f, 97f, 10f, true, false, 20.0)]   // a little askew over the pit
    [InlineData(301f, 92f, 180f, false, false, 15.0)] // turned round in the hall: drive out forwards
    [InlineData(293f, 88f, 200f, false, false, 15.0)] // turned round off to one side
    [InlineData(301f, 99f, 0f, false, true, 15.0)]    // unloaded: drive on out of the back, the way through
    [InlineData(297f, 97f, 10f, false, true, 15.0)]   // a little askew over the pit
    [InlineData(304f, 95f, 345f, false, true, 15.0)]  // askew the other way, further back
    [InlineData(301f, 99f, 180f, true, true, 20.0)]   // came in at the back: back out of it, cab last
    public void From_the_pit_the_truck_gets_out_through_a_door_already_up(float x, float z, float yaw, bool backwards, bool throughBack, double limit)
    {
        using var w = new CityWorld();
        var chase = w.Scene.FindObjectOfType<ChaseCamera>()!;
        var door = w.Scene.Find(throughBack ? "Depot/BackDoorPanel" : "Depot/DoorPanel")!;
        float shut = door.Transform.LocalScale.Y;
        // the truck came in earlier: the door came down behind it
        w.Place(throughBack ? new Vector3(301f, 0f, 118f) : new Vector3(301f, 0f, 66f), throughBack ? 180f : 0f);
        w.Seconds(1.5);
        w.Place(new Vector3(x, 0f, z), yaw);
        chase.Snap();
        w.Seconds(3);
        // a truck over the pit facing the back door has its cab in that door's trigger already: the way out rolls up
        // ahead of it as it pulls up; every other door stays down while the truck stands at the pit
        bool facingBack = throughBack && !backwards;
        if (facingBack) Assert.True(door.Transform.LocalScale.Y < shut * 0.3f, "the back door is not up ahead of a truck over the pit facing it");
        else Assert.True(door.Transform.LocalScale.Y > shut * 0.9f, "the door is not shut while the truck is over the pit");

        var cab = w.Truck.Find("CabCollider")!.GetComponent<BoxCollider>()!;
        var body = w.Truck.Find("BodyCollider")!.GetComponent<BoxCollider>()!;
        float front = cab.Center.Z + cab.Size.Z / 2f, back = body.Center.Z - body.Size.Z / 2f;
        // out onto the near lane of the door's avenue
        float street = throughBack ? CityScene.DepotBackStreetZ - 2f : CityScene.DepotStreetZ - 2f, sign = throughBack ? 1f : -1f;
        float wall = throughBack ? CityScene.DepotZ1 : CityScene.DepotZ0;
        w.Vehicle.Driver = new HeadFor { Goal = new Vector2(301f, street + sign * 18f), Backwards = backwards };

        bool reached = false, wentBack = false;
        int touches = 0, raised = 0;
        Span<Vector3> normals = stackalloc Vector3[4];
        double t = 0;
        for (; t < limit && (w.Truck.Transform.Position.Z - street) * sign < 0f; t += CityWorld.Frame)
        {
            w.Steps(1);
            var p = w.Truck.Transform.Position;
            float cos = MathF.Cos(MathX.YawOf(w.Truck.Transform.Rotation) * MathX.Deg2Rad);
            // the end of the truck nearest the door
            float lead = throughBack ? p.Z + MathF.Max(front * cos, back * cos) : p.Z + MathF.Min(front * cos, back * cos);
            if (!reached && (lead - (wall - sign * 0.6f)) * sign > 0f)
            {
                reached = true;
                Assert.True(door.Transform.LocalScale.Y < shut * 0.3f, $"the truck's end reached the door at {p} with the door {door.Transform.LocalScale.Y:0.0} m down");
            }
            if (chase.BackingUp && MathF.Abs(chase.Orbit) > 150f) wentBack = true;
            if (throughBack)
            {
                touches += w.Body.Touching(normals);
                // every corner of the truck on the level: the hall's floor, the driveway, the kerb dropped onto the road
                var fwd = w.Truck.Transform.Forward;
                var right = new Vector3(fwd.Z, 0f, -fwd.X);
                foreach (float along in new[] { front, back })
                    foreach (float across in new[] { -1.25f, 1.25f })
                    {
                        var c = p + fwd * along + right * across;
                        if (GroundMap.Raised(w.Vehicle.Ground!.At(c.X, c.Z))) raised++;
                    }
            }
        }
        Assert.True((w.Truck.Transform.Position.Z - street) * sign >= 0f, $"still at {w.Truck.Transform.Position} after {limit} s");
        Assert.True(reached);
        // backing up, the chase camera swung round ahead of the truck to look along it to where it was going
        Assert.Equal(backwards, wentBack);
        // nothing solid stands in the way through the back: the pit, the door, the driveway, the kerb dropped
        Assert.Equal(0, touches);
        Assert.Equal(0, raised);
        Assert.Equal(0, w.Engine.HandlerFaults);
    }

    [Fact]
    public void In_at_the_back_door_along_its_driveway_to_the_pit_the_truck_touches_nothing()
    {
        using var w = new CityWorld();
        var dump = w.Scene.Find("Depot/Dump")!.GetComponent<BoxCollider>()!;
        w.Place(new Vector3(CityScene.DepotBackDoor.X, 0f, CityScene.DepotBackStreetZ - 1.75f), 180f);
        w.Vehicle.Driver = new HeadFor { Goal = new Vector2(CityScene.DumpCentre.X, CityScene.DumpCentre.Z - 30f) };
        int touches = 0;
        Span<Vector3> normals = stackalloc Vector3[4];
        for (double t = 0; t < 10 && w.Truck.Transform.Position.Z > CityScene.DumpCentre.Z; t += CityWorld.Frame)
        {
            w.Steps(1);
            touches += w.Body.Touching(normals);
        }
        Assert.True(w.Truck.Transform.Position.Z <= CityScene.DumpCentre.Z, $"still at {w.Truck.Transform.Position}");
        Assert.Equal(0, touches);
    }
}
