using System.Diagnostics;
using Curbside.State;

namespace Curbside.Tests.Host;

/// <summary>
/// A save file the player may not write (read-only, in a folder that is writable), played by a user who
/// is not root: the game shows the saved values, says it is not saving, and leaves the file as it was.
/// </summary>
public class ReadOnlyFileTests
{
    [NobodyFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_save_file_is_played_from_its_values_and_never_written()
    {
        string root = Path.Combine("/tmp", "curbside-nobody-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data");
        try
        {
            SavedGame.Write(Path.Combine(data, "save.db"));
            string scenario = Path.Combine(root, "check.txt");
            File.WriteAllText(scenario, $"expect store Para == {SavedGame.Money}\nexpect scene 0\nset Para 1\nexpect store Para == 1\n");
            File.SetUnixFileMode(root, (UnixFileMode)0b111_111_111);
            File.SetUnixFileMode(data, (UnixFileMode)0b111_111_111);
            File.SetUnixFileMode(scenario, (UnixFileMode)0b110_100_100);
            string save = Path.Combine(data, "save.db");
            File.SetUnixFileMode(save, (UnixFileMode)0b100_100_100);
            byte[] before = File.ReadAllBytes(save);

            var r = NobodyFactAttribute.RunAsNobody(GameProcess.Binary, "--headless", "--data-dir", data, "--scenario", scenario);

            Assert.True(r.Code == 0, r.Output);
            Assert.Contains("the file is read-only", r.Output);
            Assert.Equal(before, File.ReadAllBytes(save));
            Assert.Empty(Directory.GetFiles(data, "save.db-*")); // no empty -wal or -shm left beside it
            using var reader = SaveStore.Open(save);
            Assert.Equal(SavedGame.Money, reader.getInt(Keys.Para));
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>A fact run as the unprivileged user "nobody" (root drops to it with setpriv); skipped where that cannot be done.</summary>
public sealed class NobodyFactAttribute : FactAttribute
{
    public NobodyFactAttribute()
    {
        if (Unavailable is { } why) Skip = why;
    }

    private static readonly string? Unavailable = Probe();

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux";
        if (Environment.UserName != "root") return "needs root, to drop to the user nobody";
        if (!File.Exists("/usr/bin/setpriv")) return "needs setpriv";
        var r = RunAsNobody("/usr/bin/test", "-x", GameProcess.Binary);
        return r.Code == 0 ? null : "the game binary cannot be run by the user nobody here";
    }

    public static (int Code, string Output) RunAsNobody(string program, params string[] args)
    {
        var info = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/tmp" };
        foreach (var a in new[] { "--reuid=nobody", "--regid=nogroup", "--clear-groups", "env", "HOME=/tmp", program }) info.ArgumentList.Add(a);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(GameProcess.Guard)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }
}
