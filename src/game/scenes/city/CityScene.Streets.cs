using System.Numerics;
using Curbside.Boot;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Scenes;

/// <summary>The streets: grass, pavements, asphalt, kerbs, markings, zebra crossings, street lights, and the hedge round the town.</summary>
public static partial class CityScene
{
    // streets

    // heights of the ground layers that overlap, each clear of the one below so the depth test never has to
    // choose between two at the same height; all stay under the soft shadow discs (0.045) and the kerbs' tops
    private const float AvenueY = 0.02f, CrossStreetY = 0.026f, MarkingY = 0.034f, ZebraY = 0.037f;
    private const float ForecourtY = 0.03f, ForecourtLineY = 0.038f;

    private static void Streets(MeshBuilder g, MeshBuilder props, MeshBuilder glow, GameObject statics)
    {
        float x0 = StreetX[0], x1 = StreetX[^1], z0 = StreetZ[0], z1 = StreetZ[^1];
        // grass under everything, out to the fence
        g.AddGroundQuad(x0 - 60f, z0 - 60f, x1 + 60f, z1 + 60f, 0f, Grass);
        // pavement slabs around the whole grid, roads drawn on top
        g.AddGroundQuad(x0 - RoadHalf - Pavement, z0 - RoadHalf - Pavement, x1 + RoadHalf + Pavement, z1 + RoadHalf + Pavement, 0.005f, Grass);
        foreach (float z in StreetZ)
        {
            g.AddGroundQuad(x0 - RoadHalf - Pavement, z - RoadHalf - Pavement, x1 + RoadHalf + Pavement, z + RoadHalf + Pavement, 0.012f, PavementGrey);
        }
        foreach (float x in StreetX)
        {
            g.AddGroundQuad(x - RoadHalf - Pavement, z0 - RoadHalf - Pavement, x + RoadHalf + Pavement, z1 + RoadHalf + Pavement, 0.012f, PavementGrey);
        }
        // the cross streets lie a few millimetres over the avenues: the two overlap at every crossing, and at one
        // height the depth test flickers between them in stripes
        foreach (float z in StreetZ) g.AddGroundQuad(x0 - RoadHalf, z - RoadHalf, x1 + RoadHalf, z + RoadHalf, AvenueY, Asphalt);
        foreach (float x in StreetX) g.AddGroundQuad(x - RoadHalf, z0 - RoadHalf, x + RoadHalf, z1 + RoadHalf, CrossStreetY, Asphalt);

        // kerbs (a thin raised strip) and dashed centre lines, broken at the crossings
        for (int j = 0; j < StreetZ.Length; j++)
            for (int i = 0; i + 1 < StreetX.Length; i++)
            {
                float a = StreetX[i] + RoadHalf, b = StreetX[i + 1] - RoadHalf, z = StreetZ[j];
                KerbRun(g, a, b, z + RoadHalf + 0.15f, z + RoadHalf);
                KerbRun(g, a, b, z - RoadHalf - 0.15f, z - RoadHalf);
                for (float x = a + 2f; x + 3f < b - 1f; x += 6f) g.AddGroundQuad(x, z - 0.12f, x + 3f, z + 0.12f, MarkingY, LaneWhite);
                // zebra crossings at both ends
                Zebra(g, a + 1.5f, z, true);
                Zebra(g, b - 1.5f, z, true);
            }
        for (int i = 0; i < StreetX.Length; i++)
            for (int j = 0; j + 1 < StreetZ.Length; j++)
            {
                float a = StreetZ[j] + RoadHalf, b = StreetZ[j + 1] - RoadHalf, x = StreetX[i];
                g.AddBox(new Vector3(x + RoadHalf + 0.15f, 0.06f, (a + b) / 2f), new Vector3(0.3f, 0.12f, b - a), Kerb);
                g.AddBox(new Vector3(x - RoadHalf - 0.15f, 0.06f, (a + b) / 2f), new Vector3(0.3f, 0.12f, b - a), Kerb);
                for (float z = a + 2f; z + 3f < b - 1f; z += 6f) g.AddGroundQuad(x - 0.12f, z, x + 0.12f, z + 3f, MarkingY, LaneWhite);
                Zebra(g, x, a + 1.5f, false);
                Zebra(g, x, b - 1.5f, false);
            }

        // street lights along the avenues, on the pavement, every 33 m
        foreach (float z in StreetZ)
            for (float x = x0 + 16f; x < x1 - 10f; x += 33f)
            {
                if (NearStreetX(x, 10f)) continue;
                bool north = ((int)((x - x0) / 33f) & 1) == 0;
                float pz = z + (north ? 1f : -1f) * (RoadHalf + Pavement - 0.8f);
                if (NearReserved(x, pz) || NearBin(x, pz)) continue;
                StreetLight(props, glow, statics, new Vector3(x, 0f, pz), north ? -1f : 1f);
            }
    }

