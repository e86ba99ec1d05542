using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using System.Web;
using Curbside.Platform;
using Curbside.Platform.Net;
using Curbside.Promo;
using Curbside.State;

namespace Curbside.Tests.Promo;

/// <summary>
/// A catalogue server that, as HTTP/1.1 allows, closes a connection after its reply without saying so in a
/// "Connection: close" header: a request the client sends on such a connection never reaches the server. Every
/// request of a panel's life (the catalogue, each icon, each click report) must still arrive, after a slow reply too.
/// </summary>
public sealed class ClosedConnectionTests
{
    private const int Apps = 3;

    private static (PanelHarness Game, AppSystemX Panel) Open(SilentClosePeer peer)
    {
        var game = new PanelHarness();
        // the game's own client, on the handler it plays with
        game.Engine.SetService(new PromoHttp(game.Engine.Log.Write));
        game.Holding = () => peer.Holding;
        return (game, game.FreeMoney(peer.Url("promo")));
    }

    private static void ClickTwice(PanelHarness game, AppSystemX panel)
    {
        Assert.True(game.Step(() => panel.dfmButton.ActiveSelf && PanelHarness.Rows(panel.Content).Count == Apps), "the list did not fill");
        panel.dfmButton.GetComponent<Button>()!.Press();
        var rows = PanelHarness.Rows(panel.Content);
        for (int click = 1; click <= 2; click++)
        {
            PanelHarness.RowButton(rows[click]).Press();
            Assert.True(game.Pump(() => game.Opened.Count == click), $"click {click} was not answered");
        }
    }

    private static void EveryRequestArrived(SilentClosePeer peer, PanelHarness game)
    {
        Assert.Empty(peer.Unheard);
        string[] life = ["getApps", .. Enumerable.Range(0, Apps).Select(k => $"GET /icons/{k}.png"), "clickApp", "clickApp"];
        Assert.Equal(life.Order(StringComparer.Ordinal), peer.Heard.Order(StringComparer.Ordinal));
        Assert.Equal(2, game.Store.getInt(Keys.moneyForDownload));
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("PromoHttp:", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_request_of_the_panels_life_reaches_a_server_that_closes_unannounced()
    {
        using var peer = new SilentClosePeer(Apps);
        var (game, panel) = Open(peer);
        using (game)
        {
            ClickTwice(game, panel);
            EveryRequestArrived(peer, game);
        }
    }

    [Fact]
    public void A_slow_catalogue_reply_then_clicks_lose_nothing_ten_times_out_of_ten()
    {
        for (int run = 0; run < 10; run++)
        {
            using var peer = new SilentClosePeer(Apps, holdCatalogue: true);
            var (game, panel) = Open(peer);
            using (game)
            {
                int frames = 0;
                // the reply is held while the game plays on, then let go
                Assert.True(game.Pump(() => frames >= 30 && peer.Holding == 1, eachFrame: () => frames++));
                peer.Release();
                ClickTwice(game, panel);
                EveryRequestArrived(peer, game);
            }
        }
    }
}

/// <summary>
/// A promo catalogue on 127.0.0.1 speaking bare HTTP/1.1: each reply carries its length but no Connection header,
/// and the server takes one request a connection. A further request on a connection is closed unanswered and noted
/// in <see cref="Unheard"/>, as it would be lost against a server that had closed its end.
/// </summary>
internal sealed class SilentClosePeer : TcpPeer
{
    private readonly ConcurrentQueue<string> _heard = new();
    private readonly ConcurrentQueue<string> _unheard = new();
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly int _apps;
    private readonly bool _holdCatalogue;
    private int _holding;

    /// <param name="holdCatalogue">Holds the catalogue's reply until <see cref="Release"/>.</param>
    public SilentClosePeer(int apps, bool holdCatalogue = false)
    {
        _apps = apps;
        _holdCatalogue = holdCatalogue;
        Listen();
    }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path}";

    /// <summary>What was answered: the form's action of a post, "GET path" of a get.</summary>
    public IReadOnlyList<string> Heard => _heard.ToArray();

    /// <summary>Requests that came on a connection already used, closed unanswered.</summary>
    public IReadOnlyList<string> Unheard => _unheard.ToArray();

    public int Holding => Volatile.Read(ref _holding);

    public void Release() => _release.TrySetResult();

    protected override async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                for (int n = 0; ; n++)
                {
                    string? request = await ReadRequest(stream);
                    if (request is null)
                        return; // the client closed its end
                    if (n > 0)
                    {
                        _unheard.Enqueue(request);
                        return;
                    }
                    _heard.Enqueue(request);
                    if (request == "getApps" && _holdCatalogue)
                    {
                        Interlocked.Increment(ref _holding);
                        await Task.WhenAny(_release.Task, Task.Delay(TimeSpan.FromSeconds(10), Stop.Token));
                        Interlocked.Decrement(ref _holding);
                    }
                    byte[] body = request switch
                    {
                        "getApps" => Encoding.UTF8.GetBytes("APPS:" + string.Join("<->",
                            Enumerable.Range(0, _apps).SelectMany(k => new[] { $"pkg.{k}", $"App {k}", Url($"icons/{k}.png") }))),
                        "clickApp" => "OK"u8.ToArray(),
                        _ => TestImages.Png(16, 16),
                    };
                    string type = request.StartsWith("GET ", StringComparison.Ordinal) ? "image/png" : "text/plain; charset=utf-8";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\n\r\n"), Stop.Token);
                    await stream.WriteAsync(body, Stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
            {
                // reset by the client, or the peer going away
            }
        }
    }

    // The form's action of a post, "GET path" of a get; null when the client closed the connection first.
    private async Task<string?> ReadRequest(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count < 4 || !(bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, Stop.Token) == 0)
                return null;
            bytes.Add(one[0]);
        }
        string head = Encoding.Latin1.GetString(bytes.ToArray());
        string[] first = head[..head.IndexOf('\r')].Split(' ');
        int length = head.Split("\r\n").Where(h => h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            .Select(h => int.Parse(h["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read), Stop.Token);
            if (n == 0)
                return null;
            read += n;
        }
        return first[0] == "POST" ? HttpUtility.ParseQueryString(Encoding.UTF8.GetString(body))["Action"] ?? "" : $"{first[0]} {first[1]}";
    }

    public override void Dispose()
    {
        base.Dispose();
        _release.TrySetResult();
    }
}
