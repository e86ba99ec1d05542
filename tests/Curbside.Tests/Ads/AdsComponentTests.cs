/*
 * Runs the ad controller, reward handlers, mediator and pump inside whole scenes, mostly through
 * AdsSceneKit. A typical test loads a scene, runs simulated time until the preloads are back,
 * presses something, then checks the overlay, the money under Keys.Para and the log written since
 * a mark. Reward notifications may come from other threads, so money is checked after further
 * frames have run. Loading another scene replaces the controller and handlers, while the ad
 * services stay the same for the engine's whole run.
 */
using System.Numerics;
using Curbside.Ads;
using Curbside.Platform;
using Curbside.Platform.Ads;
using Curbside.Scenes;
using Curbside.State;

namespace Curbside.Tests.Ads;

public sealed class AdControllerTests
{
    [Fact]
    public void Scene_set_up_initialises_twice_preloads_each_full_screen_ad_once_and_leaves_the_banner_unloaded()
    {
        using var kit = new AdsSceneKit();
        kit.Load(0);
        var ctrl = kit.Controller;

        // Read before any time is run, so the counts show what scene set-up itself asked for.
        Assert.Equal(2, kit.Network.InitializeRequests);
        Assert.Equal(1, ctrl.rewardedAd.LoadRequests);
        Assert.Equal(1, ctrl.interstitial.LoadRequests);
        Assert.Equal(0, ctrl.bannerView.LoadRequests);
        Assert.Equal(AdTestKit.RewardedUnit, ctrl.rewardedAd.UnitId);
        Assert.Equal(AdTestKit.InterstitialUnit, ctrl.interstitial.UnitId);
        Assert.Equal(AdTestKit.BannerUnit, ctrl.bannerView.UnitId);
        Assert.Equal(AdSize.Banner, ctrl.bannerView.Size);
        Assert.Equal(AdPosition.Top, ctrl.bannerView.Position);

        kit.Run(1.0);
        Assert.True(ctrl.rewardedAd.IsLoaded());
        Assert.True(ctrl.interstitial.IsLoaded());
        Assert.Empty(kit.Ads.VisibleBanners);
        // Two after a full second: the rewarded and interstitial preloads. A banner load that
        // began late would make it three.
        Assert.Equal(2, kit.Network.LoadsStarted);
    }

    [Theory]
    [InlineData("show show", 1)]
    [InlineData("hide show", 1)]
    [InlineData("show hide", 0)]
    [InlineData("show hide hide", 0)]
    [InlineData("hide hide show", 1)]
    [InlineData("show hide show", 1)]
    public void Banner_controls_leave_at_most_one_banner_on_screen(string calls, int expectedBanners)
    {
        using var kit = new AdsSceneKit();
        kit.Load(0);
        var ctrl = kit.Controller;
        foreach (string call in calls.Split(' '))
        {
            if (call == "show") ctrl.showBanner();
            else ctrl.hideBanner();
            // Half a second outlasts a load, so each call acts on a banner that has settled and
            // not on one still loading.
            kit.Run(0.5);
        }

        var banners = kit.Ads.VisibleBanners;
        Assert.Equal(expectedBanners, banners.Count);
        if (expectedBanners == 1)
        {
            Assert.Same(ctrl.bannerView, banners[0]);
            // Matches a 320 by 50 banner centred at the top of a 1280-wide screen: (1280 - 320) /
            // 2 = 480.
            Assert.Equal(new AdRect(480, 0, 320, 50), banners[0].Rect);
        }
    }

    [Fact]
    public void A_shown_banner_goes_with_its_scene_so_the_next_scene_shows_only_its_own()
    {
        using var kit = new AdsSceneKit();
        kit.Load(0);
        kit.Controller.showBanner();
        kit.Run(0.5);
        Assert.Single(kit.Ads.VisibleBanners);

        kit.Load(2);
        // Checked before any frame runs, so the old banner must go during the scene change itself.
        Assert.Empty(kit.Ads.VisibleBanners);
        kit.Controller.showBanner();
        kit.Run(0.5);
        Assert.Same(kit.Controller.bannerView, Assert.Single(kit.Ads.VisibleBanners));
    }

