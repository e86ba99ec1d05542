using System.Numerics;
using Curbside.Platform;
using Curbside.Scenes;

namespace Curbside.Tests.City;

/// <summary>
/// Hedges, fences and low walls: what the town draws at a truck's bumper height stops a truck there, so no truck
/// ends up across a hedge or inside a yard it cannot leave.
/// </summary>
public class BarrierTests
{
    /// <summary>A point of the town's drawing at bumper height, and the merged mesh it belongs to.</summary>
    private readonly record struct Drawn(Vector2 At, string Mesh);

    private static readonly string[] TownMeshes = { "CityGround", "CityBuildings", "CityProps", "CityLights" };

    /// <summary>
    /// The town's drawing cut at height <paramref name="h"/>: points every quarter metre along the outline of every
    /// shape that stands through that height, inside the hedge round the town (what lies beyond it no truck reaches).
    /// </summary>
    private static List<Drawn> CutAt(Scene scene, float h)
    {
        float inset = CityScene.RoadHalf + CityScene.Pavement + 2f; // the town hedge's inner face
        float x0 = CityScene.StreetX[0] - inset, x1 = CityScene.StreetX[^1] + inset;
        float z0 = CityScene.StreetZ[0] - inset, z1 = CityScene.StreetZ[^1] + inset;
        var points = new List<Drawn>();
        var cut = new List<Vector3>(3);
        foreach (var name in TownMeshes)
        {
            var pos = scene.Find(name)!.GetComponent<MeshRenderer>()!.Mesh.Positions!;
            for (int t = 0; t + 2 < pos.Length; t += 3)
            {
                cut.Clear();
                for (int e = 0; e < 3; e++)
                {
                    var a = pos[t + e];
                    var b = pos[t + (e + 1) % 3];
                    if ((a.Y - h) * (b.Y - h) < 0f) cut.Add(Vector3.Lerp(a, b, (h - a.Y) / (b.Y - a.Y)));
                }
                if (cut.Count < 2) continue;
                int n = Math.Max(1, (int)(Vector3.Distance(cut[0], cut[1]) / 0.25f));
                for (int k = 0; k <= n; k++)
                {
                    var p = Vector3.Lerp(cut[0], cut[1], k / (float)n);
                    if (p.X > x0 && p.X < x1 && p.Z > z0 && p.Z < z1) points.Add(new Drawn(new Vector2(p.X, p.Z), name));
                }
            }
        }
        return points;
    }

    /// <summary>The town's solid shapes (not the trucks'), as the physics world placed them.</summary>
    internal static List<Collider> Solids(Scene scene) =>
        scene.AllComponents.OfType<Collider>().Where(c => c.Built && !c.IsTrigger && c.Attached == null).ToList();

