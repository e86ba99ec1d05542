/*
 * Starts the game with one bad input for each row of Cases and checks that it ends with the
 * expected exit code and message. A row goes through Make, which sets up the odd file or folder in
 * a scratch folder, then through a switch that builds the argument list, and then through
 * CliResult.Run. Rows whose scenario text is wrong expect exit code 1, while rows whose path is
 * wrong expect 2.
 */
using Curbside.Platform.Settings;
namespace Curbside.Tests.Host;

/// <summary>
/// What the command line and the scenario runner are handed that they must refuse with a clear message,
/// never a crash: numbers out of range, files that are not files, positions far outside the town.
/// </summary>
public class CommandLineInputTests
{
    public enum Input
    {
        Scenario,      // the text below is the scenario
        ScenarioPath,  // --scenario names the thing below
        ResponseFile,  // @thing
        DataDir,       // --data-dir names the thing below
    }

    public enum Thing
    {
        None,
        Folder,
        Device,
        Fifo,
        TooLarge,
        PlainFile,
    }

    /// <summary>
    /// Text matters only to rows with Input.Scenario, and Thing only to the others. Says is a
    /// fragment of the message, not the whole of it, so paths that change from run to run can be
    /// left out.
    /// </summary>
    public sealed record Case(string Name, Input Input, string Text, Thing Thing, int Code, string Says)
    {
        /// <summary>
        /// The test runner shows a row by this text; the text a record makes for itself would spell
        /// out every property, scenario lines included.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases => new()
    {
        new("an entry past any list", Input.Scenario, "expect scene 0\npress Araclar[2147483648]", Thing.None, 1,
            "line 2: entry [2147483648] of 'Araclar[2147483648]' is too large"),
        new("frames past a whole number", Input.Scenario, "frames 99999999999", Thing.None, 1,
            "line 1: '99999999999' is not a whole number"),
        new("a stored value past a whole number", Input.Scenario, "set Para 2147483648", Thing.None, 1,
            "line 1: '2147483648' is not a whole number"),
        new("a position past any place", Input.Scenario, "move Araclar[0] 1e300 1e300", Thing.None, 1,
            "line 1: '1e300' is outside -100000 to 100000"),
        new("a fill past a decimal", Input.Scenario, "fill BenzinCircle 1e39", Thing.None, 1,
            "line 1: '1e39' is too large for a decimal"),
        new("a number that is no number", Input.Scenario, "move Araclar[0] 1e400 0", Thing.None, 1,
            "line 1: '1e400' is not a number"),
        new("a move far outside the town", Input.Scenario, "frames 2\nmove Araclar[0] 5000 0\nexpect scene 0", Thing.None, 1,
            "line 2: move Araclar[0] 5000 0  -> saw a place far outside the town"),
        new("a scenario that is a folder", Input.ScenarioPath, "", Thing.Folder, 2, "is a folder, not a file"),
        new("a scenario that is a device", Input.ScenarioPath, "", Thing.Device, 2, "is empty or is not a regular file"),
        new("a scenario that is a pipe with no writer", Input.ScenarioPath, "", Thing.Fifo, 2, "is empty or is not a regular file"),
        new("a scenario past 16 MiB", Input.ScenarioPath, "", Thing.TooLarge, 2, "at most 16 MiB are read"),
        new("a response file that is a folder", Input.ResponseFile, "", Thing.Folder, 2, "is a folder, not a file"),
        new("a response file that is a device", Input.ResponseFile, "", Thing.Device, 2, "is empty or is not a regular file"),
        new("a data folder that is a file", Input.DataDir, "", Thing.PlainFile, 2, "is a file, not a folder"),
        new("a data folder under a file", Input.DataDir, "", Thing.PlainFile, 2, "cannot be used as a folder"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_input_is_refused_with_a_clear_message(Case c)
    {
        using var scratch = new Scratch();
        string thing = Make(scratch, c);
        string okScenario = scratch.Write("ok.txt", "expect scene 0\n");
        // The data folder rows also get a scenario that would pass, so the folder is the only
        // thing wrong. The row's name takes part here: "under" in it appends "inside" to the plain
        // file's path, so renaming such a row changes what it tests.
        string[] args = c.Input switch
        {
            Input.Scenario => ["--headless", "--scenario", scratch.Write("case.txt", c.Text)],
            Input.ScenarioPath => ["--headless", "--scenario", thing],
            Input.ResponseFile => ["@" + thing],
            Input.DataDir => ["--headless", "--data-dir", c.Name.Contains("under") ? Path.Combine(thing, "inside") : thing, "--scenario", okScenario],
            _ => throw new ArgumentOutOfRangeException(nameof(c)),
        };

        var r = CliResult.Run(args);

        Assert.True(c.Code == r.Code, $"exit {r.Code}\n{r.Out}\n{r.Err}");
        // Both streams are searched together, so a row does not say on which of them the message
        // appears.
        Assert.True((r.Out + r.Err).Contains(c.Says, StringComparison.Ordinal), $"wanted: {c.Says}\n{r.Out}\n{r.Err}");
    }

    /// <summary>
    /// Returns the path to hand to the game. For Thing.None nothing is created, and the Scenario
    /// rows never use the path.
    /// </summary>
    private static string Make(Scratch scratch, Case c)
    {
        string path = scratch.File("thing");
        switch (c.Thing)
        {
            case Thing.Folder:
                Directory.CreateDirectory(path);
                return path;
            case Thing.Device:
                // Reading /dev/zero never comes to an end, so a reader that did not refuse it
                // would not finish.
                return OperatingSystem.IsWindows() ? "NUL" : "/dev/zero";
            case Thing.Fifo:
                // The wait makes sure the pipe exists before the game looks for it. Opening a pipe
                // for reading normally blocks until a writer comes, and here none does.
                using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();
                return path;
            case Thing.TooLarge:
                // One byte over the limit is the smallest size that must be refused. SetLength
                // gives the file that size without the test having to write its content.
                using (var f = File.Create(path)) f.SetLength(Curbside.Platform.Settings.SmallTextFile.MaxBytes + 1);
                return path;
            case Thing.PlainFile:
                File.WriteAllText(path, "a plain file");
                return path;
            default:
                return path;
        }
    }
}
