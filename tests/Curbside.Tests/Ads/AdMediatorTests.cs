/*
 * Drives AdMediator over one or two AdNetwork objects whose time the tests move themselves with
 * Run and Tick. The usual path is to build the networks, wrap them with the Mediator helper, call
 * Initialize, run 0.5 s so the loads finish, show an ad, run again and press close. The callback
 * is then only waiting in the main thread queue, so a test must call Drain before it checks
 * results. Tests that need a settings file write it before they build the mediator.
 */
using System.Collections.Concurrent;
using Curbside.Platform.Ads;
using Curbside.State;
using static Curbside.Tests.Ads.AdTestKit;

namespace Curbside.Tests.Ads;

/// <summary>
/// xUnit builds a new instance for each test case, so the folder, store, queue and log below start
/// fresh and Dispose runs after each case.
/// </summary>
public sealed class AdMediatorTests : IDisposable
{
    private readonly string _dir = TempDir();
    private readonly SaveStore _store;
    /// <summary>
    /// Holds posted callbacks until Drain runs them on the calling thread. Posted still reads 3
    /// after a Drain in the reload test, so it counts what was posted, not what is waiting.
    /// </summary>
    private readonly MainThreadQueue _main = new();
    /// <summary>
    /// Enumerating a ConcurrentQueue works on a snapshot, so a test can search the log even if
    /// another thread adds a line meanwhile.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();

    public AdMediatorTests()
    {
        _store = Curbside.Tests.Fixtures.GameWorld.MemoryStore(_ => { });
    }

    /// <summary>
    /// An IOException while deleting, such as a file still in use, is swallowed so that clean-up
    /// cannot fail a test that passed. Other exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        _store.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Only the path is made here. A test that writes no file runs the mediator on its defaults.
    /// </summary>
    private string SettingsPath => Path.Combine(_dir, "mediator.json");

    /// <summary>
    /// Mediators built in one test share the settings path, store, queue and log, which lets the
    /// consent test start a second one on the choice the first recorded. Without a settings file,
    /// the argument order is the priority order.
    /// </summary>
    private AdMediator Mediator(params AdNetwork[] networks) =>
        new(networks, SettingsPath, _main.Post, _store.setInt, _store.getInt, _log.Enqueue);

    /// <summary>
    /// A fill of 1.0 loads and 0.0 comes back empty. The 0.5 s latency is why the tests call
    /// Run(0.5) after Initialize.
    /// </summary>
    private static AdNetwork Primary(double fill = 1.0) => Network("HouseAds", latency: 0.5, fill: fill);

    private static AdNetwork Backup(double fill = 1.0) => Network("HouseAdsBackup", latency: 0.5, fill: fill, seed: 8);

    [Fact]
    public void Initialize_starts_the_networks_and_has_both_formats_ready_after_the_latency()
    {
        var primary = Primary();
        var backup = Backup();
        var mediator = Mediator(primary, backup);
        Assert.False(mediator.IsRewardedVideoReady());

        mediator.Initialize();
        // The repeat must not reach the networks: each still counts one request below.
        mediator.Initialize(); // every scene start asks again
        Assert.False(mediator.IsRewardedVideoReady());
        mediator.Run(0.5);

        Assert.True(mediator.IsRewardedVideoReady());
        Assert.True(mediator.IsInterstitialReady());
        Assert.Equal(1, primary.InitializeRequests);
        Assert.Equal(1, backup.InitializeRequests);
        Assert.Equal(["HouseAds", "HouseAdsBackup"], mediator.Priority);
        Assert.Contains(_log, l => l.Contains("not found") && l.Contains(SettingsPath));
    }

    [Fact]
    public void The_first_ready_network_in_priority_order_serves()
    {
        // The primary's load comes back empty, so after 0.5 s only the backup has an ad, although
        // it is second in order.
        var mediator = Mediator(Primary(fill: 0.0), Backup());
        mediator.Initialize();
        mediator.Run(0.5);
        var closed = new List<string>();

        mediator.ShowInterstitial(closed.Add);
        Assert.Equal("HouseAdsBackup", mediator.CurrentOverlay!.NetworkName);
        mediator.Run(1.0);
        Assert.True(mediator.PressClose());
        _main.Drain();

        Assert.Equal(["HouseAdsBackup"], closed);
    }

    [Fact]
    public void With_every_network_ready_the_highest_priority_one_serves()
    {
        var mediator = Mediator(Primary(), Backup());
        mediator.Initialize();
        mediator.Run(0.5);

        mediator.ShowRewardedVideo((_, _) => { });

        Assert.Equal(AdOverlayKind.Rewarded, mediator.CurrentOverlay!.Kind);
        Assert.Equal("HouseAds", mediator.CurrentOverlay.NetworkName);
        Assert.True(mediator.BlocksInput);
    }

