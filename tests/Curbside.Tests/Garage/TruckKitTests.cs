/*
 * Builds the five trucks once per test and measures them in world space. Bounds turns the shown
 * renderers under an object into a box, and the tests compare such boxes to check size, contact,
 * hinges and where accessories sit; others check the paint materials and the layout of the
 * accessory arrays. Accessories start hidden and so stay out of a truck's box until a test shows
 * them. Tests that turn or show a part put it back before going on.
 */
using System.Numerics;
using Curbside.Platform;
using Curbside.Scenes;
using Curbside.Tests.EngineCore;

namespace Curbside.Tests.Garage;

public class TruckKitTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly TruckSet _set;
    private readonly TruckPaint _paint;

    public TruckKitTests()
    {
        // The set is built inside the load callback, where the scene exists. C# does not allow a
        // readonly field to be assigned in a lambda, so a local carries it out. The paint comes
        // first because the build takes it.
        TruckSet? set = null;
        _paint = TruckKit.Paint(_h.Engine);
        _h.Load(s => set = TruckKit.Build(s, null, _paint));
        _set = set!;
    }

    public void Dispose() => _h.Dispose();

    /// <summary>World-space bounds of the shown renderers under an object (unit primitives: ±0.5).</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(GameObject root, Func<GameObject, bool>? skip = null)
    {
        // With no shown renderer under the root, min stays at the largest float and max at the
        // lowest, an inverted box that overlaps nothing.
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list, includeInactive: false);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in list)
        {
            if (!r.GameObject.ActiveInHierarchy || skip?.Invoke(r.GameObject) == true) continue;
            var m = r.Transform.WorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i pick the side on x, y and z: i = 5 is binary 101, which
                // gives (+0.5, -0.5, +0.5). All eight corners are transformed because after a
                // rotation any of them may be the outermost.
                var c = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                var p = Vector3.Transform(c, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_truck_stands_on_the_ground_facing_plus_z_at_about_2_5_by_8_by_3_5_metres(int t)
    {
        // Mirrors and pods are left out so that the width is that of the truck itself; they are
        // measured separately below.
        var (min, max) = Bounds(_set.Trucks[t], o => o.Name.StartsWith("Mirror", StringComparison.Ordinal) || o.Name.StartsWith("Pod", StringComparison.Ordinal));
        var size = max - min;
        Assert.InRange(min.Y, -0.01f, 0.01f);          // wheels touch the ground
        Assert.InRange(size.X, 2.1f, 2.8f);
        // wing mirrors (or camera pods) stand out no more than half a metre each side
        var (wmin, wmax) = Bounds(_set.Trucks[t]);
        // The extra width counts both sides together: at least 0.3 m, so something must stand out,
        // and at most 1 m, half a metre each side.
        Assert.InRange(wmax.X - wmin.X, size.X + 0.3f, size.X + 1f);
        Assert.InRange(size.Z, 6.5f, 9.0f);
        Assert.InRange(size.Y, 2.8f, 4.0f);
        var p = _set.Parts[t];
        Assert.True(Bounds(p.Cab).Max.Z > Bounds(p.Body).Max.Z, "the cab is at the front (+Z)");
        Assert.True(Bounds(p.Collector).Min.Z < Bounds(p.Body).Min.Z + 0.01f, "the collector is at the back");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_part_shown_touches_another_part_of_its_truck(int t)
    {
        var list = new List<MeshRenderer>();
        _set.Trucks[t].GetComponentsInChildren(list, includeInactive: false);
        var parts = list.Where(r => r.GameObject.ActiveInHierarchy).Select(r => (r.GameObject, Box: Bounds(r.GameObject))).ToList();
        foreach (var (o, box) in parts)
        {
            // A part's box overlaps itself, so it is left out of its own search. Two boxes touch
            // when their ranges meet on all three axes, with gaps up to 0.01 m forgiven for
            // rounding.
            bool touches = parts.Any(q => q.GameObject != o
                && box.Min.X <= q.Box.Max.X + 0.01f && box.Max.X >= q.Box.Min.X - 0.01f
                && box.Min.Y <= q.Box.Max.Y + 0.01f && box.Max.Y >= q.Box.Min.Y - 0.01f
                && box.Min.Z <= q.Box.Max.Z + 0.01f && box.Max.Z >= q.Box.Min.Z - 0.01f);
            Assert.True(touches, $"truck {t}: {o.Name} floats free of the rest");
        }
    }

    [Fact]
    public void The_five_silhouettes_differ_in_the_make_of_their_cab_and_in_size()
    {
        var sizes = _set.Trucks.Select(t => { var (a, b) = Bounds(t); return b - a; }).ToList();
        // Names are sorted before joining, so two cabs made of the same parts in another order
        // count as the same.
        var cabs = _set.Parts.Select(p => string.Join(",", p.Cab.Children.Select(c => c.Name).Order())).ToList();
        for (int i = 0; i < sizes.Count; i++)
            for (int j = i + 1; j < sizes.Count; j++)
                Assert.True(cabs[i] != cabs[j], $"trucks {i} and {j} have the same cab");
        // Four different sizes among five trucks are enough, so one pair may share a size, though
        // no pair may share a cab.
        Assert.True(sizes.Distinct().Count() >= 4, "the trucks' sizes should differ");
    }

    [Fact]
    public void Body_tips_about_its_rear_bottom_edge_and_the_hinged_parts_turn_about_their_hinges()
    {
        foreach (var p in _set.Parts)
        {
            // The body's own position is its hinge, so the box must begin there at the back and
            // reach more than 3 m forward.
            var pivot = p.Body.Transform.Position;
            var (min, max) = Bounds(p.Body);
            Assert.InRange(min.Z - pivot.Z, -0.05f, 0.05f);
            Assert.InRange(min.Y - pivot.Y, -0.45f, 0.05f);   // skirts may hang a little below the floor of the body
            Assert.True(max.Z > pivot.Z + 3f);

            // tipping lifts the front of the body, the hinge stays
            p.Body.Transform.LocalRotation = MathX.Euler(-40f, 0f);
            // A negative pitch raises the front. A point 3 m ahead of the hinge rises by 3 * sin
            // 40°, about 1.9 m, so 1.5 m leaves some room.
            Assert.True(Bounds(p.Body).Max.Y > max.Y + 1.5f);
            // Back to rest, so the measurements that follow are not taken on a tipped truck.
            p.Body.Transform.LocalRotation = Quaternion.Identity;

            // the tailgate hangs below its top hinge; the lift's cradle below its axle
            Assert.InRange(Bounds(p.Collector).Max.Y - p.Collector.Transform.Position.Y, -0.01f, 0.35f);
            // The cradle must first hang below the axle for the turn to mean anything. At 150
            // degrees a point 1 m straight below ends about 0.87 m above.
            Assert.True(Bounds(p.Lift).Min.Y < p.Lift.Transform.Position.Y - 0.3f);
            p.Lift.Transform.LocalRotation = MathX.Euler(150f, 0f);
            Assert.True(Bounds(p.Lift).Max.Y > p.Lift.Transform.Position.Y + 0.3f, "a positive pitch raises the cradle");
            p.Lift.Transform.LocalRotation = Quaternion.Identity;
            Assert.All(p.Wheels, w => Assert.InRange(w.Transform.Position.Y, 0.4f, 0.6f));
        }
    }

    /// <summary>
    /// Finds painted parts by their material and checks where they hang, so a part given the wrong
    /// paint fails even if the colours look alike. Wheels, lift, collector and chassis must use
    /// none of the paints, not even another truck's.
    /// </summary>
    [Fact]
    public void Paint_reaches_cab_and_body_and_nothing_else_of_the_truck()
    {
        for (int t = 0; t < TruckKit.TruckCount; t++)
        {
            var p = _set.Parts[t];
            var painted = new List<MeshRenderer>();
            p.Root.GetComponentsInChildren(painted);
            var cabPaint = painted.Where(r => r.Material == _paint.Boyancaklar[t]).ToList();
            var bodyPaint = painted.Where(r => r.Material == _paint.BoyanacklarDorse[t]).ToList();
            Assert.NotEmpty(cabPaint);
            Assert.NotEmpty(bodyPaint);
            // The added slash lets a renderer on the Cab object itself match, since its path ends
            // in the name with no slash after it.
            Assert.All(cabPaint, r => Assert.Contains("/Cab/", r.GameObject.Path + "/"));
            Assert.All(bodyPaint, r => Assert.Contains("/Body/", r.GameObject.Path + "/"));
            foreach (var part in p.Wheels.Append(p.Lift).Append(p.Collector).Append(p.Chassis))
            {
                var rs = new List<MeshRenderer>();
                part.GetComponentsInChildren(rs);
                Assert.DoesNotContain(rs, r => _paint.Boyancaklar.Contains(r.Material!) || _paint.BoyanacklarDorse.Contains(r.Material!));
            }
            var shadow = p.Chassis.GetComponent<MeshRenderer>()!;
            Assert.True(shadow.BlobShadow);
            Assert.Same(p.Root, p.Chassis.Parent);
        }
    }

    /// <summary>
    /// The lengths are five trucks times blocks of 10, 6 and 7. Dividing an index by its block
    /// gives the truck and the remainder gives the item: visor 23 is truck 3, item 2. Code that
    /// indexes these arrays depends on this order.
    /// </summary>
    [Fact]
    public void Accessories_follow_the_catalogue_layout_under_their_own_truck_and_start_hidden()
    {
        Assert.Equal(50, _set.Egzozlar.Length);
        Assert.Equal(30, _set.Korumalar.Length);
        Assert.Equal(35, _set.Guneslikler.Length);
        foreach (var (array, block) in new[] { (_set.Egzozlar, 10), (_set.Korumalar, 6), (_set.Guneslikler, 7) })
        {
            for (int i = 0; i < array.Length; i++)
            {
                var o = array[i];
                Assert.False(o.ActiveSelf);
                Assert.Same(_set.Trucks[i / block], o.Parent);
                var rs = new List<MeshRenderer>();
                o.GetComponentsInChildren(rs);
                if (i % block == 0) Assert.Empty(rs);      // the empty slot shows nothing
                else Assert.NotEmpty(rs);
            }
        }
        // Truck 0's nine exhausts must be built from child objects, which the renderer check above
        // does not ask for.
        Assert.Equal(Enumerable.Repeat(true, 9), Enumerable.Range(1, 9).Select(k => _set.Egzozlar[k].Children.Count > 0));
    }

    [Fact]
    public void Fitted_accessories_sit_on_the_truck_they_belong_to()
    {
        for (int t = 0; t < TruckKit.TruckCount; t++)
        {
            // Measured while the accessories are still hidden, so the limits below are those of
            // the bare truck.
            var (tmin, tmax) = Bounds(_set.Trucks[t]);
            // One sample from each kind, found by block start plus item: for truck 2 these are
            // exhaust 21, bull bar 15 and visor 16.
            foreach (var o in new[] { _set.Egzozlar[10 * t + 1], _set.Korumalar[6 * t + 3], _set.Guneslikler[7 * t + 2] })
            {
                // Bounds skips hidden objects, so the accessory is shown just for the measurement.
                o.SetActive(true);
                var (min, max) = Bounds(o);
                o.SetActive(false);
                // The limits leave room for parts that stick out: up to 1 m above the roof, half a
                // metre behind and 0.6 m in front, but never down to within 0.3 m of the ground.
                Assert.True(min.Y > 0.3f && max.Y < tmax.Y + 1.0f, $"{o.Name} height {min.Y}..{max.Y}");
                Assert.True(min.Z > tmin.Z - 0.5f && max.Z < tmax.Z + 0.6f, $"{o.Name} along {min.Z}..{max.Z}");
                Assert.True(MathF.Abs(min.X) < 2.2f && MathF.Abs(max.X) < 2.2f, $"{o.Name} across {min.X}..{max.X}");
            }
        }
    }
}
