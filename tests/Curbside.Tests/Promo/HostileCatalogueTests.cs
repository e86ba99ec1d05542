/*
 * Runs the promo panel end to end against two scripted local servers, one plain and one TLS, and
 * checks both what the panel shows and what the log says. A test first registers replies by path,
 * then opens the panel with Open or MoreGames, and pumps the game until the rows exist, since
 * replies arrive while frames run. Icon and catalogue cases are named by strings that a data table
 * and a switch share, so both must be edited together. Each test finishes with
 * LeaveAndAssertNothingRuns, which ends the scene and waits for the shared PromoHttp and both
 * servers to fall quiet.
 */
using System.Text;
using Curbside.Platform;
using Curbside.Platform.Net;
using Curbside.Promo;
using Curbside.Scenes;

namespace Curbside.Tests.Promo;

/// <summary>
/// The "More games" panel against a catalogue server that sends hostile replies, over real loopback sockets:
/// every kind still fills the panel (a placeholder where an icon is bad), writes one line naming the cause,
/// and leaves no request or connection behind once the scene has ended.
/// </summary>
public sealed class HostileCatalogueTests : IDisposable
{
    private readonly HostilePeer _plain = new();
    private readonly HostilePeer _tls = new(tls: true);
    private readonly PanelHarness _game = new();
    private readonly PromoHttp _http;

    public HostileCatalogueTests()
    {
        // The panels' client of this run, trusting the test server's own certificate.
        _http = new PromoHttp(_game.Engine.Log.Write, _tls.TrustingHandler());
        // Registered before a test opens a panel, so that the requests go through the very client
        // whose Idle state is checked at the end.
        _game.Engine.SetService(_http);
    }

