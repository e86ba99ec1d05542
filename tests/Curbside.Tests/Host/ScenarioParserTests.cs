/*
 * Feeds text to ScenarioParser.Parse and inspects the steps and errors it returns, without running
 * any game. One long script covers the valid forms, a table covers malformed lines, and a last
 * test covers comments and quoting. Steps keep their line number and their text without the
 * comment, and the run reports are built on both. Adding a step to the format means extending the
 * script here along with its counts and indexes.
 */
using Curbside.Platform;
using Curbside.Platform.Scenario;

namespace Curbside.Tests.Host;

public class ScenarioParserTests
{
    [Fact]
    public void Every_step_of_the_format_is_read()
    {
        var script = ScenarioParser.Parse("""
            scene 2
            scene MainMenu
            press HUD/PauseButton       # a path
            down GazPedal
            up GazPedal
            key Space down
            key space up
            frames 3
            steps 10
            seconds 1.5
            set Para 2500
            fill BenzinCircle 0.05
            move Araclar[2] 10 -4.5
            move Araclar[2] 10 -4.5 90
            place Araclar[0] at SehirCopKutulari[3]
            call GameManager.GazBasDown
            call Probe.Mix 3 -2.5 true "a b" 
            screenshot out/city.png
            expect store Para >= 2500
            expect fill BenzinCircle < 0.1
            expect field GameManager.GazBasildi == true
            expect field GameManager.Hiz != 0.5
            expect text ParaText "$2500"
            expect active CopKutuButton false
            expect scene 1
            expect scene City
            expect log "Benzin bitti"
            expect no log "say \"hi\""
            expect loads 2 == 1
            """);

        Assert.True(script.IsValid, string.Join("\n", script.Errors));
        var s = script.Steps;
        // The script has no blank or comment-only lines, so s[n] comes from line n + 1. Inserting
        // a line in the middle shifts the indexes after it.
        Assert.Equal(29, s.Count);
        // Steps are compared by value including Line and Text, so both must be set on the expected
        // one.
        Assert.Equal(new SceneStep(new SceneRef(2, null)) { Line = 1, Text = "scene 2" }, s[0]);
        Assert.Equal(new SceneRef(null, "MainMenu"), ((SceneStep)s[1]).Scene);
        Assert.Equal("HUD/PauseButton", ((PressStep)s[2]).Name);
        Assert.Equal("press HUD/PauseButton", s[2].Text);
        // Line and Text are cleared to compare only the key and its direction. The source says
        // "space" in lower case, so key names are read regardless of case here, and false means
        // up.
        Assert.Equal(new KeyStep(Key.Space, false), (KeyStep)s[6] with { Line = 0, Text = "" });
        Assert.Equal(1.5, ((SecondsStep)s[9]).Seconds);
        // The yaw is optional: null, not 0, marks a move that gave none.
        Assert.Null(((MoveStep)s[12]).Yaw);
        Assert.Equal(90f, ((MoveStep)s[13]).Yaw);
        Assert.Equal("SehirCopKutulari[3]", ((PlaceStep)s[14]).Other);
        var call = (CallStep)s[16];
        Assert.Equal(("Probe", "Mix"), (call.TypeName, call.Operation));
        // Whole numbers arrive as long and fractions as double. ScenarioLint.Fits chooses by these
        // same types, so a change here would alter which calls it accepts.
        Assert.Equal(new object[] { 3L, -2.5, true, "a b" }, call.Args.Select(a => a.Value));
        Assert.Equal(true, ((ExpectFieldStep)s[20]).Value);
        Assert.Equal(CompareOp.NotEqual, ((ExpectFieldStep)s[21]).Op);
        Assert.Equal("$2500", ((ExpectTextStep)s[22]).Expected);
        Assert.Equal("say \"hi\"", ((ExpectLogStep)s[27]).LogLine);
        Assert.False(((ExpectLogStep)s[27]).Present);
        Assert.Equal(29, s[28].Line);
        // The expectations are the last 11 steps, s[18] to s[28]; the 18 before them act on the
        // game.
        Assert.Equal(11, s.Count(x => x.IsExpectation));
    }

    /// <summary>
    /// Some cases sit at the edge of a rule: 3000000000 is whole but above the largest int,
    /// 2147483647, and 1,5 has a comma where a point is required. The messages are matched in part,
    /// so their wording around these fragments can change.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown step 'jump'")]
    [InlineData("expect colour X red", "unknown expectation 'colour'")]
    [InlineData("frames", "too few words")]
    [InlineData("frames 3 4", "too many words")]
    [InlineData("frames -1", "must not be negative")]
    [InlineData("frames lots", "not a whole number")]
    [InlineData("seconds 1,5", "not a number")]
    [InlineData("key Banana down", "unknown key 'Banana'")]
    [InlineData("key Space pressed", "must be down or up")]
    [InlineData("set Para 1.5", "not a whole number")]
    [InlineData("set Para 3000000000", "not a whole number")]
    [InlineData("move Truck 1", "move NAME X Z [YAW]")]
    [InlineData("place Truck on Bin", "must be 'at'")]
    [InlineData("call GameManager", "is not TYPE.MEMBER")]
    [InlineData("call Probe.Mix bare-word", "argument 'bare-word'")]
    [InlineData("expect store Para = 3", "is not a comparison")]
    [InlineData("expect field Probe.Flag > true", "only be compared with == or !=")]
    [InlineData("expect text ParaText $100", "must be in double quotes")]
    [InlineData("expect text ParaText \"unclosed", "unterminated quoted text")]
    [InlineData("expect active Panel yes", "is not true or false")]
    [InlineData("expect log Benzin", "must be in double quotes")]
    [InlineData("expect no logs \"x\"", "expect no log")]
    [InlineData("scene -1", "cannot be negative")]
    public void A_malformed_line_is_an_error_with_its_number(string line, string message)
    {
        // A comment, a blank line and a valid step come first, so the tested line is number 4.
        // This shows that skipped lines still count and that the valid step adds no error.
        var script = ScenarioParser.Parse("# first a comment\n\nframes 1\n" + line + "\n");

        var error = Assert.Single(script.Errors);
        Assert.Equal(4, error.Line);
        Assert.Contains(message, error.Message);
        Assert.Equal(line, error.Text);
    }

    [Fact]
    public void A_hash_inside_quotes_is_text_and_outside_starts_a_comment()
    {
        // The Windows line endings and the indented comment must leave no trace: there is a single
        // step, and its text ends at the closing quote, without the spaces before the comment.
        var script = ScenarioParser.Parse("expect text Label \"No #1\"   # the label\r\n  # only a comment\r\n");
        var step = Assert.IsType<ExpectTextStep>(Assert.Single(script.Steps));
        Assert.Equal("No #1", step.Expected);
        Assert.Equal("expect text Label \"No #1\"", step.Text);
    }
}
