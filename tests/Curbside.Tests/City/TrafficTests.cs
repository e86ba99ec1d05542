using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Host;
using Curbside.Platform.Route;
using Curbside.Scenes;
using Curbside.State;
using Curbside.Town;
using Curbside.Platform.Settings;

namespace Curbside.Tests.City;

/// <summary>The town's ambient cars and walkers in the real city, headless, around a truck that drives itself.</summary>
public class TrafficTests
{
    private static CityWorld City(string traffic) =>
        new(settings: GameSettings.Defaults with { Language = GameLanguages.English, Traffic = traffic });

    /// <summary>Drives the selected truck along the route guide's line from destination to destination (0..3, round again).</summary>
    private sealed class Pilot(CityWorld w)
    {
        private int _next;
        public int Arrivals;

        public void Drive()
        {
            var route = w.Route;
            var input = w.Engine.Input;
            if (route.CurrentIndex < 0) route.guideTo(_next);
            var pts = route.Line!.Points;
            if (pts.Count < 2) { input.ThrottleAxis = 0f; return; }
            var truck = w.Truck.Transform;
            var p = truck.Position;
            var dest = pts[^1];
            if (Vector2.Distance(new(p.X, p.Z), new(dest.X, dest.Z)) < 8f)
            {
                Arrivals++;
                _next = (_next + 1) % 4;
                route.guideTo(_next);
                return;
            }
            var fwd = Vector3.Normalize(new Vector3(truck.Forward.X, 0f, truck.Forward.Z));
            RouteLine.Pursue(pts, p, truck.Forward, Vector3.Dot(w.Body.Velocity, fwd), input, straightSpeed: 10f, throttle: 0.7f);
        }
    }

    private static Footprint TruckFootprint(CityWorld w)
    {
        var tr = w.Truck.Transform;
        var axis = Vector2.Normalize(new Vector2(tr.Forward.X, tr.Forward.Z));
        var cab = w.Truck.Transform.Find("CabCollider")!.GameObject.GetComponent<BoxCollider>()!;
        var body = w.Truck.Transform.Find("BodyCollider")!.GameObject.GetComponent<BoxCollider>()!;
        float back = body.Center.Z - body.Size.Z / 2f, front = cab.Center.Z + cab.Size.Z / 2f;
        var p = tr.Position;
        return new Footprint(new Vector2(p.X, p.Z) + axis * ((back + front) / 2f), axis, (front - back) / 2f, cab.Size.X / 2f);
    }

    private static bool OnRoad(Vector3 p)
    {
        foreach (var x in CityScene.StreetX) if (MathF.Abs(p.X - x) < CityScene.RoadHalf) return true;
        foreach (var z in CityScene.StreetZ) if (MathF.Abs(p.Z - z) < CityScene.RoadHalf) return true;
        return false;
    }

