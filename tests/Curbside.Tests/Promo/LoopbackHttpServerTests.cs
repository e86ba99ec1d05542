using System.Net;
using System.Net.Sockets;
using Curbside.Platform.Net;
using Xunit;

namespace Curbside.Tests.Promo;

public class LoopbackHttpServerTests
{
    [Fact]
    public async Task Stopping_keeps_the_port_until_the_reply_under_way_is_out_so_no_other_program_takes_it_meanwhile()
    {
        // Without this option SetResult could run the rest of the test inline on the handler's
        // thread, before the handler reaches its own await.
        var handlerEntered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var squatterTried = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackHttpServer(async ctx =>
        {
            handlerEntered.SetResult();
            // Nothing of the reply is written until the rival bind has been tried, so the request
            // is surely unfinished at that moment.
            await squatterTried.Task;
            ctx.Response.StatusCode = 200;
            await ctx.Response.OutputStream.WriteAsync("done"u8.ToArray());
        }, stopWait: Timeout.InfiniteTimeSpan); // the reply must come through however loaded the machine is
        string url = server.Start(0);
        int port = server.Port;
        using var client = new HttpClient();
        // Not awaited here: the reply depends on a signal the test sends later, so waiting now
        // would deadlock.
        var request = client.GetAsync(url);
        await handlerEntered.Task;

        // Stop waits for the reply still being written; another program tries to bind the port meanwhile.
        var stop = Task.Run(server.Stop);
        using (var squatter = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
        {
            var refused = Assert.Throws<SocketException>(() => squatter.Bind(new IPEndPoint(IPAddress.Loopback, port)));
            // The error code matters, since a bind refused for another reason, such as missing
            // rights, would prove nothing about the port being held.
            Assert.Equal(SocketError.AddressAlreadyInUse, refused.SocketErrorCode);
        }
        // Must come before awaiting the stop, which waits without limit for this reply.
        squatterTried.SetResult();

        await stop;
        Assert.False(server.IsRunning);
        using var reply = await request;
        Assert.Equal((HttpStatusCode.OK, "done"), (reply.StatusCode, await reply.Content.ReadAsStringAsync()));
        using var after = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        after.Bind(new IPEndPoint(IPAddress.Loopback, port)); // free once the server has stopped
    }

    [Fact]
    public async Task Stopping_while_clients_keep_connecting_throws_nothing_and_leaves_the_port_free()
    {
        const int Rounds = 10;
        for (int round = 0; round < Rounds; round++)
        {
            var handlerEntered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var server = new LoopbackHttpServer(async ctx =>
            {
                if (ctx.Request.Url!.AbsolutePath == "/held")
                {
                    handlerEntered.TrySetResult();
                    await release.Task;
                }
                ctx.Response.StatusCode = 200;
                await ctx.Response.OutputStream.WriteAsync("done"u8.ToArray());
            }, stopWait: Timeout.InfiniteTimeSpan); // the held reply must come through however loaded the machine is
            string url = server.Start(0);
            int port = server.Port;
            using var client = new HttpClient();
            var held = client.GetAsync(url + "held");
            await handlerEntered.Task;

            // Clients knock on the port without pause, through the whole of the stop: while it waits for the held
            // reply and while it lets go of the listener once that reply is out.
            using var knocking = new CancellationTokenSource();
            var knockers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => Knock(port, knocking.Token))).ToArray();
            var stop = Task.Run(server.Stop);
            release.SetResult();
            Exception? thrown = await Record.ExceptionAsync(() => stop);
            knocking.Cancel();
            await Task.WhenAll(knockers);

            Assert.Null(thrown);
            Assert.False(server.IsRunning);
            using var reply = await held;
            Assert.Equal((HttpStatusCode.OK, "done"), (reply.StatusCode, await reply.Content.ReadAsStringAsync()));
            using var after = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // A connection just closed may linger on the port (TIME_WAIT), whoever's it was: the port counts as free
            // when nothing listens on it, which is what a bind that reuses the address still refuses.
            after.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            after.Bind(new IPEndPoint(IPAddress.Loopback, port)); // nothing holds the port any more
            after.Listen();
            server.Stop(); // a second stop does nothing
        }
    }

    [Fact]
    public async Task A_reply_still_unfinished_when_the_stop_gives_up_waiting_is_refused_and_its_connection_closed()
    {
        var handlerEntered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var never = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // No stopWait is passed, so the default applies; an infinite one would hang this test, as
        // the handler is released only at the end.
        var server = new LoopbackHttpServer(async _ =>
        {
            handlerEntered.TrySetResult();
            await never.Task;
        });
        string url = server.Start(0);
        // With its own timeout off, the client cannot end the request itself, so an early end must
        // come from the server.
        using var client = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        var request = client.GetAsync(url);
        await handlerEntered.Task;

        // Called directly on the test's thread: it has to return although the handler is still
        // blocked.
        server.Stop();

        // The client learns that no reply is coming (a refusal or a cut connection) instead of waiting on an open one.
        HttpStatusCode? status = null;
        try
        {
            // If nothing arrives in 30 seconds this throws TimeoutException, which the catch below
            // lets through, so a connection left open fails the test.
            using var reply = await request.WaitAsync(TimeSpan.FromSeconds(30));
            status = reply.StatusCode;
        }
        catch (HttpRequestException)
        {
        }
        // Null means the connection was cut. A 200 would fail, because the handler never got to
        // finish.
        Assert.True(status is null or HttpStatusCode.ServiceUnavailable, $"the unfinished reply came through as {status}");
        never.SetResult();
    }

    /// <summary>
    /// Connects, sends a minimal GET and closes without reading the answer, over and over, so the
    /// server also meets clients that leave early. Refused or reset connections are expected during
    /// a stop and are swallowed, as is cancellation; any other exception reaches the test through
    /// WhenAll.
    /// </summary>
    private static async Task Knock(int port, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var knock = new TcpClient();
                await knock.ConnectAsync(IPAddress.Loopback, port, stop);
                await knock.GetStream().WriteAsync("GET / HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray(), stop);
            }
            catch (Exception ex) when (ex is SocketException or IOException or OperationCanceledException)
            {
            }
        }
    }
}
