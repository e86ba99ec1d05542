using Curbside.Platform.Vehicle;

namespace Curbside.Platform.Settings;

/// <summary>
/// The run's settings at launch: registered with the engine as <see cref="RunSettings"/>, and followed by the
/// engine's own consumers, each taking its setting at launch and on every change the same way: the trucks'
/// handling (<see cref="VehicleSettings"/>: the scheme every launch begins with, the steering sensitivity and the
/// heading aid), the action table (the player's keys and pad buttons), the interface's language and size and the promo
/// catalogue's address (<see cref="PromoSettings"/>). The window and the game's own consumers follow the same
/// <see cref="RunSettings"/> once they exist.
/// </summary>
public static class SettingsFlow
{
    /// <param name="promoUrl">An address the command line gave, which stands over the settings' own.</param>
    public static RunSettings Install(Engine engine, GameSettings settings, Action<string>? log, Uri? promoUrl = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var run = new RunSettings(settings, log);
        engine.SetService(run);

        var vehicles = new VehicleSettings(run.Current.Scheme);
        engine.SetService(vehicles);
        run.Follow((before, s) =>
        {
            // the scheme buttons change the scheme for the run; the setting is only where a launch begins
            if (before != null && before.ControlScheme != s.ControlScheme) vehicles.setControlScheme(s.Scheme);
            vehicles.Sensitivity = s.SteeringSensitivity;
            vehicles.Assist = s.SteeringAssist;
        });
        run.Follow((before, s) =>
        {
            if (before == null || !before.Bindings.Equals(s.Bindings)) s.Bindings.ApplyTo(engine.Input.Actions);
        });
        run.Follow((before, s) =>
        {
            if (before == null || before.Language != s.Language) engine.UseLanguage(s.Language);
        });
        run.Follow((_, s) => engine.UiScaleSetting = s.UiScale / 100f);
        run.Follow((before, s) =>
        {
            if (before == null || before.PromoUrl != s.PromoUrl) engine.SetService(new PromoSettings(promoUrl ?? PromoSettings.ParseUrl(s.PromoUrl)));
        });
        return run;
    }
}
