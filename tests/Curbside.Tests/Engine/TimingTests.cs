/*
 * Pins down the engine's timing rules: delayed calls, routines, start-up order, work posted from
 * other threads, and destruction. Each test builds a scene through the harness, schedules work on
 * small helper components, advances frames by hand and checks counters or an ordered list of
 * notes. A plain harness frame is 1/60 s, so expected values follow from frame counts, and checks
 * mostly sit a frame or so to either side of a due time to stay clear of rounding. Within a frame
 * the order is Update, delayed calls, routines, LateUpdate, then end-of-frame waits.
 */
using System.Collections;

namespace Curbside.Tests.EngineCore;

using Curbside.Platform;

public class TimingTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The builder has run by the time Load returns, so t is set. It assigns this method's own
    /// local, so a later reload of the scene does not change the reference a caller holds.
    /// </summary>
    private Timers LoadTimers()
    {
        Timers t = null!;
        _h.Load(s => t = s.Create("Timers").AddComponent<Timers>());
        return t;
    }

    [Fact]
    public void Time_scale_0_holds_delayed_calls_waits_and_fixed_steps_and_1_resumes_them()
    {
        var t = LoadTimers();
        t.Invoke(t.Ping, 0.5f);
        t.StartRoutine(t.WaitThenMark(0.5f));
        _h.Frames(15); // 0.25 s
        long steps = _h.Time.FixedStepCount;
        double time = _h.Time.Time;

        _h.Time.TimeScale = 0f;
        // 300 frames would be 5 s at normal speed, far past the 0.5 s due time, so a clock that
        // leaked through the pause would show.
        _h.Frames(300);
        Assert.Equal(0, t.Pings);
        Assert.Equal(0, t.Marks);
        Assert.Equal(steps, _h.Time.FixedStepCount);
        Assert.Equal(time, _h.Time.Time);
        Assert.Equal(0f, _h.Time.DeltaTime);
        Assert.Equal(1, _h.Scene.PendingCallCount);

        _h.Time.TimeScale = 1f;
        _h.Frames(14); // 0.483 s in all
        Assert.Equal(0, t.Pings);
        // 31 running frames make 0.517 s, just past the 0.5 s due time. The paused frames count
        // for nothing.
        _h.Frames(2);
        Assert.Equal(1, t.Pings);
        Assert.Equal(1, t.Marks);
        Assert.True(_h.Time.FixedStepCount > steps);
    }

    [Fact]
    public void Several_pending_calls_of_the_same_name_all_run_in_due_order()
    {
        var t = LoadTimers();
        // Scheduled latest first, so running in insertion order would fail. Frame 1 (0.017 s) runs
        // only the call with no delay, frame 7 (0.117 s) has run both 0.1 s calls, and frame 13
        // (0.217 s) the last.
        t.Invoke(t.Ping, 0.2f);
        t.Invoke(t.Ping, 0.1f);
        t.Invoke(t.Ping, 0.1f);
        t.Invoke(t.Ping, 0f);
        Assert.Equal(4, _h.Scene.PendingCallCount);
        _h.Frame();
        Assert.Equal(1, t.Pings);
        _h.Frames(6);
        Assert.Equal(3, t.Pings);
        _h.Frames(6);
        Assert.Equal(4, t.Pings);
        Assert.Equal(0, _h.Scene.PendingCallCount);
    }

    [Fact]
    public void A_call_that_schedules_itself_again_with_no_delay_runs_once_a_frame()
    {
        var t = LoadTimers();
        // The repeat is scheduled while due calls are being run. It has to wait for the next
        // frame, or a single frame would never finish.
        t.Invoke(t.PingAgain, 0f);
        _h.Frames(5);
        Assert.Equal(5, t.Pings);
    }

    [Fact]
    public void A_delayed_call_is_named_after_its_operation()
    {
        var t = LoadTimers();
        var call = t.Invoke(t.Ping, 0.25f);
        var inline = t.Invoke(() => t.Pings += 10, 0.5f);
        Assert.Equal(("Ping", 0.25), (call.Name, call.Due));
        // A lambda is named by its source text, so renaming t or reformatting the lambda above
        // means changing these strings too. A method group gives just the method name, without
        // "t.".
        Assert.Equal("() => t.Pings += 10", inline.Name);
        Assert.Equal(["Ping", "() => t.Pings += 10"], _h.Scene.PendingCalls().Select(p => p.Name));
    }

    [Theory]
    [InlineData(0.0, 0.2f, 0)]  // cancelled before its time: never runs
    [InlineData(0.1, 0.2f, 0)]
    [InlineData(0.3, 0.2f, 1)]  // cancelled after it ran: harmless, it ran once
    [InlineData(0.0, 0f, 0)]    // due at once, cancelled before the frame
    public void The_handle_cancels_its_own_call_only_and_only_before_it_ran(double cancelAfter, float delay, int expectedPings)
    {
        var t = LoadTimers();
        var call = t.Invoke(t.Ping, delay);
        // Adds 10 where Ping adds 1, so the total tells the two apart: 10 means only this one ran,
        // 11 means both did.
        var other = t.Invoke(t.PingTen, delay); // same time, not cancelled
        // Turns seconds into whole frames: 0.1 gives 6, before the 0.2 s due time, and 0.3 gives
        // 18, after it.
        _h.Frames((int)Math.Round(cancelAfter * 60));
        call.Cancel();
        // Cancelling a second time must change nothing, least of all the other call due at the
        // same time.
        call.Cancel();
        _h.Frames(30);
        Assert.Equal(expectedPings + 10, t.Pings);
        Assert.False(call.IsPending);
        Assert.False(other.IsPending);
        Assert.Equal(0, _h.Scene.PendingCallCount);
    }

    [Fact]
    public void A_call_stops_being_pending_when_its_scene_ends_and_cancelling_it_then_is_harmless()
    {
        var t = LoadTimers();
        var call = t.Invoke(t.Ping, 1f);
        Assert.True(call.IsPending);
        // Loading scene 0 again ends the scene that owns the call, although the index stays the
        // same.
        _h.Engine.Scenes.LoadScene(0);
        _h.Frame();
        Assert.False(call.IsPending);
        call.Cancel();
        Assert.Equal(0, t.Pings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_up_that_needs_another_started_gets_it_first_whichever_stands_first(bool readerFirst)
    {
        var order = new List<string>();
        _h.Load(s =>
        {
            var writer = new StartWriter { Order = order };
            var reader = new StartReader { Order = order, Writer = writer };
            // With the reader first, its Start pulls the writer's start-up forward and the normal
            // pass must not repeat it. With the writer first, EnsureStarted finds it already
            // started. Both orders must give the same two notes.
            if (readerFirst) { s.Create("R").AddComponent(reader); s.Create("W").AddComponent(writer); }
            else { s.Create("W").AddComponent(writer); s.Create("R").AddComponent(reader); }
        });
        Assert.Equal(["writer", "reader saw 9"], order); // the writer's start-up ran once, before the reader read
    }

    [Fact]
    public void Ensure_started_leaves_a_component_that_is_inactive_or_of_another_scene_alone()
    {
        var order = new List<string>();
        StartWriter hidden = null!;
        _h.Load(s =>
        {
            var o = s.Create("Hidden");
            hidden = o.AddComponent(new StartWriter { Order = order });
            // Hidden while still inside the builder, before start-ups run, so the component has
            // not been started when the test asks for it.
            o.SetActive(false);
        });
        _h.Scene.EnsureStarted(hidden);
        Assert.Empty(order);
        var first = _h.Scene;
        _h.Load(s => s.Create("Other"), index: 1, name: "Other");
        // Asks the scene that has just been replaced about its own hidden component; this must
        // start nothing either.
        first.EnsureStarted(hidden);
        Assert.Empty(order);
    }

    [Fact]
    public void A_started_routine_runs_its_first_step_at_once_and_yield_null_waits_a_frame()
    {
        var t = LoadTimers();
        _h.Frame();
        t.StartRoutine(t.CountFrames());
        Assert.Equal(1, t.Marks);
        _h.Frame();
        Assert.Equal(2, t.Marks);
        _h.Frame();
        Assert.Equal(3, t.Marks);
    }

    [Fact]
    public void A_routine_started_between_frames_resumes_in_the_next_frame()
    {
        var t = LoadTimers();
        // The step made here must not count as the step for the first frame, or Marks would still
        // be 1 after it.
        t.StartRoutine(t.CountFrames()); // no frame has run yet
        Assert.Equal(1, t.Marks);
        _h.Frame();
        Assert.Equal(2, t.Marks);
    }

    [Fact]
    public async Task A_routine_waiting_on_a_task_resumes_on_the_main_thread_once_the_worker_finished()
    {
        var t = LoadTimers();
        // Holds the worker back so the task is certain to be unfinished during the 5 frames. The
        // 10 s limits keep a failure from hanging the run.
        using var gate = new ManualResetEventSlim();
        var work = Task.Run(() =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            return Environment.CurrentManagedThreadId;
        });
        t.StartRoutine(t.AwaitTask(work));
        _h.Frames(5);
        Assert.Equal(0, t.Marks);

        gate.Set();
        await work.WaitAsync(TimeSpan.FromSeconds(10));
        // Read after the await, since the test may continue on a different thread from the one it
        // began on.
        int mainThread = Environment.CurrentManagedThreadId; // whoever runs the loop is its main thread
        _h.Frame();
        Assert.Equal(1, t.Marks);
        Assert.Equal(mainThread, t.ResumedOnThread);
    }

    [Fact]
    public void WaitEndOfFrame_resumes_after_late_update_in_the_same_frame()
    {
        var order = new List<string>();
        _h.Load(s => s.Create("E").AddComponent(new EndOfFrameUser { Order = order }));
        order.Clear();
        _h.Frame(0.01);
        Assert.Equal(new[] { "Update", "routine start", "LateUpdate", "end of frame" }, order);
        _h.Frame(0.01);
        // After the end-of-frame wait, a plain yield null goes back to the usual routine slot,
        // between Update and LateUpdate of the next frame.
        Assert.Equal(new[] { "Update", "routine start", "LateUpdate", "end of frame", "Update", "next frame", "LateUpdate" }, order);
    }

    [Fact]
    public void Delayed_calls_and_routines_run_after_update_and_before_late_update()
    {
        var order = new List<string>();
        EndOfFrameUser u = null!;
        // StartInUpdate is off so that the component's own routine adds no notes to the order
        // under test.
        _h.Load(s => u = s.Create("E").AddComponent(new EndOfFrameUser { Order = order, StartInUpdate = false }));
        u.Invoke(u.Called, 0f);
        // Its first step only yields, so the note is written when the routine resumes in the next
        // frame.
        u.StartRoutine(u.NextFrameNote());
        order.Clear();
        _h.Frame(0.01);
        Assert.Equal(new[] { "Update", "called", "routine", "LateUpdate" }, order);
    }

    [Fact]
    public void A_routine_yielding_another_routine_waits_for_it_to_finish()
    {
        var t = LoadTimers();
        t.StartRoutine(t.Outer());
        Assert.Equal(1, t.Marks); // the inner routine's first step ran at once too
        // 40 frames are 0.67 s, inside the inner 1 s wait; 30 more make 1.17 s, past it.
        _h.Frames(40);
        Assert.Equal(1, t.Marks);
        _h.Frames(30);
        Assert.Equal(3, t.Marks); // inner done after 1 s, then the outer's last step
    }

    [Fact]
    public void A_throwing_routine_ends_alone_and_is_logged()
    {
        var t = LoadTimers();
        t.StartRoutine(t.ThrowAfterAFrame());
        t.StartRoutine(t.CountFrames());
        _h.Frames(3);
        // One step at the start plus one for each of 3 frames. The counter is started after the
        // failing routine, so it also shows that the exception does not cut short the stepping of
        // later routines.
        Assert.Equal(4, t.Marks);
        Assert.Contains("[engine] Timers.routine failed: InvalidOperationException: routine broke", _h.Log);
        Assert.Equal(1, _h.Scene.RoutineCount);
    }

    [Fact]
    public async Task Work_posted_from_workers_runs_on_the_main_thread_at_the_next_frame()
    {
        LoadTimers();
        // A plain list with no lock. That works because the workers only post; the adding is done
        // by the thread that runs the frame.
        var ran = new List<int>();
        var workers = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            for (int i = 0; i < 100; i++) _h.Engine.Post(() => ran.Add(Environment.CurrentManagedThreadId));
        })).ToArray();
        await Task.WhenAll(workers).WaitAsync(TimeSpan.FromSeconds(10));
        // All 400 actions are queued by now, yet none may run before a frame does.
        Assert.Empty(ran);
        _h.Frame();
        Assert.Equal(400, ran.Count);
        Assert.All(ran, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
    }

    [Fact]
    public void A_throwing_posted_action_is_logged_and_the_rest_still_run()
    {
        LoadTimers();
        int ran = 0;
        // Posted first, so the counting action runs only if the failure is caught for each action
        // on its own.
        _h.Engine.Post(() => throw new InvalidOperationException("posted"));
        _h.Engine.Post(() => ran++);
        _h.Frame();
        Assert.Equal(1, ran);
        Assert.Contains("[engine] main-thread work failed: InvalidOperationException: posted", _h.Log);
    }

    [Fact]
    public void Destroy_now_takes_the_object_and_its_children_out_at_once()
    {
        GameObject bin = null!, lid = null!;
        var events = new List<string>();
        _h.Load(s =>
        {
            bin = s.Create("Bin");
            lid = s.Create("Lid", bin);
            bin.AddComponent(new Probe { Id = "bin", Sink = events });
            lid.AddComponent(new Probe { Id = "lid", Sink = events });
        });
        // Drops what the probes noted during start-up, leaving only what destruction causes.
        events.Clear();
        _h.Scene.Destroy(bin);
        // The parent is told before its child.
        Assert.Equal(new[] { "bin.OnDestroy", "lid.OnDestroy" }, events);
        Assert.True(bin.IsDestroyed);
        Assert.True(lid.IsDestroyed);
        Assert.False(lid.ActiveInHierarchy);
        Assert.Null(_h.Scene.Find("Bin"));
        Assert.Null(_h.Scene.FindObjectOfType<Probe>());
        // Lookups stop finding the objects at once, while their absence from the Objects list is
        // checked only after a frame has passed.
        _h.Frame();
        Assert.DoesNotContain(bin, _h.Scene.Objects);
        Assert.DoesNotContain(lid, _h.Scene.Objects);
        Assert.Equal(new[] { "bin.OnDestroy", "lid.OnDestroy" }, events); // no updates after destruction
    }

    /// <summary>
    /// Run with and without a component, because the countdown must work for a bare object too.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroy_after_seconds_counts_game_time_and_pause_holds_it(bool withComponent)
    {
        GameObject piece = null!;
        _h.Load(s =>
        {
            piece = s.Create("Piece");
            if (withComponent) piece.AddComponent<Marker>();
        });
        _h.Scene.Destroy(piece, 1f);
        _h.Frames(30);
        _h.Time.TimeScale = 0f;
        _h.Frames(600);
        Assert.False(piece.IsDestroyed);
        _h.Time.TimeScale = 1f;
        // 30 + 28 running frames are 0.967 s, just short of 1 s; 3 more make 1.017 s. The 600
        // paused frames in between add nothing.
        _h.Frames(28);
        Assert.False(piece.IsDestroyed);
        _h.Frames(3);
        Assert.True(piece.IsDestroyed);
        Assert.Null(_h.Scene.Find("Piece"));
    }

    [Fact]
    public void Destroy_from_a_delayed_call_stops_later_calls_and_routines_of_that_object()
    {
        Timers victim = null!, killer = null!;
        _h.Load(s =>
        {
            victim = s.Create("Victim").AddComponent<Timers>();
            killer = s.Create("Killer").AddComponent<Timers>();
        });
        killer.Target = victim.GameObject;
        victim.Invoke(victim.Ping, 0.2f);
        victim.StartRoutine(victim.CountFrames());
        killer.Invoke(killer.DestroyTarget, 0.1f);
        _h.Frames(30);
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.Equal(0, victim.Pings);
        // Starts at 1 and gains one a frame. Delayed calls run before routines, so the frame that
        // destroys the victim adds none: destruction in frame 6 leaves 6, in frame 7 leaves 7. The
        // range allows for rounding.
        Assert.InRange(victim.Marks, 5, 8); // counted until destroyed at 0.1 s
        Assert.Equal(0, _h.Scene.RoutineCount);
    }
}

