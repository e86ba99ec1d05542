/*
 * Runs scenario scripts against a small test game and checks the report, the notes and the state
 * left behind. Build fills the scene with a Probe component and the objects its fields point to;
 * Play parses a script, runs it through ScenarioRunner without a view, and returns the report, the
 * probe and the game, which the caller must dispose. Tests that need an overlay, a view, notes or
 * a second run build the TestGame themselves. Scripts reach objects through Probe's public field
 * names as well as through scene names and paths, so renaming either breaks them.
 */
using System.Collections;
using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Scenario;

namespace Curbside.Tests.Host;

using Engine = Curbside.Platform.Engine;

/// <summary>A component with a bit of everything a scenario can reach.</summary>
public sealed class Probe : Component
{
    public int Count;
    public float Ratio = 0.5f;
    public bool Flag;
    public string Label = "";
    public GameObject Panel = null!;
    /// <summary>
    /// Scripts reach this button as ShownButton, by field, and as Go, by object name.
    /// </summary>
    public GameObject ShownButton = null!;
    public GameObject HiddenButton = null!;
    public GameObject[] Items = Array.Empty<GameObject>();
    /// <summary>
    /// Gauges[0], Gauge and the object GaugeObject all lead to the same image, so a fill set
    /// through one is read back through another.
    /// </summary>
    public List<Image> Gauges = new();
    public Image Gauge = null!;
    /// <summary>
    /// The shown button adds 1 and the hidden one 100, so the total tells which of them fired.
    /// </summary>
    public int Clicks;
    public int Routines;

    public void Add(int n) => Count += n;
    /// <summary>
    /// The parser delivers a long and a double here, so the runner has to convert them to int and
    /// float before calling.
    /// </summary>
    public void Mix(int a, float b, bool c, string d) { Count = a; Ratio = b; Flag = c; Label = d; }
    public void Say(string line) => Log(line);
    public void Boom() => throw new InvalidOperationException("kaboom");
    /// <summary>
    /// Tick comes due half a second later, which the script with "seconds" brackets by looking at
    /// 0.4 and again at 0.6.
    /// </summary>
    public void Later() => Invoke(Tick, 0.5f);
    public void Tick() => Count++;
    /// <summary>
    /// A zero time scale stops the fixed steps while frames go on.
    /// </summary>
    public void Pause() => Time.TimeScale = 0f;
    public void Slow() => Time.TimeScale = 0.25f;
    public void Leave() => Engine.Quit();
    /// <summary>
    /// Calling an iterator method runs none of its body. Routines reaches 1 shows that the runner
    /// started it, and 2 that a later frame resumed it.
    /// </summary>
    public IEnumerator Twice()
    {
        Routines++;
        yield return null;
        Routines++;
    }
}

public class ScenarioRunnerTests
{
    /// <summary>
    /// Object names differ from field names (Panel is "SomePanel", Gauge is on "GaugeObject"), so
    /// lookups by field and by scene name can be told apart.
    /// </summary>
    private static Probe Build(Scene scene)
    {
        var root = scene.Create("Root");
        var probe = root.AddComponent<Probe>();
        var canvas = scene.Create("HUD");
        canvas.AddComponent<Canvas>();

        probe.Panel = scene.Create("SomePanel", canvas);
        scene.Create("Child", probe.Panel).AddComponent(new Text { text = "inside" });
        probe.ShownButton = scene.Create("Go", canvas);
        probe.ShownButton.AddComponent<RectTransform>();
        probe.ShownButton.AddComponent<Button>().onClick.Add(() => probe.Clicks++);
        probe.HiddenButton = scene.Create("Hidden", probe.Panel);
        probe.HiddenButton.AddComponent<Button>().onClick.Add(() => probe.Clicks += 100);
        // HiddenButton is not switched off itself; it is hidden because its parent panel is
        // inactive.
        probe.Panel.SetActive(false);

        probe.Items = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            probe.Items[i] = scene.Create($"Item {i}");
            // Item 1 starts at (1, 1, 1). The height of 1 lets a test see that "move", which takes
            // only X and Z, leaves Y alone.
            probe.Items[i].Transform.LocalPosition = new Vector3(i, 1, i);
        }
        probe.Gauge = scene.Create("GaugeObject", canvas).AddComponent(new Image { fillAmount = 0.25f });
        probe.Gauges.Add(probe.Gauge);

        // The parent's offset of 100 makes Mover's world and local positions differ, so placing it
        // in the wrong space would show.
        var parent = scene.Create("Parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var child = scene.Create("Mover", parent);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        return probe;
    }

