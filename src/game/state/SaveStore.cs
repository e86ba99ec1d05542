using System.Collections.ObjectModel;
using System.Globalization;
using System.Runtime.InteropServices;
using Curbside.Platform;
using Microsoft.Data.Sqlite;

namespace Curbside.State;

/// <summary>
/// The game's persistent store: signed 32-bit integers under case-sensitive keys, kept in a
/// SQLite file. Reads come from an in-memory copy loaded at open; every write goes to that copy
/// and straight to disk in its own transaction, so a value is on disk when <see cref="setInt"/>
/// returns.
/// </summary>
/// <remarks>
/// Main thread only, like the rest of the game. A damaged file is never wiped: it is kept aside
/// under a new name and a fresh store is started. A file that can be read but not written (a
/// read-only file or folder, a full disk) is played from its saved values, read-only; when nothing
/// can be read either, the store runs in memory for the session. Disk failures are logged, never
/// thrown into game code; <see cref="RecoveryMessage"/> says what happened at open and
/// <see cref="Notice"/> tells the player, for as long as it lasts, that progress is not being saved.
/// </remarks>
public sealed class SaveStore : IPersistentStore
{
    // Marks the file as ours ("CRBS"), so a foreign database is told apart from an empty one.
    private const int ApplicationId = 0x43524253;
    private const int SchemaVersion = 1;

    // How long a write waits for a lock held by another process before it counts as failed.
    // Kept short: the caller is the game's frame loop.
    private static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(2);

    private const string CreateSchemaSql =
        "CREATE TABLE ints (" +
        " key TEXT NOT NULL PRIMARY KEY," +
        " value INTEGER NOT NULL CHECK (value BETWEEN -2147483648 AND 2147483647)" +
        ") STRICT, WITHOUT ROWID;";

    private const string UpsertSql =
        "INSERT INTO ints (key, value) VALUES ($key, $value) " +
        "ON CONFLICT (key) DO UPDATE SET value = excluded.value;";

    private static readonly string[] SideFileSuffixes = ["-wal", "-shm", "-journal"];

    // The companions that hold data of their own; "-shm" is only an index of the "-wal", rebuilt from it.
    private static readonly string[] JournalSuffixes = ["-wal", "-journal"];

    /// <summary>What the player sees while writes do not reach the disk, followed by the reason.</summary>
    public const string NoticePrefix = "Progress is not being saved: ";

