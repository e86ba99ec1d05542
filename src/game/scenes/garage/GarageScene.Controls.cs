/*
 * Builds the controls panel as one hidden object, and supplies the captioned slider that the
 * settings panel uses too. The scheme buttons call straight into the ControllerSettingManager
 * passed in. The components added to the panel hold references to the buttons, slider and label
 * made beside them, so those widgets have to be created first. The keys page goes the other way:
 * it is built last and reached through captured variables.
 */
using Curbside.Boot;
using Curbside.Garage;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>The controls panel: the three steering schemes, the sensitivity slider, the heading aid and the keys page.</summary>
public static partial class GarageScene
{
    private static GameObject ControlsPanel(Scene scene, GameObject canvas, ControllerSettingManager schemes)
    {
        var panel = Ui.Panel(scene, canvas, "ControlsPanel", 390, 48, 500, 528);
        Ui.Label(scene, panel, "Title", scene.T("garage.controls"), 24, 16, 220, 56, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        var close = Ui.IconButton(scene, panel, "ControlsKapat", UiIcon.Close, 420, 16, UiPalette.SlateButton, () => panel.SetActive(false));
        // the keys page opens over the panel, from the title row
        GameObject keys = null!;
        // Both locals stay null until KeysPage.Build fills them near the end. The press handler
        // captures the variables, not their present value, so that assignment has to come before
        // the first press.
        KeyBindingPage page = null!;
        Ui.Button(scene, panel, "KeysButton", scene.T("keys.open"), 248, 16, 160, 64, UiPalette.SlateButton, () =>
        {
            keys.SetActive(true);
            page.Opened();
        }, InputAction.None, UiIcon.Gear, captionLeft: 56f);
        // The rows step by 76, a 64 high button and a gap of 12: 96, 172, 248. The last ends at
        // 312, above the slider's caption at 328.
        var a = Ui.Button(scene, panel, "Conbutton", scene.T("garage.scheme_buttons"), 24, 96, 452, 64, UiPalette.SlateButton, schemes.Conbutton, InputAction.SchemeButtons, UiIcon.ArrowLeft);
        var b = Ui.Button(scene, panel, "Consensor", scene.T("garage.scheme_tilt"), 24, 172, 452, 64, UiPalette.SlateButton, schemes.Consensor, InputAction.SchemeTilt, UiIcon.Controls);
        var c = Ui.Button(scene, panel, "Consteer", scene.T("garage.scheme_wheel"), 24, 248, 452, 64, UiPalette.SlateButton, schemes.Consteer, InputAction.SchemeWheel, UiIcon.Wheel);
        Image Check(GameObject button) =>
            Ui.Rect(scene, button, "Chosen", 452 - 56, 12, 40, 40).AddComponent(new Image { color = Color4.Clear, IconColor = UiPalette.Ink, raycastTarget = false });
        // Buttons and Checks pair up by index, so both lists keep the order a, b, c.
        panel.AddComponent(new SchemeHighlight
        {
            Buttons = [a.GameObject.GetComponent<Image>()!, b.GameObject.GetComponent<Image>()!, c.GameObject.GetComponent<Image>()!],
            Checks = [Check(a.GameObject), Check(b.GameObject), Check(c.GameObject)],
            Normal = UiPalette.SlateButton,
            Chosen = UiPalette.Accent,
        });
        var (slider, value) = LabelledSlider(scene, panel, "CevirSlider", scene.T("garage.steering_sensitivity"), 328);
        // Set before the listener is added, so the direct buttontik call below is what runs the
        // mirror for this starting value.
        slider.value = 0.5f;
        var mirror = panel.AddComponent(new cevir { cubuk = slider, yazi = value });
        slider.onValueChanged.Add(_ => mirror.buttontik());
        mirror.buttontik();
        var steering = panel.AddComponent(new SteeringPreferences { Sensitivity = slider });
        steering.AssistCheck = CheckRow(scene, panel, "SteeringAssistToggle", scene.T("garage.steering_assist"), 24, 440, steering.ToggleAssist);
        panel.SetActive(false);
        scene.Ui.Panels.Add(panel, close, modal: true).First = a;
        (keys, page) = KeysPage.Build(scene, 30);
        return panel;
    }

    /// <summary>A caption, a draggable slider and a value label at the right.</summary>
    private static (Slider Slider, Text Value) LabelledSlider(Scene scene, GameObject panel, string name, string caption, float y, float width = 452)
    {
        Ui.Label(scene, panel, name + "Caption", caption, 24, y, width - 132, 32, 24, TextAlign.Left, UiPalette.Muted);
        var value = Ui.Label(scene, panel, name + "Value", "", 24 + width - 120, y, 120, 32, 24, TextAlign.Right, UiPalette.Ink);
        // The track starts 36 below the caption and is 64 high, so the control spans y to y + 100:
        // from 328 it ends at 428, leaving 12 before the assist row at 440.
        var o = Ui.Rect(scene, panel, name, 24, y + 36, width, 64);
        var slider = o.AddComponent(new Slider { minValue = 0f, maxValue = 1f });
        var handle = o.AddComponent(new Button());
        o.AddComponent(new SliderDrag { Slider = slider, Handle = handle, Rect = o.GetComponent<RectTransform>()! });
        return (slider, value);
    }
}
