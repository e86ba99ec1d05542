using Curbside.Platform;

namespace Curbside.Platform.Vehicle;

/// <summary>The on-screen steering schemes of the vehicle package.</summary>
public enum ControlScheme { TouchScreen = 0, Gyro = 1, SteeringWheel = 2, Joystick = 3 }

/// <summary>The vehicle package's settings: one control scheme for every truck while the app runs.</summary>
public sealed class VehicleSettings
{
    public ControlScheme Scheme { get; private set; }

    public VehicleSettings(ControlScheme initial = ControlScheme.TouchScreen) => Scheme = initial;

    public int SchemeChanges { get; private set; }

    public void setControlScheme(ControlScheme scheme)
    {
        Scheme = scheme;
        SchemeChanges++;
    }
}

/// <summary>Drives one truck on its rigid body from the driving inputs.</summary>
public sealed class VehicleController : Component
{
    public bool EngineRunning = true;
    public int EngineStops { get; private set; }

    public void stopEngine()
    {
        EngineRunning = false;
        EngineStops++;
    }

    // Driving model: written with the city drive.
}
