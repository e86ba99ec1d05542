/*
 * Pins down the everyday contract of SaveStore: missing keys read as zero, values survive closing
 * and reopening, and setInt has committed by the time it returns. Most tests write through one
 * store, dispose it and open a second on the same DbPath, so the values checked come from the file
 * and not from memory. The commit test instead reads the file while the first store is still open.
 */
using Curbside.State;
using Microsoft.Data.Sqlite;

namespace Curbside.Tests.State;

public sealed class SaveStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly List<string> _log = [];

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The data and curbside folders do not exist yet, so each Open here must also create them.
    /// </summary>
    private string DbPath => _temp.File("data", "curbside", "save.db");

    [Fact]
    public void Fresh_store_reads_zero_and_creates_its_folders()
    {
        using var store = SaveStore.Open(DbPath, _log.Add);

        Assert.True(File.Exists(DbPath));
        Assert.Equal(DbPath, store.Path);
        Assert.Null(store.RecoveryMessage);
        Assert.True(store.IsPersistent);
        Assert.Equal(0, store.getInt(Keys.Para));
        Assert.Equal(0, store.getInt("never written"));
        // Reading a missing key must not add it: two such reads came before, and the snapshot is
        // still empty.
        Assert.Empty(store.Snapshot());
    }

    /// <summary>
    /// Covers both ends of the int range, a stored zero, an empty key, and keys with quotes, SQL
    /// text or a parameter name, which must be stored as plain text.
    /// </summary>
    public static TheoryData<string, int> RoundTripCases => new()
    {
        { Keys.Para, 1000 },
        { Keys.Para, -150 },
        { Keys.CopToplandi, 0 },
        { "min", int.MinValue },
        { "max", int.MaxValue },
        { "", 7 },
        { "x'); DROP TABLE ints; --", 42 },
        { "Egzoz01 \"quoted\" $key", -1 },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void Value_survives_dispose_and_reopen(string key, int value)
    {
        using (var store = SaveStore.Open(DbPath, _log.Add))
        {
            store.setInt(key, value);
            Assert.Equal(value, store.getInt(key));
        }

        using var reopened = SaveStore.Open(DbPath, _log.Add);
        Assert.Null(reopened.RecoveryMessage);
        Assert.Equal(value, reopened.getInt(key));
        // Comparing the whole snapshot proves that the key came back unaltered and that nothing
        // else was stored with it.
        Assert.Equal(new Dictionary<string, int> { [key] = value }, reopened.Snapshot());
    }

    /// <summary>
    /// "Para" and "para" are two entries, and "PARA" matches neither, both in memory and after
    /// loading from the file.
    /// </summary>
    [Fact]
    public void Keys_are_case_sensitive()
    {
        using (var store = SaveStore.Open(DbPath, _log.Add))
        {
            store.setInt("Para", 1000);
            store.setInt("para", 5);
            Assert.Equal(0, store.getInt("PARA"));
        }

        using var reopened = SaveStore.Open(DbPath, _log.Add);
        Assert.Equal(1000, reopened.getInt("Para"));
        Assert.Equal(5, reopened.getInt("para"));
        Assert.Equal(0, reopened.getInt("PARA"));
        Assert.Equal(2, reopened.Snapshot().Count);
    }

    [Fact]
    public void Later_write_replaces_earlier_one()
    {
        using (var store = SaveStore.Open(DbPath, _log.Add))
        {
            store.setInt(Keys.CopToplandi, 10);
            store.setInt(Keys.CopToplandi, 9);
            store.setInt(Keys.Para, 1000);
            // Reads its own earlier write, so 1000 - 150 leaves 850 after reopening.
            store.setInt(Keys.Para, store.getInt(Keys.Para) - 150);
        }

        using var reopened = SaveStore.Open(DbPath, _log.Add);
        Assert.Equal(9, reopened.getInt(Keys.CopToplandi));
        Assert.Equal(850, reopened.getInt(Keys.Para));
    }

    [Fact]
    public void Write_is_committed_before_setInt_returns()
    {
        // The store is never disposed before the file is read from elsewhere, as after a crash.
        var store = SaveStore.Open(DbPath, _log.Add);
        try
        {
            store.setInt(Keys.Para, 1234);
            store.setInt(Keys.Arac2, 1);
            store.setInt(Keys.Para, 4321);

            // A plain read-only connection cannot repair or finish anything on the store's behalf;
            // it sees only what is already committed.
            using (var other = TempFolder.Connect(DbPath, SqliteOpenMode.ReadOnly))
            using (var command = other.CreateCommand())
            {
                command.CommandText = "SELECT value FROM ints WHERE key = $key;";
                command.Parameters.AddWithValue("$key", Keys.Para);
                // SQLite integers come back from ExecuteScalar as long, hence 4321L; an int would
                // not compare equal.
                Assert.Equal(4321L, command.ExecuteScalar());
            }

            using var second = SaveStore.Open(DbPath, _log.Add);
            Assert.Null(second.RecoveryMessage);
            Assert.Equal(4321, second.getInt(Keys.Para));
            Assert.Equal(1, second.getInt(Keys.Arac2));
        }
        finally
        {
            // Closes the store even when a check fails, so that its files are released before the
            // folder is deleted.
            store.Dispose();
        }
    }

    /// <summary>
    /// Neither a changed value nor a new key may show up in a snapshot taken earlier.
    /// </summary>
    [Fact]
    public void Snapshot_is_a_copy()
    {
        using var store = SaveStore.Open(DbPath, _log.Add);
        store.setInt(Keys.Para, 1);
        var snapshot = store.Snapshot();
        store.setInt(Keys.Para, 2);
        store.setInt(Keys.SeciliArac, 3);

        Assert.Equal(1, snapshot[Keys.Para]);
        Assert.False(snapshot.ContainsKey(Keys.SeciliArac));
    }

    /// <summary>
    /// A second Dispose is harmless, and reads still answer with the last value, but a write throws
    /// because it could no longer be saved.
    /// </summary>
    [Fact]
    public void Disposed_store_refuses_writes()
    {
        var store = SaveStore.Open(DbPath, _log.Add);
        store.setInt(Keys.Para, 1);
        store.Dispose();
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.setInt(Keys.Para, 2));
        Assert.Equal(1, store.getInt(Keys.Para));
    }
}
