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

    private static void Blocks(Scene scene, MeshBuilder g, MeshBuilder b, MeshBuilder props, GameObject statics, List<Vector4> reserved, Random rng, List<Vector4> footprints)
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
                // trees on the pavement's outer edge, every ~16 m
                for (float x = x0 + 6f; x < x1 - 4f; x += 16f)
                {
                    // street trees stand in the pavement's planting strip, solid, and never beside a bin, so the
                    // truck pulling up to it and the lift have room
                    if (!Reserved(reserved, x, z0 - 1.5f) && !NearBin(x, z0 - 1.4f)) Tree(props, statics, new Vector3(x, 0f, z0 - 1.4f), 0.8f, true);
                    if (!Reserved(reserved, x, z1 + 1.5f) && !NearBin(x, z1 + 1.4f)) Tree(props, statics, new Vector3(x, 0f, z1 + 1.4f), 0.8f, true);
                }
                if (park)
                {
                    g.AddGroundQuad(x0 + 4f, (z0 + z1) / 2f - 1.5f, x1 - 4f, (z0 + z1) / 2f + 1.5f, 0.02f, Color4.Hex(0xD8C9A3));
                    for (int k = 0; k < 14; k++)
                    {
                        var p = new Vector3(x0 + 3f + (float)rng.NextDouble() * (x1 - x0 - 6f), 0f, z0 + 3f + (float)rng.NextDouble() * (z1 - z0 - 6f));
                        if (MathF.Abs(p.Z - (z0 + z1) / 2f) < 3f) continue;
                        Tree(props, statics, p, 0.9f + (float)rng.NextDouble() * 0.5f, true);
                    }
                    continue;
                }
                // two by two lots
                float mx = (x0 + x1) / 2f, mz = (z0 + z1) / 2f;
                var lots = new[]
                {
                    new Vector4(x0, z0, mx, mz), new Vector4(mx, z0, x1, mz), new Vector4(x0, mz, mx, z1), new Vector4(mx, mz, x1, z1),
                };
                foreach (var lot in lots)
                {
                    if (Overlaps(reserved, lot)) continue;
                    footprints.Add(Building(b, statics, lot, rng));
                }
            }
    }

    private static Vector4 Building(MeshBuilder b, GameObject statics, Vector4 lot, Random rng)
    {
        const float gap = 1.5f;
        float x0 = lot.X + gap, z0 = lot.Y + gap, x1 = lot.Z - gap, z1 = lot.W - gap;
        float h = 7f + (float)rng.NextDouble() * 16f;
        h = MathF.Round(h / 3.2f) * 3.2f + 0.6f;
        var fam = Families[rng.Next(Families.Length)];
        var wall = fam[0];
        var c = new Vector3((x0 + x1) / 2f, h / 2f, (z0 + z1) / 2f);
        var size = new Vector3(x1 - x0, h, z1 - z0);
        b.AddBox(c, size, wall);
        // flat roof with a parapet and a roof box
        b.AddBox(new Vector3(c.X, h + 0.25f, c.Z), new Vector3(size.X, 0.5f, size.Z), fam[1]);
        b.AddBox(new Vector3(c.X, h + 0.3f, c.Z), new Vector3(size.X - 1.2f, 0.5f, size.Z - 1.2f), Color4.Hex(0x8E959C));
        b.AddBox(new Vector3(c.X + size.X * 0.2f, h + 1.2f, c.Z - size.Z * 0.15f), new Vector3(3f, 1.6f, 2.4f), Color4.Hex(0xA3AAB1));
        // rows of windows on all four faces
        var win = Color4.Hex(0x4A5866);
        var winLit = Color4.Hex(0x5F7A93);
        for (float y = 2.2f; y < h - 1.2f; y += 3.2f)
        {
            for (float x = x0 + 1.6f; x < x1 - 1.4f; x += 3f)
            {
                var col = rng.Next(5) == 0 ? winLit : win;
                // the outer face of a pane standing 7 cm proud of the wall
                b.AddPanel(new Vector3(x + 0.7f, y, z0 - 0.07f), 1.4f, 1.5f, 180f, col);
                b.AddPanel(new Vector3(x + 0.7f, y, z1 + 0.07f), 1.4f, 1.5f, 0f, col);
            }
            for (float z = z0 + 1.6f; z < z1 - 1.4f; z += 3f)
            {
                var col = rng.Next(5) == 0 ? winLit : win;
                b.AddPanel(new Vector3(x0 - 0.07f, y, z + 0.7f), 1.4f, 1.5f, -90f, col);
                b.AddPanel(new Vector3(x1 + 0.07f, y, z + 0.7f), 1.4f, 1.5f, 90f, col);
            }
        }
        Wall(statics, "Building", new Vector3(c.X, 0f, c.Z), new Vector3(size.X, h + 2f, size.Z));
        return new Vector4(x0, z0, x1, z1);
    }
}
