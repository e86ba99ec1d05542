using System.Numerics;
using Curbside.Platform;
using Curbside.Scenes;

namespace Curbside.Tests.City;

/// <summary>A truck arriving at a bin at cruise: the PICK UP button is still there when it has stopped, in either lane.</summary>
public class PickupRollTests
{
    [Theory]
    // what the driver does once the button shows (after a reaction of 0.4 s): let go of the gas, or brake as well
    [InlineData(57f, false)]
    [InlineData(57f, true)]
    [InlineData(40f, false)]
    public void Let_go_at_the_button_the_truck_stops_with_the_button_still_shown(float kmh, bool brake)
    {
        using var w = new CityWorld();
        // a bin on the north kerb of the avenue z = 0, approached westwards in the lane along that kerb
        var bin = w.Gm.SehirCopKutulari.First(b => b.Transform.Position.Z is > 0f and < 10f && b.Transform.Position.X is > 100f and < 300f).Transform.Position;
        // from the middle of the crossing east of it, where no bin's pickup reaches
        float crossing = CityScene.StreetX.First(x => x > bin.X);
        w.Place(new Vector3(crossing, 0f, 2.4f), -90f);
        float v = kmh / 3.6f;
        w.Body.Velocity = new Vector3(-v, 0f, 0f);
        int frames = 0;
        while (!w.Gm.CopKutuButton.ActiveSelf && frames++ < 600)
        {
            w.Key(Key.W, w.Vehicle.ForwardSpeed < v);
            w.Steps(1);
        }
        Assert.True(w.Gm.CopKutuButton.ActiveSelf, "the button never showed");
        Assert.InRange(w.Vehicle.ForwardSpeed, v - 1f, v + 1f);
        // the reaction, then the gas let go (and the brake)
        w.Steps(20);
        w.Key(Key.W, false);
        if (brake) w.Key(Key.S, true);
        for (int i = 0; i < 600 && MathF.Abs(w.Vehicle.ForwardSpeed) > 0.1f; i++) w.Steps(1);
        w.Key(Key.S, false);
        Assert.True(MathF.Abs(w.Vehicle.ForwardSpeed) <= 0.1f, "the truck never stopped");
        Assert.True(w.Gm.CopKutuButton.ActiveSelf, $"the button went before the truck stood, {w.Truck.Transform.Position.X - bin.X:F1} m past the bin");
    }

    [Theory]
    // a bin on the far kerb: a new player keeps to their own lane and stops level with it, or drives on past it
    [InlineData(-3f, -90f)]  // the lane away from the bin's kerb, heading west
    [InlineData(-3f, 90f)]   // the same lane, the other way (the way traffic drives in it)
    [InlineData(3f, 90f)]    // the bin's own lane, against that lane's way
    public void A_truck_in_either_lane_beside_a_bin_is_offered_the_pickup(float laneZ, float yaw)
    {
        using var w = new CityWorld();
        var bin = w.Gm.SehirCopKutulari.First(b => b.Transform.Position.Z is > 0f and < 10f && b.Transform.Position.X is > 100f and < 300f).Transform.Position;
        w.Place(new Vector3(bin.X, 0f, laneZ), yaw);
        w.Steps(3);
        Assert.True(w.Gm.CopKutuButton.ActiveSelf, $"no PICK UP level with the bin in the lane at z = {laneZ}");
    }

    [Fact]
    public void No_pickup_is_offered_where_the_trucks_start()
    {
        using var w = new CityWorld();
        w.Steps(3);
        Assert.Equal(CityScene.StartPosition.X, w.Truck.Transform.Position.X, 0.5f);
        Assert.False(w.Gm.CopKutuButton.ActiveSelf, "PICK UP is up before the first drive has begun");
    }
}
