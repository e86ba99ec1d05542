/*
 * Compares the overlaps that triggers report with a brute-force check over a randomly built scene.
 * Bins are static triggers on a loose grid, walls are solid statics, and trucks drive through them
 * carrying a trigger of their own. After each physics step Counts decides which pairs may be
 * reported, Collider.Overlap decides which of them touch, and Name turns both results into sorted,
 * comparable text. The random numbers are drawn in a fixed order from the seed, so adding or
 * moving a draw changes the whole layout of a case.
 */
using System.Numerics;

namespace Curbside.Tests.EngineCore;

using Curbside.Platform;
using static SceneBits;

/// <summary>
/// The trigger pass finds its pairs through the physics world's trees: whatever it reports must be exactly
/// what checking every trigger against every shape would give, step after step, while bodies drive, turn
/// and statics are moved from code.
/// </summary>
public class TriggerBroadPhaseTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(1, 6, 40)]
    [InlineData(2, 20, 300)]
    [InlineData(3, 40, 900)]
    public void Reported_overlaps_match_checking_every_pair(int seed, int bodies, int bins)
    {
        var rng = new Random(seed);
        var triggers = new List<Collider>();
        var shapes = new List<Collider>();
        var movable = new List<GameObject>();
        _h.Load(s =>
        {
            // The side is rounded up so the square grid holds all the bins: 40 bins give 7
            // columns, and bin 10 falls in column 3, row 1, near x 12, z 4.
            int side = (int)MathF.Ceiling(MathF.Sqrt(bins));
            for (int i = 0; i < bins; i++)
            {
                var o = s.Create("Bin" + i);
                o.Transform.Position = new Vector3((i % side) * 4f + (float)rng.NextDouble(), 0f, (i / side) * 4f + (float)rng.NextDouble());
                o.Transform.Rotation = MathX.Yaw((float)rng.NextDouble() * 90f);
                Collider c = i % 3 == 0
                    ? o.AddComponent(new SphereCollider { Radius = 0.5f + (float)rng.NextDouble(), IsTrigger = true })
                    : o.AddComponent(new BoxCollider { Size = new Vector3(1f + (float)rng.NextDouble() * 2f, 1f, 1f + (float)rng.NextDouble() * 2f), IsTrigger = true });
                o.AddComponent<TriggerCounter>();
                triggers.Add(c);
                shapes.Add(c);
                if (i % 7 == 0) movable.Add(o);
            }
            // a few solid statics: body triggers see them, static triggers do not
            for (int i = 0; i < bins / 10; i++)
            {
                var w = s.Create("Wall" + i);
                w.Transform.Position = new Vector3((float)rng.NextDouble() * side * 4f, 0f, (float)rng.NextDouble() * side * 4f);
                // Walls go into shapes but not into triggers: they can be reported by others and
                // have no overlaps of their own to check.
                shapes.Add(w.AddComponent(new BoxCollider { Size = new Vector3(3f, 1f, 0.5f) }));
            }
            for (int b = 0; b < bodies; b++)
            {
                var (truck, _) = Box(s, "Truck" + b, new Vector3((float)rng.NextDouble() * side * 4f, 0f, (float)rng.NextDouble() * side * 4f), new Vector3(2f, 1f, 4f));
                shapes.Add(truck.GetComponent<BoxCollider>()!);
                var reach = s.Create("Reach", truck);
                // Centred at 1.8 with a width of 2, the trigger spans 0.8 to 2.8 sideways and so
                // cuts into its own truck's box, a pair that must not be reported.
                reach.Transform.LocalPosition = new Vector3(1.8f, 0f, 0f);
                var t = reach.AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 3f), IsTrigger = true });
                reach.AddComponent<TriggerCounter>();
                triggers.Add(t);
                shapes.Add(t);
                float a = (float)rng.NextDouble() * MathF.Tau;
                truck.AddComponent(new Driver { Velocity = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (4f + (float)rng.NextDouble() * 8f) });
            }
        });

        for (int step = 0; step < 60; step++)
        {
            // The bins jump at steps 5, 15, 25 and so on, just before the step runs, so that same
            // step must already see the new places.
            if (step % 10 == 5)
                foreach (var o in movable) o.Transform.Position += new Vector3((float)rng.NextDouble() * 6f - 3f, 0f, (float)rng.NextDouble() * 6f - 3f);
            _h.Steps(1);
            foreach (var trig in triggers)
            {
                // Sorting removes any dependence on report order, while duplicates stay in, so a
                // shape reported twice fails the comparison.
                var expected = shapes.Where(o => Counts(trig, o) && Collider.Overlap(trig, o)).Select(Name).OrderBy(n => n).ToArray();
                var reported = trig.Overlaps.Select(Name).OrderBy(n => n).ToArray();
                Assert.True(expected.SequenceEqual(reported), $"step {step}, {Name(trig)}: expected [{string.Join(", ", expected)}], reported [{string.Join(", ", reported)}]");
            }
        }
        // Empty lists would match too; this makes sure that at least one trigger was really
        // entered.
        Assert.Contains(triggers, t => t.GameObject.GetComponent<TriggerCounter>()!.Enter > 0);
    }

    /// <summary>
    /// A pair needs a rigidbody on at least one side and must not share the same one. A static bin
    /// therefore counts a truck but not a wall, and a truck's trigger counts walls, bins and other
    /// trucks but not its own truck.
    /// </summary>
    private static bool Counts(Collider trig, Collider other)
    {
        if (trig == other) return false;
        var tb = trig.attachedRigidbody;
        var ob = other.attachedRigidbody;
        if (tb == null && ob == null) return false;
        return tb == null || tb != ob;
    }

    /// <summary>
    /// The parent's name tells the equally named triggers of different trucks apart, as in
    /// Truck0/Reach#BoxCollider.
    /// </summary>
    private static string Name(Collider c) => (c.GameObject.Parent?.Name + "/" ?? "") + c.GameObject.Name + "#" + c.GetType().Name;
}
