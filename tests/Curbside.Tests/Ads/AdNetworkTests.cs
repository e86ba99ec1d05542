/*
 * Checks the ad network as a simulation that moves only when it is ticked. Each test builds its
 * own network, asks for a load, advances time with Tick or Run past the latency, then shows and
 * closes ads and reads the state back, so no test depends on another. Time and state are driven
 * from the test thread, while the callbacks that have their thread checked must arrive on another
 * one. Tests that listen therefore block on an event with a time limit before they read what a
 * handler wrote.
 */
using Curbside.Platform.Ads;
using static Curbside.Tests.Ads.AdTestKit;
using Curbside.Ads;

namespace Curbside.Tests.Ads;

/// <summary>
/// Covers the way from Load to ready or failed: latency, fill, unit ids, repeated requests,
/// start-up callbacks and option checks.
/// </summary>
public class AdNetworkLoadTests
{
    [Fact]
    public void Load_completes_only_once_the_latency_has_passed_in_ticks()
    {
        var network = Network(latency: 0.5);
        var ad = network.CreateRewardedAd(RewardedUnit);

        ad.Load(AdRequest.Empty());
        Assert.False(ad.IsLoaded());
        // Four ticks of 0.1 s leave 0.1 s of the 0.5 s latency, which the single Tick below then
        // uses up.
        network.Run(0.4);
        Assert.Equal(AdLoadState.Loading, ad.State);
        Assert.False(ad.IsLoaded());

        network.Tick(0.1);
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void Zero_latency_load_still_waits_for_the_next_tick()
    {
        var network = Network(latency: 0);
        var ad = network.CreateInterstitial(InterstitialUnit);

        ad.Load(new AdRequest.Builder().Build());
        // Even with nothing to wait for, Load must not finish inside its own call; the first tick
        // completes it.
        Assert.False(ad.IsLoaded());
        network.Tick(1.0 / 60);
        Assert.True(ad.IsLoaded());
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    [InlineData(double.PositiveInfinity)]
    public void Ticks_that_are_not_a_positive_time_move_nothing(double dt)
    {
        var network = Network(latency: 0.5);
        var ad = network.CreateRewardedAd(RewardedUnit);
        ad.Load(AdRequest.Empty());

        network.Tick(dt);
        // The load has had 0.4 s of valid time out of 0.5 s, so it is still running only if the
        // odd tick added nothing. An infinite step taken at face value would have finished it.
        network.Run(0.4);

        Assert.Equal(AdLoadState.Loading, ad.State);
    }

    [Fact]
    public void Fill_rate_zero_never_loads_and_reports_no_fill()
    {
        var network = Network(latency: 0.1, fill: 0.0);
        var ad = network.CreateRewardedAd(RewardedUnit);
        var failed = new ManualResetEventSlim();
        string? message = null;
        // The message is stored before Set, so the test thread reads a finished write once Wait
        // returns.
        ad.OnAdFailedToLoad += (_, e) => { message = e.Message; failed.Set(); };

        // A failed ad must accept a new Load. Each pass starts from the failure of the one before,
        // and all 50 requests are counted.
        for (int i = 0; i < 50; i++)
        {
            ad.Load(AdRequest.Empty());
            network.Run(0.1);
            Assert.Equal(AdLoadState.Failed, ad.State);
        }

        Assert.True(failed.Wait(WaitMs));
        Assert.Equal("no fill", message);
        Assert.Equal(50, ad.LoadRequests);
    }

    [Fact]
    public void Partial_fill_follows_the_seed()
    {
        // Builds a fresh network on each call, so two runs share nothing but the seed.
        static bool[] Outcomes(int seed)
        {
            var network = Network(latency: 0.1, fill: 0.5, seed: seed);
            var ad = network.CreateInterstitial(InterstitialUnit);
            var outcomes = new bool[40];
            for (int i = 0; i < outcomes.Length; i++)
            {
                ad.Load(AdRequest.Empty());
                network.Run(0.1);
                outcomes[i] = ad.IsLoaded();
                // A filled ad has to be used up before the next pass. A ready ad stays ready when
                // Load is called again, so without this the next entry would repeat the old result
                // instead of making a new draw.
                if (ad.IsLoaded())
                {
                    ad.Show();
                    network.Run(1.0);
                    Assert.True(network.PressClose());
                }
            }
            return outcomes;
        }

        var first = Outcomes(42);
        Assert.Equal(first, Outcomes(42));
        // Both results must occur in the 40 draws. Otherwise a network that ignored the 0.5 rate
        // and always filled, or never did, would still pass the equality check.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }

    /// <summary>
    /// The ids are an empty one, one with too few digits, and one that is well formed but for a
    /// trailing newline. The last matters because "$" in a .NET regular expression also matches
    /// just before a final newline.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ca-app-pub-123/456")]
    [InlineData("ca-app-pub-0000000000000000/0000000001\n")]
    public void A_malformed_unit_id_never_loads(string unitId)
    {
        var network = Network(latency: 0.1);
        var rewarded = network.CreateRewardedAd(unitId);
        var banner = network.CreateBanner(unitId, AdSize.Banner, AdPosition.Top);

        rewarded.Load(AdRequest.Empty());
        banner.Load(AdRequest.Empty());
        // Ten times the latency, so a missing ad means a refused one and not a load still under
        // way.
        network.Run(1.0);

        Assert.Equal(AdLoadState.Failed, rewarded.State);
        Assert.Empty(network.VisibleBanners);
    }

    [Fact]
    public void A_load_asked_for_again_keeps_a_ready_ad_ready_and_a_running_load_on_time()
    {
        var network = Network(latency: 0.5);
        var ad = network.CreateRewardedAd(RewardedUnit);

        ad.Load(AdRequest.Empty());
        network.Run(0.3);
        ad.Load(AdRequest.Empty()); // must not restart the half-done load
        // 0.3 s and 0.2 s add up to the latency of 0.5 s. Had the second Load started over, only
        // 0.2 s would count here and the ad would not be ready.
        network.Run(0.2);
        Assert.True(ad.IsLoaded());

        ad.Load(AdRequest.Empty());
        Assert.True(ad.IsLoaded());
        // Requests are counted even when they start no new load.
        Assert.Equal(3, ad.LoadRequests);
    }

    [Fact]
    public void Initialize_counts_every_request_and_completes_on_a_worker_thread()
    {
        var network = Network();
        int testThread = Environment.CurrentManagedThreadId;
        int completions = 0;
        int foreignThreads = 0;
        // Two signals for three calls, because the call with null has no callback to run.
        using var done = new CountdownEvent(2);

        Action<InitStatus> onComplete = status =>
        {
            // If this assert fails it throws before Signal, so the countdown stays above zero and
            // the Wait below fails as well.
            Assert.Equal("HouseAds", status.NetworkName);
            Interlocked.Increment(ref completions);
            if (Environment.CurrentManagedThreadId != testThread)
                Interlocked.Increment(ref foreignThreads);
            // Signalled last, so both counters are final when the test thread wakes.
            done.Signal();
        };
        network.Initialize(onComplete);
        network.Initialize(onComplete);
        network.Initialize(null);

        Assert.True(done.Wait(WaitMs));
        Assert.Equal(3, network.InitializeRequests);
        Assert.Equal(2, completions);
        Assert.Equal(2, foreignThreads);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_network_carries_on()
    {
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var logged = new ManualResetEventSlim();
        // The log may be called from a worker thread, hence the concurrent queue. The line is
        // queued before the event is set, so it is there when Wait returns.
        var network = Network(latency: 0.1, log: line => { lines.Enqueue(line); logged.Set(); });
        var ad = network.CreateRewardedAd(RewardedUnit);
        ad.OnAdLoaded += (_, _) => throw new InvalidOperationException("boom");

        ad.Load(AdRequest.Empty());
        network.Run(0.1);

        Assert.True(logged.Wait(WaitMs));
        Assert.Contains(lines, l => l.Contains("OnAdLoaded") && l.Contains("boom"));
        // Showing the ad proves that the exception did not undo the load.
        ad.Show();
        Assert.NotNull(network.CurrentOverlay);
    }

    [Fact]
    public void Options_out_of_range_are_refused_with_the_option_named()
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => new AdNetwork(new AdNetworkOptions { Creatives = HouseAdCreatives.All, FillRate = 1.5 }));
        Assert.Contains("FillRate", ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AdNetwork(new AdNetworkOptions { Creatives = HouseAdCreatives.All, RewardedSeconds = 0 }));
        // NaN needs its own case because every ordered comparison with it is false, so a plain
        // "less than zero" test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AdNetwork(new AdNetworkOptions { Creatives = HouseAdCreatives.All, LoadLatencySeconds = double.NaN }));
    }
}

/// <summary>
/// Covers full-screen ads on the overlay: when Show is honoured, how it uses up a load, when
/// closing is allowed and which creative is served.
/// </summary>
public class AdNetworkShowTests
{
    [Fact]
    public void Show_when_not_loaded_does_nothing()
    {
        var network = Network(latency: 0.5);
        var rewarded = network.CreateRewardedAd(RewardedUnit);
        var interstitial = network.CreateInterstitial(InterstitialUnit);

        rewarded.Show();
        interstitial.Show();
        Assert.Null(network.CurrentOverlay);

        rewarded.Load(AdRequest.Empty());
        network.Run(0.2);
        rewarded.Show(); // still loading
        Assert.Null(network.CurrentOverlay);
        Assert.False(network.BlocksInput);
        Assert.Equal(AdLoadState.Loading, rewarded.State);
        // PressClose reports whether it closed something, so it returns false with no overlay up.
        Assert.False(network.PressClose());
    }

    [Fact]
    public void A_shown_ad_is_consumed_until_it_is_loaded_again()
    {
        var network = Network(latency: 0.5);
        var ad = network.CreateInterstitial(InterstitialUnit);
        ad.Load(AdRequest.Empty());
        network.Run(0.5);

        ad.Show();
        // The load is spent at Show, not at close.
        Assert.False(ad.IsLoaded());
        Assert.True(network.BlocksInput);
        network.Run(1.0);
        Assert.True(network.PressClose());

        // Closing does not bring the ad back. It needs a new Load and the full latency before Show
        // works again.
        Assert.Equal(AdLoadState.NotLoaded, ad.State);
        ad.Show();
        Assert.Null(network.CurrentOverlay);

        ad.Load(AdRequest.Empty());
        network.Run(0.5);
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void Only_one_full_screen_ad_at_a_time()
    {
        var network = Network(latency: 0.1);
        var first = network.CreateRewardedAd(RewardedUnit);
        var second = network.CreateInterstitial(InterstitialUnit);
        first.Load(AdRequest.Empty());
        second.Load(AdRequest.Empty());
        network.Run(0.1);

        first.Show();
        Assert.False(second.IsLoaded()); // it could not be shown at once
        second.Show();

        Assert.Equal(AdOverlayKind.Rewarded, network.CurrentOverlay!.Kind);
        // State and IsLoaded differ here on purpose: State still says the load is held, while
        // IsLoaded says whether it can be shown now. The refused Show must not consume it, so it
        // is ready again once the first ad closes.
        Assert.Equal(AdLoadState.Loaded, second.State);
        network.PressClose();
        Assert.True(second.IsLoaded());
    }

    [Fact]
    public void Interstitial_close_control_appears_after_its_delay()
    {
        // Built directly because the kit's Network method has no parameter for the close delay.
        var network = new AdNetwork(new AdNetworkOptions { Creatives = HouseAdCreatives.All, LoadLatencySeconds = 0.1, InterstitialCloseDelaySeconds = 1.0 }, _ => { });
        var ad = network.CreateInterstitial(InterstitialUnit);
        ad.Load(AdRequest.Empty());
        network.Run(0.1);
        ad.Show();

        var overlay = network.CurrentOverlay!;
        Assert.Equal(AdOverlayKind.Interstitial, overlay.Kind);
        Assert.False(overlay.CanClose);
        Assert.False(network.PressClose());

        // Nine ticks of 0.1 s stop just short of the 1.0 s delay and the tenth reaches it.
        network.Run(0.9);
        Assert.False(network.CurrentOverlay!.CanClose);
        network.Tick(0.1);
        Assert.True(network.CurrentOverlay!.CanClose);

        Assert.True(network.PressClose());
        Assert.Null(network.CurrentOverlay);
        Assert.False(network.BlocksInput);
    }

    [Fact]
    public void Creatives_are_served_in_turn_and_the_close_control_sits_inside_the_canvas()
    {
        var network = Network(latency: 0.1);
        var ad = network.CreateInterstitial(InterstitialUnit);
        var seen = new List<HouseAdCreative>();
        // One pass more than there are creatives, so the last one shows the rotation wrapping
        // round to the first.
        for (int i = 0; i < HouseAdCreatives.All.Count + 1; i++)
        {
            ad.Load(AdRequest.Empty());
            network.Run(0.1);
            ad.Show();
            var overlay = network.CurrentOverlay!;
            seen.Add(overlay.Creative);
            var close = overlay.CloseRect;
            Assert.True(close.X >= 0 && close.Y >= 0 && close.X + close.Width <= AdCanvas.Width && close.Y + close.Height <= AdCanvas.Height);
            Assert.True(close.Width >= 64 && close.Height >= 64);
            network.Run(1.0);
            network.PressClose();
        }

        Assert.Equal(HouseAdCreatives.All, seen.Take(HouseAdCreatives.All.Count));
        Assert.Equal(seen[0], seen[^1]);
    }
}

/// <summary>
/// Covers the reward rule: it is paid once, only when the countdown runs out, and the player may
/// close earlier without it.
/// </summary>
public class RewardedAdTests
{
    [Fact]
    public void Closing_before_the_end_earns_nothing()
    {
        var network = Network(latency: 0.1, rewardedSeconds: 0.5);
        var ad = network.CreateRewardedAd(RewardedUnit);
        int rewards = 0;
        using var closed = new ManualResetEventSlim();
        ad.OnUserEarnedReward += (_, _) => Interlocked.Increment(ref rewards);
        ad.OnAdClosed += (_, _) => closed.Set();
        ad.Load(AdRequest.Empty());
        network.Run(0.1);

        ad.Show();
        network.Run(0.3);
        var overlay = network.CurrentOverlay!;
        // Unlike an interstitial under its delay, a rewarded ad can be closed while its countdown
        // is still running.
        Assert.True(overlay.CanClose);
        Assert.False(overlay.RewardEarned);
        // 0.5 s less three ticks of 0.1 s. It is compared to six decimals because these steps are
        // not exact in binary.
        Assert.Equal(0.2, overlay.SecondsRemaining, 6);

        Assert.True(network.PressClose());
        network.Run(1.0); // the countdown must not go on behind a closed ad

        Assert.True(closed.Wait(WaitMs));
        Assert.False(ad.LastShowEarnedReward);
        Assert.Equal(0, Volatile.Read(ref rewards));
    }

    [Fact]
    public void Watching_to_the_end_raises_the_reward_once_on_a_worker_thread()
    {
        var network = Network(latency: 0.1, rewardedSeconds: 0.5, rewardAmount: 25);
        var ad = network.CreateRewardedAd(RewardedUnit);
        int testThread = Environment.CurrentManagedThreadId;
        int rewards = 0;
        int rewardThread = 0;
        bool onPoolThread = false;
        object? sender = null;
        Reward? reward = null;
        using var earned = new ManualResetEventSlim();
        using var closed = new ManualResetEventSlim();
        ad.OnUserEarnedReward += (s, r) =>
        {
            Interlocked.Increment(ref rewards);
            rewardThread = Environment.CurrentManagedThreadId;
            onPoolThread = Thread.CurrentThread.IsThreadPoolThread;
            sender = s;
            reward = r;
            // Set comes after all the writes above, so the test thread sees the sender, reward and
            // thread details once Wait returns.
            earned.Set();
        };
        ad.OnAdClosed += (_, _) => closed.Set();
        ad.Load(AdRequest.Empty());
        network.Run(0.1);

        ad.Show();
        network.Run(0.5);
        Assert.True(earned.Wait(WaitMs));

        // Earned: the overlay stays up until the player closes it, and pays no more meanwhile.
        var overlay = network.CurrentOverlay!;
        Assert.True(overlay.RewardEarned);
        Assert.Equal(0, overlay.SecondsRemaining);
        // Four more video lengths pass with the overlay up, enough to expose a countdown that
        // restarts and pays again.
        network.Run(2.0);
        Assert.True(network.PressClose());
        Assert.True(closed.Wait(WaitMs));

        Assert.Equal(1, Volatile.Read(ref rewards));
        Assert.NotEqual(testThread, rewardThread);
        Assert.True(onPoolThread);
        Assert.Same(ad, sender);
        Assert.Equal(25, reward!.Amount);
        Assert.Equal("coins", reward.Type);
        Assert.True(ad.LastShowEarnedReward);
    }

    [Fact]
    public void The_countdown_runs_on_the_frame_time_it_is_given_even_in_one_long_frame()
    {
        var network = Network(latency: 0.1, rewardedSeconds: 5.0);
        var ad = network.CreateRewardedAd(RewardedUnit);
        ad.Load(AdRequest.Empty());
        network.Run(0.1);
        ad.Show();

        network.Tick(4.0);
        Assert.Equal(1.0, network.CurrentOverlay!.SecondsRemaining, 6);
        Assert.False(network.CurrentOverlay!.RewardEarned);
        // The step overshoots the last second by nine, and the reward must still be earned.
        network.Tick(10.0);
        Assert.True(network.CurrentOverlay!.RewardEarned);
    }
}

/// <summary>
/// Covers banner views, which become visible when their load completes and stay so until destroyed,
/// without blocking input.
/// </summary>
public class BannerTests
{
    [Fact]
    public void A_banner_shows_at_the_top_once_loaded_and_a_second_destroy_is_harmless()
    {
        var network = Network(latency: 0.5);
        var banner = network.CreateBanner(BannerUnit, AdSize.Banner, AdPosition.Top);
        Assert.Empty(network.VisibleBanners);

        banner.Load(AdRequest.Empty());
        network.Run(0.4);
        Assert.Empty(network.VisibleBanners);
        network.Tick(0.1);

        var shown = Assert.Single(network.VisibleBanners);
        Assert.Same(banner, shown);
        // A width of 320 starting at 480 is centred on a canvas 1280 wide (480 + 320 + 480), and y
        // 0 puts it at the top edge.
        Assert.Equal(new AdRect(480, 0, 320, 50), banner.Rect);
        Assert.NotNull(banner.Creative);
        Assert.False(network.BlocksInput);

        banner.Destroy();
        Assert.Empty(network.VisibleBanners);
        banner.Destroy();
        Assert.Empty(network.VisibleBanners);
        Assert.True(banner.IsDestroyed);

        banner.Load(AdRequest.Empty()); // a destroyed view never comes back
        network.Run(1.0);
        Assert.Empty(network.VisibleBanners);
    }

    [Fact]
    public void Visible_banners_count_loaded_views_only()
    {
        var network = Network(latency: 0.5);
        var never = network.CreateBanner(BannerUnit, AdSize.Banner, AdPosition.Top);
        var first = network.CreateBanner(BannerUnit, AdSize.Banner, AdPosition.Top);
        var second = network.CreateBanner(BannerUnit, AdSize.Banner, AdPosition.Top);
        var cancelled = network.CreateBanner(BannerUnit, AdSize.Banner, AdPosition.Top);

        never.Destroy(); // destroyed without ever being loaded
        first.Load(AdRequest.Empty());
        second.Load(AdRequest.Empty());
        cancelled.Load(AdRequest.Empty());
        network.Run(0.2);
        cancelled.Destroy(); // destroyed while its load is under way
        // 0.7 s have passed in total, beyond the 0.5 s latency, so the cancelled view would be
        // listed by now if Destroy had left its load running.
        network.Run(0.5);

        // The list is compared in order as well as content: first, then second.
        Assert.Equal([first, second], network.VisibleBanners);
        first.Destroy();
        Assert.Equal([second], network.VisibleBanners);
    }
}
