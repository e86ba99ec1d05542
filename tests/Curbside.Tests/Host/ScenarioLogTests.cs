/*
 * Checks "expect log" by playing short scripts in a small test world whose Root object carries a
 * Probe. Said turns the lines to be logged into call steps, Play runs them with the expectation,
 * and the report shows what the runner saw. An expectation looks only at lines written since the
 * previous one, so the order of steps in a script matters. The remaining tests cover the parsing
 * alone.
 */
using Curbside.Platform.Scenario;

namespace Curbside.Tests.Host;

/// <summary>Log expectations of one line and of several lines in order.</summary>
public class ScenarioLogTests
{
    /// <summary>
    /// A new world for each call keeps log lines of one case out of the next.
    /// </summary>
    private static ScenarioReport Play(string text)
    {
        using var game = new TestGame(s => s.Create("Root").AddComponent<Probe>());
        return game.Play(text);
    }

    /// <summary>
    /// Each line becomes its own step, ended by a newline so that an expectation can follow
    /// directly. Quotes are not escaped, so the lines must not contain any. No lines give an empty
    /// text.
    /// </summary>
    private static string Said(params string[] lines) => string.Concat(lines.Select(l => $"call Probe.Say \"{l}\"\n"));

    /// <summary>
    /// Other lines may stand between the expected ones, but each expected line needs its own match.
    /// So B, A, B satisfies "A" "B" through the last B, whereas a single A cannot satisfy "A" "A".
    /// </summary>
    [Theory]
    // lines written, the expectation, what the runner saw ("" when it holds)
    [InlineData(new[] { "A", "B", "C" }, "\"A\" \"B\" \"C\"", "")]
    [InlineData(new[] { "A", "x", "B", "y", "C" }, "\"A\" \"B\" \"C\"", "")]
    [InlineData(new[] { "B", "A", "B" }, "\"A\" \"B\"", "")]
    [InlineData(new[] { "A", "A" }, "\"A\" \"A\"", "")]
    [InlineData(new[] { "A" }, "\"A\" \"A\"", "\"A\" written 1 time, not 2")]
    [InlineData(new[] { "A", "B", "A" }, "\"A\" \"A\" \"A\"", "\"A\" written 2 times, not 3")]
    [InlineData(new[] { "B", "A" }, "\"A\" \"B\"", "\"B\" only before \"A\"")]
    [InlineData(new[] { "A", "C", "B" }, "\"A\" \"B\" \"C\"", "\"C\" only before \"B\"")]
    [InlineData(new[] { "A", "B" }, "\"A\" \"B\" \"C\"", "no \"C\" after \"B\" (line 3 of 3)")]
    [InlineData(new[] { "x", "y" }, "\"A\" \"B\"", "no \"A\" among 2 lines, the last \"y\"")]
    [InlineData(new string[0], "\"A\" \"B\"", "no log lines since the previous log expectation")]
    public void Several_lines_must_all_have_been_written_in_their_order(string[] written, string expected, string saw)
    {
        var report = Play(Said(written) + "expect log " + expected + "\n");

        if (saw == "") Assert.True(report.Passed, string.Join("\n", report.Failures));
        else Assert.Equal(saw, Assert.Single(report.Failures).Saw);
    }

    [Fact]
    public void Several_lines_move_the_mark_to_the_end_like_one_line()
    {
        // C was written before the first expectation, which matched only A and B. That "expect no
        // log" then holds shows that the mark went to the end of the log, not to just after B. D,
        // written later, is still found.
        var report = Play(Said("A", "B", "C") + """
            expect log "A" "B"
            expect no log "C"
            """ + "\n" + Said("D") + """
            expect log "D"
            """);

        Assert.True(report.Passed, string.Join("\n", report.Failures));
    }

    [Theory]
    [InlineData("expect log", "too few words")]
    [InlineData("expect log \"A\" B", "every line must be in double quotes ('B' is not)")]
    [InlineData("expect no log \"A\" \"B\"", "expect no log")]
    public void A_malformed_log_expectation_is_an_error(string line, string message)
    {
        var error = Assert.Single(ScenarioParser.Parse(line).Errors);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Several_quoted_lines_are_read_in_order()
    {
        var step = Assert.IsType<ExpectLogInOrderStep>(Assert.Single(ScenarioParser.Parse("expect log \"HangiParca 3\" \"say \\\"hi\\\"\" \"c\"").Steps));
        // An escaped quote inside a quoted line is part of the text and does not end it.
        Assert.Equal(["HangiParca 3", "say \"hi\"", "c"], step.Lines);
        Assert.True(step.IsExpectation);
    }
}
