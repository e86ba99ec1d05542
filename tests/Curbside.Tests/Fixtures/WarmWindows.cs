namespace Curbside.Tests.Fixtures;

/// <summary>How the allocation tests measure: bytes allocated by the calling (main) thread only, over warm windows.</summary>
public static class WarmWindows
{
    /// <summary>
    /// The fewest bytes the calling thread allocated in one of up to <paramref name="windows"/> runs of
    /// <paramref name="window"/>, stopping at the first clean one. A one-off event can land inside one
    /// window (an ad that finished loading in real time, a reply, a set that grows once because of where
    /// its entries hash); a cost of the steady frame itself shows in every window. Other threads' work
    /// (the ad networks' workers, the HTTP client, other tests) is never counted.
    /// </summary>
    public static long LeastBytes(Action window, int windows = 5)
    {
        long least = long.MaxValue;
        for (int i = 0; i < windows && least != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