    [Fact]
    public void The_settings_file_sets_the_order_the_retry_delay_and_the_unit_ids()
    {
        // The file reverses the constructor order and names a network that was never passed in.
        // Priority keeps the two known names in file order, and the unknown one is reported in the
        // log.
        File.WriteAllText(SettingsPath, """
            {
              "retryDelaySeconds": 3,
              "networks": [
                { "name": "HouseAdsBackup", "rewardedUnitId": "ca-app-pub-1111111111111111/2222222222" },
                { "name": "HouseAds" },
                { "name": "NoSuchNetwork" }
              ]
            }
            """);
        var mediator = Mediator(Primary(), Backup());
        mediator.Initialize();
        mediator.Run(0.5);

        Assert.Equal(["HouseAdsBackup", "HouseAds"], mediator.Priority);
        Assert.Equal(3, mediator.Settings.RetryDelaySeconds);
        Assert.Contains(_log, l => l.Contains("NoSuchNetwork"));
        mediator.ShowRewardedVideo((_, _) => { });
        Assert.Equal("HouseAdsBackup", mediator.CurrentOverlay!.NetworkName);
    }

    /// <summary>
    /// The cases are cut-off JSON, a root that is not an object, a negative delay, a malformed unit
    /// id and a list with no known network. The second argument is text the log line must contain.
    /// </summary>
    [Theory]
    [InlineData("{ \"retryDelaySeconds\": ", "damaged")]
    [InlineData("[1, 2]", "damaged")]
    [InlineData("{ \"retryDelaySeconds\": -4 }", "retryDelaySeconds")]
    [InlineData("{ \"networks\": [ { \"name\": \"HouseAds\", \"rewardedUnitId\": \"ca-app-pub-1/2\" } ] }", "rewardedUnitId")]
    [InlineData("{ \"networks\": [ { \"name\": \"Elsewhere\" } ] }", "no usable network")]
    public void Damaged_settings_fall_back_to_defaults_with_a_log_line_and_ads_still_serve(string text, string logged)
    {
        File.WriteAllText(SettingsPath, text);
        var mediator = Mediator(Primary(), Backup());

        mediator.Initialize();
        mediator.Run(0.5);

        Assert.Contains(_log, l => l.Contains(logged));
        Assert.Equal(AdMediatorSettings.DefaultRetryDelaySeconds, mediator.Settings.RetryDelaySeconds);
        Assert.True(mediator.IsRewardedVideoReady());
        Assert.True(mediator.IsInterstitialReady());
    }

    [Fact]
    public void A_rewarded_video_reports_completed_only_when_watched_through()
    {
        var mediator = Mediator(Primary());
        mediator.Initialize();
        mediator.Run(0.5);
        var results = new List<(bool Completed, string Advertiser)>();

        mediator.ShowRewardedVideo((completed, advertiser) => results.Add((completed, advertiser)));
        // 0.2 s stops short of the video's end, so this close reports false. The second show gets
        // 0.5 s, which reaches the end and reports true.
        mediator.Run(0.2);
        mediator.PressClose(); // early
        // Matches the 0.5 s latency, so the reload that follows the close is done in time for the
        // second show.
        mediator.Run(0.5); // reloads
        mediator.ShowRewardedVideo((completed, advertiser) => results.Add((completed, advertiser)));
        mediator.Run(0.5);
        mediator.PressClose(); // after the end
        _main.Drain();

        Assert.Equal([(false, "HouseAds"), (true, "HouseAds")], results);
    }

    [Fact]
    public void Callbacks_arrive_only_through_the_main_thread_queue()
    {
        var mediator = Mediator(Primary());
        mediator.Initialize();
        mediator.Run(0.5);
        int testThread = Environment.CurrentManagedThreadId;
        int calls = 0;
        int calledOn = 0;

        mediator.ShowRewardedVideo((_, _) => { calls++; calledOn = Environment.CurrentManagedThreadId; });
        mediator.Run(0.5);
        mediator.PressClose();
        mediator.Run(1.0);
        // Whatever the network handed to its worker threads has reached its listeners by now.
        Assert.True(mediator.Networks.All(n => n.WaitForNotifications(WaitMs)));

        // The callback is already posted, yet it must not have run, even after another second of
        // ticks and with the network's notifications delivered.
        Assert.Equal(0, calls);
        Assert.Equal(1, _main.Posted);
        _main.Drain();
        Assert.Equal(1, calls);
        // Drain runs callbacks on its caller's thread, which is why plain ints are enough here.
        Assert.Equal(testThread, calledOn);
    }

    [Fact]
    public void A_closed_network_closed_directly_is_still_reported_on_the_next_tick()
    {
        var primary = Primary();
        var mediator = Mediator(primary);
        mediator.Initialize();
        mediator.Run(0.5);
        string? closedBy = null;

        mediator.ShowInterstitial(name => closedBy = name);
        mediator.Run(1.0);
        // This bypasses the mediator's own PressClose, so the close must be picked up and posted
        // by the Tick that follows.
        Assert.True(primary.PressClose()); // the input layer may press the network's own control
        mediator.Tick(0.016);
        _main.Drain();

        Assert.Equal("HouseAds", closedBy);
    }

