using System.Diagnostics;

namespace Curbside.Tests.State;

/// <summary>
/// A real, small file system of its own (a tmpfs of a few hundred KiB mounted on a scratch folder),
/// so a test can fill it up or make it read-only and watch the game cope. Mounting needs root;
/// tests that use it are <see cref="DiskFactAttribute"/> / <see cref="DiskTheoryAttribute"/>.
/// </summary>
public sealed class TinyDisk : IDisposable
{
    private readonly string _filler;

    public TinyDisk(int kibibytes = 512)
    {
        Root = Path.Combine(Path.GetTempPath(), "curbside-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Mount($"-t tmpfs -o size={kibibytes}k,mode=0755 tmpfs {Root}");
        _filler = Path.Combine(Root, "filler");
    }

    public string Root { get; }

    public string File(params string[] parts) => Path.Combine([Root, .. parts]);

    /// <summary>Fills every free byte, so the next write that needs room fails with "no space".</summary>
    public void Fill()
    {
        var chunk = new byte[4096];
        using var stream = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        try
        {
            while (true) stream.Write(chunk);
        }
        catch (IOException)
        {
            // full; a last partial block is taken too
        }
        foreach (int size in new[] { 1024, 256, 64, 1 })
        {
            try
            {
                while (true) stream.Write(chunk, 0, size);
            }
            catch (IOException) { }
        }
    }

    /// <summary>Gives the filled space back.</summary>
    /// <remarks>
    /// The file is cut to nothing before it goes: a process started elsewhere in the test run while
    /// the filler was open may still hold a copy of its handle for a moment, and a deleted file keeps
    /// its room until the last handle closes, where a truncated one gives it back at once.
    /// </remarks>
    public void Free()
    {
        using (var stream = new FileStream(_filler, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0))
        {
            stream.SetLength(0);
        }
        System.IO.File.Delete(_filler);
    }

    public void MakeReadOnly() => Mount($"-o remount,ro {Root}");

    public void Dispose()
    {
        try { Mount($"-l {Root}", "umount"); }
        catch (InvalidOperationException) { }
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    private static void Mount(string arguments, string tool = "mount")
    {
        var info = new ProcessStartInfo(tool, arguments) { RedirectStandardError = true, RedirectStandardOutput = true };
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"{tool} did not start");
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {arguments}: {err.Trim()}");
    }

    /// <summary>Null when this machine lets the tests mount a small disk; otherwise why not.</summary>
    public static string? Unavailable { get; } = Probe();

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a small disk of its own is mounted on Linux only";
        if (Environment.UserName != "root") return "mounting a small disk needs root";
        try
        {
            using var disk = new TinyDisk(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return "cannot mount a small disk here: " + e.Message;
        }
    }
}

/// <summary>A fact that needs a <see cref="TinyDisk"/>; skipped, with the reason, where none can be mounted.</summary>
public sealed class DiskFactAttribute : FactAttribute
{
    public DiskFactAttribute()
    {
        if (TinyDisk.Unavailable is { } why) Skip = why;
    }
}

/// <summary>A theory that needs a <see cref="TinyDisk"/>; skipped, with the reason, where none can be mounted.</summary>
public sealed class DiskTheoryAttribute : TheoryAttribute
{
    public DiskTheoryAttribute()
    {
        if (TinyDisk.Unavailable is { } why) Skip = why;
    }
}
