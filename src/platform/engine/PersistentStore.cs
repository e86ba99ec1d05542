namespace Curbside.Platform;

/// <summary>
/// The device's persistent store of named whole numbers, as the engine hands it to every component: a missing
/// key reads 0, a write replaces the value. What stands behind it (and when writes reach storage) is the game's
/// business, except that the engine holds each frame's writes and commits them at the frame's end, so one
/// handler's writes reach storage whole; the host opens it and gives it to the engine.
/// </summary>
public interface IPersistentStore : IDisposable
{
    int getInt(string key);

    void setInt(string key, int value);

    /// <summary>
    /// Holds the writes that follow until <see cref="CommitWrites"/>, which makes them reach storage together or
    /// not at all; reads see them at once. Calls nest, and every commit writes what is held so far.
    /// </summary>
    void BeginWrites();

    /// <summary>Writes everything held since <see cref="BeginWrites"/> in one go, and ends the innermost one.</summary>
    void CommitWrites();
}
