using System.Net;
using System.Net.Sockets;
using Curbside.Platform.Net;
using Xunit;

namespace Curbside.Tests.Promo;

public class LoopbackHttpServerTests
{
    [Fact]
    public async Task Stopping_succeeds_when_another_program_took_the_port_while_a_reply_was_finishing()
    {
        Socket? squatter = null;
        var handlerEntered = new TaskCompletionSource();
        var portTaken = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async ctx =>
        {
            handlerEntered.SetResult();
            await portTaken.Task;
            ctx.Response.StatusCode = 200;
        });
        string url = server.Start(0);
        int port = server.Port;
        using var client = new HttpClient();
        var request = client.GetAsync(url);
        await handlerEntered.Task;

        // Stop releases the port and then waits for the reply still being written; another program
        // binds the port in that window.
        var stop = Task.Run(server.Stop);
        for (int attempt = 0; squatter is null && attempt < 100_000; attempt++)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                s.Bind(new IPEndPoint(IPAddress.Loopback, port));
                s.Listen();
                squatter = s;
            }
            catch (SocketException)
            {
                s.Dispose();
                await Task.Yield();
            }
        }
        portTaken.SetResult();
        try
        {
            Assert.NotNull(squatter);
            await stop; // must not throw "address already in use"
            Assert.False(server.IsRunning);
        }
        finally
        {
            squatter?.Dispose();
            try { await request; } catch (HttpRequestException) { }
        }
    }
}
