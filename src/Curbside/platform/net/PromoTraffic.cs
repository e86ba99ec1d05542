namespace Curbside.Platform.Net;

/// <summary>
/// Lets a scripted run wait for the promo panels' web traffic: a headless run plays frames far faster than
/// replies arrive, so a scenario calls <see cref="WaitForReplies"/> where the game would have waited.
/// Nothing in the game itself calls it.
/// </summary>
public sealed class PromoTraffic : Component
{
    /// <summary>
    /// Waits (in real time, at most <paramref name="seconds"/>) until no promo request is under way, running one
    /// frame after each reply so that the panels take it and start their next request, and returns after two
    /// frames in which nothing new was asked for.
    /// </summary>
    /// <exception cref="TimeoutException">Requests were still under way when the time ran out.</exception>
    /// <exception cref="InvalidOperationException">Called from inside a frame.</exception>
    public void WaitForReplies(float seconds)
    {
        if (Engine.InFrame)
            throw new InvalidOperationException("WaitForReplies runs frames itself; call it between frames");
        PromoHttp? http = Engine.GetService<PromoHttp>();
        long deadline = Environment.TickCount64 + (long)(Math.Max(0f, seconds) * 1000);
        int quiet = 0;
        while (quiet < 2)
        {
            if (http is { Idle: false })
            {
                if (Environment.TickCount64 > deadline)
                    throw new TimeoutException($"promo requests were still under way after {seconds} s");
                quiet = 0;
                Thread.Sleep(2);
                continue;
            }
            Engine.Frame(1.0 / 60.0);
            http ??= Engine.GetService<PromoHttp>();
            quiet++;
        }
    }
}
