/*
 * Fills the route guide's graph: crossings linked to their neighbours along every street, with
 * spurs to three stations and through the depot door to the dump. Each point goes through Node, so
 * links that meet at a position share one node.
 */
using System.Numerics;
using Curbside.Boot;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Scenes;

/// <summary>The route graph: crossings, and the points where the stations and the depot meet the street.</summary>
public static partial class CityScene
{
    private static void RoadGraph(RouteGuide route)
    {
        var ids = new Dictionary<(int, int), int>();
        int Node(float x, float z)
        {
            // Tenths of a unit as the key: 12.01 and 12.04 both give 120, hence one node.
            var key = ((int)MathF.Round(x * 10f), (int)MathF.Round(z * 10f));
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = route.AddNode(new Vector3(x, 0f, z));
            return id;
        }
        var extraOnAvenue = new List<(float X, float Z)>();
        for (int i = 0; i < 3; i++) extraOnAvenue.Add((StationCentres[i].X, StationStreetZ[i]));
        extraOnAvenue.Add((DepotDoor.X, 60f));
        foreach (float z in StreetZ)
        {
            var xs = new List<float>(StreetX);
            // Exact match: a point whose Z differs from the StreetZ value is not joined to that
            // street.
            foreach (var e in extraOnAvenue) if (e.Z == z) xs.Add(e.X);
            // Sorted so that links join neighbours only.
            xs.Sort();
            for (int i = 0; i + 1 < xs.Count; i++) route.Link(Node(xs[i], z), Node(xs[i + 1], z));
        }
        foreach (float x in StreetX)
            for (int j = 0; j + 1 < StreetZ.Length; j++) route.Link(Node(x, StreetZ[j]), Node(x, StreetZ[j + 1]));
        // Order matters: 0 to 2 are the stations, 3 the dump.
        var dest = new int[4];
        for (int i = 0; i < 3; i++)
        {
            dest[i] = Node(StationCentres[i].X, StationCentres[i].Z);
            route.Link(Node(StationCentres[i].X, StationStreetZ[i]), dest[i]);
        }
        int door = Node(DepotDoor.X, DepotDoor.Z);
        route.Link(Node(DepotDoor.X, 60f), door);
        dest[3] = Node(DumpCentre.X, DumpCentre.Z);
        route.Link(door, dest[3]);
        route.DestinationNodes = dest;
    }
}
