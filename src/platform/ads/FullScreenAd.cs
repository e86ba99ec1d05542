namespace Curbside.Platform.Ads;

/// <summary>
/// A full-screen ad object (rewarded or interstitial) of one <see cref="AdNetwork"/>.
/// Create it through the network; one object is loaded and shown again and again.
/// Every event is raised on a thread-pool thread, as a phone SDK does: a listener that
/// touches game state must hand the work over to the main thread itself.
/// </summary>
public abstract class FullScreenAd
{
    private protected FullScreenAd(AdNetwork network, string unitId)
    {
        Network = network;
        UnitId = unitId;
    }

    public AdNetwork Network { get; }
    public string UnitId { get; }

    /// <summary>Raised when a load fills.</summary>
    public event EventHandler? OnAdLoaded;

    /// <summary>Raised when a load comes back empty.</summary>
    public event EventHandler<AdLoadError>? OnAdFailedToLoad;

    /// <summary>Raised when the ad goes on screen.</summary>
    public event EventHandler? OnAdOpening;

    /// <summary>Raised when the player has closed the ad.</summary>
    public event EventHandler? OnAdClosed;

    // Everything below is guarded by the network's lock.
    internal AdLoadState StateUnsafe { get; set; } = AdLoadState.NotLoaded;
    internal int LoadRequestsUnsafe { get; set; }
    internal int ClosedShowsUnsafe { get; set; }
    internal bool LastShowEarnedRewardUnsafe { get; set; }

    internal abstract AdOverlayKind Kind { get; }

    public AdLoadState State { get { lock (Network.Gate) return StateUnsafe; } }

    /// <summary>How many loads were asked for on this object (for tests and diagnostics).</summary>
    public int LoadRequests { get { lock (Network.Gate) return LoadRequestsUnsafe; } }

    /// <summary>How many shows of this object the player has closed.</summary>
    public int ClosedShows { get { lock (Network.Gate) return ClosedShowsUnsafe; } }

    /// <summary>Whether the show that closed last had earned its reward (always false for interstitials).</summary>
    public bool LastShowEarnedReward { get { lock (Network.Gate) return LastShowEarnedRewardUnsafe; } }

    /// <summary>
    /// Starts a load. A ready ad stays ready, and a load already under way keeps its time;
    /// a load asked for while the ad is on screen is ignored.
    /// </summary>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Network.LoadFullScreen(this);
    }

    /// <summary>True when <see cref="Show"/> would put the ad on screen at once.</summary>
    public bool IsLoaded()
    {
        lock (Network.Gate)
            return StateUnsafe == AdLoadState.Loaded && !Network.HasOverlayUnsafe;
    }

    /// <summary>Shows the ad if it is loaded and nothing else of this network is on screen; otherwise does nothing.</summary>
    public void Show() => Network.ShowFullScreen(this);

    internal void RaiseLoaded() => Network.Dispatch(OnAdLoaded, this, EventArgs.Empty, nameof(OnAdLoaded));

    internal void RaiseFailedToLoad(AdLoadError error) =>
        Network.Dispatch(OnAdFailedToLoad, this, error, nameof(OnAdFailedToLoad));

    internal void RaiseOpening() => Network.Dispatch(OnAdOpening, this, EventArgs.Empty, nameof(OnAdOpening));

    internal void RaiseClosed() => Network.Dispatch(OnAdClosed, this, EventArgs.Empty, nameof(OnAdClosed));
}

/// <summary>A rewarded video: the reward is earned when it has played through.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdNetwork network, string unitId) : base(network, unitId)
    {
    }

    /// <summary>
    /// Raised once per show, on a thread-pool thread, when the video has played through.
    /// The sender is this ad.
    /// </summary>
    public event EventHandler<Reward>? OnUserEarnedReward;

    internal override AdOverlayKind Kind => AdOverlayKind.Rewarded;

    internal void RaiseEarnedReward(Reward reward) =>
        Network.Dispatch(OnUserEarnedReward, this, reward, nameof(OnUserEarnedReward));
}

/// <summary>A full-screen interstitial with a close control that appears after a short delay.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string unitId) : base(network, unitId)
    {
    }

    internal override AdOverlayKind Kind => AdOverlayKind.Interstitial;
}
