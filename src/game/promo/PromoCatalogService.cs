using System.Net;
using System.Text;
using System.Web;
using Curbside.Platform;
using Curbside.Platform.Net;
using Curbside.Promo;

namespace Curbside.Promo;

/// <summary>One app of our own promo catalogue, with how its generated icon looks.</summary>
public sealed record PromoCatalogApp(string Package, string Name, uint Colour, PromoIconShape Shape);

/// <summary>
/// Our own promo catalogue service, on 127.0.0.1: the address for the promo panels' <c>appSystemURL</c> during
/// development and for <c>curbside promo-server</c>.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>POST / with form "Action=getApps": "APPS:" and the catalogue in the "&lt;-&gt;" reply form, text/plain UTF-8.</item>
/// <item>POST / with form "Action=clickApp&amp;package=…": records the click, logs it, answers "OK".</item>
/// <item>GET /icons/&lt;n&gt;.png: the generated 128 × 128 icon of app n (counting from 0).</item>
/// <item>Anything else: 404.</item>
/// </list>
/// </remarks>
public sealed class PromoCatalogService : IDisposable
{
    /// <summary>The five-character reply header.</summary>
    public const string ReplyHeader = "APPS:";

    public const int IconSize = 128;

    private const int MaxFormBytes = 64 * 1024;

    /// <summary>The apps of Tinroof Lane, a made-up publisher.</summary>
    public static IReadOnlyList<PromoCatalogApp> DefaultCatalogue { get; } =
    [
        new("com.curbside.bakerybus", "Bakery Bus", 0xE8863A, PromoIconShape.Circle),
        new("com.curbside.mailvan", "Mail Van", 0x3A7BD5, PromoIconShape.Square),
        new("com.curbside.dumpsterduel", "Dumpster Duel", 0x4C9A52, PromoIconShape.Bars),
        new("com.curbside.icecreamvan", "Ice Cream Van Summer Route", 0xE85D9A, PromoIconShape.Ring),
        new("com.curbside.sweepersim", "Street Sweeper Simulator: City Nights Edition", 0x6B5BD2, PromoIconShape.Diamond),
        new("com.curbside.firedash", "Fire Engine Dash", 0xD64541, PromoIconShape.Triangle),
        new("com.curbside.copustasi", "Çöp Ustası: Şehir Turu", 0x2E9C9A, PromoIconShape.Plus),
    ];

    private readonly IReadOnlyList<PromoCatalogApp> _catalogue;
    private readonly Action<string> _log;
    private readonly LoopbackHttpServer _server;
    private readonly Lazy<byte[]>[] _icons;
    private readonly List<string> _clicks = new();

    public PromoCatalogService(Action<string>? log = null, IReadOnlyList<PromoCatalogApp>? catalogue = null)
    {
        _catalogue = catalogue ?? DefaultCatalogue;
        foreach (var app in _catalogue)
        {
            if ((app.Package + app.Name).Contains(PromoProtocol.Separator, StringComparison.Ordinal))
                throw new ArgumentException($"catalogue entry '{app.Package}' holds the separator", nameof(catalogue));
        }
        _log = log ?? (_ => { });
        _icons = _catalogue
            .Select(app => new Lazy<byte[]>(() => PromoIconPainter.PaintPng(IconSize, app.Colour, app.Shape)))
            .ToArray();
        _server = new LoopbackHttpServer(HandleAsync, _log);
    }

    public IReadOnlyList<PromoCatalogApp> Catalogue => _catalogue;

    /// <summary>Base URL once started, "http://127.0.0.1:PORT/"; also the address the panels post to.</summary>
    public string BaseUrl => _server.BaseUrl;

    public int Port => _server.Port;

    /// <summary>Link of app <paramref name="index"/>'s icon.</summary>
    public string IconUrl(int index) => $"{BaseUrl}icons/{index}.png";

    /// <summary>The PNG served for app <paramref name="index"/>.</summary>
    public byte[] IconPng(int index) => _icons[index].Value;

    /// <summary>Packages reported by "clickApp", in arrival order.</summary>
    public IReadOnlyList<string> Clicks
    {
        get
        {
            lock (_clicks)
                return _clicks.ToArray();
        }
    }

