using System.Runtime.InteropServices;

namespace Curbside.Platform.Desktop;

/// <summary>
/// Runs a native call with the process's terminal output (standard output and error, file descriptors 1 and 2) sent
/// to a scratch file, and hands back what the call printed there: a native library that talks to the terminal on its
/// own (the sound system's complaints when there is no sound card) is kept off it, its lines go to the log instead.
/// </summary>
/// <remarks>Main thread only, and only around calls that run to their end: nothing else may print meanwhile.</remarks>
public static partial class NativeOutput
{
    /// <summary>Runs <paramref name="call"/> and returns the lines it printed; on a system where the output cannot be
    /// moved aside, the call simply runs and nothing is returned.</summary>
    public static IReadOnlyList<string> Capture(Action call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            call();
            return [];
        }
        string scratch = Path.Combine(Path.GetTempPath(), $"curbside-native-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        int savedOut = -1, savedErr = -1, file = -1;
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
            file = open(scratch, 0x1 | 0x40 | 0x200, 0x180); // O_WRONLY | O_CREAT | O_TRUNC, 0600
            if (file < 0) { call(); return []; }
            savedOut = dup(1);
            savedErr = dup(2);
            if (savedOut < 0 || savedErr < 0 || dup2(file, 1) < 0 || dup2(file, 2) < 0) { Restore(savedOut, savedErr); call(); return []; }
            try
            {
                call();
            }
            finally
            {
                fflush(IntPtr.Zero); // what C's own buffers still hold goes to the file, not later to the terminal
                Restore(savedOut, savedErr);
            }
            return File.ReadAllLines(scratch).Where(l => l.Trim().Length > 0).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return [];
        }
        finally
        {
            if (file >= 0) close(file);
            try { File.Delete(scratch); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void Restore(int savedOut, int savedErr)
    {
        if (savedOut >= 0) { dup2(savedOut, 1); close(savedOut); }
        if (savedErr >= 0) { dup2(savedErr, 2); close(savedErr); }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int fd, int to);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    [LibraryImport("libc")]
    private static partial int fflush(IntPtr stream);
}
