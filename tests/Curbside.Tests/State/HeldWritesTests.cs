/*
 * Checks when SaveStore's held writes reach the SQLite file, by comparing what the store answers
 * with what a second connection reads from disk. The theory runs a script of writes, looks at the
 * file, commits once more and looks again. The other tests close a store while its hold is open,
 * or install triggers that make SQLite refuse one key, so that a commit fails partway and must
 * leave the file as it was. The refused values stay readable in the store and go out with the next
 * write once the triggers are dropped.
 */
using Curbside.Garage;
using Curbside.State;
using Curbside.Tests.Garage;
using Microsoft.Data.Sqlite;

namespace Curbside.Tests.State;

/// <summary>
/// Writes held between BeginWrites and CommitWrites (the engine holds every frame's): read at once, on disk
/// only at the commit, and then all of them or none.
/// </summary>
public sealed class HeldWritesTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly List<string> _log = [];

    public void Dispose() => _temp.Dispose();

    private string DbPath => _temp.File("save.db");

    // What another program reading the file sees (as the next launch after a kill would).
    private Dictionary<string, long> OnDisk()
    {
        // Read-only mode does not create a missing file, so a store must have been opened on this
        // path first. A separate connection sees committed rows only, not what the store still
        // holds.
        using var other = TempFolder.Connect(DbPath, SqliteOpenMode.ReadOnly);
        using var command = other.CreateCommand();
        command.CommandText = "SELECT key, value FROM ints;";
        using var reader = command.ExecuteReader();
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        while (reader.Read()) values[reader.GetString(0)] = reader.GetInt64(1);
        return values;
    }

    /// <summary>
    /// Makes SQLite fail an insert or update of one key from any connection, since the triggers are
    /// stored in the database file itself. Both kinds are needed because the key may or may not
    /// have a row yet. The key is spliced in as a literal, as CREATE TRIGGER takes no bound
    /// parameters, so it must contain no single quote.
    /// </summary>
    private static void Refuse(SqliteConnection db, string key)
    {
        using var command = db.CreateCommand();
        command.CommandText =
            $"CREATE TRIGGER refuse_insert BEFORE INSERT ON ints WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'refused'); END;" +
            $"CREATE TRIGGER refuse_update BEFORE UPDATE ON ints WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'refused'); END;";
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Must follow Refuse on the same file: DROP TRIGGER without IF EXISTS fails when the trigger
    /// is not there.
    /// </summary>
    private static void Allow(SqliteConnection db)
    {
        using var command = db.CreateCommand();
        command.CommandText = "DROP TRIGGER refuse_insert; DROP TRIGGER refuse_update;";
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Both arrays list the exact keys expected in the ints table: first right after Writes, then
    /// after the test's own closing commit.
    /// </summary>
    public sealed record Case(string Name, Action<SaveStore> Writes, string[] OnDiskAfterWrites, string[] OnDiskAtEnd)
    {
        public override string ToString() => Name;
    }

    // Each case writes (values all other than 0), is looked at from outside, then ends with a commit.
    public static TheoryData<Case> Cases => new()
    {
        new("held writes wait for the commit", s =>
        {
            s.BeginWrites();
            s.setInt(Keys.Arac1, 1);
            s.setInt(Keys.Para, 900);
        }, [], [Keys.Arac1, Keys.Para]),
        new("a commit ends the hold: the next write goes straight to disk", s =>
        {
            s.BeginWrites();
            s.setInt(Keys.Arac1, 1);
            s.CommitWrites();
            s.setInt(Keys.Para, 900);
        }, [Keys.Arac1, Keys.Para], [Keys.Arac1, Keys.Para]),
        new("an inner commit writes what the outer hold had too", s =>
        {
            // The inner commit writes Arac1 and Para together but leaves the outer hold open, so
            // SeciliArac reaches the file only at the test's closing commit.
            s.BeginWrites();
            s.setInt(Keys.Arac1, 1);
            s.BeginWrites();
            s.setInt(Keys.Para, 900);
            s.CommitWrites();
            s.setInt(Keys.SeciliArac, 1);
        }, [Keys.Arac1, Keys.Para], [Keys.Arac1, Keys.Para, Keys.SeciliArac]),
        new("without a hold each write is on disk at once", s =>
        {
            // With no hold open, the test's closing CommitWrites has nothing left to write and
            // must leave both rows as they are.
            s.setInt(Keys.Arac1, 1);
            s.setInt(Keys.Para, 900);
        }, [Keys.Arac1, Keys.Para], [Keys.Arac1, Keys.Para]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Held_writes_reach_the_disk_at_the_commit(Case c)
    {
        var store = SaveStore.Open(DbPath, _log.Add);
        try
        {
            c.Writes(store);
            Assert.All(c.OnDiskAtEnd, key => Assert.NotEqual(0, store.getInt(key))); // reads see them at once
            // Both sides are sorted because the order of rows and dictionary keys is not promised.
            // Comparing whole key sets also catches a row that reached the disk too early.
            Assert.Equal(c.OnDiskAfterWrites.Order(), OnDisk().Keys.Order());

            store.CommitWrites();
            var after = OnDisk();
            Assert.Equal(c.OnDiskAtEnd.Order(), after.Keys.Order());
            Assert.All(after, pair => Assert.Equal(store.getInt(pair.Key), pair.Value));
        }
        finally
        {
            store.Dispose();
        }
    }

    [Fact]
    public void Closing_the_store_writes_what_it_holds()
    {
        using (var store = SaveStore.Open(DbPath, _log.Add))
        {
            // No CommitWrites follows: leaving the using block disposes the store with the hold
            // still open, and that alone must put both values in the file.
            store.BeginWrites();
            store.setInt(Keys.Arac2, 1);
            store.setInt(Keys.Para, 980);
        }

        using var reopened = SaveStore.Open(DbPath, _log.Add);
        Assert.Equal(1, reopened.getInt(Keys.Arac2));
        Assert.Equal(980, reopened.getInt(Keys.Para));
    }

    [Fact]
    public void A_commit_the_disk_refuses_in_part_saves_none_of_it_and_all_of_it_later()
    {
        var store = SaveStore.Open(DbPath, _log.Add);
        try
        {
            store.setInt(Keys.Para, 5000);
            // Installed only after 5000 is saved, so the file has an old balance to fall back to.
            // From here Arac1 could be written on its own, but Para cannot.
            using (var db = TempFolder.Connect(DbPath)) Refuse(db, Keys.Para);

            store.BeginWrites();
            store.setInt(Keys.Arac1, 1);
            store.setInt(Keys.Para, 4000);
            store.CommitWrites();

            Assert.Equal(new Dictionary<string, long> { [Keys.Para] = 5000 }, OnDisk()); // neither half of the purchase
            Assert.Equal((1, 4000), (store.getInt(Keys.Arac1), store.getInt(Keys.Para))); // the session keeps both
            Assert.NotNull(store.Notice);
            Assert.Contains(_log, l => l.Contains("cannot write", StringComparison.Ordinal));

            using (var db = TempFolder.Connect(DbPath)) Allow(db);
            // Made outside a hold, this one write also carries the two values left from the failed
            // commit, so three rows are on disk and the notice clears.
            store.setInt(Keys.SeciliArac, 1);

            Assert.Equal(new Dictionary<string, long> { [Keys.Para] = 4000, [Keys.Arac1] = 1, [Keys.SeciliArac] = 1 }, OnDisk());
            Assert.Null(store.Notice);
        }
        finally
        {
            store.Dispose();
        }
    }

    [Fact]
    public void A_purchase_made_in_a_frame_is_saved_whole_or_not_at_all()
    {
        using var g = new GarageWorld().Open();
        string item = AksesuarKatalog.OwnershipKey(AksesuarKatalog.Egzoz, 0, 3);
        g.Set(Keys.Para, 5000);
        using var db = g.Connect();
        Refuse(db, Keys.Para);

        // main-thread work (an ad's reward, a finished request) runs inside the frame, as a click does
        g.Engine.Post(() => g.M.BuyKayit(item, AksesuarKatalog.Price(3)));
        g.Frame();

        // The item costs 3000, so memory shows 5000 - 3000 = 2000 and the item owned, while the
        // file still has 5000 and no row for the item.
        Assert.Equal((1, 2000), (g.Get(item), g.Get(Keys.Para)));
        Assert.Equal(new Dictionary<string, long> { [Keys.Para] = 5000 }, Saved(db, item, Keys.Para));

        Allow(db);
        g.Engine.Post(() => g.Set(Keys.HangiParca, 2)); // the next write that reaches the disk takes the purchase with it
        g.Frame();
        Assert.Equal(new Dictionary<string, long> { [Keys.Para] = 2000, [item] = 1 }, Saved(db, item, Keys.Para));
    }

    private static Dictionary<string, long> Saved(SqliteConnection db, params string[] keys)
    {
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (string key in keys)
        {
            using var command = db.CreateCommand();
            command.CommandText = "SELECT value FROM ints WHERE key = $key;";
            command.Parameters.AddWithValue("$key", key);
            // A key without a row gives null here and is left out, so an expected dictionary that
            // lacks the item asserts that it is not on disk. SQLite integers arrive as long.
            if (command.ExecuteScalar() is long v) values[key] = v;
        }
        return values;
    }
}
