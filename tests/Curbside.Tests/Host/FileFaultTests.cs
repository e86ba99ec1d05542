/*
 * Makes writes fail under the log, the settings and the save store, and checks that the player is
 * told while the program goes on. Two tests prepare their file on a TinyDisk and only then fill
 * it, so that opening succeeds and later writes meet the full disk. The third puts a folder where
 * the settings file belongs.
 */
using Curbside.Platform;
using Curbside.Platform.Host;
using Curbside.State;
using Curbside.Tests.State;
using Curbside.Platform.Settings;

namespace Curbside.Tests.Host;

/// <summary>The log file and the settings writer on a disk that will not take them: said once, never thrown.</summary>
public class FileFaultTests
{
    [DiskFact]
    public void The_log_file_on_a_full_disk_is_reported_once_and_closes_without_throwing()
    {
        using var disk = new TinyDisk();
        var reports = new List<string>();
        var log = new GameLog();
        var file = LogFile.Open(disk.File("curbside.log"), reports.Add);
        file.Attach(log, "first line");
        disk.Fill();

        // At about 80 characters a line this comes to some 16,000, more than the free end of a 4
        // KiB block could take in, so the log does need new space.
        for (int i = 0; i < 200; i++) log.Write($"line {i} of a run whose disk is full, long enough to need a new block of the disk");

        string report = Assert.Single(reports);
        Assert.Contains("curbside.log", report);
        Assert.False(file.Working);
        file.Dispose(); // at exit: must not throw
        file.Dispose();
    }

    [Fact]
    public void A_settings_file_that_is_a_folder_is_reported_once_and_leaves_no_temporary_file()
    {
        using var scratch = new Scratch();
        var paths = HostPaths.InFolder(scratch.Root);
        Directory.CreateDirectory(paths.SettingsFile); // settings.json is a folder
        var lines = new List<string>();
        var file = SettingsFile.Load(paths.SettingsFile, new List<string>());
        var run = new RunSettings(file.Values);
        using var keeper = new SettingsKeeper(file, run, () => 0, lines.Add);

        // Three different volumes make each pass a real change, so Flush has something to write
        // each time and the single message covers repeated failures.
        foreach (float volume in new[] { 0.3f, 0.4f, 0.5f })
        {
            run.Change(s => s with { MasterVolume = volume });
            keeper.Flush(); // as at exit
        }

        Assert.Single(lines, l => l.Contains("Cannot write the settings"));
        // The pattern also matches names that merely begin with settings.json, so a leftover
        // temporary file beside the folder would show up here.
        Assert.Equal([paths.SettingsFile], Directory.GetFileSystemEntries(scratch.Root, "settings.json*"));
    }

    [DiskFact]
    public void A_full_disk_at_launch_keeps_the_saved_money_and_the_run_ends_well()
    {
        using var disk = new TinyDisk();
        // The save has to be written before the disk is filled.
        SavedGame.Write(disk.File("save.db"));
        disk.Fill();
        using var scratch = new Scratch();
        string scenario = scratch.Write("full.txt", $"""
            frames 30
            expect scene 0
            expect store Para == {SavedGame.Money}
            press StartButton
            seconds 2
            expect scene City
            expect store Para == {SavedGame.Money}
            """);

        var r = CliResult.Run("--headless", "--data-dir", disk.Root, "--scenario", scenario);

        Assert.True(r.Code == 0, r.Out + r.Err);
        Assert.Contains("Playing with the 2 saved values read from it", r.Err);
        // Space is given back first, so that opening the store for this check does not itself
        // depend on a full disk.
        disk.Free();
        using var saved = SaveStore.Open(disk.File("save.db"));
        Assert.Equal(SavedGame.Money, saved.getInt(Keys.Para));
    }
}