    [Fact]
    public void Watching_with_no_rewarded_ad_ready_issues_one_load_shows_nothing_and_pays_nothing()
    {
        using var kit = new AdsSceneKit(fillRate: 0);
        kit.Load(0);
        kit.Run(1.0); // the preload comes back empty
        long mark = kit.Engine.Log.Count;

        kit.Watch.WatchKazanAd();
        // One request from the preload and one from this press.
        Assert.Equal(2, kit.Controller.rewardedAd.LoadRequests);
        Assert.Null(kit.Ads.CurrentOverlay);
        // Long enough for the second load to come back empty too, so a late overlay, payment or
        // log line would be noticed.
        kit.Run(2.0);

        Assert.Equal(0, kit.Para);
        Assert.Empty(kit.LogSince(mark));
    }

    [Fact]
    public void Watching_before_the_preload_has_come_back_shows_nothing_and_a_later_press_shows_the_video()
    {
        using var kit = new AdsSceneKit();
        kit.Load(0);
        // LoadRequests counts calls and LoadsStarted counts loads really begun. This press raises
        // the first from 1 to 2 for the rewarded ad and leaves the second alone, because the
        // preload is still running.
        kit.Watch.WatchKazanAd();
        Assert.Null(kit.Ads.CurrentOverlay);
        Assert.Equal(2, kit.Controller.rewardedAd.LoadRequests);
        Assert.Equal(2, kit.Network.LoadsStarted); // the two preloads only: the running one keeps its time

        kit.Run(AdsSceneKit.LoadSeconds + 0.05);
        kit.Watch.WatchKazanAd();
        Assert.Equal(AdOverlayKind.Rewarded, kit.Ads.CurrentOverlay?.Kind);
    }

    [Fact]
    public void The_interstitial_shows_when_ready_after_one_more_load_and_never_pays()
    {
        using var kit = new AdsSceneKit();
        kit.Load(0);
        kit.Run(0.5);
        var ctrl = kit.Controller;

        ctrl.interstitialAd();
        // The preload and one more request made by interstitialAd, which still shows the ad that
        // was ready.
        Assert.Equal(2, ctrl.interstitial.LoadRequests);
        Assert.Equal(AdOverlayKind.Interstitial, kit.Ads.CurrentOverlay?.Kind);
        Assert.False(kit.Ads.PressClose()); // its close control comes after a moment
        kit.Run(0.3);
        Assert.True(kit.Ads.PressClose());
        kit.Run(0.5);
        Assert.Equal(0, kit.Para);
    }
}

