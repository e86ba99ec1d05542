using System.Numerics;
using Curbside.Boot;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Scenes;

/// <summary>The pause menu and its controls panel (steering scheme and sensitivity).</summary>
public static partial class CityScene
{
    private static void PauseMenu(Scene scene, GameManager gm, GameObject hud, RouteGuide route)
    {
        var canvas = Ui.Canvas(scene, "PauseCanvas", 40);
        var pauseObj = scene.Create("PauseMenuControl");
        var pause = pauseObj.AddComponent(new HudPauseMenu { Manager = gm });

        // its keys (the pause action: P, Escape, the pad's Start) are the pause menu's own, which opens and closes with them
        Ui.Button(scene, hud, "PauseButton", "", 640f - 32f, 24f, 64f, 64f, UiPalette.SlateButton, pause.Open, InputAction.None, UiIcon.Pause, captionLeft: 40f, captionRight: 0f);

        var menu = Ui.Rect(scene, canvas, "PauseMenu", 0f, 0f, Canvas.Width, Canvas.Height);
        menu.AddComponent(new Image { color = UiPalette.Dim });
        var panel = Ui.Rect(scene, menu, "Panel", 0f, 0f, 420f, 516f, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        panel.AddComponent(new Image { color = UiPalette.Slate, CornerRadius = UiSize.Radius });
        Ui.Label(scene, panel, "Title", scene.T("pause.title"), 16f, 16f, 388f, 56f, 48f, TextAlign.Center, bold: true);
        Ui.Button(scene, panel, "ContinueButton", scene.T("pause.continue"), 16f, 88f, 388f, 72f, UiPalette.Accent, pause.Close, InputAction.Confirm, UiIcon.Play, captionLeft: 40f, captionRight: 0f);
        Ui.Button(scene, panel, "RestartButton", scene.T("pause.restart"), 16f, 172f, 388f, 72f, UiPalette.SlateButton, () =>
        {
            pause.Close();
            gm.GeciktiriciReset();
        }, InputAction.Restart, UiIcon.Restart, captionLeft: 40f, captionRight: 0f);
        Ui.Button(scene, panel, "ControlsButton", scene.T("pause.controls"), 16f, 256f, 388f, 72f, UiPalette.SlateButton, () => pause.ShowControls(true), InputAction.Controls, UiIcon.Controls, captionLeft: 40f, captionRight: 0f);
        Ui.Button(scene, panel, "GarageButton", scene.T("pause.garage"), 16f, 340f, 388f, 72f, UiPalette.MutedRed, () =>
        {
            pause.Close();
            gm.GeciktiriciMenu();
        }, InputAction.Garage, UiIcon.Home, captionLeft: 40f, captionRight: 0f);
        // the way out of the game, asked once; the question comes over the menu, and Escape goes back to the menu
        var quit = QuitQuestion.Build(scene, 60);
        pause.QuitPanel = quit.Panel;
        Ui.Button(scene, panel, "QuitButton", scene.T("pause.quit"), 16f, 424f, 388f, 72f, UiPalette.MutedRed, quit.Open, InputAction.None, UiIcon.Close, captionLeft: 40f, captionRight: 0f);
        // the way to each from the keyboard, or the pad while it is in use, in small print at the button's right end
        foreach (var (name, action) in new[] { ("ContinueButton", InputAction.Confirm), ("RestartButton", InputAction.Restart), ("ControlsButton", InputAction.Controls), ("GarageButton", InputAction.Garage) })
        {
            var hint = Ui.Label(scene, panel.Find(name)!, "KeyHint", "", 388f - 16f - 96f, 0f, 96f, 72f, UiSize.Small, TextAlign.Right, UiPalette.InkFaint);
            KeyHintText.Attach(hint, (table, device) => table.Hint(action, device));
        }
        menu.SetActive(false);
        // Escape (the back action) closes the top of the two: the controls panel, else the menu
        var continueButton = panel.Find("ContinueButton")!.GetComponent<Button>();
        scene.Ui.Panels.Add(menu, continueButton, modal: true).First = continueButton;
        pause.Menu = menu;
        pause.MenuPanel = panel;

        // the steering-scheme choice
        var settings = scene.Create("ControllerSettingManager").AddComponent<ControllerSettingManager>();
        var controls = Ui.Rect(scene, canvas, "ControlsPanel", 0f, 0f, 640f, 504f, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        controls.AddComponent(new Image { color = UiPalette.SlateDense, CornerRadius = UiSize.Radius });
        Ui.Label(scene, controls, "Title", scene.T("pause.controls_title"), 16f, 16f, 608f, 56f, 48f, TextAlign.Center, bold: true);
        // the keys page, over the pause menu (its canvas above the menu's)
        var (keys, keysPage) = KeysPage.Build(scene, 50);
        Ui.Button(scene, controls, "KeysButton", scene.T("keys.open"), 464f, 12f, 160f, 64f, UiPalette.SlateButton, () =>
        {
            keys.SetActive(true);
            keysPage.Opened();
        }, InputAction.None, UiIcon.Gear, captionLeft: 56f);
        // the same keys as in the garage's controls panel: 1, 2, 3
        var bButtons = Ui.Button(scene, controls, "Conbutton", scene.T("pause.scheme_buttons"), 16f, 96f, 192f, 96f, UiPalette.SlateButton, settings.Conbutton, InputAction.SchemeButtons, UiIcon.ArrowLeft, captionLeft: 40f, captionRight: 0f);
        var bTilt = Ui.Button(scene, controls, "Consensor", scene.T("pause.scheme_tilt"), 224f, 96f, 192f, 96f, UiPalette.SlateButton, settings.Consensor, InputAction.SchemeTilt, UiIcon.Controls, captionLeft: 40f, captionRight: 0f);
        var bWheel = Ui.Button(scene, controls, "Consteer", scene.T("pause.scheme_wheel"), 432f, 96f, 192f, 96f, UiPalette.SlateButton, settings.Consteer, InputAction.SchemeWheel, UiIcon.Wheel, captionLeft: 40f, captionRight: 0f);
        // colour alone does not tell the chosen one: a check mark in its corner too
        Image Check(Button b) =>
            Ui.Rect(scene, b.GameObject, "Chosen", 192f - 36f, 6f, 30f, 30f).AddComponent(new Image { color = Color4.Clear, IconColor = UiPalette.Ink, raycastTarget = false });
        controls.AddComponent(new HudSchemeHighlight
        {
            Buttons = new[] { bButtons.GameObject.GetComponent<Image>()!, bTilt.GameObject.GetComponent<Image>()!, bWheel.GameObject.GetComponent<Image>()! },
            Checks = new[] { Check(bButtons), Check(bTilt), Check(bWheel) },
        });
        Ui.Label(scene, controls, "SliderLabel", scene.T("pause.steering_sensitivity"), 16f, 212f, 400f, 40f, 24f, TextAlign.Left);
        var sliderObj = Ui.Rect(scene, controls, "SteerSlider", 16f, 256f, 480f, 64f);
        sliderObj.AddComponent(new Image { color = UiPalette.SlateButton, CornerRadius = UiSize.Radius });
        var slider = sliderObj.AddComponent(new Slider { minValue = 0f, maxValue = 1f });
        slider.value = 0.5f;
        // dragged like the garage's sliders (without a handle the pointer could not move it)
        var sliderHandle = sliderObj.AddComponent(new Button());
        sliderObj.AddComponent(new Curbside.Garage.SliderDrag { Slider = slider, Handle = sliderHandle, Rect = sliderObj.GetComponent<RectTransform>()! });
        var valueText = Ui.Label(scene, controls, "SliderValue", cevir.Format(slider.value), 512f, 256f, 112f, 64f, 32f, TextAlign.Center, bold: true);
        var cv = controls.AddComponent(new cevir { cubuk = slider, yazi = valueText });
        slider.onValueChanged.Add(_ => cv.buttontik());
        var steering = controls.AddComponent(new SteeringPreferences { Sensitivity = slider });
        var assist = Ui.Button(scene, controls, "SteeringAssistToggle", scene.T("pause.steering_assist"), 16f, 332f, 608f, 72f, UiPalette.SlateButton, steering.ToggleAssist, InputAction.None, UiIcon.None, captionLeft: 72f, captionRight: 0f);
        steering.AssistCheck = Ui.Rect(scene, assist.GameObject, "Box", 16f, 12f, 48f, 48f)
            .AddComponent(new Image { color = UiPalette.SlateSolid, CornerRadius = 8f, IconColor = UiPalette.Accent, raycastTarget = false });
        var back = Ui.Button(scene, controls, "ControlsBack", scene.T("pause.back"), 16f, 416f, 608f, 72f, UiPalette.Accent, () => pause.ShowControls(false), InputAction.None, UiIcon.ArrowLeft, captionLeft: 40f, captionRight: 0f);
        controls.SetActive(false);
        scene.Ui.Panels.Add(controls, back, modal: true).First = bButtons;
        pause.ControlsPanel = controls;
    }

}
