/*
 * Runs the real game as a separate process on a virtual X display and closes or answers its window
 * as a desktop would. Each test starts the display first, hands its name to the game through
 * DISPLAY, finds the window, sends it events and then judges the exit code together with the log,
 * console or save. The using declarations unwind in reverse, so a game is disposed before its
 * display, and the display before the scratch folder.
 */
using Curbside.State;
using Curbside.Tests.Host;

namespace Curbside.Tests.Desktop;

/// <summary>The game's window obeys a close request at any moment: here in the city, with the truck driving.</summary>
public class WindowCloseTests
{
    private const uint Return = 0xff0d, W = 'w';

    [XDisplayFact]
    public void Closing_the_window_while_driving_in_the_city_ends_the_game_and_keeps_the_save()
    {
        using var scratch = new Scratch();
        string data = scratch.File("data");
        // Written before the game starts, so there is a known amount of money to compare with at
        // the end.
        SavedGame.Write(Path.Combine(data, "save.db"));
        string log = Path.Combine(data, "curbside.log");
        using var x = XDisplay.Start();
        using var game = GameProcess.Start(new Dictionary<string, string?> { ["DISPLAY"] = x.Name }, "--windowed", "--data-dir", data);

        // FindWindow looks only once, so the log has to show that the menu is running before the
        // window is searched for.
        Assert.True(game.WaitForLogLine(log, "[host] scene 0 (MainMenu) is running"), game.Errors);
        IntPtr window = x.FindWindow("Curbside");
        Assert.NotEqual(IntPtr.Zero, window);
        // Faked key presses go to whichever window has the keyboard focus, so without this the
        // Return would not reach the game.
        Assert.True(x.Focus(window, () => game.HasExited));
        x.Key(Return, down: true); // the garage's Drive shortcut
        x.Key(Return, down: false);
        Assert.True(game.WaitForLogLine(log, "[host] scene 2 (City) is running"), game.Errors);
        x.Key(W, down: true); // driving

        // W is still held here and is released only after the process has ended, so the close
        // request arrives in the middle of driving.
        x.RequestClose(window);

        Assert.Equal(0, game.WaitForExit());
        x.Key(W, down: false);
        Assert.Contains("[host] the window was closed", File.ReadAllText(log));
        // Opened after the exit, so it shows what the game left on disk.
        using var saved = SaveStore.Open(Path.Combine(data, "save.db"));
        Assert.Equal(SavedGame.Money, saved.getInt(Keys.Para));
    }

    [XDisplayFact]
    public void A_windowed_scenario_stops_at_a_close_request_in_the_middle_of_a_long_step()
    {
        using var scratch = new Scratch();
        // a step of hours of frames: only the close request can end it in time
        string scenario = scratch.Write("long.txt", "frames 2000000000\nexpect scene 0\n");
        using var x = XDisplay.Start();
        using var game = GameProcess.Start(new Dictionary<string, string?> { ["DISPLAY"] = x.Name }, "--scenario", scenario, "--data-dir", scratch.File("data"));
        IntPtr window = x.WaitForWindow("Curbside", () => game.HasExited);
        Assert.NotEqual(IntPtr.Zero, window);

        x.RequestClose(window);

        // The report names the step that was cut short, and the exit code is 1 because the
        // expectation on the second line was never reached.
        Assert.True(game.WaitForLine("line 1: frames 2000000000  -> saw the window was closed; the rest was not run"), game.Errors);
        Assert.Equal(1, game.WaitForExit());
    }

    [XDisplayFact]
    public void A_second_copy_shows_its_message_in_a_window_until_the_player_answers_it()
    {
        using var scratch = new Scratch();
        string data = scratch.File("data");
        using var x = XDisplay.Start();
        // The first copy is headless, so the window found later can only belong to the second one.
        // Waiting for its line makes sure it is up before the second copy starts on the same
        // folder.
        using var first = GameProcess.Start("--headless", "--data-dir", data);
        Assert.True(first.WaitForLine("Running without a window"), first.Errors);

        using var second = GameProcess.Start(new Dictionary<string, string?> { ["DISPLAY"] = x.Name }, "--data-dir", data);
        Assert.True(second.WaitForError("already running with the data folder"), second.Errors); // said on the console first
        IntPtr window = x.WaitForWindow("Curbside", () => second.HasExited);
        Assert.NotEqual(IntPtr.Zero, window);
        Assert.True(x.Focus(window, () => second.HasExited)); // shown, and waiting for the player
        x.Key(Return, down: true);
        x.Key(Return, down: false);

        Assert.Equal(Curbside.Program.AlreadyRunning, second.WaitForExit());
        // The first copy must have outlived the second one's refusal and still end cleanly when
        // told to.
        first.Terminate();
        Assert.Equal(0, first.WaitForExit());
    }
}