/// <summary>
/// Shared by the scene tests as well. Delayed calls raise Pings and routines raise Marks, so a test
/// can tell which kind of work ran.
/// </summary>
public sealed class Timers : Component
{
    public int Pings, Marks, ResumedOnThread;
    /// <summary>
    /// Must be set before DestroyTarget runs.
    /// </summary>
    public GameObject? Target;

    public void Ping() => Pings++;

    public void PingTen() => Pings += 10;

    public void PingAgain()
    {
        Pings++;
        Invoke(PingAgain, 0f);
    }

    public void DestroyTarget() => Destroy(Target!);

    public IEnumerator WaitThenMark(float seconds)
    {
        yield return new WaitSeconds(seconds);
        Marks++;
    }

    /// <summary>
    /// Has no end of its own and stops only when the engine drops it, with its scene or its object.
    /// The first mark is made inside StartRoutine, so Marks is 1 plus the frames stepped.
    /// </summary>
    public IEnumerator CountFrames()
    {
        while (true)
        {
            Marks++;
            yield return null;
        }
    }

    /// <summary>
    /// Notes the thread after the wait, so a test can check that the routine did not resume on the
    /// worker that finished the task.
    /// </summary>
    public IEnumerator AwaitTask(Task task)
    {
        yield return task;
        Marks++;
        ResumedOnThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>
    /// The inner routine makes its first mark during the StartRoutine call, before the outer one
    /// begins to wait. Marks therefore goes 1 at once, then 3 when the inner wait ends and both
    /// finish.
    /// </summary>
    public IEnumerator Outer()
    {
        yield return StartRoutine(WaitThenMarkTwice());
        Marks++;
    }

    private IEnumerator WaitThenMarkTwice()
    {
        Marks++;
        yield return new WaitSeconds(1f);
        Marks++;
    }

    /// <summary>
    /// Yields first so that the exception arises while the engine steps routines, not inside the
    /// caller's StartRoutine.
    /// </summary>
    public IEnumerator ThrowAfterAFrame()
    {
        yield return null;
        throw new InvalidOperationException("routine broke");
    }
}

public sealed class EndOfFrameUser : Component
{
    public List<string> Order = new();
    public bool StartInUpdate = true;
    /// <summary>
    /// Keeps Body to a single start, as Update runs every frame.
    /// </summary>
    private bool _started;

