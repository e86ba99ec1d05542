using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Drive;
using Curbside.Platform.Settings;
using Curbside.Scenes;

namespace Curbside.Tests.City;

public class RouteTests
{
    [Fact]
    public void Every_destination_is_reachable_by_road_from_the_start()
    {
        using var w = new CityWorld();
        // The list is reused for each destination, so FindRoute has to replace its content. A way
        // added behind the former one would put a jump between the two into the leg check.
        var pts = new List<Vector3>();
        for (int d = 0; d < 4; d++)
        {
            Assert.True(w.Route.FindRoute(CityScene.StartPosition, d, pts), $"no road to destination {d}");
            var dest = w.Route.Destinations[d].Transform.Position;
            Assert.True(Vector2.Distance(new(pts[^1].X, pts[^1].Z), new(dest.X, dest.Z)) < 0.5f);
            // every leg runs along a street of the graph: axis-aligned after the first two points
            for (int i = 2; i < pts.Count; i++)
                Assert.True(MathF.Abs(pts[i].X - pts[i - 1].X) < 0.01f || MathF.Abs(pts[i].Z - pts[i - 1].Z) < 0.01f);
        }
    }

    [Theory]
    // where the truck stands, and whether that is inside the depot's hall (x 277..325, z 69..112)
    [InlineData(278f, 70.5f, true)]    // the corners of the hall
    [InlineData(324f, 70.5f, true)]
    [InlineData(324f, 111f, true)]
    [InlineData(278f, 111f, true)]
    [InlineData(312f, 100f, true)]     // beside the dump
    [InlineData(326.5f, 90f, false)]   // on the pavements outside its walls
    [InlineData(275.5f, 90f, false)]
    [InlineData(290f, 113.5f, false)]  // beside the back driveway
    [InlineData(287f, 67.5f, false)]   // beside the front driveway
    public void A_route_from_inside_the_depot_leaves_by_a_door_and_one_from_outside_stays_outside(float x, float z, bool inside)
    {
        using var w = new CityWorld();
        var pts = new List<Vector3>();
        bool InHall(Vector3 p) => p.X > CityScene.DepotX0 && p.X < CityScene.DepotX1 && p.Z > CityScene.DepotZ0 && p.Z < CityScene.DepotZ1;
        bool At(Vector3 p, Vector3 door) => MathF.Abs(p.X - door.X) < 0.01f && MathF.Abs(p.Z - door.Z) < 0.01f;
        for (int d = 0; d < 3; d++) // to each fuel station
        {
            Assert.True(w.Route.FindRoute(new Vector3(x, 0f, z), d, pts));
            Assert.Equal(inside, InHall(pts[1])); // where it meets the roads
            bool byDoor = pts.Any(p => At(p, CityScene.DepotDoor) || At(p, CityScene.DepotBackDoor));
            Assert.Equal(inside, byDoor);
        }
    }

    [Fact]
    public void The_road_graph_is_connected()
    {
        using var w = new CityWorld();
        var r = w.Route.Roads;
        // Floods the graph from node 0. Add returns false for a node already seen, so a node is
        // queued only once and the loop ends even where streets form rings.
        var seen = new HashSet<int> { 0 };
        var todo = new Queue<int>(seen);
        while (todo.Count > 0)
        {
            int u = todo.Dequeue();
            foreach (var (a, b) in r.Edges)
            {
                // Edges count in both directions. With u = 5 the edge (2, 5) gives 2, while an
                // edge that does not touch u gives -1 and is passed over.
                int v = a == u ? b : b == u ? a : -1;
                if (v >= 0 && seen.Add(v)) todo.Enqueue(v);
            }
        }
        Assert.Equal(r.Nodes.Count, seen.Count);
    }

