/*
 * Checks the log left by a catalogue fetch that fails. Each test scripts a reply or redirect,
 * opens a panel on that address and lets FailedOnce run the game until the failure shows; only
 * then does it read the cause lines, since they come from the same log.
 */
using Curbside.Promo;

namespace Curbside.Tests.Promo;

/// <summary>
/// A catalogue fetch that gives no catalogue writes the panels' quoted failure line and, beside it, exactly one
/// line of its cause naming the address that failed: the last one, after redirects.
/// </summary>
public sealed class FailedFetchCauseTests : IDisposable
{
    private readonly PanelServer _server = new();
    private readonly PanelHarness _game = new();

    public FailedFetchCauseTests() => _game.Holding = () => _server.Holding;

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    private IReadOnlyList<string> CauseLines() => _game.Lines.Where(l => l.StartsWith("PromoHttp:", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Settles after the status appears and before counting, so a repeated failure line written in
    /// those later frames also fails the test.
    /// </summary>
    private void FailedOnce(AppSystem panel)
    {
        Assert.True(_game.Pump(() => panel.status.text == PromoProtocol.FailedFetchStatus));
        _game.Settle();
        Assert.Equal(1, _game.Lines.Count(l => l == PromoProtocol.FailedFetchLog));
    }

    /// <summary>
    /// The body is judged even under an error status, length first: "APP" (3) is short of the
    /// 5-character header, while "APPS:" (5) just passes and fails on the separator.
    /// </summary>
    [Theory]
    [InlineData("Not found", 404, "status 404, the reply (9 characters) has no \"<->\" after its header")]
    [InlineData("APPS:", 200, "status 200, the reply (5 characters) has no \"<->\" after its header")]
    [InlineData("APP", 200, "status 200, the reply is 3 characters, shorter than the 5-character header")]
    [InlineData("", 503, "status 503, the reply is empty")]
    public void A_reply_that_is_no_catalogue_is_named_with_its_status_and_fault(string reply, int status, string cause)
    {
        _server.Apps(reply, status);
        var panel = _game.MoreGames(_server.ServiceUrl);

        FailedOnce(panel);
        Assert.Equal([$"PromoHttp: POST {_server.ServiceUrl} gave no catalogue: {cause}"], CauseLines());
    }

    [Fact]
    public void A_failure_after_a_redirect_names_the_address_it_was_sent_on_to()
    {
        using var peer = new HostilePeer();
        string gone = PanelHarness.ClosedPortUrl();
        string asked = peer.Redirect("promo", gone);
        var panel = _game.MoreGames(asked);

        FailedOnce(panel);
        string line = Assert.Single(CauseLines());
        // A 302 answer to a POST is followed with a GET, hence the changed verb; the text after
        // "failed: " is left unchecked.
        Assert.StartsWith($"PromoHttp: GET {gone} (redirected from {asked}) failed: ", line);
    }
}
