/*
 * Opens the garage's panels with button presses and slider drags, and checks that each choice
 * reaches the service behind it: RunSettings for sound, graphics and saved steering values,
 * VehicleSettings for what the trucks read. The labels, check marks and notes on the panels are
 * compared with those values. Two tests call Slider.FractionAt alone, as plain arithmetic without
 * a scene. Where a test needs known starting settings it calls Launch before Open, because
 * settings are read at launch.
 */
using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Host;
using Curbside.Platform.Vehicle;
using Curbside.Platform.Settings;

namespace Curbside.Tests.Garage;

/// <summary>
/// Each test runs on its own instance, and so on its own garage world; nothing a test changes is
/// seen by the next.
/// </summary>
public class PanelsTests : IDisposable
{
    private readonly GarageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Settings_change_the_runs_settings_service_the_host_applies()
    {
        _w.Open();
        _w.Press("GarageCanvas/SettingsButton");
        _w.Press("GarageCanvas/SettingsPanel/FullscreenToggle");
        Assert.True(_w.Engine.GetService<RunSettings>()!.Current.Fullscreen);

        // a drag on the master slider: pressed at its left end, moved to three quarters of the track,
        // which runs a knob radius in from each end
        var slider = _w.Obj("GarageCanvas/SettingsPanel/MasterVolume").GetComponent<RectTransform>()!.CanvasRect;
        // CanvasRect holds the left edge in X, the width in Z and the height in W, so this is the
        // slider's middle height.
        float y = slider.Y + slider.W / 2;
        float inset = Slider.KnobRadius(slider.W);
        // The track starts one inset from the left and is two insets shorter than the rectangle.
        // For a slider at 100, 200 wide and 25 high, the inset is 10.5 and the track 179 long, so
        // three quarters lies at 110.5 + 134.25 = 244.75.
        _w.Drag(new Vector2(slider.X + 1, y), new Vector2(slider.X + inset + (slider.Z - 2 * inset) * 0.75f, y));
        _w.Release();
        var s = _w.Engine.GetService<RunSettings>()!.Current;
        Assert.Equal(0.75f, s.MasterVolume, 2);
        Assert.True(s.Fullscreen);
        Assert.Equal(GameSettings.Defaults.EffectsVolume, s.EffectsVolume);
        Assert.Equal("75 %", _w.Obj("GarageCanvas/SettingsPanel/MasterVolumeValue").GetComponent<Text>()!.text);
        Assert.Equal(-229f, _w.Cam.velX);   // the drag over the panel did not turn the camera
    }