    /// <summary>
    /// The caller owns the returned game and must dispose it. A script with parse errors fails the
    /// test here, before anything runs.
    /// </summary>
    private static (ScenarioReport Report, Probe Probe, TestGame Game) Play(string text)
    {
        // Assigned by the callback that TestGame uses to build the scene, so it has no value until
        // that has happened.
        Probe? probe = null;
        var game = new TestGame(s => probe = Build(s));
        var script = ScenarioParser.Parse(text);
        Assert.True(script.IsValid, string.Join("\n", script.Errors));
        // The null view makes this a headless run; the folder is the base for relative paths in
        // the script.
        var report = new ScenarioRunner(game.Engine, null, game.Folder).Run(script);
        return (report, probe!, game);
    }

    /// <summary>
    /// For scripts where only passing matters; the failure list becomes the message, and the game
    /// is disposed after the check.
    /// </summary>
    private static void AssertPasses(string text)
    {
        var (report, _, game) = Play(text);
        using (game) Assert.True(report.Passed, string.Join("\n", report.Failures));
    }

    [Fact]
    public void Steps_change_the_game_and_expectations_read_it()
    {
        // Order matters: Count is 2 + 3 = 5 only until Mix overwrites it with 7. Filling the gauge
        // with 3 reads back as 1, and a store key that was never set compares as 0.
        var (report, probe, game) = Play("""
            call Probe.Add 2
            call Probe.Add 3
            expect field Probe.Count == 5
            call Probe.Mix 7 0.25 true "two words"
            expect field Probe.Ratio == 0.25
            expect field Probe.Ratio < 0.3
            expect field Probe.Flag == true
            expect field Probe.Flag != false
            fill Gauge 0.75
            expect fill Gauges[0] == 0.75
            fill Gauge 3
            expect fill GaugeObject == 1        # the image clamps
            press ShownButton
            press Go
            set Para 250
            expect store Para > 249
            expect store Missing == 0
            expect text Panel/Child "inside"
            expect text HUD/SomePanel/Child "inside"
            expect active Panel false
            expect active Items[1] true
            expect active "Item 2" true
            move Items[1] 5 -6 90
            place Mover at Items[1]
            expect scene Test
            """);
        using (game)
        {
            Assert.True(report.Passed, string.Join("\n", report.Failures));
            // ShownButton and Go are the same button, so the two presses add up to 2.
            Assert.Equal(("two words", 2), (probe.Label, probe.Clicks));
            Assert.Equal(new Vector3(5, 1, -6), probe.Items[1].Transform.LocalPosition);
            Assert.Equal(90f, MathX.YawOf(probe.Items[1].Transform.LocalRotation), 3);
            var mover = game.Scene.Find("Parent/Mover")!;
            Assert.Equal(new Vector3(5, 1, -6), mover.Transform.Position);
            // Placing matches the world position, so the local X is 5 - 100 = -95. Mover's own
            // height of 2 gives way to the target's 1.
            Assert.Equal(new Vector3(-95, 1, -6), mover.Transform.LocalPosition);
            // Counts just the "expect" lines; steps that act on the game are not included.
            Assert.Equal(15, report.Expectations);
        }
    }

    [Fact]
    public void Float_fields_and_fills_compare_within_a_small_tolerance()
    {
        // 0.33333 and 0.33334 differ by 0.00001 and count as equal, while 0.3336 is 0.00027 away
        // and counts as different. For fills, a gap of 0.00005 is still equal.
        AssertPasses("""
            call Probe.Mix 0 0.33333 false ""
            expect field Probe.Ratio == 0.33334
            expect field Probe.Ratio != 0.3336
            fill Gauge 0.5
            expect fill Gauge == 0.50005
            """);
    }

    [Fact]
    public void Every_failed_line_is_reported_with_what_was_seen()
    {
        // Each of the 16 lines fails for its own reason, and the run carries on after each one,
        // including the call that throws.
        var (report, _, game) = Play("""
            expect field Probe.Count == 1
            press HiddenButton
            press Items[0]
            expect text Items[9] "x"
            expect field Probe.Nothing == 1
            expect field Probe.Label == 1
            expect field Probe.Flag == 1
            call Probe.Add "three"
            call Probe.Add
            call Probe.Boom
            call Nobody.Add 1
            expect active Panel true
            expect fill Panel == 1
            scene 7
            expect scene 1
            expect loads 1 == 1
            """);
        using (game)
        {
            // Keyed by line, so two failures reported for the same line would throw here.
            var saw = report.Failures.ToDictionary(f => f.Line, f => f.Saw);
            Assert.Equal(16, saw.Count);
            Assert.Equal("Count = 0", saw[1]);
            // The message repeats the name used in the script, although the object itself is
            // called "Hidden". The next one gives the object's own name, "Item 0", for Items[0].
            Assert.Equal("HiddenButton is not shown", saw[2]);
            Assert.Equal("Item 0 is not a button", saw[3]);
            Assert.Equal("Probe.Items has 3 entries; there is no [9]", saw[4]);
            Assert.Equal("Probe has no public field Nothing", saw[5]);
            Assert.Equal("Label is a String, not an int, float or bool", saw[6]);
            Assert.Contains("is a bool", saw[7]);
            Assert.Contains("does not fit Int32 n", saw[8]);
            Assert.Equal("Probe.Add takes (Int32 n)", saw[9]);
            // The report names the exception thrown inside the method and its message, not a
            // reflection wrapper around it.
            Assert.Equal("Probe.Boom threw InvalidOperationException: kaboom", saw[10]);
            Assert.Equal("no Nobody in scene 0 (Test)", saw[11]);
            Assert.Equal("inactive", saw[12]);
            Assert.Equal("HUD/SomePanel has no image", saw[13]);
            Assert.Equal("there is no scene with build index 7", saw[14]);
            // The failed "scene 7" leaves the current scene in place, so the next line still sees
            // scene 0.
            Assert.Equal("scene 0 (Test)", saw[15]);
            Assert.Equal("0 load requests of scene 1", saw[16]);
        }
    }

