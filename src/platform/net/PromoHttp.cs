using System.Net;
using System.Text;
using System.Net.Http.Headers;

namespace Curbside.Platform.Net;

/// <summary>Outcome of <see cref="PromoHttp.getImage"/>. Only <see cref="Decoded"/> changes the texture.</summary>
public enum ImageFetchResult
{
    /// <summary>The body was a PNG or JPEG image; the texture now holds it at its own size, or scaled down to the icon size.</summary>
    Decoded,
    /// <summary>The address was not an absolute http or https address; nothing was requested.</summary>
    InvalidUrl,
    /// <summary>Connection refused, name not resolved, reset, or the request ran past its time limit.</summary>
    ConnectionFailed,
    /// <summary>The body or the image's dimensions exceeded the limits.</summary>
    TooLarge,
    /// <summary>The body was not a decodable PNG or JPEG image.</summary>
    NotAnImage,
    /// <summary>The server redirected to an address that is not followed, or redirected too often.</summary>
    RedirectRefused,
}

/// <summary>What a form post gave: the text ("" when it failed), the reply's status (null when no reply came) and
/// the address it finally came from, for log lines.</summary>
public sealed record FormReply(string Text, int? Status, string Address);

/// <summary>
/// The promo panels' web access: URL-encoded form posts that return text, and icon downloads into textures.
/// All instances share one <see cref="HttpClient"/>; each has its own log sink and limits.
/// </summary>
/// <remarks>
/// <para>Failures never throw, whatever the server sends: a failed request yields the empty text (or leaves the
/// texture as it was) and writes exactly one log line naming the cause. The HTTP status is not examined: an
/// error page's body is returned like any other.</para>
/// <para>Cancellation: pass the scene's token; when the scene ends and cancels it, a request still under way is
/// abandoned (its connection closed), its task ends as cancelled (<see cref="OperationCanceledException"/>),
/// one log line says so, and nothing is written into the texture. Every request goes on a connection of its own,
/// closed after its reply (and asks the server to close it too), so no request is ever sent on a connection the
/// server may already have closed, and no socket outlives the request that opened it.</para>
/// <para>Redirects are followed here, not by the handler: only to http or https addresses, never from https to
/// http, at most <see cref="MaxRedirects"/> in a row. A 301, 302 or 303 turns a post into a plain GET.</para>
/// <para>Defaults: connect timeout 10 s, whole request (headers and body) 60 s, gzip/deflate/brotli accepted,
/// replies up to 4 MiB of text, icon bodies up to 8 MiB declaring at most 1024 × 1024 pixels; an icon larger than
/// <see cref="PromoTexture.IconSize"/> a side is kept scaled down to it (see <see cref="IconImage"/>).</para>
/// </remarks>
public sealed class PromoHttp
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);

    private static readonly Lazy<HttpClient> SharedClient = new(() => CreateClient(CreateHandler()), LazyThreadSafetyMode.ExecutionAndPublication);

    static PromoHttp()
    {
        // Lets replies name legacy code pages such as windows-1254 or ISO-8859-9.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    private readonly Action<string> _log;
    private readonly HttpClient? _ownClient;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Task, byte> _underWay = new();

    public PromoHttp(Action<string>? log = null)
    {
        _log = log ?? (_ => { });
    }

    /// <summary>A client on its own handler (tests use one that trusts their own certificate).</summary>
    internal PromoHttp(Action<string>? log, SocketsHttpHandler handler)
        : this(log)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handler.AllowAutoRedirect = false;
        _ownClient = CreateClient(handler);
    }

    /// <summary>Time limit of one whole request; <see cref="Timeout.InfiniteTimeSpan"/> for none.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Largest text reply read; a longer one counts as a failed request.</summary>
    public int MaxTextBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Largest icon body read.</summary>
    public int MaxImageBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>Largest icon width or height decoded.</summary>
    public int MaxImageDimension { get; init; } = IconImage.MaxSide;

    /// <summary>Largest side of the texture an icon is kept at; larger images are scaled down to it.</summary>
    public int IconSide { get; init; } = PromoTexture.IconSize;

    /// <summary>Most redirects followed for one request.</summary>
    public int MaxRedirects { get; init; } = 5;

    private HttpClient Client => _ownClient ?? SharedClient.Value;

    internal static SocketsHttpHandler CreateHandler() => new()
    {
        ConnectTimeout = ConnectTimeout,
        AllowAutoRedirect = false, // followed by hand, under the rules above
        AutomaticDecompression = DecompressionMethods.All,
        // A fresh connection for every request: a server may close a kept connection without saying so, and a
        // request sent on it then dies unheard. Zero lifetime means no connection goes back to the pool.
        PooledConnectionLifetime = TimeSpan.Zero,
        UseCookies = false,
    };

    private static HttpClient CreateClient(SocketsHttpHandler handler)
    {
        // Per-request limits are applied with our own tokens, so instances can differ.
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Curbside/0.1");
        return client;
    }

    /// <summary>
    /// POSTs <paramref name="fields"/> as an application/x-www-form-urlencoded body (UTF-8 values, given order)
    /// and returns the reply body decoded in the charset its content type names (UTF-8 when it names none, or one
    /// that cannot be read). Returns "" when the address is not http(s) (nothing is sent) or the request failed.
    /// </summary>
    public Task<string> postForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return Track(PostFormTextAsync(url, fields, ct));
    }

    /// <summary>
    /// As <see cref="postForm"/>, with what came back besides the text: the status and the address the reply
    /// finally came from (after redirects), so a caller that cannot use the text can say why in its own line.
    /// </summary>
    public Task<FormReply> postFormReply(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return Track(PostFormAsync(url, fields, ct));
    }

    /// <summary>
    /// GETs an icon and decodes a PNG or JPEG body into <paramref name="target"/>, replacing its size and pixels
    /// (scaled down to <see cref="IconSide"/> when larger). On any failure the texture keeps what it held and one
    /// log line is written.
    /// </summary>
    public Task<ImageFetchResult> getImage(string url, PromoTexture target, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Track(GetImageAsync(url, target, ct));
    }

    /// <summary>True when no request of this client is under way (every task it handed out has completed).</summary>
    public bool Idle => _underWay.Keys.All(task => task.IsCompleted);

    /// <summary>Completes once every request handed out so far has completed, whichever way.</summary>
    public Task WhenIdle()
    {
        Task[] tasks = _underWay.Keys.ToArray();
        return tasks.Length == 0 ? Task.CompletedTask : Task.WhenAll(tasks).ContinueWith(_ => { }, TaskScheduler.Default);
    }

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

    private async Task<string> PostFormTextAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct) =>
        (await PostFormAsync(url, fields, ct).ConfigureAwait(false)).Text;

    private async Task<FormReply> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct)
    {
        if (!TryHttpUri(url, out Uri? uri))
            return new FormReply("", null, Clean(url ?? ""));
        try
        {
            Reply reply = await SendAsync(HttpMethod.Post, uri, () => new FormUrlEncodedContent(fields), MaxTextBytes, ct).ConfigureAwait(false);
            return reply.Body is null
                ? new FormReply("", null, Describe(reply.From))
                : new FormReply(DecodeText(reply.Body, reply.CharSet, reply.From), reply.Status, Describe(reply.From));
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            _log($"PromoHttp: POST {Describe(uri)} abandoned: its scene ended");
            throw;
        }
    }

    private async Task<ImageFetchResult> GetImageAsync(string url, PromoTexture target, CancellationToken ct)
    {
        if (!TryHttpUri(url, out Uri? uri))
            return ImageFetchResult.InvalidUrl;
        try
        {
            Reply reply = await SendAsync(HttpMethod.Get, uri, null, MaxImageBytes, ct).ConfigureAwait(false);
            return reply.Body is null ? reply.Failure : Decode(reply.Body, reply.From, target, ct);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            _log($"PromoHttp: GET {Describe(uri)} abandoned: its scene ended");
            throw;
        }
    }

    // ---- internals ----

    /// <summary>A read reply body and the address it finally came from, or why there is none.</summary>
    private sealed record Reply(byte[]? Body, string? CharSet, Uri From, ImageFetchResult Failure, int? Status = null)
    {
        public static Reply Failed(Uri from, ImageFetchResult failure) => new(null, null, from, failure);
    }

    private bool TryHttpUri(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed))
        {
            _log("PromoHttp: not requesting an address that is not absolute");
            return false;
        }
        if (!IsHttp(parsed))
        {
            _log($"PromoHttp: not requesting a {Clean(parsed.Scheme)}: address, only http and https are fetched");
            return false;
        }
        uri = parsed;
        return true;
    }

    private static bool IsHttp(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MultipleChoices
        or HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
        or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>
    /// Sends, follows redirects under the rules above, and reads the body up to <paramref name="limit"/> bytes;
    /// on failure no body and one log line. Cancellation by <paramref name="ct"/> is passed on, unlogged.
    /// </summary>
    private async Task<Reply> SendAsync(HttpMethod method, Uri uri, Func<HttpContent>? content, int limit, CancellationToken ct)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        if (RequestTimeout != Timeout.InfiniteTimeSpan)
            timeout.CancelAfter(RequestTimeout);
        Uri current = uri;
        // The address in a failure's line is the one that failed, after any redirects, with where it began.
        string What() => current == uri ? $"{method} {Describe(uri)}" : $"{method} {Describe(current)} (redirected from {Describe(uri)})";
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(method, current) { Content = content?.Invoke() };
                request.Headers.ConnectionClose = true;
                using HttpResponseMessage response = await Client
                    .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token)
                    .ConfigureAwait(false);

                if (IsRedirect(response.StatusCode) && RawLocation(response) is { } location)
                {
                    if (RefuseRedirect(current, location, hop, out Uri? next) is { } refusal)
                    {
                        _log($"PromoHttp: {What()} failed: {refusal}");
                        return Reply.Failed(current, ImageFetchResult.RedirectRefused);
                    }
                    if (response.StatusCode is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
                        && method != HttpMethod.Get)
                    {
                        method = HttpMethod.Get;
                        content = null;
                    }
                    current = next!;
                    continue;
                }

                HttpContent body = response.Content;
                if (body.Headers.ContentLength is long declared && declared > limit)
                {
                    _log($"PromoHttp: {What()}: reply of {declared} bytes is over the {limit}-byte limit");
                    return Reply.Failed(current, ImageFetchResult.TooLarge);
                }
                await using Stream stream = await body.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
                byte[]? bytes = await ReadLimitedAsync(stream, limit, timeout.Token).ConfigureAwait(false);
                if (bytes is null)
                {
                    _log($"PromoHttp: {What()}: reply is over the {limit}-byte limit");
                    return Reply.Failed(current, ImageFetchResult.TooLarge);
                }
                return new Reply(bytes, CharSetOf(body), current, ImageFetchResult.Decoded, (int)response.StatusCode);
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw; // the scene went away: the caller writes its line
        }
        catch (OperationCanceledException)
        {
            _log($"PromoHttp: {What()} failed: no reply within {RequestTimeout.TotalSeconds:0.#} s");
        }
        catch (Exception ex)
        {
            // Refused, reset, unresolved, a malformed reply, or anything else the handler throws.
            _log($"PromoHttp: {What()} failed: {Clean(Innermost(ex).Message)}");
        }
        return Reply.Failed(current, ImageFetchResult.ConnectionFailed);
    }

    /// <summary>The Location header as sent, unparsed (a malformed one must not throw).</summary>
    private static string? RawLocation(HttpResponseMessage response) =>
        response.Headers.NonValidated.TryGetValues("Location", out HeaderStringValues values)
            ? values.FirstOrDefault() is { Length: > 0 } first ? first : null
            : null;

    /// <summary>Why a redirect from <paramref name="from"/> to <paramref name="location"/> is not followed; null to follow it.</summary>
    private string? RefuseRedirect(Uri from, string location, int hop, out Uri? next)
    {
        next = null;
        if (!Uri.TryCreate(from, location.Trim(), out Uri? target) || !target.IsAbsoluteUri)
            return "redirected to an address that cannot be read";
        if (!IsHttp(target))
            return $"refused a redirect to a {Clean(target.Scheme)}: address, only http and https are followed";
        if (from.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
            return $"refused a redirect from https to {Describe(target)}";
        if (hop >= MaxRedirects)
            return $"gave up after {MaxRedirects} redirects";
        next = target;
        return null;
    }

    private static string? CharSetOf(HttpContent content)
    {
        try
        {
            return content.Headers.ContentType?.CharSet;
        }
        catch (FormatException)
        {
            return null;
        }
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

    private string DecodeText(byte[] body, string? charSet, Uri uri) =>
        ReadText(body, charSet, line => _log($"PromoHttp: {Describe(uri)} {line}"));

    /// <summary>
    /// The body as text in <paramref name="charSet"/>; UTF-8 when it names none, or names one that cannot be
    /// read here (unknown, or refused such as UTF-7), which <paramref name="complain"/> is told. Never throws.
    /// </summary>
    internal static string ReadText(byte[] body, string? charSet, Action<string> complain)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charSet))
        {
            string name = charSet.Trim().Trim('"', '\'');
            try
            {
                Encoding named = Encoding.GetEncoding(name);
                // UTF-7 can hide markup in plain letters; it is not read even where the platform still has it.
                if (named.CodePage == 65000)
                    throw new NotSupportedException("UTF-7 is not read");
                encoding = named;
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException)
            {
                complain($"names a charset that cannot be read, '{Clean(name)}'; reading it as UTF-8");
            }
        }
        ReadOnlySpan<byte> bytes = body;
        ReadOnlySpan<byte> preamble = encoding.Preamble;
        if (preamble.Length > 0 && bytes.StartsWith(preamble))
            bytes = bytes[preamble.Length..];
        try
        {
            return encoding.GetString(bytes);
        }
        catch (Exception ex) when (ex is ArgumentException)
        {
            complain($"could not be read as '{Clean(encoding.WebName)}' ({Clean(ex.Message)}); reading it as UTF-8");
            return Encoding.UTF8.GetString(bytes);
        }
    }

    private ImageFetchResult Decode(byte[] body, Uri uri, PromoTexture target, CancellationToken ct)
    {
        IconPixels icon = IconImage.Decode(body, IconSide, MaxImageDimension, ct);
        if (icon.Result != ImageFetchResult.Decoded || icon.Rgba is null)
        {
            _log($"PromoHttp: {Describe(uri)} {Clean(icon.Reason ?? "is not a usable image")}; the icon keeps its placeholder");
            return icon.Result == ImageFetchResult.Decoded ? ImageFetchResult.NotAnImage : icon.Result;
        }
        ct.ThrowIfCancellationRequested();
        target.Replace(icon.Width, icon.Height, icon.Rgba);
        return ImageFetchResult.Decoded;
    }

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
