/*
 * Gives the ad tests their common ground: well-formed unit ids, a network with short, fixed
 * settings and a silent log, and Run helpers that turn a length of time into frame-sized ticks.
 * The queue collects actions from any thread and runs them on the thread that calls Drain.
 */
using System.Collections.Concurrent;
using Curbside.Platform.Ads;
using Curbside.Ads;

namespace Curbside.Tests.Ads;

/// <summary>Stand-in for the engine's main-thread queue: any thread posts, the test thread drains.</summary>
internal sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private int _posted;

    public int Posted => Volatile.Read(ref _posted);

    public void Post(Action action)
    {
        // Counted before it is queued, so Posted is never behind what Drain has run.
        Interlocked.Increment(ref _posted);
        _queue.Enqueue(action);
    }

    public int Drain()
    {
        int ran = 0;
        // Actions posted while draining run in the same call. One that throws ends the drain and
        // leaves the rest queued.
        while (_queue.TryDequeue(out var action))
        {
            action();
            ran++;
        }
        return ran;
    }
}

internal static class AdTestKit
{
    public const string RewardedUnit = "ca-app-pub-0000000000000000/0000000001";
    public const string InterstitialUnit = "ca-app-pub-0000000000000000/0000000002";
    public const string BannerUnit = "ca-app-pub-0000000000000000/0000000003";

    /// <summary>Bound for waiting on a thread-pool notification.</summary>
    public const int WaitMs = 10_000;

    public static AdNetwork Network(
        string name = "HouseAds",
        double latency = 0.5,
        double fill = 1.0,
        double rewardedSeconds = 0.5,
        int seed = 7,
        int rewardAmount = 1,
        Action<string>? log = null) =>
        new(new AdNetworkOptions
        {
            Creatives = HouseAdCreatives.All,
            Name = name,
            LoadLatencySeconds = latency,
            FillRate = fill,
            RewardedSeconds = rewardedSeconds,
            Seed = seed,
            RewardAmount = rewardAmount,
        }, log ?? (_ => { }));

    /// <summary>Ticks in frame-sized steps, as the main loop does.</summary>
    public static void Run(this AdNetwork network, double seconds, double frame = 0.1)
    {
        // The last step is cut to fit: 0.25 s gives 0.1, 0.1 and 0.05. The tolerance absorbs
        // rounding: eight steps of 0.1 sum to slightly under 0.8, which would otherwise add a
        // ninth, tiny tick.
        for (double t = 0; t < seconds - 1e-9; t += frame)
            network.Tick(Math.Min(frame, seconds - t));
    }

    public static void Run(this AdMediator mediator, double seconds, double frame = 0.1)
    {
        for (double t = 0; t < seconds - 1e-9; t += frame)
            mediator.Tick(Math.Min(frame, seconds - t));
    }

    public static string TempDir()
    {
        // The GUID keeps tests that run in parallel apart. The caller deletes the directory.
        string dir = Path.Combine(Path.GetTempPath(), "curbside-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
