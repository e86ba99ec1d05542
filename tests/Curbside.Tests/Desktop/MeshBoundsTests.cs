/*
 * Checks the bounding spheres that GpuCache computes for a whole mesh and for a chosen subset of
 * its triangles, using two triangles set far apart so that a stray corner would show at once.
 */
using System.Numerics;
using Curbside.Platform.Desktop;

namespace Curbside.Tests.Desktop;

public class MeshBoundsTests
{
    private static readonly Vector3[] TwoTriangles =
    [
        new(0, 0, 0), new(2, 0, 0), new(0, 0, 2),
        new(100, 0, 100), new(102, 0, 100), new(100, 4, 102),
    ];

    [Fact]
    public void The_sphere_holds_every_corner()
    {
        var (c, r) = GpuCache.Bounds(TwoTriangles, 0, 2, null);
        foreach (var p in TwoTriangles) Assert.True(Vector3.Distance(p, c) <= r + 1e-3f);
    }

    [Fact]
    public void A_tile_is_bounded_by_its_own_triangles_only()
    {
        // The list picks triangle 1. Its corners span (100, 0, 100) to (102, 4, 102), so the
        // middle is (101, 2, 101) and the farthest corner lies sqrt(6), about 2.45, away.
        var (c, r) = GpuCache.Bounds(TwoTriangles, 0, 1, [1]);
        Assert.True(Vector3.Distance(c, new Vector3(101, 2, 101)) < 1e-3f);
        Assert.True(r < 3f);
        var (c0, r0) = GpuCache.Bounds(TwoTriangles, 0, 1, [0]);
        Assert.True(c0.X < 2f && r0 < 2f);
    }
}
