using System.Numerics;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>
/// Street furniture on the avenues' pavements: benches, bus shelters, fire hydrants by the kerb and planters at the
/// corners, all clear of the bins' pickup spots, the forecourts, the depot's driveway, the trees and the lamp posts,
/// and of the walkers' line along the pavement's inner edge.
/// </summary>
public static partial class CityScene
{
    private static readonly Color4 BenchWood = Color4.Hex(0xA86F3F);
    private static readonly Color4 Iron = Color4.Hex(0x3C4248);
    private static readonly Color4 HydrantRed = Color4.Hex(0xD0392B);
    private static readonly Color4 ShelterGlass = Color4.Hex(0x9FC4DA);
    private static readonly Color4 PlanterStone = Color4.Hex(0xB9AE9C);

    /// <summary>
    /// How far from the kerb every solid thing on a pavement keeps, metres: a truck whose wheels the kerb turns back
    /// still swings its nose (2.4 m past the front wheels) over the pavement, up to this far at the kerb's glancing
    /// angle, so nothing standing there catches it.
    /// </summary>
    internal const float KerbClearance = 1.5f;

    /// <summary>How far from the kerb the street trees' trunks stand: their trunks clear of <see cref="KerbClearance"/>.</summary>
    internal const float StreetTreeFromKerb = KerbClearance + 0.3f;

    /// <summary>How deep a bus shelter and a planter stand across the pavement, metres: room for them behind the clearance, and for the walkers behind them.</summary>
    private const float ShelterDepth = 1f, PlanterSize = 0.9f;

    private static void Furniture(MeshBuilder props, MeshBuilder glow, GameObject statics)
    {
        int n = 0;
        foreach (float z in StreetZ)
            for (int i = 0; i + 1 < StreetX.Length; i++)
            {
                float a = StreetX[i] + RoadHalf + Pavement, b = StreetX[i + 1] - RoadHalf - Pavement;
                foreach (float side in new[] { 1f, -1f })
                {
                    // the outer avenues have pavement on the town side only
                    if ((z == StreetZ[0] && side < 0) || (z == StreetZ[^1] && side > 0)) continue;
                    n++;
                    float edge = z + side * RoadHalf;          // the kerb line
                    // a hydrant by the kerb a little way from the corner
                    // (everything stands back from the kerb by the clearance, measured to the near face)
                    float hx = n % 2 == 0 ? a + 3.5f : b - 3.5f, hz = edge + side * (KerbClearance + HydrantRadius);
                    if (Clear(hx, hz, 1.5f)) Hydrant(props, statics, new Vector3(hx, 0f, hz));
                    // a bench facing the road, or a bus shelter every third stretch
                    float bx = (a + b) / 2f + (n % 2 == 0 ? 14f : -14f);
                    float bz = edge + side * (KerbClearance + 0.4f), sz = edge + side * (KerbClearance + ShelterDepth / 2f);
                    if (n % 3 == 0)
                    {
                        if (Clear(bx, sz, 3.5f)) BusShelter(props, glow, statics, new Vector3(bx, 0f, sz), side);
                    }
                    else if (Clear(bx, bz, 1.8f)) Bench(props, statics, new Vector3(bx, 0f, bz), side);
                    // planters at both corners of the stretch, by the block's edge
                    float pz = edge + side * (KerbClearance + PlanterSize / 2f + 0.05f);
                    foreach (float px in new[] { a + 1.2f, b - 1.2f })
                        if (Clear(px, pz, 1.2f)) Planter(props, statics, new Vector3(px, 0f, pz));
                }
            }
    }

    /// <summary>Whether a piece of furniture of the given half-length fits at (x, z): no bin's pickup spot, forecourt, driveway, tree or lamp post there.</summary>
    private static bool Clear(float x, float z, float half)
    {
        if (NearBin(x - half, z) || NearBin(x + half, z) || NearReserved(x, z)) return false;
        foreach (var (o0, o1, oz, _) in KerbOpenings())
            if (MathF.Abs(z - oz) < Pavement + 1f && x + half > o0 - 1f && x - half < o1 + 1f) return false;
        // the street trees every 16 m from each block's west edge, and the lamp posts every 33 m from the town's
        for (int i = 0; i + 1 < StreetX.Length; i++)
        {
            float x0 = StreetX[i] + RoadHalf + Pavement, x1 = StreetX[i + 1] - RoadHalf - Pavement;
            for (float t = x0 + 6f; t < x1 - 4f; t += 16f) if (MathF.Abs(t - x) < half + 1.2f) return false;
        }
        for (float l = StreetX[0] + 16f; l < StreetX[^1] - 10f; l += 33f) if (MathF.Abs(l - x) < half + 1f) return false;
        return true;
    }