    [Fact]
    public void Controls_cannot_be_pressed_while_an_overlay_holds_the_screen()
    {
        using var game = new TestGame(s => Build(s));
        bool overlay = true;
        // The delegate reads the local variable on each call, so setting overlay to false later
        // frees the same game without rebuilding it.
        game.Scene.Ui.Blocked = () => overlay;
        var script = ScenarioParser.Parse("press Go\ndown Go\n");
        var report = new ScenarioRunner(game.Engine, null, game.Folder).Run(script);
        Assert.Equal(2, report.Failures.Count);
        Assert.All(report.Failures, f => Assert.Equal("Go cannot be reached: an overlay (an ad) holds the screen", f.Saw));

        overlay = false;
        // A new runner can work on an engine that an earlier one has already used.
        Assert.True(new ScenarioRunner(game.Engine, null, game.Folder).Run(ScenarioParser.Parse("press Go\n")).Passed);
        // One click in total shows that the blocked press never reached the button.
        Assert.Equal(1, game.Scene.FindObjectOfType<Probe>()!.Clicks);
    }

    [Fact]
    public void Log_expectations_look_only_at_lines_since_the_previous_one()
    {
        var (report, _, game) = Play("""
            call Probe.Say "first"
            expect log "first"
            expect no log "first"
            call Probe.Say "second"
            call Probe.Say "third"
            expect log "third"
            expect log "second"
            """);
        using (game)
        {
            var f = Assert.Single(report.Failures);
            Assert.Equal(7, f.Line);
            Assert.Equal("no log lines since the previous log expectation", f.Saw);
        }
    }

    [Fact]
    public void Seconds_run_in_frame_time_so_they_pass_while_the_game_is_paused_and_steps_do_not()
    {
        // After Pause, "seconds 1" still passes because it counts frame time, but "steps 3" can
        // never be met and is given up after 120 frames. Being the single failure, it also shows
        // that "frames 2" ran normally afterwards.
        var (report, probe, game) = Play("""
            call Probe.Later
            seconds 0.4
            expect field Probe.Count == 0
            seconds 0.2
            expect field Probe.Count == 1
            steps 5
            call Probe.Pause
            seconds 1
            expect field Probe.Count == 1
            steps 3
            frames 2
            """);
        using (game)
        {
            var f = Assert.Single(report.Failures);
            Assert.Equal(10, f.Line);
            Assert.StartsWith("only 0 of 3 fixed steps ran in 120 frames (time scale 0)", f.Saw);
        }
    }

    [Fact]
    public void Steps_count_fixed_steps_and_frames_count_frames()
    {
        var (report, _, game) = Play("""
            frames 3
            steps 50
            """);
        using (game)
        {
            Assert.True(report.Passed);
            Assert.Equal(2 + 50, game.Engine.Time.FixedStepCount); // three frames already held two steps
            // Fifty fixed steps take about sixty frames; the range leaves one frame of slack for
            // where the last step falls.
            Assert.InRange(game.Engine.Time.FrameCount, 3 + 60, 3 + 61);
        }
    }

    [Fact]
    public void Steps_wait_out_a_slowed_game()
    {
        // At quarter speed 400 steps need roughly 400 × 1.2 × 4 = 1920 frames. That is far more
        // than the 120 after which a stopped game is given up, so slow progress must not be taken
        // for none.
        var (report, _, game) = Play("""
            call Probe.Slow
            steps 400
            """);
        using (game)
        {
            Assert.True(report.Passed, string.Join("\n", report.Failures));
            // The exact count shows that the call step runs no fixed step of its own and that the
            // wait does not overshoot.
            Assert.Equal(400, game.Engine.Time.FixedStepCount);
        }
    }

