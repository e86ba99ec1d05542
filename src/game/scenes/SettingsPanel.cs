using Curbside.Garage;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>
/// The settings panel, the same in the garage and in the city's pause menu: a title row, then three columns of
/// sections (sound and language; display and graphics; game), every setting one row of one style: its caption at
/// the left, its control at the right, either a slider with its value or a button showing the value it changes.
/// </summary>
public static class SettingsPanel
{
    public const float X = 24f, Y = 40f, Width = 1232f, Height = 640f;
    /// <summary>A column's width and the gap between columns.</summary>
    public const float Column = 378f, Gap = 24f;
    /// <summary>A row's height and its step down the column.</summary>
    public const float Row = 64f, RowStep = 72f;
    /// <summary>The caption's width and the control's at the right of it.</summary>
    public const float Caption = 150f, Control = Column - Caption - 8f;
    /// <summary>Where the first section's heading stands, and its height.</summary>
    public const float Top = 80f, Heading = 40f;

    /// <summary>The left edge of a column (0, 1, 2).</summary>
    public static float ColumnX(int column) => Gap + column * (Column + Gap);

    /// <summary>The top of a row of a column, counting rows from the column's first heading (a heading takes the place it needs).</summary>
    public static float RowY(int row, int headingsAbove = 1) => Top + headingsAbove * Heading + row * RowStep;

    /// <summary>Where the ads put the banner's switch: the game section's second row.</summary>
    public static (float X, float Y) BannerRow => (ColumnX(2), RowY(1));

