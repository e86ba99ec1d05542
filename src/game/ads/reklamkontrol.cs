using Curbside.Platform;
using Curbside.Platform.Ads;
using Curbside.Scenes;

namespace Curbside.Ads;

/// <summary>
/// The scene's ad controller: it owns one rewarded ad, one interstitial and the top banner of the
/// run's ad network, preloads the two full-screen ads as soon as it exists and shows them on request.
/// It pays nothing itself; <see cref="watchad1"/> listens to <see cref="rewardedAd"/> for that.
/// The ad-unit ids come from the build's ad settings (platform/ads/adunits.json).
/// </summary>
#pragma warning disable CS8981 // the scene knows the controller by this name
public sealed class reklamkontrol : Component
{
    public RewardedAd rewardedAd = null!;
    public InterstitialAd interstitial = null!;
    public BannerView bannerView = null!;

    private AdNetwork _network = null!;

    /// <summary>The rewarded-video unit id of the build.</summary>
    public string Rewardid { get; private set; } = "";

    /// <summary>The interstitial unit id of the build.</summary>
    public string interstitialid { get; private set; } = "";

    /// <summary>The banner unit id of the build.</summary>
    public string bannerid { get; private set; } = "";

    public override void Awake()
    {
        var ads = AdsSetup.EnsureServices(Engine);
        _network = ads.Network;
        var ids = Engine.GetService<AdUnitIds>();
        Rewardid = ids?.Rewarded ?? "";
        interstitialid = ids?.Interstitial ?? "";
        bannerid = ids?.Banner ?? "";

        _network.Initialize(static _ => { });
        rewardedAd = _network.CreateRewardedAd(Rewardid);
        interstitial = _network.CreateInterstitial(interstitialid);
        bannerView = _network.CreateBanner(bannerid, AdSize.Banner, AdPosition.Top);
        var request = new AdRequest.Builder().Build();
        rewardedAd.Load(request);
        interstitial.Load(request);
    }

    public override void Start()
    {
        _network.Initialize(static _ => { });
    }

    public void showBanner()
    {
        bannerView.Destroy();
        RequestBanner();
    }

    public void hideBanner()
    {
        bannerView.Destroy();
    }

    public void RequestBanner()
    {
        bannerView = _network.CreateBanner(bannerid, AdSize.Banner, AdPosition.Top);
        var request = new AdRequest.Builder().Build();
        bannerView.Load(request);
    }

    public void UserChoseToWatchAd()
    {
        var request = new AdRequest.Builder().Build();
        rewardedAd.Load(request);
        if (rewardedAd.IsLoaded())
            rewardedAd.Show();
    }

    public void interstitialAd()
    {
        var request = new AdRequest.Builder().Build();
        interstitial.Load(request);
        if (interstitial.IsLoaded())
            interstitial.Show();
    }

    // The banner belongs to this scene: leaving it up would stack a second one on top after the
    // next scene's controller shows its own.
    public override void OnDestroy()
    {
        bannerView?.Destroy();
    }
}
