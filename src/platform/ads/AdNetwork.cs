namespace Curbside.Platform.Ads;

/// <summary>
/// The game's own desktop ad network: it serves the publisher's house ads, with no
/// network traffic. One instance lives for the whole run of the game.
///
/// Time only moves through <see cref="Tick"/>, which the main loop calls once a frame with
/// the real (unscaled) frame time, so loads and countdowns go on while the game is paused
/// and tests are deterministic. The renderer draws <see cref="CurrentOverlay"/> and
/// <see cref="VisibleBanners"/>; the input layer calls <see cref="PressClose"/> and keeps
/// clicks from the game while <see cref="BlocksInput"/> is true.
///
/// Calls may come from any thread (state is locked). Every notification to the game
/// (ad events, initialise completion) arrives on a thread-pool thread.
/// </summary>
public sealed class AdNetwork
{
    private const double Epsilon = 1e-9;

    private readonly AdNetworkOptions _options;
    private readonly Random _fillDice;
    private readonly Action<string> _log;
    private readonly List<PendingLoad> _pending = [];
    private readonly List<BannerView> _visibleBanners = [];
    // what VisibleBanners hands out: a fresh array only when the banners on screen change
    private BannerView[] _bannerSnapshot = [];
    private bool _bannerSnapshotStale;
    private Showing? _showing;
    // what CurrentOverlay hands out: made again only when the show has moved on
    private AdOverlay? _overlaySnapshot;
    private int _nextCreative;
    private int _initializeRequests;
    private int _loadsStarted;
    private int _notificationsInFlight;
    private bool? _userConsent;

