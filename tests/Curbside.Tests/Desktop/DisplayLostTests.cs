using Curbside.State;
using Curbside.Tests.Host;

namespace Curbside.Tests.Desktop;

/// <summary>
/// The display takes the game's window away without asking it to close: the game says so in one line, in the log
/// and on the terminal, ends with an exit code of its own, and the save keeps what was saved.
/// </summary>
public class DisplayLostTests
{
    public static TheoryData<string, string> Cases => new()
    {
        { "destroyed by another program", "curbside: the display took the game's window away (X error " },
        { "its connection killed", "curbside: the connection to the display was lost; the game has stopped" },
    };

    [XDisplayTheory]
    [MemberData(nameof(Cases))]
    public void A_window_taken_away_by_the_display_ends_the_game_with_one_line(string how, string says)
    {
        using var scratch = new Scratch();
        string data = scratch.File("data");
        SavedGame.Write(Path.Combine(data, "save.db"));
        string log = Path.Combine(data, "curbside.log");
        using var x = XDisplay.Start();
        using var game = GameProcess.Start(new Dictionary<string, string?> { ["DISPLAY"] = x.Name }, "--windowed", "--data-dir", data);
        Assert.True(game.WaitForLogLine(log, "[host] scene 0 (MainMenu) is running"), game.Errors);
        IntPtr window = x.FindWindow("Curbside");
        Assert.NotEqual(IntPtr.Zero, window);

        if (how.StartsWith("destroyed", StringComparison.Ordinal)) x.DestroyWindow(window);
        else x.KillClient(window);

        Assert.True(game.WaitForLine(says), $"{how}: {game.Errors}");
        Assert.Equal(Curbside.Program.DisplayLost, game.WaitForExit());
        Assert.Equal("", game.Errors);
        Assert.Single(File.ReadAllLines(log), l => l.StartsWith(says, StringComparison.Ordinal));
        using var saved = SaveStore.Open(Path.Combine(data, "save.db"));
        Assert.Equal(SavedGame.Money, saved.getInt(Keys.Para));
    }
}