    [Fact]
    public void A_routine_operation_is_started_as_a_routine()
    {
        // The body runs up to its first yield within the call step, so Routines is already 1
        // before a frame passes.
        var (report, probe, game) = Play("""
            call Probe.Twice
            expect field Probe.Routines == 1
            frames 2
            expect field Probe.Routines == 2
            """);
        using (game) Assert.True(report.Passed, string.Join("\n", report.Failures));
    }

    [Fact]
    public void Keys_are_held_until_released()
    {
        var (report, _, game) = Play("key W down\nframes 2\n");
        using (game)
        {
            Assert.True(report.Passed);
            // The script never releases W, and the end of the scenario does not release it either.
            Assert.True(game.Engine.Input.GetKey(Key.W));
        }
    }

    [Theory]
    // a script whose game quits -> passed, the failed line (0: none), the note
    [InlineData("frames 2\ncall Probe.Leave\n", true, 0)]
    [InlineData("call Probe.Leave\nframes 2\nexpect scene 0\n", false, 2)]
    public void A_game_that_quits_ends_the_scenario_there(string text, bool passed, int failedLine)
    {
        using var game = new TestGame(s => Build(s));
        var notes = new List<string>();
        var script = ScenarioParser.Parse(text);
        // Quitting on the last line leaves nothing undone and passes. In the second row two lines
        // remain, yet there is one failure, placed on the first line not run (2), while its text
        // names the line that quit (1).
        var report = new ScenarioRunner(game.Engine, null, game.Folder, notes.Add).Run(script);
        Assert.Equal(passed, report.Passed);
        Assert.Contains(notes, n => n.EndsWith(": the game quit", StringComparison.Ordinal));
        if (failedLine > 0)
        {
            var f = Assert.Single(report.Failures);
            Assert.Equal(failedLine, f.Line);
            Assert.Equal("the game quit at line 1; the rest was not run", f.Saw);
        }
    }

    [Fact]
    public void The_headless_host_ends_its_loop_once_the_game_quits()
    {
        using var game = new TestGame(s => Build(s));
        var probe = game.Engine.ActiveScene!.FindObjectOfType<Probe>()!;
        // the probe asks after its own start; the token is only a guard against a loop that would never end
        game.Engine.Post(probe.Leave);
        // Run returns on quitting or on cancellation, so the check that the guard has not fired is
        // what proves the loop ended through the quit.
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        Curbside.Platform.Host.HeadlessHost.Run(game.Engine, guard.Token);
        Assert.False(guard.IsCancellationRequested);
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void A_headless_screenshot_is_noted_and_the_run_goes_on()
    {
        using var game = new TestGame(s => Build(s));
        var notes = new List<string>();
        // Without a view a screenshot cannot be taken; that gives a note with the path as written,
        // not a failure, and the next line still runs.
        var report = new ScenarioRunner(game.Engine, null, game.Folder, notes.Add).Run(ScenarioParser.Parse("screenshot a.png\nexpect scene 0\n"));
        Assert.True(report.Passed);
        Assert.Equal("line 1: headless run, no screenshot taken for a.png", Assert.Single(notes));
    }

    [Fact]
    public void A_windowed_screenshot_goes_beside_the_scenario_unless_the_path_is_absolute()
    {
        using var game = new TestGame(s => Build(s));
        var view = new RecordingView();
        var report = new ScenarioRunner(game.Engine, view, game.Folder).Run(ScenarioParser.Parse("frames 2\nscreenshot shots/a.png\nscreenshot /tmp/b.png\n"));
        Assert.True(report.Passed, string.Join("\n", report.Failures));
        // The view is presented once for each of the two frames; the screenshot steps add none.
        Assert.Equal(2, view.Presented);
        // The relative path is joined to the scenario folder, while the absolute one reaches the
        // view unchanged.
        Assert.Equal(new[] { Path.Combine(game.Folder, "shots", "a.png"), "/tmp/b.png" }, view.Shots);
        // The recording view writes no files, so the runner has to create the target directory
        // before asking for the picture.
        Assert.True(Directory.Exists(Path.Combine(game.Folder, "shots")));
    }

    /// <summary>
    /// Counts presented frames and remembers the paths it is asked to save. It reports itself as
    /// open and each screenshot as saved, so nothing in the view cuts a run short or fails a step.
    /// </summary>
    private sealed class RecordingView : IScenarioView
    {
        public int Presented;
        public List<string> Shots = new();
        public bool Closed => false;
        public void Present(Engine engine) => Presented++;
        public bool SaveScreenshot(string path) { Shots.Add(path); return true; }
    }
}
