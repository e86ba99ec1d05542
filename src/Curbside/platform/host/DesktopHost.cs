using Curbside.Platform.Desktop;
using Curbside.Platform.Scenario;

namespace Curbside.Platform.Host;

/// <summary>The windowed side of the host: the game loop in the desktop window, and the window a scenario draws into.</summary>
public static class DesktopHost
{
    public static DesktopOptions Options(GameSettings settings) => new()
    {
        Width = settings.Width,
        Height = settings.Height,
        Fullscreen = settings.Fullscreen,
        Vsync = settings.Vsync,
        MasterVolume = settings.MasterVolume,
        EffectsVolume = settings.EffectsVolume,
        Title = GameInfo.Name,
    };

    /// <summary>
    /// Runs the game in a window until it is closed or <paramref name="ct"/> is cancelled. The sound
    /// pauses while the window is not focused (the window's audio follows its focus); settings the
    /// game changes (volumes, full screen) take effect at once and are written back by the keeper.
    /// </summary>
    /// <exception cref="DesktopUnavailableException">No display or no OpenGL.</exception>
    public static void RunGame(Engine engine, GameSettings settings, GameLog log, SettingsKeeper keeper, CancellationToken ct)
    {
        using var window = new DesktopWindow(Options(settings), log);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool focused = true;
        while (!window.ShouldClose && !ct.IsCancellationRequested)
        {
            window.PollInput(engine.Input);
            engine.Frame(window.FrameTime);
            if (keeper.Poll(engine, clock.Elapsed.TotalSeconds) is { } changed)
            {
                window.ApplyVolumes(changed.MasterVolume, changed.EffectsVolume);
                if (changed.Fullscreen != settings.Fullscreen) window.ToggleFullscreen();
                settings = changed;
            }
            window.SyncAudio(engine);
            window.Render(engine);
            bool now = window.Focused;
            if (now != focused)
            {
                focused = now;
                log.Write(now ? "[host] window focused: sound on" : "[host] window lost focus: sound paused");
            }
        }
    }

    /// <summary>A window for a scenario run: windowed, unpaced, input from the scenario only.</summary>
    /// <exception cref="DesktopUnavailableException">No display or no OpenGL.</exception>
    public static IScenarioView OpenScenarioView(GameSettings settings, GameLog log)
    {
        var options = Options(settings with { Fullscreen = false });
        options.Vsync = false;
        options.TargetFps = 0;
        return new ScenarioWindow(new DesktopWindow(options, log));
    }

    private sealed class ScenarioWindow : IScenarioView, IDisposable
    {
        private readonly DesktopWindow _window;

        public ScenarioWindow(DesktopWindow window) => _window = window;

        public bool Closed => _window.ShouldClose;

        public void Present(Engine engine)
        {
            _window.SyncAudio(engine);
            _window.Render(engine);
        }

        public bool SaveScreenshot(string path) => _window.SaveScreenshot(path);

        public void Dispose() => _window.Dispose();
    }
}
