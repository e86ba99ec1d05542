using Curbside.Platform;
using Curbside.Platform.Settings;

namespace Curbside.Boot;

/// <summary>
/// The steering-sensitivity slider and the heading-aid switch of a controls panel: both start at the player's
/// settings and change the run's settings, which the vehicle package follows (trucks on the street feel it on
/// the next step) and the settings file keeps for the next launch.
/// </summary>
public sealed class SteeringPreferences : Component
{
    public Slider Sensitivity = null!;
    /// <summary>The heading aid's check box (a check mark while on).</summary>
    public Image? AssistCheck;

    private RunSettings Run => Engine.Service<RunSettings>();

    // at the scene's start, so a panel opened later already shows the player's values
    public override void Awake()
    {
        var s = Run.Current;
        Sensitivity.value = s.SteeringSensitivity;
        Sensitivity.onValueChanged.Add(v => Apply(Run.Current with { SteeringSensitivity = MathF.Round(v * 20f) / 20f }));
        Show(s);
    }

    public void ToggleAssist() => Apply(Run.Current with { SteeringAssist = !Run.Current.SteeringAssist });

    private void Apply(GameSettings next)
    {
        Show(Run.Set(next));
    }

    private void Show(GameSettings s)
    {
        if (AssistCheck != null) AssistCheck.Icon = s.SteeringAssist ? UiIcon.Check : UiIcon.None;
    }
}
