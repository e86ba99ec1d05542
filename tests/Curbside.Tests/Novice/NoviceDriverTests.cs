using System.Numerics;
using Curbside.Novice;
using Curbside.Platform;
using Curbside.Tests.City;

namespace Curbside.Tests.Novice;

/// <summary>The novice driver of the benchmark and its measures: on small streets of their own, and a few drives of the real city.</summary>
public class NoviceDriverTests
{
    public static TheoryData<string> Temperaments => new(Temperament.All.Select(t => t.Name));

    private static Temperament Named(string name) => Temperament.All.Single(t => t.Name == name);

    [Theory]
    [MemberData(nameof(Temperaments))]
    public void Down_a_straight_street_it_keeps_to_its_lane_and_stops_at_the_end(string temperament)
    {
        using var f = new StreetFixture().Street(-10f, -6f, 200f, 6f).Start(new Vector3(5f, 0f, -2.4f), 90f);
        var log = f.Drive(Named(temperament), [new(5f, 0f, 0f), new(150f, 0f, 0f)]);
        Assert.True(log.Reached, $"stopped at {f.Truck.Transform.Position} after {log.Time:F1} s");
        Assert.Empty(log.Stucks);
        Assert.Equal(0, log.Contacts);
        Assert.Equal(0f, log.OffRoad);
        // in the right-hand lane (south of the centre line, heading east), not across it
        Assert.InRange(f.Truck.Transform.Position.Z, -5f, 0f);
        Assert.InRange(log.Time, log.Ideal, 2.5f * log.Ideal);
    }

    [Theory]
    [MemberData(nameof(Temperaments))]
    public void Round_a_corner_it_turns_onto_the_new_street_and_arrives(string temperament)
    {
        using var f = new StreetFixture().Street(-10f, -6f, 106f, 6f).Street(94f, -6f, 106f, 120f).Start(new Vector3(5f, 0f, -2.4f), 90f);
        var log = f.Drive(Named(temperament), [new(5f, 0f, 0f), new(100f, 0f, 0f), new(100f, 0f, 90f)]);
        Assert.True(log.Reached, $"stopped at {f.Truck.Transform.Position} after {log.Time:F1} s");
        Assert.Equal(0, log.Contacts);
        Assert.Empty(log.Stucks);
        // heading north at the end, on the street
        Assert.InRange(f.Truck.Transform.Position.X, 94f, 106f);
        // a careful driver stays on the street; a first-timer swings wide, but not through the gardens
        float most = temperament == Temperament.Careful.Name ? 1f : 15f;
        Assert.True(log.OffRoad <= most, $"{log.OffRoad:F1} m off the road round one corner");
    }

    [Theory]
    // a car standing where (x, z) on the way round a right-hand corner onto the street x = 94..106 -> the drive ends
    // at the far end of that street: a car in the new street's other lane, in line with the truck's heading half-way
    // round, is passed; one in the truck's own lane ahead is waited behind
    [InlineData(102.4f, -11f, true)]
    [InlineData(102.4f, -16f, true)]
    [InlineData(97.6f, -60f, false)]
    public void A_car_counts_as_ahead_where_it_stands_in_the_way_the_driver_is_going(float carX, float carZ, bool reached)
    {
        using var f = new StreetFixture().Street(-10f, -6f, 106f, 6f).Street(94f, -120f, 106f, 6f).Start(new Vector3(5f, 0f, -2.4f), 90f);
        var car = new Vector2(carX, carZ);
        var log = f.Drive(Temperament.Careful, [new(5f, 0f, 0f), new(100f, 0f, 0f), new(100f, 0f, -90f)], limit: 60f,
            carAhead: (pos, look) => CityTour.Gap(pos, look, car));
        Assert.True(reached == log.Reached, $"reached {log.Reached}, the truck at {f.Truck.Transform.Position}");
        Assert.Equal(0, log.Contacts);
        if (!reached) Assert.InRange(f.Truck.Transform.Position.Z - carZ, 4.5f + 2.15f, 20f); // stood behind it, not in it
    }

    [Fact]
    public void A_post_in_its_lane_is_a_contact_it_gets_past()
    {
        using var f = new StreetFixture().Street(-10f, -6f, 200f, 6f).Post(60f, -2.4f).Start(new Vector3(5f, 0f, -2.4f), 90f);
        var log = f.Drive(Temperament.Careful, [new(5f, 0f, 0f), new(150f, 0f, 0f)]);
        Assert.True(log.Reached, $"stopped at {f.Truck.Transform.Position} after {log.Time:F1} s");
        Assert.True(log.Contacts >= 1, "the post was never touched");
        Assert.True(log.LongestStuck < 3f, $"stuck for {log.LongestStuck:F1} s at the post");
    }

