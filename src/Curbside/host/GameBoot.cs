using Curbside.Platform.Vehicle;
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
    public PromoSettings Promo { get; init; } = new((Uri?)null);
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
        engine.UseLanguage(options.Settings.Language);
        engine.SetService(new VehicleSettings(options.Settings.Scheme)
        {
            Sensitivity = options.Settings.SteeringSensitivity,
            Assist = options.Settings.SteeringAssist,
        });
        engine.SetService(options.Promo);
        var run = new RunSettings(options.Settings, log.Warn);
        engine.SetService(run);
        // the player's keys: from the settings at launch, and again whenever they change
        options.Settings.Bindings.ApplyTo(engine.Input.Actions);
        run.Changed += (before, after) =>
        {
            if (!before.Bindings.Equals(after.Bindings)) after.Bindings.ApplyTo(engine.Input.Actions);
        };
        GameScenes.Register(engine);
        engine.Scenes.LoadScene(0);
        return engine;
    }
}
