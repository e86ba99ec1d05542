using System.Diagnostics;

using Curbside.Platform.Settings;

namespace Curbside.Platform.Host;

/// <summary>The game without a window: frames of 1/60 s paced to the wall clock until cancelled or the game quits.</summary>
public static class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    public static void Run(Engine engine, CancellationToken ct, SettingsKeeper? keeper = null)
    {
        var clock = Stopwatch.StartNew();
        long frames = 0;
        while (!ct.IsCancellationRequested && !engine.QuitRequested)
        {
            engine.Frame(FrameSeconds);
            keeper?.Tick();
            frames++;
            double ahead = frames * FrameSeconds - clock.Elapsed.TotalSeconds;
            if (ahead > 0) ct.WaitHandle.WaitOne(TimeSpan.FromSeconds(ahead));
            else if (ahead < -0.25) frames = (long)(clock.Elapsed.TotalSeconds / FrameSeconds); // fell behind: do not race to catch up
        }
    }
}
