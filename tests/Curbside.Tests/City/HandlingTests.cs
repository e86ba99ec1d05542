using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Vehicle;

namespace Curbside.Tests.City;

/// <summary>How the truck drives in the real city, through its keys.</summary>
public class HandlingTests
{
    private static CityWorld OnTheSouthernAvenue(float kmh)
    {
        var w = new CityWorld();
        w.Place(new Vector3(-85f, 0f, -63f), 90f); // the long avenue, eastwards
        w.Body.Velocity = new Vector3(kmh / 3.6f, 0f, 0f);
        return w;
    }

    [Theory]
    // what the driver does at 60 km/h, and the distance (m) the truck stops within: a truck is about 8 m long
    [InlineData(Key.None, 24f, 45f)]   // gas let go: engine braking and rolling resistance, a few truck lengths
    [InlineData(Key.S, 6f, 16f)]       // the brake: decisive
    [InlineData(Key.Space, 6f, 16f)]   // the hold brake
    public void Stopping_from_sixty(Key key, float least, float most)
    {
        using var w = OnTheSouthernAvenue(60f);
        w.Key(Key.W, true);
        w.Steps(2);
        w.Key(Key.W, false);
        float x0 = w.Truck.Transform.Position.X;
        if (key != Key.None) w.Key(key, true);
        int steps = 0;
        while (w.Vehicle.ForwardSpeed > 0.05f && steps < 1500) { w.Steps(1); steps++; }
        float d = w.Truck.Transform.Position.X - x0;
        Assert.InRange(d, least, most);
        Assert.InRange(w.Vehicle.ForwardSpeed, -0.05f, 0.05f); // stopped, not yet backing up
    }

    [Theory]
    [InlineData(30f, Key.D)]
    [InlineData(30f, Key.A)]
    [InlineData(50f, Key.D)]
    public void Holding_a_steering_key_moves_the_truck_over_one_lane_in_a_second_or_two(float kmh, Key key)
    {
        using var w = OnTheSouthernAvenue(kmh);
        float z0 = w.Truck.Transform.Position.Z;
        w.Key(key, true);
        int steps = 0;
        while (MathF.Abs(w.Truck.Transform.Position.Z - z0) < 3.5f && steps < 500)
        {
            w.Key(Key.W, w.Vehicle.ForwardSpeed < kmh / 3.6f);
            w.Steps(1);
            steps++;
        }
        Assert.InRange(steps * GameTime.FixedStep, 1.0f, 2.2f);
        Assert.Equal(key == Key.D ? -1f : 1f, MathF.Sign(w.Truck.Transform.Position.Z - z0)); // heading east, right is south
    }

    [Fact]
    public void A_tap_of_the_steering_key_is_a_small_correction_and_the_wheel_comes_back()
    {
        using var w = OnTheSouthernAvenue(30f);
        w.Key(Key.D, true);
        w.Seconds(0.1);
        w.Key(Key.D, false);
        Assert.InRange(w.Vehicle.SteerPosition, 0.1f, 0.5f); // ramping in, not at full lock
        w.Seconds(0.3);
        Assert.Equal(0f, w.Vehicle.SteerPosition);
        w.Seconds(1);
        Assert.InRange(MathX.YawOf(w.Truck.Transform.Rotation) - 90f, 0.1f, 2f);
    }

    [Theory]
    // heading into the building north of the avenue (its south face at z = 10.5), and the key that steers away
    [InlineData(20f, Key.D)]
    [InlineData(45f, Key.D)]
    [InlineData(-30f, Key.A)]
    public void A_truck_against_a_wall_slides_along_it_and_steered_away_leaves_it(float yaw, Key away)
    {
        using var w = new CityWorld();
        w.Place(new Vector3(-8f, 0f, 2f), yaw);
        w.Key(Key.W, true);
        w.Seconds(2.5);
        Assert.True(w.Body.Velocity.Length() > 2f, $"pinned at {w.Truck.Transform.Position}, {w.Body.Velocity.Length():F2} m/s");
        var p0 = w.Truck.Transform.Position;
        w.Key(away, true);
        w.Seconds(3);
        w.Key(away, false);
        w.Seconds(1);
        Assert.False(w.Vehicle.AgainstWall);
        Assert.True(w.Body.Velocity.Length() > 4f, $"{w.Body.Velocity.Length():F2} m/s");
        Assert.True(Vector3.Distance(p0, w.Truck.Transform.Position) > 10f);
    }
}