    /// <param name="log">
    /// Diagnostic log; it is also called from thread-pool threads when a listener throws,
    /// so it must be thread-safe. Defaults to standard error.
    /// </param>
    public AdNetwork(AdNetworkOptions options, Action<string>? log = null)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _options.Validate();
        _fillDice = new Random(_options.Seed);
        _log = log ?? Console.Error.WriteLine;
    }

    internal object Gate { get; } = new();

    public string Name => _options.Name;
    public AdNetworkOptions Options => _options;

    /// <summary>How many times <see cref="Initialize"/> was asked for.</summary>
    public int InitializeRequests => Volatile.Read(ref _initializeRequests);

    /// <summary>How many loads actually went out (a load asked for while one runs or an ad is ready does not count).</summary>
    public int LoadsStarted
    {
        get { lock (Gate) return _loadsStarted; }
    }

    /// <summary>The consent last passed in by the mediator; null when never set.</summary>
    public bool? UserConsent
    {
        get { lock (Gate) return _userConsent; }
    }

    /// <summary>Asks the network to initialise. Any number of requests is fine; each completes on a thread-pool thread.</summary>
    public void Initialize(Action<InitStatus>? onComplete)
    {
        Interlocked.Increment(ref _initializeRequests);
        if (onComplete is null)
            return;
        var status = new InitStatus(Name, ready: true);
        Post(() => onComplete(status), "initialise callback");
    }

    public RewardedAd CreateRewardedAd(string unitId) => new(this, unitId ?? "");

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId ?? "");

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position) =>
        new(this, unitId ?? "", size, position);

    /// <summary>Records the player's data-protection choice (house ads are never personalised either way).</summary>
    public void SetUserConsent(bool accepted)
    {
        lock (Gate)
            _userConsent = accepted;
    }

    /// <summary>The full-screen ad on screen now, or null (the same snapshot until the next tick, show or close).</summary>
    public AdOverlay? CurrentOverlay
    {
        get
        {
            lock (Gate)
            {
                if (_showing is null)
                    return null;
                return _overlaySnapshot ??= _showing.Snapshot(Name);
            }
        }
    }

    /// <summary>While a full-screen ad is up, the game must not receive clicks.</summary>
    public bool BlocksInput
    {
        get { lock (Gate) return _showing is not null; }
    }

    /// <summary>
    /// The loaded, not destroyed banners, oldest first: a snapshot that stays as it is (the same
    /// list comes back until the banners on screen change).
    /// </summary>
    public IReadOnlyList<BannerView> VisibleBanners
    {
        get
        {
            lock (Gate)
            {
                if (_bannerSnapshotStale)
                {
                    _bannerSnapshot = _visibleBanners.ToArray();
                    _bannerSnapshotStale = false;
                }
                return _bannerSnapshot;
            }
        }
    }

    internal bool HasOverlayUnsafe => _showing is not null;

    /// <summary>
    /// The close control of the full-screen ad was pressed. Returns whether an ad was closed
    /// (false when nothing is up or its close control is not available yet).
    /// </summary>
    public bool PressClose()
    {
        FullScreenAd ad;
        lock (Gate)
        {
            if (_showing is null || !_showing.CanClose)
                return false;
            ad = _showing.Ad;
            ad.StateUnsafe = AdLoadState.NotLoaded;
            ad.LastShowEarnedRewardUnsafe = _showing.RewardEarned;
            ad.ClosedShowsUnsafe++;
            _showing = null;
            _overlaySnapshot = null;
            if (_options.ReloadAfterClose)
                StartLoadUnsafe(ad);
        }
        ad.RaiseClosed();
        return true;
    }

    /// <summary>Advances loads and the overlay countdown by real frame time. Non-positive or non-finite times are ignored.</summary>
    public void Tick(double unscaledSeconds)
    {
        if (!double.IsFinite(unscaledSeconds) || unscaledSeconds <= 0)
            return;

        // made only when there is something to raise: a quiet frame allocates nothing
        List<Action>? raise = null;
        lock (Gate)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var load = _pending[i];
                load.Remaining -= unscaledSeconds;
                if (load.Remaining > Epsilon)
                    continue;
                _pending.RemoveAt(i--);
                (raise ??= []).Add(Complete(load));
            }

            if (_showing is { } s)
            {
                s.Elapsed += unscaledSeconds;
                _overlaySnapshot = null;
                if (s.Ad is RewardedAd rewarded && !s.RewardEarned && s.Elapsed >= s.Duration - Epsilon)
                {
                    s.RewardEarned = true;
                    (raise ??= []).Add(EarnedReward(rewarded, new Reward(_options.RewardType, _options.RewardAmount)));
                }
            }
        }
        if (raise is null)
            return;
        foreach (var a in raise)
            a();
    }

    // kept apart from Tick so that its closure is only made when a reward is earned
    private static Action EarnedReward(RewardedAd ad, Reward reward) => () => ad.RaiseEarnedReward(reward);

    internal void LoadFullScreen(FullScreenAd ad)
    {
        lock (Gate)
        {
            ad.LoadRequestsUnsafe++;
            if (ad.StateUnsafe is AdLoadState.Loaded or AdLoadState.Loading or AdLoadState.Showing)
                return;
            StartLoadUnsafe(ad);
        }
    }

    private void StartLoadUnsafe(FullScreenAd ad)
    {
        ad.StateUnsafe = AdLoadState.Loading;
        _loadsStarted++;
        _pending.Add(new PendingLoad(ad, ad.UnitId, _options.LoadLatencySeconds));
    }

    internal void LoadBanner(BannerView banner)
    {
        lock (Gate)
        {
            banner.LoadRequestsUnsafe++;
            if (banner.DestroyedUnsafe || banner.StateUnsafe is AdLoadState.Loaded or AdLoadState.Loading)
                return;
            banner.StateUnsafe = AdLoadState.Loading;
            _loadsStarted++;
            _pending.Add(new PendingLoad(banner, banner.UnitId, _options.LoadLatencySeconds));
        }
    }

    internal void DestroyBanner(BannerView banner)
    {
        lock (Gate)
        {
            if (banner.DestroyedUnsafe)
                return;
            banner.DestroyedUnsafe = true;
            banner.StateUnsafe = AdLoadState.NotLoaded;
            if (_visibleBanners.Remove(banner))
                _bannerSnapshotStale = true;
            _pending.RemoveAll(p => ReferenceEquals(p.Target, banner));
        }
    }

    internal void ShowFullScreen(FullScreenAd ad)
    {
        lock (Gate)
        {
            if (ad.StateUnsafe != AdLoadState.Loaded || _showing is not null)
                return;
            ad.StateUnsafe = AdLoadState.Showing;
            double duration = ad.Kind == AdOverlayKind.Rewarded
                ? _options.RewardedSeconds
                : _options.InterstitialCloseDelaySeconds;
            _showing = new Showing(ad, NextCreative(), duration);
            _overlaySnapshot = null;
        }
        ad.RaiseOpening();
    }

    /// <summary>Settles a finished load under the lock; returns the notification to raise outside it.</summary>
    private Action Complete(PendingLoad load)
    {
        // The dice are thrown for every load, so a seeded run stays the same whatever the unit ids.
        bool filled = _fillDice.NextDouble() < _options.FillRate;
        string? error = !AdUnitIds.IsValid(load.UnitId) ? $"invalid ad unit id \"{load.UnitId}\""
            : !filled ? "no fill"
            : null;

        switch (load.Target)
        {
            case FullScreenAd ad:
                ad.StateUnsafe = error is null ? AdLoadState.Loaded : AdLoadState.Failed;
                if (error is null)
                    return ad.RaiseLoaded;
                var failure = new AdLoadError(error);
                return () => ad.RaiseFailedToLoad(failure);

            case BannerView banner:
                banner.StateUnsafe = error is null ? AdLoadState.Loaded : AdLoadState.Failed;
                if (error is null)
                {
                    banner.CreativeUnsafe = NextCreative();
                    _visibleBanners.Add(banner);
                    _bannerSnapshotStale = true;
                }
                return static () => { };

            default:
                return static () => { };
        }
    }

    private HouseAdCreative NextCreative()
    {
        var all = _options.Creatives;
        var creative = all[_nextCreative % all.Count];
        _nextCreative = (_nextCreative + 1) % all.Count;
        return creative;
    }

    internal void Dispatch<T>(EventHandler<T>? handler, object sender, T args, string what)
    {
        if (handler is not null)
            Post(() => handler(sender, args), what);
    }

    internal void Dispatch(EventHandler? handler, object sender, EventArgs args, string what)
    {
        if (handler is not null)
            Post(() => handler(sender, args), what);
    }

    /// <summary>Runs a listener on a thread-pool thread; a listener that throws is logged, never allowed to take the process down.</summary>
    private void Post(Action action, string what)
    {
        Interlocked.Increment(ref _notificationsInFlight);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                try
                {
                    _log($"AdNetwork {Name}: a listener of {what} failed: {ex.GetType().Name}: {ex.Message}");
                }
                catch
                {
                    // Nowhere left to report it; the worker must survive.
                }
            }
            finally
            {
                Interlocked.Decrement(ref _notificationsInFlight);
            }
        });
    }

    /// <summary>
    /// Waits, at most the given time, until every notification already handed to the thread pool
    /// has been delivered to its listeners. For scripted runs and tests, whose frames outrun the
    /// pool; returns whether none is left.
    /// </summary>
    public bool WaitForNotifications(int timeoutMs) =>
        SpinWait.SpinUntil(() => Volatile.Read(ref _notificationsInFlight) == 0, Math.Max(0, timeoutMs));

    private sealed class PendingLoad(object target, string unitId, double remaining)
    {
        public object Target { get; } = target;
        public string UnitId { get; } = unitId;
        public double Remaining { get; set; } = remaining;
    }

    private sealed class Showing(FullScreenAd ad, HouseAdCreative creative, double duration)
    {
        public FullScreenAd Ad { get; } = ad;
        public HouseAdCreative Creative { get; } = creative;
        public double Duration { get; } = duration;
        public double Elapsed { get; set; }
        public bool RewardEarned { get; set; }

        public bool CanClose => Ad.Kind == AdOverlayKind.Rewarded || Elapsed >= Duration - Epsilon;

        public AdOverlay Snapshot(string networkName) => new(
            Ad.Kind,
            networkName,
            Creative,
            Duration,
            Math.Max(0, Duration - Elapsed),
            RewardEarned,
            CanClose,
            AdCanvas.CloseRect);
    }
}
