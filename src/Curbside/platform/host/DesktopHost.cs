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

    /// <summary>Runs the game in a window until it is closed or <paramref name="ct"/> is cancelled.</summary>
    /// <exception cref="DesktopUnavailableException">No display or no OpenGL.</exception>
    public static void RunGame(Engine engine, GameSettings settings, GameLog log, CancellationToken ct) =>
        throw new DesktopUnavailableException("this build has no desktop window yet");

    /// <summary>A window for a scenario run (1280×720, windowed, input from the scenario only).</summary>
    /// <exception cref="DesktopUnavailableException">No display or no OpenGL.</exception>
    public static IScenarioView OpenScenarioView(GameSettings settings, GameLog log) =>
        throw new DesktopUnavailableException("this build has no desktop window yet");
}