public sealed class RewardedMoneyTests
{
    [Fact]
    public void A_watched_video_pays_once_shows_the_bare_number_and_logs_it_and_clicks_are_held_meanwhile()
    {
        using var kit = new AdsSceneKit();
        // A balance other than zero shows that the reward is added to the money and does not
        // replace it.
        kit.Store.setInt(Keys.Para, 40);
        kit.Load(0);
        kit.Run(0.5);
        var panel = kit.Scene.Find("Canvas/ReklamPanel")!;
        panel.SetActive(true);
        kit.Run(0.1);
        var watchButton = panel.Find("AdButtons/WatchAdButton")!;
        var centre = Centre(watchButton);
        // Marked just before the click, so lines from scene set-up stay out of the comparison.
        long mark = kit.Engine.Log.Count;

        Click(kit, centre);
        var overlay = kit.Ads.CurrentOverlay;
        Assert.NotNull(overlay);
        Assert.Equal(AdOverlayKind.Rewarded, overlay.Kind);
        Assert.True(kit.Ads.BlocksInput);

        // A click under the overlay reaches nothing: no second load is asked for.
        int loads = kit.Controller.rewardedAd.LoadRequests;
        Click(kit, centre);
        Assert.Equal(loads, kit.Controller.rewardedAd.LoadRequests);

        Assert.True(kit.RunUntil(() => kit.Para != 40));
        // RunUntil stops at the first change of the money. The extra time would let a second
        // payment for the same video show up.
        kit.Run(0.5);
        Assert.Equal(40 + AdsSetup.WatchReward, kit.Para);
        // The line is the new total and nothing else: 40 + 250 = 290.
        Assert.Equal(["290"], kit.LogSince(mark));

        // A click on the close control takes the video away; the click reaches nothing under it.
        var close = kit.Ads.CurrentOverlay!.CloseRect;
        Click(kit, new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2));
        Assert.Null(kit.Ads.CurrentOverlay);
        kit.Run(0.5);
        Assert.False(kit.Ads.BlocksInput);
        Assert.Equal(290, kit.Para);
    }

    [Fact]
    public void Closing_through_the_pump_lets_the_reward_through_by_the_next_frame_however_fast_frames_run()
    {
        using var kit = new AdsSceneKit();
        kit.Load(0);
        kit.Run(0.5);
        var pump = kit.Scene.FindObjectOfType<AdPump>()!;

        kit.Watch.WatchKazanAd();
        Assert.True(pump.OverlayShown);
        kit.Run(AdsSceneKit.VideoSeconds + 0.05);
        pump.CloseOverlay();
        Assert.False(pump.OverlayShown);
        // A single frame is all the reward gets after the close. If the pump let a notification
        // still in flight slip to a later frame, the money would be 0 here.
        kit.Engine.Frame(AdsSceneKit.Frame60);

        Assert.Equal(AdsSetup.WatchReward, kit.Para);
    }

    [Fact]
    public void Every_watchad1_in_the_scene_pays_for_one_earned_reward()
    {
        // Gives the scene two watchad1 handlers. Both hear the one earned reward, so a single
        // video pays twice.
        using var kit = new AdsSceneKit(extraWatchButtons: 1);
        kit.Load(0);
        kit.Run(0.5);
        kit.WatchThrough(kit.Watch.WatchKazanAd, () => kit.Para >= 2 * AdsSetup.WatchReward);
        // The wait above ends at two rewards or more. After this extra time the exact comparison
        // rules out a third.
        kit.Run(0.5);
        Assert.Equal(2 * AdsSetup.WatchReward, kit.Para);
    }

    [Fact]
    public void Rewards_are_unlimited_and_the_next_video_is_fetched_as_soon_as_one_is_closed()
    {
        using var kit = new AdsSceneKit();
        kit.Load(0);
        kit.Run(0.5);
        var ad = kit.Controller.rewardedAd;
        for (int i = 1; i <= 3; i++)
        {
            kit.WatchThrough(kit.Watch.WatchKazanAd, () => kit.Para >= i * AdsSetup.WatchReward);
            // The network begins the next fetch itself when the video closes. LoadRequests does
            // not count it, which is why the total below is one preload plus three presses.
            Assert.Equal(AdLoadState.Loading, ad.State);
            kit.Run(AdsSceneKit.LoadSeconds + 0.05);
            Assert.True(ad.IsLoaded());
        }
        Assert.Equal(3 * AdsSetup.WatchReward, kit.Para);
        Assert.Equal(1 + 3, ad.LoadRequests); // the preload and one per press: the network's own fetches are not the game's requests
    }

    [Fact]
    public void A_thousand_rewards_from_worker_threads_credit_exactly_a_thousand_times_with_main_thread_writes_between()
    {
        const int Rewards = 1000;
        using var kit = new AdsSceneKit();
        kit.Load(0);
        var watch = kit.Watch;
        var sender = kit.Controller.rewardedAd;
        long mark = kit.Engine.Log.Count;

        // Holds the eight workers at the start so that their notifications overlap.
        using var go = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, 8).Select(w => Task.Run(() =>
        {
            go.Wait();
            // Worker w takes w, w + 8, w + 16 and so on, which gives 125 rewards each and 1000
            // together with none repeated.
            for (int i = w; i < Rewards; i += 8)
                watch.HandleUserEarnedReward(sender, new Reward("coins", 1));
        })).ToArray();

        // The main loop keeps running and writing the money itself (a fuel bill of 1 each frame)
        // while the notifications pour in.
        go.Set();
        int frames = 0;
        // At least five frames run even if the workers finish at once, so main-thread writes are
        // always part of the test.
        while (!Task.WhenAll(workers).IsCompleted || frames < 5)
        {
            // Reads the money and writes it back. A credit written straight from a worker between
            // those two steps would be lost, and the final sum would come out short.
            kit.Store.setInt(Keys.Para, kit.Para - 1);
            kit.Engine.Frame(AdsSceneKit.Frame60);
            frames++;
        }
        // Picks up notifications that arrived after the last frame in the loop had handled its
        // share.
        kit.Engine.Frame(AdsSceneKit.Frame60);

        // Each frame took 1 away, so after 10 frames the total must be 1000 rewards less 10. One
        // lost or doubled credit breaks the equality.
        Assert.Equal(Rewards * AdsSetup.WatchReward - frames, kit.Para);
        Assert.Equal(Rewards, kit.LogSince(mark).Count);
    }

    [Fact]
    public void A_reward_arriving_after_its_scene_was_replaced_credits_nothing()
    {
        using var kit = new AdsSceneKit();
        kit.Load(0);
        kit.Run(0.5);
        var oldWatch = kit.Watch;
        var oldAd = kit.Controller.rewardedAd;

        // One notification is on its way when the scene goes, and the video is still playing.
        kit.Watch.WatchKazanAd();
        Assert.NotNull(kit.Ads.CurrentOverlay);
        // First of three late rewards: this one is raised before the scene change, the next by the
        // old video as it finishes, and the last by hand after the change. None may pay.
        oldWatch.HandleUserEarnedReward(oldAd, new Reward("coins", 1));
        kit.Load(1);
        long mark = kit.Engine.Log.Count;

        // Ticks the network directly, so the old video reaches its end whatever the new scene
        // does.
        kit.Network.Run(AdsSceneKit.VideoSeconds + 0.2); // the old scene's video plays through
        Assert.True(kit.Ads.PressClose());
        kit.Run(0.5);
        oldWatch.HandleUserEarnedReward(oldAd, new Reward("coins", 1));
        // Without this wait the checks for nothing could pass simply because a notification had
        // not arrived yet.
        Assert.True(kit.Ads.WaitForNotifications(AdTestKit.WaitMs)); // whatever the old video raised has been handed over
        kit.Run(0.5);

        Assert.Equal(0, kit.Para);
        Assert.Empty(kit.LogSince(mark));
    }

    private static Vector2 Centre(GameObject o)
    {
        // CanvasRect holds x, y, width and height in X, Y, Z and W. With X = 100 and Z = 200 the
        // centre is at 200.
        var r = o.GetComponent<RectTransform>()!.CanvasRect;
        return new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the engine sees the pointer go down and
    /// then up.
    /// </summary>
    private static void Click(AdsSceneKit kit, Vector2 at)
    {
        kit.Engine.Input.SetPointer(at, true);
        kit.Engine.Frame(AdsSceneKit.Frame60);
        kit.Engine.Input.SetPointer(at, false);
        kit.Engine.Frame(AdsSceneKit.Frame60);
    }
}

