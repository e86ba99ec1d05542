namespace Curbside.Platform.Audio;

/// <summary>
/// Whether the game has a sound device to play on. The desktop host registers it once the window has tried to open
/// one; where nobody has (a headless run, the tests) sound counts as there, since nothing says otherwise.
/// </summary>
public sealed class SoundDevice
{
    public SoundDevice(bool missing) => Missing = missing;

    /// <summary>True when no sound device could be opened: the game plays silent.</summary>
    public bool Missing { get; }
}
