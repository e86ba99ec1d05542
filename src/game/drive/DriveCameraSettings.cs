using Curbside.Platform.Settings;

namespace Curbside.Drive;

/// <summary>
/// The player's chase-camera settings for the run, a service following the run's settings (at launch and on every
/// change); the chase camera reads it every frame, so a change in the pause menu shows at once.
/// </summary>
public sealed class DriveCameraSettings
{
    /// <summary>Shares of the camera's own distance behind and height over the truck (1 = its own).</summary>
    public float DistanceShare { get; private set; } = 1f;
    public float HeightShare { get; private set; } = 1f;
    /// <summary>The drive's vertical field of view, degrees.</summary>
    public float FieldOfView { get; private set; } = SettingsTable.FieldOfView.Default;
    /// <summary>No lean, no wide swing round corners, no swinging round on its own when reversing.</summary>
    public bool LessMotion { get; private set; }
    /// <summary>The camera action looks back from one press to the next instead of while it is held.</summary>
    public bool LookBackToggles { get; private set; }

    public void Take(GameSettings s)
    {
        DistanceShare = s.CameraDistance / 100f;
        HeightShare = s.CameraHeight / 100f;
        FieldOfView = s.FieldOfView;
        LessMotion = s.LessMotion;
        LookBackToggles = s.LookBack == LookBackModes.Toggle;
    }
}
