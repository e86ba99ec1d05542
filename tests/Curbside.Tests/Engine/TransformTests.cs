/*
 * Checks that positions, rotations and parent links set on a GameObject's Transform read back
 * correctly through parents that are moved, turned and scaled. xUnit builds a new instance for
 * each case and disposes it afterwards, so no scene carries over between cases. The tests build
 * their objects inside the callback given to the harness's Load, keep references in captured
 * locals, then compare world and local values. Vectors go through Near, because float rotation
 * maths rarely lands on exact numbers.
 */
using System.Numerics;

namespace Curbside.Tests.EngineCore;

using Curbside.Platform;

public class TransformTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The comparison is strict, so a NaN in the result fails as well: its distance is NaN, and NaN
    /// is not less than the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Scale comes first, then the turn, then the parent's position. In the first row (1,0,0)
    /// doubles to (2,0,0), a yaw of 90 turns +X to -Z giving (0,0,-2), and adding (10,0,0) gives
    /// (10,0,-2).
    /// </summary>
    [Theory]
    // parent position, parent yaw, parent scale, child local position → child world position
    [InlineData(10f, 0f, 0f, 90f, 2f, 1f, 0f, 0f, 10f, 0f, -2f)]
    [InlineData(0f, 0f, 0f, 90f, 1f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(5f, 1f, 5f, 180f, 1f, 1f, 2f, 3f, 4f, 3f, 2f)]
    [InlineData(0f, 0f, 0f, -90f, 3f, 0f, 0f, 1f, -3f, 0f, 0f)]
    public void A_child_world_position_follows_the_parents_rotation_and_scale(
        float px, float py, float pz, float yaw, float scale, float lx, float ly, float lz, float wx, float wy, float wz)
    {
        GameObject child = null!;
        _h.Load(s =>
        {
            var parent = s.Create("Parent");
            parent.Transform.LocalPosition = new Vector3(px, py, pz);
            parent.Transform.LocalRotation = MathX.Yaw(yaw);
            parent.Transform.LocalScale = new Vector3(scale);
            child = s.Create("Child", parent);
            child.Transform.LocalPosition = new Vector3(lx, ly, lz);
        });
        Near(new Vector3(wx, wy, wz), child.Transform.Position);
        Near(new Vector3(lx, ly, lz), child.Transform.Parent!.InverseTransformPoint(child.Transform.Position));

        // writing the world position back gives the same local one
        child.Transform.Position = new Vector3(wx, wy, wz);
        Near(new Vector3(lx, ly, lz), child.Transform.LocalPosition);
    }

    [Fact]
    public void World_position_and_rotation_written_under_nested_rotated_scaled_parents_read_back()
    {
        GameObject leaf = null!, mid = null!;
        _h.Load(s =>
        {
            var root = s.Create("Root");
            root.Transform.LocalPosition = new Vector3(3, 0, -7);
            root.Transform.LocalRotation = MathX.Euler(0, 30, 0);
            // Both parent scales are uniform, so they add no shear and the leaf's world rotation
            // stays a pure rotation that can be read back.
            root.Transform.LocalScale = new Vector3(2);
            mid = s.Create("Mid", root);
            mid.Transform.LocalPosition = new Vector3(1, 2, 3);
            mid.Transform.LocalRotation = MathX.Euler(10, -45, 5);
            mid.Transform.LocalScale = new Vector3(0.5f);
            leaf = s.Create("Leaf", mid);
        });
        var target = new Vector3(-4, 1.5f, 12);
        var turn = MathX.Euler(0, 120, 0);
        leaf.Transform.Position = target;
        // Turning the leaf about its own origin must leave the position written just before
        // untouched, which the next check confirms.
        leaf.Transform.Rotation = turn;
        Near(target, leaf.Transform.Position);
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped and only closeness to 1 counts.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, leaf.Transform.Rotation)) > 0.99999f);
        Near(Vector3.Transform(Vector3.UnitZ, turn), leaf.Transform.Forward);

        // under a parent turned 90°, a world heading of 90° is no local turn at all
        var p = _h.Scene.Create("Turned");
        p.Transform.LocalRotation = MathX.Yaw(90);
        var c = _h.Scene.Create("Kid", p);
        c.Transform.Rotation = MathX.Yaw(90);
        Assert.Equal(0f, MathX.YawOf(c.Transform.LocalRotation), 3);
        Near(Vector3.UnitX, c.Transform.Forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_place_or_the_local_one(bool keepWorld)
    {
        GameObject child = null!, newParent = null!;
        _h.Load(s =>
        {
            child = s.Create("Child");
            child.Transform.LocalPosition = new Vector3(1, 0, 1);
            newParent = s.Create("NewParent");
            newParent.Transform.LocalPosition = new Vector3(10, 0, 0);
            newParent.Transform.LocalRotation = MathX.Yaw(90);
        });
        // With keepWorld the local position has to be recomputed, here to (-1,0,-9); without it
        // the local (1,0,1) stays and the child lands at world (11,0,-1).
        child.SetParent(newParent, keepWorld);
        if (keepWorld) Near(new Vector3(1, 0, 1), child.Transform.Position);
        else Near(new Vector3(1, 0, 1), child.Transform.LocalPosition);
        Assert.Same(newParent, child.Parent);
        // The child now hangs under newParent, so the reverse link would close a loop in the
        // hierarchy and must be refused.
        Assert.Throws<InvalidOperationException>(() => newParent.SetParent(child));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(-30f, 45f, 0f)]
    [InlineData(20f, -135f, 10f)]
    public void Euler_angles_round_trip(float pitch, float yaw, float roll)
    {
        GameObject o = null!;
        _h.Load(s => o = s.Create("O"));
        // Yaw has to come back signed: -135 must not return as 225, though both are the same
        // heading.
        o.Transform.LocalEulerAngles = new Vector3(pitch, yaw, roll);
        var back = o.Transform.LocalEulerAngles;
        Near(new Vector3(pitch, yaw, roll), back, 1e-2f);
        Assert.Equal(yaw, MathX.YawOf(MathX.Yaw(yaw)), 3);
    }
}
