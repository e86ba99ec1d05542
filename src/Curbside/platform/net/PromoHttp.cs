using System.Net;
using System.Text;
using StbImageSharp;

namespace Curbside.Platform.Net;

/// <summary>Outcome of <see cref="PromoHttp.getImage"/>. Only <see cref="Decoded"/> changes the texture.</summary>
public enum ImageFetchResult
{
    /// <summary>The body was a PNG or JPEG image; the texture now holds it at the image's own size.</summary>
    Decoded,
    /// <summary>The address was not an absolute http or https address; nothing was requested.</summary>
    InvalidUrl,
    /// <summary>Connection refused, name not resolved, reset, or the request ran past its time limit.</summary>
    ConnectionFailed,
    /// <summary>The body or the image's dimensions exceeded the limits.</summary>
    TooLarge,
    /// <summary>The body was not a decodable PNG or JPEG image.</summary>
    NotAnImage,
}

/// <summary>
/// The promo panels' web access: URL-encoded form posts that return text, and icon downloads into textures.
/// All instances share one <see cref="HttpClient"/> (one connection pool); each has its own log sink and limits.
/// </summary>
/// <remarks>
/// <para>Failures never throw: a failed connection yields the empty text (or leaves the texture as it was)
/// and writes one log line. The HTTP status is not examined: an error page's body is returned like any other.</para>
/// <para>Cancellation: pass the scene's token; when the scene ends and cancels it, a request still under way is
/// abandoned, its task ends as cancelled (<see cref="OperationCanceledException"/>) and nothing is logged or
/// written into the texture.</para>
/// <para>Defaults: connect timeout 10 s, whole request (headers and body) 60 s, up to 5 redirects
/// (never from https to http), gzip/deflate/brotli accepted, replies up to 4 MiB of text, icons up to 8 MiB
/// and 4096 × 4096 pixels.</para>
/// </remarks>
public sealed class PromoHttp
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);

    private static readonly Lazy<HttpClient> SharedClient = new(CreateClient, LazyThreadSafetyMode.ExecutionAndPublication);

    static PromoHttp()
    {
        // Lets replies name legacy code pages such as windows-1254 or ISO-8859-9.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    private readonly Action<string> _log;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Task, byte> _underWay = new();

    public PromoHttp(Action<string>? log = null)
    {
        _log = log ?? (_ => { });
    }

    /// <summary>Time limit of one whole request; <see cref="Timeout.InfiniteTimeSpan"/> for none.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Largest text reply read; a longer one counts as a failed request.</summary>
    public int MaxTextBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Largest icon body read.</summary>
    public int MaxImageBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>Largest icon width or height decoded.</summary>
    public int MaxImageDimension { get; init; } = 4096;

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = ConnectTimeout,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            UseCookies = false,
        };
        // Per-request limits are applied with our own tokens, so instances can differ.
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Curbside/0.1");
        return client;
    }

    /// <summary>
    /// POSTs <paramref name="fields"/> as an application/x-www-form-urlencoded body (UTF-8 values, given order)
    /// and returns the reply body decoded in the charset its content type names (UTF-8 when none or unknown).
    /// Returns "" when the address is not http(s) (nothing is sent) or the connection failed.
    /// </summary>
    public Task<string> postForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return Track(PostFormAsync(url, fields, ct));
    }

    private async Task<string> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct)
    {
        if (!TryHttpUri(url, out Uri? uri))
            return "";

        using var request = new HttpRequestMessage(HttpMethod.Post, uri)
        {
            Content = new FormUrlEncodedContent(fields),
        };
        Reply reply = await SendAsync(request, MaxTextBytes, ct).ConfigureAwait(false);
        return reply.Body is null ? "" : DecodeText(reply.Body, reply.CharSet, uri);
    }

    /// <summary>
    /// GETs an icon and decodes a PNG or JPEG body into <paramref name="target"/>, replacing its size and pixels.
    /// On any failure the texture keeps what it held and one log line is written.
    /// </summary>
    public Task<ImageFetchResult> getImage(string url, PromoTexture target, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Track(GetImageAsync(url, target, ct));
    }

    /// <summary>True when no request of this client is under way (every task it handed out has completed).</summary>
    public bool Idle => _underWay.IsEmpty;

    /// <summary>The requests of this client under way now (a snapshot; any of them may complete meanwhile).</summary>
    public Task[] UnderWay() => _underWay.Keys.ToArray();

    private Task<T> Track<T>(Task<T> task)
    {
        if (!task.IsCompleted)
        {
            _underWay[task] = 0;
            // Runs once the task has completed, so Idle never reports a task that is still running.
            task.ContinueWith(done => _underWay.TryRemove(done, out _), CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return task;
    }

    private async Task<ImageFetchResult> GetImageAsync(string url, PromoTexture target, CancellationToken ct)
    {
        if (!TryHttpUri(url, out Uri? uri))
            return ImageFetchResult.InvalidUrl;

        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        Reply reply = await SendAsync(request, MaxImageBytes, ct).ConfigureAwait(false);
        return reply.Body is null ? reply.Failure : Decode(reply.Body, uri, target, ct);
    }

    // ---- internals ----

    /// <summary>A read reply body, or why there is none.</summary>
    private sealed record Reply(byte[]? Body, string? CharSet, ImageFetchResult Failure)
    {
        public static Reply Failed(ImageFetchResult failure) => new(null, null, failure);
    }

    private bool TryHttpUri(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed))
        {
            _log("PromoHttp: not requesting an address that is not absolute");
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            _log($"PromoHttp: not requesting a {Clean(parsed.Scheme)}: address, only http and https are fetched");
            return false;
        }
        uri = parsed;
        return true;
    }

    /// <summary>Sends and reads the body up to <paramref name="limit"/> bytes; on failure no body and one log line.</summary>
    private async Task<Reply> SendAsync(HttpRequestMessage request, int limit, CancellationToken ct)
    {
        Uri uri = request.RequestUri!;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        if (RequestTimeout != Timeout.InfiniteTimeSpan)
            timeout.CancelAfter(RequestTimeout);
        try
        {
            using HttpResponseMessage response = await SharedClient.Value
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token)
                .ConfigureAwait(false);
            HttpContent content = response.Content;
            if (content.Headers.ContentLength is long declared && declared > limit)
            {
                _log($"PromoHttp: {request.Method} {Describe(uri)}: reply of {declared} bytes is over the {limit}-byte limit");
                return Reply.Failed(ImageFetchResult.TooLarge);
            }
            await using Stream stream = await content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            byte[]? body = await ReadLimitedAsync(stream, limit, timeout.Token).ConfigureAwait(false);
            if (body is null)
            {
                _log($"PromoHttp: {request.Method} {Describe(uri)}: reply is over the {limit}-byte limit");
                return Reply.Failed(ImageFetchResult.TooLarge);
            }
            return new Reply(body, content.Headers.ContentType?.CharSet, ImageFetchResult.Decoded);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw; // the scene went away: no log line, nothing written
        }
        catch (OperationCanceledException)
        {
            _log($"PromoHttp: {request.Method} {Describe(uri)} failed: no reply within {RequestTimeout.TotalSeconds:0.#} s");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidDataException or System.Net.Sockets.SocketException)
        {
            _log($"PromoHttp: {request.Method} {Describe(uri)} failed: {Clean(Innermost(ex).Message)}");
        }
        return Reply.Failed(ImageFetchResult.ConnectionFailed);
    }

    private static async Task<byte[]?> ReadLimitedAsync(Stream stream, int limit, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
            if (n == 0)
                return buffer.ToArray();
            if (buffer.Length + n > limit)
                return null;
            buffer.Write(chunk, 0, n);
        }
    }

    private string DecodeText(byte[] body, string? charSet, Uri uri)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charSet))
        {
            string name = charSet.Trim().Trim('"', '\'');
            try
            {
                encoding = Encoding.GetEncoding(name);
            }
            catch (ArgumentException)
            {
                _log($"PromoHttp: {Describe(uri)} names an unknown charset '{Clean(name)}'; reading it as UTF-8");
            }
        }
        ReadOnlySpan<byte> bytes = body;
        ReadOnlySpan<byte> preamble = encoding.Preamble;
        if (preamble.Length > 0 && bytes.StartsWith(preamble))
            bytes = bytes[preamble.Length..];
        return encoding.GetString(bytes);
    }

    private ImageFetchResult Decode(byte[] body, Uri uri, PromoTexture target, CancellationToken ct)
    {
        if (!IsPng(body) && !IsJpeg(body))
        {
            _log($"PromoHttp: {Describe(uri)} is not a PNG or JPEG image; the icon keeps its placeholder");
            return ImageFetchResult.NotAnImage;
        }
        try
        {
            ImageInfo? info;
            using (var probe = new MemoryStream(body, writable: false))
                info = ImageInfo.FromStream(probe);
            if (info is not { } i || i.Width <= 0 || i.Height <= 0)
            {
                _log($"PromoHttp: {Describe(uri)} is not a readable image; the icon keeps its placeholder");
                return ImageFetchResult.NotAnImage;
            }
            if (i.Width > MaxImageDimension || i.Height > MaxImageDimension)
            {
                _log($"PromoHttp: {Describe(uri)} is {i.Width}x{i.Height}, over the {MaxImageDimension}-pixel limit; the icon keeps its placeholder");
                return ImageFetchResult.TooLarge;
            }
            ImageResult image = ImageResult.FromMemory(body, ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0 || image.Data is null
                || image.Data.Length != (long)image.Width * image.Height * 4)
            {
                _log($"PromoHttp: {Describe(uri)} decoded to an unusable image; the icon keeps its placeholder");
                return ImageFetchResult.NotAnImage;
            }
            ct.ThrowIfCancellationRequested();
            target.Replace(image.Width, image.Height, image.Data);
            return ImageFetchResult.Decoded;
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception ex)
        {
            // The decoder reports damaged data with plain exceptions.
            _log($"PromoHttp: {Describe(uri)} is a damaged image ({Clean(ex.Message)}); the icon keeps its placeholder");
            return ImageFetchResult.NotAnImage;
        }
    }

    private static bool IsPng(ReadOnlySpan<byte> b) =>
        b.Length >= 8 && b[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

    private static bool IsJpeg(ReadOnlySpan<byte> b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

    private static Exception Innermost(Exception ex)
    {
        while (ex.InnerException is not null)
            ex = ex.InnerException;
        return ex;
    }

    /// <summary>Address for log lines: scheme, host, port and path; no user info or query.</summary>
    internal static string Describe(Uri uri) =>
        Clean($"{uri.Scheme}://{uri.Host}{(uri.IsDefaultPort ? "" : ":" + uri.Port)}{uri.AbsolutePath}");

    /// <summary>Keeps outside text from breaking a log line.</summary>
    internal static string Clean(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, 200));
        foreach (char c in text)
        {
            if (sb.Length >= 200)
            {
                sb.Append('…');
                break;
            }
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }
}