    /// <summary>
    /// Builds the panel on a canvas; it is a modal panel of the scene, closed by its close button and the back action.
    /// The garage's has the language (switching it builds the garage again) and a row for the banner's switch; the
    /// pause menu's, over a drive that must not start again, has neither.
    /// </summary>
    public static GameObject Build(Scene scene, GameObject canvas, bool garage = true)
    {
        var panel = Ui.Panel(scene, canvas, "SettingsPanel", X, Y, Width, Height);
        Ui.Label(scene, panel, "Title", scene.T("garage.settings"), 24, 16, 300, 56, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        var close = Ui.IconButton(scene, panel, "SettingsKapat", UiIcon.Close, Width - 16 - 64, 16, UiPalette.SlateButton, () => panel.SetActive(false));
        var settings = panel.AddComponent(new GarageSettings { OnText = scene.T("garage.on"), OffText = scene.T("garage.off") });

        // sound, then language
        float c0 = ColumnX(0);
        SectionHeading(scene, panel, "SoundHeading", scene.T("garage.section_sound"), c0, Top);
        (settings.MasterVolume, settings.MasterValue) = SliderRow(scene, panel, "MasterVolume", scene.T("garage.master_volume"), c0, RowY(0), 0f, 1f);
        (settings.EffectsVolume, settings.EffectsValue) = SliderRow(scene, panel, "EffectsVolume", scene.T("garage.effects_volume"), c0, RowY(1), 0f, 1f);
        // by the section's heading, while there is no sound device to hear the volumes on
        var soundOff = Ui.Label(scene, panel, "SoundOffNote", scene.T("garage.sound_off"), c0 + 96f, Top, Column - 96f, Heading - 4f, UiSize.Small, TextAlign.Right, UiPalette.Gold);
        soundOff.Enabled = false;
        panel.AddComponent(new SoundOffNote { Note = soundOff });
        if (garage)
        {
            SectionHeading(scene, panel, "LanguageHeading", scene.T("garage.section_language"), c0, RowY(2));
            var (_, language) = ValueRow(scene, panel, "LanguageToggle", scene.T("garage.language"), c0, RowY(2, 2), settings.NextLanguage);
            language.text = scene.T("language.name");
        }

        // display and graphics
        float c1 = ColumnX(1);
        SectionHeading(scene, panel, "DisplayHeading", scene.T("garage.section_display"), c1, Top);
        (_, settings.FullscreenState) = ValueRow(scene, panel, "FullscreenToggle", scene.T("garage.fullscreen"), c1, RowY(0), settings.ToggleFullscreen);
        (settings.UiScale, settings.UiScaleValue) = SliderRow(scene, panel, "UiScale", scene.T("garage.ui_scale"), c1, RowY(1), 75f, 150f);
        (_, settings.AntiAliasingText) = ValueRow(scene, panel, "AntiAliasingButton", scene.T("garage.anti_aliasing"), c1, RowY(2), settings.CycleAntiAliasing);
        (settings.RenderScale, settings.RenderScaleValue) = SliderRow(scene, panel, "RenderScale", scene.T("garage.render_scale"), c1, RowY(3), 50f, 100f);
        (_, settings.ShadowsState) = ValueRow(scene, panel, "ShadowsToggle", scene.T("garage.shadows"), c1, RowY(4), settings.ToggleShadows);
        (_, settings.VsyncState) = ValueRow(scene, panel, "VsyncToggle", scene.T("garage.vsync"), c1, RowY(5), settings.ToggleVsync);
        (_, settings.FrameCapText) = ValueRow(scene, panel, "FrameCapButton", scene.T("garage.frame_cap_title"), c1, RowY(6), settings.CycleFrameCap);
        settings.RestartNote = Ui.Label(scene, panel, "RestartNote", scene.T("garage.restart_note"), 340, 16, Width - 340 - 96, 56, 20, TextAlign.Right, UiPalette.Muted);

        // the game: the town, the banner (put in by the ads), the drive's camera
        float c2 = ColumnX(2);
        SectionHeading(scene, panel, "GameHeading", scene.T("garage.section_game"), c2, Top);
        (_, settings.TrafficText) = ValueRow(scene, panel, "TrafficButton", scene.T("garage.traffic"), c2, RowY(0), settings.CycleTraffic);
        // the garage keeps the second row for the banner's switch
        int r = garage ? 2 : 1;
        (settings.CameraDistance, settings.CameraDistanceValue) = SliderRow(scene, panel, "CameraDistance", scene.T("garage.camera_distance"), c2, RowY(r++), 70f, 140f);
        (settings.CameraHeight, settings.CameraHeightValue) = SliderRow(scene, panel, "CameraHeight", scene.T("garage.camera_height"), c2, RowY(r++), 70f, 150f);
        (settings.FieldOfView, settings.FieldOfViewValue) = SliderRow(scene, panel, "FieldOfView", scene.T("garage.field_of_view"), c2, RowY(r++), 45f, 80f);
        (_, settings.LessMotionState) = ValueRow(scene, panel, "LessMotionToggle", scene.T("garage.less_motion"), c2, RowY(r++), settings.ToggleLessMotion);
        (_, settings.LookBackState) = ValueRow(scene, panel, "LookBackButton", scene.T("garage.look_back"), c2, RowY(r), settings.CycleLookBack);

        panel.SetActive(false);
        scene.Ui.Panels.Add(panel, close, modal: true);
        return panel;
    }

    private static void SectionHeading(Scene scene, GameObject panel, string name, string text, float x, float y) =>
        Ui.Label(scene, panel, name, text, x, y, Column, Heading - 4f, UiSize.Label, TextAlign.Left, UiPalette.Accent, bold: true);

    private static void RowCaption(Scene scene, GameObject panel, string name, string caption, float x, float y) =>
        Ui.Label(scene, panel, name + "Caption", caption, x, y, Caption, Row, UiSize.Label, TextAlign.Left, UiPalette.Muted);

    /// <summary>A row whose control is a button showing the setting's value (its "State" text); pressed, it changes it.</summary>
    public static (Button Button, Text State) ValueRow(Scene scene, GameObject panel, string name, string caption, float x, float y, Action onPress)
    {
        RowCaption(scene, panel, name, caption, x, y);
        var o = Ui.Rect(scene, panel, name, x + Caption + 8f, y, Control, Row);
        o.AddComponent(new Image { color = UiPalette.SlateButton, CornerRadius = UiSize.Radius });
        var b = o.AddComponent(new Button());
        b.OnClick(onPress);
        var state = Ui.Label(scene, o, "State", "", 0, 0, Control, Row, UiSize.Label, TextAlign.Center, UiPalette.Ink, bold: true);
        return (b, state);
    }

    /// <summary>A row whose control is a draggable slider with the value at its right.</summary>
    public static (Slider Slider, Text Value) SliderRow(Scene scene, GameObject panel, string name, string caption, float x, float y, float min, float max)
    {
        RowCaption(scene, panel, name, caption, x, y);
        const float valueWidth = 64f, height = 44f;
        // a slimmer slider than the row (its knob is sized by its height), centred in it
        var slider = PanelRows.Slider(scene, panel, name, x + Caption + 8f, y + (Row - height) / 2f, Control - valueWidth - 4f, height, min, max);
        var value = Ui.Label(scene, panel, name + "Value", "", x + Column - valueWidth, y, valueWidth, Row, UiSize.Label, TextAlign.Right, UiPalette.Ink);
        return (slider, value);
    }
}