    public override void Update()
    {
        Order.Add("Update");
        if (StartInUpdate && !_started)
        {
            _started = true;
            StartRoutine(Body());
        }
    }

    public override void LateUpdate() => Order.Add("LateUpdate");

    public void Called() => Order.Add("called");

    public IEnumerator NextFrameNote()
    {
        yield return null;
        Order.Add("routine");
    }

    /// <summary>
    /// Leaves a note on each side of both waits, so the list shows in which part of the frame each
    /// one resumes.
    /// </summary>
    private IEnumerator Body()
    {
        Order.Add("routine start");
        yield return WaitEndOfFrame.Instance;
        Order.Add("end of frame");
        yield return null;
        Order.Add("next frame");
    }
}

public sealed class StartWriter : Component
{
    public List<string> Order = null!;
    /// <summary>
    /// Stays 0 until Start sets it to 9, so a reader that came too early would note "reader saw 0".
    /// </summary>
    public int Value;

    public override void Start()
    {
        Value = 9;
        Order.Add("writer");
    }
}

public sealed class StartReader : Component
{
    public List<string> Order = null!;
    public StartWriter Writer = null!;

    public override void Start()
    {
        // Must come before Value is read: it runs the writer's Start now if that is still
        // outstanding, whichever object was created first.
        Scene.EnsureStarted(Writer);
        Order.Add($"reader saw {Writer.Value}");
    }
}
