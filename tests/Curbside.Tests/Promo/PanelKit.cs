using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Web;
using Curbside.Platform;
using Curbside.Platform.Net;
using Curbside.Promo;
using Curbside.Scenes;
using Curbside.State;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.Promo;

/// <summary>
/// A promo catalogue on 127.0.0.1 for the panel tests: POST /promo answers "getApps" with a scripted reply and
/// "clickApp" with "OK"; GET paths answer scripted files. Any request can be held until the test releases it
/// (at most 10 s), and every request is recorded in arrival order.
/// </summary>
internal sealed class PanelServer : IDisposable
{
    public sealed record Request(int Seq, string Method, string Path, string Body)
    {
        public string? Action => Method == "POST" ? HttpUtility.ParseQueryString(Body)["Action"] : null;
    }

    private readonly LoopbackHttpServer _server;
    private readonly ConcurrentDictionary<string, (int Status, string ContentType, byte[] Body)> _files = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _holds = new();
    private readonly ConcurrentQueue<Request> _requests = new();
    private readonly CancellationTokenSource _disposed = new();
    private volatile string _apps = "APPS:";
    private volatile int _appsStatus = 200;
    private int _seq;
    private int _holding;

    public PanelServer()
    {
        _server = new LoopbackHttpServer(HandleAsync);
        BaseUrl = _server.Start(0);
    }

    public string BaseUrl { get; }

    /// <summary>The catalogue address for the panels' appSystemURL.</summary>
    public string ServiceUrl => BaseUrl + "promo";

    public IReadOnlyList<Request> Requests => _requests.ToArray();

    /// <summary>How many requests are being held now (arrived, their reply not yet released).</summary>
    public int Holding => Volatile.Read(ref _holding);

    public int Count(string action) => Requests.Count(r => r.Action == action);

    public IReadOnlyList<string> IconPaths => Requests.Where(r => r.Method == "GET").Select(r => r.Path).ToArray();

    public void Apps(string reply, int status = 200)
    {
        _apps = reply;
        _appsStatus = status;
    }

    /// <summary>Serves a PNG (by default 16 × 16) at /icons/N.png and returns its link.</summary>
    public string Icon(int n, byte[]? png = null) => File($"/icons/{n}.png", "image/png", png ?? TestImages.Png(16, 16));

    public string File(string path, string contentType, byte[] body, int status = 200)
    {
        _files[path] = (status, contentType, body);
        return BaseUrl + path.TrimStart('/');
    }

    /// <summary>Holds replies to a path (or to a form action such as "clickApp") until <see cref="Release"/>.</summary>
    public void Hold(string pathOrAction) =>
        _holds[pathOrAction] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release(string pathOrAction)
    {
        if (_holds.TryRemove(pathOrAction, out var hold))
            hold.TrySetResult();
    }

    /// <summary>A getApps reply: the header, then each app's package, name and icon link.</summary>
    public static string Reply(params (string Package, string Name, string Icon)[] apps) =>
        "APPS:" + string.Join("<->", apps.SelectMany(a => new[] { a.Package, a.Name, a.Icon }));

    /// <summary>A getApps reply listing <paramref name="count"/> apps "pkg.k" / "App k" with icons served here.</summary>
    public string ReplyWithApps(int count) =>
        Reply(Enumerable.Range(0, count).Select(k => ($"pkg.{k}", $"App {k}", Icon(k))).ToArray());

    private async Task HandleAsync(HttpListenerContext context)
    {
        var request = context.Request;
        string body;
        using (var reader = new StreamReader(request.InputStream, Encoding.UTF8))
            body = await reader.ReadToEndAsync();
        var seen = new Request(Interlocked.Increment(ref _seq), request.HttpMethod, request.Url!.AbsolutePath, body);
        _requests.Enqueue(seen);

        string holdKey = seen.Action ?? seen.Path;
        if (_holds.TryGetValue(holdKey, out var hold))
        {
            Interlocked.Increment(ref _holding);
            try
            {
                await Task.WhenAny(hold.Task, Task.Delay(TimeSpan.FromSeconds(10), _disposed.Token).ContinueWith(_ => { }));
            }
            finally
            {
                Interlocked.Decrement(ref _holding);
            }
        }

        var response = context.Response;
        (int status, string type, byte[] bytes) = seen.Method == "POST" && seen.Path == "/promo"
            ? seen.Action == "getApps"
                ? (_appsStatus, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(_apps))
                : (200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("OK"))
            : _files.TryGetValue(seen.Path, out var file) ? file : (404, "text/plain", Encoding.ASCII.GetBytes("Not found"));
        response.StatusCode = status;
        response.ContentType = type;
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
    }

