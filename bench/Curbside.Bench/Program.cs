using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Curbside.Platform;
using Curbside.State;

namespace Curbside.Bench;

public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

/// <summary>One physics step and one frame of the 2,000-object scene, warm.</summary>
[MemoryDiagnoser]
public class EngineLoopBench
{
    private string _dir = "";
    private SaveStore _store = null!;
    private Engine _engine = null!;
    private Scene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "curbside-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _store = SaveStore.Open(Path.Combine(_dir, "save.db"));
        _engine = new Engine(_store, seed: 1);
        Curbside.Platform.Host.GameBoot.Install(_engine, Curbside.Platform.Settings.GameSettings.Defaults, null);
        _engine.Scenes.Register(0, "Bench", BenchScene.Build);
        _engine.Scenes.LoadScene(0);
        _scene = _engine.ActiveScene!;
        // warm up: build the physics world, start everything, fill the lists to their working size
        for (int i = 0; i < 600; i++) _engine.Frame(1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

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
