namespace Curbside.Platform.Ads;

/// <summary>
/// Every ad source of the run in one place: the game's own ad network (banners, the controller's
/// rewarded and interstitial ads) and the mediator with its networks. The renderer draws
/// <see cref="CurrentOverlay"/> and <see cref="VisibleBanners"/>, the input layer calls
/// <see cref="PressClose"/> and holds clicks from the game while <see cref="BlocksInput"/>,
/// and the scene's <see cref="AdPump"/> advances everything once a frame.
/// One instance lives for the run, as an engine service.
/// </summary>
public sealed class AdOverlays
{
    private long _lastPumpedFrame = long.MinValue;
    private readonly AdNetwork[] _mediated;
    // VisibleBanners' last answer and the networks' snapshots it was made from
    private readonly IReadOnlyList<BannerView>[] _bannerSources;
    private IReadOnlyList<BannerView> _banners = [];
    private readonly object _bannerGate = new();

    /// <param name="network">The game's own network.</param>
    /// <param name="mediator">The mediation service; null for a run without one (a bench or a test scene).</param>
    public AdOverlays(AdNetwork network, AdMediator? mediator = null)
    {
        ArgumentNullException.ThrowIfNull(network);
        if (mediator is not null && mediator.Networks.Contains(network))
            throw new ArgumentException("AdOverlays: the game's network must not be one of the mediator's; it would be ticked twice.", nameof(network));
        Network = network;
        Mediator = mediator;
        _mediated = mediator is null ? [] : [.. mediator.Networks];
        _bannerSources = new IReadOnlyList<BannerView>[1 + _mediated.Length];
        for (int i = 0; i < _bannerSources.Length; i++)
            _bannerSources[i] = Array.Empty<BannerView>();
    }

    /// <summary>
    /// The run's ad sources: the <see cref="AdOverlays"/> service, or, in a run that only set up an
    /// <see cref="AdNetwork"/> service, a view of that network alone; null when there are no ads.
    /// </summary>
    public static AdOverlays? Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetService<AdOverlays>() is { } all)
            return all;
        return engine.GetService<AdNetwork>() is { } network ? new AdOverlays(network) : null;
    }

    /// <summary>The network the ad controller talks to.</summary>
    public AdNetwork Network { get; }

    /// <summary>The mediation service (it owns and ticks its own networks); null when the run has none.</summary>
    public AdMediator? Mediator { get; }

    /// <summary>The full-screen ad on screen, whichever source shows it; null when none.</summary>
    public AdOverlay? CurrentOverlay => Network.CurrentOverlay ?? Mediator?.CurrentOverlay;

    /// <summary>
    /// The banners on screen, from every network, oldest first per network: a snapshot that stays
    /// as it is; the same list comes back, without allocating, until the banners on screen change.
    /// </summary>
    public IReadOnlyList<BannerView> VisibleBanners
    {
        get
        {
            lock (_bannerGate)
                return BannersUnsafe();
        }
    }

    private IReadOnlyList<BannerView> BannersUnsafe()
    {
        // each network hands out the same snapshot until its banners change
        bool changed = false;
        for (int i = 0; i < _bannerSources.Length; i++)
        {
            var now = i == 0 ? Network.VisibleBanners : _mediated[i - 1].VisibleBanners;
            if (!ReferenceEquals(now, _bannerSources[i]))
            {
                _bannerSources[i] = now;
                changed = true;
            }
        }
        if (changed)
        {
            var all = new List<BannerView>();
            foreach (var source in _bannerSources)
                all.AddRange(source);
            _banners = all.ToArray();
        }
        return _banners;
    }

    /// <summary>While a full-screen ad is up the game must not get clicks.</summary>
    public bool BlocksInput => Network.BlocksInput || Mediator?.BlocksInput == true;

    /// <summary>Presses the close control of the ad on screen; returns whether one closed.</summary>
    public bool PressClose() => Network.PressClose() || Mediator?.PressClose() == true;

    /// <summary>Waits (bounded) until every network has delivered the notifications it has handed to the thread pool.</summary>
    public bool WaitForNotifications(int timeoutMs = 2000)
    {
        bool settled = Network.WaitForNotifications(timeoutMs);
        foreach (var n in _mediated)
            settled &= n.WaitForNotifications(timeoutMs);
        return settled;
    }

    /// <summary>The last frame that was pumped (for diagnostics).</summary>
    public long LastPumpedFrame => _lastPumpedFrame;

    /// <summary>
    /// Advances the network and the mediator by real frame time, once per frame: a second call
    /// with the same frame number does nothing and returns false. Main thread only.
    /// </summary>
    public bool Pump(long frame, double unscaledSeconds)
    {
        if (frame == _lastPumpedFrame)
            return false;
        _lastPumpedFrame = frame;
        Network.Tick(unscaledSeconds);
        Mediator?.Tick(unscaledSeconds);
        return true;
    }
}
