using System.Net;
using System.Net.Sockets;

namespace Curbside.Platform.Net;

/// <summary>
/// A small HTTP server on 127.0.0.1 (System.Net.HttpListener) that hands each request to one handler.
/// Used by the promo catalogue service and by the network tests. Stopping is bounded: it waits at most
/// <see cref="StopWait"/> (or the wait given to the constructor) for requests still being answered, then closes
/// the listener.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public static readonly TimeSpan StopWait = TimeSpan.FromSeconds(2);

    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly Action<string> _log;
    private readonly TimeSpan _stopWait;
    private readonly object _gate = new();
    private readonly HashSet<Task> _inFlight = new();
    private readonly HashSet<HttpListenerContext> _answering = new();
    private HttpListener? _listener;
    private Task? _acceptLoop;

    /// <param name="handler">Answers one request; the response is closed after it returns or throws.</param>
    /// <param name="stopWait">How long a stop waits for the replies under way (<see cref="StopWait"/> when not
    /// given; <see cref="Timeout.InfiniteTimeSpan"/> waits for them however long they take).</param>
    public LoopbackHttpServer(Func<HttpListenerContext, Task> handler, Action<string>? log = null, TimeSpan? stopWait = null)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        _log = log ?? (_ => { });
        _stopWait = stopWait ?? StopWait;
        if (_stopWait < TimeSpan.Zero && _stopWait != Timeout.InfiniteTimeSpan)
            throw new ArgumentOutOfRangeException(nameof(stopWait), stopWait, "the stop wait cannot be negative");
    }

    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:PORT/" once started.</summary>
    public string BaseUrl => Port == 0 ? throw new InvalidOperationException("the server is not started") : $"http://127.0.0.1:{Port}/";

    public bool IsRunning
    {
        get { lock (_gate) return _listener is { IsListening: true }; }
    }

    /// <summary>Starts listening on 127.0.0.1:<paramref name="port"/> (0 picks a free port) and returns the base URL.</summary>
    /// <exception cref="InvalidOperationException">The port cannot be listened on.</exception>
    public string Start(int port)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        lock (_gate)
        {
            if (_listener is not null)
                throw new InvalidOperationException("the server is already started");

            // HttpListener cannot pick a port itself: take a free one from the system, retrying if another
            // program grabs it in between.
            int attempts = port == 0 ? 10 : 1;
            for (int attempt = 1; ; attempt++)
            {
                int candidate = port == 0 ? FreePort() : port;
                var listener = new HttpListener { IgnoreWriteExceptions = true };
                listener.Prefixes.Add($"http://127.0.0.1:{candidate}/");
                try
                {
                    listener.Start();
                }
                catch (HttpListenerException ex)
                {
                    listener.Close();
                    if (attempt < attempts)
                        continue;
                    throw new InvalidOperationException($"cannot listen on 127.0.0.1:{candidate}: {ex.Message}", ex);
                }
                _listener = listener;
                Port = candidate;
                _acceptLoop = Task.Run(() => AcceptLoop(listener));
                return BaseUrl;
            }
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop(HttpListener listener)
    {
        while (true)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return; // closed
            }
            lock (_gate)
            {
                if (_listener != listener)
                {
                    // Stopping: the listener is kept open only for the replies under way.
                    Refuse(context);
                    continue;
                }
                _answering.Add(context);
                Task work = Task.Run(() => Answer(context));
                _inFlight.Add(work);
                _ = work.ContinueWith(t => { lock (_gate) { _inFlight.Remove(t); _answering.Remove(context); } }, TaskScheduler.Default);
            }
        }
    }

    // 503 if its headers are not out yet, and the connection closed.
    private static void Refuse(HttpListenerContext context)
    {
        try
        {
            context.Response.StatusCode = (int)HttpStatusCode.ServiceUnavailable;
        }
        catch (InvalidOperationException)
        {
        }
        try
        {
            context.Response.Abort();
        }
        catch (Exception ex) when (ex is ObjectDisposedException or HttpListenerException or InvalidOperationException or IOException)
        {
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        try
        {
            context.Response.KeepAlive = false;
            await _handler(context).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            _log($"http server: request {context.Request.HttpMethod} {PromoHttp.Clean(context.Request.RawUrl ?? "")} failed: {PromoHttp.Clean(ex.Message)}");
            try
            {
                context.Response.StatusCode = 500;
            }
            catch (InvalidOperationException)
            {
                // headers already sent
            }
        }
        finally
        {
            try
            {
                context.Response.Close();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
            {
                // the client went away
            }
        }
    }

    /// <summary>
    /// Stops serving: requests arriving from now on are refused (503), those under way get at most
    /// the stop wait to finish and are then refused too, and the listener is closed. Safe to call more
    /// than once, and while clients connect.
    /// </summary>
    /// <remarks>
    /// The listener is closed once, with nothing else before it. Its own Stop would cut the replies under way
    /// (it closes every connection), and a Close after a Stop registers the port once more, which throws from
    /// inside Close when a client connects at that moment (or fails when another program has taken the port).
    /// </remarks>
    public void Stop()
    {
        HttpListener? listener;
        Task? loop;
        Task[] inFlight;
        lock (_gate)
        {
            listener = _listener;
            loop = _acceptLoop;
            _listener = null;
            _acceptLoop = null;
            inFlight = _inFlight.ToArray();
        }
        if (listener is null)
            return;
        try
        {
            Task.WaitAll(inFlight, _stopWait);
        }
        catch (AggregateException)
        {
            // failures were logged by Answer
        }
        HttpListenerContext[] late;
        lock (_gate)
            late = _answering.ToArray();
        foreach (var context in late)
            Refuse(context);
        try
        {
            listener.Close();
        }
        catch (Exception ex) when (ex is ObjectDisposedException or HttpListenerException)
        {
        }
        loop?.Wait(_stopWait);
    }

    public void Dispose() => Stop();
}