    [Fact]
    public void Ten_minutes_of_many_cars_round_a_driving_truck_keep_their_lanes_and_their_distance()
    {
        using var w = City("many");
        var traffic = w.Scene.FindObjectOfType<TrafficManager>()!;
        var walkers = w.Scene.FindObjectOfType<WalkerManager>()!;
        Assert.Equal(TownLifeNames.Cars(TownLife.Many), traffic.Cars.Length);
        var grid = traffic.Grid;
        var pilot = new Pilot(w);
        var bins = w.Gm.SehirCopKutulari.Select(b => b.GetComponent<BoxCollider>()!).ToArray();
        var dump = w.Scene.Find("Dump")!.GetComponent<BoxCollider>()!;
        var stillOnSpot = new float[traffic.Cars.Length];
        float longestOnSpot = 0f;
        var problems = new List<string>();
        void Problem(string s) { if (problems.Count < 10) problems.Add(s); }
        long frames = (long)(600 / CityWorld.Frame);
        var travelled = new float[traffic.Cars.Length];
        var last = traffic.Cars.Select(c => c.Position).ToArray();
        for (long f = 0; f < frames; f++)
        {
            pilot.Drive();
            w.Engine.Frame(CityWorld.Frame);
            var truck = TruckFootprint(w);
            for (int n = 0; n < traffic.Cars.Length; n++)
            {
                var car = traffic.Cars[n];
                var foot = TrafficManager.FootprintOf(car);
                travelled[n] += Vector3.Distance(last[n], car.Position);
                last[n] = car.Position;
                if (!car.InCrossing)
                {
                    // on its lane: on the lane's line, facing along it
                    var (a, b) = grid.Lane(car.Segment);
                    var along = Vector3.Normalize(b - a);
                    var off = car.Position - a;
                    float side = (off - along * Vector3.Dot(off, along)).Length();
                    if (side > 0.01f || Vector3.Dot(car.Forward, along) < 0.999f) Problem($"frame {f}: car {n} is {side:F2} m off its lane");
                }
                else
                {
                    var c = grid.Centre(grid.ToOf(car.Segment));
                    if (MathF.Abs(car.Position.X - c.X) > StreetGrid.StopLine + 0.01f || MathF.Abs(car.Position.Z - c.Z) > StreetGrid.StopLine + 0.01f)
                        Problem($"frame {f}: car {n} turned out of its crossing");
                }
                for (int k = n + 1; k < traffic.Cars.Length; k++)
                    if (foot.Overlaps(TrafficManager.FootprintOf(traffic.Cars[k]))) Problem($"frame {f}: cars {n} and {k} overlap");
                // never drives into the truck (a car the truck runs into stands still)
                if (car.Speed > 0f && foot.Overlaps(truck)) Problem($"frame {f}: car {n} moves into the truck");
                if (Within(dump, car.Position, 6f)) Problem($"frame {f}: car {n} by the dump");
                foreach (var st in CityScene.StationCentres)
                    if (MathF.Abs(car.Position.X - st.X) < 15f && car.Position.Z > st.Z - 8.9f && car.Position.Z < st.Z + 9f) Problem($"frame {f}: car {n} on a station's forecourt");
                bool onSpot = bins.Any(bin => bin.GameObject.ActiveInHierarchy && Within(bin, car.Position));
                bool truckNear = Vector2.Distance(truck.Centre, new(car.Position.X, car.Position.Z)) < 20f;
                stillOnSpot[n] = onSpot && car.Speed == 0f && !truckNear ? stillOnSpot[n] + CityWorld.Frame : 0f;
                longestOnSpot = MathF.Max(longestOnSpot, stillOnSpot[n]);
            }
            if (f % 30 == 0)
                foreach (var wk in walkers.Walkers)
                    if (OnRoad(wk.Position)) Problem($"frame {f}: a walker on the road at {wk.Position}");
        }
        Assert.Empty(problems);
        Assert.True(longestOnSpot < 15f, $"a car stood {longestOnSpot:F1} s on a bin's pickup spot");
        // no gridlock: every car got about town
        for (int n = 0; n < travelled.Length; n++) Assert.True(travelled[n] > 300f, $"car {n} drove only {travelled[n]:F0} m in ten minutes");
        Assert.True(pilot.Arrivals >= 4, $"the truck reached {pilot.Arrivals} destinations in ten minutes");
        Assert.Equal(0, w.Engine.HandlerFaults);
    }

    private static bool Within(BoxCollider trigger, Vector3 p, float margin = 0f)
    {
        var local = trigger.Transform.InverseTransformPoint(p) - trigger.Center;
        return MathF.Abs(local.X) < trigger.Size.X / 2f + margin && MathF.Abs(local.Z) < trigger.Size.Z / 2f + margin;
    }

    [Fact]
    public void The_truck_drives_the_same_route_with_traffic_on_or_off()
    {
        var tracks = new List<(int Arrivals, Vector3 At, int Money)>();
        foreach (var setting in new[] { "off", "many" })
        {
            using var w = City(setting);
            var pilot = new Pilot(w);
            for (int f = 0; f < 120 * 60; f++)
            {
                pilot.Drive();
                w.Engine.Frame(CityWorld.Frame);
            }
            tracks.Add((pilot.Arrivals, w.Truck.Transform.Position, w.Store.getInt(Keys.Para)));
        }
        Assert.True(tracks[0].Arrivals >= 2);
        Assert.Equal(tracks[0], tracks[1]);
    }

    [Theory]
    [InlineData("off", 0, 0)]
    [InlineData("few", 14, 16)]
    [InlineData("many", 32, 40)]
    public void The_setting_decides_how_many_cars_and_walkers_there_are(string setting, int cars, int walkers)
    {
        using var w = City(setting);
        Assert.Equal(cars, w.Scene.FindObjectOfType<TrafficManager>()?.Cars.Length ?? 0);
        Assert.Equal(walkers, w.Scene.FindObjectOfType<WalkerManager>()?.Walkers.Length ?? 0);
        // nothing of the street life carries a tag the game's triggers listen for, or a collider or body at all
        var life = w.Scene.Find("StreetLife")!;
        var colliders = new List<Collider>();
        life.GetComponentsInChildren(colliders);
        Assert.Empty(colliders);
        var bodies = new List<Rigidbody>();
        life.GetComponentsInChildren(bodies);
        Assert.Empty(bodies);
    }