    [Fact]
    public void Ads_are_ready_again_after_a_show()
    {
        var mediator = Mediator(Primary());
        mediator.Initialize();
        mediator.Run(0.5);

        for (int round = 0; round < 3; round++)
        {
            Assert.True(mediator.IsRewardedVideoReady());
            mediator.ShowRewardedVideo((_, _) => { });
            Assert.False(mediator.IsRewardedVideoReady());
            mediator.Run(0.5);
            mediator.PressClose();
            Assert.False(mediator.IsRewardedVideoReady());
            // 0.6 s leaves a margin over the 0.5 s latency, so the next round starts with a ready
            // ad.
            mediator.Run(0.6); // reload after the show
        }
        _main.Drain();
        Assert.Equal(3, _main.Posted);
    }

    [Fact]
    public void A_failed_fill_is_retried_after_the_delay()
    {
        File.WriteAllText(SettingsPath, """{ "retryDelaySeconds": 2 }""");
        var primary = Network("HouseAds", latency: 0.5, fill: 0.0);
        var mediator = Mediator(primary);
        mediator.Initialize();
        Assert.Equal(2, primary.LoadsStarted); // one rewarded, one interstitial
        mediator.Run(0.5); // both come back empty here

        // The delay counts from the empty result. After 1.9 s of the 2 s nothing has restarted;
        // 0.2 s more makes 2.1 s, and both formats load again, taking the count from 2 to 4.
        mediator.Run(1.9);
        Assert.Equal(2, primary.LoadsStarted);
        mediator.Run(0.2);
        Assert.Equal(4, primary.LoadsStarted);
        Assert.False(mediator.IsRewardedVideoReady());
    }

    [Fact]
    public void Nothing_ready_means_nothing_shown_and_no_callback()
    {
        var mediator = Mediator(Primary(), Backup());
        int calls = 0;

        mediator.ShowRewardedVideo((_, _) => calls++); // before initialise
        mediator.Initialize();
        mediator.Run(0.2); // still loading
        mediator.ShowRewardedVideo((_, _) => calls++);
        mediator.ShowInterstitial(_ => calls++);
        // Long enough for the loads to finish, which shows that the early requests were dropped
        // and not kept for later.
        mediator.Run(2.0);
        _main.Drain();

        Assert.Null(mediator.CurrentOverlay);
        Assert.Equal(0, _main.Posted);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_second_show_while_one_is_up_is_ignored()
    {
        var mediator = Mediator(Primary(), Backup());
        mediator.Initialize();
        mediator.Run(0.5);
        int calls = 0;

        mediator.ShowRewardedVideo((_, _) => calls++);
        mediator.ShowRewardedVideo((_, _) => calls++);
        mediator.ShowInterstitial(_ => calls++);
        mediator.Run(0.5);
        mediator.PressClose();
        // The first press took the overlay down, so there is nothing left to close. The two
        // ignored shows never call back, leaving one call in total.
        Assert.False(mediator.PressClose());
        _main.Drain();

        Assert.Equal(1, calls);
    }

    [Fact]
    public void Consent_is_recorded_under_the_mediator_key_and_passed_to_the_networks()
    {
        var primary = Primary();
        var backup = Backup();
        var mediator = Mediator(primary, backup);
        mediator.Initialize();

        mediator.SetUserConsent(true);
        Assert.Equal(AdMediator.ConsentAccepted, _store.getInt("MediatorConsent"));
        Assert.True(primary.UserConsent);
        Assert.True(backup.UserConsent);
        // Consent must be the only key that the mediator has written by now.
        Assert.Equal(["MediatorConsent"], _store.Snapshot().Keys);

        mediator.SetUserConsent(false);
        Assert.Equal(AdMediator.ConsentDeclined, _store.getInt("MediatorConsent"));
        Assert.False(primary.UserConsent);

        // The next run starts its networks with the choice on record.
        var later = Network("HouseAds");
        // This mediator reads the same store, so its Initialize hands the declined choice to a
        // network that was never told directly.
        Mediator(later).Initialize();
        Assert.False(later.UserConsent);
        var fresh = Network("HouseAds");
        // A network outside a mediator has null consent, so the false above came from the stored
        // choice and not from a default.
        Assert.Null(fresh.UserConsent);
    }

    [Fact]
    public void Two_networks_with_one_name_are_refused()
    {
        // The clash is refused in the constructor, before Initialize is called.
        var ex = Assert.Throws<ArgumentException>(() => Mediator(Network("HouseAds"), Network("HouseAds")));
        Assert.Contains("HouseAds", ex.Message);
    }
}