    public void Dispose()
    {
        _disposed.Cancel();
        foreach (var hold in _holds.Values)
            hold.TrySetResult();
        _server.Dispose();
    }
}

/// <summary>
/// A bare TCP peer on 127.0.0.1 that answers "getApps" posts with a fixed reply but never answers a GET: it waits
/// for the client to close the connection and notes it. Shows whether a request under way was really dropped.
/// </summary>
internal sealed class HoldingPeer : TcpPeer
{
    private readonly string? _appsReply;
    private readonly TaskCompletionSource _held = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _closedByClient = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="appsReply">Reply to posts; null holds posts too.</param>
    public HoldingPeer(string? appsReply)
    {
        _appsReply = appsReply;
        Listen();
    }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path}";

    /// <summary>Completes once a request is being held.</summary>
    public Task Held => _held.Task;

    /// <summary>Completes when the client closed a held connection.</summary>
    public Task ClosedByClient => _closedByClient.Task;

    protected override async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var buffer = new byte[16 * 1024];
            var head = new StringBuilder();
            try
            {
                while (!head.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer, Stop.Token);
                    if (n == 0)
                        return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                bool post = head.ToString().StartsWith("POST", StringComparison.Ordinal);
                if (post && _appsReply is not null)
                {
                    // The form body is short and has arrived with the head or follows at once; the reply does not depend on it.
                    byte[] body = Encoding.UTF8.GetBytes(_appsReply);
                    byte[] headers = Encoding.ASCII.GetBytes(
                        $"HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(headers, Stop.Token);
                    await stream.WriteAsync(body, Stop.Token);
                    return;
                }
                _held.TrySetResult();
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(Stop.Token);
                limit.CancelAfter(TimeSpan.FromSeconds(10));
                while (await stream.ReadAsync(buffer, limit.Token) > 0)
                {
                }
                _closedByClient.TrySetResult();
            }
            catch (Exception e) when (e is IOException or SocketException)
            {
                _closedByClient.TrySetResult(); // reset by the client
            }
            catch (OperationCanceledException)
            {
            }
        }
    }
}

/// <summary>
/// A headless engine with a save store in a temp folder, a log that remembers the game time of each line,
/// a recording store-link opener, and test scenes holding one promo panel (scene 3) besides "MainMenu" (scene 0).
/// </summary>
internal sealed class PanelHarness : IDisposable
{
    public const int PanelScene = 3;

    private readonly GameWorld _world = new(realScenes: false);
    private readonly List<(string Line, double Time)> _lines = new();
    private readonly List<string> _opened = new();

    public PanelHarness()
    {
        Engine.Log.AddSink(line =>
        {
            lock (_lines)
                _lines.Add((line, Engine.Time.Time));
        });
        Engine.SetService(new UrlOpener(log: Engine.Log.Write, launcher: (_, link) =>
        {
            lock (_opened)
                _opened.Add(link);
            return true;
        }));
        Engine.Scenes.Register(0, "MainMenu", scene => scene.Create("MainMenuRoot"));
    }

    public SaveStore Store => _world.Store;
    public Engine Engine => _world.Engine;
    public Scene Scene => Engine.ActiveScene!;

