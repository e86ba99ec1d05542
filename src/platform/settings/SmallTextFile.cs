using System.Text;

namespace Curbside.Platform.Settings;

/// <summary>
/// Reads the text files the command line names (a scenario, a response file): only a regular file, and
/// only up to <see cref="MaxBytes"/>, and only text. A device, a pipe or a folder (or a link to one) is refused
/// with a reason instead of being read for ever or waited on.
/// </summary>
public static class SmallTextFile
{
    public const long MaxBytes = 16L * 1024 * 1024;

    /// <summary>Null when <paramref name="path"/> is a file that may be read; otherwise why not.</summary>
    public static string? Problem(string path)
    {
        try
        {
            // A link is judged by what it finally names: a link to a pipe is waited on like the pipe itself.
            string full = FinalPath(path);
            if (Directory.Exists(full)) return "is a folder, not a file";
            var info = new FileInfo(full);
            if (!info.Exists) return "does not exist";
            // Devices and pipes have no length of their own: a pipe would be waited on at open, a device read for ever.
            // An empty file has nothing to give either.
            if (info.Length == 0) return "is empty or is not a regular file";
            if (info.Length > MaxBytes) return $"is {info.Length / (1024 * 1024)} MiB; at most {MaxBytes / (1024 * 1024)} MiB are read";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot be read ({e.Message})";
        }
    }

    /// <summary>The full path of the file <paramref name="path"/> finally names, links followed to their end.</summary>
    public static string FinalPath(string path)
    {
        string full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        return info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full : full;
    }

    /// <summary>The file's text (UTF-8, or as its byte-order mark says), or null with <paramref name="problem"/> saying why.</summary>
    public static string? Read(string path, out string? problem)
    {
        problem = Problem(path);
        if (problem != null) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[Math.Min(stream.Length, MaxBytes) + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > MaxBytes)
            {
                problem = $"grew past {MaxBytes / (1024 * 1024)} MiB while it was read";
                return null;
            }
            using var reader = new StreamReader(new MemoryStream(buffer, 0, total), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
            string text = reader.ReadToEnd();
            if (text.Contains('\0'))
            {
                problem = "holds a NUL character: it is not a text file";
                return null;
            }
            return text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"cannot be read ({e.Message})";
            return null;
        }
    }
}
