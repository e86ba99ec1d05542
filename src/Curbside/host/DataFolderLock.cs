namespace Curbside.Platform.Host;

/// <summary>
/// One running copy of the game per data folder: an exclusive lock on "curbside.lock" in the folder,
/// held for the whole run and dropped by the operating system when the process ends, however it ends.
/// A second copy on the same folder learns at launch that the folder is in use, before it touches
/// any file there.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "curbside.lock";

    private readonly FileStream? _file;

    private DataFolderLock(string folder, FileStream? file, bool inUse, string? problem)
    {
        Folder = folder;
        _file = file;
        InUse = inUse;
        Problem = problem;
    }

    public string Folder { get; }

    /// <summary>True while this run holds the folder.</summary>
    public bool Held => _file != null;

    /// <summary>Another running copy of the game holds the folder.</summary>
    public bool InUse { get; }

    /// <summary>Why the lock could not be taken for another reason (a read-only folder, say); the run goes on without it.</summary>
    public string? Problem { get; }

    /// <summary>What a second copy tells the player.</summary>
    public string InUseMessage =>
        $"Curbside is already running with the data folder {Folder}. Only one copy can play a save at a time: " +
        "switch to the game that is running, or close it and start again.";

    /// <summary>Takes the lock on <paramref name="folder"/>, creating the folder when it is missing. Never throws.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        string full = Path.GetFullPath(folder);
        string path = Path.Combine(full, FileName);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new DataFolderLock(full, null, false, $"cannot create {full} ({e.Message})");
        }
        try
        {
            // FileShare.None is an exclusive lock the system keeps for this open file (flock on Unix).
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            return new DataFolderLock(full, file, false, null);
        }
        catch (IOException e) when (IsLockedByAnother(e))
        {
            return new DataFolderLock(full, null, true, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot take the file (read-only) can still be locked through a file already there.
            if (File.Exists(path))
            {
                try
                {
                    var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 1);
                    return new DataFolderLock(full, file, false, null);
                }
                catch (IOException again) when (IsLockedByAnother(again))
                {
                    return new DataFolderLock(full, null, true, null);
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            }
            return new DataFolderLock(full, null, false, $"cannot lock {path} ({e.Message})");
        }
    }

    // EWOULDBLOCK / EAGAIN on Linux (11) and macOS (35), a sharing or lock violation on Windows.
    private static bool IsLockedByAnother(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => _file?.Dispose();
}
