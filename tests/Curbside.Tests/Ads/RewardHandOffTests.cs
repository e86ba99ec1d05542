/*
 * Stress-tests the hand-off of ad rewards from worker threads to the main thread. The reward
 * listener only posts work to a MainThreadQueue, and the test thread drains that queue once all
 * notifications are delivered. Money therefore changes on one thread, and no reward may be lost.
 */
using Curbside.Platform.Ads;
using Curbside.State;
using static Curbside.Tests.Ads.AdTestKit;

namespace Curbside.Tests.Ads;

public sealed class RewardHandOffTests : IDisposable
{
    private readonly string _dir = TempDir();

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_thousand_rewards_from_worker_threads_are_all_credited_once_handed_to_the_main_thread()
    {
        const int Shows = 1000;
        const int Amount = 250;
        using var store = Curbside.Tests.Fixtures.GameWorld.MemoryStore(_ => { });
        var main = new MainThreadQueue();
        var network = Network(latency: 0, rewardedSeconds: 0.01, rewardAmount: Amount);
        var ad = network.CreateRewardedAd(RewardedUnit);
        int testThread = Environment.CurrentManagedThreadId;
        int handledOnTestThread = 0;
        int credited = 0;

        ad.OnUserEarnedReward += (_, reward) =>
        {
            // Listeners may overlap on several pool threads, hence the interlocked count.
            if (Environment.CurrentManagedThreadId == testThread)
                Interlocked.Increment(ref handledOnTestThread);
            // Reading, adding and writing back is not atomic. Posted actions run one after another
            // inside Drain, so neither the balance nor the plain counter needs a lock.
            main.Post(() =>
            {
                int money = store.getInt(Keys.Para);
                store.setInt(Keys.Para, money + reward.Amount);
                credited++;
            });
        };

        // The rewards pile up on pool threads while the main thread goes on showing the next ad.
        for (int i = 0; i < Shows; i++)
        {
            ad.Load(AdRequest.Empty());
            network.Tick(0.001);
            ad.Show();
            // This tick equals the 0.01 s video length, so the ad can be closed straight after it.
            network.Tick(0.01);
            Assert.True(network.PressClose());
        }

        // Every notification the network raised has reached its listener, so all that will ever be posted is queued.
        Assert.True(network.WaitForNotifications(6 * WaitMs), "the worker threads did not deliver every notification");
        // Draining before the wait had finished could leave late rewards in the queue and the
        // total short of 250000.
        main.Drain();

        Assert.Equal(Shows, credited);
        Assert.Equal(Shows * Amount, store.getInt(Keys.Para));
        Assert.Equal(0, handledOnTestThread);
    }
}
