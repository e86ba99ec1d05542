using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Curbside.Tests.Promo;

/// <summary>
/// A catalogue server on 127.0.0.1 that answers each path with raw bytes it was given (status line, headers and
/// body exactly as scripted, so malformed headers and odd redirects go out as written), over plain TCP or over
/// TLS with a certificate of its own. It keeps each connection open until the client closes it, so
/// <see cref="AllClosed"/> tells whether the client left a socket behind. Unknown paths are held unanswered.
/// </summary>
internal sealed class HostilePeer : TcpPeer
{
    private readonly ConcurrentDictionary<string, byte[]> _routes = new();
    private readonly ConcurrentQueue<string> _paths = new();
    private readonly X509Certificate2? _certificate;
    private readonly object _gate = new();
    private int _open;
    private TaskCompletionSource _allClosed = NewSignal(done: true);

    private readonly bool _closeAfterReply;

    /// <param name="tls">Serve over TLS with a certificate of its own.</param>
    /// <param name="closeAfterReply">Close each connection as soon as its reply is written (or at once for an unknown
    /// path), for replies whose end the client can only learn from the connection closing.</param>
    public HostilePeer(bool tls = false, bool closeAfterReply = false)
    {
        _closeAfterReply = closeAfterReply;
        if (tls)
            _certificate = SelfSigned();
        Listen();
    }

    public string Scheme => _certificate is null ? "http" : "https";

    public string Url(string path) => $"{Scheme}://127.0.0.1:{Port}/{path.TrimStart('/')}";

    /// <summary>Paths requested so far, in arrival order.</summary>
    public IReadOnlyList<string> Paths => _paths.ToArray();

    /// <summary>Connections accepted and not yet closed by the client.</summary>
    public int Open
    {
        get { lock (_gate) return _open; }
    }

    /// <summary>Completes once no connection is open (at once when none is).</summary>
    public Task AllClosed
    {
        get { lock (_gate) return _allClosed.Task; }
    }

    /// <summary>A client (its handler) that trusts this peer's own certificate and nothing else besides the system's.</summary>
    public SocketsHttpHandler TrustingHandler()
    {
        SocketsHttpHandler handler = Curbside.Platform.Net.PromoHttp.CreateHandler();
        X509Certificate2? mine = _certificate;
        handler.SslOptions.RemoteCertificateValidationCallback = (_, cert, _, errors) =>
            errors == SslPolicyErrors.None || (mine is not null && cert is not null && cert.GetCertHashString() == mine.GetCertHashString());
        return handler;
    }

    /// <summary>Answers <paramref name="path"/> with these exact bytes; returns its address.</summary>
    public string Raw(string path, byte[] response)
    {
        _routes["/" + path.TrimStart('/')] = response;
        return Url(path);
    }

    /// <summary>Answers with a status, headers as written and a body (Content-Length and Connection: close added).</summary>
    public string Reply(string path, int status, byte[] body, params string[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} Whatever\r\n");
        foreach (string h in headers)
            head.Append(h).Append("\r\n");
        head.Append($"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        return Raw(path, [.. Encoding.Latin1.GetBytes(head.ToString()), .. body]);
    }

    public string Redirect(string path, string location, int status = 302) =>
        Reply(path, status, [], "Location: " + location);

    private static TaskCompletionSource NewSignal(bool done)
    {
        var signal = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (done)
            signal.SetResult();
        return signal;
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exported and read back so the private key is usable by SslStream on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    protected override void Accepted()
    {
        lock (_gate)
        {
            if (_open++ == 0)
                _allClosed = NewSignal(done: false);
        }
    }

    protected override async Task Serve(TcpClient client)
    {
        try
        {
            using (client)
            {
                Stream stream = client.GetStream();
                if (_certificate is not null)
                {
                    var tls = new SslStream(stream);
                    await tls.AuthenticateAsServerAsync(_certificate);
                    stream = tls;
                }
                string? path = await ReadRequestPath(stream);
                if (path is not null)
                {
                    _paths.Enqueue(path);
                    if (_routes.TryGetValue(path, out byte[]? response))
                        await stream.WriteAsync(response, Stop.Token);
                }
                if (_closeAfterReply)
                    return;
                // Held open until the client closes its end (or the peer is disposed).
                var buffer = new byte[4096];
                while (await stream.ReadAsync(buffer, Stop.Token) > 0)
                {
                }
            }
        }
        catch (Exception)
        {
            // reset by the client, a failed handshake, or the peer going away: the connection is over all the same
        }
        finally
        {
            lock (_gate)
            {
                if (--_open == 0)
                    _allClosed.TrySetResult();
            }
        }
    }

    /// <summary>Reads the request head (and a short form body) and returns the path, without query.</summary>
    private async Task<string?> ReadRequestPath(Stream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[4096];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = await stream.ReadAsync(buffer, Stop.Token);
            if (n == 0)
                return null;
            head.Append(Encoding.Latin1.GetString(buffer, 0, n));
        }
        string first = head.ToString()[..head.ToString().IndexOf('\r')];
        string[] parts = first.Split(' ');
        if (parts.Length < 2)
            return null;
        string target = parts[1];
        int query = target.IndexOf('?');
        return query < 0 ? target : target[..query];
    }

    public override void Dispose()
    {
        base.Dispose();
        _certificate?.Dispose();
    }
}