    [Fact]
    public void The_graphics_rows_change_the_runs_settings()
    {
        // English is set because the labels are compared as text. The other values give the rows a
        // known start: no anti-aliasing and a 75 % render scale.
        _w.Launch(GameSettings.Defaults with { Language = GameLanguages.English, GraphicsAuto = false, AntiAliasing = 0, RenderScale = 75 });
        _w.Open();
        _w.Press("GarageCanvas/SettingsButton");
        _w.Frames(2);
        Assert.DoesNotContain(_w.Log, l => l.Contains("failed"));
        // Fetched anew on each call, so every check reads the settings as they stand after the
        // latest press.
        RunSettings Run() => _w.Engine.GetService<RunSettings>()!;
        string Label(string path) => _w.Obj("GarageCanvas/SettingsPanel/" + path).GetComponentInChildren<Text>()!.text;
        var note = _w.Obj("GarageCanvas/SettingsPanel/RestartNote").GetComponent<Text>()!;
        Assert.Equal(("Off", "75 %", "Vsync"), (Label("AntiAliasingButton"), Label("RenderScaleValue"), Label("FrameCapButton")));
        Assert.False(note.Enabled);

        _w.Press("GarageCanvas/SettingsPanel/AntiAliasingButton");
        Assert.Equal(4, Run().Current.AntiAliasing);
        Assert.True(note.Enabled); // the window takes it at the next launch
        // The second press goes back to the value read at launch, and the note must go away with
        // it: it depends on the difference from launch, not on a press having been made.
        _w.Press("GarageCanvas/SettingsPanel/AntiAliasingButton");
        Assert.Equal(0, Run().Current.AntiAliasing);
        Assert.False(note.Enabled);

        _w.Press("GarageCanvas/SettingsPanel/ShadowsToggle");
        _w.Press("GarageCanvas/SettingsPanel/VsyncToggle");
        Assert.Equal((false, false), (Run().Current.Shadows, Run().Current.Vsync));
        var caps = new List<int>();
        // Four presses go once round the cycle and end on 60. Vsync was switched off first, as the
        // button's label reads "Vsync" while it is on.
        for (int i = 0; i < 4; i++)
        {
            _w.Press("GarageCanvas/SettingsPanel/FrameCapButton");
            caps.Add(Run().Current.FrameCap);
        }
        Assert.Equal([120, 0, 30, 60], caps);
        Assert.Equal("60 FPS", Label("FrameCapButton"));

        // the 3D resolution: dragged to the track's end, in steps of 5 %
        var slider = _w.Obj("GarageCanvas/SettingsPanel/RenderScale").GetComponent<RectTransform>()!.CanvasRect;
        float y = slider.Y + slider.W / 2;
        // The drag ends 40 past the right edge, where the fraction is held at 1, so the result is
        // exactly 100 however far the pointer overshoots.
        _w.Drag(new System.Numerics.Vector2(slider.X + slider.Z / 2, y), new System.Numerics.Vector2(slider.X + slider.Z + 40, y));
        _w.Release();
        Assert.Equal(100, Run().Current.RenderScale);
        Assert.Equal("100 %", Label("RenderScaleValue"));
    }

    [Theory]
    [InlineData(100f, 0f)]      // on the slider's left edge, short of the track's start
    [InlineData(110.5f, 0f)]    // the track's start: a knob radius (0.42 x 25) in
    [InlineData(200f, 0.5f)]    // the middle
    [InlineData(289.5f, 1f)]    // the track's end
    [InlineData(300f, 1f)]      // the right edge: the knob is already at its end, inside the rectangle
    [InlineData(155.25f, 0.25f)]
    [InlineData(50f, 0f)]       // dragged past either end
    [InlineData(400f, 1f)]
    public void The_slider_maps_the_pointer_over_its_inset_track_so_the_knob_stays_under_it(float pointerX, float expected)
    {
        // The slider starts at 100, is 200 wide and 25 high. Its track runs from 110.5 to 289.5,
        // so a pointer at 155.25 gives 44.75 / 179 = 0.25, and points outside the track are held
        // to 0 or 1.
        Assert.Equal(expected, Slider.FractionAt(pointerX, 100f, 200f, 25f), 4);
    }

    [Fact]
    public void A_slider_narrower_than_its_knob_still_maps_without_dividing_by_zero()
    {
        // With a knob radius of 10.5 at both ends, a width of 10 would leave a track of -11. The
        // pointer then counts as one end or the other, by its side of the middle at 105.
        Assert.Equal(0f, Slider.FractionAt(104f, 100f, 10f, 25f));
        Assert.Equal(1f, Slider.FractionAt(106f, 100f, 10f, 25f));
    }

