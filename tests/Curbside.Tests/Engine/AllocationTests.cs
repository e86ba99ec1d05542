/*
 * Checks that the frames of a running scene allocate no managed memory once it is warm. The test
 * builds a scene of colliders, triggers, moving bodies, buttons, an animation, a sound and a
 * routine, runs it for 300 frames and then measures runs of 240. Shuttle keeps trucks crossing the
 * triggers, Ticker keeps a routine resuming and QuietCounter tallies the trigger calls. These
 * helpers run inside the measured frames, so an allocation in one of them fails the test just as
 * one in the engine would.
 */
using System.Collections;
using System.Numerics;

namespace Curbside.Tests.EngineCore;

using Curbside.Platform;
using static SceneBits;

/// <summary>The warm loop must not feed the garbage collector: a busy scene's frames allocate nothing.</summary>
public class AllocationTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Warm_frames_of_a_busy_scene_allocate_nothing()
    {
        _h.Load(s =>
        {
            for (int i = 0; i < 20; i++)
            {
                var prop = s.Create("Prop" + i);
                prop.Transform.LocalPosition = new Vector3(30 + i * 3, 0, i * 4);
                prop.AddComponent(new MeshRenderer());
                prop.AddComponent(new BoxCollider());
            }
            for (int i = 0; i < 10; i++)
            {
                var bin = s.Create("Bin" + i);
                bin.Transform.LocalPosition = new Vector3(0, 0, i * 8);
                bin.AddComponent(new BoxCollider { Size = new Vector3(8, 1, 3), IsTrigger = true });
                bin.AddComponent<QuietCounter>();
            }
            for (int i = 0; i < 3; i++)
            {
                // The lanes lie at x = -3, 0 and 3, within the bins' width of 8, so each truck
                // drives through the triggers; the props start at x = 30, clear of the road.
                var truck = Box(s, "Truck" + i, new Vector3(i * 3 - 3, 0, -5), new Vector3(2, 1, 4)).Obj;
                truck.AddComponent(new Shuttle { Speed = 12 + i * 3 });
                var tip = s.Create("Tip", truck);
                tip.Transform.LocalPosition = new Vector3(0, 0, 2.2f);
                tip.AddComponent(new SphereCollider { Radius = 0.4f, IsTrigger = true });
            }
            var canvas = s.Create("Canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < 10; i++)
            {
                var b = s.Create("Button" + i, canvas);
                b.AddComponent(new RectTransform { X = i * 110, Y = 600, Width = 100, Height = 80 });
                b.AddComponent(new Image());
                b.AddComponent<Button>();
            }
            var anim = s.Create("Lid").AddComponent(new Animator().AddState(new AnimClip("Wobble", 1f, true,
                new AnimTrack("", AnimProperty.LocalEulerAngles, new Keyframe(0, Vector3.Zero), new Keyframe(1, new Vector3(0, 90, 0))))));
            anim.DefaultState = "Wobble";
            // 4410 samples at 44100 a second last 0.1 s, so the sound wraps about every six frames
            // and the wrap is measured too.
            s.Create("Src").AddComponent(new AudioSource { clip = new AudioClip("hum", new float[4410], 44100), loop = true, PlayOnStart = true });
            s.Create("Ticker").AddComponent<Ticker>();
        });
        var sweep = new Vector2[] { new(50, 620), new(500, 300), new(160, 640) };
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The pointer moves each frame and is down for 2 frames in 20, so presses and
                // releases fall inside the measured run. The pattern repeats after 60 frames, and
                // both 300 and 240 are multiples of that.
                _h.Input.SetPointer(sweep[i % 3], i % 20 < 2);
                _h.Frame();
            }
        }
        Run(300); // warm: lists at their working size, every path taken once

        long allocated = Curbside.Tests.Fixtures.WarmWindows.LeastBytes(() => Run(240));

        Assert.Equal(0, allocated);
        var bins = _h.Scene.FindObjectsOfType<QuietCounter>();
        // Keeps the zero from being hollow: the triggers must really have reported. The sums
        // include the warm-up, and LINQ's own allocations come after the measurement.
        Assert.True(bins.Sum(c => c.Enter) > 10 && bins.Sum(c => c.Exit) > 10 && bins.Sum(c => c.Stay) > 100);
    }
}

/// <summary>Counts trigger reports without allocating.</summary>
public sealed class QuietCounter : Component
{
    /// <summary>
    /// Bare integers, because TriggerCounter builds strings and fills lists and so would allocate
    /// during the measurement.
    /// </summary>
    public int Enter, Stay, Exit;
    public override void OnTriggerEnter(Collider other) => Enter++;
    public override void OnTriggerStay(Collider other) => Stay++;
    public override void OnTriggerExit(Collider other) => Exit++;
}

/// <summary>Drives up the road and jumps back to its start at the end.</summary>
public sealed class Shuttle : Component
{
    public float Speed;
    private Rigidbody? _rb;

    public override void Start() => _rb = GameObject.GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        if (Transform.Position.Z > 90f) Transform.Position = new Vector3(Transform.Position.X, 0, -5f);
        // Set again each step, so neither a contact nor the jump back changes the speed for long.
        // Needs a Rigidbody on the same object, looked up in Start.
        _rb!.Velocity = new Vector3(0, 0, Speed);
    }
}

/// <summary>A routine that ticks every frame and at every frame's end.</summary>
public sealed class Ticker : Component
{
    public int Ticks;
    public override void Start() => StartRoutine(Tick());

    private IEnumerator Tick()
    {
        while (true)
        {
            Ticks++;
            // The iterator is made once in Start, and what it yields is null or a shared instance,
            // so a turn of the loop creates nothing.
            yield return null;
            yield return WaitEndOfFrame.Instance;
        }
    }
}