public sealed class MediatedRewardTests
{
    [Theory]
    [InlineData(true, 500)]
    [InlineData(false, 0)]
    public void CompleteMethod_logs_its_lines_and_pays_only_a_completed_video(bool completed, int paid)
    {
        using var kit = new AdsSceneKit();
        kit.Store.setInt(Keys.Para, 7);
        kit.Load(0);
        long mark = kit.Engine.Log.Count;

        kit.Bonus.CompleteMethod(completed, "HouseAds");

        // Money and log are compared straight after the call with no frame between, so
        // CompleteMethod must finish both before it returns.
        string[] expected = completed
            ? ["Fonksiyon çalışıyor", "Closed rewarded from: HouseAds -> Completed True", "ödül verildi sorun yok."]
            : ["Fonksiyon çalışıyor", "Closed rewarded from: HouseAds -> Completed False", "reklam yüklenmedi veya iptal edildi."];
        Assert.Equal(expected, kit.LogSince(mark));
        Assert.Equal(7 + paid, kit.Para);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mediated_video_pays_when_watched_through_and_not_when_closed_early(bool watchThrough)
    {
        using var kit = new AdsSceneKit();
        kit.Load(0);
        Assert.Equal(AdMediator.ConsentAccepted, kit.Store.getInt(AdMediator.ConsentKey));
        kit.Run(0.5);
        long mark = kit.Engine.Log.Count;

        kit.Bonus.AdReward();
        Assert.Equal(AdOverlayKind.Rewarded, kit.Ads.CurrentOverlay?.Kind);
        Assert.True(kit.Ads.BlocksInput);
        // The early branch stops after 0.1 s, when the close control already works but the video
        // has not played to its end.
        kit.Run(watchThrough ? AdsSceneKit.VideoSeconds + 0.1 : 0.1);
        Assert.True(kit.Ads.PressClose());
        kit.Run(0.2);

        Assert.Equal(watchThrough ? AdsSetup.BonusReward : 0, kit.Para);
        var lines = kit.LogSince(mark);
        // The same three lines as a direct CompleteMethod call, with the close line in the middle.
        // Three also means the close was reported once.
        Assert.Equal(3, lines.Count);
        Assert.Equal($"Closed rewarded from: HouseAds -> Completed {(watchThrough ? "True" : "False")}", lines[1]);
    }

    [Fact]
    public void Interstitials_log_their_close_and_nothing_shows_or_logs_when_none_is_ready()
    {
        using var kit = new AdsSceneKit(fillRate: 0);
        kit.Load(0);
        kit.Run(0.5);
        long mark = kit.Engine.Log.Count;
        kit.Bonus.ADInterstitial();
        kit.Bonus.AdReward();
        kit.Run(0.5);
        Assert.Null(kit.Ads.CurrentOverlay);
        Assert.Empty(kit.LogSince(mark));

        using var ready = new AdsSceneKit();
        ready.Load(0);
        ready.Run(0.5);
        // The second kit has its own engine and log, so the mark from the first does not apply to
        // it.
        mark = ready.Engine.Log.Count;
        ready.Bonus.ADInterstitial();
        Assert.Equal(AdOverlayKind.Interstitial, ready.Ads.CurrentOverlay?.Kind);
        ready.Run(0.3);
        Assert.True(ready.Ads.PressClose());
        ready.Run(0.1);
        // The space at the end belongs to the expected text, and trimming it would fail the test.
        Assert.Equal(["Interstitial closed from: HouseAds -> Resume Game "], ready.LogSince(mark));
    }
}

public sealed class AdsSetupTests
{
    [Fact]
    public void The_services_are_made_once_for_the_run_and_the_mediator_has_networks_of_its_own()
    {
        using var kit = new AdsSceneKit();
        kit.Load(0);
        var first = kit.Engine.GetService<AdOverlays>();
        kit.Load(2);
        kit.Load(0);

        // EnsureServices returns the overlays made earlier, even after three scene loads.
        Assert.Same(first, AdsSetup.EnsureServices(kit.Engine));
        Assert.Same(kit.Network, kit.Engine.GetService<AdNetwork>());
        Assert.Equal(["HouseAds", "HouseAdsBackup"], kit.Mediator.Networks.Select(n => n.Name));
        // Loads on the game's own network and on the mediator's are therefore separate.
        Assert.DoesNotContain(kit.Network, kit.Mediator.Networks);
    }

