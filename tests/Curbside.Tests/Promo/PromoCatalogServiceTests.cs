/*
 * Tests the promo catalogue service over real loopback HTTP, mostly through the game's own
 * PromoHttp and PromoProtocol, so that both ends are held to the same format. Each test case gets
 * a service started by the constructor and stopped by Dispose. Tests that look at headers or send
 * requests the client would not make use a plain HttpClient. The shutdown and standalone tests run
 * a service of their own, because they end it or check its exit code.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Curbside.Platform.Net;
using Curbside.Promo;

namespace Curbside.Tests.Promo;

public sealed class PromoCatalogServiceTests : IDisposable
{
    private readonly List<string> _log = new();
    private readonly PromoCatalogService _service;
    private readonly PromoHttp _http;

    /// <summary>
    /// Start comes before any use of BaseUrl. Port 0 lets the system pick a free port, so test runs
    /// side by side do not collide.
    /// </summary>
    public PromoCatalogServiceTests()
    {
        _service = new PromoCatalogService(Log);
        _service.Start(0);
        _http = new PromoHttp(Log);
    }

    /// <summary>
    /// The service and the client share this log and may call it from different threads, and List
    /// does not allow concurrent writes.
    /// </summary>
    private void Log(string line)
    {
        lock (_log)
            _log.Add(line);
    }

    public void Dispose() => _service.Dispose();

    [Fact]
    public async Task Its_getApps_reply_parses_into_its_catalogue()
    {
        string reply = await _http.postForm(_service.BaseUrl, PromoProtocol.GetAppsFields(), default);
        var parsed = PromoProtocol.ParseApps(reply, PromoProtocol.myEnum.Android, null, null);

        Assert.StartsWith("APPS:", reply);
        Assert.True(parsed.Success);
        // The expected list is built from the service's own catalogue, so order, store link, full
        // name and icon address must all survive the trip through text and parser.
        Assert.Equal(
            _service.Catalogue.Select((app, i) => new PromoApp(app.Package, "market://details?id=" + app.Package, app.Name, _service.IconUrl(i))),
            parsed.Apps);
    }

    /// <summary>
    /// The panel shortens names to nine characters, and the sample catalogue has to show each case:
    /// short enough to stay whole, cut after a letter, and cut where the ninth character, n[8], is
    /// a space. A name past thirty characters and distinct packages are required too.
    /// </summary>
    [Fact]
    public void The_catalogue_shows_both_name_shortenings()
    {
        var names = _service.Catalogue.Select(a => a.Name).ToArray();

        Assert.InRange(names.Length, 6, 8);
        Assert.Contains(names, n => n.Length <= 9);
        Assert.Contains(names, n => n.Length > 9 && n[8] != ' ');
        Assert.Contains(names, n => n.Length > 9 && n[8] == ' ');
        Assert.Contains(names, n => n.Length > 30);
        Assert.Equal(names.Length, _service.Catalogue.Select(a => a.Package).Distinct().Count());
    }

    [Fact]
    public async Task Its_icons_decode_to_128_pixel_squares()
    {
        for (int i = 0; i < _service.Catalogue.Count; i++)
        {
            var texture = PromoTexture.CreateIcon();

            Assert.Equal(ImageFetchResult.Decoded, await _http.getImage(_service.IconUrl(i), texture, default));

            var (w, h, pixels) = texture.Read();
            Assert.Equal((128, 128), (w, h));
            Assert.Equal(0, pixels[3]);                        // rounded corner: transparent
            // Four bytes per pixel with alpha last. Pixel (64, 64) is number 64 * 128 + 64 = 8256,
            // so its alpha is byte 33027, while byte 3 is the alpha of the top left pixel.
            Assert.Equal(255, pixels[(64 * 128 + 64) * 4 + 3]); // centre: opaque
        }
    }

    [Fact]
    public async Task Click_reports_are_recorded_decoded_and_answered_ok()
    {
        // This package contains the characters that separate form fields, and a space. It comes
        // back whole only if the client encodes it and the service decodes it.
        string reply = await _http.postForm(_service.BaseUrl, PromoProtocol.ClickAppFields("a&b=c d"), default);
        await _http.postForm(_service.BaseUrl, PromoProtocol.ClickAppFields("com.curbside.mailvan"), default);

        Assert.Equal("OK", reply);
        Assert.Equal(["a&b=c d", "com.curbside.mailvan"], _service.Clicks);
        Assert.Contains(_log, l => l.Contains("click") && l.Contains("a&b=c d"));
    }

    /// <summary>
    /// The root answers only a POST with a known action, and icons need an index in range and the
    /// exact ".png" ending. In the last case the address is normalised before sending, so the
    /// service sees icons/0.png.bak.
    /// </summary>
    [Theory]
    [InlineData("GET", "", null)]
    [InlineData("POST", "", "Action=other")]
    [InlineData("POST", "", "package=x")]
    [InlineData("POST", "apps", "Action=getApps")]
    [InlineData("GET", "icons/99.png", null)]
    [InlineData("GET", "icons/-1.png", null)]
    [InlineData("GET", "icons/0.jpg", null)]
    [InlineData("GET", "icons/../icons/0.png.bak", null)]
    public async Task Anything_else_is_not_found(string method, string path, string? form)
    {
        using var client = new HttpClient();
        using var request = new HttpRequestMessage(new HttpMethod(method), _service.BaseUrl + path);
        if (form is not null)
            request.Content = new StringContent(form, Encoding.ASCII, "application/x-www-form-urlencoded");

        using var response = await client.SendAsync(request);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// A plain HttpClient is used because postForm returns only the text, and the header matters
    /// here: the client decodes the body by the charset it names.
    /// </summary>
    [Fact]
    public async Task Replies_are_utf8_text()
    {
        using var client = new HttpClient();
        using var response = await client.PostAsync(_service.BaseUrl, new FormUrlEncodedContent(PromoProtocol.GetAppsFields()));

        Assert.Equal("text/plain; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        Assert.Contains("Çöp Ustası", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Dispose_is_bounded_with_a_client_stuck_mid_request()
    {
        var service = new PromoCatalogService();
        string url = service.Start(0);
        using var stuck = new TcpClient();
        stuck.Connect(IPAddress.Loopback, new Uri(url).Port);
        // The header promises 100 bytes but only the 7 of "Action=" follow, so the service is left
        // waiting for the rest of the body.
        stuck.GetStream().Write("POST / HTTP/1.1\r\nHost: x\r\nContent-Length: 100\r\n\r\nAction="u8);

        // Dispose runs on a pool thread, so a hang fails the test after ten seconds instead of
        // blocking it.
        var dispose = Task.Run(service.Dispose);

        await dispose.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task RunStandalone_serves_until_cancelled()
    {
        // Without this option the rest of the test could run inside the service's log callback, on
        // the thread that still has to go on serving.
        var announced = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var stop = new CancellationTokenSource();

        // The service announces its address in a line of its own; the test goes on once that line is written.
        var run = Task.Run(() => PromoCatalogService.RunStandalone(0, line =>
        {
            // Lines without an address are passed over, and TrySetResult tolerates a second match.
            var address = System.Text.RegularExpressions.Regex.Match(line, @"http://127\.0\.0\.1:\d+/");
            if (address.Success)
                announced.TrySetResult(address.Value);
        }, stop.Token));
        string url = await announced.Task.WaitAsync(TimeSpan.FromSeconds(30));
        string reply = await _http.postForm(url, PromoProtocol.GetAppsFields(), default);
        stop.Cancel();

        Assert.StartsWith("APPS:", reply);
        // Cancelling is the normal way to stop, so it ends with exit code 0.
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void RunStandalone_reports_a_port_it_cannot_use()
    {
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            int port = ((IPEndPoint)taken.LocalEndpoint).Port;
            var lines = new List<string>();

            // A real listener occupies the port, which gives exit code 1. 70000 is above the
            // highest port, 65535, and gives 2. Each failure writes one line. The token never
            // cancels, so a call that did manage to serve would not return.
            Assert.Equal(1, PromoCatalogService.RunStandalone(port, lines.Add, CancellationToken.None));
            Assert.Equal(2, PromoCatalogService.RunStandalone(70000, lines.Add, CancellationToken.None));
            Assert.Equal(2, lines.Count);
        }
        finally
        {
            taken.Stop();
        }
    }
}