    /// <summary>
    /// Every reason the player can be given, by its key in the interface's text tables, so the notice can
    /// be shown in the player's language: the table's "save.notice" with the reason's text put in reads,
    /// in English, exactly as <see cref="Notice"/>.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> PlayerReasonKeys = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["the save folder cannot be created"] = "save.reason.folder_not_created",
        ["the save file is being moved aside and could not be"] = "save.reason.aside_unfinished",
        ["the save file is damaged and could not be moved aside"] = "save.reason.damaged_kept",
        ["a new save file could not be started"] = "save.reason.new_failed",
        ["the save file cannot be opened for writing"] = "save.reason.cannot_open",
        ["the disk reports an error"] = "save.reason.disk_error",
        ["the save folder may not be written"] = "save.reason.folder_denied",
        ["the save folder is read-only"] = "save.reason.folder_read_only",
        ["the disk is full"] = "save.reason.disk_full",
        ["the save file is read-only"] = "save.reason.file_read_only",
        ["another program is holding the save file"] = "save.reason.file_busy",
        ["the save file may not be written"] = "save.reason.file_denied",
        ["the save file is damaged"] = "save.reason.damaged",
        ["the save file has been removed"] = "save.reason.removed",
        ["the save file is from a newer version of the game"] = "save.reason.newer",
    };

    private readonly Dictionary<string, int> _values;
    private readonly Action<string>? _log;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteParameter? _keyParameter;
    private SqliteParameter? _valueParameter;

    // Keys whose latest value is only in memory because a write failed; retried on the next write.
    private HashSet<string>? _unsaved;
    private bool _writeFailureReported;
    private bool _disposed;
    private bool _inMemory;

    private SaveStore(string path, Dictionary<string, int> values, SqliteConnection? connection, string? recoveryMessage, Action<string>? log,
        string? notSavingBecause = null)
    {
        Path = path;
        _values = values;
        _log = log;
        RecoveryMessage = recoveryMessage;
        SetNotSaving(notSavingBecause);
        if (connection is not null)
        {
            Attach(connection);
        }
    }

    private void Attach(SqliteConnection connection)
    {
        _connection = connection;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _keyParameter = _upsert.Parameters.Add("$key", SqliteType.Text);
        _valueParameter = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();
    }

    // A store opened read-only while its file could not be written (a full disk, another program
    // holding it) tries again to open it for writing, at most this often, when the game writes.
    internal static readonly TimeSpan ResumeInterval = TimeSpan.FromSeconds(5);

    // Set for a store opened read-only whose saved values were all read (or that had no file yet):
    // writing its session's changes later cannot overwrite anything it has not seen.
    private bool _mayResume;
    private long _lastResumeAttempt = long.MinValue;

    // The clock that paces those attempts; the system's own unless a test sets a clock it moves by hand.
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Full path of the database file (also for a store that fell back to memory).</summary>
    public string Path { get; }

    /// <summary>What went wrong at open and what was done about it; null when the open was clean.</summary>
    public string? RecoveryMessage { get; }

    /// <summary>False when the store runs in memory only and nothing written now will outlive the app.</summary>
    public bool IsPersistent => _upsert is not null;

    /// <summary>Why writes do not reach the disk right now (short, for the player); null while they do.</summary>
    public string? NotSavingBecause { get; private set; }

    /// <summary>"Progress is not being saved: REASON" while writes do not reach the disk; null while they do.</summary>
    public string? Notice { get; private set; }

    /// <summary>Bumped whenever <see cref="Notice"/> changes, so a view can tell without comparing texts.</summary>
    public int NoticeVersion { get; private set; }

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

    /// <summary>The stored value, or 0 for a key never written.</summary>
    public int getInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out int value) ? value : 0;
    }

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/>, replacing any earlier value.
    /// When the disk write fails the value is kept for this session and retried with the next write.
    /// </summary>
    public void setInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);

        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot == value && (_unsaved is null || !_unsaved.Contains(key)))
        {
            return; // already on disk
        }
        slot = value;

        if (_upsert is null)
        {
            // not saving: the change is kept, and written should the file become writable
            if (!_mayResume)
            {
                return;
            }
            (_unsaved ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);
            long now = Clock.GetTimestamp();
            if (_lastResumeAttempt != long.MinValue && Clock.GetElapsedTime(_lastResumeAttempt, now) < ResumeInterval)
            {
                return;
            }
            _lastResumeAttempt = now;
            TryResumeSaving();
            return;
        }
        try
        {
            Write(key, value);
            CheckFileStillThere();
            if (_unsaved is not null)
            {
                _unsaved.Remove(key);
                CatchUp(); // the disk works again: write what was kept in memory
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            WriteFailed(key, e);
        }
    }

    /// <summary>
    /// For a store that opened read-only because its file could not be written: opens it for writing
    /// now if it can be, and writes the values this session changed. True when the store saves again.
    /// </summary>
    internal bool TryResumeSaving()
    {
        if (_upsert is not null || !_mayResume || _disposed)
        {
            return _upsert is not null;
        }
        var attempt = TryOpen(Path, TimeSpan.FromSeconds(1), readOnly: false);
        if (attempt.Outcome != OpenOutcome.Ok)
        {
            attempt.Connection?.Dispose();
            RemoveEmptyCompanions(Path);
            return false;
        }
        foreach (var (key, value) in attempt.Values!)
        {
            _values.TryAdd(key, value); // what was saved stays; this session's own values win
        }
        Attach(attempt.Connection!);
        _unsaved ??= new HashSet<string>(StringComparer.Ordinal);
        _log?.Invoke($"Save store {Path} can be written again; saving this session's changes.");
        try
        {
            CatchUp();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            if (_unsaved is { Count: > 0 })
            {
                WriteFailed(_unsaved.First(), e);
            }
        }
        return true;
    }

    /// <summary>A copy of every stored value, for diagnostics and tests.</summary>
    public IReadOnlyDictionary<string, int> Snapshot() =>
        new ReadOnlyDictionary<string, int>(new Dictionary<string, int>(_values, StringComparer.Ordinal));

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_unsaved is { Count: > 0 } && _upsert is null && _mayResume)
        {
            _disposed = false;
            TryResumeSaving(); // a last try at exit: room may have been made since the last write
            _disposed = true;
        }
        if (_unsaved is { Count: > 0 } && _upsert is not null)
        {
            try
            {
                CatchUp();
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                // Reported below.
            }
        }
        if (_unsaved is { Count: > 0 })
        {
            _log?.Invoke($"Save store {Path}: {_unsaved.Count} values of this session could not be saved: {string.Join(", ", _unsaved)}.");
        }
        CloseConnection();
    }

    private void Write(string key, int value)
    {
        _keyParameter!.Value = key;
        _valueParameter!.Value = value;
        _upsert!.ExecuteNonQuery();
    }

    // An open handle keeps writing into a file that has been deleted, so a removed save
    // would swallow every write without an error.
    private void CheckFileStillThere()
    {
        if (!_inMemory && !File.Exists(Path))
        {
            CloseConnection();
            throw new IOException("the file has been removed");
        }
    }

    // Writes every value that is still only in memory, in one transaction.
    private void CatchUp()
    {
        if (_unsaved is null)
        {
            return;
        }
        int count = _unsaved.Count;
        if (count > 0)
        {
            using var transaction = _connection!.BeginTransaction();
            _upsert!.Transaction = transaction;
            try
            {
                foreach (string key in _unsaved)
                {
                    Write(key, _values[key]);
                }
                transaction.Commit();
            }
            finally
            {
                _upsert.Transaction = null;
            }
            CheckFileStillThere();
        }
        _unsaved = null;
        _writeFailureReported = false;
        SetNotSaving(null);
        _log?.Invoke($"Save store {Path} is writing again; the values kept in memory have been saved.");
    }

    private void WriteFailed(string key, Exception e)
    {
        (_unsaved ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);
        if (_upsert is null)
        {
            _unsaved.UnionWith(_values.Keys);
        }
        SetNotSaving(PlayerReason(e));
        if (!_writeFailureReported)
        {
            _writeFailureReported = true;
            string tail = _upsert is null
                ? "Saving is off for the rest of this session; progress is kept in memory only."
                : "The value is kept in memory and will be written with the next save.";
            _log?.Invoke($"Save store {Path}: cannot write \"{key}\" ({Describe(e)}). {tail}");
        }
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _upsert = null;
        _keyParameter = null;
        _valueParameter = null;
        _connection?.Dispose();
        _connection = null;
    }

    private void SetNotSaving(string? reason)
    {
        if (reason == NotSavingBecause)
        {
            return;
        }
        NotSavingBecause = reason;
        Notice = reason is null ? null : NoticePrefix + reason;
        NoticeVersion++;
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

    // SQLite says only that it cannot open or write the file; a look at the folder says why, for the player.
    private static string FolderReason(string path, string? reason)
    {
        const string cantOpen = "the save file cannot be opened for writing", ioError = "the disk reports an error";
        reason ??= cantOpen;
        if (reason is not (cantOpen or ioError))
        {
            return reason;
        }
        string folder = System.IO.Path.GetDirectoryName(path) ?? ".";
        try
        {
            string probe = System.IO.Path.Combine(folder, $".curbside-probe-{Environment.ProcessId}");
            using (var file = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                file.Write(new byte[4096]);
                file.Flush(flushToDisk: true);
            }
            return reason;
        }
        catch (UnauthorizedAccessException)
        {
            return "the save folder may not be written";
        }
        catch (IOException e)
        {
            return e.HResult switch
            {
                30 => "the save folder is read-only", // EROFS
                28 => "the disk is full", // ENOSPC
                _ => reason,
            };
        }
    }

    // Opening a file read-only beside a writable folder leaves an empty -wal and its -shm index behind;
    // they hold nothing, and a store that is not written leaves nothing of its own beside the save.
    private static void RemoveEmptyCompanions(string path)
    {
        try
        {
            if (File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length == 0)
            {
                File.Delete(path + "-wal");
                File.Delete(path + "-shm");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a read-only folder: there is nothing it could have left either
        }
    }

    private static bool HasJournal(string path) =>
        JournalSuffixes.Any(suffix => File.Exists(path + suffix) && new FileInfo(path + suffix).Length > 0);

    /// <summary>What the player is told about a failed write or open: short, without paths.</summary>
    internal static string PlayerReason(Exception e)
    {
        if (e is SqliteException sqlite)
        {
            return (sqlite.SqliteErrorCode & 0xFF) switch
            {
                SQLitePCL.raw.SQLITE_FULL => "the disk is full",
                SQLitePCL.raw.SQLITE_READONLY => "the save file is read-only",
                SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED => "another program is holding the save file",
                SQLitePCL.raw.SQLITE_PERM or SQLitePCL.raw.SQLITE_AUTH => "the save file may not be written",
                SQLitePCL.raw.SQLITE_CANTOPEN => "the save file cannot be opened for writing",
                SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB => "the save file is damaged",
                _ => "the disk reports an error",
            };
        }
        return e switch
        {
            UnauthorizedAccessException => "the save folder may not be written",
            IOException { HResult: 28 or 0x70 or unchecked((int)0x80070070) } => "the disk is full", // ENOSPC, ERROR_DISK_FULL
            IOException io when io.Message.Contains("removed", StringComparison.Ordinal) => "the save file has been removed",
            _ => "the disk reports an error",
        };
    }

    private enum OpenOutcome
    {
        Ok,
        Damaged,
        Unavailable,
    }

    // Reason is for the log, Why for the player.
    private readonly record struct OpenAttempt(OpenOutcome Outcome, string? Reason, SqliteConnection? Connection, Dictionary<string, int>? Values, string? Why = null);

    private static OpenAttempt TryOpen(string path, TimeSpan busyTimeout, bool readOnly, bool immutable = false, bool createIfEmpty = true,
        bool inMemory = false)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            // "immutable": read the file as it lies, with no locks and no index beside it.
            DataSource = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path,
            Mode = inMemory ? SqliteOpenMode.Memory : readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Cache = inMemory ? SqliteCacheMode.Shared : SqliteCacheMode.Default,
            Pooling = false, // Dispose must really close the file
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();

            // Checks first, before anything is written to the file.
            string? integrity = QuickCheck(connection);
            if (integrity is not null)
            {
                connection.Dispose();
                return new OpenAttempt(OpenOutcome.Damaged, integrity, null, null);
            }

            long applicationId = ScalarLong(connection, "PRAGMA application_id;");
            long userVersion = ScalarLong(connection, "PRAGMA user_version;");
            long objects = ScalarLong(connection, "SELECT count(*) FROM sqlite_schema WHERE name NOT LIKE 'sqlite\\_%' ESCAPE '\\';");

            bool empty = applicationId == 0 && userVersion == 0 && objects == 0;
            if (!readOnly && SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                // SQLite quietly opens a file it may not write read-only; that is no store to save in.
                connection.Dispose();
                return new OpenAttempt(OpenOutcome.Unavailable, "the file is read-only", null, null, "the save file is read-only");
            }
            if (empty && (readOnly || !createIfEmpty))
            {
                return new OpenAttempt(OpenOutcome.Ok, null, connection, new Dictionary<string, int>(StringComparer.Ordinal));
            }
            if (!empty)
            {
                if (applicationId != ApplicationId)
                {
                    connection.Dispose();
                    return new OpenAttempt(OpenOutcome.Damaged, "not a Curbside save file", null, null);
                }
                if (userVersion > SchemaVersion)
                {
                    connection.Dispose();
                    return new OpenAttempt(OpenOutcome.Unavailable, $"written by a newer version of the game, format {userVersion}", null, null,
                        "the save file is from a newer version of the game");
                }
                string? schemaFault = userVersion == SchemaVersion ? CheckSchema(connection) : $"unknown format {userVersion}";
                if (schemaFault is not null)
                {
                    connection.Dispose();
                    return new OpenAttempt(OpenOutcome.Damaged, schemaFault, null, null);
                }
            }

            if (!readOnly)
            {
                // WAL with FULL sync: each committed write survives a crash or power loss.
                // Where WAL is not possible (some network file systems) the rollback journal is just as safe.
                Execute(connection, "PRAGMA journal_mode = WAL;");
                Execute(connection, "PRAGMA synchronous = FULL;");
                if (empty)
                {
                    using var transaction = connection.BeginTransaction();
                    Execute(connection, CreateSchemaSql, transaction);
                    Execute(connection, $"PRAGMA application_id = {ApplicationId};", transaction);
                    Execute(connection, $"PRAGMA user_version = {SchemaVersion};", transaction);
                    transaction.Commit();
                }
            }

            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            using (var select = connection.CreateCommand())
            {
                select.CommandText = "SELECT key, value FROM ints;";
                using var reader = select.ExecuteReader();
                while (reader.Read())
                {
                    if (reader.IsDBNull(0) || reader.GetFieldType(0) != typeof(string) || reader.GetFieldType(1) != typeof(long))
                    {
                        connection.Dispose();
                        return new OpenAttempt(OpenOutcome.Damaged, "a stored value is not an integer", null, null);
                    }
                    long value = reader.GetInt64(1);
                    if (value is < int.MinValue or > int.MaxValue)
                    {
                        connection.Dispose();
                        return new OpenAttempt(OpenOutcome.Damaged, "a stored value is out of range", null, null);
                    }
                    values[reader.GetString(0)] = (int)value;
                }
            }
            return new OpenAttempt(OpenOutcome.Ok, null, connection, values);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            // Only a file SQLite itself calls damaged is set aside; locks, permissions and I/O errors
            // say nothing about the saved data, which is then left alone.
            int primary = e.SqliteErrorCode & 0xFF;
            bool damaged = primary is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB;
            return new OpenAttempt(damaged ? OpenOutcome.Damaged : OpenOutcome.Unavailable, Describe(e), null, null, PlayerReason(e));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            connection.Dispose();
            return new OpenAttempt(OpenOutcome.Unavailable, e.Message, null, null, PlayerReason(e));
        }
    }

    // Damaged, or Ok when nothing was found; never writes.
    private static OpenAttempt Inspect(string path, TimeSpan busyTimeout)
    {
        if (!File.Exists(path))
        {
            return new OpenAttempt(OpenOutcome.Ok, null, null, null);
        }
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0)
            {
                return new OpenAttempt(OpenOutcome.Ok, null, null, null); // SQLite's own empty database
            }
            Span<byte> header = stackalloc byte[100];
            if (file.Length < header.Length || file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
            {
                return new OpenAttempt(OpenOutcome.Damaged, "the file is too short to be a database", null, null);
            }
            if (!header[..16].SequenceEqual("SQLite format 3\0"u8))
            {
                return new OpenAttempt(OpenOutcome.Damaged, "the file is not a database", null, null);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable: the read-write open reports why.
            return new OpenAttempt(OpenOutcome.Ok, null, null, null);
        }
        var look = TryOpen(path, busyTimeout, readOnly: true);
        look.Connection?.Dispose();
        return look.Outcome == OpenOutcome.Damaged ? look : new OpenAttempt(OpenOutcome.Ok, null, null, null);
    }

    // Null when the file passes, else the first problems SQLite reports.
    private static string? QuickCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(3);";
        using var reader = command.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read())
        {
            string line = reader.IsDBNull(0) ? "" : reader.GetString(0);
            if (line == "ok")
            {
                return null;
            }
            problems.Add(line);
        }
        return problems.Count == 0 ? "integrity check gave no result" : "integrity check: " + string.Join("; ", problems);
    }

    private static string? CheckSchema(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, type, \"notnull\", pk FROM pragma_table_info('ints');";
        using var reader = command.ExecuteReader();
        var columns = new List<string>();
        while (reader.Read())
        {
            columns.Add($"{reader.GetString(0)} {reader.GetString(1).ToUpperInvariant()} {reader.GetInt64(2)} {reader.GetInt64(3)}");
        }
        if (columns.Count == 0)
        {
            return "the table of values is missing";
        }
        string[] expected = ["key TEXT 1 1", "value INTEGER 1 0"];
        return columns.SequenceEqual(expected) ? null : "the table of values has an unexpected layout";
    }

    // Keeps the damaged file and its journals as "<name>.damaged-<UTC time>", a pair SQLite can still
    // open together. The journals go first: were the game to stop between the moves, the database is
    // still in place and the next open finishes the move under the same name (InterruptedSetAside).
    // Empty journals and the "-shm" index hold nothing and are not kept.
    private static string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target) || SideFileSuffixes.Any(s => File.Exists(target + s)); n++)
        {
            target = $"{path}.damaged-{stamp}-{n}";
        }
        FinishSetAside(path, target);
        return target;
    }

    private static void FinishSetAside(string path, string target)
    {
        foreach (string suffix in JournalSuffixes)
        {
            string side = path + suffix;
            if (!File.Exists(side))
            {
                continue;
            }
            if (new FileInfo(side).Length == 0)
            {
                File.Delete(side);
            }
            else
            {
                File.Move(side, target + suffix);
            }
        }
        AfterJournalsSetAside?.Invoke(target);
        File.Delete(path + "-shm");
        File.Move(path, target);
    }

    /// <summary>Test seam: runs between moving the journals and moving the database.</summary>
    internal static Action<string>? AfterJournalsSetAside { get; set; }

    // A kept-aside name that has its journal but no database: a set-aside that did not get to its last move.
    private static string? InterruptedSetAside(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        string? folder = System.IO.Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return null;
        }
        string prefix = System.IO.Path.GetFileName(path) + ".damaged-";
        try
        {
            return Directory.EnumerateFiles(folder, prefix + "*")
                .SelectMany(f => JournalSuffixes.Where(f.EndsWith).Select(s => f[..^s.Length]))
                .Where(main => !File.Exists(main))
                .Order(StringComparer.Ordinal)
                .LastOrDefault();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // A journal with no database beside it would be played into the new store SQLite creates in its
    // place; it is kept aside instead. Returns a problem when that cannot be done.
    private static string? KeepOrphanedJournals(string path, Action<string>? log)
    {
        if (File.Exists(path) || !HasJournal(path))
        {
            return null;
        }
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.orphan-{stamp}";
        for (int n = 2; SideFileSuffixes.Any(s => File.Exists(target + s)); n++)
        {
            target = $"{path}.orphan-{stamp}-{n}";
        }
        try
        {
            foreach (string suffix in JournalSuffixes)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, target + suffix);
                }
            }
            File.Delete(path + "-shm");
            log?.Invoke($"The save store {path} was missing but its journal was there; the journal has been kept as {target}-wal and a new store is started.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The save store {path} is missing and the journal beside it could not be moved aside ({e.Message}).";
        }
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private static long ScalarLong(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static string Describe(Exception e) => e.Message.TrimEnd('.');
}
