/*
 * Runs SaveStore on a small disk that is made full or read-only, and checks that play goes on in
 * memory with a notice, and that changes are saved once there is room. WriteSave prepares a save
 * in a temporary folder and copies it to the disk, and only then is the fault set. The recovery
 * tests close the store and open the file again, so their last checks see what really reached the
 * disk.
 */
using Curbside.State;

namespace Curbside.Tests.State;

/// <summary>The store on a real disk that is full or read-only: saved values are played, never replaced.</summary>
public sealed class SaveStoreDiskTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly List<string> _log = [];

    public void Dispose() => _temp.Dispose();

    public enum Fault
    {
        ReadOnly,
        Full,
    }

    // A save with 4242 on disk; with a journal, the last write (4343) is still only in the -wal, as after a crash.
    private static int WriteSave(string folder, bool withJournal, TempFolder temp)
    {
        string source = temp.File("source", "save.db");
        // The store is closed before the file is copied, so that 4242 is in save.db itself and not
        // only in the journal.
        using (var store = SaveStore.Open(source))
        {
            store.setInt(Keys.ilkacilis, 1);
            store.setInt(Keys.Para, 4242);
        }
        if (!withJournal)
        {
            File.Copy(source, Path.Combine(folder, "save.db"));
            return 4242;
        }
        // Copies while the store is still open, because SQLite normally merges the -wal file into
        // the database and removes it when the last connection closes. The main file then holds
        // 4242 and the journal 4343, so reading save.db alone would give the older amount.
        using (var store = SaveStore.Open(source))
        {
            store.setInt(Keys.Para, 4343);
            File.Copy(source, Path.Combine(folder, "save.db"));
            File.Copy(source + "-wal", Path.Combine(folder, "save.db-wal"));
        }
        return 4343;
    }

    /// <summary>
    /// Reads the full content of each file, so a later comparison notices any changed byte; the
    /// file named "filler" is left out.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string folder) =>
        Directory.GetFiles(folder).Where(f => Path.GetFileName(f) != "filler").ToDictionary(f => f, File.ReadAllBytes);

    [DiskTheory]
    [InlineData(Fault.ReadOnly, false)]
    [InlineData(Fault.ReadOnly, true)]
    [InlineData(Fault.Full, false)]
    [InlineData(Fault.Full, true)]
    public void A_disk_that_cannot_be_written_shows_the_saved_values_and_the_notice_and_is_left_as_it_was(Fault fault, bool withJournal)
    {
        using var disk = new TinyDisk();
        int money = WriteSave(disk.Root, withJournal, _temp);
        if (fault == Fault.ReadOnly) disk.MakeReadOnly();
        else disk.Fill();
        // Taken after the fault is set and before the store opens, so that whatever opening,
        // writing or closing does to these files counts as a change.
        var before = Files(disk.Root);

        using (var store = SaveStore.Open(disk.File("save.db"), _log.Add))
        {
            Assert.Equal(money, store.getInt(Keys.Para));
            Assert.Equal(1, store.getInt(Keys.ilkacilis));
            Assert.False(store.IsPersistent);
            Assert.NotNull(store.Notice);
            Assert.Equal(SaveStore.NoticePrefix + (fault == Fault.ReadOnly ? "the save folder is read-only" : "the disk is full"), store.Notice);
            Assert.Contains(_log, l => l.Contains("saved values read from it"));

            // The write is accepted and read back although it cannot reach the disk; the byte
            // comparison below proves it stayed in memory.
            store.setInt(Keys.Para, 1);
            Assert.Equal(1, store.getInt(Keys.Para));
        }

        // Compared after the store has closed, so its shutdown is covered too. Only files that
        // existed before are compared; the next line looks for copies set aside as damaged.
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.Empty(Directory.GetFiles(disk.Root, "*.damaged-*"));
    }

    [DiskFact]
    public void A_disk_that_fills_up_keeps_values_in_memory_with_the_notice_and_saves_them_when_room_comes_back()
    {
        using var disk = new TinyDisk();
        string path = disk.File("save.db");
        using (var store = SaveStore.Open(path, _log.Add))
        {
            store.setInt(Keys.Para, 100);
            Assert.Null(store.Notice);

            disk.Fill();
            // A full disk may still take a few writes, so new keys are added until one fails and
            // the notice appears. The limit of 50 ends the loop if none fails, and the notice
            // check below then reports it.
            for (int i = 0; i < 50 && store.Notice is null; i++) store.setInt($"Filler{i}", i);
            store.setInt(Keys.Para, 200);

            Assert.Equal("Progress is not being saved: the disk is full", store.Notice);
            Assert.Equal(200, store.getInt(Keys.Para));
            // The value 200 could not be saved either, yet the problem is logged once and not for
            // each write.
            Assert.Single(_log, l => l.Contains("cannot write"));

            disk.Free();
            // One ordinary write after room returns is enough to clear the notice. It must also
            // save what was held back, since 200 is not set again but is expected after reopening.
            store.setInt(Keys.Arac1, 1);
            Assert.Null(store.Notice);
        }

        using var reopened = SaveStore.Open(path);
        Assert.Equal(200, reopened.getInt(Keys.Para));
        Assert.Equal(1, reopened.getInt(Keys.Arac1));
    }

    /// <summary>
    /// No save exists beforehand, so there is nothing to read from the disk and the store must
    /// start empty in memory. Only the start of the notice is checked, not the reason it gives.
    /// </summary>
    [DiskFact]
    public void A_new_store_on_a_full_disk_plays_in_memory_with_the_notice()
    {
        using var disk = new TinyDisk();
        disk.Fill();

        using var store = SaveStore.Open(disk.File("save.db"), _log.Add);
        store.setInt(Keys.Para, 1000);

        Assert.Equal(1000, store.getInt(Keys.Para));
        Assert.StartsWith(SaveStore.NoticePrefix, store.Notice);
    }

    [DiskFact]
    public void A_full_disk_at_launch_saves_the_sessions_changes_once_room_comes_back()
    {
        using var disk = new TinyDisk();
        WriteSave(disk.Root, withJournal: false, _temp);
        disk.Fill();
        string path = disk.File("save.db");

        using (var store = SaveStore.Open(path, _log.Add))
        {
            store.setInt(Keys.Para, 5000);
            // A failed attempt returns false and leaves the notice in place, and 5000 must survive
            // it to be saved later.
            Assert.False(store.TryResumeSaving()); // still full
            Assert.NotNull(store.Notice);

            disk.Free();
            // This attempt follows straight after the failed one and must succeed, without any
            // write to trigger it.
            Assert.True(store.TryResumeSaving());
            Assert.Null(store.Notice);
            Assert.True(store.IsPersistent);
            store.setInt(Keys.Arac1, 1);
        }

        using var reopened = SaveStore.Open(path);
        Assert.Equal(5000, reopened.getInt(Keys.Para));
        Assert.Equal(1, reopened.getInt(Keys.Arac1));
        // This value came from the save on disk and was not touched in the session, so resuming
        // must keep it beside the changed ones.
        Assert.Equal(1, reopened.getInt(Keys.ilkacilis));
    }

    [DiskFact]
    public void A_full_disk_at_launch_tries_writing_again_once_the_resume_interval_has_passed()
    {
        using var disk = new TinyDisk();
        WriteSave(disk.Root, withJournal: false, _temp);
        disk.Fill();
        string path = disk.File("save.db");
        var clock = new HandClock();

        using (var store = SaveStore.Open(path, _log.Add))
        {
            // Set before the first write, so that the time of the failed attempt is taken from the
            // hand-moved clock.
            store.Clock = clock;
            store.setInt(Keys.Para, 7000); // the first write tries at once: still full
            Assert.False(store.IsPersistent);

            disk.Free();
            // One tick short of the interval: there is room again, but the write must not try the
            // disk yet, so the store stays in memory.
            clock.Advance(SaveStore.ResumeInterval - TimeSpan.FromTicks(1));
            store.setInt(Keys.Para, 7001);
            Assert.False(store.IsPersistent);
            Assert.NotNull(store.Notice);

            // The last tick makes the elapsed time exactly ResumeInterval, which shows that the
            // limit itself already allows a new attempt.
            clock.Advance(TimeSpan.FromTicks(1));
            store.setInt(Keys.Para, 7002);
            Assert.True(store.IsPersistent);
            Assert.Null(store.Notice);
        }

        using var reopened = SaveStore.Open(path);
        Assert.Equal(7002, reopened.getInt(Keys.Para));
        Assert.Equal(1, reopened.getInt(Keys.ilkacilis));
    }

    [DiskFact]
    public void A_session_on_a_full_disk_is_saved_at_exit_when_room_was_made_before_it()
    {
        using var disk = new TinyDisk();
        WriteSave(disk.Root, withJournal: false, _temp);
        disk.Fill();
        string path = disk.File("save.db");

        using (var store = SaveStore.Open(path, _log.Add))
        {
            store.setInt(Keys.Para, 6000);
            // No write follows the freeing of space, so only the disposal at the end of this block
            // can save 6000.
            disk.Free();
        }

        using var reopened = SaveStore.Open(path);
        Assert.Equal(6000, reopened.getInt(Keys.Para));
    }
}
