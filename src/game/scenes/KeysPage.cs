using Curbside.Garage;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>The keys page, opened from a controls panel: in the garage's, and in the pause menu's.</summary>
public static class KeysPage
{
    /// <summary>The keys page: the driving actions in two columns, each row a button that waits for its new key or pad button.</summary>
    public static (GameObject Panel, KeyBindingPage Page) Build(Scene scene, int sortOrder)
    {
        // over everything else of the screen (a canvas of its own, drawn above the given sort order), dimming what lies beneath
        var keysCanvas = Ui.Canvas(scene, "KeysCanvas", sortOrder);
        var root = Ui.Rect(scene, keysCanvas, "KeysPanel", 0, 0, Canvas.Width, Canvas.Height);
        root.AddComponent(new Image { color = UiPalette.Dim });
        var panel = Ui.Panel(scene, root, "Window", 216, 56, 848, 608);
        panel.GetComponent<Image>()!.color = UiPalette.SlateSolid; // over the controls panel: nothing of it shows through
        Ui.Label(scene, panel, "Title", scene.T("keys.title"), 24, 16, 400, 56, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        KeyBindingPage page = null!;
        var close = Ui.IconButton(scene, panel, "KeysKapat", UiIcon.Close, 768, 16, UiPalette.SlateButton, () =>
        {
            page.Closed();
            root.SetActive(false);
        });
        // column heads
        foreach (float x in new[] { 24f, 432f })
        {
            Ui.Label(scene, panel, $"KeyHead{x}", scene.T("keys.key"), x + 172, 80, 110, 24, UiSize.Small, TextAlign.Center, UiPalette.Muted);
            Ui.Label(scene, panel, $"PadHead{x}", scene.T("keys.pad"), x + 282, 80, 106, 24, UiSize.Small, TextAlign.Center, UiPalette.Muted);
        }
        var actions = ActionTable.Rebindable;
        var rows = new Image[actions.Length];
        var names = new Text[actions.Length];
        var keyLabels = new Text[actions.Length];
        var padLabels = new Text[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            int row = i;
            float x = i < 5 ? 24f : 432f, y = 108f + (i % 5) * 76f;
            var b = Ui.Button(scene, panel, "Key" + actions[i], "", x, y, 392, 64, UiPalette.SlateButton, () => page.Choose(row));
            rows[i] = b.GameObject.GetComponent<Image>()!;
            names[i] = Ui.Label(scene, b.GameObject, "Name", KeyBindingPage.ActionName(scene.Engine, actions[i]), 16, 0, 160, 64, UiSize.Label, TextAlign.Left, UiPalette.Ink);
            keyLabels[i] = Ui.Label(scene, b.GameObject, "Key", "", 172, 0, 110, 64, UiSize.Label, TextAlign.Center, UiPalette.Ink, bold: true);
            padLabels[i] = Ui.Label(scene, b.GameObject, "Pad", "", 282, 0, 106, 64, UiSize.Small, TextAlign.Center, UiPalette.Gold, bold: true);
        }
        var status = Ui.Label(scene, panel, "Status", scene.T("keys.hint"), 432, 108 + 5 * 76, 392, 100, UiSize.Label, TextAlign.Left, UiPalette.Ink);
        var reset = Ui.Button(scene, panel, "KeysReset", scene.T("keys.reset"), 24, 528, 392, 64, UiPalette.MutedRed, () => page.ResetToDefaults(), InputAction.None, UiIcon.Restart);
        page = panel.AddComponent(new KeyBindingPage
        {
            Rows = rows, Names = names, KeyLabels = keyLabels, PadLabels = padLabels, Status = status,
            Normal = UiPalette.SlateButton, WaitingColor = UiPalette.Accent,
        });
        root.SetActive(false);
        // modal: while it is open the keys are its own (a row waiting for a key takes the next one before anything else)
        scene.Ui.Panels.Add(root, close, modal: true);
        _ = reset;
        return (root, page);
    }
}