    [Fact]
    public void Over_a_kerb_the_metres_off_the_road_are_counted()
    {
        // the street ends at x = 60; the line runs on over the kerb, 3 m of pavement and the grass beyond
        using var f = new StreetFixture().Street(-10f, -6f, 60f, 6f).Start(new Vector3(5f, 0f, -2.4f), 90f);
        var log = f.Drive(Temperament.Careful, [new(5f, 0f, 0f), new(100f, 0f, 0f)]);
        Assert.True(log.Reached);
        float middle = f.Truck.Transform.Position.X;
        Assert.InRange(log.OffRoad, middle - 60f - 1.5f, middle - 60f + 1.5f);
        Assert.Equal(0, log.Contacts);
    }

    [Theory]
    // seconds at a crawl with the gas held -> stuck events
    [InlineData(1.4f, 0)]
    [InlineData(1.6f, 1)]
    [InlineData(4.0f, 1)]
    public void Stuck_is_the_gas_held_under_half_a_metre_a_second_for_a_second_and_a_half(float seconds, int events)
    {
        var log = new DriveLog("crawl", 100f);
        const float dt = 0.02f;
        for (float t = 0f; t < seconds - 1e-4f; t += dt) log.Step(dt, gas: true, speed: 0.3f, moved: 0.006f, offRoad: false, touching: false, pickUpShown: false);
        // moving again ends the event; the gas let go at a crawl is standing, not stuck
        log.Step(dt, gas: true, speed: 2f, moved: 0.04f, offRoad: false, touching: false, pickUpShown: false);
        for (int i = 0; i < 200; i++) log.Step(dt, gas: false, speed: 0f, moved: 0f, offRoad: false, touching: false, pickUpShown: false);
        log.Finish(true);
        Assert.Equal(events, log.Stucks.Count);
        if (events > 0) Assert.Equal(seconds, log.Stucks[0], 1);
        Assert.Equal(8f, log.Ideal);
    }

    [Theory]
    // the button's frames: R rolling with it shown, S standing with it shown, - gone
    [InlineData("RRRR----", 1, 1)]
    [InlineData("RRSS----", 1, 0)]
    [InlineData("RR--RRSS", 2, 1)]
    [InlineData("--------", 0, 0)]
    public void A_pickup_is_missed_when_the_button_goes_before_the_truck_stood(string frames, int offered, int missed)
    {
        var log = new DriveLog("bin", 50f);
        foreach (char c in frames)
            log.Step(0.02f, gas: false, speed: c == 'R' ? 4f : 0f, moved: 0f, offRoad: false, touching: false, pickUpShown: c != '-');
        Assert.Equal(offered, log.PickupsOffered);
        Assert.Equal(missed, log.PickupsMissed);
    }

    [Fact]
    public void Contacts_count_each_touch_once_and_off_road_counts_metres()
    {
        var log = new DriveLog("scrape", 10f);
        foreach (var (touch, off) in new[] { (false, false), (true, false), (true, true), (false, true), (true, false), (false, false) })
            log.Step(0.02f, gas: true, speed: 5f, moved: 0.1f, offRoad: off, touching: touch, pickUpShown: false);
        Assert.Equal(2, log.Contacts);
        Assert.Equal(0.2f, log.OffRoad, 4);
        Assert.Equal(0.6f, log.Distance, 4);
    }

    [Fact]
    public void Round_the_city_the_drives_reach_their_goals_the_same_way_every_time()
    {
        // from the start to the second region's station, on to the third's, then to the depot through its door
        TourTotals Run()
        {
            using var w = new CityWorld();
            var tour = new CityTour(w.Engine, Temperament.Careful, seed: 1, only: ["station 1", "station 2", "depot"]);
            while (tour.Frame(GameTime.FixedStep)) w.Engine.Frame(GameTime.FixedStep);
            Assert.Equal(3, tour.Drives.Count);
            Assert.All(tour.Drives, d => Assert.True(d.Reached, $"{d.Name} not reached in {d.Time:F0} s"));
            return tour.Totals();
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
        Assert.Equal(3, a.Reached);
    }

    [Fact]
    public void The_keys_go_through_the_action_table()
    {
        using var f = new StreetFixture().Street(-10f, -6f, 200f, 6f).Start(new Vector3(5f, 0f, -2.4f), 90f);
        // gas rebound to G: the driver's press still reaches the truck
        f.Engine.Input.Actions.Rebind(InputAction.Gas, InputPress.Of(Key.G));
        var log = f.Drive(Temperament.Careful, [new(5f, 0f, 0f), new(60f, 0f, 0f)]);
        Assert.True(log.Reached);
        Assert.True(log.Distance > 40f);
    }
}
