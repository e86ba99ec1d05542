using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Vehicle;

namespace Curbside.Scenes;

/// <summary>What the trucks roll on: streets, the raised pavements and paved lots behind the kerbs, parks and verges.</summary>
public static partial class CityScene
{
    /// <summary>The town's ground, as the layout draws it: a kerb stands wherever a street meets a pavement or grass.</summary>
    private static GroundMap GroundOf()
    {
        var m = new GroundMap { Default = Surface.Grass };
        float x0 = StreetX[0], x1 = StreetX[^1], z0 = StreetZ[0], z1 = StreetZ[^1];
        const float inset = RoadHalf + Pavement;
        for (int i = 0; i + 1 < StreetX.Length; i++)
            for (int j = 0; j + 1 < StreetZ.Length; j++)
                m.Add(StreetX[i] + inset, StreetZ[j] + inset, StreetX[i + 1] - inset, StreetZ[j + 1] - inset, IsPark(i, j) ? Surface.Grass : Surface.Pavement);
        foreach (float z in StreetZ) m.Add(x0 - inset, z - inset, x1 + inset, z + inset, Surface.Pavement);
        foreach (float x in StreetX) m.Add(x - inset, z0 - inset, x + inset, z1 + inset, Surface.Pavement);
        foreach (float z in StreetZ) m.Add(x0 - RoadHalf, z - RoadHalf, x1 + RoadHalf, z + RoadHalf, Surface.Road);
        foreach (float x in StreetX) m.Add(x - RoadHalf, z0 - RoadHalf, x + RoadHalf, z1 + RoadHalf, Surface.Road);
        // the forecourts, the depot's driveway and its yard are at street level: no kerb on the way in
        foreach (var (a, b, z, side) in KerbOpenings()) m.Add(a, z, b, z + side * (Pavement + 0.5f), Surface.Road);
        for (int i = 0; i < StationCentres.Length; i++)
        {
            var c = StationCentres[i];
            m.Add(c.X - ForecourtHalfWidth, StationStreetZ[i] + RoadHalf, c.X + ForecourtHalfWidth, c.Z + 9f, Surface.Road);
        }
        m.Add(DepotX0, DepotZ0 - 1f, DepotX1, DepotZ1, Surface.Road);
        return m;
    }

    internal static bool IsPark(int i, int j) => (i * 7 + j * 3) % 9 == 4;

    /// <summary>
    /// Where the kerb of an avenue is dropped, as (x0, x1, the road's edge z, the side the driveway runs to: +1 north,
    /// -1 south): the forecourts and the depot's front driveway north of their avenues, its back driveway south of the
    /// avenue behind it.
    /// </summary>
    private static IEnumerable<(float X0, float X1, float Z, int Side)> KerbOpenings()
    {
        for (int i = 0; i < StationCentres.Length; i++)
            yield return (StationCentres[i].X - ForecourtHalfWidth, StationCentres[i].X + ForecourtHalfWidth, StationStreetZ[i] + RoadHalf, 1);
        yield return (DepotDoor.X - DoorWidth / 2f - 1f, DepotDoor.X + DoorWidth / 2f + 1f, DepotStreetZ + RoadHalf, 1);
        yield return (DepotBackDoor.X - BackDoorWidth / 2f - 1f, DepotBackDoor.X + BackDoorWidth / 2f + 1f, DepotBackStreetZ - RoadHalf, -1);
    }

    /// <summary>A kerb along an avenue from x = a to b at z, broken where it is dropped.</summary>
    private static void KerbRun(MeshBuilder g, float a, float b, float z, float roadEdge)
    {
        float from = a;
        foreach (var (o0, o1, oz, _) in KerbOpenings())
        {
            if (MathF.Abs(oz - roadEdge) > 0.01f || o1 <= from || o0 >= b) continue;
            if (o0 > from) g.AddBox(new Vector3((from + o0) / 2f, 0.06f, z), new Vector3(o0 - from, 0.12f, 0.3f), Kerb);
            from = MathF.Max(from, o1);
        }
        if (b > from) g.AddBox(new Vector3((from + b) / 2f, 0.06f, z), new Vector3(b - from, 0.12f, 0.3f), Kerb);
    }
}
