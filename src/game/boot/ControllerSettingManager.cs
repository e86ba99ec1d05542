using Curbside.Platform;
using Curbside.Platform.Vehicle;

namespace Curbside.Boot;

/// <summary>The three steering-scheme buttons: each hands its choice to the vehicle package's settings.</summary>
public sealed class ControllerSettingManager : Component
{
    public void Conbutton() => Settings.setControlScheme(ControlScheme.TouchScreen);

    public void Consensor() => Settings.setControlScheme(ControlScheme.Gyro);

    public void Consteer() => Settings.setControlScheme(ControlScheme.SteeringWheel);

    private VehicleSettings Settings => Engine.Service<VehicleSettings>();
}
