using Curbside.Platform;

namespace Curbside.Promo;

/// <summary>
/// Our own promo catalogue service running inside the game on 127.0.0.1, for runs that name no other
/// address: an engine service, started on first use and stopped when the run ends.
/// </summary>
public sealed class EmbeddedPromoCatalog : IDisposable
{
    private readonly PromoCatalogService _service;
    private readonly EventHandler _onExit;
    private int _stopped;

    private EmbeddedPromoCatalog(Action<string> log)
    {
        _service = new PromoCatalogService(log);
        BaseUrl = _service.Start(0);
        _onExit = (_, _) => Dispose();
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    /// <summary>The running service of this engine's run, started on the first call.</summary>
    /// <exception cref="InvalidOperationException">No loopback port could be listened on.</exception>
    public static EmbeddedPromoCatalog Ensure(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetService<EmbeddedPromoCatalog>() is { } running) return running;
        var started = new EmbeddedPromoCatalog(engine.Log.Write);
        engine.SetService(started);
        return started;
    }

    /// <summary>"http://127.0.0.1:PORT/": the address the promo panels post to.</summary>
    public string BaseUrl { get; }

    public PromoCatalogService Service => _service;

    public bool IsRunning => Volatile.Read(ref _stopped) == 0;

    /// <summary>Stops the service (bounded); safe to call more than once.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
        _service.Dispose();
    }
}
