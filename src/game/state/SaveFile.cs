using System.Globalization;
using Microsoft.Data.Sqlite;
using static Curbside.State.SaveReasons;

namespace Curbside.State;

/// <summary>
/// The save file's format: one table of integers under text keys, marked as ours by its application id and
/// versioned by its user version; opening a connection to it and checking what it holds.
/// </summary>
internal static class SaveFile
{
    // Marks the file as ours ("CRBS"), so a foreign database is told apart from an empty one.
    internal const int ApplicationId = 0x43524253;
    internal const int SchemaVersion = 1;

    // How long a write waits for a lock held by another process before it counts as failed.
    // Kept short: the caller is the game's frame loop.
    internal static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(2);

    internal const string CreateSchemaSql =
        "CREATE TABLE ints (" +
        " key TEXT NOT NULL PRIMARY KEY," +
        " value INTEGER NOT NULL CHECK (value BETWEEN -2147483648 AND 2147483647)" +
        ") STRICT, WITHOUT ROWID;";

    internal const string UpsertSql =
        "INSERT INTO ints (key, value) VALUES ($key, $value) " +
        "ON CONFLICT (key) DO UPDATE SET value = excluded.value;";

    internal enum OpenOutcome
    {
        Ok,
        Damaged,
        Unavailable,
    }

    // Reason is for the log, Why for the player.
    internal readonly record struct OpenAttempt(OpenOutcome Outcome, string? Reason, SqliteConnection? Connection, Dictionary<string, int>? Values, string? Why = null);

    internal static OpenAttempt TryOpen(string path, TimeSpan busyTimeout, bool readOnly, bool immutable = false, bool createIfEmpty = true,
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
    internal static OpenAttempt Inspect(string path, TimeSpan busyTimeout)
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
    internal static string? QuickCheck(SqliteConnection connection)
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

    internal static string? CheckSchema(SqliteConnection connection)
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

    internal static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    internal static long ScalarLong(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    internal static string Describe(Exception e) => e.Message.TrimEnd('.');
}
