/*
 * Checks how routes are found over a graph of roads, first on the real city and then on small
 * graphs built by hand. A graph is made by adding nodes, numbered from 0 in the order of adding,
 * and then linking them with lane counts for each direction. A search fills the caller's list with
 * the start, the point where it joins a road, the nodes passed and the end, and returns false when
 * there is no way. The second class adds the vehicle's heading, the price of bends and turns, and
 * the rule for keeping a route already drawn.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Scenes;

namespace Curbside.Tests.City;

/// <summary>
/// Routes are compared as text, each point written as "x z" with its height left out, so a missing,
/// extra or reordered point fails a case.
/// </summary>
public class RoadGraphTests
{
    /// <summary>
    /// The city's routes from a grid of points (on and off the streets) to each destination, with no heading (the
    /// cheapest by length and corners, so of ways as long the one with fewest turns): start x, z, destination: the points.
    /// </summary>
    private const string CityRoutes = """
        -77,-75,0: -77 -75; -62 -60; -62 -60; -62 0; -29 0; -29 15
        -77,-75,1: -77 -75; -62 -60; -62 -60; -62 0; -29 0; 4 0; 70 0; 103 0; 103 15
        -77,-75,2: -77 -75; -62 -60; -62 -60; -62 0; -62 60; 4 60; 70 60; 136 60; 202 60; 235 60; 235 75
        -77,-75,3: -77 -75; -62 -60; -62 -60; -62 0; -62 60; 4 60; 70 60; 136 60; 202 60; 235 60; 268 60; 301 60; 301 69; 301 99
        -77,-15,0: -77 -15; -62 -15; -62 0; -29 0; -29 15
        -77,-15,1: -77 -15; -62 -15; -62 0; -29 0; 4 0; 70 0; 103 0; 103 15
        -77,-15,2: -77 -15; -62 -15; -62 0; -62 60; 4 60; 70 60; 136 60; 202 60; 235 60; 235 75
        -77,-15,3: -77 -15; -62 -15; -62 0; -62 60; 4 60; 70 60; 136 60; 202 60; 235 60; 268 60; 301 60; 301 69; 301 99
        -77,45,0: -77 45; -62 45; -62 0; -29 0; -29 15
        -77,45,1: -77 45; -62 45; -62 0; -29 0; 4 0; 70 0; 103 0; 103 15
        -77,45,2: -77 45; -62 45; -62 60; 4 60; 70 60; 136 60; 202 60; 235 60; 235 75
        -77,45,3: -77 45; -62 45; -62 60; 4 60; 70 60; 136 60; 202 60; 235 60; 268 60; 301 60; 301 69; 301 99
        -77,105,0: -77 105; -62 105; -62 60; -62 0; -29 0; -29 15
        -77,105,1: -77 105; -62 105; -62 60; -62 0; -29 0; 4 0; 70 0; 103 0; 103 15
        -77,105,2: -77 105; -62 105; -62 60; 4 60; 70 60; 136 60; 202 60; 235 60; 235 75
        -77,105,3: -77 105; -62 105; -62 120; 4 120; 70 120; 136 120; 202 120; 268 120; 301 120; 301 112; 301 99
        -7,-75,0: -7 -75; -7 -60; 4 -60; 4 0; -29 0; -29 15
        -7,-75,1: -7 -75; -7 -60; 4 -60; 70 -60; 70 0; 103 0; 103 15
        -7,-75,2: -7 -75; -7 -60; 4 -60; 70 -60; 136 -60; 202 -60; 202 0; 202 60; 235 60; 235 75
        -7,-75,3: -7 -75; -7 -60; 4 -60; 70 -60; 136 -60; 202 -60; 268 -60; 268 0; 268 60; 301 60; 301 69; 301 99
        -7,-15,0: -7 -15; 4 -15; 4 0; -29 0; -29 15
        -7,-15,1: -7 -15; 4 -15; 4 0; 70 0; 103 0; 103 15
        -7,-15,2: -7 -15; 4 -15; 4 0; 4 60; 70 60; 136 60; 202 60; 235 60; 235 75
        -7,-15,3: -7 -15; 4 -15; 4 0; 4 60; 70 60; 136 60; 202 60; 235 60; 268 60; 301 60; 301 69; 301 99
        -7,45,0: -7 45; 4 45; 4 0; -29 0; -29 15
        -7,45,1: -7 45; 4 45; 4 0; 70 0; 103 0; 103 15
        -7,45,2: -7 45; 4 45; 4 60; 70 60; 136 60; 202 60; 235 60; 235 75
        -7,45,3: -7 45; 4 45; 4 60; 70 60; 136 60; 202 60; 235 60; 268 60; 301 60; 301 69; 301 99
        -7,105,0: -7 105; 4 105; 4 60; 4 0; -29 0; -29 15
        -7,105,1: -7 105; 4 105; 4 60; 4 0; 70 0; 103 0; 103 15
        -7,105,2: -7 105; 4 105; 4 60; 70 60; 136 60; 202 60; 235 60; 235 75
        -7,105,3: -7 105; 4 105; 4 120; 70 120; 136 120; 202 120; 268 120; 301 120; 301 112; 301 99
        63,-75,0: 63 -75; 63 -60; 4 -60; 4 0; -29 0; -29 15
        63,-75,1: 63 -75; 63 -60; 70 -60; 70 0; 103 0; 103 15
        63,-75,2: 63 -75; 63 -60; 70 -60; 136 -60; 202 -60; 202 0; 202 60; 235 60; 235 75
        63,-75,3: 63 -75; 63 -60; 70 -60; 136 -60; 202 -60; 268 -60; 268 0; 268 60; 301 60; 301 69; 301 99
        63,-15,0: 63 -15; 70 -15; 70 0; 4 0; -29 0; -29 15
        63,-15,1: 63 -15; 70 -15; 70 0; 103 0; 103 15
        63,-15,2: 63 -15; 70 -15; 70 0; 70 60; 136 60; 202 60; 235 60; 235 75
        63,-15,3: 63 -15; 70 -15; 70 0; 70 60; 136 60; 202 60; 235 60; 268 60; 301 60; 301 69; 301 99
        63,45,0: 63 45; 70 45; 70 0; 4 0; -29 0; -29 15
        63,45,1: 63 45; 70 45; 70 0; 103 0; 103 15
        63,45,2: 63 45; 70 45; 70 60; 136 60; 202 60; 235 60; 235 75
        63,45,3: 63 45; 70 45; 70 60; 136 60; 202 60; 235 60; 268 60; 301 60; 301 69; 301 99
        63,105,0: 63 105; 70 105; 70 60; 70 0; 4 0; -29 0; -29 15
        63,105,1: 63 105; 70 105; 70 60; 70 0; 103 0; 103 15
        63,105,2: 63 105; 70 105; 70 60; 136 60; 202 60; 235 60; 235 75
        63,105,3: 63 105; 70 105; 70 120; 136 120; 202 120; 268 120; 301 120; 301 112; 301 99
        133,-75,0: 133 -75; 133 -60; 70 -60; 4 -60; 4 0; -29 0; -29 15
        133,-75,1: 133 -75; 133 -60; 136 -60; 136 0; 103 0; 103 15
        133,-75,2: 133 -75; 133 -60; 136 -60; 202 -60; 202 0; 202 60; 235 60; 235 75
        133,-75,3: 133 -75; 133 -60; 136 -60; 202 -60; 268 -60; 268 0; 268 60; 301 60; 301 69; 301 99
        133,-15,0: 133 -15; 136 -15; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        133,-15,1: 133 -15; 136 -15; 136 0; 103 0; 103 15
        133,-15,2: 133 -15; 136 -15; 136 0; 136 60; 202 60; 235 60; 235 75
        133,-15,3: 133 -15; 136 -15; 136 0; 136 60; 202 60; 235 60; 268 60; 301 60; 301 69; 301 99
        133,45,0: 133 45; 136 45; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        133,45,1: 133 45; 136 45; 136 0; 103 0; 103 15
        133,45,2: 133 45; 136 45; 136 60; 202 60; 235 60; 235 75
        133,45,3: 133 45; 136 45; 136 60; 202 60; 235 60; 268 60; 301 60; 301 69; 301 99
        133,105,0: 133 105; 136 105; 136 60; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        133,105,1: 133 105; 136 105; 136 60; 136 0; 103 0; 103 15
        133,105,2: 133 105; 136 105; 136 60; 202 60; 235 60; 235 75
        133,105,3: 133 105; 136 105; 136 120; 202 120; 268 120; 301 120; 301 112; 301 99
        203,-75,0: 203 -75; 203 -60; 202 -60; 136 -60; 70 -60; 4 -60; 4 0; -29 0; -29 15
        203,-75,1: 203 -75; 203 -60; 202 -60; 136 -60; 136 0; 103 0; 103 15
        203,-75,2: 203 -75; 203 -60; 202 -60; 202 0; 202 60; 235 60; 235 75
        203,-75,3: 203 -75; 203 -60; 268 -60; 268 0; 268 60; 301 60; 301 69; 301 99
        203,-15,0: 203 -15; 202 -15; 202 0; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        203,-15,1: 203 -15; 202 -15; 202 0; 136 0; 103 0; 103 15
        203,-15,2: 203 -15; 202 -15; 202 0; 202 60; 235 60; 235 75
        203,-15,3: 203 -15; 202 -15; 202 0; 202 60; 235 60; 268 60; 301 60; 301 69; 301 99
        203,45,0: 203 45; 202 45; 202 0; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        203,45,1: 203 45; 202 45; 202 0; 136 0; 103 0; 103 15
        203,45,2: 203 45; 202 45; 202 60; 235 60; 235 75
        203,45,3: 203 45; 202 45; 202 60; 235 60; 268 60; 301 60; 301 69; 301 99
        203,105,0: 203 105; 202 105; 202 60; 202 0; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        203,105,1: 203 105; 202 105; 202 60; 202 0; 136 0; 103 0; 103 15
        203,105,2: 203 105; 202 105; 202 60; 235 60; 235 75
        203,105,3: 203 105; 202 105; 202 120; 268 120; 301 120; 301 112; 301 99
        273,-75,0: 273 -75; 273 -60; 268 -60; 202 -60; 136 -60; 70 -60; 4 -60; 4 0; -29 0; -29 15
        273,-75,1: 273 -75; 273 -60; 268 -60; 202 -60; 136 -60; 136 0; 103 0; 103 15
        273,-75,2: 273 -75; 273 -60; 268 -60; 268 0; 268 60; 235 60; 235 75
        273,-75,3: 273 -75; 273 -60; 268 -60; 268 0; 268 60; 301 60; 301 69; 301 99
        273,-15,0: 273 -15; 268 -15; 268 0; 202 0; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        273,-15,1: 273 -15; 268 -15; 268 0; 202 0; 136 0; 103 0; 103 15
        273,-15,2: 273 -15; 268 -15; 268 0; 268 60; 235 60; 235 75
        273,-15,3: 273 -15; 268 -15; 268 0; 268 60; 301 60; 301 69; 301 99
        273,45,0: 273 45; 268 45; 268 0; 202 0; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        273,45,1: 273 45; 268 45; 268 0; 202 0; 136 0; 103 0; 103 15
        273,45,2: 273 45; 268 45; 268 60; 235 60; 235 75
        273,45,3: 273 45; 268 45; 268 60; 301 60; 301 69; 301 99
        273,105,0: 273 105; 268 105; 268 60; 268 0; 202 0; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        273,105,1: 273 105; 268 105; 268 60; 268 0; 202 0; 136 0; 103 0; 103 15
        273,105,2: 273 105; 268 105; 268 60; 235 60; 235 75
        273,105,3: 273 105; 268 105; 268 120; 301 120; 301 112; 301 99
        343,-75,0: 343 -75; 334 -60; 334 -60; 334 0; 268 0; 202 0; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        343,-75,1: 343 -75; 334 -60; 334 -60; 334 0; 268 0; 202 0; 136 0; 103 0; 103 15
        343,-75,2: 343 -75; 334 -60; 334 -60; 334 0; 334 60; 301 60; 268 60; 235 60; 235 75
        343,-75,3: 343 -75; 334 -60; 334 -60; 334 0; 334 60; 301 60; 301 69; 301 99
        343,-15,0: 343 -15; 334 -15; 334 0; 268 0; 202 0; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        343,-15,1: 343 -15; 334 -15; 334 0; 268 0; 202 0; 136 0; 103 0; 103 15
        343,-15,2: 343 -15; 334 -15; 334 0; 334 60; 301 60; 268 60; 235 60; 235 75
        343,-15,3: 343 -15; 334 -15; 334 0; 334 60; 301 60; 301 69; 301 99
        343,45,0: 343 45; 334 45; 334 0; 268 0; 202 0; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        343,45,1: 343 45; 334 45; 334 0; 268 0; 202 0; 136 0; 103 0; 103 15
        343,45,2: 343 45; 334 45; 334 60; 301 60; 268 60; 235 60; 235 75
        343,45,3: 343 45; 334 45; 334 60; 301 60; 301 69; 301 99
        343,105,0: 343 105; 334 105; 334 60; 334 0; 268 0; 202 0; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        343,105,1: 343 105; 334 105; 334 60; 334 0; 268 0; 202 0; 136 0; 103 0; 103 15
        343,105,2: 343 105; 334 105; 334 60; 301 60; 268 60; 235 60; 235 75
        343,105,3: 343 105; 334 105; 334 120; 301 120; 301 112; 301 99
        413,-75,0: 413 -75; 334 -60; 334 -60; 334 0; 268 0; 202 0; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        413,-75,1: 413 -75; 334 -60; 334 -60; 334 0; 268 0; 202 0; 136 0; 103 0; 103 15
        413,-75,2: 413 -75; 334 -60; 334 -60; 334 0; 334 60; 301 60; 268 60; 235 60; 235 75
        413,-75,3: 413 -75; 334 -60; 334 -60; 334 0; 334 60; 301 60; 301 69; 301 99
        413,-15,0: 413 -15; 334 -15; 334 0; 268 0; 202 0; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        413,-15,1: 413 -15; 334 -15; 334 0; 268 0; 202 0; 136 0; 103 0; 103 15
        413,-15,2: 413 -15; 334 -15; 334 0; 334 60; 301 60; 268 60; 235 60; 235 75
        413,-15,3: 413 -15; 334 -15; 334 0; 334 60; 301 60; 301 69; 301 99
        413,45,0: 413 45; 334 45; 334 0; 268 0; 202 0; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        413,45,1: 413 45; 334 45; 334 0; 268 0; 202 0; 136 0; 103 0; 103 15
        413,45,2: 413 45; 334 45; 334 60; 301 60; 268 60; 235 60; 235 75
        413,45,3: 413 45; 334 45; 334 60; 301 60; 301 69; 301 99
        413,105,0: 413 105; 334 105; 334 60; 334 0; 268 0; 202 0; 136 0; 103 0; 70 0; 4 0; -29 0; -29 15
        413,105,1: 413 105; 334 105; 334 60; 334 0; 268 0; 202 0; 136 0; 103 0; 103 15
        413,105,2: 413 105; 334 105; 334 60; 301 60; 268 60; 235 60; 235 75
        413,105,3: 413 105; 334 105; 334 120; 301 120; 301 112; 301 99
        """;

    /// <summary>
    /// Replays the table row by row. In "-77,-15,0" the start is followed by -62 -15, where it
    /// joins the street, and then by the nodes. In "-77,-75,0" the joining point is itself the node
    /// -62 -60, so that pair stands twice; a change that dropped such repeats would fail here
    /// although the drawn line looked the same.
    /// </summary>
    [Fact]
    public void The_city_routes_are_the_ones_drawn_before()
    {
        using var w = new CityWorld();
        // One list serves all the rows, so each search has to clear what the row before left in
        // it.
        var pts = new List<Vector3>();
        var rows = CityRoutes.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Eight x values by four z values by four destinations make 128; the count catches a row
        // lost from the table.
        Assert.Equal(128, rows.Length);
        foreach (var row in rows)
        {
            // Cut at the first colon: the part before it is "x,z,destination", the part after it
            // the expected points.
            var (head, route) = (row[..row.IndexOf(':')], row[(row.IndexOf(':') + 1)..]);
            var h = head.Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            Assert.True(w.Route.FindRoute(new Vector3(h[0], 0f, h[1]), (int)h[2], pts), row);
            // The R format writes a float so that it reads back as the same value, so a coordinate
            // off by the smallest step fails the row. The invariant culture keeps the decimal
            // point on every machine.
            string got = string.Join("; ", pts.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.X:R} {p.Z:R}")));
            Assert.Equal(route.Trim(), got);
        }
    }

    /// <summary>
    /// Ties three things together: the graph the route guide uses, the one the scene builds on
    /// request, and the places of the destinations in the world.
    /// </summary>
    [Fact]
    public void The_route_guide_holds_the_citys_graph_of_two_way_single_lane_streets()
    {
        using var w = new CityWorld();
        var g = w.Route.Roads;
        Assert.NotEmpty(g.Roads);
        Assert.All(g.Roads, r => Assert.Equal((1, 1), (r.LanesForward, r.LanesBack)));
        // Built a second time and compared element by element, in order. Node numbers are
        // positions in that list, so the build has to give the same order each time for the
        // destination numbers to fit either graph.
        var (built, destinations) = CityScene.BuildRoadGraph(); // the same streets a traffic set-up would take
        Assert.Equal(built.Nodes, g.Nodes);
        Assert.Equal(built.Roads, g.Roads);
        Assert.Equal(destinations, w.Route.DestinationNodes);
        for (int d = 0; d < 4; d++)
        {
            // Only x and z are compared, so a destination's height does not matter; its node must
            // lie within half a metre of it.
            var at = g.Nodes[destinations[d]];
            var dest = w.Route.Destinations[d].Transform.Position;
            Assert.True(Vector2.Distance(new(at.X, at.Z), new(dest.X, dest.Z)) < 0.5f, $"destination {d}");
        }
    }

    /// <summary>A square a(0,0) b(100,0) c(100,100) d(0,100); a→b is one-way.</summary>
    private static RoadGraph Square(out int a, out int b, out int c, out int d)
    {
        // The nodes get the numbers 0 to 3 in the order a, b, c, d, and the cases of the one-way
        // test name their goals by those numbers.
        var g = new RoadGraph();
        a = g.AddNode(new Vector3(0, 0, 0));
        b = g.AddNode(new Vector3(100, 0, 0));
        c = g.AddNode(new Vector3(100, 0, 100));
        d = g.AddNode(new Vector3(0, 0, 100));
        // No lanes back closes the way from b to a. The other three links leave the lane counts to
        // their defaults, which open d to a in both directions, as the exits of a show.
        g.Link(a, b, lanesForward: 1, lanesBack: 0);
        g.Link(b, c);
        g.Link(c, d);
        g.Link(d, a);
        return g;
    }

    /// <summary>
    /// Each start lies 5 m off the one-way road and joins it straight across. From x = 90 the goal
    /// a is only 90 m back, but against the one lane, so the way is 10 m on to b and then three
    /// sides of 100 m, 310 m in all.
    /// </summary>
    [Theory]
    [InlineData(10f, 1, "10 -5; 10 0; 100 0")]                   // along the one-way: the short way
    [InlineData(90f, 0, "90 -5; 90 0; 100 0; 100 100; 0 100; 0 0")] // against it: round the block
    [InlineData(90f, 2, "90 -5; 90 0; 100 0; 100 100")]
    public void A_one_way_road_is_only_routed_its_own_way(float x, int goal, string expected)
    {
        var g = Square(out _, out _, out _, out _);
        var pts = new List<Vector3>();
        Assert.True(g.ShortestPath(new Vector3(x, 0, -5), goal, pts));
        Assert.Equal(expected, string.Join("; ", pts.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.X} {p.Z}"))));
    }

    /// <summary>
    /// A refused link returns -1 and leaves the graph as it was, while a node number that does not
    /// exist throws.
    /// </summary>
    [Fact]
    public void Exits_follow_the_lanes_and_doubles_and_loops_are_not_added()
    {
        var g = Square(out int a, out int b, out int c, out int d);
        // The pair counts as joined already, even though the road between them is closed in this
        // direction. The next two calls are refused for joining a node to itself and for having no
        // lane either way.
        Assert.Equal(-1, g.Link(b, a));
        Assert.Equal(-1, g.Link(c, c));
        Assert.Equal(-1, g.Link(a, c, 0, 0));
        Assert.Equal(4, g.Roads.Count);
        // Exits come in the order the roads were linked: a to b was the first, d to a the last.
        // The comparison depends on that order.
        Assert.Equal([b, d], g.ExitsOf(a).Select(e => e.To));  // out along the one-way and the two-way
        Assert.Equal([c], g.ExitsOf(b).Select(e => e.To));     // nothing back to a
        Assert.True(g.Roads[0].OpenFrom(a));
        Assert.False(g.Roads[0].OpenFrom(b));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.Link(a, 9));
    }

    /// <summary>
    /// The expected offsets fit lanes 3.5 m wide. With traffic both ways, lane 0 has its middle at
    /// half a width, 1.75, and lane 1 one width further, 5.25. With traffic one way the lanes are
    /// spread evenly about the centre line: one lane at 0, two at -1.75 and 1.75.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, true, 1.75f)]    // two-way: the first lane just right of the centre line
    [InlineData(1, 1, 0, false, 1.75f)]   // the other way: its own right
    [InlineData(2, 2, 1, true, 5.25f)]
    [InlineData(1, 0, 0, true, 0f)]       // one lane one-way: on the centre line
    [InlineData(2, 0, 0, true, -1.75f)]   // two lanes one-way: either side of it
    [InlineData(2, 0, 1, true, 1.75f)]
    public void Lanes_keep_to_the_right_of_the_direction_of_travel(int forward, int back, int lane, bool fromA, float rightOffset)
    {
        var g = new RoadGraph();
        int a = g.AddNode(new Vector3(0, 0, 0));
        int b = g.AddNode(new Vector3(0, 0, 50)); // north
        int road = g.Link(a, b, forward, back);
        // The lane's ends come back in the order of travel, starting from the node given, so
        // asking from b must give a lane that runs towards -z.
        var (start, end) = g.Lane(road, fromA ? a : b, lane);
        var travel = Vector3.Normalize(end - start);
        var right = new Vector3(-travel.Z, 0, travel.X);
        // The road runs from z = 0 to z = 50, so taking off its middle, (0, 0, 25), leaves only
        // the lane's shift to the side.
        var mid = (start + end) / 2 - new Vector3(0, 0, 25);
        Assert.Equal(rightOffset, Vector3.Dot(mid, right), 4);
        Assert.Equal(fromA ? 1f : -1f, travel.Z, 4);
    }

    /// <summary>
    /// Goes through the ways a search can fail: a graph with nothing in it, a goal no road leads
    /// to, and a goal number beyond the nodes. Each returns false and none throws.
    /// </summary>
    [Fact]
    public void No_roads_or_no_way_there_gives_no_route()
    {
        var g = new RoadGraph();
        // The list starts with a point in it, so that finding it empty at the end shows failed
        // searches leave no old route behind for a caller to draw.
        var pts = new List<Vector3> { Vector3.One };
        Assert.False(g.ShortestPath(Vector3.Zero, 0, pts));
        int a = g.AddNode(Vector3.Zero), b = g.AddNode(new Vector3(10, 0, 0)), lone = g.AddNode(new Vector3(50, 0, 50));
        g.Link(a, b);
        Assert.False(g.ShortestPath(Vector3.Zero, lone, pts));
        Assert.False(g.ShortestPath(Vector3.Zero, 7, pts));
        Assert.Empty(pts);
        // With no nodes there is no nearest one, and the answer is -1, which must not be used as
        // an index.
        Assert.Equal(-1, new RoadGraph().NearestNode(Vector3.Zero));
    }
}

/// <summary>Routes that set off the way the vehicle faces, on small road graphs.</summary>
public class HeadingRouteTests
{
    /// <summary>
    /// Rounds to one decimal, so small float errors in a joining point do not break a comparison,
    /// unlike the exact text used for the city's routes.
    /// </summary>
    private static string Show(IEnumerable<Vector3> pts) =>
        string.Join("; ", pts.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.#} {p.Z:0.#}")));

    /// <summary>
    /// The graphs: "street", one road a(0,0)–b(200,0), a dead end both ways; "block", a loop a(0,0) b(100,0) c(100,60)
    /// d(0,60); "spur", the block with a dead end e(50,-40) off f(50,0) on its south side; "far", a street a(0,0)–b(400,0)
    /// whose way round, b(400,0) c(400,60) d(0,60), is much longer than turning back.
    /// </summary>
    private static RoadGraph Graph(string name)
    {
        var g = new RoadGraph();
        // Adds a node at ground height and returns its number. The calls below run from left to
        // right, so the order in which they are written decides the numbers the cases use as
        // goals.
        int N(float x, float z) => g.AddNode(new Vector3(x, 0, z));
        switch (name)
        {
            case "street":
                g.Link(N(0, 0), N(200, 0));
                break;
            case "block":
            {
                int a = N(0, 0), b = N(100, 0), c = N(100, 60), d = N(0, 60);
                g.Link(a, b); g.Link(b, c); g.Link(c, d); g.Link(d, a);
                break;
            }
            case "spur":
            {
                // The node f is added second, so the numbers differ from those of the block: b is
                // 2 here, where 2 is c in the block, and the dead end e is 5.
                int a = N(0, 0), f = N(50, 0), b = N(100, 0), c = N(100, 60), d = N(0, 60), e = N(50, -40);
                g.Link(a, f); g.Link(f, b); g.Link(b, c); g.Link(c, d); g.Link(d, a); g.Link(f, e);
                break;
            }
            case "far":
            {
                int a = N(0, 0), b = N(400, 0), c = N(400, 60), d = N(0, 60);
                g.Link(a, b); g.Link(b, c); g.Link(c, d); g.Link(d, a);
                break;
            }
        }
        return g;
    }

    /// <summary>
    /// A heading of (0, 0) means none. The two "far" cases bracket the price of turning round, with
    /// a corner at 20. From x = 200, going round is 720 m and three corners, 780, against 200 and a
    /// turn, so a turn must cost less than 580. From x = 20, facing west, going round is 540 m and
    /// three corners, 600, against 380 and a turn, so it must cost more than 220. The starts at z =
    /// -8 and z = -12 likewise bracket the distance from a street within which the heading counts.
    /// </summary>
    public static TheoryData<string, string, float, float, float, float, int, string> Cases => new()
    {
        // what, graph, x, z, heading x, heading z, goal node, the way
        { "a street: the goal behind is only reached by turning", "street", 100f, -2f, 1f, 0f, 0, "100 -2; 100 0; 0 0" },
        { "a street: the goal ahead", "street", 100f, -2f, 1f, 0f, 1, "100 -2; 100 0; 200 0" },
        { "a block: the corner behind is reached on and round", "block", 60f, -2f, 1f, 0f, 0, "60 -2; 60 0; 100 0; 100 60; 0 60; 0 0" },
        { "a block: facing the other way, it is just back there", "block", 60f, 2f, -1f, 0f, 0, "60 2; 60 0; 0 0" },
        { "a block: no heading, the shortest", "block", 60f, -2f, 0f, 0f, 0, "60 -2; 60 0; 0 0" },
        { "a block: a heading a little off the street still sets off ahead", "block", 60f, -2f, 0.9f, -0.4f, 0, "60 -2; 60 0; 100 0; 100 60; 0 60; 0 0" },
        { "a block: across the street, either way is a turn: the shorter", "block", 60f, -2f, 0f, 1f, 0, "60 -2; 60 0; 0 0" },
        { "off the roads, a forecourt's width from the street: the heading counts for nothing", "block", 60f, -12f, 1f, 0f, 0, "60 -12; 60 0; 0 0" },
        { "on the pavement, still within reach of the street: it does", "block", 60f, -8f, 1f, 0f, 0, "60 -8; 60 0; 100 0; 100 60; 0 60; 0 0" },
        { "a dead end, heading into it: turn round, there is no way on", "spur", 52f, -30f, 0f, -1f, 2, "52 -30; 50 -30; 50 0; 100 0" },
        { "out of a dead end: straight on to the street, then the shorter way", "spur", 48f, -30f, 0f, 1f, 2, "48 -30; 50 -30; 50 0; 100 0" },
        { "past a dead end: on and round, not back into it", "spur", 70f, -2f, 1f, 0f, 5, "70 -2; 70 0; 100 0; 100 60; 0 60; 0 0; 50 0; 50 -40" },
        { "across a dead end's mouth, nearer its stub: on along the street, not round through the stub", "spur", 51f, -1.5f, -1f, 0f, 2,
            "51 -1.5; 51 0; 50 0; 0 0; 0 60; 100 60; 100 0" },
        { "the way round far longer than a turn: turn", "far", 200f, -2f, 1f, 0f, 0, "200 -2; 200 0; 0 0" },
        { "the way round no longer than the turn is worth: round", "far", 20f, -2f, -1f, 0f, 1, "20 -2; 20 0; 0 0; 0 60; 400 60; 400 0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_route_sets_off_the_way_the_vehicle_faces_and_turns_round_only_where_it_must(string what, string graph, float x, float z,
        float hx, float hz, int goal, string expected)
    {
        var g = Graph(graph);
        var pts = new List<Vector3>();
        Assert.True(g.ShortestPath(new Vector3(x, 0, z), new Vector3(hx, 0, hz), goal, pts), what);
        // Compared inside a plain truth check so that the message can name the case and show the
        // route that was found.
        Assert.True(expected == Show(pts), $"{what}: {Show(pts)}");
    }

    /// <summary>
    /// Length cannot decide between these ways, so only the price of corners can. A staircase over
    /// the grid has three corners, while a way along two outer sides has one.
    /// </summary>
    [Fact]
    public void Of_two_ways_as_long_the_one_with_fewer_corners()
    {
        // a grid of two by two blocks, 50 m a side: from one corner to the opposite one every way is 200 m long
        var g = new RoadGraph();
        var id = new int[3, 3];
        for (int i = 0; i < 3; i++) for (int j = 0; j < 3; j++) id[i, j] = g.AddNode(new Vector3(i * 50, 0, j * 50));
        // Each node is linked only to its neighbours at the next i and the next j, which lays
        // every street of the grid once.
        for (int i = 0; i < 3; i++) for (int j = 0; j < 3; j++)
        {
            if (i < 2) g.Link(id[i, j], id[i + 1, j]);
            if (j < 2) g.Link(id[i, j], id[i, j + 1]);
        }
        var pts = new List<Vector3>();
        foreach (var heading in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ })
        {
            Assert.True(g.ShortestPath(new Vector3(0, 0, 0), heading, id[2, 2], pts));
            int corners = 0;
            // Starts at 3 so that the step from the vehicle to the road, from point 0 to point 1,
            // is not taken for a leg of the route.
            for (int i = 3; i < pts.Count; i++)
            {
                var u = pts[i - 1] - pts[i - 2];
                var v = pts[i] - pts[i - 1];
                // Legs of no length, left where points coincide, are skipped because normalizing
                // them gives no direction. A right angle has a dot product of 0 and counts; going
                // straight on gives 1 and doubling back gives -1, and neither counts as a corner.
                if (u.LengthSquared() > 1 && v.LengthSquared() > 1 && MathF.Abs(Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v))) < 0.5f) corners++;
            }
            Assert.True(corners == 1, $"heading {heading}: {Show(pts)}");
            // and it sets off along the heading when there is one
            if (heading != Vector3.Zero) Assert.True(Vector3.Dot(pts[3] - pts[2], heading) > 0f, $"heading {heading}: {Show(pts)}");
        }
    }

    /// <summary>
    /// The values fit two straight ramps with a level stretch between them: from 0 at 30° to the
    /// corner's 20 at 60°, level to 90°, then up to the full 400 at 150°. Halfway up each lie 45°
    /// at 10 and 120° at 210. The sign of the angle makes no difference, so left and right cost the
    /// same.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(45f, 10f)]
    [InlineData(60f, 20f)]
    [InlineData(90f, 20f)]
    [InlineData(120f, 210f)]
    [InlineData(150f, 400f)]
    [InlineData(180f, 400f)]
    [InlineData(-90f, 20f)]
    public void A_bend_costs_nothing_gentle_a_turn_at_a_corner_and_a_turn_round_in_full(float degrees, float cost)
    {
        // Both prices are set here, so the expected costs do not hang on the defaults. The steeper
        // ramp climbs 380 over 60°, about 3.2 for each half degree, which is under the limit of 4
        // checked below.
        var g = new RoadGraph { TurnCost = 20f, UTurnCost = 400f };
        Assert.Equal(cost, g.BendCost(degrees), 3);
        // no step in between: a wavering heading never swings a cost by much
        for (float a = 0f; a < 180f; a += 0.5f)
            Assert.True(MathF.Abs(g.BendCost(a + 0.5f) - g.BendCost(a)) <= 4f, $"a step at {a}°");
    }

    /// <summary>
    /// Here the goal is a point and not a node. The route ends where that point meets its road, so
    /// (30, 3) becomes 30 0 and (103, 30) becomes 100 30.
    /// </summary>
    [Fact]
    public void A_route_costs_what_its_line_costs_and_to_a_point_on_a_road_it_ends_there()
    {
        var g = Graph("block");
        var pts = new List<Vector3>();
        var h = Vector3.UnitX;
        // to a point behind on the same street: on and round; ahead: straight along
        Assert.True(g.ShortestPath(new Vector3(60, 0, -2), h, new Vector3(30, 0, 3), pts));
        Assert.Equal("60 -2; 60 0; 100 0; 100 60; 0 60; 0 0; 30 0", Show(pts));
        // The legs are 40 m to b, 60 to c, 100 to d, 60 to a and 30 on to the goal, with corners
        // at b, c, d and a at 20 each. Counting from index 1 leaves out the step from the vehicle
        // to the road, and setting off along the heading adds nothing.
        Assert.Equal(40 + 60 + 100 + 60 + 30 + 4 * 20, g.PathCost(pts, 1, h), 2);
        Assert.True(g.ShortestPath(new Vector3(60, 0, -2), h, new Vector3(90, 0, -3), pts));
        Assert.Equal("60 -2; 60 0; 90 0", Show(pts));
        Assert.True(g.ShortestPath(new Vector3(60, 0, -2), h, new Vector3(103, 0, 30), pts));
        Assert.Equal("60 -2; 60 0; 100 0; 100 30", Show(pts));
        Assert.Equal(40 + 20 + 30, g.PathCost(pts, 1, h), 2);
    }

    /// <summary>
    /// If the heading counted this far from the street, the route would flip each time the vehicle
    /// swung round. By the east the way is 40 + 60 + 50 = 150 m, by the west 60 + 60 + 50 = 170 m,
    /// with two corners either way, so length alone has to decide.
    /// </summary>
    [Fact]
    public void Off_the_roads_a_vehicle_turning_about_is_sent_the_same_way_whichever_way_it_faces()
    {
        // on a forecourt 14 m off the block's south side, backing and filling; the goal the middle of the north side,
        // 20 m nearer by the east
        var g = Graph("block");
        var pts = new List<Vector3>();
        var first = "";
        for (float yaw = -180f; yaw < 180f; yaw += 15f)
        {
            // A yaw of 0 faces +z and one of 90 faces +x; the loop tries 24 headings, 15° apart.
            var h = new Vector3(MathF.Sin(yaw * MathX.Deg2Rad), 0, MathF.Cos(yaw * MathX.Deg2Rad));
            Assert.True(g.ShortestPath(new Vector3(60, 0, -14), h, new Vector3(50, 0, 60), pts));
            if (first.Length == 0) first = Show(pts);
            Assert.True(first == Show(pts), $"facing {yaw}°: {Show(pts)}, not {first}");
        }
        Assert.Equal("60 -14; 60 0; 100 0; 100 60; 50 60", first);
    }

    /// <summary>
    /// A fresh search runs at each step, and KeepDrawnWay then decides whether the drawn route
    /// stays. When it returns true it has also brought the start of the drawn list up to the
    /// vehicle; when it returns false the caller is expected to take the fresh route.
    /// </summary>
    [Fact]
    public void A_drawn_way_stays_while_the_vehicle_keeps_to_it_and_gives_way_once_clearly_worse()
    {
        // on the block, from the middle of its south side to the far corner c: east then north, or west, north and
        // east, as long but with one corner more; the drawn way is the longer one
        var g = Graph("block");
        var drawn = new List<Vector3>();
        var fresh = new List<Vector3>();
        // Facing west makes the longer way win: 50 + 60 + 100 m and two corners come to 250, while
        // the way east is 110 m and one corner, 130, but would begin with a turn round.
        Assert.True(g.ShortestPath(new Vector3(50, 0, -2), -Vector3.UnitX, 2, drawn));
        Assert.Equal("50 -2; 50 0; 0 0; 0 60; 100 60", Show(drawn));
        // westbound along it, the heading wavering by up to 25° either way: the way it is on stays
        for (int i = 0; i <= 40; i++)
        {
            // Moves 1 m west at each step, down to x = 10, and weaves up to 1 m either side of z =
            // -2.
            var p = new Vector3(50 - i, 0, -2 + MathF.Sin(i * 0.7f));
            float yaw = 25f * MathF.Sin(i * 0.9f) * MathX.Deg2Rad;
            var h = new Vector3(-MathF.Cos(yaw), 0, MathF.Sin(yaw));
            Assert.True(g.ShortestPath(p, h, 2, fresh));
            Assert.True(g.KeepDrawnWay(drawn, fresh, p, h, 9f, 5f), $"step {i}: {Show(fresh)} took over");
            // The first point follows the vehicle, while the nodes still ahead, from index 2 on,
            // stay as they were drawn.
            Assert.Equal(p.X, drawn[0].X, 3);
            Assert.Equal("0 0; 0 60; 100 60", Show(drawn.Skip(2)));
        }
        // turned round to face east: the drawn way now lies behind and the fresh one, ahead, is clearly better
        var back = new Vector3(12, 0, -2);
        // Eastwards the fresh way is 88 + 60 m and one corner, 168. The drawn one would now take a
        // turn round and then 12 + 60 + 100 m with two corners, 212 before the turn is counted.
        Assert.True(g.ShortestPath(back, Vector3.UnitX, 2, fresh));
        Assert.False(g.KeepDrawnWay(drawn, fresh, back, Vector3.UnitX, 9f, 5f));
        Assert.Equal("0 0; 0 60; 100 60", Show(drawn.Skip(2))); // left as it was for the caller to replace
        // far off the drawn way: it gives way at once
        Assert.False(g.KeepDrawnWay(drawn, fresh, new Vector3(100, 0, 30), -Vector3.UnitX, 9f, 5f));
    }
}
