namespace Curbside.Platform;

/// <summary>
/// The device's persistent store of named whole numbers, as the engine hands it to every component: a missing
/// key reads 0, a write replaces the value. What stands behind it (and when writes reach storage) is the game's
/// business; the host opens it and gives it to the engine.
/// </summary>
public interface IPersistentStore : IDisposable
{
    int getInt(string key);

    void setInt(string key, int value);
}
