using static Curbside.State.SaveFile;
using static Curbside.State.SaveFileAside;
using static Curbside.State.SaveReasons;

namespace Curbside.State;

// Opening the store: the folder, an interrupted set-aside, the first look at the file, and what is played
// from when the file is damaged or cannot be written.
public sealed partial class SaveStore
{
    /// <summary>$XDG_DATA_HOME/curbside, or ~/.local/share/curbside when XDG_DATA_HOME is unset, empty or not absolute.</summary>
    /// <param name="environment">Environment lookup; the process environment when null.</param>
    public static string DefaultDataDirectory(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? dataHome = environment("XDG_DATA_HOME");
        // Relative values are invalid by the XDG base directory rules and are ignored.
        if (!string.IsNullOrEmpty(dataHome) && System.IO.Path.IsPathFullyQualified(dataHome))
        {
            return System.IO.Path.Combine(dataHome, "curbside");
        }
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return System.IO.Path.Combine(home, ".local", "share", "curbside");
    }

    /// <summary>The save file inside a data directory.</summary>
    public static string DefaultDatabasePath(string dataDirectory) => System.IO.Path.Combine(dataDirectory, "save.db");

    /// <summary>
    /// Opens (or creates) the store at <paramref name="databasePath"/>, creating folders as needed.
    /// Never fails for a damaged or unwritable store: see <see cref="RecoveryMessage"/>.
    /// </summary>
    /// <param name="log">Receives diagnostic lines.</param>
    public static SaveStore Open(string databasePath, Action<string>? log = null) => Open(databasePath, log, DefaultBusyTimeout);

    /// <summary>
    /// Opens a store whose database lives in memory: SQLite's own in-memory database with the same schema,
    /// reads and writes as the file, gone once its last connection closes. Stores (and plain connections to
    /// "file:NAME?mode=memory&amp;cache=shared") opened under the same <paramref name="name"/> share one database,
    /// so one can be closed and opened again while another connection keeps the data. For tests and tools;
    /// the game itself always saves to a file.
    /// </summary>
    /// <exception cref="InvalidOperationException">The in-memory database could not be set up.</exception>
    public static SaveStore OpenInMemory(string name, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var attempt = TryOpen(name, DefaultBusyTimeout, readOnly: false, inMemory: true);
        if (attempt.Outcome != OpenOutcome.Ok)
            throw new InvalidOperationException($"the in-memory store '{name}' could not be opened: {attempt.Reason}");
        return new SaveStore(InMemoryPrefix + name, attempt.Values!, attempt.Connection, null, log) { _inMemory = true };
    }

    /// <summary>What <see cref="Path"/> of an in-memory store starts with.</summary>
    public const string InMemoryPrefix = "memory:";

    internal static SaveStore Open(string databasePath, Action<string>? log, TimeSpan busyTimeout)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        string path = System.IO.Path.GetFullPath(databasePath);

        try
        {
            string? directory = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return InMemory(path, log, $"Cannot create the save folder for {path} ({e.Message}).", "the save folder cannot be created");
        }

        // A set-aside that stopped half way (the game died between its moves) is finished first, so
        // the database meets its journal again under the name they were kept as.
        string? interrupted = InterruptedSetAside(path);
        if (interrupted is not null)
        {
            try
            {
                FinishSetAside(path, interrupted);
                log?.Invoke($"The save store {path} was being kept aside as {interrupted} when the game stopped; that has been finished.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return ReadOnly(path, log, $"The save store {path} was being kept aside as {interrupted} and that could not be finished ({e.Message}).",
                    "the save file is being moved aside and could not be");
            }
        }
        else if (KeepOrphanedJournals(path, log) is { } orphanProblem)
        {
            return ReadOnly(path, log, orphanProblem, "an old journal beside the save file could not be moved aside");
        }

        // A first look that cannot change the file: a read-write connection to a damaged file may
        // rewrite it, or delete the -wal beside it when it closes.
        var attempt = Inspect(path, busyTimeout);
        if (attempt.Outcome != OpenOutcome.Damaged)
        {
            attempt = TryOpen(path, busyTimeout, readOnly: false);
        }
        if (attempt.Outcome == OpenOutcome.Ok)
        {
            log?.Invoke($"Save store {path}: {attempt.Values!.Count} values.");
            return new SaveStore(path, attempt.Values!, attempt.Connection, null, log);
        }

