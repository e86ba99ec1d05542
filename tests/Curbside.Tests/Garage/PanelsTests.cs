using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Host;
using Curbside.Platform.Vehicle;

namespace Curbside.Tests.Garage;

public class PanelsTests : IDisposable
{
    private readonly GarageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Settings_change_the_runs_settings_service_the_host_applies()
    {
        _w.Engine.SetService(GameSettings.Defaults);
        _w.Open();
        _w.Press("GarageCanvas/SettingsButton");
        _w.Press("GarageCanvas/SettingsPanel/FullscreenToggle");
        Assert.True(_w.Engine.GetService<GameSettings>()!.Fullscreen);

        // a drag on the master slider: pressed at its left end, moved to three quarters
        var slider = _w.Obj("GarageCanvas/SettingsPanel/MasterVolume").GetComponent<RectTransform>()!.CanvasRect;
        float y = slider.Y + slider.W / 2;
        _w.Drag(new Vector2(slider.X + 1, y), new Vector2(slider.X + slider.Z * 0.75f, y));
        _w.Release();
        var s = _w.Engine.GetService<GameSettings>()!;
        Assert.Equal(0.75f, s.MasterVolume, 2);
        Assert.True(s.Fullscreen);
        Assert.Equal(GameSettings.Defaults.EffectsVolume, s.EffectsVolume);
        Assert.Equal("75 %", _w.Obj("GarageCanvas/SettingsPanel/MasterVolumeValue").GetComponent<Text>()!.text);
        Assert.Equal(-229f, _w.Cam.velX);   // the drag over the panel did not turn the camera
    }

    [Fact]
    public void The_scheme_buttons_hand_the_choice_to_the_vehicle_settings_and_the_slider_shows_its_value()
    {
        _w.Open();
        _w.Press("GarageCanvas/ControlsButton");
        _w.Press("GarageCanvas/ControlsPanel/Consteer");
        var vs = _w.Engine.GetOrAddService(() => new VehicleSettings());
        Assert.Equal(ControlScheme.SteeringWheel, vs.Scheme);
        _w.Press("GarageCanvas/ControlsPanel/Consensor");
        Assert.Equal(ControlScheme.Gyro, vs.Scheme);
        _w.Frame();
        Assert.Equal(Color4.Hex(0xFF7A1A), _w.Obj("GarageCanvas/ControlsPanel/Consensor").GetComponent<Image>()!.color);
        Assert.Equal(UiIcon.Check, _w.Obj("GarageCanvas/ControlsPanel/Consensor/Chosen").GetComponent<Image>()!.Icon);
        Assert.Equal(UiIcon.None, _w.Obj("GarageCanvas/ControlsPanel/Consteer/Chosen").GetComponent<Image>()!.Icon);

        var slider = _w.Obj("GarageCanvas/ControlsPanel/CevirSlider").GetComponent<Slider>()!;
        slider.value = 1f;
        Assert.Equal("1", _w.Obj("GarageCanvas/ControlsPanel/CevirSliderValue").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Panels_open_one_at_a_time_over_the_truck_and_the_more_games_control_waits_for_its_panel()
    {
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
        Assert.NotNull(_w.Scene.Find("MoreGamesButton") ?? _w.Obj("GarageCanvas").FindDeep("MoreGamesButton"));
    }
}
