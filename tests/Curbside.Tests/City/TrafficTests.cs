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

        /// <summary>
        /// Call once before each engine frame: it only sets input, or moves the guide to the next
        /// destination, and the frame then does the driving.
        /// </summary>
        public void Drive()
        {
            var route = w.Route;
            var input = w.Engine.Input;
            // A negative index means nothing is being guided, so the first call starts the tour at
            // destination 0.
            if (route.CurrentIndex < 0) route.guideTo(_next);
            var pts = route.Line!.Points;
            // Fewer than two points give no direction to follow, so the throttle is released and
            // the steering stays as it was.
            if (pts.Count < 2) { input.ThrottleAxis = 0f; return; }
            var truck = w.Truck.Transform;
            var p = truck.Position;
            var dest = pts[^1];
            // Arrival is measured on the ground plane, ignoring height. This call then returns
            // without steering, and the pursuit of the new line begins on the next one.
            if (Vector2.Distance(new(p.X, p.Z), new(dest.X, dest.Z)) < 8f)
            {
                Arrivals++;
                _next = (_next + 1) % 4;
                route.guideTo(_next);
                return;
            }
            // Flattened to the ground so that the dot product gives signed speed along the
            // heading, negative when rolling backwards.
            var fwd = Vector3.Normalize(new Vector3(truck.Forward.X, 0f, truck.Forward.Z));
            RouteLine.Pursue(pts, p, truck.Forward, Vector3.Dot(w.Body.Velocity, fwd), input, straightSpeed: 10f, throttle: 0.7f);
        }
    }

    /// <summary>
    /// One rectangle from the rear of the body collider to the front of the cab collider, as wide
    /// as the cab. The centre is shifted along the axis because the truck's origin need not lie
    /// midway: a back of -4 and a front of 2 give a shift of -1 and a half length of 3. Collider
    /// centres are read as truck coordinates, so both child objects must sit unshifted and unturned
    /// on the truck.
    /// </summary>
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

    /// <summary>
    /// Treats each street as an endless strip of RoadHalf either side of its line; the pavement
    /// beyond that does not count.
    /// </summary>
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
        var still = new float[traffic.Cars.Length];
        float longestStill = 0f;
        var stillAt = Vector3.Zero;
        float longestOnSpot = 0f;
        var problems = new List<string>();
        void Problem(string s) { if (problems.Count < 10) problems.Add(s); }
        long frames = (long)(600 / CityWorld.Frame);
        var travelled = new float[traffic.Cars.Length];
        var last = traffic.Cars.Select(c => c.Position).ToArray();
        var wasAt = traffic.Cars.Select(c => TrafficManager.FootprintOf(c)).ToArray();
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
                    // on its lane: on the lane's line facing along it, pulled over from it towards the kerb, or, going
                    // round the truck, across the street within half a metre of either kerb
                    var (a, b) = grid.Lane(car.Segment);
                    var along = Vector3.Normalize(b - a);
                    var off = car.Position - a;
                    float side = Vector3.Dot(off, StreetGrid.Right(StreetGrid.HeadingOf(car.Segment)));
                    float across = (off - along * Vector3.Dot(off, along)).Length();
                    float least = car.Passing ? TrafficManager.FarSide : 0f, most = car.Passing ? MathF.Max(TrafficManager.KerbSide, TrafficManager.PullOver) : TrafficManager.PullOver;
                    if (side < least - 0.01f || side > most + 0.01f || MathF.Abs(across - MathF.Abs(side)) > 0.01f || Vector3.Dot(car.Forward, along) < 0.999f)
                        Problem($"frame {f}: car {n} is {side:F2} m off its lane");
                }
                else
                {
                    var c = grid.Centre(grid.ToOf(car.Segment));
                    if (MathF.Abs(car.Position.X - c.X) > StreetGrid.StopLine + 0.01f || MathF.Abs(car.Position.Z - c.Z) > StreetGrid.StopLine + 0.01f)
                        Problem($"frame {f}: car {n} turned out of its crossing");
                }
                for (int k = n + 1; k < traffic.Cars.Length; k++)
                    if (foot.Overlaps(TrafficManager.FootprintOf(traffic.Cars[k]))) Problem($"frame {f}: cars {n} and {k} overlap");
                // never drives into the truck: where it stood a frame ago was clear of the truck as it stands now, where it
                // has driven to is not (a car the truck runs into stands, then moves out of it)
                if (foot.Overlaps(truck) && !wasAt[n].Overlaps(truck))
                    Problem($"frame {f}: car {n} moves into the truck");
                wasAt[n] = foot;
                if (Within(dump, car.Position, 6f)) Problem($"frame {f}: car {n} by the dump");
                foreach (var st in CityScene.StationCentres)
                    if (MathF.Abs(car.Position.X - st.X) < 15f && car.Position.Z > st.Z - 8.9f && car.Position.Z < st.Z + 9f) Problem($"frame {f}: car {n} on a station's forecourt");
                bool onSpot = bins.Any(bin => bin.GameObject.ActiveInHierarchy && Within(bin, car.Position));
                bool truckNear = Vector2.Distance(truck.Centre, new(car.Position.X, car.Position.Z)) < 20f;
                stillOnSpot[n] = onSpot && car.Speed == 0f && !truckNear ? stillOnSpot[n] + CityWorld.Frame : 0f;
                // anywhere at all, a car stands still only so long (at a line, behind others, for the truck)
                still[n] = MathF.Abs(car.Speed) < 0.05f ? still[n] + CityWorld.Frame : 0f;
                if (still[n] > longestStill) (longestStill, stillAt) = (still[n], car.Position);
                longestOnSpot = MathF.Max(longestOnSpot, stillOnSpot[n]);
            }
            if (f % 30 == 0)
                foreach (var wk in walkers.Walkers)
                    if (OnRoad(wk.Position)) Problem($"frame {f}: a walker on the road at {wk.Position}");
        }
        Assert.Empty(problems);
        Assert.True(longestOnSpot < 15f, $"a car stood {longestOnSpot:F1} s on a bin's pickup spot");
        Assert.True(longestStill < 30f, $"a car stood still for {longestStill:F1} s at {stillAt}");
        // no gridlock: every car got about town
        for (int n = 0; n < travelled.Length; n++) Assert.True(travelled[n] > 300f, $"car {n} drove only {travelled[n]:F0} m in ten minutes");
        Assert.True(pilot.Arrivals >= 4, $"the truck reached {pilot.Arrivals} destinations in ten minutes");
        Assert.Equal(0, w.Engine.HandlerFaults);
    }

    /// <summary>
    /// Works in the trigger's own space, so a turned box is handled too, and ignores height. The
    /// margin widens every side: a size of 4 with a margin of 6 accepts local offsets below 8.
    /// </summary>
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
        // Without this, two trucks that never got going would compare equal and pass.
        Assert.True(tracks[0].Arrivals >= 2);
        // Compares arrivals, position and money exactly, with no tolerance, so the slightest nudge
        // from a car fails the test.
        Assert.Equal(tracks[0], tracks[1]);
    }

    /// <summary>A walker the truck stands in front of waits a moment, then turns back and walks away the other way round its block, rather than wait for good.</summary>
    [Fact]
    public void A_walker_held_up_by_the_truck_turns_back()
    {
        using var w = City("few");
        var walkers = w.Scene.FindObjectOfType<WalkerManager>()!;
        w.Seconds(1);
        var walker = walkers.Walkers[0];
        // the truck on the pavement 4 m in front of it
        w.Place(walker.Position + walker.Forward * 4f, MathF.Atan2(walker.Forward.X, walker.Forward.Z) * MathX.Rad2Deg + 90f);
        var at = walker.Position;
        float direction = walker.Direction;
        w.Seconds(WalkerManager.TurnBackAfter - 0.5f);
        Assert.Equal(at, walker.Position);
        w.Seconds(3);
        Assert.Equal(-direction, walker.Direction);
        Assert.True(Vector3.Distance(at, walker.Position) > 2f, $"the walker is still at {walker.Position}");
        Assert.True(Vector3.Distance(walker.Position, w.Truck.Transform.Position) > Vector3.Distance(at, w.Truck.Transform.Position), "the walker went towards the truck");
    }

    [Theory]
    [InlineData("off", 0, 0)]
    [InlineData("few", 14, 16)]
    [InlineData("many", 32, 40)]
    public void The_setting_decides_how_many_cars_and_walkers_there_are(string setting, int cars, int walkers)
    {
        using var w = City(setting);
        // With traffic off a missing manager is acceptable and counts as zero.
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
    public void A_car_the_truck_touches_stops_honks_once_backs_out_of_its_way_and_drives_on_when_the_truck_has_gone()
    {
        using var w = City("few");
        var traffic = w.Scene.FindObjectOfType<TrafficManager>()!;
        w.Seconds(2);
        var car = traffic.Cars.First(c => !c.InCrossing && c.Speed > 1f && c.S > 20f && RoomBehind(traffic, c) > 15f);
        // the truck lands across the car's bonnet, side on
        var yaw = MathF.Atan2(car.Forward.X, car.Forward.Z) * MathX.Rad2Deg + 90f;
        int honks = car.Honks;
        w.Place(car.Position + car.Forward * 1.5f, yaw);
        var at = car.Position;
        w.Seconds(1.2);
        Assert.Equal(0f, car.Speed);
        Assert.Equal(at, car.Position);
        Assert.Equal(honks + 1, car.Honks);
        Assert.True(traffic.HonkCount >= 1);
        // then it backs away from the truck until it is out of the way of the truck's nose, and honks no more
        w.Seconds(6);
        var truck = TruckFootprint(w);
        Assert.True(Vector3.Dot(car.Position - at, car.Forward) < -2f, $"the car stayed at {car.Position}");
        Assert.False(TrafficManager.FootprintOf(car).Overlaps(truck));
        Assert.Equal(honks + 1, car.Honks);
        // the truck leaves: the car goes on
        var backed = car.Position;
        w.Place(new Vector3(-80f, 0f, 117f), 90f);
        w.Seconds(6);
        Assert.True(Vector3.Dot(car.Position - backed, car.Forward) > 5f);
        Assert.Equal(honks + 1, car.Honks);
    }

    /// <summary>
    /// A truck standing at the kerb in a car's lane, as at a bin: the car waits behind it a moment, then goes round it
    /// (across the centre line once nobody comes the other way) and back to its lane's line before the crossing; it
    /// never stands still for long, never touches the truck, and the cars behind it go round too.
    /// </summary>
    [Theory]
    [InlineData("few")]
    [InlineData("many")]
    public void A_car_goes_round_a_truck_standing_at_the_kerb_in_its_lane(string setting)
    {
        using var w = City(setting);
        var traffic = w.Scene.FindObjectOfType<TrafficManager>()!;
        var grid = traffic.Grid;
        TrafficCar? car = null;
        for (int tries = 0; tries < 200 && car == null; tries++)
        {
            w.Steps(5);
            car = traffic.Cars.FirstOrDefault(c => !c.InCrossing && c.S > 2f && c.S < 8f && grid.Length(c.Segment) > 40f);
        }
        Assert.NotNull(car);
        int lane = car!.Segment;
        var fwd = car.Forward;
        var right = StreetGrid.Right(StreetGrid.HeadingOf(lane));
        // pulled up to the kerb 8 m ahead of the car, as at a bin, and standing there
        var at = car.Position + fwd * (TrafficCar.HalfLength + 8f + 4.1f) + right * 0.8f;
        w.Place(at, MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg);
        float truckFar = Vector3.Dot(at - grid.Lane(lane).Start, fwd) + 4.1f;
        float stood = 0f, longest = 0f;
        bool wentRound = false, passedIt = false;
        for (int f = 0; f < 40 * 60 && !passedIt; f++)
        {
            w.Engine.Frame(CityWorld.Frame);
            var truck = TruckFootprint(w);
            Assert.False(TrafficManager.FootprintOf(car).Overlaps(truck), $"the car ran into the truck at {car.Position}");
            stood = car.Speed == 0f ? stood + CityWorld.Frame : 0f;
            longest = MathF.Max(longest, stood);
            wentRound |= car.Passing && car.Lateral < -1f;
            passedIt = car.Segment != lane || car.InCrossing || car.S - TrafficCar.HalfLength > truckFar;
        }
        Assert.True(passedIt, $"{setting}: the car is still behind the truck at {car.S:F1} m, standing {stood:F1} s");
        Assert.True(wentRound, $"{setting}: the car got past without going round");
        Assert.True(longest < 15f, $"{setting}: the car stood {longest:F1} s behind the truck");
        // back on its lane's line before it leaves the lane
        for (int f = 0; f < 20 * 60 && car.Segment == lane && !car.InCrossing; f++) w.Engine.Frame(CityWorld.Frame);
        Assert.Equal(0f, car.Lateral);
        Assert.False(car.Passing);
    }

    /// <summary>Metres from a car back to the car behind it in its lane (or to the lane's start).</summary>
    private static float RoomBehind(TrafficManager traffic, TrafficCar car) =>
        traffic.Cars.Where(o => o != car && o.Segment == car.Segment && !o.InCrossing && o.S < car.S).Select(o => car.S - o.S).DefaultIfEmpty(car.S).Min();

    /// <summary>
    /// A truck standing or reversing with a car in front of its nose (or its tail) never waits on it: the car, whatever
    /// it was doing, backs out of the ground the truck is about to drive over, and the cars behind it make room.
    /// </summary>
    [Theory]
    [InlineData("head-on in the car's lane", 0)]
    [InlineData("turning in the crossing the car waits at", 1)]
    [InlineData("reversing onto the car behind it", 2)]
    public void A_car_in_the_way_of_a_standing_or_reversing_truck_gets_out_of_it(string what, int kind)
    {
        using var w = City("many");
        var traffic = w.Scene.FindObjectOfType<TrafficManager>()!;
        var grid = traffic.Grid;
        w.Seconds(1);
        var car = traffic.Cars.First(c => !c.InCrossing && c.S > 24f && grid.Length(c.Segment) - c.S > 14f && RoomBehind(traffic, c) > 20f);
        var fwd = car.Forward;
        float heading = MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg;
        switch (kind)
        {
            case 0: // nose to nose, 3 m apart
                w.Place(car.Position + fwd * (TrafficCar.HalfLength + 3f + 4.5f), heading + 180f);
                break;
            case 1: // the car reaches the line; the truck stands in the crossing, its nose turned towards the car
                car.S = grid.Length(car.Segment);
                w.Place(grid.Centre(grid.ToOf(car.Segment)) + StreetGrid.Right(StreetGrid.HeadingOf(car.Segment)) * 1f, heading + 160f);
                break;
            default: // the truck ahead in the car's lane, backing towards it
                w.Place(car.Position + fwd * (TrafficCar.HalfLength + 12f + 4.5f), heading);
                w.Key(Key.S, true);
                break;
        }
        float? clearAfter = null;
        bool backed = false;
        for (int f = 0; f < 8 * 60; f++)
        {
            // a player backs up a truck's length and stops
            if (f == 60) w.Key(Key.S, false);
            w.Engine.Frame(CityWorld.Frame);
            var truck = TruckFootprint(w);
            var way = TrafficManager.WayOf(truck, Vector2.Dot(new Vector2(w.Body.Velocity.X, w.Body.Velocity.Z), truck.Axis));
            bool inWay = traffic.Cars.Any(c => TrafficManager.FootprintOf(c).Overlaps(way) && Vector2.Dot(truck.Centre - new Vector2(c.Position.X, c.Position.Z), new Vector2(c.Forward.X, c.Forward.Z)) > 0f);
            backed |= car.Speed < -0.5f;
            if (!inWay) clearAfter ??= f * CityWorld.Frame;
            else clearAfter = null;
        }
        w.Key(Key.S, false);
        Assert.True(clearAfter is < 6f, $"{what}: a car still stood in the truck's way after 8 s");
        Assert.True(backed, $"{what}: the car did not back away");
        Assert.Equal(0, car.Honks);
    }

    [Fact]
    public void A_car_waits_behind_a_truck_standing_in_its_lane()
    {
        using var w = City("few");
        var traffic = w.Scene.FindObjectOfType<TrafficManager>()!;
        w.Seconds(1);
        // More than 25 m of lane must remain, so the truck 12 m ahead still stands in the same
        // lane, short of the crossing.
        var car = traffic.Cars.First(c => !c.InCrossing && traffic.Grid.Length(c.Segment) - c.S > 25f);
        // the truck parks 12 m ahead in the car's lane, facing the same way
        var heading = car.Forward;
        w.Place(car.Position + heading * 12f, MathF.Atan2(heading.X, heading.Z) * MathX.Rad2Deg);
        w.Seconds(8);
        var truck = TruckFootprint(w);
        Assert.False(TrafficManager.FootprintOf(car).Overlaps(truck));
        Assert.Equal(0f, car.Speed);
        // Measured from the car's front end, HalfLength ahead of its centre, to the nearest part
        // of the truck along the heading.
        float gap = truck.NearestAlong(new Vector2(car.Position.X, car.Position.Z) + new Vector2(heading.X, heading.Z) * TrafficCar.HalfLength, new Vector2(heading.X, heading.Z));
        Assert.InRange(gap, 0.5f, 4f);
        // Queuing behind the truck must stay silent, unlike being touched by it.
        Assert.Equal(0, car.Honks);
    }

    /// <summary>Starts a bare scene of <paramref name="cars"/> cars on a grid of streets, with a truck parked at <paramref name="truckAt"/>.</summary>
    private static (Engine Engine, TrafficManager Traffic, TrafficCar[] Asked) Streets(SaveStore store, float[] xs, float[] zs, int cars, Vector3 truckAt, Vector4[]? keepClear = null)
    {
        var engine = new Engine(store, seed: 1);
        TrafficManager? traffic = null;
        var list = new TrafficCar[cars];
        engine.Scenes.Register(0, "Streets", s =>
        {
            var truck = s.Create("Truck");
            truck.Transform.Position = truckAt;
            for (int i = 0; i < cars; i++) list[i] = new TrafficCar { Model = s.Create($"Car{i}").Transform };
            traffic = s.Create("StreetLife").AddComponent(new TrafficManager
            {
                Grid = new StreetGrid(xs, zs),
                Cars = list,
                Trucks = [truck],
                TruckShapes = [(-3.9f, 4.1f, 1.25f)],
                KeepClear = keepClear ?? [],
            });
        });
        engine.Scenes.LoadScene(0);
        engine.RunSteps(1);
        return (engine, traffic!, list);
    }

    /// <summary>
    /// Each car starts on a lane that exists, a car's spacing from any other on it, off the stretches kept clear and
    /// away from the truck; with lanes enough each has a lane of its own, and cars the streets cannot hold are left off
    /// them rather than piled up on one spot.
    /// </summary>
    [Theory]
    [InlineData(6, true)]      // fewer cars than lanes
    [InlineData(40, true)]     // more cars than lanes: several to a lane
    [InlineData(200, false)]   // more cars than the streets hold
    public void Cars_start_spread_over_real_lanes_off_the_kept_clear_stretches(int asked, bool all)
    {
        // three streets by two avenues: 14 lanes, each 41 or 47 m long; the truck on the middle street
        float[] xs = [0f, 66f, 132f], zs = [0f, 60f];
        var clear = new Vector4(66f - 12f, -6f, 66f + 12f, 0f); // the near lane by a bin, south of the avenue z = 0
        using var store = Curbside.Tests.Fixtures.GameWorld.MemoryStore(_ => { });
        var (engine, traffic, asks) = Streets(store, xs, zs, asked, new Vector3(132f, 0f, 30f), [clear]);
        var grid = traffic.Grid;
        var cars = traffic.Cars;
        if (all) Assert.Equal(asked, cars.Length);
        else
        {
            // as many as fit a car's spacing apart, the others off the streets and out of sight
            Assert.InRange(cars.Length, 50, asked - 1);
            Assert.All(asks.Where(c => !cars.Contains(c)), c => Assert.False(c.Model!.GameObject.ActiveSelf));
        }
        for (int n = 0; n < cars.Length; n++)
        {
            var c = cars[n];
            Assert.True(c.Segment >= 0 && c.Segment < grid.Segments && grid.Exists(c.Segment), $"car {n} on lane {c.Segment}");
            Assert.InRange(c.S, 0f, grid.Length(c.Segment));
            Assert.False(c.Position.X > clear.X - TrafficCar.HalfLength && c.Position.X < clear.Z + TrafficCar.HalfLength
                && c.Position.Z > clear.Y - TrafficCar.HalfLength && c.Position.Z < clear.W + TrafficCar.HalfLength, $"car {n} on the kept-clear stretch at {c.Position}");
            Assert.True(Vector2.Distance(new Vector2(c.Position.X, c.Position.Z), new Vector2(132f, 30f)) > 25f, $"car {n} by the truck");
            for (int k = n + 1; k < cars.Length; k++)
                Assert.False(TrafficManager.FootprintOf(c).Overlaps(TrafficManager.FootprintOf(cars[k])), $"cars {n} and {k} overlap");
        }
        if (asked <= 14) Assert.Equal(cars.Length, cars.Select(c => c.Segment).Distinct().Count());
        // and they drive off from there
        engine.RunSeconds(5);
        Assert.True(cars.Count(c => c.Speed > 1f || c.InCrossing) > cars.Length / 3);
    }

    /// <summary>The truck's footprint in a bare scene: its transform, the shape <see cref="Streets"/> gives it.</summary>
    private static Footprint Bare(GameObject truck)
    {
        var f = truck.Transform.Forward;
        var axis = Vector2.Normalize(new Vector2(f.X, f.Z));
        var p = truck.Transform.Position;
        return new Footprint(new Vector2(p.X, p.Z) + axis * 0.1f, axis, 4f, 1.25f);
    }

    /// <summary>
    /// On two avenues of three crossings (two cars to a lane), a truck standing with cars in front of its nose: a car with a
    /// queue behind it backs out of the way and the queue backs with it; a car at the start of its lane, with no
    /// room to back, pulls over to the kerb; a car at the line with the truck standing behind it, up against it and
    /// its nose in the crossing, drives on across rather than wait for it.
    /// </summary>
    [Theory]
    [InlineData("a queue backs out of the way", 0)]
    [InlineData("no room behind: pulls over, clear of a truck on the centre line", 1)]
    [InlineData("the truck behind, nose in the crossing: crosses", 2)]
    public void A_standing_truck_is_never_pinned_by_the_cars_in_front_of_it(string what, int kind)
    {
        using var store = Curbside.Tests.Fixtures.GameWorld.MemoryStore(_ => { });
        float[] xs = [0f, 66f, 132f], zs = [0f, 60f];
        var (engine, traffic, _) = Streets(store, xs, zs, 28, new Vector3(66f, 0f, 200f));
        var grid = traffic.Grid;
        // the lane eastwards from the middle crossing, and the cars on it, front first
        int lane = StreetGrid.Segment(grid.Crossing(1, 0), 0);
        var on = traffic.Cars.Where(c => c.Segment == lane && !c.InCrossing).OrderByDescending(c => c.S).ToList();
        Assert.True(on.Count >= 2, $"{what}: {on.Count} cars on the lane");
        float len = grid.Length(lane);
        var truckObj = engine.ActiveScene!.Find("Truck")!;
        var front = on[0];
        switch (kind)
        {
            case 0:
                front.S = 30f;
                on[1].S = 30f - 2f * TrafficCar.HalfLength - TrafficManager.Gap;
                for (int i = 2; i < on.Count; i++) on[i].S = MathF.Max(0f, on[1].S - (i - 1) * 7f);
                break;
            case 1:
                front.S = 1f;
                for (int i = 1; i < on.Count; i++) on[i].S = 30f + i * 7f;
                break;
            default:
                front.S = len;
                for (int i = 1; i < on.Count; i++) on[i].S = MathF.Max(0f, 20f - i * 7f);
                break;
        }
        foreach (var c in traffic.Cars) c.Speed = 0f;
        engine.RunSteps(1);
        var p = front.Position;
        if (kind == 2)
        {
            // behind the car, facing the same way, its nose a metre into the car's tail and the crossing
            truckObj.Transform.Position = new Vector3(p.X - TrafficCar.HalfLength + 1f - 4.1f, 0f, p.Z);
            truckObj.Transform.Rotation = MathX.Yaw(90f);
        }
        else
        {
            // nose to nose, 2 m apart; with no room behind the car, the truck straddles the centre line (it came out
            // of its turn wide), a metre and a half towards it from the car's lane
            truckObj.Transform.Position = new Vector3(p.X + TrafficCar.HalfLength + 2f + 4.1f, 0f, p.Z + (kind == 1 ? 1.5f : 0f));
            truckObj.Transform.Rotation = MathX.Yaw(-90f);
        }
        engine.RunSeconds(10);
        var truck = Bare(truckObj);
        var way = TrafficManager.WayOf(truck, 0f);
        if (kind == 2)
        {
            Assert.True(front.Segment != lane || front.InCrossing, $"{what}: the car still waits at the line");
            return;
        }
        foreach (var c in on)
        {
            Assert.False(TrafficManager.FootprintOf(c).Overlaps(way), $"{what}: a car stands in the truck's way at {c.Position}");
            Assert.False(TrafficManager.FootprintOf(c).Overlaps(truck), $"{what}: a car stands in the truck at {c.Position}");
        }
        if (kind == 1) Assert.True(front.Aside > 1f, $"{what}: the car pulled over {front.Aside:F2} m");
        else Assert.True(on[1].S < 30f - 2f * TrafficCar.HalfLength - TrafficManager.Gap - 3f, $"{what}: the car behind stayed at {on[1].S:F1}");
        // the truck gone, the cars go back to their lane's line and on
        truckObj.Transform.Position = new Vector3(66f, 0f, 200f);
        engine.RunSeconds(10);
        Assert.Equal(0f, front.Aside);
    }

    /// <summary>
    /// A car going round a standing truck across the centre line, and a car coming the other way that turns into the
    /// street while it does: the oncoming car stops for it, and neither touches the other. (One street between two
    /// crossings with no way on: a car to each lane.)
    /// </summary>
    [Fact]
    public void An_oncoming_car_waits_for_one_going_round_the_truck()
    {
        using var store = Curbside.Tests.Fixtures.GameWorld.MemoryStore(_ => { });
        float[] xs = [0f, 66f], zs = [0f];
        var (engine, traffic, _) = Streets(store, xs, zs, 2, new Vector3(33f, 0f, 200f));
        var grid = traffic.Grid;
        int lane = StreetGrid.Segment(grid.Crossing(0, 0), 0), opposite = StreetGrid.Segment(grid.Crossing(1, 0), 2);
        var car = traffic.Cars.Single(c => c.Segment == lane);
        var coming = traffic.Cars.Single(c => c.Segment == opposite);
        car.S = 5f;
        coming.S = grid.Length(opposite); // waiting at the far line, behind the car
        foreach (var c in traffic.Cars) c.Speed = 0f;
        engine.RunSteps(1);
        var truckObj = engine.ActiveScene!.Find("Truck")!;
        // standing a metre out from the lane's line towards the centre: going round it takes the car well over the line
        truckObj.Transform.Position = car.Position + Vector3.UnitX * (TrafficCar.HalfLength + 8f + 4.1f) - StreetGrid.Right(0) * 1f;
        truckObj.Transform.Rotation = MathX.Yaw(90f);
        bool turnedIn = false;
        for (int f = 0; f < 40 * 50 && !(car.S > 35f && !car.Passing); f++)
        {
            engine.RunSteps(1);
            if (!turnedIn && car.Passing && car.Lateral < -3.5f)
            {
                // it comes round the far corner into the other lane at 8 m/s
                turnedIn = true;
                coming.S = 0f;
                coming.Speed = 8f;
            }
            Assert.False(TrafficManager.FootprintOf(car).Overlaps(TrafficManager.FootprintOf(coming)), $"the cars met at {car.Position}");
            Assert.False(TrafficManager.FootprintOf(car).Overlaps(Bare(truckObj)), $"the car touched the truck at {car.Position}");
        }
        Assert.True(turnedIn, "the car never went round the truck");
        Assert.True(car.S > 35f && !car.Passing, $"the car is still going round, at {car.S:F1} m");
        // and the oncoming car goes on once it is back on its side
        engine.RunSeconds(5);
        Assert.True(coming.S > 20f, $"the oncoming car stayed at {coming.S:F1} m");
    }

    /// <summary>
    /// A truck driving down an avenue at a town pace, through crossings where cars wait at their stop lines: no car
    /// sets off across it, or round into the avenue, in time to be met (the truck, here, never slows for them).
    /// </summary>
    [Theory]
    [InlineData(6f)]
    [InlineData(9f)]
    [InlineData(12f)]
    public void No_car_pulls_out_across_a_truck_coming_down_the_avenue(float speed)
    {
        using var store = Curbside.Tests.Fixtures.GameWorld.MemoryStore(_ => { });
        float[] xs = [0f, 66f, 132f, 198f, 264f], zs = [0f, 60f, 120f];
        var (engine, traffic, _) = Streets(store, xs, zs, 40, new Vector3(-60f, 0f, 57.6f));
        var truckObj = engine.ActiveScene!.Find("Truck")!;
        truckObj.Transform.Rotation = MathX.Yaw(90f);
        engine.RunSteps(10 * 50); // the cars under way
        // eastwards in the avenue's right-hand lane, from before the first crossing to past the last
        while (truckObj.Transform.Position.X < 290f)
        {
            truckObj.Transform.Position += new Vector3(speed * GameTime.FixedStep, 0f, 0f);
            engine.RunSteps(1);
            var truck = Bare(truckObj);
            // (the cars ahead in its own lane it simply catches up with: only those that came into a crossing from
            // another way count)
            foreach (var c in traffic.Cars)
                if (c.InCrossing && StreetGrid.Dir(StreetGrid.HeadingOf(c.Segment)).X < 0.5f)
                    Assert.False(TrafficManager.FootprintOf(c).Overlaps(truck), $"a car pulled out into the truck at {c.Position}, the truck at {truckObj.Transform.Position}");
        }
    }

    /// <summary>
    /// A truck standing in a crossing, turning: the cars whose way on would cross it wait back from the stop line,
    /// leaving the street's mouth clear for the truck to turn into (one already at the line backs off it), while
    /// the truck stands there.
    /// </summary>
    [Fact]
    public void Cars_keep_the_mouth_of_a_street_clear_of_a_truck_turning_in_the_crossing()
    {
        using var store = Curbside.Tests.Fixtures.GameWorld.MemoryStore(_ => { });
        float[] xs = [0f, 66f, 132f], zs = [0f, 60f];
        var (engine, traffic, _) = Streets(store, xs, zs, 28, new Vector3(66f, 0f, 200f));
        var grid = traffic.Grid;
        int crossing = grid.Crossing(1, 0);
        var arriving = Enumerable.Range(0, 4).Select(d => grid.Arriving(crossing, d)).Where(l => l >= 0).ToHashSet();
        // the cars of each arriving lane: the front one at the line, the others back along it
        foreach (int lane in arriving)
        {
            var on = traffic.Cars.Where(c => c.Segment == lane && !c.InCrossing).OrderByDescending(c => c.S).ToList();
            for (int i = 0; i < on.Count; i++) on[i].S = grid.Length(lane) - i * 7f;
        }
        foreach (var c in traffic.Cars) { c.Speed = 0f; if (c.InCrossing && grid.ToOf(c.Segment) == crossing) c.S = c.TurnLength; }
        engine.RunSteps(1);
        // in the crossing, swinging from the avenue into the street north, nose to the north-west
        var truckObj = engine.ActiveScene!.Find("Truck")!;
        truckObj.Transform.Position = new Vector3(70f, 0f, -1f);
        truckObj.Transform.Rotation = MathX.Yaw(-35f);
        var stood = new Dictionary<TrafficCar, float>();
        for (int f = 0; f < 20 * 50; f++)
        {
            engine.RunSteps(1);
            if (f < 5 * 50) continue; // time to back off the line
            foreach (var c in traffic.Cars)
            {
                bool inMouth = arriving.Contains(c.Segment) && !c.InCrossing && c.S > grid.Length(c.Segment) - TrafficManager.CornerClear + 0.2f && c.Speed == 0f;
                stood[c] = inMouth ? stood.GetValueOrDefault(c) + GameTime.FixedStep : 0f;
                Assert.True(stood[c] < 1f, $"a car stands at {c.Position}, in the mouth of the street, {c.S:F1} m along its lane");
            }
        }
    }

    /// <summary>
    /// A truck standing in its lane with its wheels turned hard left, about to swing across the street: a car
    /// coming down the other lane stops short of the curve the truck is about to drive, and goes on past once the
    /// wheels are straight again.
    /// </summary>
    [Fact]
    public void An_oncoming_car_stops_short_of_a_standing_truck_turning_across_its_lane()
    {
        using var w = City("few");
        var traffic = w.Scene.FindObjectOfType<TrafficManager>()!;
        var grid = traffic.Grid;
        TrafficCar? car = null;
        for (int tries = 0; tries < 200 && car == null; tries++)
        {
            w.Steps(5);
            car = traffic.Cars.FirstOrDefault(c => !c.InCrossing && c.S > 2f && c.S < 8f && c.Speed > 3f && grid.Length(c.Segment) > 40f);
        }
        Assert.NotNull(car);
        int lane = car!.Segment;
        var fwd = car.Forward;
        var left = -StreetGrid.Right(StreetGrid.HeadingOf(car.Segment));
        // 26 m down the street in the other lane, facing the car, the wheels turned full left, standing
        var at = car.Position + fwd * 26f + left * (2f * StreetGrid.LaneOffset);
        w.Place(at, MathF.Atan2(-fwd.X, -fwd.Z) * MathX.Rad2Deg);
        w.Key(Key.A, true);
        float along(TrafficCar c) => Vector3.Dot(c.Position - at, fwd);
        for (int f = 0; f < 8 * 60; f++)
        {
            w.Body.Velocity = Vector3.Zero;
            w.Engine.Frame(CityWorld.Frame);
        }
        Assert.True(w.Vehicle.WheelAngle < -20f, $"the wheels turned to {w.Vehicle.WheelAngle:F0}");
        Assert.True(along(car) < -4.1f - TrafficManager.TruckWay / 2f, $"the car drove on to {along(car):F1} m from the truck");
        Assert.Equal(0f, car.Speed);
        // the wheels straight: it goes on past
        w.Key(Key.A, false);
        for (int f = 0; f < 8 * 60; f++)
        {
            w.Body.Velocity = Vector3.Zero;
            w.Engine.Frame(CityWorld.Frame);
        }
        Assert.True(along(car) > 0f || car.Segment != lane || car.InCrossing, $"the car stayed at {along(car):F1} m from the truck");
    }

    /// <summary>The way along the curve a truck's wheels are turned for: none with the wheels straight, to the side they are turned, curling tighter the further they are turned.</summary>
    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(3f, 0, 0f)]
    [InlineData(20f, 3, 1f)]
    [InlineData(-20f, 3, -1f)]
    [InlineData(40f, 3, 1f)]
    public void A_truck_s_way_bends_the_way_its_wheels_are_turned(float wheel, int pieces, float side)
    {
        var truck = new Footprint(new Vector2(10f, 20f), Vector2.UnitY, 4f, 1.25f); // facing +z: right is +x
        Span<Footprint> bend = stackalloc Footprint[3];
        int n = TrafficManager.BendOf(truck, wheel, 4.6f, bend);
        Assert.Equal(pieces, n);
        if (n == 0) return;
        float lastOff = 0f, lastTurn = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = bend[i];
            float off = (p.Centre.X - truck.Centre.X) * side, turn = MathF.Atan2(p.Axis.X, p.Axis.Y) * side;
            // each piece further to the turned side, further round, and ahead of the nose
            Assert.True(off > lastOff && turn > lastTurn, $"piece {i} at {p.Centre}, facing {p.Axis}");
            Assert.True(p.Centre.Y > truck.Centre.Y + truck.HalfLength - 0.01f, $"piece {i} behind the nose");
            lastOff = off;
            lastTurn = turn;
        }
        // its length is the way's, along the curve: the arc turned through is the wheels' curvature times it
        float k = MathF.Tan(MathF.Abs(wheel) * MathX.Deg2Rad) / 4.6f;
        Assert.Equal(k * TrafficManager.TruckWay * 5f / 6f, lastTurn, 3);
    }

    /// <summary>
    /// Two cars at a crossing's lines: the first to arrive waits for a truck to go first, and the truck stands behind
    /// the other, waiting for it to move. The first gives up its turn meanwhile: the other crosses, and the truck can go.
    /// </summary>
    [Fact]
    public void A_car_waiting_for_the_truck_gives_up_its_turn_at_the_crossing()
    {
        using var store = Curbside.Tests.Fixtures.GameWorld.MemoryStore(_ => { });
        float[] xs = [0f, 66f, 132f], zs = [0f, 60f, 120f];
        var (engine, traffic, _) = Streets(store, xs, zs, 28, new Vector3(66f, 0f, 200f));
        var grid = traffic.Grid;
        int crossing = grid.Crossing(1, 1);
        int fromWest = grid.Arriving(crossing, 2), fromNorth = grid.Arriving(crossing, 1);
        TrafficCar Front(int lane) => traffic.Cars.Where(c => c.Segment == lane && !c.InCrossing).OrderByDescending(c => c.S).First();
        var a = Front(fromWest);
        var b = Front(fromNorth);
        foreach (var (car, lane) in new[] { (a, fromWest), (b, fromNorth) })
        {
            var on = traffic.Cars.Where(c => c.Segment == lane && !c.InCrossing && c != car).ToList();
            car.S = grid.Length(lane);
            for (int i = 0; i < on.Count; i++) on[i].S = MathF.Min(on[i].S, grid.Length(lane) - 8f - i * 7f);
        }
        foreach (var c in traffic.Cars) c.Speed = 0f;
        // the one from the north was there first, and goes straight on across the avenue
        b.ArrivedAt = 0;
        b.NextSegment = StreetGrid.Segment(crossing, 3);
        engine.RunSteps(1);
        // the truck stands behind the one from the west, its way over that car and into the crossing
        var truckObj = engine.ActiveScene!.Find("Truck")!;
        truckObj.Transform.Position = a.Position - Vector3.UnitX * (TrafficCar.HalfLength + 1f + 4.1f);
        truckObj.Transform.Rotation = MathX.Yaw(90f);
        for (int f = 0; f < 6 * 50 && a.Segment == fromWest && !a.InCrossing; f++) engine.RunSteps(1);
        Assert.True(a.Segment != fromWest || a.InCrossing, "the car in front of the truck still waits its turn");
        Assert.True(b.Segment == fromNorth && !b.InCrossing, "the car that waits for the truck went across its way");
    }

    /// <summary>A truck standing in the middle of a crossing: no car drives across it, and the cars that can go round it do.</summary>
    [Fact]
    public void No_car_crosses_the_path_of_a_truck_standing_in_a_crossing()
    {
        using var store = Curbside.Tests.Fixtures.GameWorld.MemoryStore(_ => { });
        float[] xs = [0f, 66f, 132f], zs = [0f, 60f, 120f];
        var (engine, traffic, _) = Streets(store, xs, zs, 24, new Vector3(66f, 0f, 60f));
        var truckObj = engine.ActiveScene!.Find("Truck")!;
        truckObj.Transform.Rotation = MathX.Yaw(0f);
        int middle = traffic.Grid.Crossing(1, 1);
        int crossedHere = 0;
        var inHere = new HashSet<TrafficCar>();
        var stoodIn = new float[traffic.Cars.Length];
        for (int f = 0; f < 60 * 50; f++)
        {
            engine.RunSteps(1);
            var truck = Bare(truckObj);
            for (int n = 0; n < traffic.Cars.Length; n++)
            {
                var c = traffic.Cars[n];
                Assert.False(TrafficManager.FootprintOf(c).Overlaps(truck), $"a car drove into the truck at {c.Position}");
                if (c.InCrossing && traffic.Grid.ToOf(c.Segment) == middle && inHere.Add(c)) crossedHere++;
                // none sets off across it only to stop in front of it, holding the crossing
                stoodIn[n] = c.InCrossing && traffic.Grid.ToOf(c.Segment) == middle && c.Speed == 0f ? stoodIn[n] + GameTime.FixedStep : 0f;
                Assert.True(stoodIn[n] < 1f, $"car {n} stands in the crossing at {c.Position}, in front of the truck");
            }
        }
        // the truck stands on the north-south street's line: the avenue's cars turning right round it still go
        Assert.True(crossedHere > 0, "no car went through the crossing at all");
    }

    [Theory]
    [InlineData("few")]
    [InlineData("many")]
    public void No_car_starts_in_front_of_a_bin_the_depot_door_or_a_forecourt(string setting)
    {
        using var w = City(setting);
        var traffic = w.Scene.FindObjectOfType<TrafficManager>()!;
        Assert.Equal(TownLifeNames.Cars(TownLifeNames.TryParse(setting, out var life) ? life : TownLife.Few), traffic.Cars.Length);
        static float Avenue(float z) => CityScene.StreetZ.MinBy(a => MathF.Abs(a - z));
        static bool Between(float v, float a, float b) => v > MathF.Min(a, b) && v < MathF.Max(a, b);
        foreach (var car in traffic.Cars)
        {
            var p = car.Position;
            // the near lane alongside each bin, where the truck pulls up
            foreach (var bin in w.Gm.SehirCopKutulari)
            {
                var b = bin.Transform.Position;
                Assert.False(MathF.Abs(p.X - b.X) < 10f && Between(p.Z, Avenue(b.Z), b.Z), $"a car starts by the bin at {b}: {p}");
            }
            float door = Avenue(CityScene.DepotDoor.Z);
            Assert.False(MathF.Abs(p.X - CityScene.DepotDoor.X) < 8f && MathF.Abs(p.Z - door) < CityScene.RoadHalf, $"a car starts at the depot's door: {p}");
            foreach (var st in CityScene.StationCentres)
                Assert.False(MathF.Abs(p.X - st.X) < 15f && Between(p.Z, Avenue(st.Z), st.Z), $"a car starts along a forecourt: {p}");
        }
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
        // The value is inserted as raw JSON, which is why the string cases carry their own quotes
        // and 3 arrives as a number.
        File.WriteAllText(path, "{ \"traffic\": " + json + " }");
        try
        {
            var s = GameSettings.Load(path, messages);
            Assert.Equal(expected, s.Traffic);
            // Case and surrounding spaces are forgiven silently; an unknown word or a number falls
            // back to "few" and must leave a message naming the setting.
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
    /// all (the figures were first taken from that version, and taken again when the cars began to give the truck
    /// way and to start off the kept-clear stretches: a change of how they drive, not of which cars they look at; and
    /// when the truck's handling changed and the kerbside things stood back: the pilot's truck meets the cars elsewhere;
    /// and when a car began to keep out of the ground a moving truck covers in its next seconds, not only its next 11 m).
    /// </summary>
    [Theory]
    [InlineData("few", "93acb21b3a6dbc29")]
    [InlineData("many", "bb199156616d9cb9")]
    public void A_seeded_run_leaves_every_car_where_scanning_every_other_car_left_it(string setting, string expected)
    {
        Assert.Equal(expected, TrafficFingerprint(setting, 90 * 60));
    }
}
