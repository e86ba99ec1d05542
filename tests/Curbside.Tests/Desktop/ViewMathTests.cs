/*
 * Pins down the screen conventions of the camera maths: the side a world point lands on, the depth
 * range, what is culled and how scale affects a bounding radius. The Ndc helper builds a view and
 * a projection, multiplies them and projects one point; tests that need another lens or the
 * refused result call ViewMath directly. System.Numerics treats points as row vectors, so the view
 * stands to the left of the projection in each product.
 */
using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Desktop;

namespace Curbside.Tests.Desktop;

/// <summary>The world is left-handed with +Y up: looking along +Z, +X is on the right of the screen.</summary>
public class ViewMathTests
{
    private static Vector3 Ndc(Vector3 world, Vector3 camPos, Quaternion camRot, bool ortho = false)
    {
        var view = ViewMath.View(camPos, camRot);
        var proj = ortho ? ViewMath.Orthographic(20f, 16f / 9f, 0.1f, 500f) : ViewMath.Perspective(55f, 16f / 9f, 0.1f, 500f);
        Assert.True(ViewMath.ToNdc(world, view * proj, out var ndc));
        return ndc;
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 5f, 1, 0)]       // +X right when looking along +Z
    [InlineData(0f, -1f, 0f, 5f, -1, 0)]
    [InlineData(0f, 0f, 1f, 5f, 0, 1)]       // +Y up
    [InlineData(90f, 5f, 0f, -1f, 1, 0)]     // yawed to face +X: -Z is on the right
    [InlineData(90f, 5f, 0f, 1f, -1, 0)]
    [InlineData(180f, -1f, 0f, -5f, 1, 0)]   // facing -Z: -X is on the right
    public void Points_land_on_the_expected_side(float camYaw, float x, float y, float z, int sideX, int sideY)
    {
        var ndc = Ndc(new Vector3(x, y, z), Vector3.Zero, MathX.Yaw(camYaw));
        // Rounded to four decimals before the sign is taken, so float noise of a millionth counts
        // as 0, on the centre line, and not as a side.
        Assert.Equal(sideX, Math.Sign(MathF.Round(ndc.X, 4)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(ndc.Y, 4)));
    }

    [Fact]
    public void A_truck_turning_with_positive_yaw_turns_right_on_screen()
    {
        var cam = new Vector3(0, 3, -10);
        float last = 0f;
        foreach (float yaw in new[] { 10f, 30f, 60f })
        {
            // At 10°, 30° and 60° the nose is at x 0.52, 1.5 and 2.6, and 12.95, 12.6 and 11.5 m
            // deep, so x over depth grows each time. Starting from 0 also demands that the first
            // one is right of centre.
            var nose = Vector3.Transform(new Vector3(0, 0, 3), MathX.Yaw(yaw));
            var ndc = Ndc(nose, cam, Quaternion.Identity);
            Assert.True(ndc.X > last, $"yaw {yaw}: nose at {ndc.X}");
            last = ndc.X;
        }
    }

    [Fact]
    public void A_top_down_minimap_shows_north_up_and_east_right()
    {
        var rot = MathX.Euler(90f, 0f);
        var pos = new Vector3(0, 60, 0);
        var east = Ndc(new Vector3(10, 0, 0), pos, rot, ortho: true);
        var north = Ndc(new Vector3(0, 0, 10), pos, rot, ortho: true);
        Assert.True(east.X > 0.1f && MathF.Abs(east.Y) < 1e-4f);
        Assert.True(north.Y > 0.1f && MathF.Abs(north.X) < 1e-4f);
        // The 20 is half the height in view, so half the width is 20 * 16 / 9 = 35.6 and a point
        // 10 m east lands at 0.281.
        Assert.Equal(10f / (20f * 16f / 9f), east.X, 4);
    }

    [Fact]
    public void The_view_mirrors_so_winding_flips()
    {
        // Moving and turning leave a determinant at 1, so -1 means an axis is mirrored. The pose
        // is uneven on purpose: the result must not depend on it.
        var v = ViewMath.View(new Vector3(3, 4, 5), MathX.Euler(20f, 40f, 10f));
        Assert.Equal(-1f, v.GetDeterminant(), 3);
    }

    [Fact]
    public void Perspective_maps_near_and_far_to_the_depth_range()
    {
        var proj = ViewMath.Perspective(60f, 1.5f, 0.5f, 100f);
        var view = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        Assert.True(ViewMath.ToNdc(new Vector3(0, 0, 0.5f), view * proj, out var near));
        Assert.True(ViewMath.ToNdc(new Vector3(0, 0, 100f), view * proj, out var far));
        Assert.Equal(-1f, near.Z, 3);
        Assert.Equal(1f, far.Z, 3);
        // A point behind the camera is refused through the return value, so the out value is
        // ignored here.
        Assert.False(ViewMath.ToNdc(new Vector3(0, 0, -5f), view * proj, out _));
        // the vertical field of view: a point at the top edge of a 60° view
        Assert.True(ViewMath.ToNdc(new Vector3(0, MathF.Tan(30f * MathX.Deg2Rad) * 10f, 10f), view * proj, out var top));
        Assert.Equal(1f, top.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 20f, 1f, true)]       // ahead
    [InlineData(0f, 0f, -20f, 1f, false)]     // behind
    [InlineData(200f, 0f, 20f, 1f, false)]    // far to the side
    [InlineData(0f, 0f, 600f, 1f, false)]     // past the far plane
    [InlineData(0f, 0f, -1f, 2f, true)]       // straddles the near plane
    public void Frustum_culls_spheres_outside_the_view(float x, float y, float z, float r, bool visible)
    {
        var vp = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(55f, 16f / 9f, 0.1f, 500f);
        // At 20 m ahead the view reaches about 18.5 m sideways, which leaves x = 200 well outside.
        // The sphere at z = -1 with radius 2 reaches z = 1, past the near plane at 0.1, so it
        // counts as visible although its centre is behind the camera.
        Assert.Equal(visible, Frustum.From(vp).Intersects(new Vector3(x, y, z), r));
    }

    [Fact]
    public void Bounding_radius_follows_the_largest_scale()
    {
        var m = Matrix4x4.CreateScale(2, 8, 3) * Matrix4x4.CreateFromQuaternion(MathX.Yaw(37f)) * Matrix4x4.CreateTranslation(5, 0, 5);
        Assert.Equal(8f, ViewMath.MaxScale(m), 3);
        // A corner of the unit box is √3 / 2 = 0.866 from its centre; a smaller radius would cull
        // boxes whose corners still show.
        Assert.True(ViewMath.PrimitiveRadius(MeshKind.Box) >= MathF.Sqrt(3f) / 2f);
    }

    [Fact]
    public void Silly_camera_values_still_give_finite_matrices()
    {
        // No field of view, no aspect, near beyond far and near equal to far would each make a
        // plain projection divide by zero or turn inside out. Only finiteness is asked for, not a
        // useful picture.
        foreach (var p in new[] { ViewMath.Perspective(0f, 0f, 0f, 0f), ViewMath.Perspective(500f, -1f, 10f, 1f), ViewMath.Orthographic(0f, 0f, 5f, 5f) })
            foreach (var v in new[] { p.M11, p.M22, p.M33, p.M43 })
                Assert.True(float.IsFinite(v));
    }
}
