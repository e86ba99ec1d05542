using Curbside.Garage;
using Curbside.Platform;

using static Curbside.Scenes.PanelRows;

namespace Curbside.Scenes;

/// <summary>The settings panel: the sound, window and graphics rows, and the switches they share.</summary>
public static partial class GarageScene
{
    /// <summary>
    /// The settings panel: sound, window, banner and language on the left, graphics on the right. It ends above the
    /// promo controls along the bottom, so nothing of theirs lies under it.
    /// </summary>
    public const float SettingsX = 190f, SettingsY = 64f, SettingsWidth = 900f, SettingsHeight = 440f;

    /// <summary>The left column's row of three switches (full screen, banner ads, language); the ads put the banner's in.</summary>
    public const float ThirdSwitch = (452f - 24f) / 3f, BannerSwitchX = 24f + ThirdSwitch + 12f, BannerSwitchY = 300f;

    private static GameObject SettingsPanel(Scene scene, GameObject canvas)
    {
        var panel = Ui.Panel(scene, canvas, "SettingsPanel", SettingsX, SettingsY, SettingsWidth, SettingsHeight);
        Ui.Label(scene, panel, "Title", scene.T("garage.settings"), 24, 16, 300, 56, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        var close = Ui.IconButton(scene, panel, "SettingsKapat", UiIcon.Close, SettingsWidth - 16 - 64, 16, UiPalette.SlateButton, () => panel.SetActive(false));
        var (master, masterValue) = LabelledSlider(scene, panel, "MasterVolume", scene.T("garage.master_volume"), 80);
        var (effects, effectsValue) = LabelledSlider(scene, panel, "EffectsVolume", scene.T("garage.effects_volume"), 188);
        var settings = panel.AddComponent(new GarageSettings { MasterVolume = master, EffectsVolume = effects, MasterValue = masterValue, EffectsValue = effectsValue });
        // beside the volume sliders, while there is no sound device to hear them on
        var soundOff = Ui.Label(scene, panel, "SoundOffNote", scene.T("garage.sound_off"), 190, 16, 290, 56, 20, TextAlign.Left, UiPalette.Gold);
        soundOff.Enabled = false;
        panel.AddComponent(new SoundOffNote { Note = soundOff });
        var (_, fullscreenState) = Switch(scene, panel, "FullscreenToggle", scene.T("garage.fullscreen"), 24, BannerSwitchY, ThirdSwitch, settings.ToggleFullscreen);
        settings.FullscreenState = fullscreenState;
        settings.OnText = scene.T("garage.on");
        settings.OffText = scene.T("garage.off");
        var (_, languageState) = Switch(scene, panel, "LanguageToggle", scene.T("garage.language"), 24 + 2 * (ThirdSwitch + 12f), BannerSwitchY, ThirdSwitch, settings.NextLanguage);
        languageState.text = scene.T("language.name");

        const float gx = 500f, gw = 376f;
        var aa = Ui.Button(scene, panel, "AntiAliasingButton", "", gx, 80, gw, 64, UiPalette.SlateButton, settings.CycleAntiAliasing);
        settings.AntiAliasingText = aa.GameObject.GetComponentInChildren<Text>()!;
        Ui.Label(scene, panel, "RenderScaleCaption", scene.T("garage.render_scale"), gx, 152, 240, 32, 24, TextAlign.Left, UiPalette.Muted);
        settings.RenderScaleValue = Ui.Label(scene, panel, "RenderScaleValue", "", gx + 240, 152, gw - 240, 32, 24, TextAlign.Right, UiPalette.Ink);
        var scaleObj = Ui.Rect(scene, panel, "RenderScale", gx, 188, gw, 64);
        settings.RenderScale = scaleObj.AddComponent(new Slider { minValue = 50f, maxValue = 100f });
        var scaleHandle = scaleObj.AddComponent(new Button());
        scaleObj.AddComponent(new SliderDrag { Slider = settings.RenderScale, Handle = scaleHandle, Rect = scaleObj.GetComponent<RectTransform>()! });
        settings.ShadowsCheck = CheckRow(scene, panel, "ShadowsToggle", scene.T("garage.shadows"), gx, 264, settings.ToggleShadows, (gw - 12) / 2);
        settings.VsyncCheck = CheckRow(scene, panel, "VsyncToggle", scene.T("garage.vsync"), gx + (gw + 12) / 2, 264, settings.ToggleVsync, (gw - 12) / 2);
        var cap = Ui.Button(scene, panel, "FrameCapButton", "", gx, 348, (gw - 12) / 2, 64, UiPalette.SlateButton, settings.CycleFrameCap);
        settings.FrameCapText = cap.GameObject.GetComponentInChildren<Text>()!;
        var traffic = Ui.Button(scene, panel, "TrafficButton", "", gx + (gw + 12) / 2, 348, (gw - 12) / 2, 64, UiPalette.SlateButton, settings.CycleTraffic);
        settings.TrafficText = traffic.GameObject.GetComponentInChildren<Text>()!;
        settings.RestartNote = Ui.Label(scene, panel, "RestartNote", scene.T("garage.restart_note"), 330, 16, 470, 56, 20, TextAlign.Right, UiPalette.Muted);
        panel.SetActive(false);
        scene.Ui.Panels.Add(panel, close, modal: true);
        return panel;
    }

    /// <summary>
    /// A switch of the settings panel: its caption over its state ("On", "Off", the language's name), pressed to change it.
    /// </summary>
    public static (Button Button, Text State) Switch(Scene scene, GameObject panel, string name, string caption, float x, float y, float w, Action onPress)
    {
        var o = Ui.Rect(scene, panel, name, x, y, w, 72);
        o.AddComponent(new Image { color = UiPalette.SlateButton, CornerRadius = UiSize.Radius });
        var b = o.AddComponent(new Button());
        b.OnClick(onPress);
        Ui.Label(scene, o, "Label", caption, 12, 6, w - 24, 28, UiSize.Small, TextAlign.Center, UiPalette.Muted);
        var state = Ui.Label(scene, o, "State", "", 12, 32, w - 24, 36, UiSize.Label, TextAlign.Center, UiPalette.Ink, bold: true);
        return (b, state);
    }
}
