using Curbside.Platform;
using Curbside.Platform.Settings;
using Curbside.Platform.Vehicle;

namespace Curbside.Boot;

/// <summary>
/// The steering-sensitivity slider and the heading-aid switch of a controls panel: both start at the player's
/// settings, hand every change to the vehicle package at once (trucks on the street feel it on the next step)
/// and keep it in the settings file for the next launch.
/// </summary>
public sealed class SteeringPreferences : Component
{
    public Slider Sensitivity = null!;
    /// <summary>The heading aid's check box (a check mark while on).</summary>
    public Image? AssistCheck;

    private RunSettings Run => Engine.GetOrAddService(() => new RunSettings(GameSettings.Defaults, Engine.Log.Write));
    private VehicleSettings Vehicles => Engine.GetOrAddService(() => new VehicleSettings());

    // at the scene's start, so a panel opened later already shows the player's values
    public override void Awake()
    {
        // (the trucks were handed the same values when the game started)
        var s = Run.Current;
        Sensitivity.value = s.SteeringSensitivity;
        Sensitivity.onValueChanged.Add(v => Apply(Run.Current with { SteeringSensitivity = MathF.Round(v * 20f) / 20f }));
        Show(s);
    }

    public void ToggleAssist() => Apply(Run.Current with { SteeringAssist = !Run.Current.SteeringAssist });

    private void Apply(GameSettings next)
    {
        var now = Run.Set(next);
        Vehicles.Sensitivity = now.SteeringSensitivity;
        Vehicles.Assist = now.SteeringAssist;
        Show(now);
    }

    private void Show(GameSettings s)
    {
        if (AssistCheck != null) AssistCheck.Icon = s.SteeringAssist ? UiIcon.Check : UiIcon.None;
    }
}
