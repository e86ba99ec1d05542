using System.Numerics;
using BenchmarkDotNet.Attributes;
using Curbside.Platform;

namespace Curbside.Bench;

/// <summary>
/// One physics step with many trucks driving over a field of bin triggers. Run with 0 trucks, 0 triggers
/// and both: the step with both should cost about the sum of the two parts (the trigger pass must not grow
/// with trucks × triggers).
/// </summary>
[MemoryDiagnoser]
public class TriggerScaleBench
{
    [Params(0, 128)]
    public int Trucks;

    [Params(0, 3200)]
    public int Triggers;

    private BenchEngine _bench = null!;
    private Scene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchEngine("Triggers", s => TriggerField.Build(s, Trucks, Triggers), boot: true,
            warmFrames: 200, frameStep: GameTime.FixedStep);
        _scene = _bench.Scene;
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark]
    public void FixedStep() => _scene.FixedStep();
}

/// <summary>
/// A square field of up to 3,200 bin triggers (5 m apart) with trucks driving across it between the rows, a
/// few to a lane and spaced out, so they never touch one another; the trucks' layout is the same with or
/// without the bins.
/// </summary>
public static class TriggerField
{
    public const int Side = 57; // 57 × 57 ≥ 3,200

    public static void Build(Scene s, int trucks, int triggers)
    {
        int side = Side;
        float extent = side * 5f;
        for (int i = 0; i < triggers; i++)
        {
            var bin = s.Create("Bin" + i);
            bin.Transform.Position = new Vector3((i % side) * 5f, 0f, (i / side) * 5f);
            bin.AddComponent(new SphereCollider { Radius = 0.8f, IsTrigger = true });
            bin.AddComponent<CountingTrigger>();
        }
        for (int t = 0; t < trucks; t++)
        {
            var truck = s.Create("Truck" + t);
            float lane = 2.5f + (t % side) * 5f;
            int inLane = (trucks + side - 1 - t % side) / side;
            truck.Transform.Position = new Vector3(lane, 0f, (t / side) * extent / Math.Max(1, inLane));
            truck.AddComponent(new Rigidbody { Mass = 9000f });
            truck.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 1f, 7f) });
            var reach = s.Create("Reach", truck);
            reach.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
            reach.AddComponent(new BoxCollider { Size = new Vector3(3f, 1f, 4f), IsTrigger = true });
            truck.AddComponent(new FieldShuttle { Length = extent });
        }
    }
}

public sealed class CountingTrigger : Component
{
    public int Events;
    public override void OnTriggerEnter(Collider other) => Events++;
    public override void OnTriggerExit(Collider other) => Events++;
}

/// <summary>Drives its truck along +z; past Length it starts again at 0 (its lane keeps its spacing).</summary>
public sealed class FieldShuttle : Component
{
    public float Length;
    private Rigidbody? _rb;

    public override void Start() => _rb = GameObject.GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        if (_rb == null) return;
        var p = Transform.Position;
        if (p.Z > Length) Transform.Position = p with { Z = p.Z - Length };
        _rb.Velocity = new Vector3(0f, 0f, 12f);
    }
}