    /// <summary>Starts on 127.0.0.1:<paramref name="port"/> (0 = a free port) and returns the base URL.</summary>
    /// <exception cref="InvalidOperationException">The port cannot be listened on.</exception>
    public string Start(int port = 0)
    {
        string url = _server.Start(port);
        _log($"promo-server: serving {_catalogue.Count} apps at {url}");
        return url;
    }

    /// <summary>The getApps reply text for the running server.</summary>
    public string AppsReply() =>
        PromoProtocol.FormatApps(ReplyHeader, _catalogue.Select((app, i) => (app.Package, app.Name, IconUrl(i))));

    public void Stop() => _server.Stop();

    public void Dispose() => _server.Dispose();

    private async Task HandleAsync(HttpListenerContext context)
    {
        HttpListenerRequest request = context.Request;
        HttpListenerResponse response = context.Response;
        string path = request.Url?.AbsolutePath ?? "";

        if (request.HttpMethod == "POST" && path == "/")
        {
            string? form = await ReadFormAsync(request).ConfigureAwait(false);
            if (form is null)
            {
                await WriteTextAsync(response, 413, "Request too large").ConfigureAwait(false);
                return;
            }
            var fields = HttpUtility.ParseQueryString(form, Encoding.UTF8);
            switch (fields["Action"])
            {
                case "getApps":
                    await WriteTextAsync(response, 200, AppsReply()).ConfigureAwait(false);
                    return;
                case "clickApp":
                    string package = fields["package"] ?? "";
                    lock (_clicks)
                        _clicks.Add(package);
                    _log($"promo-server: click on '{PromoHttp.Clean(package)}'");
                    await WriteTextAsync(response, 200, "OK").ConfigureAwait(false);
                    return;
            }
        }
        else if (request.HttpMethod is "GET" or "HEAD" && TryIconIndex(path, out int index))
        {
            byte[] png = IconPng(index);
            response.StatusCode = 200;
            response.ContentType = "image/png";
            response.ContentLength64 = png.Length;
            if (request.HttpMethod == "GET")
                await response.OutputStream.WriteAsync(png).ConfigureAwait(false);
            return;
        }
        await WriteTextAsync(response, 404, "Not found").ConfigureAwait(false);
    }

    private bool TryIconIndex(string path, out int index)
    {
        index = -1;
        const string prefix = "/icons/", suffix = ".png";
        if (!path.StartsWith(prefix, StringComparison.Ordinal) || !path.EndsWith(suffix, StringComparison.Ordinal))
            return false;
        string digits = path[prefix.Length..^suffix.Length];
        if (digits.Length is 0 or > 4 || !digits.All(char.IsAsciiDigit))
            return false;
        index = int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);
        return index < _catalogue.Count;
    }

    private static async Task<string?> ReadFormAsync(HttpListenerRequest request)
    {
        if (request.ContentLength64 > MaxFormBytes)
            return null;
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        int n;
        while ((n = await request.InputStream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxFormBytes)
                return null;
            buffer.Write(chunk, 0, n);
        }
        // Form bodies are ASCII after URL-encoding; the escapes are read as UTF-8 by the parser.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static async Task WriteTextAsync(HttpListenerResponse response, int status, string text)
    {
        byte[] body = Encoding.UTF8.GetBytes(text);
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
    }

    /// <summary>
    /// Runs the service in the foreground until <paramref name="ct"/> is cancelled (for <c>curbside promo-server</c>).
    /// Returns 0 after a clean stop, 2 for a port outside 0–65535, 1 when the port cannot be listened on.
    /// </summary>
    public static int RunStandalone(int port, Action<string> log, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (port is < 0 or > IPEndPoint.MaxPort)
        {
            log($"promo-server: port {port} is outside 0–{IPEndPoint.MaxPort}");
            return 2;
        }
        using var service = new PromoCatalogService(log);
        try
        {
            service.Start(port);
        }
        catch (InvalidOperationException ex)
        {
            log($"promo-server: {ex.Message}");
            return 1;
        }
        log($"promo-server: set appSystemURL to {service.BaseUrl}; stop with Ctrl+C");
        ct.WaitHandle.WaitOne();
        service.Stop();
        log($"promo-server: stopped after {service.Clicks.Count} clicks");
        return 0;
    }
}
