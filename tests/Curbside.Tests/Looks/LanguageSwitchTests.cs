using Curbside.Garage;
using Curbside.Platform;
using Curbside.Platform.Settings;
using Curbside.Tests.Garage;

namespace Curbside.Tests.Looks;

/// <summary>Switching the language in the garage's settings builds the garage again in it, and the player is where they were.</summary>
public sealed class LanguageSwitchTests
{
    [Fact]
    public void The_language_switch_keeps_the_settings_open_and_the_garage_as_it_was()
    {
        using var w = new GarageWorld();
        w.Open();
        // the garage as the player has it: the camera turned, "Free money" out, the settings open on the language
        w.Cam.velX = -150f;
        w.Cam.velY = 40f;
        w.Obj("GarageCanvas/PromoControls/dfmButton").SetActive(true);
        w.Press("GarageCanvas/SettingsButton");
        var toggle = w.Obj("GarageCanvas/SettingsPanel/LanguageToggle").GetComponent<Button>()!;
        w.Scene.Ui.Panels.Focus.Set(toggle);
        var before = w.Scene;
        toggle.Press();
        w.Frames(2);

        Assert.NotSame(before, w.Scene);
        Assert.Equal("tr", w.Engine.Service<RunSettings>().Current.Language);
        Assert.Equal("Ayarlar", w.Obj("GarageCanvas/SettingsPanel/Title").GetComponent<Text>()!.text);
        Assert.True(w.Shown("GarageCanvas/SettingsPanel"));
        Assert.Equal("LanguageToggle", w.Scene.Ui.Panels.Focus.Focused?.GameObject.Name);
        Assert.Equal((-150f, 40f), (w.Cam.velX, w.Cam.velY));
        Assert.True(w.Shown("GarageCanvas/PromoControls/dfmButton"), "Free money went missing");

        // and back: the same again, the hand-over taken once
        w.Obj("GarageCanvas/SettingsPanel/LanguageToggle").GetComponent<Button>()!.Press();
        w.Frames(2);
        Assert.Equal("Settings", w.Obj("GarageCanvas/SettingsPanel/Title").GetComponent<Text>()!.text);
        Assert.True(w.Shown("GarageCanvas/SettingsPanel"));
        Assert.Null(w.Engine.GetService<SceneReturn>());
    }

    [Fact]
    public void A_garage_opened_the_usual_way_opens_with_no_panel_and_its_own_view()
    {
        using var w = new GarageWorld();
        w.Open();
        w.Engine.Scenes.LoadScene(0);
        w.Frames(2);
        Assert.False(w.Shown("GarageCanvas/SettingsPanel"));
        Assert.Equal(-229f, w.Cam.velX);
    }
}
