/*
 * Checks which links UrlOpener passes to the desktop and how it reports the ones it does not open.
 * Most tests use the Opener helper, whose fake launcher records its calls in _launched and returns
 * a chosen result, while messages collect in _log. The last two tests call LaunchWithDesktop
 * directly and deal with real programs. xUnit creates a new instance for each test case, so both
 * lists start empty.
 */
using Curbside.Platform.Net;

namespace Curbside.Tests.Promo;

public class UrlOpenerTests
{
    private readonly List<string> _log = new();
    private readonly List<(string Opener, string Link)> _launched = new();

    private UrlOpener Opener(bool launcherSucceeds = true, string host = "apps.apple.com") =>
        new(host, _log.Add, (opener, link) =>
        {
            _launched.Add((opener, link));
            return launcherSucceeds;
        });

    /// <summary>
    /// The second row shows that further query parameters and percent escapes are accepted after
    /// the id.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.curbside.bakerybus")]
    [InlineData("market://details?id=com.curbside.bakerybus&referrer=promo%20panel")]
    [InlineData("https://apps.apple.com/app/id123456789")]
    public void Store_links_go_to_the_desktop_opener_as_one_argument(string link)
    {
        Assert.True(Opener().openUrl(link));

        // Comparing the whole pair proves that the link arrives unchanged, in one launch only.
        Assert.Equal((UrlOpener.DesktopOpener, link), Assert.Single(_launched));
        Assert.Empty(_log);
    }

    /// <summary>
    /// The rows cover different reasons to refuse: a leading dash, which a program could read as an
    /// option; an empty id; spaces, quotes, line breaks and non-ASCII letters; a scheme in
    /// capitals; digits outside 0-9, which char.IsDigit would accept; and hosts that merely start
    /// with or contain the right name.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("-market://details?id=x")]
    [InlineData("--help")]
    [InlineData("-a https://apps.apple.com/app/id1")]
    [InlineData("market://details?id=")]
    [InlineData("market://details?id=a b")]
    [InlineData("market://details?id=a\"b")]
    [InlineData("market://details?id=a\nb")]
    [InlineData("market://details?id=çöp")]
    [InlineData("market://search?q=x")]
    [InlineData("MARKET://details?id=x")]
    [InlineData("https://apps.apple.com/app/id")]
    [InlineData("https://apps.apple.com/app/id12a")]
    [InlineData("https://apps.apple.com/app/id1 --new-window")]
    [InlineData("https://apps.apple.com/app/id1?ref=x")]
    [InlineData("https://apps.apple.com/app/id١٢٣")]
    [InlineData("http://apps.apple.com/app/id1")]
    [InlineData("https://apps.apple.com.evil.example/app/id1")]
    [InlineData("https://user@apps.apple.com/app/id1")]
    [InlineData("https://evil.example/app/id1")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    public void Anything_but_a_store_link_is_refused_and_logged(string? link)
    {
        Assert.False(Opener().openUrl(link));

        Assert.Empty(_launched);
        // A refusal writes exactly one message, for null and empty links too.
        Assert.Single(_log);
    }

    [Fact]
    public void The_ios_form_uses_the_configured_host()
    {
        var opener = Opener(host: "apps.example.test");

        // The configured host takes the place of the default one, so the apps.apple.com link is
        // now refused.
        Assert.True(opener.openUrl("https://apps.example.test/app/id42"));
        Assert.False(opener.openUrl("https://apps.apple.com/app/id42"));
    }

    [Fact]
    public void A_launcher_that_fails_or_throws_is_reported_not_fatal()
    {
        Assert.False(Opener(launcherSucceeds: false).openUrl("market://details?id=x"));
        var throwing = new UrlOpener(log: _log.Add, launcher: (_, _) => throw new InvalidOperationException("boom"));
        Assert.False(throwing.openUrl("market://details?id=x"));
        // Both openers write to the same _log, so the single entry also shows that a launcher
        // returning false adds no message of its own.
        Assert.Contains("boom", Assert.Single(_log));
    }

    public enum Outcome { Opened, LauncherFails, LauncherThrows, Refused }

    [Theory]
    [InlineData(Outcome.Opened, false)]
    [InlineData(Outcome.LauncherFails, true)]
    [InlineData(Outcome.LauncherThrows, true)]
    [InlineData(Outcome.Refused, true)]
    public void A_link_that_is_not_opened_is_told_to_whoever_listens(Outcome outcome, bool told)
    {
        // The helper's launcher can only return a bool, so the throwing case builds its own
        // opener.
        var opener = outcome == Outcome.LauncherThrows
            ? new UrlOpener(log: _log.Add, launcher: (_, _) => throw new InvalidOperationException("boom"))
            : Opener(launcherSucceeds: outcome != Outcome.LauncherFails);
        var failed = new List<string>();
        opener.OpenFailed += failed.Add;
        string link = outcome == Outcome.Refused ? "file:///etc/passwd" : "market://details?id=x";

        opener.openUrl(link);

        // A listener receives the link itself, once for each failure, and nothing when the link
        // opens.
        Assert.Equal(told ? [link] : [], failed);
    }

    [Fact]
    public void A_missing_opener_program_is_logged_and_false()
    {
        // No program exists at this path, so starting it fails; the failure must come back as
        // false with a message, not as an exception.
        bool opened = UrlOpener.LaunchWithDesktop("/nonexistent/curbside-no-such-opener", "market://details?id=x", _log.Add);

        Assert.False(opened);
        Assert.Contains("could not start", Assert.Single(_log));
    }

    [Fact]
    public void The_real_launcher_passes_the_link_as_a_single_argument_and_reads_the_exit_code()
    {
        if (OperatingSystem.IsWindows())
            return; // the Windows shell path hands the link to the shell itself

        // `test STRING` succeeds for one non-empty argument; split into words it would fail with a usage error.
        Assert.True(UrlOpener.LaunchWithDesktop("test", "market://details?id=a b;c", _log.Add));
        // Success leaves the log empty, which also lets the check below count only the message
        // from the second launch.
        Assert.Empty(_log);

        // The program false starts normally but exits with 1, so this covers a non-zero exit code
        // as opposed to a failed start.
        Assert.False(UrlOpener.LaunchWithDesktop("false", "market://details?id=x", _log.Add));
        Assert.Contains("exit code 1", Assert.Single(_log));
    }
}