    public IReadOnlyList<string> Opened
    {
        get { lock (_opened) return _opened.ToArray(); }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.Select(l => l.Line).ToArray(); }
    }

    public IReadOnlyList<(string Line, double Time)> TimedLines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>Loads a scene holding the "More games" panel, shown so that it runs at once.</summary>
    public AppSystem MoreGames(string url, AppSystem.myEnum platform = AppSystem.myEnum.Android)
    {
        Engine.Scenes.Register(PanelScene, "PromoTest", scene =>
        {
            var panel = PromoSetup.BuildMoreGames(scene, Canvas(scene), url);
            panel.Platform = platform;
            panel.GameObject.SetActive(true);
        });
        Engine.Scenes.LoadScene(PanelScene);
        return Scene.FindObjectOfType<AppSystem>(includeInactive: true)!;
    }

    /// <summary>Loads a scene holding the rewarding panel and its dfmButton.</summary>
    public AppSystemX FreeMoney(string url)
    {
        Engine.Scenes.Register(PanelScene, "PromoTest", scene => {
            var canvas = Canvas(scene);
            PromoSetup.BuildFreeMoney(scene, canvas, canvas, url);
        });
        Engine.Scenes.LoadScene(PanelScene);
        return Scene.FindObjectOfType<AppSystemX>(includeInactive: true)!;
    }

    public static GameObject Canvas(Scene scene)
    {
        var canvas = scene.Create("GarageCanvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>
    /// Requests a test server is holding on purpose (see <see cref="PanelServer.Hold"/>): frames go on while
    /// those wait for their release, as they do while the game waits on a slow server.
    /// </summary>
    public Func<int> Holding { get; set; } = static () => 0;

    /// <summary>
    /// Runs frames of 1/60 s until the condition holds. Before each frame it waits until a reply of the panels has
    /// arrived, or until every request still unanswered is one a test server holds (or the condition holds), so what
    /// happens depends on the order of events, never on how fast the machine is. False after
    /// <paramref name="timeoutMs"/> of waiting, which only guards against a hang.
    /// </summary>
    public bool Pump(Func<bool> until, int timeoutMs = 30_000, Action? eachFrame = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!until())
        {
            int left = timeoutMs - (int)clock.ElapsedMilliseconds;
            if (left <= 0 || !SpinWait.SpinUntil(() => until() || ReadyForFrame(), left))
                return false;
            if (until())
                return true;
            Engine.Frame(1.0 / 60.0);
            eachFrame?.Invoke();
        }
        return true;
    }

    // A routine has a reply to take, or nothing is awaited but what a server holds.
    private bool ReadyForFrame()
    {
        var (answered, unanswered) = Requests();
        return answered > 0 || unanswered <= Holding();
    }

    // The panels' requests as the scripted runs count them: answered but not yet taken, and still unanswered.
    private (int Answered, int Unanswered) Requests()
    {
        var counted = new HashSet<Task>();
        if (Engine.GetService<PromoHttp>() is { } http)
            foreach (var t in http.UnderWay())
                counted.Add(t);
        var awaited = new List<Task>();
        Engine.ActiveScene?.CollectAwaitedTasks(awaited);
        counted.UnionWith(awaited);
        int answered = counted.Count(t => t.IsCompleted && awaited.Contains(t));
        int unanswered = counted.Count(t => !t.IsCompleted);
        return (answered, unanswered);
    }

    /// <summary>
    /// Runs frames of 1/60 s until the condition holds, and while a request of the panels is under way waits for
    /// its reply before the next frame: game time stands still while the network answers, so what happens
    /// depends on the order of events, never on how fast the machine is. False after 30 s of waiting.
    /// </summary>
    public bool Step(Func<bool> until, Action? eachFrame = null, int maxFrames = 100_000)
    {
        var limit = TimeSpan.FromSeconds(30);
        for (int frame = 0; !until(); frame++)
        {
            if (frame == maxFrames || !WebTraffic.AwaitReply(Engine, limit))
                return false;
            Engine.Frame(1.0 / 60.0);
            eachFrame?.Invoke();
        }
        return true;
    }

    /// <summary>
    /// Runs at least a third of a second of frames, then on until every reply has been taken and nothing is awaited
    /// but what a server holds: whatever the panels had under way has arrived and been acted on.
    /// </summary>
    public void Settle()
    {
        int frames = 0;
        Assert.True(Pump(() => frames >= 20 && Requests() is { Answered: 0 } r && r.Unanswered <= Holding(), eachFrame: () => frames++),
            "the panels' requests did not settle");
    }

    public static List<GameObject> Rows(RectTransform content) =>
        content.GameObject.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();

    public static string RowName(GameObject row) => row.Find("appname")!.GetComponent<Text>()!.text;

    public static Button RowButton(GameObject row) => row.Find("button")!.GetComponent<Button>()!;

    public static Sprite RowSprite(GameObject row) => row.Find("icon")!.GetComponent<Image>()!.sprite!;

    /// <summary>A loopback address nobody listens on.</summary>
    public static string ClosedPortUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/promo";
    }

    public void Dispose()
    {
        // Leaving the panel's scene drops whatever it still has under way.
        if (Engine.ActiveScene is { BuildIndex: not 0 })
            Engine.Scenes.LoadScene(0);
        Engine.GetService<EmbeddedPromoCatalog>()?.Dispose();
        _world.Dispose();
    }
}