    [Fact]
    public void One_frame_ticks_the_ads_once_even_with_a_second_pump_in_the_scene()
    {
        using var kit = new AdsSceneKit();
        kit.Load(0);
        kit.Scene.Create("SecondPump").AddComponent<AdPump>();
        kit.Run(0.1);
        // A 0.25 s load ticked twice a frame would be done after 0.15 s.
        kit.Run(0.05);
        Assert.False(kit.Controller.rewardedAd.IsLoaded());
        // With one tick a frame the load has had 0.15 s of its 0.25 s here. This run brings it to
        // 0.30 s, so it must now be done.
        kit.Run(0.15);
        Assert.True(kit.Controller.rewardedAd.IsLoaded());
    }

    [Fact]
    public void Attaching_twice_places_one_set_of_ads_and_buttons()
    {
        using var kit = new AdsSceneKit();
        kit.Load(0);
        var panel = kit.Scene.Find("Canvas/ReklamPanel")!;
        // The scene was already attached when it loaded, so this is the second call. It passes
        // null as the last argument, and the menu button from the first call must still be there.
        AdsSetup.AttachTo(kit.Scene, panel, null);

        // Inactive objects are searched too, so a duplicate under a hidden panel would also be
        // counted.
        Assert.Single(kit.Scene.FindObjectsOfType<reklamkontrol>(includeInactive: true));
        Assert.Single(kit.Scene.FindObjectsOfType<AdPump>(includeInactive: true));
        Assert.Equal(["WatchAdButton", "BonusVideoButton"], panel.Find("AdButtons")!.Children.Select(c => c.Name));
        Assert.NotNull(kit.Scene.Find("Canvas/Menu/WatchAdForMoney"));
    }

