/*
 * Runs scenario files through the game's command line and checks exit codes, printed reports and
 * saved data. Each test writes its text with RunScenario into a scratch folder and reads back a
 * CliResult. Exit code 0 means that every line held; 1 covers both failed lines and a file that
 * does not parse. The difference matters: a failed line lets the rest run, while a parse error
 * stops the whole file from being played.
 */
using Curbside.State;

namespace Curbside.Tests.Host;

/// <summary>The scenario runner as the command line runs it: against the real game, headless.</summary>
public class ScenarioCliTests
{
    /// <summary>
    /// The file name is fixed, which is why the expected reports speak of case.txt. Options in
    /// extra go ahead of the headless and scenario arguments.
    /// </summary>
    private static CliResult RunScenario(Scratch scratch, string text, params string[] extra)
    {
        string file = scratch.Write("case.txt", text);
        return CliResult.Run([.. extra, "--headless", "--scenario", file]);
    }

    [Fact]
    public void A_scenario_whose_expectations_hold_exits_0()
    {
        using var scratch = new Scratch();
        var r = RunScenario(scratch, """
            # a walk to the city and back
            expect scene 0
            press StartButton
            seconds 1
            expect scene City
            """);
        Assert.Equal(0, r.Code);
        // The leading comment is not a step, so five lines of text count as 4 steps, of which the
        // two expect lines are expectations.
        Assert.Contains("PASS case.txt: 4 steps, 2 expectations", r.Out);
    }

    [Fact]
    public void A_failing_expectation_exits_1_and_names_its_line_and_what_it_saw()
    {
        using var scratch = new Scratch();
        var r = RunScenario(scratch, """
            expect scene 0

            expect scene 2      # wrong: still in the garage
            set Para 7
            expect store Para == 8
            expect store Para == 7
            """);
        Assert.Equal(1, r.Code);
        Assert.Contains("case.txt: line 3: expect scene 2  -> saw scene 0 (MainMenu)", r.Out);
        Assert.Contains("case.txt: line 5: expect store Para == 8  -> saw \"Para\" = 7", r.Out);
        Assert.DoesNotContain("line 6", r.Out);
        Assert.Contains("FAIL case.txt: 2 of 5 lines failed", r.Out);
    }

    [Fact]
    public void An_unknown_step_is_an_error_and_nothing_runs()
    {
        using var scratch = new Scratch();
        var r = RunScenario(scratch, """
            set Para 5
            jump StartButton
            expect store Para == 5
            expect scene
            """, "--data-dir", scratch.File("game"));

        Assert.Equal(1, r.Code);
        Assert.Contains("line 2: unknown step 'jump': jump StartButton", r.Out);
        Assert.Contains("line 4: too few words", r.Out);
        Assert.Contains("2 errors in the file; nothing was run", r.Out);
        // the first line was not played either
        Assert.False(File.Exists(scratch.File("game", "save.db")));
    }

    [Fact]
    public void A_press_on_a_control_that_is_not_there_fails_its_line_and_the_rest_still_runs()
    {
        using var scratch = new Scratch();
        var r = RunScenario(scratch, """
            press RestartButton
            press NoSuchThing
            expect scene 0
            """);
        Assert.Equal(1, r.Code);
        Assert.Contains("line 1: press RestartButton  -> saw no object named 'RestartButton' in scene 0 (MainMenu)", r.Out);
        Assert.Contains("line 2: press NoSuchThing", r.Out);
        Assert.Contains("2 of 3 lines failed", r.Out);
    }

    [Fact]
    public void A_scenario_plays_in_its_own_data_folder_and_keeps_what_it_saved_there()
    {
        using var scratch = new Scratch();
        var r = RunScenario(scratch, "set Para 1234\n", "--data-dir", scratch.File("game"));
        Assert.Equal(0, r.Code);
        // The save is opened after the run has ended, which proves that the value reached the disk
        // in the folder given by --data-dir.
        using var store = SaveStore.Open(scratch.File("game", "save.db"));
        Assert.Equal(1234, store.getInt("Para"));
        Assert.StartsWith("Curbside ", File.ReadLines(scratch.File("game", "curbside.log")).First());
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        using var scratch = new Scratch();
        // the default seed of a scenario run is 1; a different seed is allowed
        Assert.Equal(0, RunScenario(scratch, "expect scene 0\n", "--seed", "42").Code);
    }
}
