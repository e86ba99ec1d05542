using Curbside.Platform.Audio;
using Curbside.Platform.Desktop;
using Curbside.Platform.Scenario;

using Curbside.Platform.Settings;

namespace Curbside.Platform.Host;

/// <summary>The windowed side of the host: the game loop in the desktop window, and the window a scenario draws into.</summary>
public static class DesktopHost
{
    /// <summary>The window's options from the settings, as each setting's declaration hands them over.</summary>
    public static DesktopOptions Options(GameSettings settings)
    {
        var options = new DesktopOptions { Title = GameInfo.Name };
        foreach (var s in SettingsTable.All) s.ToWindow(options, settings);
        // before the graphics card has been looked at, the window opens plain (anti-aliasing is a window-opening choice)
        if (settings.GraphicsAuto) options.Msaa = 0;
        return options;
    }

    /// <summary>
    /// The window, its graphics and its sound take the run's settings as every consumer does: the window's options
    /// now, and again after each change (the window takes what changed; see <see cref="DesktopWindow.Apply"/>).
    /// </summary>
    public static IDisposable FollowWindow(RunSettings run, Action<DesktopOptions> apply) =>
        run.Follow((_, s) => apply(Options(s)));

    /// <summary>
    /// Runs the game in a window until it is closed or <paramref name="ct"/> is cancelled. The sound
    /// pauses while the window is not focused (the window's audio follows its focus); the window is
    /// told of each change the game makes to the run's settings (volumes, full screen take effect at
    /// once), and the keeper writes them back.
    /// </summary>
    /// <exception cref="DesktopUnavailableException">No display or no OpenGL.</exception>
    public static void RunGame(Engine engine, GameLog log, SettingsKeeper keeper, CancellationToken ct)
    {
        var run = engine.Service<RunSettings>();
        using var window = new DesktopWindow(Options(run.Current), log);
        engine.SetService(new SoundDevice(missing: !window.AudioAvailable));
        using var follows = FollowWindow(run, window.Apply);
        if (run.Current.GraphicsAuto)
        {
            var chosen = run.Set(run.Current.WithGraphicsFor(window.GlRenderer));
            log.Write($"[host] graphics for {(window.GlRenderer.Length > 0 ? window.GlRenderer : "an unknown renderer")}: " +
                $"anti-aliasing {(chosen.AntiAliasing >= 2 ? "4x (from the next launch)" : "off")}, 3D view at {chosen.RenderScale} %");
        }
        bool focused = true;
        Scene? shown = null;
        while (!window.ShouldClose && !engine.QuitRequested && !ct.IsCancellationRequested)
        {
            window.PollInput(engine.Input);
            engine.Frame(window.FrameTime);
            if (!ReferenceEquals(engine.ActiveScene, shown) && engine.ActiveScene is { } scene)
            {
                shown = scene;
                log.Write($"[host] scene {scene.BuildIndex} ({scene.Name}) is running");
            }
            keeper.Tick();
            window.SyncAudio(engine);
            window.Render(engine);
            bool now = window.Focused;
            if (now != focused)
            {
                focused = now;
                log.Write(now ? "[host] window focused: sound on" : "[host] window lost focus: sound paused");
            }
        }
        if (window.ShouldClose) log.Write("[host] the window was closed");
        else if (engine.QuitRequested) log.Write("[host] quit from the game's menu");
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

    /// <summary>Tells the game whether the scenario's window found a sound device.</summary>
    public static void TellSound(Engine engine, IScenarioView view)
    {
        if (view is ScenarioWindow w) engine.SetService(new SoundDevice(missing: !w.HasSound));
    }

    private sealed class ScenarioWindow : IScenarioView, IDisposable
    {
        public bool HasSound => _window.AudioAvailable;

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
