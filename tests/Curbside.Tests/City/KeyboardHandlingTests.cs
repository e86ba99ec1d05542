using System.Numerics;
using Curbside.Platform;
using Curbside.Tests.Novice;

namespace Curbside.Tests.City;

/// <summary>
/// The truck at the keyboard on streets of the tests' own (the real physics and ground map): a street corner taken
/// at a town pace in the truck's own half of the road, kerbs met at a glancing angle turning it back to the road, and
/// the nose going the way the wheel is turned when the gas follows a reverse.
/// </summary>
public class KeyboardHandlingTests
{
    private static float Yaw(StreetFixture f) => MathX.YawOf(f.Truck.Transform.Rotation);

    /// <summary>Holds the gas to keep a speed, as a player tapping W does.</summary>
    private static void Keep(StreetFixture f, float kmh) => f.Engine.Input.SetKey(Key.W, f.Truck.ForwardSpeed < kmh / 3.6f);

    private static void Step(StreetFixture f) => f.Engine.Frame(GameTime.FixedStep);

    /// <summary>A crossing of two 12 m streets at (100, 0); the truck eastwards in the right-hand lane of the one along x.</summary>
    private static StreetFixture Crossing(float kmh)
    {
        var f = new StreetFixture().Street(-10f, -6f, 220f, 6f).Street(94f, -120f, 106f, 120f).Start(new Vector3(40f, 0f, -2.4f), 90f);
        f.Truck.GameObject.GetComponent<Rigidbody>()!.Velocity = new Vector3(kmh / 3.6f, 0f, 0f);
        return f;
    }

    [Theory]
    // the key, the pace (km/h) the corner is taken at: the key goes down as the cab reaches the crossing (a right
    // turn: the cab at the near kerb of the new street; a left: at its middle) and comes up once the truck faces
    // along the new street
    [InlineData(Key.D, 20f)]
    [InlineData(Key.D, 25f)]
    [InlineData(Key.A, 20f)]
    [InlineData(Key.A, 25f)]
    public void A_street_corner_at_a_town_pace_is_taken_in_the_trucks_own_half_of_the_road(Key key, float kmh)
    {
        using var f = Crossing(kmh);
        bool right = key == Key.D;
        // the truck's front is 4.7 m ahead of its middle
        float turnIn = (right ? 94f : 100f) - 4.7f;
        float heading = right ? 180f : 0f;
        bool down = false, done = false;
        int glances = 0;
        for (int i = 0; i < 600; i++)
        {
            Keep(f, kmh);
            var p = f.Truck.Transform.Position;
            if (!down && p.X >= turnIn) { f.Engine.Input.SetKey(key, true); down = true; }
            if (down && !done && MathF.Abs(MathX.DeltaAngle(Yaw(f), heading)) < 5f) { f.Engine.Input.SetKey(key, false); done = true; }
            Step(f);
            if (f.Truck.KerbGlanced) glances++;
            if (done && MathF.Abs(p.Z) > 30f) break;
        }
        var at = f.Truck.Transform.Position;
        Assert.True(done, $"never faced along the new street: at {at} heading {Yaw(f):F0}");
        // never a wheel up a kerb, nor one turned back by it
        Assert.Equal(0, f.Truck.KerbHits);
        Assert.Equal(0, glances);
        // along the new street, in its own half: right of the new street's centre line x = 100, the truck 2.5 m wide
        Assert.InRange(MathX.DeltaAngle(Yaw(f), heading), -3f, 3f);
        if (right) Assert.InRange(at.X, 94f + 1.25f, 100f - 1.25f);
        else Assert.InRange(at.X, 100f + 1.25f, 106f - 1.25f);
    }

    [Theory]
    // heading this many degrees off the street towards its kerb, at this pace, with the wheel turned into the kerb
    // or not -> climbs it (a square run at the kerb is a bump, see GroundTests; a glancing one turns it back)
    [InlineData(10f, 30f, false, false)]
    [InlineData(20f, 30f, false, false)]
    [InlineData(25f, 50f, false, false)]
    [InlineData(5f, 30f, true, false)]
    [InlineData(5f, 50f, true, false)]
    [InlineData(60f, 20f, false, true)]
    public void A_kerb_met_at_a_glancing_angle_turns_the_truck_back_along_the_road(float angle, float kmh, bool steerIn, bool climbs)
    {
        // eastwards on a street z = -6..6, its right-hand kerb at z = -6, the truck's middle 3 m from it (1.5 m with
        // the wheel held into it, so it meets the kerb before the lock has turned it square on)
        using var f = new StreetFixture().Street(-10f, -6f, 400f, 6f).Start(new Vector3(5f, 0f, steerIn ? -4.5f : -3f), 90f + angle);
        f.Truck.GameObject.GetComponent<Rigidbody>()!.Velocity = f.Truck.Transform.Forward * (kmh / 3.6f);
        if (steerIn) f.Engine.Input.SetKey(Key.D, true);
        for (int i = 0; i < 200; i++)
        {
            Keep(f, kmh);
            Step(f);
        }
        if (climbs)
        {
            Assert.True(f.Truck.KerbHits >= 1, "met squarely, the kerb was never climbed");
            return;
        }
        Assert.Equal(0, f.Truck.KerbHits);
        Assert.InRange(f.Truck.Transform.Position.Z, -6f + 1.0f, 6f);
        // running on along the street, not standing at the kerb
        Assert.True(f.Truck.ForwardSpeed > kmh / 3.6f * 0.6f, $"{f.Truck.ForwardSpeed:F1} m/s at the kerb");
        if (!steerIn) Assert.InRange(MathX.DeltaAngle(90f, Yaw(f)), -3f, 3f);
    }

