using Curbside.Platform;
using Curbside.Platform.Vehicle;

namespace Curbside.Boot;

/// <summary>Marks the steering scheme in force among the three scheme buttons: the accent colour and a check mark.</summary>
public sealed class SchemeHighlight : Component
{
    /// <summary>The buttons by scheme: buttons, tilt, steering wheel.</summary>
    public Image[] Buttons = Array.Empty<Image>();
    public Image[] Checks = Array.Empty<Image>();
    public Color4 Normal = UiPalette.SlateButton;
    public Color4 Chosen = UiPalette.Accent;

    public override void Update()
    {
        var scheme = (int)Engine.Service<VehicleSettings>().Scheme;
        for (int i = 0; i < Buttons.Length; i++) Buttons[i].color = i == scheme ? Chosen : Normal;
        for (int i = 0; i < Checks.Length; i++) Checks[i].Icon = i == scheme ? UiIcon.Check : UiIcon.None;
    }
}