    private static void Bench(MeshBuilder p, GameObject statics, Vector3 at, float side)
    {
        // the seat faces the road (the road lies toward -side)
        float back = side * 0.28f;
        p.AddBox(at + new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.08f, 0.5f), BenchWood);
        p.AddBox(at + new Vector3(0f, 0.8f, back), new Vector3(1.8f, 0.32f, 0.07f), BenchWood);
        foreach (float x in new[] { -0.75f, 0.75f })
        {
            p.AddBox(at + new Vector3(x, 0.22f, 0f), new Vector3(0.08f, 0.44f, 0.45f), Iron);
            p.AddBox(at + new Vector3(x, 0.65f, back), new Vector3(0.08f, 0.5f, 0.06f), Iron);
        }
        Wall(statics, "Bench", at, new Vector3(1.8f, 1f, 0.6f));
    }

    private static void BusShelter(MeshBuilder p, MeshBuilder glow, GameObject statics, Vector3 at, float side)
    {
        // an open front toward the road, a glass back and ends, a roof, a seat and the stop's sign on a pole
        float back = side * (ShelterDepth / 2f - 0.1f);
        p.AddBox(at + new Vector3(0f, 2.45f, 0f), new Vector3(3.6f, 0.12f, ShelterDepth), Iron);
        p.AddBox(at + new Vector3(0f, 1.3f, back), new Vector3(3.4f, 1.9f, 0.05f), ShelterGlass);
        foreach (float x in new[] { -1.75f, 1.75f })
        {
            p.AddBox(at + new Vector3(x, 1.2f, back), new Vector3(0.1f, 2.4f, 0.1f), Iron);
            p.AddBox(at + new Vector3(x, 1.2f, -back), new Vector3(0.1f, 2.4f, 0.1f), Iron);
            p.AddBox(at + new Vector3(x, 1.3f, 0f), new Vector3(0.05f, 1.6f, ShelterDepth - 0.4f), ShelterGlass);
        }
        p.AddBox(at + new Vector3(0f, 0.48f, back - side * 0.2f), new Vector3(2.2f, 0.08f, 0.32f), BenchWood);
        glow.AddBox(at + new Vector3(0f, 2.2f, back - side * 0.04f), new Vector3(1.6f, 0.3f, 0.04f), Color4.Hex(0xF2C230));
        var pole = at + new Vector3(2.3f, 0f, -back);
        p.AddCylinder(pole, 0.05f, 2.8f, Iron, 5);
        glow.AddBox(pole + new Vector3(0f, 2.75f, 0f), new Vector3(0.5f, 0.5f, 0.06f), Color4.Hex(0x2E86AB));
        Wall(statics, "BusShelter", at, new Vector3(3.6f, 2.6f, ShelterDepth));
    }

    private static void Hydrant(MeshBuilder p, GameObject statics, Vector3 at)
    {
        p.AddCylinder(at, 0.16f, 0.6f, HydrantRed, 7);
        p.AddCylinder(at + new Vector3(0f, 0.6f, 0f), 0.12f, 0.12f, HydrantRed, 7);
        p.AddCone(at + new Vector3(0f, 0.72f, 0f), 0.14f, 0.14f, HydrantRed, 7);
        p.AddBox(at + new Vector3(0f, 0.42f, 0f), new Vector3(0.46f, 0.1f, 0.1f), HydrantRed);
        Solid(statics, "Hydrant", at, HydrantRadius, 0.86f);
    }

    private const float HydrantRadius = 0.2f;

    private static void Planter(MeshBuilder p, GameObject statics, Vector3 at)
    {
        const float k = PlanterSize / 1.1f;
        p.AddBox(at + new Vector3(0f, 0.3f, 0f), new Vector3(PlanterSize, 0.6f, PlanterSize), PlanterStone);
        p.AddBox(at + new Vector3(0f, 0.61f, 0f), new Vector3(0.95f * k, 0.04f, 0.95f * k), Color4.Hex(0x5A4632));
        p.AddCone(at + new Vector3(0f, 0.6f, 0f), 0.55f * k, 0.9f, Leaf, 6);
        p.AddCone(at + new Vector3(0.1f * k, 0.9f, -0.05f * k), 0.35f * k, 0.7f, Color4.Hex(0x5BAF4F), 6);
        Wall(statics, "Planter", at, new Vector3(PlanterSize, 0.9f, PlanterSize));
    }
}
