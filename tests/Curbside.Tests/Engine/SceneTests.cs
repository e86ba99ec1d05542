/*
 * Exercises scene switching in the engine: what a load ends, when it takes effect and what happens
 * when it goes wrong. Tests register scene builders with the harness's engine, load by index or
 * name, step frames by hand, then compare counters, logs and the active scene. A load asked for
 * between frames has switched by the time the call returns, while one asked for within a frame
 * waits for that frame's end. The small components at the bottom trigger loads from routines,
 * delayed calls and destruction, or record what a scene saw before it ended.
 */
using System.Collections;

namespace Curbside.Tests.EngineCore;

using Curbside.Platform;

public class SceneTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Set by the MainMenu builder, so it is null until scene 0 has been loaded. It keeps pointing
    /// at the old component after a switch, which lets tests check that its counters stopped
    /// moving.
    /// </summary>
    private Timers _first = null!;
    /// <summary>
    /// Filled from OnStart, not from the builders, so a scene that is built but not yet active
    /// leaves no entry here.
    /// </summary>
    private readonly List<string> _started = new();

    /// <summary>
    /// Registering only stores the builders; their bodies run when a scene is loaded. Call this
    /// before the first LoadScene.
    /// </summary>
    private void RegisterTwo()
    {
        _h.Engine.Scenes.Register(0, "MainMenu", s =>
        {
            _first = s.Create("Timers").AddComponent<Timers>();
            s.Create("Probe").AddComponent(new Act(() => { }) { OnStart = () => _started.Add("MainMenu") });
        });
        _h.Engine.Scenes.Register(1, "Loading", s =>
            s.Create("Probe").AddComponent(new Act(() => { }) { OnStart = () => _started.Add("Loading") }));
    }

    [Fact]
    public void A_scene_load_ends_the_old_scenes_routines_pending_calls_and_lifetime()
    {
        RegisterTwo();
        _h.Engine.Scenes.LoadScene(0);
        var old = _h.Scene;
        var lifetime = old.Lifetime;
        _first.StartRoutine(_first.CountFrames());
        // Due after about 6 frames of 1/60 s, so it is still pending when the scene ends after 2.
        // The 20 frames run later would reach it if it had survived.
        _first.Invoke(_first.Ping, 0.1f);
        _h.Frames(2);
        int marks = _first.Marks;

        _h.Engine.Scenes.LoadScene("Loading");
        Assert.True(lifetime.IsCancellationRequested);
        Assert.True(old.IsUnloaded);
        Assert.Equal(0, old.RoutineCount);
        Assert.Equal(0, old.PendingCallCount);
        _h.Frames(20);
        Assert.Equal(marks, _first.Marks);
        Assert.Equal(0, _first.Pings);
        Assert.Equal("Loading", _h.Scene.Name);
        Assert.Equal(1, _h.Scene.BuildIndex);
        Assert.Equal(20 / 60.0, _h.Time.Time, 6); // scene time restarts
    }

    [Fact]
    public void A_load_asked_for_inside_a_frame_switches_at_the_end_of_that_frame()
    {
        RegisterTwo();
        _h.Engine.Scenes.LoadScene(0);
        var old = _h.Scene;
        var order = new List<string>();
        var loader = old.Create("Loader");
        loader.AddComponent(new Act(() =>
        {
            order.Add("update");
            _h.Engine.Scenes.LoadScene(1);
            Assert.Same(old, _h.Engine.ActiveScene); // still the old one for the rest of the frame
        }));
        // Its LateUpdate would add "late" to the shared list, so the missing entry proves that the
        // phases after Update were cut off.
        loader.AddComponent(new LateNote { Order = order });
        _h.Frame();
        Assert.Equal("Loading", _h.Scene.Name);
        Assert.Equal(new[] { "MainMenu", "Loading" }, _started);
        Assert.Equal(new[] { "update" }, order); // the rest of the old frame is skipped
        Assert.Equal(new[] { 0, 1 }, _h.Engine.Scenes.LoadRequests);
    }

    [Fact]
    public void A_load_from_a_delayed_call_leaves_the_other_due_calls_unrun()
    {
        RegisterTwo();
        _h.Engine.Scenes.LoadScene(0);
        var s = _h.Scene;
        var go = s.Create("Go").AddComponent<SceneGoer>();
        // Both calls are due at once and this one is scheduled first, so the load happens before
        // Ping gets its turn.
        go.Invoke(go.GoLoading, 0f);
        _first.Invoke(_first.Ping, 0f);
        _h.Frame();
        Assert.Equal("Loading", _h.Scene.Name);
        Assert.Equal(0, _first.Pings);
    }

    [Fact]
    public void A_load_from_a_start_during_an_immediate_load_takes_over_after_that_load_finished()
    {
        var started = new List<string>();
        _h.Engine.Scenes.Register(1, "Loading", s =>
        {
            // A asks for scene 2 while scene 1 is still starting. B must start all the same,
            // giving A, B, C and not A, C.
            s.Create("A").AddComponent(new Act(() => { }) { OnStart = () => { started.Add("A"); _h.Engine.Scenes.LoadScene(2); } });
            s.Create("B").AddComponent(new Act(() => { }) { OnStart = () => started.Add("B") });
        });
        _h.Engine.Scenes.Register(2, "City", s =>
            s.Create("C").AddComponent(new Act(() => { }) { OnStart = () => started.Add("C") }));
        _h.Engine.Scenes.LoadScene(1);
        _h.Frame();
        Assert.Equal(new[] { "A", "B", "C" }, started);
        Assert.Equal("City", _h.Scene.Name);
    }

    [Fact]
    public void LoadSceneAsync_goes_from_0_through_built_to_1_and_activates_the_scene()
    {
        RegisterTwo();
        _h.Engine.Scenes.LoadScene(0);
        var old = _h.Scene;
        var watcher = old.Create("Watcher").AddComponent<AsyncWatcher>();
        _h.Frame();
        var load = _h.Engine.Scenes.LoadSceneAsync(1);
        Assert.Equal(0f, load.progress);
        Assert.False(load.IsDone);
        // The first step runs inside StartRoutine, so Seen[0] is the 0 from before any frame has
        // advanced the load.
        watcher.StartRoutine(watcher.Watch(load));

        _h.Frame();
        Assert.Equal(0.9f, load.progress);
        Assert.Same(old, _h.Scene); // built, not yet active
        // The new scene's Probe exists by now, but its OnStart waits for activation in the next
        // frame.
        Assert.Equal(new[] { "MainMenu" }, _started);

        _h.Frame();
        Assert.Equal(1f, load.progress);
        Assert.True(load.IsDone);
        Assert.Equal("Loading", _h.Scene.Name);
        Assert.Equal(new[] { "MainMenu", "Loading" }, _started);
        Assert.True(old.IsUnloaded);
        Assert.Equal(0f, watcher.Seen[0]);
        // The watcher belongs to the old scene and ends with it, so 0.9 is the last value it
        // records and 1 is never seen.
        Assert.Equal(0.9f, watcher.Seen[^1]);
        Assert.Equal(new[] { 0, 1 }, _h.Engine.Scenes.LoadRequests);

        _h.Frames(5);
        Assert.Equal(new[] { 0, 1 }, _h.Engine.Scenes.LoadRequests); // one request per call, never repeated
    }

    [Fact]
    public void A_load_from_a_routine_stops_the_other_routines_of_that_frame()
    {
        RegisterTwo();
        _h.Engine.Scenes.LoadScene(0);
        var goer = _h.Scene.Create("Go").AddComponent<SceneGoer>();
        // Started before the counting routine, so it is also stepped first in the frame. Swapping
        // these two lines would let the counter reach 2 before the load.
        goer.StartRoutine(goer.GoNextFrame());
        _first.StartRoutine(_first.CountFrames());
        _h.Frame();
        Assert.Equal("Loading", _h.Scene.Name);
        Assert.Equal(1, _first.Marks); // its step after the load never ran
    }

    /// <summary>
    /// Only 0 and 1 are registered, so the cases lie above and below the known range.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void Loading_an_unknown_scene_is_logged_and_changes_nothing(int index)
    {
        RegisterTwo();
        _h.Engine.Scenes.LoadScene(0);
        var s = _h.Scene;
        _h.Engine.Scenes.LoadScene(index);
        _h.Engine.Scenes.LoadScene("Nowhere");
        _h.Frame();
        Assert.Same(s, _h.Scene);
        Assert.Contains($"[engine] no scene with build index {index}", _h.Log);
        Assert.Contains("[engine] no scene named 'Nowhere'", _h.Log);
    }

    [Fact]
    public void A_failing_builder_is_logged_and_the_part_built_still_runs()
    {
        var started = new List<string>();
        _h.Load(s =>
        {
            s.Create("A").AddComponent(new Act(() => { }) { OnStart = () => started.Add("A") });
            // Thrown after A was added, so A is the part that must still get its start-up.
            throw new InvalidOperationException("half built");
        });
        Assert.Equal(new[] { "A" }, started);
        Assert.Contains("[engine] building scene 0 'Test' failed: InvalidOperationException: half built", _h.Log);
    }

    [Fact]
    public void An_on_destroy_that_touches_the_scene_during_unload_does_not_break_the_switch()
    {
        RegisterTwo();
        _h.Engine.Scenes.LoadScene(0);
        _h.Scene.Create("Messy").AddComponent<MessyOnDestroy>();
        // A second disturbance beside the messy component: the exception comes from a callback run
        // when the scene's lifetime is cancelled, and it must not reach the LoadScene caller.
        _h.Scene.Lifetime.Register(() => throw new InvalidOperationException("callback"));
        _h.Engine.Scenes.LoadScene(1);
        Assert.Equal("Loading", _h.Scene.Name);
        // One more frame shows that nothing left over from the unload breaks the new scene's loop.
        _h.Frame();
    }
}

public sealed class LateNote : Component
{
    public List<string> Order = new();
    public override void LateUpdate() => Order.Add("late");
}

public sealed class SceneGoer : Component
{
    public void GoLoading() => Scenes.LoadScene(1);

    /// <summary>
    /// Yields before loading because a routine's first step runs inside StartRoutine. Without the
    /// yield the load would happen between frames and switch at once.
    /// </summary>
    public IEnumerator GoNextFrame()
    {
        yield return null;
        Scenes.LoadScene(1);
    }
}

public sealed class MessyOnDestroy : Component
{
    /// <summary>
    /// Creates an object in the scene being torn down and destroys its own object again, so the
    /// unload has to cope with its objects changing while it works through them.
    /// </summary>
    public override void OnDestroy()
    {
        Scene.Create("Made during unload").AddComponent<Marker>();
        Destroy(GameObject);
    }
}

public sealed class AsyncWatcher : Component
{
    public List<float> Seen = new();

    /// <summary>
    /// Samples before each wait and tests IsDone first, so the finished value 1 is not recorded.
    /// </summary>
    public IEnumerator Watch(SceneLoad load)
    {
        while (!load.IsDone)
        {
            Seen.Add(load.progress);
            yield return null;
        }
    }
}