    private static void Zebra(MeshBuilder g, float x, float z, bool alongX)
    {
        for (float k = -RoadHalf + 0.8f; k < RoadHalf - 0.5f; k += 1.4f)
        {
            if (alongX) g.AddGroundQuad(x - 1.2f, z + k, x + 1.2f, z + k + 0.7f, ZebraY, LaneWhite);
            else g.AddGroundQuad(x + k, z - 1.2f, x + k + 0.7f, z + 1.2f, ZebraY, LaneWhite);
        }
    }

    private static void StreetLight(MeshBuilder props, MeshBuilder glow, GameObject statics, Vector3 p, float towardRoad)
    {
        Solid(statics, "LampPost", p, 0.15f, 6f);
        props.AddCylinder(p, 0.12f, 6f, PoleGrey, 6);
        props.AddBox(p + new Vector3(0f, 6f, towardRoad * 0.8f), new Vector3(0.18f, 0.18f, 1.7f), PoleGrey);
        glow.AddBox(p + new Vector3(0f, 5.85f, towardRoad * 1.5f), new Vector3(0.5f, 0.16f, 0.8f), Color4.Hex(0xFFF3C4));
    }

    private static void Boundary(MeshBuilder g, MeshBuilder props, GameObject statics)
    {
        // a hedge around the town keeps the truck on the map
        float x0 = StreetX[0] - RoadHalf - Pavement - 3f, x1 = StreetX[^1] + RoadHalf + Pavement + 3f;
        float z0 = StreetZ[0] - RoadHalf - Pavement - 3f, z1 = StreetZ[^1] + RoadHalf + Pavement + 3f;
        var hedge = Color4.Hex(0x3C7A3A);
        Barrier(props, statics, "Hedge", new Vector3((x0 + x1) / 2f, 0f, z0), new Vector3(x1 - x0 + 2f, 1.8f, 2f), hedge);
        Barrier(props, statics, "Hedge", new Vector3((x0 + x1) / 2f, 0f, z1), new Vector3(x1 - x0 + 2f, 1.8f, 2f), hedge);
        Barrier(props, statics, "Hedge", new Vector3(x0, 0f, (z0 + z1) / 2f), new Vector3(2f, 1.8f, z1 - z0), hedge);
        Barrier(props, statics, "Hedge", new Vector3(x1, 0f, (z0 + z1) / 2f), new Vector3(2f, 1.8f, z1 - z0), hedge);
        // a ring of trees beyond it
        var rng = new Random(5);
        for (float x = x0 - 6f; x < x1 + 6f; x += 9f)
        {
            Tree(props, statics, new Vector3(x + (float)rng.NextDouble() * 3f, 0f, z0 - 6f - (float)rng.NextDouble() * 8f), 1.2f, false);
            Tree(props, statics, new Vector3(x + (float)rng.NextDouble() * 3f, 0f, z1 + 6f + (float)rng.NextDouble() * 8f), 1.2f, false);
        }
        for (float z = z0; z < z1; z += 9f)
        {
            Tree(props, statics, new Vector3(x0 - 6f - (float)rng.NextDouble() * 8f, 0f, z), 1.2f, false);
            Tree(props, statics, new Vector3(x1 + 6f + (float)rng.NextDouble() * 8f, 0f, z), 1.2f, false);
        }
    }
}
