/*
 * Fixes the engine's rules for when components are called and how objects are found. Set-up,
 * start, fixed steps, update and late update must come in a set order, inactive objects wait, and
 * a failing handler must not stop the others. Most of the order tests attach Probes that write
 * their calls into one list, then run frames of a chosen length and compare the list. Frame
 * lengths matter throughout: a fixed step is 0.02 s, so shorter frames leave FixedUpdate out until
 * enough time has built up. Small components at the end run given actions, fail on purpose or
 * serve as search targets.
 */
namespace Curbside.Tests.EngineCore;

using Curbside.Platform;

public class LifecycleTests : IDisposable
{
    private readonly EngineHarness _h = new();
    /// <summary>
    /// The one list the Probes of a test write to, so its order is the order of calls across
    /// objects. Tests clear it after loading when the set-up calls are not of interest.
    /// </summary>
    private readonly List<string> _events = new();

    public void Dispose() => _h.Dispose();

    private Probe AddProbe(GameObject o, string id) => o.AddComponent(new Probe { Id = id, Sink = _events });

    [Fact]
    public void A_child_of_an_inactive_parent_is_inactive_in_the_hierarchy_and_comes_back_with_it()
    {
        GameObject parent = null!, child = null!, grandchild = null!, offChild = null!;
        _h.Load(s =>
        {
            parent = s.Create("Parent");
            child = s.Create("Child", parent);
            grandchild = s.Create("Grandchild", child);
            offChild = s.Create("OffChild", parent);
            offChild.SetActive(false);
        });

        parent.SetActive(false);
        // SetActive on the parent leaves the child's own flag alone; only the state derived
        // through the hierarchy changes.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(grandchild.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.True(grandchild.ActiveInHierarchy);
        Assert.False(offChild.ActiveInHierarchy); // its own flag still holds it back
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_deactivates_its_subtree_and_back_again()
    {
        GameObject hidden = null!, mover = null!, inner = null!;
        Probe p = null!;
        _h.Load(s =>
        {
            hidden = s.Create("Hidden");
            hidden.SetActive(false);
            mover = s.Create("Mover");
            inner = s.Create("Inner", mover);
        });
        // The three frames add up to 0.012 s, below one fixed step, so no FixedUpdate can slip
        // into the expected lists.
        _h.Frame(0.001);
        mover.SetParent(hidden);
        Assert.False(mover.ActiveInHierarchy);
        Assert.False(inner.ActiveInHierarchy);

        p = AddProbe(inner, "inner"); // added while inactive: set up, not started
        _h.Frame(0.001);
        Assert.Equal(new[] { "inner.Awake" }, _events);

        mover.SetParent(null);
        Assert.True(inner.ActiveInHierarchy);
        _h.Frame(0.01); // no fixed step in this frame
        Assert.Equal(new[] { "inner.Awake", "inner.Start", "inner.Update", "inner.LateUpdate" }, _events);
    }

    [Fact]
    public void Every_component_is_set_up_before_any_starts_in_scene_order_and_inactive_ones_wait()
    {
        GameObject late = null!;
        _h.Load(s =>
        {
            var a = s.Create("A");
            var b = s.Create("B");
            late = s.Create("Late");
            late.SetActive(false);
            var lateChild = s.Create("LateChild", late);
            // components added out of object order: scene order is the objects' order
            AddProbe(b, "b");
            AddProbe(lateChild, "lateChild");
            AddProbe(a, "a");
            AddProbe(late, "late");
        });

        // Loading runs Awake and Start before it returns. The inactive objects are set up too, but
        // their Start is missing here.
        Assert.Equal(new[] { "a.Awake", "b.Awake", "late.Awake", "lateChild.Awake", "a.Start", "b.Start" }, _events);

        _events.Clear();
        late.SetActive(true);
        _h.Frame(0.01);
        // Start comes first, and then each phase runs across the whole scene before the next phase
        // begins. The frame of 0.01 s is too short for a fixed step.
        Assert.Equal(new[] { "late.Start", "lateChild.Start", "a.Update", "b.Update", "late.Update", "lateChild.Update",
            "a.LateUpdate", "b.LateUpdate", "late.LateUpdate", "lateChild.LateUpdate" }, _events);
    }

    [Fact]
    public void A_component_added_during_play_is_set_up_at_once_and_started_before_its_first_update()
    {
        GameObject o = null!;
        _h.Load(s => o = s.Create("O"));
        _h.Frame();
        AddProbe(o, "p");
        Assert.Equal(new[] { "p.Awake" }, _events);
        // With the 1/60 s left from the frame before, about 0.037 s is due, enough for one step.
        // Start must come even before that FixedUpdate.
        _h.Frame(0.02);
        Assert.Equal(new[] { "p.Awake", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, _events);
    }

    [Fact]
    public void An_object_activated_during_update_starts_before_its_first_update_next_frame()
    {
        GameObject later = null!;
        _h.Load(s =>
        {
            later = s.Create("Later");
            AddProbe(later, "later");
            later.SetActive(false);
            s.Create("Switcher").AddComponent(new Act(() => later.SetActive(true)));
        });
        // Drops the Awake written while loading, so that what follows comes from frames alone.
        _events.Clear();
        _h.Frame(0.005);
        Assert.Empty(_events); // not started yet, so no update calls in the frame it was switched on
        _h.Frame(0.005);
        Assert.Equal(new[] { "later.Start", "later.Update", "later.LateUpdate" }, _events);
    }

    [Fact]
    public void Within_a_frame_fixed_steps_come_first_then_update_then_late_update()
    {
        _h.Load(s => AddProbe(s.Create("P"), "p"));
        _events.Clear();
        _h.Frame(0.05);
        // 0.05 s holds two whole steps; the remaining 0.01 s is kept for a later frame.
        Assert.Equal(new[] { "p.FixedUpdate", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, _events);
    }

    [Theory]
    [InlineData(new[] { 0.05 }, 2)]
    [InlineData(new[] { 0.02 }, 1)]
    [InlineData(new[] { 0.01, 0.01 }, 1)]
    [InlineData(new[] { 0.019 }, 0)]
    [InlineData(new[] { 1 / 60.0, 1 / 60.0, 1 / 60.0 }, 2)]
    [InlineData(new[] { 0.16 }, 8)]
    [InlineData(new[] { 1.0 }, 8)]        // a slow frame runs at most 8 steps...
    [InlineData(new[] { 1.0, 0.02 }, 9)]  // ...and drops the backlog instead of catching up
    [InlineData(new[] { 5.0, 5.0 }, 16)]
    public void Fixed_steps_of_20_ms_run_as_many_as_frames_call_for_capped_per_frame(double[] frames, int expectedSteps)
    {
        // Time left over from a frame carries into the next: 0.01 and 0.01 make one step, and
        // three frames of 1/60 s make 0.05 s and so two. Past 8 steps the rest is discarded, so
        // 1.0 followed by 0.02 gives 8 + 1 = 9.
        _h.Load(_ => { });
        long before = _h.Time.FixedStepCount;
        foreach (var f in frames) _h.Frame(f);
        // Taken as a difference, so steps counted before these frames would not matter.
        Assert.Equal(expectedSteps, _h.Time.FixedStepCount - before);
        Assert.Equal(0.02f, GameTime.FixedStep);
    }

    [Theory]
    [InlineData(new[] { 0.16 }, 0)]             // exactly the cap: nothing is dropped
    [InlineData(new[] { 0.18 }, 1)]
    [InlineData(new[] { 1.0 }, 42)]             // 50 due, 8 run
    [InlineData(new[] { 1.0, 0.02, 0.019 }, 42)] // the next frames run their own steps, nothing more is lost
    [InlineData(new[] { 5.0, 5.0 }, 484)]
    [InlineData(new[] { 0.1, 0.1, 0.1 }, 0)]    // the window's longest frame never drops a step
    public void Steps_past_the_cap_are_dropped_and_counted(double[] frames, long dropped)
    {
        // Dropped is what was due less the 8 that ran: 0.18 s makes 9 due and 1 dropped, and 5.0 s
        // makes 250 due and 242 dropped, so two such frames give 484. Three frames of 0.1 s need 5
        // steps each and lose none.
        _h.Load(_ => { });
        long before = _h.Time.DroppedStepCount;
        foreach (var f in frames) _h.Frame(f);
        Assert.Equal(dropped, _h.Time.DroppedStepCount - before);
    }

    [Fact]
    public void A_paused_game_drops_no_steps()
    {
        _h.Load(_ => { });
        _h.Time.TimeScale = 0f;
        // At normal speed this frame would drop 242 steps; at a time scale of 0 none are due.
        _h.Frame(5.0);
        Assert.Equal(0, _h.Time.DroppedStepCount);
    }

    [Fact]
    public void Time_scale_slows_the_fixed_steps()
    {
        _h.Load(_ => { });
        _h.Time.TimeScale = 0.5f;
        // Ten frames of 0.04 s at half speed make 0.2 s of game time, which is ten steps.
        _h.Frames(10, 0.04);
        Assert.Equal(10, _h.Time.FixedStepCount);
        Assert.Equal(0.2, _h.Time.Time, 6);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        int after = 0;
        _h.Load(s =>
        {
            // Created before Good, so in each frame its exception comes first and Good's update
            // has to run in spite of it.
            s.Create("Bad").AddComponent(new Act(() => throw new InvalidOperationException("boom")));
            s.Create("Good").AddComponent(new Act(() => after++));
        });
        _h.Frames(3);
        Assert.Equal(3, after);
        // Three identical lines need RepeatedFaultLines to be at least 3; a lower limit would
        // break this test.
        Assert.Equal(3, _h.Log.Count(l => l == "[engine] Act.Update failed: InvalidOperationException: boom"));
        Assert.Equal(3, _h.Engine.HandlerFaults);
    }

    [Fact]
    public void A_handler_failing_every_frame_does_not_flood_the_log()
    {
        _h.Load(s => s.Create("Bad").AddComponent(new Act(() => throw new IndexOutOfRangeException("Index was outside the bounds of the array."))));
        _h.Frames(1000);
        const string full = "[engine] Act.Update failed: IndexOutOfRangeException: Index was outside the bounds of the array.";
        // The full message is written only up to the limit. After that a single notice and a
        // running total stand in for it, while HandlerFaults goes on counting every failure.
        Assert.Equal(Curbside.Platform.Engine.RepeatedFaultLines, _h.Log.Count(l => l == full));
        Assert.Single(_h.Log, l => l.Contains("keeps failing the same way", StringComparison.Ordinal));
        Assert.Contains(_h.Log, l => l.StartsWith("[engine] Act.Update has failed 1000 times", StringComparison.Ordinal));
        Assert.Equal(1000, _h.Engine.HandlerFaults);

        // a new scene starts counting afresh
        _h.Load(s => s.Create("Bad").AddComponent(new Act(() => throw new IndexOutOfRangeException("Index was outside the bounds of the array."))));
        _h.Frames(1);
        // The log survives the change of scene, so the new scene's first failure adds one full
        // line to those already there.
        Assert.Equal(Curbside.Platform.Engine.RepeatedFaultLines + 1, _h.Log.Count(l => l == full));
    }

    [Fact]
    public void A_throwing_start_does_not_stop_other_starts_or_the_components_updates()
    {
        var started = new List<string>();
        _h.Load(s =>
        {
            s.Create("Bad").AddComponent(new ThrowOnStart());
            s.Create("Good").AddComponent(new Act(() => { }) { OnStart = () => started.Add("good") });
        });
        // Start runs during loading, so this holds before any frame.
        Assert.Equal(new[] { "good" }, started);
        Assert.Contains("[engine] ThrowOnStart.Start failed: InvalidOperationException: no start", _h.Log);
        _h.Frame();
        // A failed Start still counts as done: the component is not left out of updates.
        Assert.Equal(1, _h.Scene.FindObjectOfType<ThrowOnStart>()!.Updates);
    }

    [Fact]
    public void A_frame_asked_for_from_inside_a_frame_is_ignored_and_logged_once()
    {
        // Asks for a nested frame in each Update; if the engine obeyed, every nested frame would
        // ask for another without end.
        _h.Load(s => s.Create("Pump").AddComponent(new Act(() => _h.Engine.Frame(1.0))));
        long frames = _h.Time.FrameCount;
        _h.Frames(3);
        // Only the three outer frames count, and three refused requests leave a single line in the
        // log.
        Assert.Equal(frames + 3, _h.Time.FrameCount);
        Assert.Single(_h.Log, l => l == "[engine] Frame called from inside a frame; ignored");
    }

    [Fact]
    public void FindObjectOfType_gives_the_first_active_instance_in_scene_order()
    {
        GameObject first = null!, second = null!, third = null!;
        _h.Load(s =>
        {
            first = s.Create("First");
            second = s.Create("Second");
            third = s.Create("Third");
            third.AddComponent<Marker>();   // added first, but created last
            second.AddComponent<Marker>();
            first.AddComponent<Marker>();
            first.SetActive(false);
        });
        var scene = _h.Scene;
        Assert.Same(second, scene.FindObjectOfType<Marker>()!.GameObject);
        Assert.Same(first, scene.FindObjectOfType<Marker>(includeInactive: true)!.GameObject);
        // Creation order of the objects decides, not the order in which the components were added;
        // First is left out because it is inactive.
        Assert.Equal(new[] { "Second", "Third" }, scene.FindObjectsOfType<Marker>().Select(m => m.GameObject.Name));
        Assert.Same(second, scene.FindObjectOfType(typeof(Marker))!.GameObject);

        second.SetActive(false);
        Assert.Same(third, scene.FindObjectOfType<Marker>()!.GameObject);
        scene.Destroy(third);
        // No frame has run since Destroy, so a destroyed object drops out of searches at once. Of
        // the others, First and Second are both inactive.
        Assert.Null(scene.FindObjectOfType<Marker>());
    }

    [Fact]
    public void FindGameObjectsWithTag_lists_active_objects_in_creation_order()
    {
        _h.Load(s =>
        {
            var hiddenParent = s.Create("HiddenParent");
            hiddenParent.SetActive(false);
            // Active by its own flag but hidden by its parent, so the search must go by the state
            // in the hierarchy.
            s.Create("UnderHidden", hiddenParent).Tag = "Bin";
            s.Create("A").Tag = "Bin";
            var off = s.Create("Off");
            off.Tag = "Bin";
            off.SetActive(false);
            var holder = s.Create("Holder");
            // A child counts like a root object: B comes between A and C because it was created
            // between them.
            s.Create("B", holder).Tag = "Bin";
            s.Create("Other").Tag = "Player";
            s.Create("C").Tag = "Bin";
        });
        Assert.Equal(new[] { "A", "B", "C" }, _h.Scene.FindGameObjectsWithTag("Bin").Select(o => o.Name));
        Assert.Equal("A", _h.Scene.FindWithTag("Bin")!.Name);
        Assert.Empty(_h.Scene.FindGameObjectsWithTag("Nothing"));
    }

    [Fact]
    public void Find_resolves_paths_from_roots_and_bare_names_anywhere()
    {
        GameObject text = null!;
        _h.Load(s =>
        {
            var hud = s.Create("HUD");
            var panel = s.Create("Panel", hud);
            text = s.Create("ParaText", panel);
        });
        Assert.Same(text, _h.Scene.Find("HUD/Panel/ParaText"));
        Assert.Same(text, _h.Scene.Find("ParaText"));
        Assert.Same(text, _h.Scene.Find("HUD")!.Find("Panel/ParaText"));
        Assert.Same(text, _h.Scene.Find("HUD")!.FindDeep("ParaText"));
        // A path must name each level; leaving out Panel finds nothing, although the bare name
        // alone would be found.
        Assert.Null(_h.Scene.Find("HUD/ParaText"));
    }
}

/// <summary>Runs a given action in every Update (and optionally in Start).</summary>
public sealed class Act : Component
{
    private readonly Action _update;
    public Action? OnStart;
    public Act(Action update) => _update = update;
    public override void Start() => OnStart?.Invoke();
    /// <summary>
    /// Exceptions are let through on purpose, since the fault tests rely on the engine catching and
    /// logging them as Act.Update.
    /// </summary>
    public override void Update() => _update();
}

public sealed class ThrowOnStart : Component
{
    /// <summary>
    /// Goes up only if updates still come after the failed Start.
    /// </summary>
    public int Updates;
    public override void Start() => throw new InvalidOperationException("no start");
    public override void Update() => Updates++;
}

/// <summary>
/// Has no behaviour; its type alone is what the searches look for, so just the objects a test puts
/// it on can match.
/// </summary>
public sealed class Marker : Component { }
