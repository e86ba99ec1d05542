/*
 * Tests the scenario line "wait net" by running short scripts against a game that holds one
 * NetProbe. The script calls the probe's Fetch or Chain, whose routine posts a request through
 * PromoHttp, yields the task and counts the reply once it resumes. Play builds the game, lets the
 * test set the probe's addresses, runs the script and returns the report with the probe, so tests
 * can compare what the script saw with what the routines did. The last tests need only the parser.
 */
using System.Collections;
using Curbside.Platform;
using Curbside.Platform.Net;
using Curbside.Platform.Scenario;
using Curbside.Tests.Promo;

namespace Curbside.Tests.Host;

/// <summary>A component that talks to the web the way the promo panels do: from routines that yield the request.</summary>
public sealed class NetProbe : Component
{
    public string Address = "";
    public string Second = "";
    public int Sent;
    public int Taken;
    public string LastReply = "(none)";

    private PromoHttp Http => Engine.Service<PromoHttp>();

    public void Fetch() => StartRoutine(Get(Address));

    /// <summary>A request whose reply sends the next one.</summary>
    public void Chain() => StartRoutine(Get(Address, then: Second));

    /// <summary>
    /// Sent goes up before the request and Taken after the routine resumes, so the gap between them
    /// is the number of routines still waiting.
    /// </summary>
    private IEnumerator Get(string address, string? then = null)
    {
        Sent++;
        Task<string> request = Http.postForm(address, [new("action", "x")], Scene.Lifetime);
        yield return request;
        Taken++;
        // Result would block the game's thread on an unfinished task, so it is read only after the
        // yield.
        LastReply = request.Result;
        // The follow-up passes no address of its own, so a chain ends after two requests.
        if (then != null) StartRoutine(Get(then));
    }
}

public class WaitNetTests
{
    /// <summary>
    /// The setter runs after the game is built, when the probe exists, and before the script can
    /// call it. The game is disposed on return, so callers read only the probe's plain fields.
    /// </summary>
    private static (ScenarioReport Report, NetProbe Probe) Play(string script, Action<NetProbe> set)
    {
        NetProbe? probe = null;
        using var game = new TestGame(s => probe = s.Create("Net").AddComponent<NetProbe>());
        set(probe!);
        var parsed = ScenarioParser.Parse(script);
        // A typing error in a test's script shows up here with the parser's messages, before
        // anything runs.
        Assert.True(parsed.IsValid, string.Join("\n", parsed.Errors));
        return (new ScenarioRunner(game.Engine, null, game.Folder).Run(parsed), probe!);
    }

    public static TheoryData<string, string, int> Requests => new()
    {
        // what the probe asks for, the reply its routine took, how many replies it took
        { "reply", "hello", 1 },
        { "missing", "Not found", 1 },          // an error page is a reply like any other
        { "not an address", "", 1 },            // fails at once: its task is done before the routine yields it
        { "chain", "second", 2 },               // the first reply sends the second request
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Wait_net_returns_only_after_every_routine_took_its_reply(string what, string reply, int taken)
    {
        using var server = new ScriptedHttpServer();
        string hello = server.ReplyText("hello", "hello");
        string second = server.ReplyText("second", "second");
        var (report, probe) = Play(what == "chain" ? "call NetProbe.Chain\nwait net\n" : "call NetProbe.Fetch\nwait net\n", p =>
        {
            // "missing" asks the server for a page this test never set up; any other word, such as
            // "not an address", is used as the address itself.
            p.Address = what switch { "reply" or "chain" => hello, "missing" => server.Url("nothing-here"), _ => what };
            p.Second = second;
        });

        Assert.True(report.Passed, string.Join("\n", report.Failures));
        // In the chain the second request starts only once the first reply is taken. A wait that
        // returned in that gap would leave fewer than 2 sent or taken.
        Assert.Equal(taken, probe.Sent);
        Assert.Equal(taken, probe.Taken);
        Assert.Equal(reply, probe.LastReply);
    }

    [Fact]
    public void Wait_net_with_nothing_sent_plays_two_frames_and_holds()
    {
        var (report, _) = Play("wait net\nexpect field NetProbe.Taken == 0\n", _ => { });
        Assert.True(report.Passed, string.Join("\n", report.Failures));
    }

    [Fact]
    public void A_request_still_under_way_when_the_time_runs_out_fails_the_line()
    {
        using var server = new ScriptedHttpServer();
        string hang = server.Hang("slow");
        var (report, probe) = Play("call NetProbe.Fetch\nwait net 0.2\nexpect field NetProbe.Taken == 0\n", p => p.Address = hang);

        var failure = Assert.Single(report.Failures);
        Assert.Equal(2, failure.Line);
        Assert.Equal("1 web request was still under way after 0.2 s", failure.Saw);
        Assert.Equal(0, probe.Taken);
    }

    [Theory]
    [InlineData("wait net", 10.0)]
    [InlineData("wait net 2.5", 2.5)]
    public void Wait_net_reads_its_limit(string line, double seconds)
    {
        // Without a number the limit is 10 seconds.
        var step = Assert.IsType<WaitNetStep>(Assert.Single(ScenarioParser.Parse(line).Steps));
        Assert.Equal(seconds, step.Seconds);
    }

    /// <summary>
    /// The limit's range leaves out 0 and includes 600, so 0 and 601 sit just outside its two ends.
    /// Each bad line must give exactly one error.
    /// </summary>
    [Theory]
    [InlineData("wait", "too few words")]
    [InlineData("wait net 1 2", "too many words")]
    [InlineData("wait web", "unknown wait 'web'")]
    [InlineData("wait net 0", "more than 0 and at most 600")]
    [InlineData("wait net 601", "more than 0 and at most 600")]
    [InlineData("wait net soon", "not a number")]
    public void A_malformed_wait_is_an_error(string line, string message)
    {
        var error = Assert.Single(ScenarioParser.Parse(line).Errors);
        Assert.Contains(message, error.Message);
    }
}
