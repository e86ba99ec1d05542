using System.Globalization;

namespace Curbside.State;

/// <summary>
/// Files kept beside the save: a damaged save and its journals moved aside under a new name (never wiped),
/// journals whose database is gone, and the empty companions a read-only open leaves behind.
/// </summary>
internal static class SaveFileAside
{
    internal static readonly string[] SideFileSuffixes = ["-wal", "-shm", "-journal"];

    // The companions that hold data of their own; "-shm" is only an index of the "-wal", rebuilt from it.
    internal static readonly string[] JournalSuffixes = ["-wal", "-journal"];

    // Keeps the damaged file and its journals as "<name>.damaged-<UTC time>", a pair SQLite can still
    // open together. The journals go first: were the game to stop between the moves, the database is
    // still in place and the next open finishes the move under the same name (InterruptedSetAside).
    // Empty journals and the "-shm" index hold nothing and are not kept.
    internal static string SetAside(string path)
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

    internal static void FinishSetAside(string path, string target)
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
    internal static string? InterruptedSetAside(string path)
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
    internal static string? KeepOrphanedJournals(string path, Action<string>? log)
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

    // Opening a file read-only beside a writable folder leaves an empty -wal and its -shm index behind;
    // they hold nothing, and a store that is not written leaves nothing of its own beside the save.
    internal static void RemoveEmptyCompanions(string path)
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

    internal static bool HasJournal(string path) =>
        JournalSuffixes.Any(suffix => File.Exists(path + suffix) && new FileInfo(path + suffix).Length > 0);
}
