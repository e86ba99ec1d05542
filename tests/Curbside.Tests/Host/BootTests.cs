/*
 * Runs the real menu, loading and city scenes in a GameWorld and checks how they hand over to one
 * another. Tests load a scene by index, step the engine with Frame, then read ActiveScene and
 * LoadRequests, the running list of load requests that shows which scenes were asked for and in
 * what order. Some tests register a scene of their own, or replace a real one, before loading it.
 * The rest cover the control-scheme buttons, the slider label's number format and the lookup of
 * objects by path.
 */
using System.Globalization;
using Curbside.Boot;
using Curbside.Platform;
using Curbside.Platform.Scenario;
using Curbside.Platform.Vehicle;
using Curbside.Scenes;
using Curbside.State;

namespace Curbside.Tests.Host;

using Engine = Curbside.Platform.Engine;

/// <summary>The loading screen, the scene-change table of the real scenes, and the control-scheme buttons.</summary>
public class BootTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so scenes registered and requests
    /// recorded in one test do not reach the next.
    /// </summary>
    private readonly Curbside.Tests.Fixtures.GameWorld _world = new();
    private readonly Engine _engine;
    private readonly SaveStore _store;

    public BootTests()
    {
        _engine = _world.Engine;
        _store = _world.Store;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Counts over the whole life of the world, not since the last call, so a second round through
    /// the same scene is expected to give 2.
    /// </summary>
    private int Requests(int index) => _engine.Scenes.LoadRequests.Count(i => i == index);

    private void RunUntilScene(int index, int maxFrames = 120)
    {
        // Stops as soon as the scene is active; a missing scene compares as different from the
        // index and keeps the loop going. The default of 120 frames is two seconds of game time,
        // and the assertion below turns running out of frames into a failure.
        for (int i = 0; i < maxFrames && _engine.ActiveScene?.BuildIndex != index; i++) _engine.Frame(1 / 60.0);
        Assert.Equal(index, _engine.ActiveScene?.BuildIndex);
    }

    [Fact]
    public void The_scenes_are_registered_by_index_and_name()
    {
        Assert.Equal(("MainMenu", "Loading", "City"), (_engine.Scenes.NameOf(0), _engine.Scenes.NameOf(1), _engine.Scenes.NameOf(2)));
    }

    [Fact]
    public void The_loading_screen_asks_for_the_city_once_and_gives_way_to_it()
    {
        _engine.Scenes.LoadScene(1);
        Assert.Equal(1, Requests(2)); // at once, as the screen starts
        var loading = _engine.ActiveScene!;
        Assert.NotNull(loading.FindObjectOfType<LoadManager>());

        RunUntilScene(2, maxFrames: 5);
        Assert.True(loading.IsUnloaded);
        // Five more seconds of frames give a repeated request time to show up in the count below.
        for (int i = 0; i < 300; i++) _engine.Frame(1 / 60.0);

        Assert.Equal(2, _engine.ActiveScene!.BuildIndex);
        Assert.Equal(1, Requests(2));
    }

    [Fact]
    public void The_loading_routine_waits_at_the_end_of_each_frame_until_the_load_is_done()
    {
        // the routine itself, stepped by hand on a switched-off copy of the component
        const int Host = 5;
        LoadManager? manager = null;
        // The component is disabled so that the engine does not run the routine as well; a second
        // run would add its own request for scene 2 and spoil the counts. Index 5 leaves the real
        // scenes 0 to 2 registered as they are.
        _engine.Scenes.Register(Host, "Host", s => manager = s.Create("Host").AddComponent(new LoadManager { Enabled = false }));
        _engine.Scenes.LoadScene(Host);
        var routine = manager!.loadrutin();

        var waits = new List<object?>();
        // An iterator does nothing until it is first stepped. This step runs it to its first wait,
        // which is why the request can be checked straight afterwards.
        Assert.True(routine.MoveNext());
        waits.Add(routine.Current);
        Assert.Equal(1, Requests(2)); // the load is asked for at once
        int frames = 0;
        // The wait taken before the loop stands for the first frame, and the last frame adds none
        // because the routine ends there. Two frames therefore give 1 + 1 = 2 waits, which is the
        // equality checked below. The limit of 10 keeps a load that never finishes from looping
        // forever.
        while (_engine.ActiveScene!.BuildIndex == Host && frames < 10)
        {
            _engine.Frame(1 / 60.0);
            frames++;
            // the host is gone once the city is active; the load is done then, and the routine ends
            if (!routine.MoveNext()) break;
            waits.Add(routine.Current);
        }
        Assert.Equal(2, _engine.ActiveScene!.BuildIndex);
        Assert.False(routine.MoveNext());
        // one wait for the end of the frame per frame the load was under way, and never anything else
        Assert.Equal(frames, waits.Count);
        // With a load of one frame the routine would never be seen to wait a second time, so the
        // test insists on at least two.
        Assert.True(frames >= 2, $"the load took {frames} frames");
        Assert.All(waits, w => Assert.Same(WaitEndOfFrame.Instance, w));
        Assert.Equal(1, Requests(2));
    }

    [Fact]
    public void The_loading_screen_keeps_its_routine_waiting_while_the_city_is_being_built()
    {
        _engine.Scenes.LoadScene(1);
        var loading = _engine.ActiveScene!;
        Assert.Equal(1, loading.RoutineCount);
        _engine.Frame(1 / 60.0); // the city is built at this frame's end, not yet shown
        Assert.Same(loading, _engine.ActiveScene);
        // The count is still one after a full frame, so the routine has neither ended early nor
        // been started twice.
        Assert.Equal(1, loading.RoutineCount);
        _engine.Frame(1 / 60.0);
        Assert.Equal(2, _engine.ActiveScene!.BuildIndex);
        Assert.True(loading.IsUnloaded);
    }

    [Fact]
    public void A_city_that_fails_to_build_still_replaces_the_loading_screen_and_the_engine_logs_it()
    {
        // Registering index 2 again replaces the real city for this world. It has to happen before
        // scene 1 is loaded, because the loading screen asks for scene 2 as it starts.
        _engine.Scenes.Register(2, "Never", _ => throw new InvalidOperationException("the city cannot be built"));
        _engine.Scenes.LoadScene(1);
        for (int i = 0; i < 10; i++) _engine.Frame(1 / 60.0);
        Assert.Contains(_engine.Log.Lines, l => l.Contains("the city cannot be built"));
        // Ten frames have passed since the failure, and the single request shows that the load is
        // not tried again.
        Assert.Equal(1, Requests(2));
        Assert.Equal(2, _engine.ActiveScene!.BuildIndex);
    }

    /// <summary>Calls the named operation on the first component of the running scene that has it (whatever builds the scene).</summary>
    private void CallFirst(string operation)
    {
        // The lookup goes by method name and matches public methods without parameters, so the
        // test need not know which component carries the operation. It returns after the first
        // call, so one press is made even if several components have the method.
        foreach (var c in _engine.ActiveScene!.AllComponents)
            if (c.GetType().GetMethod(operation, Type.EmptyTypes) is { } m)
            {
                m.Invoke(c, null);
                return;
            }
        Assert.Fail($"no component of scene {_engine.ActiveScene.BuildIndex} has {operation}");
    }

    [Fact]
    public void Garage_start_then_restart_then_menu_follow_the_table()
    {
        _engine.Scenes.LoadScene(0);
        CallFirst("Geciktirsahnegit");
        RunUntilScene(1);
        RunUntilScene(2);
        var firstCity = _engine.ActiveScene;

        CallFirst("GeciktiriciReset");
        RunUntilScene(1);
        RunUntilScene(2);
        // The index is 2 both times, so comparing the scene objects is what proves that the city
        // was built anew.
        Assert.NotSame(firstCity, _engine.ActiveScene);
        Assert.Equal(2, Requests(1));
        Assert.Equal(2, Requests(2));

        CallFirst("GeciktiriciMenu");
        RunUntilScene(0);
        Assert.Equal(2, Requests(1)); // straight back, without the loading screen
        // Scene 0 is loaded by the test, start gives 1 and 2, restart gives 1 and 2 again, and the
        // menu gives 0. Stepping frames adds no requests beyond those of the scenes themselves.
        Assert.Equal(new[] { 0, 1, 2, 1, 2, 0 }, _engine.Scenes.LoadRequests);
    }

    [Fact]
    public void Every_scene_has_a_main_camera()
    {
        foreach (int i in new[] { 0, 1, 2 })
        {
            _engine.Scenes.LoadScene(i);
            // A missing tagged object and a tagged object without a Camera both end in null here,
            // so either one fails the test.
            Assert.NotNull(_engine.ActiveScene!.FindWithTag("MainCamera")?.GetComponent<Camera>());
        }
    }

    [Fact]
    public void The_scheme_buttons_set_the_package_scheme_and_repeat_presses_change_nothing()
    {
        var settings = new VehicleSettings();
        // The test's own settings object is installed before the scene loads, so the effect of the
        // buttons can be read directly from it.
        _engine.SetService(settings);
        _engine.Scenes.Register(3, "Controls", s => s.Create("Settings").AddComponent<ControllerSettingManager>());
        _engine.Scenes.LoadScene(3);
        var manager = _engine.ActiveScene!.FindObjectOfType<ControllerSettingManager>()!;

        manager.Consensor();
        Assert.Equal(ControlScheme.Gyro, settings.Scheme);
        manager.Consensor();
        Assert.Equal(ControlScheme.Gyro, settings.Scheme);
        manager.Consteer();
        Assert.Equal(ControlScheme.SteeringWheel, settings.Scheme);
        manager.Conbutton();
        Assert.Equal(ControlScheme.TouchScreen, settings.Scheme);

        // the choice belongs to the app's run, not to the scene
        _engine.Scenes.LoadScene(0);
        Assert.Same(settings, _engine.GetService<VehicleSettings>());
    }

    /// <summary>
    /// The label keeps seven significant digits: a third becomes 0.3333333, while 12345678 has
    /// eight digits and so turns to the exponent form 1.234568E+07. The culture decides the decimal
    /// separator.
    /// </summary>
    [Theory]
    [InlineData(1f, "en-US", "1")]
    [InlineData(1f / 3f, "en-US", "0.3333333")]
    [InlineData(0.5f, "en-US", "0.5")]
    [InlineData(0.5f, "de-DE", "0,5")]
    [InlineData(2f / 3f, "tr-TR", "0,6666667")]
    [InlineData(100f, "en-US", "100")]
    [InlineData(12345678f, "en-US", "1.234568E+07")]
    [InlineData(0f, "en-US", "0")]
    public void The_slider_label_shows_the_general_format_in_the_current_culture(float value, string culture, string expected)
    {
        // The culture outlives this method, so it is put back in the finally block even when the
        // assertion throws.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            _engine.Scenes.Register(3, "Slider", s =>
            {
                var o = s.Create("Volume");
                var c = o.AddComponent<cevir>();
                // The range is wide enough to hold 12345678. As 0.5 is still expected to read 0.5,
                // the label shows the value itself and not its share of the range.
                c.cubuk = o.AddComponent(new Slider { minValue = 0f, maxValue = 1e9f });
                c.yazi = s.Create("VolumeText").AddComponent<Text>();
            });
            _engine.Scenes.LoadScene(3);
            var cevir = _engine.ActiveScene!.FindObjectOfType<cevir>()!;
            cevir.cubuk.value = value;

            cevir.buttontik();

            Assert.Equal(expected, cevir.yazi.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Plain_float_formatting_would_not_do()
    {
        // the reason the label formats with G7: the default gives the round-trip form
        Assert.Equal("0.33333334", (1f / 3f).ToString(CultureInfo.InvariantCulture));
        // Format follows the current culture, so its separator is turned into a point to make the
        // comparison hold on a machine set to any language.
        Assert.Equal("0.3333333", cevir.Format(1f / 3f).Replace(CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator, "."));
    }

    [Fact]
    public void Objects_of_the_loading_screen_are_found_by_path_and_name()
    {
        _engine.Scenes.LoadScene(1);
        var scene = _engine.ActiveScene!;
        // A bare name finds an object nested under others, while a path with slashes names its
        // parents as well; both must lead to the same label.
        Assert.Equal("LoadingText", ScenarioNames.Resolve(scene, "LoadingText", out _)!.Name);
        Assert.Equal("LoadingText", ScenarioNames.Resolve(scene, "LoadingCanvas/LoadingPanel/LoadingText", out _)!.Name);
        Assert.Equal("Cab", ScenarioNames.Resolve(scene, "TruckSilhouette/Cab", out _)!.Name);
        Assert.Equal("Loading…", ScenarioNames.Resolve(scene, "LoadingText", out _)!.GetComponent<Text>()!.text);
        // A failed lookup returns null and explains itself through the out parameter, naming the
        // scene by index and name.
        Assert.Null(ScenarioNames.Resolve(scene, "StartButton", out string problem));
        Assert.Equal("no object named 'StartButton' in scene 1 (Loading)", problem);
    }
}
