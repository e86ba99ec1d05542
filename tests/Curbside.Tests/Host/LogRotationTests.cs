/*
 * Checks how LogFile.Open rotates logs, on a small disk that can be filled and on a plain scratch
 * folder. Launch stands for one run of the game: it opens the log, attaches a GameLog, writes and
 * closes, so calling it repeatedly gives the successive launches whose two log files the tests
 * then read.
 */
using Curbside.Platform;
using Curbside.Platform.Host;
using Curbside.Tests.State;

namespace Curbside.Tests.Host;

/// <summary>
/// Each launch keeps the launch before it as curbside.previous.log; a launch that cannot write its own log (a full
/// disk) must not push out the last log that holds anything.
/// </summary>
public class LogRotationTests
{
    private static void Launch(TinyDisk disk, string line)
    {
        var log = new GameLog();
        using var file = LogFile.Open(disk.File("curbside.log"));
        file.Attach(log, line);
        // The volume matters: one short line might still find room on a full disk, while fifty
        // long ones need new blocks.
        for (int i = 0; i < 50; i++) log.Write($"{line}: line {i}, long enough that a few of them need a block of the disk of their own");
    }

    private static string Read(TinyDisk disk, string name) => File.Exists(disk.File(name)) ? File.ReadAllText(disk.File(name)) : "";

    [DiskTheory]
    [InlineData(1)]
    [InlineData(3)]
    public void Launches_on_a_full_disk_keep_the_last_two_logs_as_they_were(int fullLaunches)
    {
        using var disk = new TinyDisk();
        Launch(disk, "the launch before");
        Launch(disk, "the last good launch");
        disk.Fill();

        // Three failed launches in a row show that the older logs are not pushed out step by step
        // either.
        for (int i = 0; i < fullLaunches; i++) Launch(disk, $"full launch {i}");

        Assert.StartsWith("the last good launch", Read(disk, "curbside.log"));
        Assert.Contains("the last good launch: line 49", Read(disk, "curbside.log"));
        Assert.StartsWith("the launch before", Read(disk, "curbside.previous.log"));
        Assert.False(File.Exists(disk.File("curbside.log.new")));

        // With room again a single rotation happens: the last good log becomes the previous one,
        // and the log before it goes.
        disk.Free();
        Launch(disk, "a launch with room again");
        Assert.StartsWith("a launch with room again", Read(disk, "curbside.log"));
        Assert.StartsWith("the last good launch", Read(disk, "curbside.previous.log"));
    }

    [Fact]
    public void An_empty_log_left_behind_does_not_push_out_the_previous_one()
    {
        using var scratch = new Scratch();
        string path = scratch.File("curbside.log");
        File.WriteAllText(scratch.File("curbside.previous.log"), "the last good launch\n");
        File.WriteAllText(path, "");

        // The braces close the log before it is read back below.
        using (var file = LogFile.Open(path)) file.Write("this launch");

        Assert.Equal("the last good launch\n", File.ReadAllText(scratch.File("curbside.previous.log")));
        Assert.Equal("this launch\n", File.ReadAllText(path));
    }
}
