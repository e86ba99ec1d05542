/*
 * Runs the real game as child processes, and DataFolderLock directly, to check that a data folder
 * serves one copy at a time. The process tests start a copy, wait for its "Running without a
 * window" line, which shows it is up, and only then start the next copy or kill the first. The
 * outcome is read from exit codes, the console's error output and the files left in the folder.
 */
using Curbside.Platform.Host;
using Curbside.State;

namespace Curbside.Tests.Host;

/// <summary>One running copy per data folder: a second copy on the same folder refuses and spoils nothing.</summary>
public class OneCopyTests
{
    public enum SecondCopy
    {
        Game,
        Scenario,
    }

    [Theory]
    [InlineData(SecondCopy.Game)]
    [InlineData(SecondCopy.Scenario)]
    public void A_second_copy_on_the_same_data_folder_refuses_and_leaves_the_first_copys_save_and_log_alone(SecondCopy second)
    {
        using var scratch = new Scratch();
        string data = scratch.File("data");
        SavedGame.Write(Path.Combine(data, "save.db"));
        // If the second copy got to run this, it would set Para to 1; the save read at the end
        // must still hold SavedGame.Money.
        string scenario = scratch.Write("buy.txt", "set Para 1\n");
        string log = Path.Combine(data, "curbside.log");

        using var first = GameProcess.Start("--headless", "--data-dir", data);
        Assert.True(first.WaitForLine("Running without a window"), first.Errors);
        // The first copy is still running and may add lines, so the later check asks only that the
        // log starts with this text.
        string firstLog = File.ReadAllText(log);

        using var other = second == SecondCopy.Game
            ? GameProcess.Start("--headless", "--data-dir", data)
            : GameProcess.Start("--headless", "--data-dir", data, "--scenario", scenario);
        Assert.Equal(Curbside.Program.AlreadyRunning, other.WaitForExit());
        Assert.Contains("already running with the data folder", other.Errors);
        Assert.Contains(data, other.Errors);

        // The folder had no log before the first copy, so a previous log could only come from the
        // second copy rotating the first one's away.
        Assert.False(File.Exists(Path.Combine(data, "curbside.previous.log")));
        Assert.StartsWith(firstLog, File.ReadAllText(log));
        Assert.DoesNotContain("already running", File.ReadAllText(log));

        // The save is opened only after the first copy has ended cleanly, so it shows what that
        // copy left behind.
        first.Terminate();
        Assert.Equal(0, first.WaitForExit());
        using var saved = SaveStore.Open(Path.Combine(data, "save.db"));
        Assert.Equal(SavedGame.Money, saved.getInt(Keys.Para));
        Assert.Contains("Bye.", File.ReadAllText(log));
    }

    [Fact]
    public void A_copy_that_crashed_leaves_the_folder_free_for_the_next_launch()
    {
        using var scratch = new Scratch();
        string data = scratch.File("data");
        using (var crashed = GameProcess.Start("--headless", "--data-dir", data))
        {
            Assert.True(crashed.WaitForLine("Running without a window"), crashed.Errors);
            crashed.Kill(); // as a crash: no clean exit, the lock file stays behind
            Assert.NotEqual(0, crashed.WaitForExit());
        }
        // The leftover file must not count as a running copy: the next launch has to start
        // although it exists.
        Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));

        using var next = GameProcess.Start("--headless", "--data-dir", data);
        Assert.True(next.WaitForLine("Running without a window"), next.Errors);
        next.Terminate();
        Assert.Equal(0, next.WaitForExit());
    }

    [Fact]
    public void The_folder_is_free_again_once_its_copy_lets_go()
    {
        using var scratch = new Scratch();
        using (var held = DataFolderLock.Acquire(scratch.Root))
        {
            Assert.True(held.Held);
            // The refusal holds within one process too. Both locks are disposed at the end of the
            // block, the refused one first, before the folder is tried again.
            using var refused = DataFolderLock.Acquire(scratch.Root);
            Assert.True(refused.InUse);
            Assert.False(refused.Held);
        }
        using var again = DataFolderLock.Acquire(scratch.Root);
        Assert.True(again.Held);
    }

    [Theory]
    // the language of the player's settings, and what the second copy says on the console
    [InlineData("tr", "veri klasörüyle zaten çalışıyor")]
    [InlineData("en", "already running with the data folder")]
    public void A_second_copy_says_so_on_the_console_in_the_player_s_language(string language, string said)
    {
        using var scratch = new Scratch();
        string data = scratch.File("data");
        var paths = HostPaths.InFolder(data);
        // The settings have to be in place before either copy starts, and the folder must exist
        // before the file can be written.
        Directory.CreateDirectory(paths.ConfigDirectory);
        File.WriteAllText(paths.SettingsFile, $$"""{ "language": "{{language}}" }""");

        using var first = GameProcess.Start("--headless", "--data-dir", data);
        Assert.True(first.WaitForLine("Running without a window"), first.Errors);
        using var other = GameProcess.Start("--headless", "--data-dir", data);
        Assert.Equal(Curbside.Program.AlreadyRunning, other.WaitForExit());
        Assert.Contains(said, other.Errors);
        Assert.Contains(data, other.Errors);
        first.Terminate();
        Assert.Equal(0, first.WaitForExit());
    }
}