    [Theory]
    // backing up at this speed (m/s), then the gas and a steering key: the nose goes the way of the key from the
    // moment the gas is pressed, through the braking of the roll and on forwards
    [InlineData(Key.D, 4f)]
    [InlineData(Key.A, 4f)]
    [InlineData(Key.D, 1.5f)]
    public void After_a_reverse_the_gas_and_a_key_turn_the_nose_the_way_of_the_key(Key key, float backing)
    {
        using var f = new StreetFixture().Street(-100f, -20f, 100f, 20f).Start(new Vector3(0f, 0f, 0f), 90f);
        f.Engine.Input.SetKey(Key.S, true);
        for (int i = 0; i < 300 && f.Truck.ForwardSpeed > -backing; i++) Step(f);
        Assert.True(f.Truck.ForwardSpeed <= -backing + 0.1f);
        f.Engine.Input.SetKey(Key.S, false);
        f.Engine.Input.SetKey(Key.W, true);
        f.Engine.Input.SetKey(key, true);
        float sign = key == Key.D ? 1f : -1f, last = Yaw(f), wrong = 0f;
        for (int i = 0; i < 100; i++)
        {
            Step(f);
            float turned = MathX.DeltaAngle(last, Yaw(f)) * sign;
            if (turned < 0f) wrong -= turned;
            last = Yaw(f);
        }
        Assert.True(wrong < 0.5f, $"the nose swung {wrong:F1} degrees against the key");
        Assert.True(MathX.DeltaAngle(90f, Yaw(f)) * sign > 20f, $"heading {Yaw(f):F0} after a second and a half of the key");
        Assert.True(f.Truck.ForwardSpeed > 1f);
    }

    [Theory]
    // the gas held into a wall across the street, met square on or at an angle (degrees off square), or into the
    // corner of two walls: the speed the truck reports is its motion along its
    // heading, frame by frame (a player sees it stand, or slide along)
    [InlineData(0f, false)]
    [InlineData(30f, false)]
    [InlineData(60f, false)]
    [InlineData(45f, true)]
    public void Pushing_against_a_wall_the_speed_is_the_trucks_motion(float angle, bool corner)
    {
        var street = new StreetFixture().Street(-40f, -40f, 40f, 40f).Wall(0f, 20.5f, 80f, 1f);
        if (corner) street.Wall(16.5f, 0f, 1f, 80f);
        using var f = street.Start(new Vector3(4f, 0f, 8f), angle);
        f.Engine.Input.SetKey(Key.W, true);
        int against = 0;
        float worst = 0f;
        var last = f.Truck.Transform.Position;
        for (int i = 0; i < 300; i++)
        {
            Step(f);
            var p = f.Truck.Transform.Position;
            float moved = Vector3.Dot(p - last, f.Truck.Transform.Forward) / GameTime.FixedStep;
            last = p;
            if (!f.Truck.AgainstWall) continue;
            against++;
            worst = MathF.Max(worst, MathF.Abs(f.Truck.ForwardSpeed - moved));
        }
        Assert.True(against > 50, $"against the wall for {against} steps");
        Assert.True(worst < 0.6f, $"reports a speed {worst:F2} m/s off its motion");
    }

    [Fact]
    public void Wedged_on_a_pavement_corner_the_truck_reports_standing_still()
    {
        // up on the pavement at a block's corner, nose in between the garden hedge and a street tree, the gas and the
        // wheel held on into them (where a first-timer ended up after a turn round): it goes nowhere, and says so,
        // so a driver who watches the speed sees it is stuck
        using var w = new CityWorld();
        w.Place(new Vector3(Scenes.CityScene.StreetX[4] - 13.4f, 0f, Scenes.CityScene.StreetZ[2] - 6.8f), -133f);
        w.Key(Key.W, true);
        w.Key(Key.D, true);
        w.Seconds(2);
        float most = 0f;
        var start = w.Truck.Transform.Position;
        for (int i = 0; i < 100; i++)
        {
            w.Steps(1);
            most = MathF.Max(most, MathF.Abs(w.Vehicle.ForwardSpeed));
        }
        float went = Vector3.Distance(start, w.Truck.Transform.Position);
        Assert.True(went < 0.3f, $"not wedged: went {went:F2} m in 2 s");
        Assert.True(most < 0.5f, $"stands, and reports up to {most:F2} m/s");
    }
}
