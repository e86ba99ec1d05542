using Curbside.Boot;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>
/// The controls panel, one for the garage and the pause menu alike: the three steering schemes (the one in force
/// marked), the steering sensitivity, the heading aid, and the keys page it opens.
/// </summary>
public static class ControlsPanel
{
    /// <summary>
    /// Builds the panel, hidden, in <paramref name="canvas"/>; <paramref name="close"/> is what its close button (and
    /// the back action) does; the keys page's canvas is drawn above <paramref name="keysSortOrder"/>.
    /// </summary>
    public static GameObject Build(Scene scene, GameObject canvas, ControllerSettingManager schemes, int keysSortOrder, Action close)
    {
        var panel = Ui.Panel(scene, canvas, "ControlsPanel", 390, 48, 500, 528);
        Ui.Label(scene, panel, "Title", scene.T("controls.title"), 24, 16, 220, 56, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        var closeButton = Ui.IconButton(scene, panel, "ControlsKapat", UiIcon.Close, 420, 16, UiPalette.SlateButton, close);
        // the keys page opens over the panel, from the title row
        var (keys, page) = KeysPage.Build(scene, keysSortOrder);
        Ui.Button(scene, panel, "KeysButton", scene.T("keys.open"), 248, 16, 160, 64, UiPalette.SlateButton, () =>
        {
            keys.SetActive(true);
            page.Opened();
        }, InputAction.None, UiIcon.Gear, captionLeft: 56f);
        var a = Ui.Button(scene, panel, "Conbutton", scene.T("controls.scheme_buttons"), 24, 96, 452, 64, UiPalette.SlateButton, schemes.Conbutton, InputAction.SchemeButtons, UiIcon.ArrowLeft);
        var b = Ui.Button(scene, panel, "Consensor", scene.T("controls.scheme_tilt"), 24, 172, 452, 64, UiPalette.SlateButton, schemes.Consensor, InputAction.SchemeTilt, UiIcon.Controls);
        var c = Ui.Button(scene, panel, "Consteer", scene.T("controls.scheme_wheel"), 24, 248, 452, 64, UiPalette.SlateButton, schemes.Consteer, InputAction.SchemeWheel, UiIcon.Wheel);
        // colour alone does not tell the chosen one: a check mark at its end too
        Image Check(Button button) =>
            Ui.Rect(scene, button.GameObject, "Chosen", 452 - 56, 12, 40, 40).AddComponent(new Image { color = Color4.Clear, IconColor = UiPalette.Ink, raycastTarget = false });
        panel.AddComponent(new SchemeHighlight
        {
            Buttons = [a.GameObject.GetComponent<Image>()!, b.GameObject.GetComponent<Image>()!, c.GameObject.GetComponent<Image>()!],
            Checks = [Check(a), Check(b), Check(c)],
        });
        var (slider, value) = PanelRows.LabelledSlider(scene, panel, "CevirSlider", scene.T("controls.steering_sensitivity"), 328);
        slider.value = 0.5f;
        var mirror = panel.AddComponent(new cevir { cubuk = slider, yazi = value });
        slider.onValueChanged.Add(_ => mirror.buttontik());
        mirror.buttontik();
        var steering = panel.AddComponent(new SteeringPreferences { Sensitivity = slider });
        steering.AssistCheck = PanelRows.CheckRow(scene, panel, "SteeringAssistToggle", scene.T("controls.steering_assist"), 24, 440, steering.ToggleAssist);
        panel.SetActive(false);
        scene.Ui.Panels.Add(panel, closeButton, modal: true).First = a;
        return panel;
    }
}
