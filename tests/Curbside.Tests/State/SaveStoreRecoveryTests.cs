/*
 * Checks what SaveStore.Open and later writes do when the save file is damaged, foreign, too new,
 * locked, deleted or impossible to create. Tests prepare the files in a temp folder, open a store
 * on them, then compare the files left on disk byte for byte or reopen the save to see what was
 * really stored. Damaged saves must end up under a save.db.damaged- name with their journals
 * beside them, while a fresh store takes over the old path. Where the file cannot be used, the
 * store must keep working in memory and say so through IsPersistent, its messages and the log.
 */
using Curbside.State;
using Xunit.Abstractions;

namespace Curbside.Tests.State;

public sealed class SaveStoreRecoveryTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly List<string> _log = [];
    private readonly ITestOutputHelper _output;

    public SaveStoreRecoveryTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _temp.Dispose();

    private string DbPath => _temp.File("save.db");

    /// <summary>
    /// The pattern also matches journals kept beside a database, such as a copy's -wal, so tests
    /// that want only the database filter by suffix.
    /// </summary>
    private string[] DamagedCopies() => Directory.GetFiles(_temp.Root, "save.db.damaged-*");

    /// <summary>
    /// The ways MakeDamaged can spoil a save. They range from files SQLite cannot read to valid
    /// databases whose contents are not those of a save.
    /// </summary>
    public enum Damage
    {
        RandomBytes,
        RandomBytesWithJournal,
        TruncatedDatabase,
        TruncatedHeader,
        TruncatedDatabaseWithWal,
        ForeignDatabase,
        OwnMarkWrongTable,
        OwnMarkMissingTable,
    }

    // Writes the damaged save file and returns the bytes of the files expected to be kept aside.
    private Dictionary<string, byte[]> MakeDamaged(Damage damage)
    {
        switch (damage)
        {
            case Damage.RandomBytes:
                File.WriteAllBytes(DbPath, RandomBytes(4096, seed: 1));
                break;
            case Damage.RandomBytesWithJournal:
                // The journal is random as well, so it can only be kept and compared, not
                // replayed.
                File.WriteAllBytes(DbPath, RandomBytes(4096, seed: 2));
                File.WriteAllBytes(DbPath + "-wal", RandomBytes(1000, seed: 3));
                break;
            case Damage.TruncatedDatabase:
            case Damage.TruncatedHeader:
                using (var store = SaveStore.Open(DbPath))
                {
                    // The 25-character keys add up to 50,000 bytes of key text over 2000 rows, so
                    // the file spans many pages and cutting it in half really loses data.
                    for (int i = 0; i < 2000; i++)
                    {
                        store.setInt($"key{i:D5}-with-some-length", i);
                    }
                }
                byte[] full = File.ReadAllBytes(DbPath);
                // SQLite's file header is 100 bytes, so 60 bytes cut into the header itself, while
                // half the file keeps the header whole and loses later pages.
                int keep = damage == Damage.TruncatedHeader ? 60 : full.Length / 2;
                File.WriteAllBytes(DbPath, full[..keep]);
                break;
            case Damage.TruncatedDatabaseWithWal:
                // A save caught mid-session: recent writes are still only in the -wal.
                string source = _temp.File("source.db");
                // This first session is closed before the next one opens, so its rows are in the
                // main file and only the later write of 777 is left to the -wal.
                using (var store = SaveStore.Open(source))
                {
                    for (int i = 0; i < 2000; i++)
                    {
                        store.setInt($"key{i:D5}-with-some-length", i);
                    }
                }
                using (var store = SaveStore.Open(source))
                {
                    store.setInt(Keys.Para, 777);
                    // Both files are copied while the store is still open, because SQLite normally
                    // folds the -wal into the database and deletes it when the last connection
                    // closes.
                    File.Copy(source, DbPath);
                    File.Copy(source + "-wal", DbPath + "-wal");
                }
                byte[] main = File.ReadAllBytes(DbPath);
                // Only the main file is cut, to a third; the -wal stays whole, so two files are
                // expected to be kept aside.
                File.WriteAllBytes(DbPath, main[..(main.Length / 3)]);
                break;
            case Damage.ForeignDatabase:
                using (var other = TempFolder.Connect(DbPath))
                {
                    TempFolder.Execute(other, "CREATE TABLE players (name TEXT, score REAL); INSERT INTO players VALUES ('ada', 1.5);");
                }
                break;
            case Damage.OwnMarkWrongTable:
                using (var other = TempFolder.Connect(DbPath))
                {
                    TempFolder.Execute(other,
                        "PRAGMA application_id = 1129464403; PRAGMA user_version = 1;" +
                        "CREATE TABLE ints (key TEXT, value REAL); INSERT INTO ints VALUES ('Para', 2.5);");
                }
                break;
            case Damage.OwnMarkMissingTable:
                using (var other = TempFolder.Connect(DbPath))
                {
                    TempFolder.Execute(other,
                        "PRAGMA application_id = 1129464403; PRAGMA user_version = 1; CREATE TABLE other (x INTEGER);");
                }
                break;
        }
        // The journals that hold something are kept with the file; the -shm index and empty journals are not.
        var expected = new Dictionary<string, byte[]> { [""] = File.ReadAllBytes(DbPath) };
        foreach (string suffix in new[] { "-wal", "-journal" })
        {
            // Read before the store is opened, since opening moves these files away. The key is
            // the suffix, with the empty one for the database itself, so a copy's name plus the
            // key gives the file to compare.
            if (File.Exists(DbPath + suffix) && new FileInfo(DbPath + suffix).Length > 0)
            {
                expected[suffix] = File.ReadAllBytes(DbPath + suffix);
            }
        }
        return expected;
    }

    /// <summary>
    /// The same count and seed give the same bytes again, so a test can rebuild the expected
    /// content instead of keeping it.
    /// </summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.RandomBytesWithJournal)]
    [InlineData(Damage.TruncatedDatabase)]
    [InlineData(Damage.TruncatedHeader)]
    [InlineData(Damage.TruncatedDatabaseWithWal)]
    [InlineData(Damage.ForeignDatabase)]
    [InlineData(Damage.OwnMarkWrongTable)]
    [InlineData(Damage.OwnMarkMissingTable)]
    public void Damaged_file_is_kept_aside_and_a_fresh_store_starts(Damage damage)
    {
        var original = MakeDamaged(damage);

        using (var store = SaveStore.Open(DbPath, _log.Add))
        {
            // Exactly one database copy may exist; its journals share its name plus their suffix,
            // which the loop below relies on.
            string aside = Assert.Single(DamagedCopies(), f => !f.EndsWith("-wal") && !f.EndsWith("-shm") && !f.EndsWith("-journal"));
            foreach (var (suffix, bytes) in original)
            {
                Assert.Equal(bytes, File.ReadAllBytes(aside + suffix));
            }
            // The count includes journals, so an extra file fails here. For RandomBytesWithJournal
            // it is 2: the database and its -wal.
            Assert.Equal(original.Count, DamagedCopies().Length);
            Assert.All(DamagedCopies(), f => Assert.NotEqual(0, new FileInfo(f).Length));

            Assert.NotNull(store.RecoveryMessage);
            Assert.Contains(DbPath, store.RecoveryMessage);
            Assert.Contains(aside, store.RecoveryMessage);
            Assert.Contains(_log, line => line.Contains(DbPath) && line.Contains(aside));
            _output.WriteLine(store.RecoveryMessage);

            Assert.True(store.IsPersistent);
            // Nothing is carried over from the damaged file, even where part of it might still be
            // readable.
            Assert.Empty(store.Snapshot());
            store.setInt(Keys.Para, 1000);
        }

        // The second opening must find an ordinary save: no recovery message, the value written
        // after the recovery, and still the one copy from before.
        using var reopened = SaveStore.Open(DbPath, _log.Add);
        Assert.Null(reopened.RecoveryMessage);
        Assert.Equal(1000, reopened.getInt(Keys.Para));
        Assert.Single(DamagedCopies(), f => !f.EndsWith("-wal") && !f.EndsWith("-shm") && !f.EndsWith("-journal"));
    }

    [Fact]
    public void Second_damage_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllBytes(DbPath, RandomBytes(100, seed: 4));
        // Opening is enough to set the file aside, so the store is closed again without a write.
        // The second damage then overwrites the fresh save at the same path.
        using (SaveStore.Open(DbPath, _log.Add))
        {
        }
        File.WriteAllBytes(DbPath, RandomBytes(100, seed: 5));
        using (SaveStore.Open(DbPath, _log.Add))
        {
        }

        var copies = DamagedCopies().Order().ToArray();
        // The two openings follow each other without a pause, so names built from the time alone
        // could collide. Finding both contents shows that the second copy did not replace the
        // first.
        Assert.Equal(2, copies.Length);
        Assert.Contains(copies, f => File.ReadAllBytes(f).SequenceEqual(RandomBytes(100, seed: 4)));
        Assert.Contains(copies, f => File.ReadAllBytes(f).SequenceEqual(RandomBytes(100, seed: 5)));
    }

    [Fact]
    public void Empty_file_is_taken_as_a_new_store()
    {
        // SQLite itself treats a zero-length file as a new, empty database, so there is nothing to
        // keep aside and no message to give.
        File.WriteAllBytes(DbPath, []);

        using var store = SaveStore.Open(DbPath, _log.Add);

        Assert.Null(store.RecoveryMessage);
        Assert.True(store.IsPersistent);
        Assert.Empty(DamagedCopies());
    }

    [Fact]
    public void Save_from_a_newer_format_is_left_untouched()
    {
        using (var store = SaveStore.Open(DbPath))
        {
            store.setInt(Keys.Para, 5000);
        }
        using (var other = TempFolder.Connect(DbPath))
        {
            // Raises the version above the 1 used in the damaged cases, while the rest of the save
            // stays valid.
            TempFolder.Execute(other, "PRAGMA user_version = 2;");
        }
        // Taken after both connections are closed, so that no later checkpoint changes the bytes
        // being compared.
        byte[] before = File.ReadAllBytes(DbPath);

        using (var store = SaveStore.Open(DbPath, _log.Add))
        {
            Assert.False(store.IsPersistent);
            Assert.Contains("newer version", store.RecoveryMessage);
            Assert.Contains(_log, line => line.Contains("newer version"));
            // The write is accepted and can be read back, but it lives in memory only; the byte
            // comparison below proves that it did not reach the file.
            store.setInt(Keys.Para, 1);
            Assert.Equal(1, store.getInt(Keys.Para));
        }

        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Empty(DamagedCopies());
    }

    [Fact]
    public void Unwritable_folder_gives_a_working_store_in_memory()
    {
        string blocker = _temp.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        // A parent of this path is an ordinary file, so the folder for the save cannot be created.
        // The store still reports the path it was asked for.
        string path = Path.Combine(blocker, "curbside", "save.db");

        using var store = SaveStore.Open(path, _log.Add);

        Assert.False(store.IsPersistent);
        Assert.Equal(path, store.Path);
        Assert.NotNull(store.RecoveryMessage);
        Assert.Contains(path, store.RecoveryMessage);
        Assert.Contains(_log, line => line.Contains(path));
        store.setInt(Keys.Para, 1000);
        Assert.Equal(1000, store.getInt(Keys.Para));
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void Failed_write_is_kept_logged_once_and_saved_when_the_disk_works_again()
    {
        using var store = SaveStore.Open(DbPath, _log.Add, TimeSpan.FromSeconds(1));
        store.setInt(Keys.Para, 1000);
        // Lines logged while opening and by the first write are skipped, so the checks below count
        // only what the failure adds.
        int logBefore = _log.Count;

        // Another process holds the write lock, so writes cannot reach the file.
        using (var blocker = TempFolder.Connect(DbPath))
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once, without changing any data, and
            // holds it until the ROLLBACK.
            TempFolder.Execute(blocker, "BEGIN IMMEDIATE;");

            store.setInt(Keys.Para, 2000);
            store.setInt(Keys.Arac1, 1);

            Assert.Equal(2000, store.getInt(Keys.Para));
            Assert.Equal(1, store.getInt(Keys.Arac1));
            // Two writes fail but only one line is logged, and it names Para, the first key that
            // could not be written.
            string failure = Assert.Single(_log.Skip(logBefore));
            Assert.Contains("\"Para\"", failure);
            Assert.Contains(DbPath, failure);
            Assert.Equal("Progress is not being saved: another program is holding the save file", store.Notice);

            TempFolder.Execute(blocker, "ROLLBACK;");
        }

        // This write, made after the lock is gone, is what brings Para and Arac1 to the file too.
        store.setInt(Keys.SeciliArac, 1);
        Assert.Contains(_log.Skip(logBefore + 1), line => line.Contains("writing again"));
        Assert.Null(store.Notice);

        // A second store reads the file while the first is still open, so these values come from
        // disk and not from the first store's memory.
        using var reader = SaveStore.Open(DbPath);
        Assert.Equal(2000, reader.getInt(Keys.Para));
        Assert.Equal(1, reader.getInt(Keys.Arac1));
        Assert.Equal(1, reader.getInt(Keys.SeciliArac));
    }

    [Fact]
    public void Same_value_is_rewritten_after_its_write_failed()
    {
        using var store = SaveStore.Open(DbPath, _log.Add, TimeSpan.FromSeconds(1));
        using (var blocker = TempFolder.Connect(DbPath))
        {
            TempFolder.Execute(blocker, "BEGIN IMMEDIATE;");
            store.setInt(Keys.Para, 3000);
            TempFolder.Execute(blocker, "ROLLBACK;");
        }

        // Memory already holds 3000 from the failed write, so the store must not skip this call as
        // unchanged while the file still lacks the value.
        store.setInt(Keys.Para, 3000);

        using var reader = SaveStore.Open(DbPath);
        Assert.Equal(3000, reader.getInt(Keys.Para));
    }

    [Fact]
    public void Removed_file_is_noticed_and_play_goes_on_in_memory()
    {
        using var store = SaveStore.Open(DbPath, _log.Add);
        store.setInt(Keys.Para, 1000);
        int logBefore = _log.Count;

        foreach (string suffix in new[] { "", "-wal", "-shm" })
        {
            // File.Delete does nothing when the file is missing, so it does not matter which
            // journals exist at this moment.
            File.Delete(DbPath + suffix);
        }
        store.setInt(Keys.Para, 2000);
        store.setInt(Keys.CopToplandi, 9);

        Assert.Equal(2000, store.getInt(Keys.Para));
        Assert.Equal(9, store.getInt(Keys.CopToplandi));
        Assert.False(store.IsPersistent);
        // The two writes after the removal add a single log line between them.
        string failure = Assert.Single(_log.Skip(logBefore));
        Assert.Contains("removed", failure);
    }

    [Fact]
    public void A_set_aside_stopped_between_its_moves_is_finished_with_the_journal_beside_its_database()
    {
        // The damaged save of a session whose last 4 MB of writes were still in the -wal.
        byte[] main = RandomBytes(8192, seed: 6);
        byte[] wal = RandomBytes(4 * 1024 * 1024, seed: 7);
        File.WriteAllBytes(DbPath, main);
        File.WriteAllBytes(DbPath + "-wal", wal);

        // The first launch dies right after moving the -wal aside.
        SaveFileAside.AfterJournalsSetAside = _ => throw new IOException("the game was stopped here");
        try
        {
            using var first = SaveStore.Open(DbPath, _log.Add);
            // The exception does not escape Open: the store falls back to memory, and the files
            // stay in their half-moved state for the next opening.
            Assert.False(first.IsPersistent);
        }
        finally
        {
            // The hook is static, so leaving it set would make later set-asides in the same
            // process fail too.
            SaveFileAside.AfterJournalsSetAside = null;
        }
        Assert.True(File.Exists(DbPath));
        Assert.False(File.Exists(DbPath + "-wal"));

        // The next opening has to finish the move, giving the database the name its -wal already
        // waits under, before it starts a fresh save.
        using (var second = SaveStore.Open(DbPath, _log.Add))
        {
            Assert.True(second.IsPersistent);
            Assert.Empty(second.Snapshot());
            second.setInt(Keys.Para, 1000);
        }

        string aside = Assert.Single(DamagedCopies(), f => !f.EndsWith("-wal"));
        Assert.Equal(main, File.ReadAllBytes(aside));
        Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
        // One database and one -wal: a second attempt under a new name would separate the pair or
        // add files.
        Assert.Equal(2, DamagedCopies().Length);
        Assert.Contains(_log, l => l.Contains("has been finished"));
        using var reopened = SaveStore.Open(DbPath);
        Assert.Equal(1000, reopened.getInt(Keys.Para));
    }

    [Fact]
    public void A_journal_without_its_database_is_kept_aside_not_played_into_a_new_store()
    {
        byte[] wal = RandomBytes(5000, seed: 8);
        File.WriteAllBytes(DbPath + "-wal", wal);
        File.WriteAllBytes(DbPath + "-shm", RandomBytes(32768, seed: 9));

        using var store = SaveStore.Open(DbPath, _log.Add);

        Assert.True(store.IsPersistent);
        Assert.Empty(store.Snapshot());
        // With no database to go with, the -wal gets an orphan name instead of a damaged one. It
        // is the only file kept; the -shm, which is just an index, is not.
        string kept = Assert.Single(Directory.GetFiles(_temp.Root, "save.db.orphan-*"));
        Assert.EndsWith("-wal", kept);
        Assert.Equal(wal, File.ReadAllBytes(kept));
    }
}