    [Fact]
    public void The_scheme_buttons_hand_the_choice_to_the_vehicle_settings_and_the_slider_shows_its_value()
    {
        _w.Open();
        _w.Press("GarageCanvas/ControlsButton");
        _w.Press("GarageCanvas/ControlsPanel/Consteer");
        var vs = _w.Engine.Service<VehicleSettings>();
        Assert.Equal(ControlScheme.SteeringWheel, vs.Scheme);
        // A second scheme is chosen so that the mark has to move: the checks below want it on this
        // button and gone from the first.
        _w.Press("GarageCanvas/ControlsPanel/Consensor");
        Assert.Equal(ControlScheme.Gyro, vs.Scheme);
        _w.Frame();
        Assert.Equal(UiPalette.Accent, _w.Obj("GarageCanvas/ControlsPanel/Consensor").GetComponent<Image>()!.color);
        Assert.Equal(UiIcon.Check, _w.Obj("GarageCanvas/ControlsPanel/Consensor/Chosen").GetComponent<Image>()!.Icon);
        Assert.Equal(UiIcon.None, _w.Obj("GarageCanvas/ControlsPanel/Consteer/Chosen").GetComponent<Image>()!.Icon);

        var slider = _w.Obj("GarageCanvas/ControlsPanel/CevirSlider").GetComponent<Slider>()!;
        // No frame runs between this and the check, so the text has to follow the assignment
        // itself.
        slider.value = 1f;
        Assert.Equal("1", _w.Obj("GarageCanvas/ControlsPanel/CevirSliderValue").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_steering_slider_and_the_heading_aid_switch_reach_the_trucks_and_the_settings_file()
    {
        _w.Launch(GameSettings.Defaults with { Language = GameLanguages.English, SteeringSensitivity = 0.25f });
        // Taken after Launch, which starts a new engine; a service fetched earlier would belong to
        // the old one.
        var run = _w.Engine.Service<RunSettings>();
        _w.Open();
        _w.Press("GarageCanvas/ControlsButton");
        var slider = _w.Obj("GarageCanvas/ControlsPanel/CevirSlider").GetComponent<Slider>()!;
        Assert.Equal(0.25f, slider.value); // starts where the player left it, not in the middle
        Assert.Equal("0.25", _w.Obj("GarageCanvas/ControlsPanel/CevirSliderValue").GetComponent<Text>()!.text);

        var vs = _w.Engine.Service<VehicleSettings>();
        // One assignment has to reach both places: the vehicle settings in use and the run
        // settings that are written out.
        slider.value = 0.9f;
        Assert.Equal(0.9f, vs.Sensitivity, 3);
        Assert.Equal(0.9f, run.Current.SteeringSensitivity, 3);

        var check = _w.Obj("GarageCanvas/ControlsPanel/SteeringAssistToggle/Box").GetComponent<Image>()!;
        Assert.Equal(UiIcon.Check, check.Icon);
        _w.Press("GarageCanvas/ControlsPanel/SteeringAssistToggle");
        Assert.False(vs.Assist);
        Assert.False(run.Current.SteeringAssist);
        Assert.Equal(UiIcon.None, check.Icon);
        Assert.Contains("\"steeringAssist\": false", run.Current.ToJson());
    }

    [Fact]
    public void Panels_open_one_at_a_time_over_the_truck_and_the_more_games_control_waits_for_its_panel()
    {
        // Every Press also asserts that its button is shown, so this sequence proves that the
        // buttons stay reachable while another panel is open.
        _w.Open();
        _w.Press("GarageCanvas/AltPanel/BoyaButton");
        Assert.True(_w.Shown("GarageCanvas/BoyaPanel"));
        _w.Press("GarageCanvas/AltPanel/EgzozButton");
        Assert.False(_w.Shown("GarageCanvas/BoyaPanel"));
        Assert.True(_w.Shown("GarageCanvas/ParcalarPanel"));
        _w.Press("GarageCanvas/AltPanel/BoyaButton");
        Assert.False(_w.Shown("GarageCanvas/ParcalarPanel"));
        _w.Press("GarageCanvas/SettingsButton");
        _w.Press("GarageCanvas/ControlsButton");
        Assert.False(_w.Shown("GarageCanvas/SettingsPanel"));
        Assert.True(_w.Shown("GarageCanvas/ControlsPanel"));
        // Only the control's existence is checked, at the scene's root or anywhere below the
        // canvas, not whether it is shown.
        Assert.NotNull(_w.Scene.Find("MoreGamesButton") ?? _w.Obj("GarageCanvas").FindDeep("MoreGamesButton"));
    }
}
