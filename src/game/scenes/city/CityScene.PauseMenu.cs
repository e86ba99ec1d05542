using System.Numerics;
using Curbside.Boot;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Scenes;

/// <summary>The pause menu and its controls panel (the garage's, <see cref="ControlsPanel"/>).</summary>
public static partial class CityScene
{
    private static void PauseMenu(Scene scene, GameManager gm, GameObject hud, RouteGuide route)
    {
        var canvas = Ui.Canvas(scene, "PauseCanvas", 40);
        var pauseObj = scene.Create("PauseMenuControl");
        var pause = pauseObj.AddComponent(new HudPauseMenu { Manager = gm });

        // its keys (the pause action: P, Escape, the pad's Start) are the pause menu's own, which opens and closes with them
        var pauseButton = Ui.Button(scene, hud, "PauseButton", "", 640f - 32f, 24f, 64f, 64f, UiPalette.SlateButton, pause.Open, InputAction.None, UiIcon.Pause, captionLeft: 40f, captionRight: 0f);
        // at a large interface size the income label beside the money grows into the top's middle: the button then steps below it
        if (hud.Find("GelirGiderBack")?.GetComponent<RectTransform>() is { } income)
            pauseButton.GameObject.GetComponent<RectTransform>()!.KeepBelow = [income];

        var menu = Ui.Rect(scene, canvas, "PauseMenu", 0f, 0f, Canvas.Width, Canvas.Height);
        menu.AddComponent(new Image { color = UiPalette.Dim });
        var panel = Ui.Rect(scene, menu, "Panel", 0f, 0f, 420f, 600f, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        panel.AddComponent(new Image { color = UiPalette.Slate, CornerRadius = UiSize.Radius });
        Ui.Label(scene, panel, "Title", scene.T("pause.title"), 16f, 16f, 388f, 56f, 48f, TextAlign.Center, bold: true);
        Ui.Button(scene, panel, "ContinueButton", scene.T("pause.continue"), 16f, 88f, 388f, 72f, UiPalette.Accent, pause.Close, InputAction.Confirm, UiIcon.Play, captionLeft: 40f, captionRight: 0f);
        Ui.Button(scene, panel, "RestartButton", scene.T("pause.restart"), 16f, 172f, 388f, 72f, UiPalette.SlateButton, () =>
        {
            pause.Close();
            gm.GeciktiriciReset();
        }, InputAction.Restart, UiIcon.Restart, captionLeft: 40f, captionRight: 0f);
        Ui.Button(scene, panel, "ControlsButton", scene.T("pause.controls"), 16f, 256f, 388f, 72f, UiPalette.SlateButton, () => pause.ShowControls(true), InputAction.Controls, UiIcon.Controls, captionLeft: 40f, captionRight: 0f);
        // the settings, the garage's own panel (without the language, which builds the scene again), over the menu
        GameObject settings = null!;
        Ui.Button(scene, panel, "SettingsButton", scene.T("garage.settings"), 16f, 340f, 388f, 72f, UiPalette.SlateButton, () => settings.SetActive(true), InputAction.None, UiIcon.Gear, captionLeft: 40f, captionRight: 0f);
        Ui.Button(scene, panel, "GarageButton", scene.T("pause.garage"), 16f, 424f, 388f, 72f, UiPalette.MutedRed, () =>
        {
            pause.Close();
            gm.GeciktiriciMenu();
        }, InputAction.Garage, UiIcon.Home, captionLeft: 40f, captionRight: 0f);
        // the way out of the game, asked once; the question comes over the menu, and Escape goes back to the menu
        var quit = QuitQuestion.Build(scene, 60);
        pause.QuitPanel = quit.Panel;
        Ui.Button(scene, panel, "QuitButton", scene.T("pause.quit"), 16f, 508f, 388f, 72f, UiPalette.MutedRed, quit.Open, InputAction.None, UiIcon.Close, captionLeft: 40f, captionRight: 0f);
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

        // the controls panel, the garage's own, in place of the menu's buttons; its keys page over the menu's canvas
        var schemes = scene.Create("ControllerSettingManager").AddComponent<ControllerSettingManager>();
        pause.ControlsPanel = ControlsPanel.Build(scene, canvas, schemes, 50, () => pause.ShowControls(false));
        settings = SettingsPanel.Build(scene, canvas, garage: false);
    }

}