    [Theory]
    [InlineData("{ \"Rewardid\": \"ca-app-pub-0000000000000000/0000000001\" }", "entry \"interstitialid\" is missing")]
    [InlineData("{ \"Rewardid\": \"x\", \"interstitialid\": \"y\", \"bannerid\": \"z\" }", "entry \"Rewardid\"")]
    [InlineData("not json", "is not valid JSON")]
    public void Malformed_ad_unit_ids_are_reported_in_the_log_and_the_game_runs_without_ads(string content, string message)
    {
        string dir = AdTestKit.TempDir();
        try
        {
            string ids = Path.Combine(dir, "adunits.json");
            File.WriteAllText(ids, content);
            using var store = Curbside.Tests.Fixtures.GameWorld.MemoryStore(_ => { });
            var engine = new Platform.Engine(store, seed: 1);
            // Called before any scene loads. Services are made once for an engine, so these paths
            // are the ones in force when AttachTo runs. The file none.json is never created.
            AdsSetup.EnsureServices(engine, ids, Path.Combine(dir, "none.json"));
            engine.Scenes.Register(0, "MainMenu", s =>
            {
                var panel = s.Create("ReklamPanel");
                s.Create("AdButtons", panel);
                AdsSetup.AttachTo(s, panel, null);
            });
            engine.Scenes.LoadScene(0);
            engine.RunSeconds(2.0);
            // Pressing the button without usable ids must neither throw nor open an overlay.
            engine.ActiveScene!.FindObjectOfType<watchad1>()!.WatchKazanAd();
            engine.RunSeconds(0.5);

            // Prefix and message must be on the same line, so an unrelated line holding one of
            // them does not count.
            Assert.Contains(engine.Log.Lines, l => l.StartsWith("Ad unit ids:", StringComparison.Ordinal) && l.Contains(message, StringComparison.Ordinal));
            Assert.Null(engine.GetService<AdOverlays>()!.CurrentOverlay);
            // Counts faults in handlers the engine itself calls, which would not reach the test as
            // exceptions.
            Assert.Equal(0, engine.HandlerFaults);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_build_ships_valid_ad_unit_ids()
    {
        var loaded = AdUnitIds.Load(AdUnitIds.DefaultPath);
        Assert.True(loaded.Success, loaded.Error);
    }
}