    /// <summary>Whether a solid shape stands at a ground point, give or take <paramref name="give"/> metres.</summary>
    internal static bool SolidAt(List<Collider> solids, Vector2 p, float give)
    {
        foreach (var c in solids)
        {
            if (p.X < c.WorldMin.X - give || p.X > c.WorldMax.X + give || p.Y < c.WorldMin.Y - give || p.Y > c.WorldMax.Y + give) continue;
            var d = p - c.WorldCenter;
            if (c.Round ? d.Length() <= c.ExtentR + give
                : MathF.Abs(Vector2.Dot(d, c.WorldAxisX)) <= c.ExtentX + give && MathF.Abs(Vector2.Dot(d, c.WorldAxisZ)) <= c.ExtentZ + give)
                return true;
        }
        return false;
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    [InlineData(0.9f)]
    public void Everything_the_town_draws_at_bumper_height_is_solid_there(float h)
    {
        using var w = new CityWorld();
        var drawn = CutAt(w.Scene, h);
        Assert.True(drawn.Count > 10000, $"{drawn.Count} points drawn at {h} m");
        var solids = Solids(w.Scene);
        // a body may fall short of its drawing by a few centimetres (a trunk's disc, a bench's backrest)
        var loose = drawn.Where(d => !SolidAt(solids, d.At, 0.15f)).ToList();
        Assert.True(loose.Count == 0,
            $"{loose.Count} of {drawn.Count} points drawn at {h} m stand where a truck drives through, e.g. " +
            string.Join("; ", loose.GroupBy(d => (d.Mesh, (int)MathF.Floor(d.At.X / 10f), (int)MathF.Floor(d.At.Y / 10f))).Take(8)
                .Select(g => $"{g.Key.Mesh} ({g.First().At.X:F1}, {g.First().At.Y:F1}) x{g.Count()}")));
    }

    /// <summary>What the driver holds, and for how long.</summary>
    internal readonly record struct Hold(Key[] Keys, double Seconds);

    internal static Hold[] Moves(string script) =>
        script.Split(' ').Select(m =>
        {
            var parts = m.Split(':');
            var keys = parts[0].Select(ch => ch switch { 'W' => Key.W, 'S' => Key.S, 'A' => Key.A, 'D' => Key.D, _ => throw new ArgumentException(m) }).ToArray();
            return new Hold(keys, double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }).ToArray();

    private static (int, int) Square(Vector2 p) => ((int)MathF.Floor(p.X / 2f), (int)MathF.Floor(p.Y / 2f));

    /// <summary>How far a ground point lies inside the block it is in, past the pavement round it (0 on the streets).</summary>
    internal static float IntoBlock(Vector2 p)
    {
        float inset = CityScene.RoadHalf + CityScene.Pavement;
        float Into(float v, float[] lines)
        {
            for (int i = 0; i + 1 < lines.Length; i++)
                if (v > lines[i] + inset && v < lines[i + 1] - inset) return MathF.Min(v - lines[i] - inset, lines[i + 1] - inset - v);
            return 0f;
        }
        return MathF.Min(Into(p.X, CityScene.StreetX), Into(p.Y, CityScene.StreetZ));
    }

    /// <summary>A drawn point inside the rectangle at <paramref name="c"/> (half length along <paramref name="fwd"/>, half width), if any.</summary>
    private static Vector2? Under(Dictionary<(int, int), Vector2[]> squares, Vector2 c, Vector2 fwd, Vector2 right, float halfLength, float halfWidth)
    {
        var (sx, sz) = Square(c);
        int reach = (int)MathF.Ceiling(halfLength / 2f) + 1;
        for (int i = sx - reach; i <= sx + reach; i++)
            for (int j = sz - reach; j <= sz + reach; j++)
            {
                if (!squares.TryGetValue((i, j), out var points)) continue;
                foreach (var p in points)
                {
                    var d = p - c;
                    if (MathF.Abs(Vector2.Dot(d, fwd)) < halfLength && MathF.Abs(Vector2.Dot(d, right)) < halfWidth) return p;
                }
            }
        return null;
    }

    [Theory]
    // where the truck starts (facing yaw, degrees: 0 north, 90 east), and what the driver does there: keys:seconds.
    // The school's yard, from the street to its west, the avenue to its south and the street to its east:
    [InlineData(139f, 90f, 90f, "W:4")]                                  // straight at the fence's side
    [InlineData(137f, 80f, 60f, "W:3 SA:2 WD:3 SD:2 WA:3")]              // into its side, then working the truck back and forth
    [InlineData(140f, 64f, 45f, "W:2 SA:2 WD:3 SA:2 WD:3")]              // nosed into its corner, backed out and turned in again
    [InlineData(137f, 64f, 80f, "W:2 SA:1.5 WD:3 W:3")]
    [InlineData(169f, 63f, 15f, "W:2 SD:1.5 WA:3 SA:1.5 WD:3")]          // from the avenue, at its front
    [InlineData(198f, 64f, 315f, "W:2 SD:2 WA:3 SD:2 WA:3")]             // nosed into the far corner
    [InlineData(199f, 90f, 250f, "W:2 SD:2 WA:3 W:3")]
    [InlineData(143f, 115f, 160f, "W:2 SA:2 WD:3 W:3")]                  // from the avenue to the north, by the building's corner
    [InlineData(195f, 115f, 200f, "W:2 SD:2 WA:3 W:3")]
    // front gardens behind their hedges: from the avenue, and from the side street at a block's corner
    [InlineData(-37f, -57f, 20f, "W:3 SA:2 WD:3 W:2")]
    [InlineData(-65f, -47.2f, 90f, "W:5")]                                // straight along a garden, between its hedge and the houses
    [InlineData(-59f, -47f, 90f, "W:2 SA:2 WD:3 SD:2 WA:3")]
    [InlineData(-60f, -44f, 110f, "W:3 WA:2 W:3 S:2 W:3")]
    [InlineData(-58f, -55f, 45f, "W:2 SA:2 WD:3 SA:2 WD:3")]
    [InlineData(1f, -55f, 315f, "W:2 SD:2 WA:3 SD:2 WA:3")]
    public void A_truck_worked_against_a_hedge_or_fence_never_gets_across(float x, float z, float yaw, string script)
    {
        using var w = new CityWorld();
        w.Place(new Vector3(x, 0f, z), yaw);
        // what is drawn at bumper height, by 2 m squares
        var squares = new[] { 0.3f, 0.6f, 0.9f }.SelectMany(h => CutAt(w.Scene, h)).Select(d => d.At)
            .Where(p => Vector2.Distance(p, new Vector2(x, z)) < 45f)
            .GroupBy(p => Square(p)).ToDictionary(g => g.Key, g => g.ToArray());
        var parts = new[] { "CabCollider", "BodyCollider" }.Select(n => w.Truck.Find(n)!.GetComponent<BoxCollider>()!).ToArray();
        const float give = 0.1f; // the truck's shape may touch what it meets, not pass into it
        foreach (var hold in Moves(script))
        {
            foreach (var k in hold.Keys) w.Key(k, true);
            for (int i = 0; i < (int)Math.Round(hold.Seconds / GameTime.FixedStep); i++)
            {
                w.Steps(1);
                var t = w.Truck.Transform;
                float yr = MathX.YawOf(t.Rotation) * MathX.Deg2Rad;
                var fwd = new Vector2(MathF.Sin(yr), MathF.Cos(yr));
                var right = new Vector2(fwd.Y, -fwd.X);
                var at = new Vector2(t.Position.X, t.Position.Z);
                Assert.True(IntoBlock(at) < 2f, $"holding {string.Join('+', hold.Keys)} the truck got {IntoBlock(at):F1} m into a block, at {t.Position}");
                foreach (var part in parts)
                {
                    var c = at + fwd * part.Center.Z + right * part.Center.X;
                    var under = Under(squares, c, fwd, right, part.Size.Z / 2f - give, part.Size.X / 2f - give);
                    Assert.True(under == null,
                        $"holding {string.Join('+', hold.Keys)} the truck at {t.Position} (heading {MathX.YawOf(t.Rotation):F0}) stands over what is drawn at {under}");
                }
            }
            foreach (var k in hold.Keys) w.Key(k, false);
        }
        Assert.Equal(0, w.Engine.HandlerFaults);
    }

    /// <summary>
    /// How far each point of a grid over the town stands from the nearest solid shape, metres (capped at
    /// a few metres); the grid's first cell lies at (<paramref name="x0"/>, <paramref name="z0"/>).
    /// </summary>
    internal static float[,] Clearance(List<Collider> solids, float x0, float z0, int nx, int nz, float cell)
    {
        const float far = 3f;
        var clear = new float[nx, nz];
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++) clear[i, j] = far;
        foreach (var c in solids)
        {
            int i0 = Math.Max(0, (int)((c.WorldMin.X - far - x0) / cell)), i1 = Math.Min(nx - 1, (int)((c.WorldMax.X + far - x0) / cell));
            int j0 = Math.Max(0, (int)((c.WorldMin.Y - far - z0) / cell)), j1 = Math.Min(nz - 1, (int)((c.WorldMax.Y + far - z0) / cell));
            for (int i = i0; i <= i1; i++)
                for (int j = j0; j <= j1; j++)
                {
                    var d = new Vector2(x0 + i * cell, z0 + j * cell) - c.WorldCenter;
                    float gap;
                    if (c.Round) gap = d.Length() - c.ExtentR;
                    else
                    {
                        float lx = MathF.Abs(Vector2.Dot(d, c.WorldAxisX)) - c.ExtentX, lz = MathF.Abs(Vector2.Dot(d, c.WorldAxisZ)) - c.ExtentZ;
                        gap = new Vector2(MathF.Max(lx, 0f), MathF.Max(lz, 0f)).Length() + MathF.Min(MathF.Max(lx, lz), 0f);
                    }
                    if (gap < clear[i, j]) clear[i, j] = gap;
                }
        }
        return clear;
    }

    /// <summary>The grid cells a disc of radius <paramref name="r"/> reaches from a cell, never closer than r to a solid shape.</summary>
    internal static bool[,] Reach(float[,] clear, (int I, int J) from, float r)
    {
        int nx = clear.GetLength(0), nz = clear.GetLength(1);
        var seen = new bool[nx, nz];
        var queue = new Queue<(int, int)>();
        seen[from.I, from.J] = true;
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var (i, j) = queue.Dequeue();
            foreach (var (a, b) in new[] { (i + 1, j), (i - 1, j), (i, j + 1), (i, j - 1) })
            {
                if (a < 0 || b < 0 || a >= nx || b >= nz || seen[a, b] || clear[a, b] < r) continue;
                seen[a, b] = true;
                queue.Enqueue((a, b));
            }
        }
        return seen;
    }

