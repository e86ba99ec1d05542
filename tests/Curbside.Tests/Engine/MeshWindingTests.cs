/*
 * Checks that the mesh builder's shapes have their triangles facing the right way. Each test has
 * Build run one add call on a fresh builder, then reads the positions as a flat list, three to a
 * triangle, and takes the cross product of two edges as the direction a face looks. Closed shapes
 * are judged against a point inside them; the panel and the ground quad have no inside, so they
 * are judged against a fixed direction.
 */
using System.Numerics;

namespace Curbside.Tests.EngineCore;

using Curbside.Platform;

/// <summary>
/// The renderer draws only outward faces (counter-clockwise seen from outside), so every shape the mesh builder
/// makes must wind that way: a face wound inward would vanish from the picture.
/// </summary>
public class MeshWindingTests
{
    /// <summary>
    /// The last vector of a row is a point inside the shape. A new row needs a convex shape and a
    /// point strictly within it, or a rightly wound face could fail.
    /// </summary>
    public static TheoryData<string, Action<MeshBuilder>, Vector3> Shapes => new()
    {
        { "box", mb => mb.AddBox(new Vector3(3f, 1f, -2f), new Vector3(2f, 1f, 4f), Color4.White), new Vector3(3f, 1f, -2f) },
        { "turned box", mb => mb.AddBox(new Vector3(0f, 5f, 0f), new Vector3(1f, 3f, 2f), Color4.White, yaw: 37f), new Vector3(0f, 5f, 0f) },
        { "cylinder", mb => mb.AddCylinder(new Vector3(1f, 0f, 1f), 0.8f, 2f, Color4.White, 10), new Vector3(1f, 0.5f, 1f) },
        { "cone", mb => mb.AddCone(new Vector3(-4f, 0f, 2f), 1.5f, 3f, Color4.White, 8), new Vector3(-4f, 0.2f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_wind_every_face_away_from_their_inside(string shape, Action<MeshBuilder> add, Vector3 inside)
    {
        var mesh = Build(add);
        var p = mesh.Positions!;
        for (int t = 0; t < p.Length / 3; t++)
        {
            // Corners (0,0,0), (1,0,0), (0,1,0) give n = (0,0,1), the side from which they run
            // counter-clockwise; swapping two corners flips the sign.
            var n = Vector3.Cross(p[t * 3 + 1] - p[t * 3], p[t * 3 + 2] - p[t * 3]);
            var centre = (p[t * 3] + p[t * 3 + 1] + p[t * 3 + 2]) / 3f;
            Assert.True(Vector3.Dot(n, centre - inside) > 0f, $"{shape}: triangle {t} faces inward");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f, 0f)]
    public void A_panel_faces_the_way_its_yaw_points_and_keeps_its_size(float yaw, float nx, float ny, float nz)
    {
        var centre = new Vector3(10f, 4f, -3f);
        var mesh = Build(mb => mb.AddPanel(centre, 1.4f, 1.5f, yaw, Color4.White));
        var p = mesh.Positions!;
        Assert.Equal(6, p.Length);
        var outward = new Vector3(nx, ny, nz);
        for (int t = 0; t < 2; t++)
        {
            var n = Vector3.Normalize(Vector3.Cross(p[t * 3 + 1] - p[t * 3], p[t * 3 + 2] - p[t * 3]));
            Assert.True(Vector3.Distance(n, outward) < 1e-4f, $"triangle {t} faces {n}, not {outward}");
            Assert.True(Vector3.Distance(mesh.Normals![t * 3], outward) < 1e-4f);
        }
        var min = p.Aggregate(Vector3.Min);
        var max = p.Aggregate(Vector3.Max);
        Assert.Equal(1.5f, max.Y - min.Y, 3);
        // A flat panel has one horizontal extent near zero: Z at yaw 0 or 180, X at 90 or -90. The
        // larger one is therefore the width at each of these yaws.
        Assert.Equal(1.4f, MathF.Max(max.X - min.X, max.Z - min.Z), 3);
        Assert.True(Vector3.Distance((min + max) / 2f, centre) < 1e-4f);
    }

    [Fact]
    public void A_ground_quad_faces_up()
    {
        var mesh = Build(mb => mb.AddGroundQuad(-2f, -3f, 5f, 4f, 0.02f, Color4.White));
        var p = mesh.Positions!;
        for (int t = 0; t < 2; t++)
            Assert.True(Vector3.Cross(p[t * 3 + 1] - p[t * 3], p[t * 3 + 2] - p[t * 3]).Y > 0f);
    }

    private static Mesh Build(Action<MeshBuilder> add)
    {
        var mb = new MeshBuilder();
        add(mb);
        return mb.Build();
    }
}
