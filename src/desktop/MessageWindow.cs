using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// A small window of its own with one message and an OK button, for what the player must hear before
/// the game itself can open (another copy is already running on the same save).
/// </summary>
public static class MessageWindow
{
    public const int Width = 720, Height = 280;

    // From the queue of keys pressed since the last poll, so a tap shorter than a frame still counts.
    private static bool DismissKeyPressed()
    {
        bool hit = false;
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
            hit |= code is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter or (int)KeyboardKey.Space or (int)KeyboardKey.Escape;
        return hit;
    }
    private const float Margin = 24f;

    /// <summary>
    /// Shows the message until the player presses OK, Enter, Space or Escape, or closes the window.
    /// False when no window can be opened (no display); the caller has said it on the console anyway.
    /// </summary>
    public static bool Show(string title, string heading, string text, string okLabel, GameLog log)
    {
        if (RaylibLibrary.Problem() != null || DisplayProbe.Check() != null) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, Height, title);
        if (!Raylib.IsWindowReady()) return false;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            using var fonts = new FontSet(log);
            using var cache = new GpuCache();
            var ui = new UiRenderer(fonts, cache);
            bool done = false;
            while (!done)
            {
                // a close request is read right after the poll that saw it (EndDrawing polls)
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                var ok = new Rectangle(w - Margin - 140f, h - Margin - 56f, 140f, 56f);
                bool hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), ok);
                ui.SetMapping(new CanvasMapping(1f, 0f, 0f, w, h));

                Raylib.BeginDrawing();
                Raylib.ClearBackground(DesktopColors.ToRl(UiPalette.SlateSolid with { A = 1f }));
                Raylib.DrawRectangle(0, 0, w, 6, DesktopColors.ToRl(UiPalette.Accent));
                ui.DrawText(heading, new Rectangle(Margin, Margin, w - 2 * Margin, 44f), 32f, bold: true, TextAlign.Left, middle: true, Color4.White, wrap: false);
                ui.DrawText(text, new Rectangle(Margin, Margin + 56f, w - 2 * Margin, h - 2 * Margin - 56f - 68f), 20f, bold: false,
                    TextAlign.Left, middle: false, new Color4(0.88f, 0.9f, 0.93f), wrap: true);
                var face = hover ? DesktopColors.Lighten(UiPalette.Accent, 0.12f) : UiPalette.Accent;
                Raylib.DrawRectangleRounded(ok, 0.35f, 8, DesktopColors.ToRl(face));
                ui.DrawText(okLabel, ok, 24f, bold: true, TextAlign.Center, middle: true, Color4.White, wrap: false);
                Raylib.EndDrawing();

                done = Raylib.WindowShouldClose() || DismissKeyPressed()
                    || (hover && (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left)));
            }
            return true;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
