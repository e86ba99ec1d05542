/*
 * Drives PromoHttp over real loopback connections and checks what postForm, for text, and
 * getImage, for icons, hand back when the peer answers well, badly or not at all. Each test
 * scripts a reply on _server, which returns the URL to request, then compares the result with the
 * requests the server saw and the lines collected in _log. Failed requests are expected as values,
 * empty text or an ImageFetchResult, while cancellation by the caller is expected as an exception.
 * xUnit builds a new instance for each test case, so server, log and client start fresh.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Curbside.Platform.Net;
using Curbside.Promo;

namespace Curbside.Tests.Promo;

public sealed class PromoHttpTests : IDisposable
{
    private readonly ScriptedHttpServer _server = new();
    private readonly List<string> _log = new();
    private readonly PromoHttp _http;

    /// <summary>
    /// Encoding.GetEncoding knows windows-1254 and iso-8859-9 only once this provider is
    /// registered. Without it those Charsets rows would throw while building the body, before any
    /// request is sent.
    /// </summary>
    static PromoHttpTests() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public PromoHttpTests()
    {
        _http = new PromoHttp(Log);
    }

    private void Log(string line)
    {
        // Awaited requests may continue on other threads, and the cancellation test runs two at
        // once, so list access goes through this lock.
        lock (_log)
            _log.Add(line);
    }

    private string[] Logged()
    {
        // Hands out a copy, so an assertion walks a fixed snapshot even if another line arrives
        // meanwhile.
        lock (_log)
            return _log.ToArray();
    }

    public void Dispose() => _server.Dispose();

    private static string ClosedPortUrl(string path = "")
    {
        // Port 0 lets the system pick a free port. Stopping the listener then leaves nobody on it,
        // so a connection there is refused at once. This relies on the port staying unused until
        // the request.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/{path}";
    }

    [Fact]
    public async Task Form_posts_send_the_fields_url_encoded_in_order()
    {
        string url = _server.ReplyText("svc", "OK");

        // The value holds the form's own separators: & must go out as %26 and = as %3D, or the
        // server would read a second field, and the space becomes +.
        string reply = await _http.postForm(url, PromoProtocol.ClickAppFields("a&b=c d"), default);
        // Non-ASCII text is escaped byte by byte from its UTF-8 form: ç is C3 A7 and ö is C3 B6.
        await _http.postForm(url, [new("Action", "clickApp"), new("package", "çöp")], default);

        Assert.Equal("OK", reply);
        var requests = _server.Requests;
        Assert.Equal("POST", requests[0].Method);
        Assert.Equal("application/x-www-form-urlencoded", requests[0].ContentType);
        Assert.Equal("Action=clickApp&package=a%26b%3Dc+d", requests[0].BodyText);
        Assert.Equal("Action=clickApp&package=%C3%A7%C3%B6p", requests[1].BodyText);
        Assert.Empty(Logged());
    }

    [Fact]
    public async Task An_error_status_body_is_returned_and_parsed_like_any_other()
    {
        // "ERR::" is five characters long, like "APPS:", so the parser drops it unread and p0 is
        // the first piece. Neither the 500 status nor the odd header stops the record from getting
        // through.
        string url = _server.ReplyText("svc", "ERR::p0<->n0<->i0", status: 500);

        string reply = await _http.postForm(url, PromoProtocol.GetAppsFields(), default);
        var parsed = PromoProtocol.ParseApps(reply, PromoProtocol.myEnum.Android, null, null);

        Assert.Equal("ERR::p0<->n0<->i0", reply);
        Assert.True(parsed.Success);
        Assert.Equal("p0", Assert.Single(parsed.Apps).Package);
    }

    /// <summary>
    /// The first column is the type the reply declares, the second the encoding its bytes are made
    /// in. A quoted charset must lose its quotes before the lookup, and a reply that names no
    /// charset is read as UTF-8.
    /// </summary>
    public static TheoryData<string?, string> Charsets => new()
    {
        { "text/plain; charset=ISO-8859-9", "iso-8859-9" },
        { "text/plain; charset=windows-1254", "windows-1254" },
        { "text/plain; charset=\"windows-1254\"", "windows-1254" },
        { "text/plain; charset=utf-8", "utf-8" },
        { "text/plain", "utf-8" },
        { null, "utf-8" },
    };

    [Theory]
    [MemberData(nameof(Charsets))]
    public async Task Replies_are_decoded_in_the_charset_their_content_type_names(string? contentType, string sentIn)
    {
        // The Turkish letters take one byte each in the two code pages and two bytes in UTF-8, so
        // mixing up UTF-8 with either page changes the text.
        const string text = "APPS:com.tr.cop<->Çöp Şoförü İğde Ğ ı<->http://h/0.png";
        string url = _server.Reply("svc", 200, contentType, Encoding.GetEncoding(sentIn).GetBytes(text));

        string reply = await _http.postForm(url, PromoProtocol.GetAppsFields(), default);

        Assert.Equal(text, reply);
        Assert.Empty(Logged());
    }

    [Fact]
    public async Task An_unknown_charset_is_read_as_utf8_with_a_log_line()
    {
        // A charset name that no encoding answers to must neither throw nor lose the reply; the
        // log line carries the name so that the server's mistake can be found.
        string url = _server.Reply("svc", 200, "text/plain; charset=x-made-up", Encoding.UTF8.GetBytes("APPS:ç<->ö"));

        Assert.Equal("APPS:ç<->ö", await _http.postForm(url, PromoProtocol.GetAppsFields(), default));
        Assert.Contains("x-made-up", Assert.Single(Logged()));
    }

    [Fact]
    public async Task A_utf8_byte_order_mark_is_not_part_of_the_header()
    {
        // The mark is three bytes that decode to one character. Left in place, it would count
        // towards the parser's five-character header, and the first package would come out as ":p"
        // instead of "p".
        byte[] body = [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("APPS:p<->n<->i")];
        string url = _server.Reply("svc", 200, "text/plain; charset=utf-8", body);

        Assert.Equal("APPS:p<->n<->i", await _http.postForm(url, PromoProtocol.GetAppsFields(), default));
    }

    [Fact]
    public async Task A_refused_connection_yields_empty_text_and_a_failed_fetch()
    {
        string reply = await _http.postForm(ClosedPortUrl(), PromoProtocol.GetAppsFields(), default);
        // The parser gets a list of its own, so the connection failure and the failed fetch that
        // follows from it can each be checked as a single line.
        var parseLog = new List<string>();
        var parsed = PromoProtocol.ParseApps(reply, PromoProtocol.myEnum.Android, null, parseLog.Add);

        Assert.Equal("", reply);
        Assert.StartsWith("PromoHttp: POST http://127.0.0.1:", Assert.Single(Logged()));
        Assert.False(parsed.Success);
        Assert.Equal(["Hata. Veriler çekilemedi"], parseLog);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1:{port}/svc")]
    [InlineData("file:///etc/passwd")]
    [InlineData("svc")]
    [InlineData("/svc")]
    [InlineData("")]
    [InlineData("   ")]
    public async Task Only_absolute_http_addresses_are_requested(string address)
    {
        // The scripted reply would answer a request sent by mistake, so the empty text and the
        // empty request list together prove that nothing went out.
        _server.ReplyText("svc", "APPS:a<->b");
        var texture = PromoTexture.CreateIcon();
        // The ftp row gets the server's own port, which leaves the scheme as the only thing wrong
        // with it. "/svc" needs the scheme check too, since .NET on Unix parses it as an absolute
        // file address.
        string url = address.Replace("{port}", new Uri(_server.BaseUrl).Port.ToString());

        string reply = await _http.postForm(url, PromoProtocol.GetAppsFields(), default);
        var image = await _http.getImage(url, texture, default);

        Assert.Equal("", reply);
        Assert.Equal(ImageFetchResult.InvalidUrl, image);
        Assert.Empty(_server.Requests);
        // One line from each of the two calls.
        Assert.Equal(2, Logged().Length);
        TestImages.AssertInitialIcon(texture);
    }

    [Fact]
    public async Task A_reply_over_the_text_limit_counts_as_failed()
    {
        var http = new PromoHttp(Log) { MaxTextBytes = 1000 };
        // The body is 5 + 2000 + 4 = 2009 bytes against a limit of 1000. The caller gets empty
        // text and not the first 1000 bytes, since a cut list could parse into wrong records.
        string url = _server.ReplyText("svc", "APPS:" + new string('x', 2000) + "<->b");

        Assert.Equal("", await http.postForm(url, PromoProtocol.GetAppsFields(), default));
        Assert.Contains("limit", Assert.Single(Logged()));
    }

    [Fact]
    public async Task A_request_past_its_time_limit_yields_empty_text()
    {
        // The client's own time limit ends in empty text, unlike cancellation through the caller's
        // token, which throws.
        var http = new PromoHttp(Log) { RequestTimeout = TimeSpan.FromMilliseconds(300) };
        string url = _server.Hang("slow");

        Assert.Equal("", await http.postForm(url, PromoProtocol.GetAppsFields(), default));
        Assert.Contains("no reply within", Assert.Single(Logged()));
    }

    [Fact]
    public async Task Cancelling_abandons_a_request_under_way_with_one_line_each()
    {
        string textUrl = _server.Hang("slow");
        using var scene = new CancellationTokenSource();
        var texture = PromoTexture.CreateIcon();

        Task<string> post = _http.postForm(textUrl, PromoProtocol.GetAppsFields(), scene.Token);
        Task<ImageFetchResult> image = _http.getImage(textUrl, texture, scene.Token);
        // Cancelling before the server holds a request would test one that never got under way.
        // The ten seconds turn a hang into a failure.
        await _server.HangStarted.WaitAsync(TimeSpan.FromSeconds(10));
        scene.Cancel();

        // ThrowsAny also accepts TaskCanceledException, a subclass. If the request ignored the
        // token, WaitAsync would throw TimeoutException and the assertion would fail.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => post.WaitAsync(TimeSpan.FromSeconds(10)));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => image.WaitAsync(TimeSpan.FromSeconds(10)));
        // The two requests may end in either order, so the lines are sorted before comparing;
        // ordinal order puts GET before POST.
        string at = "http://127.0.0.1:" + new Uri(textUrl).Port + "/slow";
        Assert.Equal([$"PromoHttp: GET {at} abandoned: its scene ended", $"PromoHttp: POST {at} abandoned: its scene ended"],
            Logged().Order(StringComparer.Ordinal));
        Assert.True(_http.Idle);
        TestImages.AssertInitialIcon(texture);
    }

    public static TheoryData<string, int, int> Images => new()
    {
        { "png", 40, 24 },
        { "jpeg", 20, 12 },
        { "wide-png", 128, 2 },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public async Task Png_and_jpeg_icons_up_to_the_icon_size_replace_the_texture_at_their_own_size(string kind, int width, int height)
    {
        // Every size here fits the icon, with 128 across as the widest, so the texture must take
        // the picture's own size without scaling.
        byte[] body = kind == "jpeg" ? TestImages.Jpeg20x12 : TestImages.Png(width, height);
        string url = _server.Reply("icon", 200, kind == "jpeg" ? "image/jpeg" : "image/png", body);
        var texture = PromoTexture.CreateIcon();

        var result = await _http.getImage(url, texture, default);

        Assert.Equal(ImageFetchResult.Decoded, result);
        var (w, h, pixels) = texture.Read();
        Assert.Equal((width, height), (w, h));
        Assert.Equal(width * height * 4, pixels.Length);
        Assert.Equal(1, texture.Version);
        Assert.Equal("GET", Assert.Single(_server.Requests).Method);
        // JPEG is lossy, so exact pixel values are compared for PNG only.
        if (kind != "jpeg")
        {
            // The test PNG stores each pixel's x and y in its first two bytes. At 40 by 24 the
            // index is (23 * 40 + 39) * 4 = 3836, where 39, 23, 200, 255 must stand. Swapped axes
            // or a wrong row length would show here.
            int i = ((height - 1) * width + (width - 1)) * 4; // bottom-right pixel
            Assert.Equal([(byte)(width - 1), (byte)(height - 1), 200, 255], pixels[i..(i + 4)]);
        }
        Assert.Empty(Logged());
    }

    /// <summary>
    /// All rows are sent as image/png, so the result has to come from the bytes and not from the
    /// declared type. The PNG cut at 60 bytes still has its signature and header chunk, 33 bytes
    /// together, and therefore fails later than the HTML page does.
    /// </summary>
    public static TheoryData<string, int, byte[], ImageFetchResult> BadImages => new()
    {
        { "html error page", 404, Encoding.ASCII.GetBytes("<html>Not found</html>"), ImageFetchResult.NotAnImage },
        { "empty body", 200, [], ImageFetchResult.NotAnImage },
        { "gif", 200, [0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 1, 0, 1, 0, 0, 0, 0, 0x3B], ImageFetchResult.NotAnImage },
        { "truncated png", 200, TestImages.Png(40, 24)[..60], ImageFetchResult.NotAnImage },
        { "damaged jpeg", 200, TestImages.Jpeg20x12[..40], ImageFetchResult.NotAnImage },
        { "too wide", 200, TestImages.Png(1025, 1), ImageFetchResult.TooLarge },
    };

    [Theory]
    [MemberData(nameof(BadImages))]
    public async Task A_body_that_is_not_a_usable_image_leaves_the_initial_icon(string what, int status, byte[] body, ImageFetchResult expected)
    {
        string url = _server.Reply("icon", status, "image/png", body);
        var texture = PromoTexture.CreateIcon();

        var result = await _http.getImage(url, texture, default);

        Assert.True(expected == result, $"{what}: {result}");
        TestImages.AssertInitialIcon(texture);
        Assert.Single(Logged());
    }

    [Fact]
    public async Task An_icon_larger_than_the_icon_size_is_kept_scaled_down()
    {
        // 300 wide is scaled to 128, and the height follows: 2 * 128 / 300 is about 0.85, which
        // must end as 1 and not 0.
        string url = _server.Reply("icon", 200, "image/png", TestImages.Png(300, 2));
        var texture = PromoTexture.CreateIcon();

        Assert.Equal(ImageFetchResult.Decoded, await _http.getImage(url, texture, default));

        var (w, h, pixels) = texture.Read();
        Assert.Equal((128, 1, 128 * 4), (w, h, pixels.Length));
        Assert.Empty(Logged());
    }

    [Fact]
    public async Task An_icon_over_the_byte_limit_is_not_read()
    {
        // 64 by 64 would fit the icon, so only the byte count can cause this refusal. The test
        // needs the encoded picture to exceed 1024 bytes.
        var http = new PromoHttp(Log) { MaxImageBytes = 1024 };
        string url = _server.Reply("icon", 200, "image/png", TestImages.Png(64, 64));
        var texture = PromoTexture.CreateIcon();

        Assert.Equal(ImageFetchResult.TooLarge, await http.getImage(url, texture, default));
        TestImages.AssertInitialIcon(texture);
    }

    [Fact]
    public async Task A_refused_icon_download_keeps_the_initial_icon_and_logs()
    {
        var texture = PromoTexture.CreateIcon();

        // A refused connection has a result value of its own here, whereas postForm reports it as
        // empty text.
        var result = await _http.getImage(ClosedPortUrl("icons/0.png"), texture, default);

        Assert.Equal(ImageFetchResult.ConnectionFailed, result);
        TestImages.AssertInitialIcon(texture);
        Assert.StartsWith("PromoHttp: GET http://127.0.0.1:", Assert.Single(Logged()));
    }
}