    /// <summary>
    /// The game goes first, while the servers it may still be talking to are up.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _plain.Dispose();
        _tls.Dispose();
    }

    /// <summary>
    /// Drops at least the last byte, so the result is truncated even when the requested length
    /// reaches the end: 200 of a 500-byte body gives 200 bytes, 200 of a 150-byte body gives 149.
    /// The body must not be empty, or the range would be negative.
    /// </summary>
    private static byte[] Cut(byte[] body, int length) => body[..Math.Min(length, body.Length - 1)];

    /// <summary>
    /// Its 20 × 12 size differs from the 128 × 128 placeholder, which lets a test tell a loaded
    /// icon from a missing one.
    /// </summary>
    private static readonly byte[] GoodPng = TestImages.Png(20, 12);
    private static readonly byte[] PlainPng = TestImages.Png(40, 24);
    private static readonly byte[] PlainJpeg = HostileImages.ProgressiveJpeg;

    /// <summary>Serves one hostile icon and returns its link (on the peer named by the kind).</summary>
    private string ServeIcon(string kind)
    {
        string Png(byte[] body) => _plain.Reply("bad", 200, body, "Content-Type: image/png");
        string Jpeg(byte[] body) => _plain.Reply("bad", 200, body, "Content-Type: image/jpeg");
        // An unknown kind throws, so a row added to HostileIcons needs a case here. Redirect
        // targets that must not be fetched end in "-target", the suffix the test looks for among
        // the requested paths; the http one is really served, so only the client's refusal keeps
        // it out of that list. The loop works by "/bad" pointing at itself. The garbage bytes
        // begin 0, 37, 74, which match neither the PNG nor the JPEG signature.
        return kind switch
        {
            "jpeg header only" => Jpeg(HostileImages.JpegHeaderOnly),
            "jpeg cut at 3" => Jpeg(Cut(PlainJpeg, 3)),
            "jpeg cut at 20" => Jpeg(Cut(PlainJpeg, 20)),
            "jpeg cut at 200" => Jpeg(Cut(PlainJpeg, 200)),
            "jpeg cut at half" => Jpeg(Cut(PlainJpeg, PlainJpeg.Length / 2)),
            "jpeg cut before its end" => Jpeg(Cut(PlainJpeg, PlainJpeg.Length - 1)),
            "png cut at 8" => Png(Cut(PlainPng, 8)),
            "png cut at 30" => Png(Cut(PlainPng, 30)),
            "png cut at half" => Png(Cut(PlainPng, PlainPng.Length / 2)),
            "png cut before its end" => Png(Cut(PlainPng, PlainPng.Length - 1)),
            "png declaring 4096x4096" => Png(Huge4096),
            "jpeg declaring 30000x30000" => Jpeg(HostileImages.JpegDeclaring(30000, 30000)),
            "png unpacking to 64 MiB" => Png(Bomb),
            "binary garbage" => Png(Enumerable.Range(0, 500).Select(i => (byte)(i * 37)).ToArray()),
            "redirect to file:" => _plain.Redirect("bad", "file:///etc/passwd"),
            "redirect to javascript:" => _plain.Redirect("bad", "javascript:alert(1)"),
            "redirect to ftp:" => _plain.Redirect("bad", $"ftp://127.0.0.1:{_plain.Port}/ftp-target"),
            "redirect to gopher:" => _plain.Redirect("bad", $"gopher://127.0.0.1:{_plain.Port}/gopher-target"),
            "redirect from https to http" => _tls.Redirect("bad", _plain.Reply("plain-target", 200, GoodPng, "Content-Type: image/png")),
            "redirect loop" => _plain.Redirect("bad", "/bad", 307),
            "unreadable redirect" => _plain.Redirect("bad", "http://[::1"),
            _ => throw new ArgumentException(kind),
        };
    }

    // The header is what is checked: a body declaring 4096 × 4096 needs only a token of pixel data.
    private static readonly Lazy<byte[]> HugeBody = new(() => HostileImages.PngUnpackingTo(4096, 4096, 64 * 1024));
    /// <summary>
    /// The header promises 64 rows of 1 + 64 × 4 bytes, 16,448 in all, while the data unpacks to
    /// 67,108,864. Lazy builds the body on first use and keeps it for later cases.
    /// </summary>
    private static readonly Lazy<byte[]> BombBody = new(() => HostileImages.PngUnpackingTo(64, 64, 64L * 1024 * 1024));
    private static byte[] Huge4096 => HugeBody.Value;
    private static byte[] Bomb => BombBody.Value;

    /// <summary>
    /// The second value is a fragment the log line must contain; where it stops at "(" the exact
    /// reason is left open. The PNG cuts follow the file layout: 8 bytes are the signature alone,
    /// so no chunk is ever found broken, while 30 bytes end inside the header chunk, which runs
    /// from byte 8 to byte 33.
    /// </summary>
    public static TheoryData<string, string> HostileIcons => new()
    {
        { "jpeg header only", "is a damaged image (a JPEG segment runs past the end of the body)" },
        { "jpeg cut at 3", "is a damaged image (" },
        { "jpeg cut at 20", "is a damaged image (" },
        { "jpeg cut at 200", "is a damaged image (" },
        { "jpeg cut at half", "is a damaged image (" },
        { "jpeg cut before its end", "is a damaged image (the JPEG ends before its end marker)" },
        { "png cut at 8", "is a damaged image (the PNG ends before its IEND chunk)" },
        { "png cut at 30", "is a damaged image (a PNG chunk runs past the end of the body)" },
        { "png cut at half", "is a damaged image (a PNG chunk runs past the end of the body)" },
        { "png cut before its end", "is a damaged image (" },
        { "png declaring 4096x4096", "is 4096x4096, over the 1024-pixel limit" },
        { "jpeg declaring 30000x30000", "is 30000x30000, over the 1024-pixel limit" },
        { "png unpacking to 64 MiB", "is a damaged image (its pixel data unpacks past the size its header declares)" },
        { "binary garbage", "is not a PNG or JPEG image" },
        { "redirect to file:", "failed: refused a redirect to a file: address, only http and https are followed" },
        { "redirect to javascript:", "failed: refused a redirect to a javascript: address, only http and https are followed" },
        { "redirect to ftp:", "failed: refused a redirect to a ftp: address, only http and https are followed" },
        { "redirect to gopher:", "failed: refused a redirect to a gopher: address, only http and https are followed" },
        { "redirect from https to http", "failed: refused a redirect from https to http://127.0.0.1:" },
        { "redirect loop", "failed: gave up after 5 redirects" },
        { "unreadable redirect", "failed: redirected to an address that cannot be read" },
    };

    /// <summary>
    /// Builds a catalogue with one app per link, in the order given, so row k belongs to link k. It
    /// returns without waiting for rows; the caller has to pump the game.
    /// </summary>
    private AppSystem Open(params string[] iconLinks)
    {
        string reply = PanelServer.Reply(iconLinks.Select((link, k) => ($"pkg.{k}", $"App {k}", link)).ToArray());
        return _game.MoreGames(_plain.Reply("promo", 200, Encoding.UTF8.GetBytes(reply), "Content-Type: text/plain; charset=utf-8"));
    }

    /// <summary>
    /// Keeps only the client's own lines, so messages from the panel or engine do not disturb the
    /// one-line checks.
    /// </summary>
    private string[] PromoHttpLines() => _game.Lines.Where(l => l.StartsWith("PromoHttp:", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Leaves the panel's scene and checks that nothing it started is still running: every request task has
    /// completed and every connection to both servers has been closed by the client. Both are waited for by
    /// their own completion (bounded only against a hang), not by time.
    /// </summary>
    private void LeaveAndAssertNothingRuns()
    {
        // Loading another scene ends the panel's, and only then may its requests be expected to
        // finish.
        _game.Engine.Scenes.LoadScene(0);
        Assert.True(_http.WhenIdle().Wait(TimeSpan.FromSeconds(30)), "a request still under way after its scene ended");
        Assert.True(_http.Idle);
        // These servers hold a connection after replying until the client closes it, so completion
        // here shows that the client let go of its sockets.
        Assert.True(Task.WhenAll(_plain.AllClosed, _tls.AllClosed).Wait(TimeSpan.FromSeconds(30)), "a connection left open");
        Assert.Equal((0, 0), (_plain.Open, _tls.Open));
    }

    [Theory]
    [MemberData(nameof(HostileIcons))]
    public void A_hostile_icon_gives_a_placeholder_row_one_line_and_the_next_row(string kind, string cause)
    {
        string bad = ServeIcon(kind);
        string good = _plain.Reply("good", 200, GoodPng, "Content-Type: image/png");
        // The good icon comes second, so its row also proves that a failure before it does not
        // stop the list.
        var panel = Open(bad, good);

        Assert.True(_game.Pump(() => PanelHarness.Rows(panel.Content).Count == 2), $"{kind}: the rows were not built");

        var rows = PanelHarness.Rows(panel.Content);
        Texture2D placeholder = PanelHarness.RowSprite(rows[0]).Texture;
        Texture2D icon = PanelHarness.RowSprite(rows[1]).Texture;
        // Version 0 marks a texture whose pixels were never replaced, which together with the size
        // identifies the placeholder.
        Assert.Equal((128, 128, 0), (placeholder.Width, placeholder.Height, placeholder.Version));
        Assert.Equal((20, 12), (icon.Width, icon.Height));
        // Single also requires that the good icon logged nothing.
        string line = Assert.Single(PromoHttpLines());
        Assert.Contains(cause, line);
        Assert.StartsWith("PromoHttp: ", line);
        // Nothing is fetched from a refused redirect's target.
        Assert.DoesNotContain(_plain.Paths, p => p.EndsWith("-target", StringComparison.Ordinal));
        Assert.Equal(0, _game.Engine.HandlerFaults);

        LeaveAndAssertNothingRuns();
    }

    /// <summary>
    /// Values are the kind, the expected log fragment and whether the panel should fill. An empty
    /// fragment means that no line at all may be written.
    /// </summary>
    public static TheoryData<string, string, bool> HostileCatalogues => new()
    {
        { "utf-7", "names a charset that cannot be read, 'utf-7'; reading it as UTF-8", true },
        { "a made-up charset", "names a charset that cannot be read, 'x-nope'; reading it as UTF-8", true },
        { "redirect to javascript:", "failed: refused a redirect to a javascript: address, only http and https are followed", false },
        { "redirect from https to http", "failed: refused a redirect from https to http://127.0.0.1:", false },
        { "redirect within https", "", true },
        { "malformed content type", "", true },
    };

    [Theory]
    [MemberData(nameof(HostileCatalogues))]
    public void A_hostile_catalogue_reply_is_read_or_failed_with_one_line(string kind, string cause, bool filled)
    {
        // The icon is valid in each case, so a logged line can only concern the catalogue.
        string icon = _plain.Reply("icon", 200, GoodPng, "Content-Type: image/png");
        byte[] reply = Encoding.UTF8.GetBytes(PanelServer.Reply(("pkg.0", "App 0", icon)));
        string Catalogue(string type) => _plain.Reply("promo", 200, reply, "Content-Type: " + type);
        string url = kind switch
        {
            "utf-7" => Catalogue("text/plain; charset=utf-7"),
            "a made-up charset" => Catalogue("text/plain; charset=x-nope"),
            "redirect to javascript:" => _plain.Redirect("promo", "javascript:alert(1)"),
            "redirect from https to http" => _tls.Redirect("promo", Catalogue("text/plain")),
            "redirect within https" => _tls.Redirect("promo", _tls.Reply("moved", 200, reply, "Content-Type: text/plain"), 303),
            "malformed content type" => Catalogue("text/plain; charset=\"; ;;="),
            _ => throw new ArgumentException(kind),
        };

        AppSystem panel = _game.MoreGames(url);

        // Stops on either outcome, so a wrong one fails at the next assertion instead of running
        // into the timeout.
        Assert.True(_game.Pump(() => PanelHarness.Rows(panel.Content).Count == 1 || panel.status.text == PromoProtocol.FailedFetchStatus));
        Assert.Equal(filled, PanelHarness.Rows(panel.Content).Count == 1);
        if (filled)
            Assert.Equal(["pkg.0"], panel.appPackages);
        else
            Assert.Contains(PromoProtocol.FailedFetchLog, _game.Lines);
        string[] lines = PromoHttpLines();
        // The empty cause needs its own branch, because Contains with an empty string would accept
        // whatever was logged.
        if (cause == "")
            Assert.Empty(lines);
        else
            Assert.Contains(cause, Assert.Single(lines));
        Assert.Equal(0, _game.Engine.HandlerFaults);

        LeaveAndAssertNothingRuns();
    }

    [Fact]
    public void A_catalogue_of_large_declared_icons_keeps_only_small_textures()
    {
        // 40 icons declaring 4096 × 4096 (64 MiB each if decoded) and 10 real 1024 × 1024 ones.
        string huge = _plain.Reply("huge", 200, Huge4096, "Content-Type: image/png");
        string large = _plain.Reply("large", 200, HostileImages.PngDeclaring(1024, 1024), "Content-Type: image/png");
        // Every fifth link is a large one (k = 4, 9, … 49), giving 10 large and 40 huge.
        string[] links = Enumerable.Range(0, 50).Select(k => k % 5 == 4 ? large : huge).ToArray();
        var panel = Open(links);

        Assert.True(_game.Pump(() => PanelHarness.Rows(panel.Content).Count == 50, timeoutMs: 60_000));

        // What the panel holds: each distinct pixel buffer once (every placeholder shares one).
        var buffers = panel.icons.Select(t => t.Rgba).Distinct(ReferenceEqualityComparer.Instance).Cast<byte[]>().ToList();
        // Buffers are told apart by reference, so two icons with equal pixels still count twice.
        // The bound is ten icons plus one shared placeholder at 128 × 128 × 4 = 65,536 bytes each,
        // 720,896 in total.
        long held = buffers.Sum(b => (long)b.Length);
        Assert.True(held <= 11 * 128 * 128 * 4, $"the panel holds {held} bytes of icons");
        Assert.All(panel.icons, t => Assert.True(t.Width <= 128 && t.Height <= 128));
        // The ten icons of exactly 1024 pixels load, so the limit itself is still allowed, and
        // they are held at 128 pixels or less.
        Assert.Equal(10, panel.icons.Count(t => t.Version > 0));
        // The 40 rows share one link, yet each refusal is logged for its own row.
        Assert.Equal(40, PromoHttpLines().Count(l => l.Contains("is 4096x4096, over the 1024-pixel limit")));

        LeaveAndAssertNothingRuns();
    }

    [Fact]
    public void Past_the_panels_icon_memory_rows_keep_the_placeholder_and_one_line_says_so()
    {
        // Follows the panel's own limit: 16 MiB divided by 65,536 bytes an icon.
        const int fit = (int)(PromoPanelKit.IconBudget.Limit / (128 * 128 * 4)); // 256 full-size icons
        string full = _plain.Reply("full", 200, TestImages.Png(128, 128), "Content-Type: image/png");
        var panel = Open(Enumerable.Repeat(full, fit + 4).ToArray());

        Assert.True(_game.Pump(() => PanelHarness.Rows(panel.Content).Count == fit + 4, timeoutMs: 60_000));

        Assert.Equal(fit, panel.icons.Count(t => t.Version > 0));
        // Memory is given out in row order, so the four rows past the limit must be the last four.
        Assert.All(panel.icons.Skip(fit), t => Assert.Equal(0, t.Version));
        // Four rows go without an icon but the notice appears once. It is sought in the full log
        // because its prefix is not the client's.
        Assert.Equal(1, _game.Lines.Count(l => l == "PromoPanel: this panel's icons hold 16 MiB, its limit; later rows keep the placeholder"));

        LeaveAndAssertNothingRuns();
    }
}
