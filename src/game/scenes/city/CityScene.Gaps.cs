using System.Numerics;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>
/// The gaps between a block's lots, closed where they meet the pavement: the streets are where a truck drives, and
/// the space behind the houses or an alley 3 m wide between shops is no place to turn round in. Houses get a stretch
/// of hedge that runs on from their front hedges; shops and flats a low wall with a railing between the buildings.
/// </summary>
public static partial class CityScene
{
    private static readonly Color4 WallStone = Color4.Hex(0xB9AE9C);
    private static readonly Color4 WallCap = Color4.Hex(0xD9D3C7);

    /// <summary>
    /// Closes the ways in between the built lots (0 and 1 front the avenue to the south, 2 and 3 the one to the north):
    /// where two neighbouring lots are both built, the gap between them is shut at the edge of the block they share.
    /// </summary>
    private static void CloseGaps(MeshBuilder b, GameObject statics, float x0, float z0, float x1, float z1, BlockCharacter character, bool[] built)
    {
        float mx = (x0 + x1) / 2f, mz = (z0 + z1) / 2f;
        const float s = LotSetback;
        if (character == BlockCharacter.Homes)
        {
            // across the gap between two lots' front hedges, in line with them
            if (built[0] && built[1]) Hedge(b, statics, new Vector3(mx, 0f, z0 + s + HedgeIn), new Vector3(2f * s, HedgeHeight, HedgeThickness));
            if (built[2] && built[3]) Hedge(b, statics, new Vector3(mx, 0f, z1 - s - HedgeIn), new Vector3(2f * s, HedgeHeight, HedgeThickness));
            // along the side street, in line with the gardens' side hedges, from the back of one lot's house to the
            // other's (or, where the lot beyond is not built, to the middle of the block, where whatever stands on that
            // half closes the way on)
            float back0 = z0 + s + GardenDepth + HouseDepth, back2 = z1 - s - GardenDepth - HouseDepth;
            foreach (var (x, south, north) in new[] { (x0 + s + HedgeThickness / 2f, 0, 2), (x1 - s - HedgeThickness / 2f, 1, 3) })
            {
                if (!built[south] && !built[north]) continue;
                float from = built[south] ? back0 : mz, to = built[north] ? back2 : mz;
                Hedge(b, statics, new Vector3(x, 0f, (from + to) / 2f), new Vector3(HedgeThickness, HedgeHeight, to - from));
            }
            return;
        }
        // shops and flats fill their lots to the set-back line: the alleys between them are 2 s wide, and a railing
        // stands across each alley's mouth just behind the fronts, its ends in the walls either side
        const float t = RailingThickness, recess = 0.05f, into = 0.1f;
        float depth = s + recess + t / 2f, span = 2f * s + 2f * into;
        if (built[0] && built[1]) Railing(b, statics, new Vector3(mx, 0f, z0 + depth), span, alongX: true);
        if (built[2] && built[3]) Railing(b, statics, new Vector3(mx, 0f, z1 - depth), span, alongX: true);
        if (built[0] && built[2]) Railing(b, statics, new Vector3(x0 + depth, 0f, mz), span, alongX: false);
        if (built[1] && built[3]) Railing(b, statics, new Vector3(x1 - depth, 0f, mz), span, alongX: false);
    }

    private static void Hedge(MeshBuilder b, GameObject statics, Vector3 centre, Vector3 size) =>
        Barrier(b, statics, "Hedge", centre, size, HedgeGreen);

    private const float RailingThickness = 0.3f, RailingHeight = 1.1f;

    /// <summary>
    /// A low stone wall with an iron railing on it, <paramref name="length"/> metres along x or z: everything drawn
    /// stands within the one solid box of its footprint.
    /// </summary>
    private static void Railing(MeshBuilder m, GameObject statics, Vector3 centre, float length, bool alongX)
    {
        const float t = RailingThickness, h = RailingHeight, wallH = 0.45f, bar = 0.05f;
        Vector3 Size(float along, float y, float across) => alongX ? new Vector3(along, y, across) : new Vector3(across, y, along);
        Vector3 At(float along, float y) => centre + (alongX ? new Vector3(along, y, 0f) : new Vector3(0f, y, along));
        m.AddBox(At(0f, wallH / 2f), Size(length, wallH, t), WallStone);
        m.AddBox(At(0f, wallH + 0.03f), Size(length, 0.06f, t), WallCap);
        // posts about every 0.6 m and a top rail, on the wall's middle line
        int posts = Math.Max(2, (int)MathF.Round(length / 0.6f)) + 1;
        float first = -length / 2f + 0.15f, step = (length - 0.3f) / (posts - 1);
        for (int k = 0; k < posts; k++)
            m.AddBox(At(first + k * step, (wallH + h) / 2f), Size(bar, h - wallH, bar), Iron);
        m.AddBox(At(0f, h - 0.03f), Size(length - 0.2f, 0.06f, 0.07f), Iron);
        Wall(statics, "Railing", centre, Size(length, h, t));
    }

    /// <summary>
    /// A low wall along a block's edge from <paramref name="a"/> to <paramref name="b"/> (both on one line along x or
    /// z), <paramref name="t"/> thick: stone with a paler coping, solid over what is drawn.
    /// </summary>
    private static void LowWall(MeshBuilder m, GameObject statics, Vector3 a, Vector3 b, float t)
    {
        const float h = 0.75f, cap = 0.08f;
        var c = (a + b) / 2f;
        bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
        float length = alongX ? MathF.Abs(b.X - a.X) : MathF.Abs(b.Z - a.Z);
        if (length < 0.05f) return;
        var size = alongX ? new Vector3(length, h, t) : new Vector3(t, h, length);
        m.AddBox(new Vector3(c.X, (h - cap) / 2f, c.Z), size with { Y = h - cap }, WallStone);
        m.AddBox(new Vector3(c.X, h - cap / 2f, c.Z), size with { Y = cap }, WallCap);
        Wall(statics, "LowWall", c, size);
    }
}
