using Curbside.Boot;
using Curbside.Scenes;
using Curbside.State;

using Curbside.Platform.Settings;

namespace Curbside.Platform.Host;

/// <summary>What one run of the game is started with.</summary>
public sealed record BootOptions
{
    public required HostPaths Paths { get; init; }
    public GameSettings Settings { get; init; } = GameSettings.Defaults;
    public int? Seed { get; init; }
    /// <summary>The promo address the command line gave (over the settings' own), or null.</summary>
    public Uri? PromoUrl { get; init; }
    /// <summary>Player-facing messages (a damaged save store); the console in the desktop build.</summary>
    public Action<string>? Notice { get; init; }
}

/// <summary>Opens the store, makes the engine with its platform services, registers the scenes and starts scene 0.</summary>
public static class GameBoot
{
    public static Engine CreateEngine(BootOptions options, GameLog log)
    {
        // The store's routine line (how many values it read) is for the log; all else it says is a problem.
        var store = SaveStore.Open(options.Paths.SaveFile, line =>
        {
            if (line.StartsWith("Save store ", StringComparison.Ordinal) && line.EndsWith(" values.", StringComparison.Ordinal)) log.Write(line);
            else log.Warn(line);
        });
        if (store.RecoveryMessage is { } recovery) options.Notice?.Invoke(recovery);
        foreach (var repaired in StoreRepair.RepairIndices(store)) log.Write(repaired);

        var engine = new Engine(store, log, options.Seed);
        Install(engine, options.Settings, log.Warn, options.PromoUrl);
        GameScenes.Register(engine);
        engine.Scenes.LoadScene(0);
        return engine;
    }

    /// <summary>
    /// Registers every service of a run, before any scene: the run's settings with the engine's consumers of them,
    /// then the game's own services. A service asked for and not registered here stops with its name.
    /// </summary>
    public static RunSettings Install(Engine engine, GameSettings settings, Action<string>? settingsLog, Uri? promoUrl = null)
    {
        var run = SettingsFlow.Install(engine, settings, settingsLog, promoUrl);
        GameServices.Register(engine);
        return run;
    }
}
