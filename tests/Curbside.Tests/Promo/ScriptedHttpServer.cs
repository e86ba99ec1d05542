/*
 * Lets tests make real HTTP requests against replies held in memory. A test registers a reply with
 * Reply, ReplyText or Hang, passes the returned URL to the code it exercises, then looks at
 * Requests. HandleAsync reads the whole request body, records the request, looks up the path and
 * writes the scripted reply. The routes and the recorded requests sit in concurrent collections,
 * because a handler can run while the test registers or reads.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Curbside.Platform.Net;

namespace Curbside.Tests.Promo;

/// <summary>
/// Test server on 127.0.0.1 that answers each path with a scripted reply (status, content type, body bytes)
/// and records what it received. Unknown paths get 404. Replies marked as hanging wait until the server is
/// disposed (at most 10 s), to exercise cancellation and time limits.
/// </summary>
public sealed class ScriptedHttpServer : IDisposable
{
    public sealed record Scripted(int Status, string? ContentType, byte[] Body, bool Hang = false);

    public sealed record Received(string Method, string Path, string? ContentType, byte[] Body)
    {
        public string BodyText => Encoding.ASCII.GetString(Body);
    }

    private readonly ConcurrentDictionary<string, Scripted> _routes = new();
    private readonly ConcurrentQueue<Received> _received = new();
    /// <summary>
    /// Running continuations asynchronously keeps a waiting handler from resuming inline on the
    /// thread that calls Dispose.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _hangStarted = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly LoopbackHttpServer _server;

    public ScriptedHttpServer()
    {
        _server = new LoopbackHttpServer(HandleAsync);
        BaseUrl = _server.Start(0);
    }

    public string BaseUrl { get; }

    public string Url(string path) => BaseUrl + path.TrimStart('/');

    public IReadOnlyList<Received> Requests => _received.ToArray();

    /// <summary>Completes once a hanging reply has received its request.</summary>
    public Task HangStarted => _hangStarted.Task;

    public string Reply(string path, int status, string? contentType, byte[] body)
    {
        _routes[Normalise(path)] = new Scripted(status, contentType, body);
        return Url(path);
    }

    public string ReplyText(string path, string text, string? contentType = "text/plain; charset=utf-8", int status = 200, Encoding? encoding = null) =>
        Reply(path, status, contentType, (encoding ?? Encoding.UTF8).GetBytes(text));

    public string Hang(string path)
    {
        _routes[Normalise(path)] = new Scripted(200, "text/plain", [], Hang: true);
        return Url(path);
    }

    /// <summary>
    /// Turns "promo", "/promo" and "//promo" into "/promo", the form AbsolutePath has in
    /// HandleAsync. AbsolutePath carries no query string, so a request for "/promo?x=1" gets the
    /// reply registered for "/promo".
    /// </summary>
    private static string Normalise(string path) => "/" + path.TrimStart('/');

    private async Task HandleAsync(HttpListenerContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        await request.InputStream.CopyToAsync(body);
        string path = request.Url!.AbsolutePath;
        // Recorded before a reply is chosen, so requests that end in 404 or hang appear in
        // Requests too.
        _received.Enqueue(new Received(request.HttpMethod, path, request.ContentType, body.ToArray()));

        if (!_routes.TryGetValue(path, out Scripted? reply))
            reply = new Scripted(404, "text/plain", Encoding.ASCII.GetBytes("Not found"));
        if (reply.Hang)
        {
            // Several requests may hang on one server; TrySetResult lets the later ones pass where
            // SetResult would throw.
            _hangStarted.TrySetResult();
            await Task.WhenAny(_release.Task, Task.Delay(TimeSpan.FromSeconds(10)));
        }
        var response = context.Response;
        response.StatusCode = reply.Status;
        if (reply.ContentType is not null)
            response.ContentType = reply.ContentType;
        // The length counts bytes, not characters, and must be set before the first write to the
        // body sends the headers.
        response.ContentLength64 = reply.Body.Length;
        await response.OutputStream.WriteAsync(reply.Body);
    }

    public void Dispose()
    {
        // Frees hanging handlers before the server is disposed, so they need not sit out their 10
        // seconds.
        _release.TrySetResult();
        _server.Dispose();
    }
}
