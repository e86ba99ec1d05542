using System.Numerics;
using Curbside.Boot;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Scenes;

/// <summary>The blocks between the streets: lawns, parks with trees, and two-by-two lots of buildings.</summary>
public static partial class CityScene
{
    // blocks and buildings

    /// <summary>Least distance between two park trees' trunks: more than a truck's length.</summary>
    internal const float ParkTreeSpacing = 11f;

    private static void Blocks(Scene scene, MeshBuilder g, MeshBuilder b, MeshBuilder props, MeshBuilder glow, GameObject statics, List<Vector4> reserved, Random rng, List<Vector4> footprints)
    {
        const float inset = RoadHalf + Pavement;
        for (int i = 0; i + 1 < StreetX.Length; i++)
            for (int j = 0; j + 1 < StreetZ.Length; j++)
            {
                float x0 = StreetX[i] + inset, x1 = StreetX[i + 1] - inset;
                float z0 = StreetZ[j] + inset, z1 = StreetZ[j + 1] - inset;
                bool park = IsPark(i, j);
                // a lawn under the block, with a low pavement edge
                g.AddGroundQuad(x0, z0, x1, z1, 0.015f, park ? Color4.Hex(0x78B85A) : Color4.Hex(0xA7AEB4));
                // trees on the pavement, every ~16 m, their trunks clear of the kerb (see KerbClearance)
                const float treeIn = Pavement - StreetTreeFromKerb; // in from the block's edge
                for (float x = x0 + 6f; x < x1 - 4f; x += 16f)
                {
                    // street trees stand in the pavement's planting strip, solid, and never beside a bin, so the
                    // truck pulling up to it and the lift have room; nor at the corner of a forecourt or the depot's
                    // yard, where a truck cuts in over the dropped kerb and the crown hides the trunk behind it
                    if (!NearLot(reserved, x, z0 - 1.5f) && !NearBin(x, z0 - treeIn)) Tree(props, statics, new Vector3(x, 0f, z0 - treeIn), 0.8f, true);
                    if (!NearLot(reserved, x, z1 + 1.5f) && !NearBin(x, z1 + treeIn)) Tree(props, statics, new Vector3(x, 0f, z1 + treeIn), 0.8f, true);
                }
                if (park)
                {
                    g.AddGroundQuad(x0 + 4f, (z0 + z1) / 2f - 1.5f, x1 - 4f, (z0 + z1) / 2f + 1.5f, 0.02f, Color4.Hex(0xD8C9A3));
                    // the trunks stand at least a truck's length apart, so a truck that wanders in among them can
                    // always turn out again; every candidate still draws its numbers, so the rest of the town is
                    // laid out the same
                    var planted = new List<Vector3>(14);
                    for (int k = 0; k < 14; k++)
                    {
                        var p = new Vector3(x0 + 3f + (float)rng.NextDouble() * (x1 - x0 - 6f), 0f, z0 + 3f + (float)rng.NextDouble() * (z1 - z0 - 6f));
                        if (MathF.Abs(p.Z - (z0 + z1) / 2f) < 3f) continue;
                        float size = 0.9f + (float)rng.NextDouble() * 0.5f;
                        if (planted.Exists(q => Vector3.Distance(q, p) < ParkTreeSpacing)) continue;
                        planted.Add(p);
                        Tree(props, statics, p, size, true);
                    }
                    continue;
                }
                if (i == SchoolBlock.I && j == SchoolBlock.J)
                {
                    footprints.Add(School(g, b, glow, statics, x0, z0, x1, z1));
                    continue;
                }
                // two by two lots, of one character per block: homes, a high street, or flats
                var character = (BlockCharacter)rng.Next(3);
                float mx = (x0 + x1) / 2f, mz = (z0 + z1) / 2f;
                var lots = new[]
                {
                    new Vector4(x0, z0, mx, mz), new Vector4(mx, z0, x1, mz), new Vector4(x0, mz, mx, z1), new Vector4(mx, mz, x1, z1),
                };
                var built = new bool[lots.Length];
                for (int k = 0; k < lots.Length; k++)
                {
                    if (Overlaps(reserved, lots[k])) continue;
                    // lots 0 and 1 front the avenue to the south, 2 and 3 the one to the north
                    footprints.Add(Lot(g, b, glow, statics, lots[k], k < 2 ? -1f : 1f, character, rng));
                    built[k] = true;
                }
                CloseGaps(b, statics, x0, z0, x1, z1, character, built);
            }
    }
}