    [Fact]
    public void The_guided_route_is_drawn_on_the_minimap_and_ends_at_the_destination()
    {
        using var w = new CityWorld();
        w.Route.guideTo(2);
        var line = w.Route.Line!;
        Assert.Equal(RouteGuide.MinimapLayer, line.GameObject.Layer);
        Assert.True(line.Points.Count >= 3);
        var end = line.Points[^1];
        var dest = CityScene.StationCentres[2];
        Assert.True(Vector2.Distance(new(end.X, end.Z), new(dest.X, dest.Z)) < 1f);
        Assert.True(w.Route.BayrakIcon!.enabled);
        Assert.True(w.Route.Markers[2].Find("Active")!.ActiveSelf);
        Assert.False(w.Route.Markers[2].Find("Inactive")!.ActiveSelf);

        // the minimap's camera does not draw the main view's layer mask away, and the main camera does not see the route
        var main = w.Scene.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        // Each layer is one bit of the mask: the main camera must lack the route's bit and the
        // minimap camera must have it.
        Assert.Equal(0, main.CullingMask & (1 << RouteGuide.MinimapLayer));
        Assert.NotEqual(0, w.Route.MinimapCamera!.CullingMask & (1 << RouteGuide.MinimapLayer));
    }

    [Fact]
    public void Over_its_town_picture_the_minimap_draws_only_the_route_the_markers_the_bins_dots_and_the_arrow()
    {
        using var w = new CityWorld(before: e => e.SetService(new RunSettings(GameSettings.Defaults with { Traffic = "many" })));
        w.Route.guideTo(1);
        var cam = w.Route.MinimapCamera!;
        int live = cam.CullingMask & cam.LiveMask;
        var marks = new HashSet<GameObject>(w.Route.Markers.SelectMany(m => new[] { m.Find("Active")!, m.Find("Inactive")! }));
        var g = w.Scene.FindObjectOfType<BinGuide>()!;
        marks.UnionWith(g.MapDots);
        marks.UnionWith(g.MapNearest);
        marks.Add(w.Route.PlayerArrow!.GameObject);
        var drawnLive = w.Scene.Renderers.Where(r => !r.Static && (live & (1 << r.GameObject.Layer)) != 0).Select(r => r.GameObject).ToList();
        Assert.NotEmpty(drawnLive);
        Assert.All(drawnLive, o => Assert.Contains(o, marks));
        Assert.NotEqual(0, live & (1 << w.Route.Line!.GameObject.Layer));
        // the town itself is in the picture: its static meshes are on a layer the map draws, but not live
        var town = w.Scene.Renderers.Where(r => r.Static).ToList();
        Assert.NotEmpty(town);
        Assert.All(town, r => Assert.NotEqual(0, cam.CullingMask & (1 << r.GameObject.Layer)));
        // the cars, the walkers and the truck are drawn by the main view only
        Assert.Contains(w.Scene.Renderers, r => r.GameObject.Path.StartsWith("StreetLife/", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Scene.Renderers, r => (live & (1 << r.GameObject.Layer)) != 0 && r.GameObject.Path.StartsWith("StreetLife/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_destination_turns_the_previous_marker_grey_and_stopping_removes_the_route()
    {
        using var w = new CityWorld();
        w.Route.guideTo(0);
        w.Route.guideTo(3);
        Assert.False(w.Route.Markers[0].Find("Active")!.ActiveSelf);
        Assert.True(w.Route.Markers[0].Find("Inactive")!.ActiveSelf);
        Assert.True(w.Route.Markers[3].Find("Active")!.ActiveSelf);
        w.Route.stopGuidance();
        Assert.False(w.Route.Markers[3].Find("Active")!.ActiveSelf);
        Assert.Empty(w.Route.Line!.Points);
        Assert.False(w.Route.BayrakIcon!.enabled);
        Assert.Equal(-1, w.Route.CurrentIndex);
        // Only stopGuidance counts as a stop; going straight from destination 0 to 3 does not add
        // one.
        Assert.Equal(1, w.Route.StopCount);
    }

    [Fact]
    public void An_index_without_a_destination_warns_draws_nothing_and_still_shows_the_flag()
    {
        using var w = new CityWorld();
        // A valid destination first, so that there is a line and a lit marker for the bad index to
        // clear away.
        w.Route.guideTo(1);
        // Marks the end of the log, so that only what the bad call writes is compared.
        long mark = w.Engine.Log.Count;
        w.Route.guideTo(9);
        Assert.Equal(new[] { "RouteGuide: no destination 9" }, w.Engine.Log.Since(mark));
        Assert.Empty(w.Route.Line!.Points);
        Assert.True(w.Route.BayrakIcon!.enabled);
        Assert.False(w.Route.Markers[1].Find("Active")!.ActiveSelf);
        // The history keeps the index that was asked for, even when there is no such destination.
        Assert.Equal(new[] { 1, 9 }, w.Route.GuideHistory);
    }

    [Fact]
    public void The_route_follows_the_truck()
    {
        using var w = new CityWorld();
        w.Route.guideTo(1);
        var before = w.Route.Line!.Points[0];
        w.Place(new Vector3(220f, 0f, 57f), 270f);
        w.Seconds(0.6);
        var first = w.Route.Line.Points[0];
        Assert.True(Vector2.Distance(new(first.X, first.Z), new(220f, 57f)) < 2f, $"route starts at {first}");
        Assert.NotEqual(before, first);
        var end = w.Route.Line.Points[^1];
        Assert.True(Vector2.Distance(new(end.X, end.Z), new(CityScene.StationCentres[1].X, CityScene.StationCentres[1].Z)) < 1f);
    }

    [Fact]
    public void The_minimap_switches_to_its_navigator_view_at_the_first_frame_and_turns_with_the_truck()
    {
        using var w = new CityWorld();
        Assert.True(w.Route.NavigatorView);
        var cam = w.Route.MinimapCamera!;
        Assert.True(cam.Orthographic);
        Assert.Equal(w.Route.NavigatorSize, cam.OrthographicSize);
        Assert.False(cam.IsFullScreen);
        w.Place(new Vector3(120f, 0f, 30f), 0f);
        w.Engine.Frame(CityWorld.Frame);
        Assert.Equal(0f, MathX.YawOf(cam.Transform.Rotation), 2);
        // The camera looks straight down, so its own Y axis lies flat and points to the top of the
        // picture.
        var up = Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation);
        Assert.True(up.Z > 0.99f); // the top of the map is the truck's heading
        Assert.True(MathF.Abs(cam.Transform.Position.X - 120f) < 1f);
    }

    /// <summary>
    /// Smallest angle between two headings, whatever turn they are given in. For 350 and 10: 340 +
    /// 540 = 880, which leaves 160, less 180 is -20, so 20. Adding 540 keeps the value positive, as
    /// % keeps the sign of its left side.
    /// </summary>
    private static float Off(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    /// <summary>The heading the top of the minimap points to (its camera looks straight down).</summary>
    private static float MapTop(Camera cam)
    {
        var up = Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation);
        // X comes first so that the angle is a heading: 0 along +Z (north) and 90 along +X (east).
        return MathF.Atan2(up.X, up.Z) * MathX.Rad2Deg;
    }

    [Fact]
    public void Steering_about_within_a_street_leaves_the_map_pointing_along_it_while_the_arrow_shows_the_truck()
    {
        using var w = new CityWorld();
        var cam = w.Route.MinimapCamera!;
        // eastbound on the avenue at z = 0, weaving up to 25 degrees either way
        for (int i = 0; i <= 60; i++)
        {
            float yaw = 90f + 25f * MathF.Sin(i * 0.4f);
            w.Place(new Vector3(13f + i * 0.8f, 0f, -1.75f + MathF.Sin(i * 0.4f)), yaw);
            w.Engine.Frame(CityWorld.Frame);
            Assert.True(Off(MapTop(cam), 90f) < 0.01f, $"step {i}: the map turned to {MapTop(cam)}");
            Assert.True(Off(MathX.YawOf(w.Route.PlayerArrow!.Rotation), yaw) < 0.5f, $"step {i}: the arrow points {MathX.YawOf(w.Route.PlayerArrow.Rotation)}, the truck {yaw}");
        }
    }

    [Fact]
    public void Turning_into_a_cross_street_brings_the_map_round_to_it_once_smoothly_and_it_holds_while_paused()
    {
        using var w = new CityWorld();
        // a left turn from the avenue (eastbound) into the street at x = 70 (northbound), a few degrees a frame
        w.Place(new Vector3(58f, 0f, -1.75f), 90f);
        w.Engine.Frame(CityWorld.Frame);
        Assert.Equal(90f, w.Route.MapYaw, 2);
        float last = w.Route.MapYaw;
        for (int i = 1; i <= 30; i++)
        {
            float yaw = 90f - 3f * i; // 87 .. 0
            w.Place(new Vector3(58f + i * 0.45f, 0f, -1.75f + i * 0.3f), yaw);
            w.Engine.Frame(CityWorld.Frame);
            // the map holds the avenue until the truck heads within reach of the street's direction
            if (yaw > 90f - 40f) Assert.True(Off(w.Route.MapYawTarget, 90f) < 0.01f, $"heading {yaw}: aimed at {w.Route.MapYawTarget}");
            // it only ever swings one way, towards the new street
            Assert.True(w.Route.MapYaw <= last + 0.01f, $"heading {yaw}: the map went back from {last} to {w.Route.MapYaw}");
            last = w.Route.MapYaw;
        }
        Assert.True(Off(w.Route.MapYawTarget, 0f) < 0.01f, $"aimed at {w.Route.MapYawTarget}");
        float midSwing = w.Route.MapYaw;
        Assert.True(midSwing > 1f, $"the map should still be on its way round ({midSwing})");

        // paused, it holds where it is
        w.Gm.PauseButton();
        for (int i = 0; i < 30; i++) w.Engine.Frame(CityWorld.Frame);
        Assert.Equal(midSwing, w.Route.MapYaw, 3);
        w.Gm.ContButton();

        w.Seconds(1.5);
        Assert.True(Off(w.Route.MapYaw, 0f) < 1f, $"the map should have come round to the street ({w.Route.MapYaw})");
        Assert.True(Off(MapTop(w.Route.MinimapCamera!), 0f) < 1f);
    }

    [Fact]
    public void Crossing_a_junction_where_two_ways_are_as_long_keeps_the_way_drawn_on_the_map()
    {
        using var w = new CityWorld();
        // eastbound on the avenue towards the depot: turning north at any of the next crossings is as short
        w.Place(new Vector3(38f, 0f, -1.75f), 90f);
        w.Route.guideTo(3);
        w.Engine.Frame(CityWorld.Frame);
        var drawn = w.Route.Line!.Points.Skip(2).Select(p => new Vector2(p.X, p.Z)).ToList();
        for (float x = 39f; x <= 173f; x += 1.5f)
        {
            // over the centre line, as a truck coming away from a bin on the far kerb does
            w.Place(new Vector3(x, 0f, 2.5f), 90f);
            w.Seconds(0.1);
            var now = w.Route.Line.Points;
            for (int i = 2; i < now.Count; i++)
                Assert.True(drawn.Any(c => Vector2.Distance(c, new Vector2(now[i].X, now[i].Z)) < 0.01f),
                    $"at x = {x}: the way changed to {string.Join(" ", now.Select(p => $"({p.X:0.#},{p.Z:0.#})"))} from {string.Join(" ", drawn.Select(p => $"({p.X:0.#},{p.Y:0.#})"))}");
        }
    }

    [Fact]
    public void A_truck_that_leaves_the_drawn_way_gets_a_new_one_from_where_it_is()
    {
        using var w = new CityWorld();
        w.Place(new Vector3(38f, 0f, -1.75f), 90f);
        w.Route.guideTo(3);
        w.Engine.Frame(CityWorld.Frame);
        var first = w.Route.Line!.Points.Skip(2).First();
        // off along another street, well away from the drawn way
        w.Place(new Vector3(134.25f, 0f, -40f), 180f);
        w.Seconds(0.6);
        var line = w.Route.Line.Points;
        Assert.True(Vector2.Distance(new(line[0].X, line[0].Z), new(134.25f, -40f)) < 1f);
        Assert.True(Vector2.Distance(new(line[1].X, line[1].Z), new(136f, -40f)) < 0.5f, $"starts on the street the truck is on: {line[1]}");
        Assert.NotEqual(first, line[2]);
        var end = line[^1];
        Assert.True(Vector2.Distance(new(end.X, end.Z), new(CityScene.DumpCentre.X, CityScene.DumpCentre.Z)) < 1f);
    }
}

/// <summary>Routes in the city for a truck as it faces and drives: set off ahead, kept while driven, the cue agreeing.</summary>
public class HeadingRouteCityTests
{
    private static bool OnGrid(Vector3 n) =>
        CityScene.StreetX.Any(x => MathF.Abs(n.X - x) < 0.01f) || CityScene.StreetZ.Any(z => MathF.Abs(n.Z - z) < 0.01f);

    [Fact]
    public void From_anywhere_on_the_streets_every_route_sets_off_the_way_the_truck_faces()
    {
        using var w = new CityWorld();
        var g = w.Route.Roads;
        var pts = new List<Vector3>();
        int checkedRoutes = 0;
        for (int r = 0; r < g.Roads.Count; r++)
        {
            var road = g.Roads[r];
            if (!OnGrid(g.Nodes[road.A]) || !OnGrid(g.Nodes[road.B])) continue; // a forecourt's or the depot's way in
            foreach (int from in new[] { road.A, road.B })
            {
                var (s, e) = g.Lane(r, from);
                var heading = Vector3.Normalize(e - s);
                foreach (float t in new[] { 0.25f, 0.5f, 0.75f })
                {
                    var p = Vector3.Lerp(s, e, t);
                    for (int d = 0; d < 4; d++)
                    {
                        Assert.True(w.Route.FindRoute(p, d, pts, heading));
                        // the way leaves the point where it meets the street along the heading, never back behind it
                        int k = 2;
                        while (k < pts.Count && Vector3.Distance(pts[k], pts[1]) < RoadGraph.ShortLeg) k++;
                        var leg = pts[k] - pts[1];
                        string where = $"({p.X:0.#},{p.Z:0.#}) heading ({heading.X:0.#},{heading.Z:0.#}) to {d}: {string.Join(" ", pts.Select(q => $"({q.X:0.#},{q.Z:0.#})"))}";
                        Assert.True(Vector3.Dot(leg, heading) > 0f, where);
                        Assert.NotEqual(TurnKind.TurnAround, RouteLine.NextTurn(pts, p, heading, roads: g).Kind);
                        checkedRoutes++;
                    }
                }
            }
        }
        Assert.True(checkedRoutes > 500, $"{checkedRoutes} routes");
    }

    [Fact]
    public void Driving_the_drawn_way_round_its_corners_keeps_it_and_the_cue_never_asks_to_turn_round()
    {
        using var w = new CityWorld();
        // after a pickup at the north kerb of the avenue at z = 0, westbound, with the depot far to the east
        w.Place(new Vector3(140f, 0f, 1.75f), 270f);
        w.Route.guideTo(3);
        w.Engine.Frame(CityWorld.Frame);
        var drawn = w.Route.Line!.Points.Skip(2).Select(p => new Vector2(p.X, p.Z)).ToList();
        Assert.True(drawn[0].X < 140f, $"sets off west: {string.Join(" ", drawn)}");
        // along the drawn way in its lane, the heading swinging round each corner a few degrees a step and wavering
        var lane = new List<Vector3>();
        Curbside.Novice.NoviceDriver.LaneOf(w.Route.Line.Points.Skip(1).ToList(), 1.75f, 0f, lane);
        var cue = w.Scene.FindObjectOfType<HudTurnCue>()!;
        float yaw = 270f;
        int step = 0;
        for (float along = 0f; along < 400f; along += 1.5f, step++)
        {
            var at = RouteLine.PointAhead(lane, new Vector2(lane[0].X, lane[0].Z), along);
            var next = RouteLine.PointAhead(lane, new Vector2(lane[0].X, lane[0].Z), along + 6f);
            float want = MathF.Atan2(next.X - at.X, next.Y - at.Y) * MathX.Rad2Deg;
            yaw += Math.Clamp(MathX.DeltaAngle(yaw, want), -12f, 12f);
            w.Place(new Vector3(at.X, 0f, at.Y), yaw + 15f * MathF.Sin(step * 0.8f));
            w.Seconds(0.1);
            var now = w.Route.Line.Points;
            for (int i = 2; i < now.Count; i++)
                Assert.True(drawn.Any(c => Vector2.Distance(c, new Vector2(now[i].X, now[i].Z)) < 0.01f),
                    $"{along} m along: the way changed to {string.Join(" ", now.Select(p => $"({p.X:0.#},{p.Z:0.#})"))}");
            Assert.NotEqual(TurnKind.TurnAround, cue.Cue.Kind);
        }
    }

    [Fact]
    public void A_corner_just_overrun_keeps_its_way_and_the_cue_says_turn_now()
    {
        using var w = new CityWorld();
        // eastbound towards the station's driveway (to the north), drawn from 30 m before it
        float driveway = CityScene.StationCentres[1].X;
        w.Place(new Vector3(driveway - 30f, 0f, -1.75f), 90f);
        w.Route.guideTo(1);
        w.Engine.Frame(CityWorld.Frame);
        var drawn = w.Route.Line!.Points.Skip(2).Select(p => new Vector2(p.X, p.Z)).ToList();
        // six metres past it: the drawn way, turning in behind, still costs far less than round the block
        w.Place(new Vector3(driveway + 6f, 0f, -1.75f), 90f);
        w.Seconds(0.6);
        var now = w.Route.Line.Points.Skip(2).Select(p => new Vector2(p.X, p.Z)).ToList();
        Assert.Equal(drawn, now);
        var cue = w.Scene.FindObjectOfType<HudTurnCue>()!;
        Assert.Equal(TurnKind.Left, cue.Cue.Kind);
        Assert.Equal("Now", cue.Distance.text);
    }
}

public class TurnRoundCueTests
{
    /// <summary>
    /// A truck turning round at the dump as a novice does it (backing a little on the opposite lock, then round on
    /// full lock to the left through the hall's west bay, out towards the door): where it is from the dump's centre and
    /// which way it faces, every half second.
    /// </summary>
    private static readonly (float X, float Z, float Yaw)[] HallTurn =
    {
        (0f, -1.2f, 0f), (0f, -1.7f, -5f), (0.1f, -2.7f, -11f), (-0.1f, -1.8f, -19f), (-0.7f, -0.4f, -30f),
        (-1.4f, 0.6f, -39f), (-2.5f, 1.7f, -50f), (-3.5f, 2.5f, -60f), (-4.9f, 3.1f, -71f), (-6.1f, 3.5f, -80f),
        (-7.6f, 3.6f, -91f), (-9f, 3.5f, -101f), (-10.3f, 3.1f, -112f), (-11.6f, 2.5f, -122f), (-12.7f, 1.7f, -132f),
        (-13.7f, 0.7f, -142f), (-14.4f, -0.4f, -152f), (-15f, -1.8f, -163f), (-15.3f, -3f, -172f), (-15.4f, -4.5f, 177f),
        (-15.3f, -5.8f, 167f), (-14.8f, -7.3f, 156f), (-13.5f, -9.6f, 140f), (-10.3f, -12.2f, 115f), (-6.8f, -13.3f, 107f),
        (-4.3f, -14.3f, 122f), (-2.8f, -15.4f, 134f), (-1.2f, -17.4f, 150f), (0f, -20.4f, 168f), (0.1f, -24.3f, -172f),
    };

    [Fact]
    public void Turning_round_in_the_hall_the_cue_says_turn_round_until_the_truck_faces_its_way_and_never_flickers()
    {
        using var w = new CityWorld();
        var cue = w.Scene.FindObjectOfType<HudTurnCue>()!;
        var dump = CityScene.DumpCentre;
        // the hall is a drive-through, and from the dump facing the back door the way on out of the back and round is
        // what a route takes; here a turn round is priced as nothing more than its length, so the way back out of the
        // front door, the shorter, is the one asked for
        w.Route.Roads.UTurnCost = 0f;
        w.Place(dump + new Vector3(HallTurn[0].X, 0f, HallTurn[0].Z), HallTurn[0].Yaw);
        w.Route.guideTo(1);
        w.Engine.Frame(CityWorld.Frame);
        Assert.Equal(TurnKind.TurnAround, cue.Cue.Kind);
        var seen = new List<TurnKind>();
        foreach (var (x, z, yaw) in HallTurn)
        {
            w.Place(dump + new Vector3(x, 0f, z), yaw);
            w.Seconds(0.5);
            if (seen.Count == 0 || seen[^1] != cue.Cue.Kind) seen.Add(cue.Cue.Kind);
        }
        // round, then on to the way out: no turn round asked for again once another cue has shown
        Assert.True(seen.IndexOf(TurnKind.TurnAround) == 0 && seen.LastIndexOf(TurnKind.TurnAround) == 0, string.Join(" ", seen));
        Assert.Equal(TurnKind.Right, seen[^1]); // out of the door and right, towards the station
    }
}

public class ForecourtRouteTests
{
    [Theory]
    // where on a station's walled lot the truck stands, from the forecourt's centre: by each side wall, at the back, out front
    [InlineData(-20f, 8f)]
    [InlineData(20f, 8f)]
    [InlineData(-20f, -4f)]
    [InlineData(20f, -4f)]
    [InlineData(0f, 12f)]
    public void A_route_from_a_stations_lot_leaves_by_its_driveway_never_through_a_side_wall(float dx, float dz)
    {
        using var w = new CityWorld();
        var pts = new List<Vector3>();
        for (int s = 0; s < 3; s++)
        {
            var c = CityScene.StationCentres[s];
            var at = c + new Vector3(dx, 0f, dz);
            foreach (int d in new[] { (s + 1) % 3, 3 })
                foreach (float yaw in new[] { 0f, 90f, 180f, 270f })
                {
                    var heading = new Vector3(MathF.Sin(yaw * MathX.Deg2Rad), 0f, MathF.Cos(yaw * MathX.Deg2Rad));
                    Assert.True(w.Route.FindRoute(at, d, pts, heading));
                    string seen = $"station {s}, ({dx},{dz}) facing {yaw} to {d}: {string.Join(" ", pts.Select(p => $"({p.X:0.#},{p.Z:0.#})"))}";
                    // it meets the roads on the driveway, between the avenue and the pumps, and goes on down it
                    Assert.True(MathF.Abs(pts[1].X - c.X) < 0.01f && pts[1].Z <= c.Z + 0.01f, seen);
                    Assert.True(MathF.Abs(pts[2].X - c.X) < 0.01f, seen);
                }
        }
    }
}

public class SwingingHeadingRouteTests
{
    [Fact]
    public void A_truck_swinging_about_in_a_crossing_keeps_one_way_and_never_flips_back_and_forth()
    {
        using var w = new CityWorld();
        var g = w.Route.Roads;
        var drawn = new List<Vector3>();
        var fresh = new List<Vector3>();
        // the heading, off the street's direction, a novice's steering swings through in a crossing, half a second apart
        float[] swing = { 102f, 119f, 112f, 119f, 108f, 116f, 104f, 118f };
        int sequences = 0;
        for (int node = 0; node < g.Nodes.Count; node++)
        {
            if (g.ExitsOf(node).Count < 4) continue; // a crossing
            foreach (var exit in g.ExitsOf(node))
            {
                var along = Vector3.Normalize(g.Nodes[exit.To] - g.Nodes[node]);
                var right = new Vector3(along.Z, 0f, -along.X);
                foreach (float side in new[] { 1f, -1f })
                    for (int d = 0; d < 4; d++)
                    {
                        var goal = w.Route.DestinationNodes[d];
                        drawn.Clear();
                        var ways = new List<string>();
                        for (int k = 0; k < swing.Length; k++)
                        {
                            float a = side * swing[k] * MathX.Deg2Rad;
                            var heading = along * MathF.Cos(a) + right * MathF.Sin(a);
                            var p = g.Nodes[node] + along * (1f + 0.7f * k) + right * 2f;
                            Assert.True(g.ShortestPath(p, heading, goal, fresh));
                            if (drawn.Count == 0 || !g.KeepDrawnWay(drawn, fresh, p, heading, w.Route.OffRouteDistance, w.Route.KeepRouteMargin))
                            {
                                drawn.Clear();
                                drawn.AddRange(fresh);
                            }
                            string way = string.Join(" ", drawn.Skip(2).Select(q => $"({q.X:0.#},{q.Z:0.#})"));
                            if (ways.Count == 0 || ways[^1] != way) ways.Add(way);
                        }
                        sequences++;
                        Assert.True(ways.Count == ways.Distinct().Count(),
                            $"at ({g.Nodes[node].X},{g.Nodes[node].Z}) towards ({g.Nodes[exit.To].X},{g.Nodes[exit.To].Z}), to {d}: {string.Join(" | ", ways)}");
                    }
            }
        }
        Assert.True(sequences > 50, $"{sequences} sequences");
    }
}
