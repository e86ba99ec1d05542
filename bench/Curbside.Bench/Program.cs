using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Curbside.Platform;

namespace Curbside.Bench;

public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

/// <summary>One physics step and one frame of the 2,000-object scene, warm.</summary>
[MemoryDiagnoser]
public class EngineLoopBench
{
    private BenchEngine _bench = null!;
    private Engine _engine = null!;
    private Scene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        // warm up: build the physics world, start everything, fill the lists to their working size
        _bench = new BenchEngine("Bench", BenchScene.Build, boot: true, warmFrames: 600, frameStep: 1.0 / 60.0);
        _engine = _bench.Engine;
        _scene = _bench.Scene;
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    /// <summary>FixedUpdate of every component, the physics world and the trigger reports.</summary>
    [Benchmark]
    public void FixedStep() => _scene.FixedStep();

    /// <summary>A whole 60 Hz frame (with its 0 or 1 fixed steps).</summary>
    [Benchmark]
    public void Frame() => _engine.Frame(1.0 / 60.0);

    /// <summary>A frame that always runs exactly one fixed step.</summary>
    [Benchmark]
    public void FrameWithStep() => _engine.Frame(GameTime.FixedStep);
}