    [Fact]
    public void A_car_the_truck_touches_stops_honks_once_and_drives_on_when_the_truck_has_gone()
    {
        using var w = City("few");
        var traffic = w.Scene.FindObjectOfType<TrafficManager>()!;
        w.Seconds(2);
        var car = traffic.Cars.First(c => !c.InCrossing && c.Speed > 1f);
        // the truck lands across the car's bonnet, side on
        var yaw = MathF.Atan2(car.Forward.X, car.Forward.Z) * MathX.Rad2Deg + 90f;
        int honks = car.Honks;
        w.Place(car.Position + car.Forward * 1.5f, yaw);
        var at = car.Position;
        w.Seconds(3);
        Assert.Equal(0f, car.Speed);
        Assert.Equal(at, car.Position);
        Assert.Equal(honks + 1, car.Honks);
        Assert.True(traffic.HonkCount >= 1);
        // the truck leaves: the car goes on
        w.Place(new Vector3(-80f, 0f, 117f), 90f);
        w.Seconds(6);
        Assert.NotEqual(at, car.Position);
        Assert.Equal(honks + 1, car.Honks);
    }

    [Fact]
    public void A_car_waits_behind_a_truck_standing_in_its_lane()
    {
        using var w = City("few");
        var traffic = w.Scene.FindObjectOfType<TrafficManager>()!;
        w.Seconds(1);
        var car = traffic.Cars.First(c => !c.InCrossing && traffic.Grid.Length(c.Segment) - c.S > 25f);
        // the truck parks 12 m ahead in the car's lane, facing the same way
        var heading = car.Forward;
        w.Place(car.Position + heading * 12f, MathF.Atan2(heading.X, heading.Z) * MathX.Rad2Deg);
        w.Seconds(8);
        var truck = TruckFootprint(w);
        Assert.False(TrafficManager.FootprintOf(car).Overlaps(truck));
        Assert.Equal(0f, car.Speed);
        float gap = truck.NearestAlong(new Vector2(car.Position.X, car.Position.Z) + new Vector2(heading.X, heading.Z) * TrafficCar.HalfLength, new Vector2(heading.X, heading.Z));
        Assert.InRange(gap, 0.5f, 4f);
        Assert.Equal(0, car.Honks);
    }

    [Theory]
    [InlineData("\"off\"", "off", false)]
    [InlineData("\"Many\"", "many", false)]
    [InlineData("\" few \"", "few", false)]
    [InlineData("\"lots\"", "few", true)]
    [InlineData("3", "few", true)]
    public void The_traffic_setting_reads_off_few_or_many(string json, string expected, bool complains)
    {
        var messages = new List<string>();
        var path = Path.Combine(Path.GetTempPath(), $"curbside-traffic-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, "{ \"traffic\": " + json + " }");
        try
        {
            var s = GameSettings.Load(path, messages);
            Assert.Equal(expected, s.Traffic);
            Assert.Equal(complains, messages.Any(m => m.Contains("traffic", StringComparison.Ordinal)));
        }
        finally { File.Delete(path); }
    }

    /// <summary>Where every car is after a seeded run: lane, in a crossing or not, metres along, speed, honks.</summary>
    private static string TrafficFingerprint(string setting, int frames)
    {
        using var w = City(setting);
        // the figures were taken with routes of plain length: the truck drives the same ways for the cars to meet
        w.Route.Roads.UTurnCost = 0f;
        w.Route.Roads.TurnCost = 0f;
        var traffic = w.Scene.FindObjectOfType<TrafficManager>()!;
        var pilot = new Pilot(w);
        for (int f = 0; f < frames; f++)
        {
            pilot.Drive();
            w.Engine.Frame(CityWorld.Frame);
        }
        var sb = new System.Text.StringBuilder();
        foreach (var c in traffic.Cars)
            sb.Append(System.FormattableString.Invariant($"{c.Segment}{(c.InCrossing ? "x" : "")}:{c.S:F3}:{c.Speed:F3} "));
        sb.Append(System.FormattableString.Invariant($"honks {traffic.HonkCount}"));
        return System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(sb.ToString())).AsSpan(0, 8).ToArray().Aggregate("", (a, b) => a + b.ToString("x2"));
    }

    /// <summary>
    /// The cars look only at the lanes they drive, leave or turn into; their choices must be those of every car
    /// looking at every other: the same seeded run ends with every car where it ended when each one scanned them
    /// all (the figures were taken from that version).
    /// </summary>
    [Theory]
    [InlineData("few", "d36b14c24a3f0774")]
    [InlineData("many", "bd41387488efadbf")]
    public void A_seeded_run_leaves_every_car_where_scanning_every_other_car_left_it(string setting, string expected)
    {
        Assert.Equal(expected, TrafficFingerprint(setting, 90 * 60));
    }
}