    [Fact]
    public void No_roomy_yard_lies_behind_a_gap_only_just_wider_than_a_truck()
    {
        // a truck (2.5 m wide) can squeeze through a gap of 2.4 m and more; a yard with room to move about in (3.6 m
        // and more between solid shapes) that it can reach only through narrower gaps is a place to get in and not out
        using var w = new CityWorld();
        const float cell = 0.25f, squeeze = 1.2f, room = 1.8f;
        float inset = CityScene.RoadHalf + CityScene.Pavement + 2f;
        float x0 = CityScene.StreetX[0] - inset, z0 = CityScene.StreetZ[0] - inset;
        int nx = (int)((CityScene.StreetX[^1] + inset - x0) / cell), nz = (int)((CityScene.StreetZ[^1] + inset - z0) / cell);
        var clear = Clearance(Solids(w.Scene), x0, z0, nx, nz, cell);
        var start = ((int)MathF.Round((CityScene.StartPosition.X - x0) / cell), (int)MathF.Round((CityScene.StartPosition.Z - z0) / cell));
        var squeezed = Reach(clear, start, squeeze);
        var roomy = Reach(clear, start, room);
        Assert.True(roomy[(int)((CityScene.DumpCentre.X - x0) / cell), (int)((CityScene.DumpCentre.Z - z0) / cell)], "the dump is out of reach");
        var behind = new List<Vector2>();
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
                if (squeezed[i, j] && !roomy[i, j] && clear[i, j] >= room) behind.Add(new Vector2(x0 + i * cell, z0 + j * cell));
        // a few cells in a widening of a gap are no yard
        var yards = behind.GroupBy(p => ((int)MathF.Floor(p.X / 10f), (int)MathF.Floor(p.Y / 10f))).Where(g => g.Count() * cell * cell >= 4f).ToList();
        Assert.True(yards.Count == 0, "reached only through a narrow gap: " +
            string.Join("; ", yards.Take(8).Select(g => $"{g.Count() * cell * cell:F0} m² about ({g.Average(p => p.X):F0}, {g.Average(p => p.Y):F0})")));
    }
}
