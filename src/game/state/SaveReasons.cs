using Microsoft.Data.Sqlite;

namespace Curbside.State;

/// <summary>What the player is told when progress is not being saved: short reasons, without paths.</summary>
public static class SaveReasons
{
    /// <summary>
    /// Every reason the player can be given, by its key in the interface's text tables, so the notice can
    /// be shown in the player's language: the table's "save.notice" with the reason's text put in reads,
    /// in English, exactly as <see cref="SaveStore.Notice"/>.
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

    // SQLite says only that it cannot open or write the file; a look at the folder says why, for the player.
    internal static string FolderReason(string path, string? reason)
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
}
