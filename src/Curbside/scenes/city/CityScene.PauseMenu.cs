/*
 * Builds the pause menu and its controls panel, both hidden at first, and hands them to a
 * HudPauseMenu component that shows and hides them. That component is made before the buttons
 * because their callbacks capture it; its Menu, MenuPanel and ControlsPanel are filled in once
 * those objects exist. The HUD button opens the menu, whose buttons close it or go to the
 * controls; Back leaves them again. The scheme buttons call ControllerSettingManager, and the
 * slider reports to cevir.
 */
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
    /// <summary>
    /// The route needs its MinimapCamera before this runs: it is read once, so one assigned later
    /// would not reach the menu.
    /// </summary>
    private static void PauseMenu(Scene scene, GameManager gm, GameObject hud, RouteGuide route)
    {
        var canvas = CanvasRoot(scene, "PauseCanvas", 40);
        var pauseObj = scene.Create("PauseMenuControl");
        // Sits on an object of its own, outside the menu, so deactivating the menu does not
        // deactivate this component's object.
        var pause = pauseObj.AddComponent(new HudPauseMenu { Manager = gm, Minimap = route.MinimapCamera });

        // its keys (the pause action: P, Escape, the pad's Start) are the pause menu's own, which opens and closes with them
        ButtonAt(scene, hud, "PauseButton", "", 640f - 32f, 24f, 64f, 64f, SlateButton, UiIcon.Pause, pause.Open);

        var menu = Rect(scene, canvas, "PauseMenu", 0f, 0f, Canvas.Width, Canvas.Height);
        menu.AddComponent(new Image { color = Color4.Hex(0x0E1418, 0.55f) });
        var panel = Rect(scene, menu, "Panel", 0f, 0f, 420f, 432f, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        panel.AddComponent(new Image { color = Slate, CornerRadius = 12f });
        Label(scene, panel, "Title", "Paused", 16f, 16f, 388f, 56f, 48f, TextAlign.Center, bold: true);
        // Rows are 84 apart, 72 of button and 12 of gap: 88, 172, 256, 340. The fourth ends at 412
        // of the panel's 432, so a fifth needs a taller panel.
        ButtonAt(scene, panel, "ContinueButton", "Continue", 16f, 88f, 388f, 72f, Accent, UiIcon.Play, pause.Close, Key.Enter);
        ButtonAt(scene, panel, "RestartButton", "Restart", 16f, 172f, 388f, 72f, SlateButton, UiIcon.Restart, () =>
        {
            // The menu is closed before the manager is asked to restart; the Garage button keeps
            // the same order.
            pause.Close();
            gm.GeciktiriciReset();
        }, Key.R);
        ButtonAt(scene, panel, "ControlsButton", "Controls", 16f, 256f, 388f, 72f, SlateButton, UiIcon.Controls, () => pause.ShowControls(true), Key.C);
        ButtonAt(scene, panel, "GarageButton", "Garage", 16f, 340f, 388f, 72f, MutedRed, UiIcon.Home, () =>
        {
            pause.Close();
            gm.GeciktiriciMenu();
        }, Key.M);
        // the keyboard's way to each, in small print at the button's right end
        foreach (var (name, key) in new[] { ("ContinueButton", "Enter"), ("RestartButton", "R"), ("ControlsButton", "C"), ("GarageButton", "M") })
        {
            // Spans 292 (388 - 16 - 80) to 372, 16 short of the button's right edge. The names
            // must match the buttons above, and a changed key must be changed here too.
            var label = Label(scene, panel.Find(name)!, "KeyHint", key, 388f - 16f - 80f, 0f, 80f, 72f, 18f, TextAlign.Right);
            label.color = Color4.Hex(0xF4F4F0, 0.75f);
        }
        menu.SetActive(false);
        pause.Menu = menu;
        pause.MenuPanel = panel;

        // the steering-scheme choice
        var settings = scene.Create("ControllerSettingManager").AddComponent<ControllerSettingManager>();
        var controls = Rect(scene, canvas, "ControlsPanel", 0f, 0f, 640f, 420f, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        controls.AddComponent(new Image { color = Color4.Hex(0x26323A, 0.95f), CornerRadius = 12f });
        Label(scene, controls, "Title", "Controls", 16f, 16f, 608f, 56f, 48f, TextAlign.Center, bold: true);
        // the same keys as in the garage's controls panel: 1, 2, 3
        var bButtons = ButtonAt(scene, controls, "Conbutton", "Buttons", 16f, 96f, 192f, 96f, SlateButton, UiIcon.ArrowLeft, settings.Conbutton, Key.One);
        var bTilt = ButtonAt(scene, controls, "Consensor", "Tilt", 224f, 96f, 192f, 96f, SlateButton, UiIcon.Controls, settings.Consensor, Key.Two);
        var bWheel = ButtonAt(scene, controls, "Consteer", "Wheel", 432f, 96f, 192f, 96f, SlateButton, UiIcon.Wheel, settings.Consteer, Key.Three);
        // colour alone does not tell the chosen one: a check mark in its corner too
        Image Check(Button b) =>
            Rect(scene, b.GameObject, "Chosen", 192f - 36f, 6f, 30f, 30f).AddComponent(new Image { color = Color4.Clear, IconColor = LaneWhite, raycastTarget = false });
        // Buttons and Checks share one order, so an index means the same scheme in both. The marks
        // start transparent, and with raycastTarget off they leave clicks to the button beneath.
        controls.AddComponent(new HudSchemeHighlight
        {
            Buttons = new[] { bButtons.GetComponentOn<Image>(), bTilt.GetComponentOn<Image>(), bWheel.GetComponentOn<Image>() },
            Checks = new[] { Check(bButtons), Check(bTilt), Check(bWheel) },
        });
        Label(scene, controls, "SliderLabel", "Steering sensitivity", 16f, 212f, 400f, 40f, 24f, TextAlign.Left);
        var sliderObj = Rect(scene, controls, "SteerSlider", 16f, 256f, 480f, 64f);
        sliderObj.AddComponent(new Image { color = SlateButton, CornerRadius = 12f });
        var slider = sliderObj.AddComponent(new Slider { minValue = 0f, maxValue = 1f });
        // Set before the listener below is added, so this does not run buttontik; the label's
        // starting text is written to match.
        slider.value = 0.5f;
        // dragged like the garage's sliders (without a handle the pointer could not move it)
        var sliderHandle = sliderObj.AddComponent(new Button());
        sliderObj.AddComponent(new Curbside.Garage.SliderDrag { Slider = slider, Handle = sliderHandle, Rect = sliderObj.GetComponent<RectTransform>()! });
        var valueText = Label(scene, controls, "SliderValue", "0.5", 512f, 256f, 112f, 64f, 32f, TextAlign.Center, bold: true);
        var cv = controls.AddComponent(new cevir { cubuk = slider, yazi = valueText });
        // The value passed is ignored, because cv holds the slider itself.
        slider.onValueChanged.Add(_ => cv.buttontik());
        ButtonAt(scene, controls, "ControlsBack", "Back", 16f, 332f, 608f, 72f, Accent, UiIcon.ArrowLeft, () => pause.ShowControls(false));
        controls.SetActive(false);
        pause.ControlsPanel = controls;
    }
}
