/*
 * Runs each opener and panel pair in a fresh GameWorld: the button is worked by pointer or keys,
 * the panel must become active, it is closed, and the focus must end on that button. Each
 * simulated press and release gets a frame of its own, and every step relies on the one before.
 */
using System.Numerics;
using Curbside.Platform;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.Looks;

/// <summary>Closing a panel hands the focus back to the control that opened it, however it was opened and closed.</summary>
public sealed class FocusReturnTests
{
    [Theory]
    // opener, the panel it opens, opened by the pointer or the keys, closed by Escape or by the panel's close button
    [InlineData(0, "GarageCanvas/SettingsButton", "GarageCanvas/SettingsPanel", true, true)]
    [InlineData(0, "GarageCanvas/SettingsButton", "GarageCanvas/SettingsPanel", false, true)]
    [InlineData(0, "GarageCanvas/SettingsButton", "GarageCanvas/SettingsPanel", true, false)]
    [InlineData(0, "GarageCanvas/ControlsButton", "GarageCanvas/ControlsPanel", true, true)]
    [InlineData(0, "GarageCanvas/ControlsButton", "GarageCanvas/ControlsPanel", false, false)]
    [InlineData(0, "GarageCanvas/AltPanel/BoyaButton", "GarageCanvas/BoyaPanel", true, true)]
    [InlineData(0, "GarageCanvas/AltPanel/EgzozButton", "GarageCanvas/ParcalarPanel", true, true)]
    [InlineData(0, "GarageCanvas/AltPanel/KorumaButton", "GarageCanvas/ParcalarPanel", false, true)]
    [InlineData(2, "HUD/PauseButton", "PauseCanvas/PauseMenu", true, true)]
    public void Closing_a_panel_gives_the_focus_back_to_its_opener(int sceneIndex, string opener, string panel, bool byPointer, bool byEscape)
    {
        using var w = new GameWorld();
        w.Load(sceneIndex);
        w.Frames(2);
        var scene = w.Scene;
        var button = scene.Find(opener)!.GetComponent<Button>()!;
        if (byPointer)
        {
            var r = button.GameObject.GetComponent<RectTransform>()!.CanvasRect;
            // CanvasRect holds x, y, width and height, so (100, 40, 200, 60) is pressed at its
            // centre, (200, 70).
            var at = new Vector2(r.X + r.Z / 2f, r.Y + r.W / 2f);
            w.Input.SetPointer(at, true);
            w.Frame();
            w.Input.SetPointer(at, false);
            w.Frame();
        }
        else
        {
            w.Input.SetKey(Key.Down, true); w.Frame(); w.Input.SetKey(Key.Down, false); w.Frame();
            // Set after the Down press, so wherever that moved the focus, Enter goes to the button
            // under test.
            scene.Ui.Panels.Focus.Set(button);
            w.Input.SetKey(Key.Enter, true); w.Frame(); w.Input.SetKey(Key.Enter, false); w.Frame();
        }
        // Without this check a panel that never opened would pass as closed below.
        Assert.True(scene.Find(panel)!.ActiveInHierarchy, $"{opener} did not open {panel}");
        if (byEscape) { w.Input.SetKey(Key.Escape, true); w.Frame(); w.Input.SetKey(Key.Escape, false); w.Frame(); }
        else scene.Ui.Panels.Find(scene.Find(panel)!)!.CloseButton!.Press();
        w.Frame();
        Assert.False(scene.Find(panel)!.ActiveInHierarchy, $"{panel} is still open");
        // Two openers share ParcalarPanel, so the focus must follow the button used, not the
        // panel.
        Assert.Same(button, scene.Ui.Panels.Focus.Focused);
    }
}
