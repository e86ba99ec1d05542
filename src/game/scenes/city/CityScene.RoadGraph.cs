using System.Numerics;
using Curbside.Boot;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Scenes;

/// <summary>
/// The town's road graph: crossings, and the points where the stations and the depot meet the street.
/// Every street is two-way with one lane each way; routes run along the centre lines.
/// </summary>
public static partial class CityScene
{
    /// <summary>The streets as a graph, and the node of each route destination (0..2 the stations, 3 the dump).</summary>
    public static (RoadGraph Roads, int[] Destinations) BuildRoadGraph()
    {
        var roads = new RoadGraph();
        var ids = new Dictionary<(int, int), int>();
        int Node(float x, float z)
        {
            var key = ((int)MathF.Round(x * 10f), (int)MathF.Round(z * 10f));
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = roads.AddNode(new Vector3(x, 0f, z));
            return id;
        }
        var extraOnAvenue = new List<(float X, float Z)>();
        for (int i = 0; i < 3; i++) extraOnAvenue.Add((StationCentres[i].X, StationStreetZ[i]));
        extraOnAvenue.Add((DepotDoor.X, DepotStreetZ));
        extraOnAvenue.Add((DepotBackDoor.X, DepotBackStreetZ));
        foreach (float z in StreetZ)
        {
            var xs = new List<float>(StreetX);
            foreach (var e in extraOnAvenue) if (e.Z == z) xs.Add(e.X);
            xs.Sort();
            for (int i = 0; i + 1 < xs.Count; i++) roads.Link(Node(xs[i], z), Node(xs[i + 1], z));
        }
        foreach (float x in StreetX)
            for (int j = 0; j + 1 < StreetZ.Length; j++) roads.Link(Node(x, StreetZ[j]), Node(x, StreetZ[j + 1]));
        var dest = new int[4];
        for (int i = 0; i < 3; i++)
        {
            dest[i] = Node(StationCentres[i].X, StationCentres[i].Z);
            int driveway = roads.Link(Node(StationCentres[i].X, StationStreetZ[i]), dest[i]);
            // a station's lot is walled but for its front on the avenue: from anywhere on it a route leaves by its
            // driveway, never through a side wall towards the cross street beside it
            var (x0, z0, x1, z1) = ForecourtLot(StationCentres[i], StationStreetZ[i]);
            roads.AddYard(x0, z0, x1, z1, driveway);
        }
        int door = Node(DepotDoor.X, DepotDoor.Z);
        roads.Link(Node(DepotDoor.X, DepotStreetZ), door);
        dest[3] = Node(DumpCentre.X, DumpCentre.Z);
        int way = roads.Link(door, dest[3]);
        // the hall is a drive-through: in at the front, tip, out at the back onto the avenue behind
        int back = Node(DepotBackDoor.X, DepotBackDoor.Z);
        int wayOut = roads.Link(dest[3], back);
        roads.Link(back, Node(DepotBackDoor.X, DepotBackStreetZ));
        // the hall is walled all round but for its doors: from anywhere in it a route leaves along the way through it
        // (from its front half by the way in, from its back half by the way out), never through a side wall
        roads.AddYard(DepotX0, DepotZ0, DepotX1, DumpCentre.Z, way);
        roads.AddYard(DepotX0, DumpCentre.Z, DepotX1, DepotZ1, wayOut);
        return (roads, dest);
    }
}
