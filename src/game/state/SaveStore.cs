using System.Collections.ObjectModel;
using System.Runtime.InteropServices;
using Curbside.Platform;
using Microsoft.Data.Sqlite;
using static Curbside.State.SaveFile;
using static Curbside.State.SaveFileAside;
using static Curbside.State.SaveReasons;

namespace Curbside.State;

/// <summary>
/// The game's persistent store: signed 32-bit integers under case-sensitive keys, kept in a
/// SQLite file. Reads come from an in-memory copy loaded at open; every write goes to that copy
/// and straight to disk in its own transaction, so a value is on disk when <see cref="setInt"/>
/// returns; between <see cref="BeginWrites"/> and <see cref="CommitWrites"/> (the engine's frame) the
/// writes are held and reach the disk together at the commit, in one transaction.
/// </summary>
/// <remarks>
/// Main thread only, like the rest of the game. A damaged file is never wiped: it is kept aside
/// under a new name and a fresh store is started. A file that can be read but not written (a
/// read-only file or folder, a full disk) is played from its saved values, read-only; when nothing
/// can be read either, the store runs in memory for the session. Disk failures are logged, never
/// thrown into game code; <see cref="RecoveryMessage"/> says what happened at open and
/// <see cref="Notice"/> tells the player, for as long as it lasts, that progress is not being saved.
/// <para>This file holds the store's operations and what it does when a write fails; opening is in
/// SaveStore.Opening.cs, the file's format in <see cref="SaveFile"/>, keeping damaged files and stray journals
/// aside in <see cref="SaveFileAside"/> and the player's words for a failure in <see cref="SaveReasons"/>.</para>
/// </remarks>
public sealed partial class SaveStore : IPersistentStore
{
    /// <summary>What the player sees while writes do not reach the disk, followed by the reason.</summary>
    public const string NoticePrefix = "Progress is not being saved: ";

    private readonly Dictionary<string, int> _values;
    private readonly Action<string>? _log;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteParameter? _keyParameter;
    private SqliteParameter? _valueParameter;

    // Keys whose latest value is only in memory because a write failed; retried on the next write.
    private HashSet<string>? _unsaved;

    // Keys written since the innermost BeginWrites, waiting for CommitWrites; and how many are open.
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private int _holding;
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
        if (existed && slot == value && !_held.Contains(key) && (_unsaved is null || !_unsaved.Contains(key)))
        {
            return; // already on disk
        }
        slot = value;
        _held.Add(key);
        if (_holding == 0)
        {
            Save();
        }
    }

    /// <summary>
    /// Holds the writes that follow until <see cref="CommitWrites"/>: reads see them at once, and they reach
    /// the disk together, in one transaction, or not at all. The engine holds each frame's writes, so what one
    /// handler writes (an item and its price) is never saved half.
    /// </summary>
    public void BeginWrites()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _holding++;
    }

    /// <summary>Writes what is held, in one transaction, and ends the innermost <see cref="BeginWrites"/>.</summary>
    public void CommitWrites()
    {
        if (_holding > 0)
        {
            _holding--;
        }
        if (_held.Count > 0 && !_disposed)
        {
            Save();
        }
    }

    // Writes the held values in one transaction, together with any kept in memory by an earlier failure.
    private void Save()
    {
        string named = "";
        foreach (string key in _held)
        {
            named = key; // the one a failure is logged under
            break;
        }
        if (_upsert is null)
        {
            // not saving: the changes are kept, and written should the file become writable
            if (!_mayResume)
            {
                _held.Clear();
                return;
            }
            (_unsaved ??= new HashSet<string>(StringComparer.Ordinal)).UnionWith(_held);
            _held.Clear();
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
            if (_unsaved is not null)
            {
                _unsaved.UnionWith(_held);
                _held.Clear();
                CatchUp(); // the disk works again: write what was kept in memory
            }
            else
            {
                WriteTogether(_held);
                CheckFileStillThere();
                _held.Clear();
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            (_unsaved ??= new HashSet<string>(StringComparer.Ordinal)).UnionWith(_held);
            _held.Clear();
            WriteFailed(named, e);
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
        if (_held.Count > 0)
        {
            Save(); // what a frame cut short had written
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

    // One value on its own, several in one transaction: all of them reach the disk, or none.
    private void WriteTogether(HashSet<string> keys)
    {
        if (keys.Count == 1)
        {
            foreach (string key in keys)
            {
                Write(key, _values[key]);
            }
            return;
        }
        using var transaction = _connection!.BeginTransaction();
        _upsert!.Transaction = transaction;
        try
        {
            foreach (string key in keys)
            {
                Write(key, _values[key]);
            }
            transaction.Commit();
        }
        finally
        {
            _upsert.Transaction = null;
        }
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
            WriteTogether(_unsaved);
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
}
