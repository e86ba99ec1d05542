using System.Diagnostics;

namespace Curbside.Platform.Net;

/// <summary>
/// The game's web traffic as a scripted run sees it. A request counts from the moment it is sent until the
/// routine that waits for it has resumed with its reply, so a reply that arrived but was not yet taken, and
/// a request that failed at once (its task completed before the routine yielded it), both still count.
/// </summary>
public static class WebTraffic
{
    /// <summary>The requests counted now: those under way plus the replies routines have yet to resume with.</summary>
    public static int InFlight(Engine engine) => Counted(engine, new List<Task>()).Count;

    private static HashSet<Task> Counted(Engine engine, List<Task> scratch)
    {
        var counted = new HashSet<Task>();
        if (engine.GetService<PromoHttp>() is { } http)
            foreach (var t in http.UnderWay()) if (!t.IsCompleted) counted.Add(t);
        scratch.Clear();
        engine.ActiveScene?.CollectAwaitedTasks(scratch);
        foreach (var t in scratch) counted.Add(t);
        return counted;
    }

    /// <summary>
    /// Blocks until one of the counted requests has its reply: at once when one has, or when none is counted.
    /// Returns false when <paramref name="limit"/> of real time passed first.
    /// </summary>
    public static bool AwaitReply(Engine engine, TimeSpan limit)
    {
        var counted = Counted(engine, new List<Task>());
        if (counted.Count == 0 || counted.Any(t => t.IsCompleted)) return true;
        try
        {
            return Task.WaitAny(counted.ToArray(), limit) >= 0;
        }
        catch (ObjectDisposedException)
        {
            return true;
        }
    }

    /// <summary>
    /// Runs frames (through <paramref name="runFrame"/>) until nothing is counted and two frames in a row ran
    /// without a new request. While only replies are awaited it blocks on them rather than running frames.
    /// Returns false (and the count left) when <paramref name="limit"/> of real time passed first.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called from inside a frame.</exception>
    public static bool WaitUntilQuiet(Engine engine, TimeSpan limit, Action runFrame, out int inFlight)
    {
        if (engine.InFrame) throw new InvalidOperationException("waiting for the web traffic runs frames; do it between frames");
        var clock = Stopwatch.StartNew();
        var scratch = new List<Task>();
        int quiet = 0;
        while (true)
        {
            var counted = Counted(engine, scratch);
            inFlight = counted.Count;
            if (counted.Count == 0)
            {
                if (quiet == 2) return true;
                runFrame();
                quiet++;
                continue;
            }
            quiet = 0;
            TimeSpan left = limit - clock.Elapsed;
            if (left <= TimeSpan.Zero) return false;
            if (counted.Any(t => t.IsCompleted))
            {
                runFrame(); // a routine takes its reply (and may send the next request)
                continue;
            }
            try
            {
                Task.WaitAny(counted.ToArray(), left);
            }
            catch (ObjectDisposedException) { }
        }
    }
}