        if (attempt.Outcome == OpenOutcome.Unavailable)
        {
            return ReadOnly(path, log, $"Cannot open the save store {path} for writing ({attempt.Reason}).", FolderReason(path, attempt.Why));
        }

        // Damaged: keep the file aside, then start afresh in its place.
        string aside;
        try
        {
            aside = SetAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory(path, log,
                $"The save store {path} is damaged ({attempt.Reason}) and could not be moved aside ({e.Message}); it has been left as it is.",
                "the save file is damaged and could not be moved aside");
        }

        string damaged = $"The save store {path} was damaged ({attempt.Reason}). It has been kept as {aside}";
        var fresh = TryOpen(path, busyTimeout, readOnly: false);
        if (fresh.Outcome != OpenOutcome.Ok)
        {
            fresh.Connection?.Dispose();
            return InMemory(path, log, $"{damaged}, but a new store could not be started ({fresh.Reason}).", fresh.Why ?? "a new save file could not be started");
        }
        string message = $"{damaged}; a new store has been started.";
        log?.Invoke(message);
        return new SaveStore(path, fresh.Values!, fresh.Connection, message, log);
    }

    // The file cannot be written: play from the values saved in it, without ever writing to it.
    private static SaveStore ReadOnly(string path, Action<string>? log, string problem, string reason)
    {
        var salvage = File.Exists(path) ? ReadSaved(path) : new OpenAttempt(OpenOutcome.Unavailable, null, null, null);
        RemoveEmptyCompanions(path);
        string message = salvage.Outcome == OpenOutcome.Ok
            ? $"{problem} Playing with the {salvage.Values!.Count} saved values read from it; nothing is saved while it cannot be written."
            : File.Exists(path)
                ? $"{problem} Its saved values could not be read either ({salvage.Reason}); the file is left as it is and nothing will be saved this session."
                : $"{problem} Nothing will be saved this session.";
        log?.Invoke(message);
        var values = salvage.Outcome == OpenOutcome.Ok ? salvage.Values! : new Dictionary<string, int>(StringComparer.Ordinal);
        return new SaveStore(path, values, null, message, log, reason)
        {
            // only a save whose values were all read may later be written over
            _mayResume = salvage.Outcome == OpenOutcome.Ok || !File.Exists(path),
        };
    }

    private static SaveStore InMemory(string path, Action<string>? log, string problem, string reason)
    {
        string message = $"{problem} Nothing will be saved this session.";
        log?.Invoke(message);
        return new SaveStore(path, new Dictionary<string, int>(StringComparer.Ordinal), null, message, log, reason);
    }

    // Reads the saved values without writing anything beside the file. A plain read-only open
    // needs the "-shm" index, which a read-only folder or a full disk cannot give it; without a
    // journal the file alone is the whole save and can be read as it lies, and a journal that
    // cannot be indexed in place is read from a copy in the temporary folder.
    private static OpenAttempt ReadSaved(string path)
    {
        var plain = TryOpen(path, DefaultBusyTimeout, readOnly: true);
        plain.Connection?.Dispose();
        if (plain.Outcome != OpenOutcome.Unavailable)
        {
            return plain;
        }
        if (!HasJournal(path))
        {
            var asItLies = TryOpen(path, DefaultBusyTimeout, readOnly: true, immutable: true);
            asItLies.Connection?.Dispose();
            return asItLies;
        }
        DirectoryInfo? copy = null;
        try
        {
            copy = Directory.CreateTempSubdirectory("curbside-save-");
            string copied = System.IO.Path.Combine(copy.FullName, "save.db");
            File.Copy(path, copied);
            foreach (string suffix in JournalSuffixes)
            {
                if (File.Exists(path + suffix))
                {
                    File.Copy(path + suffix, copied + suffix);
                }
            }
            var fromCopy = TryOpen(copied, DefaultBusyTimeout, readOnly: false, createIfEmpty: false);
            fromCopy.Connection?.Dispose();
            return fromCopy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new OpenAttempt(OpenOutcome.Unavailable, $"{plain.Reason}; a copy could not be made either: {Describe(e)}", null, null);
        }
        finally
        {
            try
            {
                copy?.Delete(recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The temporary folder is the system's to clean.
            }
        }
    }
}
