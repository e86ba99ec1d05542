/*
 * Taps keys in the city scene and checks which pause panels show and whether game time is stopped.
 * The key sequences run on the world held in a field, which xUnit builds anew for each case and
 * disposes after it. The settings test builds a second world of its own, because it must start
 * from chosen steering values, and follows a change from the panel's widgets to the truck's
 * settings and the run's.
 */
using Curbside.Platform;
using Curbside.Platform.Host;
using Curbside.Platform.Vehicle;
using Curbside.Platform.Settings;

namespace Curbside.Tests.City;

/// <summary>The pause menu with the keyboard: the pause action opens it, the back action steps out of the top panel only.</summary>
public class PauseKeysTests : IDisposable
{
    private readonly CityWorld _w = new();

    public void Dispose() => _w.Dispose();

    private void Tap(Key k) => _w.Tap(k);

    private bool Shown(string path) => _w.Shown(path);

    [Theory]
    // keys tapped in the city -> pause menu shown, its buttons shown, controls panel shown
    [InlineData("Escape", true, true, false)]
    [InlineData("P", true, true, false)]
    [InlineData("Escape C", true, false, true)]
    [InlineData("Escape C Escape", true, true, false)]
    [InlineData("Escape C P", true, true, false)]
    [InlineData("Escape C Escape Escape", false, false, false)]
    [InlineData("Escape Escape", false, false, false)]
    [InlineData("P P", false, false, false)]
    [InlineData("Escape Enter", false, false, false)]
    public void Keys_step_through_the_pause_menu_one_panel_at_a_time(string keys, bool menu, bool buttons, bool controls)
    {
        // One frame runs before the first tap, so the keys meet a scene that has already been
        // updated.
        _w.Engine.Frame(CityWorld.Frame);
        foreach (var k in keys.Split(' ')) Tap(Enum.Parse<Key>(k));
        Assert.Equal(menu, Shown("PauseCanvas/PauseMenu"));
        Assert.Equal(buttons, Shown("PauseCanvas/PauseMenu/Panel"));
        Assert.Equal(controls, Shown("PauseCanvas/ControlsPanel"));
        // Time stands still under the controls panel too: "Escape C" hides the buttons, but the
        // menu still counts as shown.
        Assert.Equal(menu ? 0f : 1f, _w.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_controls_panel_shows_the_players_steering_settings_and_changes_them_for_the_truck_on_the_street()
    {
        using var w = new CityWorld(settings: GameSettings.Defaults with { Language = GameLanguages.English, SteeringSensitivity = 0.8f, SteeringAssist = false });
        var run = w.Engine.Service<RunSettings>();
        w.Engine.Frame(CityWorld.Frame);
        var slider = w.Scene.Find("PauseCanvas/ControlsPanel/CevirSlider")!.GetComponent<Slider>()!;
        var check = w.Scene.Find("PauseCanvas/ControlsPanel/SteeringAssistToggle/Box")!.GetComponent<Image>()!;
        Assert.Equal(0.8f, slider.value);
        Assert.Equal(UiIcon.None, check.Icon);

        foreach (var k in new[] { Key.Escape, Key.C }) // the pause menu, then its controls panel
        {
            // A frame with the key down and one with it up make each key a separate press.
            w.Key(k, true);
            w.Engine.Frame(CityWorld.Frame);
            w.Key(k, false);
            w.Engine.Frame(CityWorld.Frame);
        }
        var vs = w.Engine.Service<VehicleSettings>();
        // No frame runs after these two changes, so they must reach the settings at once.
        slider.value = 0.3f;
        w.Scene.Find("PauseCanvas/ControlsPanel/SteeringAssistToggle")!.GetComponent<Button>()!.Press();
        Assert.Equal(0.3f, vs.Sensitivity, 3);
        Assert.True(vs.Assist);
        Assert.Equal(UiIcon.Check, check.Icon);
        Assert.Equal((0.3f, true), (run.Current.SteeringSensitivity, run.Current.SteeringAssist));
    }
}
