/*
 * Checks the per-frame reads of AdOverlays (VisibleBanners, CurrentOverlay, BlocksInput) for both
 * freshness and zero allocation. Each test takes a fresh set of networks from Make, loads ads, and
 * calls Pump with a rising frame number until the simulated latency has passed. Reference equality
 * then shows that a view is reused, while value checks after Destroy, Pump or PressClose show that
 * a change is seen.
 */
using Curbside.Platform.Ads;
using Curbside.Tests.Ads;

namespace Curbside.Tests.Perf;

/// <summary>
/// What the renderer and the scene read from the ads every frame: views that stay put while nothing
/// changes (no allocation), and that still show every change at once.
/// </summary>
public class AdViewTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// The own network goes straight to AdOverlays and the partner only reaches it through the
    /// mediator, so a view showing both proves that the two sources are merged. The settings path
    /// carries a new GUID so that no file is found there, and stored values live in a dictionary
    /// that dies with the test.
    /// </summary>
    private static (AdOverlays Ads, AdNetwork Own, AdNetwork Mediated) Make()
    {
        var own = AdTestKit.Network("HouseAds", latency: 0.2);
        var mediated = AdTestKit.Network("Partner", latency: 0.2, seed: 8);
        var store = new Dictionary<string, int>();
        var mediator = new AdMediator(
            [mediated],
            Path.Combine(Path.GetTempPath(), "curbside-no-such-" + Guid.NewGuid().ToString("N") + ".json"),
            postToMain: _ => { },
            (k, v) => store[k] = v,
            k => store.GetValueOrDefault(k),
            _ => { });
        mediator.Initialize();
        return (new AdOverlays(own, mediator), own, mediated);
    }

    [Fact]
    public void Pumping_and_reading_the_ads_each_frame_allocates_nothing_once_they_are_loaded()
    {
        var (ads, own, mediated) = Make();
        own.CreateBanner(AdTestKit.BannerUnit, AdSize.Banner, AdPosition.Top).Load(AdRequest.Empty());
        mediated.CreateBanner(AdTestKit.BannerUnit, AdSize.Banner, AdPosition.Bottom).Load(AdRequest.Empty());
        long frame = 0;
        int seen = 0;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                ads.Pump(++frame, Frame);
                var banners = ads.VisibleBanners;
                for (int k = 0; k < banners.Count; k++) seen += banners[k].Rect.Width > 0 ? 1 : 0;
                // An overlay would spoil the count for good: the at most 480 banners added
                // afterwards cannot lift it back to the expected total.
                if (ads.CurrentOverlay is not null || ads.BlocksInput) seen = -1_000_000;
            }
        }
        // Sixty frames are one simulated second, five times the 0.2 s latency.
        Run(60); // loads fill, the mediator's ads are ready
        seen = 0;

        // The reset sits inside the delegate so that seen covers one window only, however often
        // the delegate is run.
        long allocated = Curbside.Tests.Fixtures.WarmWindows.LeastBytes(() => { seen = 0; Run(240); });

        Assert.Equal(2, ads.VisibleBanners.Count);
        Assert.True(ads.Mediator!.IsRewardedVideoReady());
        Assert.Equal(240 * 2, seen); // both banners read every frame, no overlay
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_banner_list_is_a_snapshot_that_is_kept_until_the_banners_change()
    {
        var (ads, own, mediated) = Make();
        var top = own.CreateBanner(AdTestKit.BannerUnit, AdSize.Banner, AdPosition.Top);
        var bottom = mediated.CreateBanner(AdTestKit.BannerUnit, AdSize.Banner, AdPosition.Bottom);
        Assert.Empty(ads.VisibleBanners);
        top.Load(AdRequest.Empty());
        bottom.Load(AdRequest.Empty());
        // Thirty frames make 0.5 s, past the 0.2 s latency of both networks.
        for (int i = 1; i <= 30; i++) ads.Pump(i, Frame);

        var both = ads.VisibleBanners;
        Assert.Equal(new[] { top, bottom }, both);
        Assert.Same(both, ads.VisibleBanners); // nothing changed: the same list again

        // No Pump follows, so the next read must notice the removal by itself.
        bottom.Destroy();
        var one = ads.VisibleBanners;
        Assert.Equal(new[] { top }, one);
        Assert.Equal(new[] { top, bottom }, both); // a list handed out before stays as it was
        Assert.Equal(new[] { top }, own.VisibleBanners);
        Assert.Empty(mediated.VisibleBanners);
    }

    [Fact]
    public void The_overlay_snapshot_follows_the_countdown_and_goes_when_the_ad_closes()
    {
        var (ads, own, _) = Make();
        var video = own.CreateRewardedAd(AdTestKit.RewardedUnit);
        video.Load(AdRequest.Empty());
        long frame = 0;
        for (int i = 0; i < 30; i++) ads.Pump(++frame, Frame);
        Assert.Null(ads.CurrentOverlay);

        video.Show();
        var first = ads.CurrentOverlay!;
        Assert.Same(first, ads.CurrentOverlay); // read twice in a frame: one snapshot
        ads.Pump(++frame, 0.1);
        var later = ads.CurrentOverlay!;
        // Compared to six decimals because the countdown is floating-point.
        Assert.Equal(first.SecondsRemaining - 0.1, later.SecondsRemaining, 6);
        Assert.False(later.RewardEarned);

        // Together with the step above this makes 1.1 s of showing, by which time the reward must
        // be earned.
        for (int i = 0; i < 10; i++) ads.Pump(++frame, 0.1);
        Assert.True(ads.CurrentOverlay!.RewardEarned);
        Assert.True(ads.PressClose());
        Assert.Null(ads.CurrentOverlay);
        Assert.False(ads.BlocksInput);
    }
}
