using System.Numerics;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>
/// The one question before the game closes: "Quit Curbside?" with the way back (focused first, and what Escape or the
/// pad's B does) and Quit. Opened by the garage's Quit and the pause menu's; Quit asks the host to close the game.
/// </summary>
public sealed class QuitQuestion : Component
{
    public GameObject Panel = null!;

    /// <summary>The back action (Escape, the pad's B) with no panel open asks too (the garage, where it has nothing else to close).</summary>
    public bool AskOnBack;

    public bool IsOpen => Panel.ActiveInHierarchy;

    public override void Update()
    {
        // a back press that closed a panel was taken by the panel stack before this looks
        if (!AskOnBack || IsOpen || Scene.Ui.Panels.Top != null || Scene.Ui.Blocked?.Invoke() == true) return;
        if (!Input.Pressed(InputAction.Back)) return;
        Input.Consume(InputAction.Back);
        Open();
    }

    public void Open() => Scene.Ui.Panels.Open(Panel);

    /// <summary>Back to where the question was asked from.</summary>
    public void Stay() => Panel.SetActive(false);

    /// <summary>The game closes: the host ends its loop after this frame.</summary>
    public void Leave()
    {
        Panel.SetActive(false);
        Engine.Quit();
    }

    /// <summary>Builds the question, hidden, on a canvas of its own over everything below <paramref name="sortOrder"/>.</summary>
    public static QuitQuestion Build(Scene scene, int sortOrder)
    {
        var canvas = Ui.Canvas(scene, "QuitCanvas", sortOrder);
        var root = Ui.Rect(scene, canvas, "QuitPanel", 0f, 0f, Canvas.Width, Canvas.Height);
        root.AddComponent(new Image { color = UiPalette.Dim });
        const float w = 640f, pad = UiSize.Padding, button = 72f;
        float h = pad + 64f + pad + button + pad;
        var window = Ui.Rect(scene, root, "Window", 0f, 0f, w, h, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        window.AddComponent(new Image { color = UiPalette.SlateSolid, CornerRadius = UiSize.Radius });
        Ui.Label(scene, window, "Title", scene.T("quit.title"), pad, pad, w - 2f * pad, 64f, UiSize.Title, TextAlign.Center, bold: true);
        var question = canvas.AddComponent(new QuitQuestion { Panel = root });
        float half = (w - 3f * pad) / 2f, y = pad + 64f + pad;
        var stay = Ui.Button(scene, window, "QuitNo", scene.T("quit.no"), pad, y, half, button, UiPalette.Accent, question.Stay);
        Ui.Button(scene, window, "QuitYes", scene.T("quit.yes"), 2f * pad + half, y, half, button, UiPalette.MutedRed, question.Leave, InputAction.None, UiIcon.Close, captionLeft: 48f, captionRight: 0f);
        root.SetActive(false);
        // modal: it takes every key while it is up; Escape (the pad's B) is the way back
        scene.Ui.Panels.Add(root, stay, modal: true).First = stay;
        return question;
    }
}
