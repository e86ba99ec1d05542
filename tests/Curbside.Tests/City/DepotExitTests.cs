using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Vehicle;

namespace Curbside.Tests.City;

/// <summary>Leaving the depot after the unloading: a driver gets out through the door, which is up before the truck reaches it.</summary>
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
    // start over the pit, facing (degrees), backing up or forwards; at most this many seconds of game time to the street
    [InlineData(301f, 99f, 0f, true, 20.0)]    // unloaded facing the back wall: back straight out, cab last
    [InlineData(297f, 97f, 10f, true, 20.0)]   // a little askew over the pit
    [InlineData(301f, 92f, 180f, false, 15.0)] // turned round in the hall: drive out forwards
    [InlineData(293f, 88f, 200f, false, 15.0)] // turned round off to one side
    public void From_the_pit_the_truck_gets_out_through_a_door_already_up(float x, float z, float yaw, bool backwards, double limit)
    {
        using var w = new CityWorld();
        var chase = w.Scene.FindObjectOfType<ChaseCamera>()!;
        var door = w.Scene.Find("Depot/DoorPanel")!;
        float shut = door.Transform.LocalScale.Y;
        // the truck came in earlier: the door came down behind it
        w.Place(new Vector3(301f, 0f, 66f), 0f);
        w.Seconds(1.5);
        w.Place(new Vector3(x, 0f, z), yaw);
        chase.Snap();
        w.Seconds(3);
        Assert.True(door.Transform.LocalScale.Y > shut * 0.9f, "the door is not shut while the truck is over the pit");

        var cab = w.Truck.Find("CabCollider")!.GetComponent<BoxCollider>()!;
        var body = w.Truck.Find("BodyCollider")!.GetComponent<BoxCollider>()!;
        float front = cab.Center.Z + cab.Size.Z / 2f, back = body.Center.Z - body.Size.Z / 2f;
        w.Vehicle.Driver = new HeadFor { Goal = new Vector2(301f, 40f), Backwards = backwards };

        bool reached = false, wentBack = false;
        double t = 0;
        for (; t < limit && w.Truck.Transform.Position.Z > 58f; t += CityWorld.Frame)
        {
            w.Steps(1);
            var p = w.Truck.Transform.Position;
            float cos = MathF.Cos(MathX.YawOf(w.Truck.Transform.Rotation) * MathX.Deg2Rad);
            float lead = p.Z + MathF.Min(front * cos, back * cos);
            if (!reached && lead < 69.6f)
            {
                reached = true;
                Assert.True(door.Transform.LocalScale.Y < shut * 0.3f, $"the truck's end reached the door at {p} with the door {door.Transform.LocalScale.Y:0.0} m down");
            }
            if (chase.BackingUp && MathF.Abs(chase.Orbit) > 150f) wentBack = true;
        }
        Assert.True(w.Truck.Transform.Position.Z <= 58f, $"still at {w.Truck.Transform.Position} after {limit} s");
        Assert.True(reached);
        // backing up, the chase camera swung round ahead of the truck to look along it to where it was going
        Assert.Equal(backwards, wentBack);
        Assert.Equal(0, w.Engine.HandlerFaults);
    }
}
