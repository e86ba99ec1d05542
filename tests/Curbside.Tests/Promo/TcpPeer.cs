using System.Net;
using System.Net.Sockets;

namespace Curbside.Tests.Promo;

/// <summary>
/// A bare TCP server on 127.0.0.1 (a port of its own) for the peers that speak HTTP by hand: it accepts connections
/// until disposed and hands each to <see cref="Serve"/> on a task of its own.
/// </summary>
internal abstract class TcpPeer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    /// <summary>Cancelled when the peer is disposed.</summary>
    protected readonly CancellationTokenSource Stop = new();

    protected TcpPeer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
    }

    public int Port { get; }

    /// <summary>Starts accepting; called by the peer once its own fields are set.</summary>
    protected void Listen() => _ = Task.Run(AcceptLoop);

    /// <summary>Called as each connection is accepted, before it is served.</summary>
    protected virtual void Accepted()
    {
    }

    protected abstract Task Serve(TcpClient client);

    private async Task AcceptLoop()
    {
        while (!Stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(Stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            Accepted();
            _ = Task.Run(() => Serve(client));
        }
    }

    public virtual void Dispose()
    {
        Stop.Cancel();
        _listener.Stop();
    }
}
