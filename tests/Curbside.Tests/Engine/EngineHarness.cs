using System.Numerics;
using Curbside.State;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.EngineCore;

using Curbside.Platform;

/// <summary>
/// A headless engine over the shared fixture's in-memory save store, with one test scene
/// (build index 0, "Test") built by the test and loaded at once.
/// </summary>
public sealed class EngineHarness : IDisposable
{
    public const double Frame60 = 1.0 / 60.0;

    private readonly GameWorld _world = new(realScenes: false);

    public SaveStore Store => _world.Store;
    public Engine Engine => _world.Engine;
    public Scene Scene => Engine.ActiveScene ?? throw new InvalidOperationException("no scene loaded");
    public GameTime Time => Engine.Time;
    public InputState Input => Engine.Input;

    /// <summary>Registers the builder under the index (and name) and loads it at once.</summary>
    public Scene Load(Action<Scene> build, int index = 0, string name = "Test")
    {
        Engine.Scenes.Register(index, name, build);
        Engine.Scenes.LoadScene(index);
        return Scene;
    }

    public void Frame(double seconds = Frame60) => Engine.Frame(seconds);

    public void Frames(int count, double seconds = Frame60)
    {
        for (int i = 0; i < count; i++) Engine.Frame(seconds);
    }

    public void Steps(int steps) => Engine.RunSteps(steps);

    public IReadOnlyList<string> Log => Engine.Log.Lines;

    /// <summary>Presses the pointer at one point and releases it at another, one frame each.</summary>
    public void Click(Vector2 down, Vector2? up = null)
    {
        Input.SetPointer(down, true);
        Frame();
        Input.SetPointer(up ?? down, false);
        Frame();
    }

    public void Dispose() => _world.Dispose();
}

/// <summary>Writes every lifecycle call it gets, as "Id.Call", into a shared list.</summary>
public class Probe : Component
{
    public string Id = "";
    public List<string>? Sink;

    protected void Note(string what) => Sink?.Add($"{Id}.{what}");

    public override void Awake() => Note("Awake");
    public override void Start() => Note("Start");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Counts trigger reports on its object and remembers the step of each.</summary>
public sealed class TriggerCounter : Component
{
    public int Enter, Stay, Exit;
    public readonly List<string> Events = new();
    public readonly List<long> StaySteps = new();

    public override void OnTriggerEnter(Collider other) { Enter++; Events.Add("enter:" + other.GameObject.Name); }

    public override void OnTriggerStay(Collider other)
    {
        Stay++;
        StaySteps.Add(Time.FixedStepCount);
        if (Events.Count == 0 || Events[^1] != "stay:" + other.GameObject.Name) Events.Add("stay:" + other.GameObject.Name);
    }

    public override void OnTriggerExit(Collider other) { Exit++; Events.Add("exit:" + other.GameObject.Name); }
}

public static class SceneBits
{
    /// <summary>A static trigger box on the ground with a counter.</summary>
    public static (GameObject Obj, TriggerCounter Counter) Trigger(Scene s, string name, Vector3 pos, Vector3 size)
    {
        var o = s.Create(name);
        o.Transform.LocalPosition = pos;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return (o, o.AddComponent<TriggerCounter>());
    }

    /// <summary>A dynamic box body without damping.</summary>
    public static (GameObject Obj, Rigidbody Body) Box(Scene s, string name, Vector3 pos, Vector3 size, float mass = 1000f, string tag = "Player")
    {
        var o = s.Create(name);
        o.Tag = tag;
        o.Transform.LocalPosition = pos;
        var rb = o.AddComponent(new Rigidbody { Mass = mass, LinearDamping = 0f, AngularDamping = 0f });
        o.AddComponent(new BoxCollider { Size = size });
        return (o, rb);
    }
}
