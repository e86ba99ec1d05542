/*
 * Checks how scenario text becomes typed steps. Each test hands a string to the static
 * ScenarioParser.Parse and inspects the returned script: Steps in file order, Errors, and IsValid.
 * No engine takes part, so names such as Para or GameManager need not exist anywhere. The tests
 * cover the general steps, the audio steps, malformed lines with their line numbers, and how
 * comments and quoted text are told apart.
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

        // The parser's errors become the failure message, so a broken format shows which line was
        // refused.
        Assert.True(script.IsValid, string.Join("\n", script.Errors));
        var s = script.Steps;
        Assert.Equal(29, s.Count);
        // Whole-value equality also covers Line and Text, so this pins the line count starting at
        // 1.
        Assert.Equal(new SceneStep(new SceneRef(2, null)) { Line = 1, Text = "scene 2" }, s[0]);
        Assert.Equal(new SceneRef(null, "MainMenu"), ((SceneStep)s[1]).Scene);
        Assert.Equal("HUD/PauseButton", ((PressStep)s[2]).Name);
        // Text keeps the step as written but drops the trailing comment and the blanks before it.
        Assert.Equal("press HUD/PauseButton", s[2].Text);
        // Line and Text are reset so that just the key and its direction are compared. The script
        // writes "space" in lower case here, so key names match without regard to case.
        Assert.Equal(new KeyStep(Key.Space, false), (KeyStep)s[6] with { Line = 0, Text = "" });
        Assert.Equal(1.5, ((SecondsStep)s[9]).Seconds);
        Assert.Null(((MoveStep)s[12]).Yaw);
        Assert.Equal(90f, ((MoveStep)s[13]).Yaw);
        Assert.Equal("SehirCopKutulari[3]", ((PlaceStep)s[14]).Other);
        var call = (CallStep)s[16];
        Assert.Equal(("Probe", "Mix"), (call.TypeName, call.Operation));
        // The values are compared as boxed objects, so their types count: 3 must be a long and
        // -2.5 a double. Fitting them to a method's parameters is left to the run.
        Assert.Equal(new object[] { 3L, -2.5, true, "a b" }, call.Args.Select(a => a.Value));
        Assert.Equal(true, ((ExpectFieldStep)s[20]).Value);
        Assert.Equal(CompareOp.NotEqual, ((ExpectFieldStep)s[21]).Op);
        Assert.Equal("$2500", ((ExpectTextStep)s[22]).Expected);
        // Backslashes are literal in a raw string, so the parser itself has to turn \" into a
        // plain quote.
        Assert.Equal("say \"hi\"", ((ExpectLogStep)s[27]).LogLine);
        Assert.False(((ExpectLogStep)s[27]).Present);
        Assert.Equal(29, s[28].Line);
        Assert.Equal(11, s.Count(x => x.IsExpectation));
    }

    /// <summary>
    /// Each row holds one bad line and a fragment of its message. Some rows sit on a boundary:
    /// 3000000000 is digits only but exceeds the int maximum of 2147483647, "seconds 1,5" shows
    /// that a comma is no decimal point, and "end" is refused as a mark because it already names a
    /// moment.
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
    [InlineData("record audio", "too few words")]
    [InlineData("record sound out.wav", "the second word must be 'audio'")]
    [InlineData("stop audio now", "too many words")]
    [InlineData("mark audio 3rd", "is not a mark name")]
    [InlineData("mark audio end", "is not a mark name")]
    [InlineData("expect audio Beeper loud 0 1 > -40", "is not a measure")]
    [InlineData("expect audio Beeper level 2 1 > -40", "TO must come after FROM")]
    [InlineData("expect audio Beeper level gas*2 3 > -40", "is not a moment")]
    [InlineData("expect audio Beeper level -1 1 > -40", "cannot be negative")]
    [InlineData("expect audio Beeper level 0 1 > loud", "is not a number")]
    [InlineData("expect audio Beeper level 0 1", "too few words")]
    public void A_malformed_line_is_an_error_with_its_number(string line, string message)
    {
        var script = ScenarioParser.Parse("# first a comment\n\nframes 1\n" + line + "\n");

        // Single also demands that one bad line gives exactly one error, with no follow-up errors.
        var error = Assert.Single(script.Errors);
        Assert.Equal(4, error.Line);
        Assert.Contains(message, error.Message);
        Assert.Equal(line, error.Text);
    }

    /// <summary>
    /// A moment is a plain number of seconds, a mark, or a mark with a signed offset. AudioTime
    /// holds the mark, null for a plain number, and the seconds.
    /// </summary>
    [Fact]
    public void The_audio_steps_are_read_with_their_moments()
    {
        var script = ScenarioParser.Parse("""
            record audio out/drive.wav
            mark audio gas
            expect audio Beeper level gas gas+1.5 > -40
            expect audio mix peak 0 end < -1
            expect audio Engine freq 2.5 end-0.5 >= 60
            expect audio Pump pan left-0.25 left+1 < -0.2
            stop audio
            """);
        Assert.True(script.IsValid, string.Join("\n", script.Errors));
        var s = script.Steps;
        Assert.Equal("out/drive.wav", ((RecordAudioStep)s[0]).Path);
        Assert.Equal("gas", ((MarkAudioStep)s[1]).Mark);
        // "gas gas+1.5" becomes the pair ("gas", 0) and ("gas", 1.5).
        Assert.Equal(new ExpectAudioStep("Beeper", AudioMeasure.Level, new AudioTime("gas", 0), new AudioTime("gas", 1.5), CompareOp.Greater, -40), s[2] with { Line = 0, Text = "" });
        Assert.Equal(new ExpectAudioStep("mix", AudioMeasure.Peak, new AudioTime(null, 0), new AudioTime(AudioTime.End, 0), CompareOp.Less, -1), s[3] with { Line = 0, Text = "" });
        Assert.Equal((AudioMeasure.Freq, new AudioTime(null, 2.5), new AudioTime("end", -0.5)), (((ExpectAudioStep)s[4]).Measure, ((ExpectAudioStep)s[4]).From, ((ExpectAudioStep)s[4]).To));
        // The sign separates the mark from its offset. No step in this script sets the mark
        // "left", yet the script is valid, so parsing does not check that a mark exists.
        Assert.Equal(new AudioTime("left", -0.25), ((ExpectAudioStep)s[5]).From);
        Assert.IsType<StopAudioStep>(s[6]);
        Assert.Equal(4, s.Count(x => x.IsExpectation));
    }

    [Fact]
    public void A_hash_inside_quotes_is_text_and_outside_starts_a_comment()
    {
        // The lines end in \r\n, and neither character may leak into Text. The second line is only
        // an indented comment and must yield no step.
        var script = ScenarioParser.Parse("expect text Label \"No #1\"   # the label\r\n  # only a comment\r\n");
        var step = Assert.IsType<ExpectTextStep>(Assert.Single(script.Steps));
        Assert.Equal("No #1", step.Expected);
        Assert.Equal("expect text Label \"No #1\"", step.Text);
    }
}
