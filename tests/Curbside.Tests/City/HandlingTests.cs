using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Vehicle;

namespace Curbside.Tests.City;

/// <summary>How the truck drives in the real city, through its keys.</summary>
public class HandlingTests
{
    private static CityWorld OnTheSouthernAvenue(float kmh, float z = -63f)
    {
        var w = new CityWorld();
        w.Place(new Vector3(-52f, 0f, z), 90f); // the long avenue, eastwards (its kerbs at z = -66 and -54)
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
        // from the lane on the side away from the key, so the lane it moves over into is street, not pavement
        using var w = OnTheSouthernAvenue(kmh, key == Key.D ? -57f : -63f);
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
    public void A_tap_of_the_steering_key_nudges_the_truck_over_and_it_runs_on_along_the_street()
    {
        using var w = OnTheSouthernAvenue(30f);
        float z0 = w.Truck.Transform.Position.Z;
        w.Key(Key.D, true);
        w.Seconds(0.1);
        w.Key(Key.D, false);
        Assert.InRange(w.Vehicle.SteerPosition, 0.1f, 0.6f); // ramping in, not at full lock
        w.Seconds(0.3);
        Assert.Equal(0f, w.Vehicle.SteerPosition);
        for (int i = 0; i < 100; i++)
        {
            w.Key(Key.W, w.Vehicle.ForwardSpeed < 30f / 3.6f);
            w.Steps(1);
        }
        Assert.InRange(z0 - w.Truck.Transform.Position.Z, 0.02f, 0.6f); // over to the right a little
        Assert.InRange(MathX.YawOf(w.Truck.Transform.Rotation) - 90f, -0.3f, 0.3f); // and straight again
    }

    [Theory]
    // let go this many degrees off the avenue at this speed: a few degrees at a cruise settle onto it, a deliberate
    // angle stays the driver's, at a crawl (lining up with a bin) nothing is taken from the driver, and with the aid
    // switched off nothing settles
    [InlineData(4f, 30f, true, 0f)]
    [InlineData(-3.5f, 30f, true, 0f)]
    [InlineData(10f, 30f, true, 10f)]
    [InlineData(4f, 10f, true, 4f)]
    [InlineData(4f, 30f, false, 4f)]
    public void A_truck_let_go_a_few_degrees_off_the_street_at_a_cruise_settles_onto_it(float off, float kmh, bool assist, float heading)
    {
        using var w = new CityWorld();
        w.Engine.Service<VehicleSettings>().Assist = assist;
        w.Place(new Vector3(-52f, 0f, -57.6f), 90f + off); // the northern lane: the angle never takes it to a kerb
        w.Body.Velocity = w.Truck.Transform.Forward * (kmh / 3.6f);
        for (int i = 0; i < 125; i++)
        {
            w.Key(Key.W, w.Vehicle.ForwardSpeed < kmh / 3.6f);
            w.Steps(1);
        }
        Assert.InRange(MathX.YawOf(w.Truck.Transform.Rotation) - 90f, heading - 0.5f, heading + 0.5f);
    }

    [Theory]
    // turning left at the crossing of the street x = 70 and the avenue z = 0, the key let go this many degrees short
    // of the avenue's heading (or, below 0, held that much too long, as a first-timer does): the truck still ends
    // running along the avenue (a heading that far off without a corner is the driver's own: see the table above)
    [InlineData(25f)]
    [InlineData(15f)]
    [InlineData(10f)]
    [InlineData(-15f)]
    [InlineData(-25f)]
    public void A_corner_let_go_a_little_early_or_late_ends_along_the_new_street(float shortBy)
    {
        using var w = new CityWorld();
        w.Place(new Vector3(73f, 0f, -8f), 0f); // northwards in the street's right-hand lane, a turning circle short of the avenue's lane
        w.Body.Velocity = new Vector3(0f, 0f, 4f);
        void Hold() => w.Key(Key.W, w.Vehicle.ForwardSpeed < 4f);
        float Yaw() => MathX.YawOf(w.Truck.Transform.Rotation);
        w.Key(Key.A, true);
        for (int i = 0; i < 500 && Yaw() > -90f + shortBy; i++) { Hold(); w.Steps(1); }
        w.Key(Key.A, false);
        for (int i = 0; i < 150; i++) { Hold(); w.Steps(1); }
        Assert.InRange(Yaw(), -91f, -89f); // west, along the avenue
    }

    [Theory]
    // how long the key takes to turn the wheel to full lock at walking pace, by the sensitivity setting
    [InlineData(0f, 0.30f, 0.42f)]
    [InlineData(0.5f, 0.18f, 0.26f)]
    [InlineData(1f, 0.10f, 0.18f)]
    public void The_sensitivity_setting_sets_how_quickly_the_keys_turn_the_wheel(float sensitivity, float least, float most)
    {
        using var w = new CityWorld();
        w.Engine.Service<VehicleSettings>().Sensitivity = sensitivity;
        w.Place(new Vector3(-52f, 0f, -63f), 90f);
        w.Key(Key.A, true);
        int steps = 0;
        while (w.Vehicle.SteerPosition > -0.999f && steps < 100) { w.Steps(1); steps++; }
        Assert.InRange(steps * GameTime.FixedStep, least, most);
    }

    [Theory]
    // heading into the hedge round the town (its face at z = -71, past the southern avenue's pavement and verge),
    // and the key that steers away
    [InlineData(160f, Key.A)]
    [InlineData(135f, Key.A)]
    [InlineData(210f, Key.D)]
    public void A_truck_against_a_wall_slides_along_it_and_steered_away_leaves_it(float yaw, Key away)
    {
        using var w = new CityWorld();
        w.Place(new Vector3(18f, 0f, -63f), yaw);
        w.Key(Key.W, true);
        bool met = false;
        for (int i = 0; i < 125; i++)
        {
            w.Steps(1);
            met |= w.Vehicle.AgainstWall;
        }
        Assert.True(met, $"never met the hedge: {w.Truck.Transform.Position}");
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

/// <summary>The ground under the wheels: kerbs are felt, grass drags, street furniture is solid but out of the way.</summary>
public class GroundTests
{
    [Fact]
    public void Climbing_a_kerb_is_a_bump_that_costs_speed()
    {
        float After(float yaw, out int kerbs, out float highest)
        {
            using var w = new CityWorld();
            w.Place(new Vector3(-7f, 0f, -63f), yaw); // the southern avenue's south lane; its kerb at z = -66
            w.Body.Velocity = new Vector3(MathF.Sin(yaw * MathX.Deg2Rad), 0f, MathF.Cos(yaw * MathX.Deg2Rad)) * (20f / 3.6f);
            highest = 0f;
            for (int i = 0; i < 25; i++)
            {
                w.Steps(1);
                highest = MathF.Max(highest, w.Vehicle.RideHeight);
            }
            kerbs = w.Vehicle.KerbHits;
            return w.Vehicle.ForwardSpeed;
        }
        float along = After(90f, out int noKerbs, out float flat);   // along the lane: no kerb
        float over = After(180f, out int kerbs, out float bumped);   // straight at the kerb
        Assert.Equal(0, noKerbs);
        Assert.Equal(0f, flat);
        Assert.True(kerbs >= 1, $"{kerbs} kerbs");
        Assert.True(over < along - 1f, $"over the kerb {over:F2} m/s, along the lane {along:F2} m/s");
        Assert.True(bumped > Platform.Vehicle.GroundMap.KerbHeight * 0.5f, $"rode at most {bumped:F3} m high");
    }

    [Fact]
    public void Grass_slows_the_truck()
    {
        float Speed(Vector3 at)
        {
            using var w = new CityWorld();
            w.Place(at, 90f);
            w.Key(Key.W, true);
            w.Seconds(3);
            return w.Vehicle.ForwardSpeed;
        }
        float road = Speed(new Vector3(-52f, 0f, -63f));
        float park = Speed(new Vector3(215f, 0f, 30f)); // along the middle of the park east of x = 202
        Assert.True(park < road - 2f, $"park {park:F2} m/s, road {road:F2} m/s");
        // but a truck that ran onto the grass pulls away from a standstill, not at a crawl
        Assert.True(park > 4f, $"park {park:F2} m/s after 3 s of gas");
    }

    [Fact]
    public void Trees_and_lamp_posts_are_solid_and_stand_clear_of_the_streets_and_every_bins_pickup_spot()
    {
        using var w = new CityWorld();
        var posts = w.Scene.AllComponents.OfType<SphereCollider>()
            .Where(c => !c.IsTrigger && c.GameObject.Name is "Tree" or "LampPost").ToList();
        Assert.True(posts.Count(c => c.GameObject.Name == "LampPost") > 20);
        Assert.True(posts.Count(c => c.GameObject.Name == "Tree") > 60);
        foreach (var c in posts)
        {
            var p = c.Transform.Position;
            foreach (float z in Scenes.CityScene.StreetZ) Assert.False(MathF.Abs(p.Z - z) < Scenes.CityScene.RoadHalf + 0.5f, $"{c.GameObject.Name} on the avenue at {p}");
            foreach (float x in Scenes.CityScene.StreetX) Assert.False(MathF.Abs(p.X - x) < Scenes.CityScene.RoadHalf + 0.5f, $"{c.GameObject.Name} on the street at {p}");
            // nor at a forecourt's corner, where a truck turns in over the dropped kerb (a forecourt is 32 m along)
            foreach (var st in Scenes.CityScene.StationCentres)
                Assert.False(c.GameObject.Name == "Tree" && MathF.Abs(p.X - st.X) < 16f + 6f && p.Z > st.Z - 9f && p.Z < st.Z + 15f,
                    $"tree at {p} at the corner of the forecourt at {st}");
            foreach (var bin in w.Gm.SehirCopKutulari)
            {
                // a truck pulled up with its lift at the bin reaches 8 m along the kerb either way
                var b = bin.Transform.Position;
                bool besideBin = MathF.Abs(p.Z - b.Z) < 2.5f && MathF.Abs(p.X - b.X) < 9f;
                Assert.False(besideBin, $"{c.GameObject.Name} at {p} by {bin.Name} at {b}");
            }
        }
    }

    [Theory]
    [InlineData("Tree")]
    [InlineData("LampPost")]
    [InlineData("Hydrant")]
    [InlineData("Bench")]
    [InlineData("Planter")]
    public void Solid_things_on_the_pavements_keep_clear_of_the_kerb(string name)
    {
        using var w = new CityWorld();
        // each thing's footprint: a round trunk or post, or a box standing square to the streets
        var things = w.Scene.AllComponents.OfType<Collider>().Where(c => !c.IsTrigger && c.GameObject.Name == name)
            .Select(c => (At: c.Transform.Position, Half: c switch
            {
                SphereCollider s => new Vector2(s.Radius, s.Radius),
                BoxCollider b => new Vector2(b.Size.X / 2f, b.Size.Z / 2f),
                _ => Vector2.Zero,
            })).ToList();
        Assert.NotEmpty(things);
        const float road = Scenes.CityScene.RoadHalf, pavement = Scenes.CityScene.Pavement;
        int beside = 0;
        foreach (var (at, half) in things)
        {
            // from its near face to the kerb of every street it stands beside (on that street's pavement)
            foreach (float z in Scenes.CityScene.StreetZ)
                beside += Check(MathF.Abs(at.Z - z) - road - half.Y, $"avenue z = {z}");
            foreach (float x in Scenes.CityScene.StreetX)
                beside += Check(MathF.Abs(at.X - x) - road - half.X, $"street x = {x}");

            int Check(float fromKerb, string street)
            {
                if (fromKerb >= pavement) return 0;
                Assert.True(fromKerb >= Scenes.CityScene.KerbClearance - 1e-3f, $"{name} at {at} stands {fromKerb:F2} m from the kerb of the {street}");
                return 1;
            }
        }
        Assert.True(beside > 0, $"no {name} on a pavement");
    }

    [Fact]
    public void Trees_off_the_pavements_stand_a_trucks_length_apart_so_a_truck_among_them_can_turn_out()
    {
        using var w = new CityWorld();
        float street = Scenes.CityScene.RoadHalf + Scenes.CityScene.StreetTreeFromKerb;
        bool OnPavement(Vector3 p) =>
            Scenes.CityScene.StreetZ.Any(z => MathF.Abs(MathF.Abs(p.Z - z) - street) < 0.2f);
        var trunks = w.Scene.AllComponents.OfType<SphereCollider>()
            .Where(c => !c.IsTrigger && c.GameObject.Name == "Tree")
            .Select(c => c.Transform.Position).Where(p => !OnPavement(p)).ToList();
        Assert.True(trunks.Count > 10, $"{trunks.Count} park trees");
        for (int a = 0; a < trunks.Count; a++)
            for (int b = a + 1; b < trunks.Count; b++)
                Assert.True(Vector3.Distance(trunks[a], trunks[b]) >= Scenes.CityScene.ParkTreeSpacing,
                    $"park trees at {trunks[a]} and {trunks[b]} stand {Vector3.Distance(trunks[a], trunks[b]):F1} m apart");
    }
}
