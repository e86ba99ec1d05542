using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Ads;
using Curbside.Platform.Net;
using Curbside.Tests.City;
using Curbside.Tests.Fixtures;
using Curbside.Tests.Garage;
using Curbside.Platform.Route;

namespace Curbside.Tests.Perf;

/// <summary>
/// Bytes, not time: once the real scenes are warm, their frames must not feed the garbage collector.
/// The counts are of the main thread's allocations over a window of 240 frames, after a warm-up that
/// takes every path of the measured frames once (lists at their working size, first routes, first labels).
/// </summary>
public class WarmFrameAllocationTests
{
    private const int Measured = 240;

    [Theory]
    [InlineData(null)]   // the game's default street life
    [InlineData("many")] // the busiest the setting goes
    public void Warm_frames_of_the_city_with_the_truck_driving_a_guided_route_allocate_nothing(string? traffic)
    {
        using var w = new CityWorld(money: 5000,
            before: traffic == null ? null : e => e.SetService(new Curbside.Platform.Settings.RunSettings(Curbside.Platform.Settings.GameSettings.Defaults with { Traffic = traffic })));
        // a bin's pickup offer writes the store: an event, not a steady frame; the street is kept clear of them
        foreach (var bin in w.Scene.FindObjectsOfType<CopKutusuManager>()) bin.GameObject.SetActive(false);
        // the depot: the longest route from the start, so the truck is still on its way after every window
        // (reaching a station would be an event: its forecourt fills the tank and bills it)
        w.Route.guideTo(3);
        w.Engine.Frame(CityWorld.Frame);
        // start on the line's first street, facing along it (towards its first point past where the truck meets
        // the street: where that is a crossing, the two are one)
        var line = w.Route.Line!.Points;
        var ahead = line.Skip(2).First(p => Vector3.Distance(p, line[1]) > 1f);
        w.Place(line[1], MathF.Atan2(ahead.X - line[1].X, ahead.Z - line[1].Z) * MathX.Rad2Deg);
        var driver = new RouteDriver(w);
        for (int i = 0; i < 300; i++) driver.Frame(i);
        // the ad networks' notifications come on pool threads: let them land before measuring
        w.Scene.FindObjectOfType<AdPump>()!.SettleNotifications();
        for (int i = 0; i < 30; i++) driver.Frame(i);
        var from = w.Truck.Transform.Position;

        int frame = 0;
        long allocated = WarmWindows.LeastBytes(() => { for (int i = 0; i < Measured; i++) driver.Frame(frame++); });

        Assert.True(Vector3.Distance(from, w.Truck.Transform.Position) > 10f, $"the truck should have driven on from {from} (now at {w.Truck.Transform.Position}, {w.Route.Line!.Points.Count} points, {w.Vehicle.ForwardSpeed} m/s)");
        Assert.Equal(3, w.Route.CurrentIndex); // still guided: no arrival inside the measured frames
        Assert.Equal(0, w.Engine.HandlerFaults);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Warm_frames_of_the_garage_with_a_banner_up_and_the_view_turning_allocate_nothing()
    {
        using var g = new GarageWorld();
        g.Open();
        // the promo panels' catalogue and pictures come from a local server in their own time:
        // wait for them, so that what they do with the replies is over before the warm-up ends
        void WaitForReplies() => Assert.True(WebTraffic.WaitUntilQuiet(g.Engine, TimeSpan.FromSeconds(30), () => g.Frame(), out int left), $"{left} promo requests still under way");
        WaitForReplies();
        g.Scene.FindObjectOfType<Curbside.Ads.reklamkontrol>()!.showBanner();
        var ads = AdOverlays.Of(g.Engine)!;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // a slow drag round the truck over the 3D view, let go now and then
                g.Input.SetPointer(new Vector2(500 + (i % 120) * 2, 360), i % 150 < 120);
                g.Frame();
            }
        }
        Run(300);
        WaitForReplies();
        g.Scene.FindObjectOfType<AdPump>()!.SettleNotifications();
        Run(60);
        Assert.NotEmpty(ads.VisibleBanners);

        float turnedTo = g.Cam.velX;

        long allocated = WarmWindows.LeastBytes(() => Run(Measured));

        Assert.NotEqual(turnedTo, g.Cam.velX); // the drag turned the view
        Assert.Equal(g.Get(Curbside.State.Keys.Para).ToString(System.Globalization.CultureInfo.InvariantCulture), g.M.ParaText.text);
        Assert.NotEmpty(ads.VisibleBanners);
        Assert.Equal(0, g.Engine.HandlerFaults);
        Assert.Equal(0, allocated);
    }

    /// <summary>Follows the route guide's line with the gamepad axes, slowing for the corners.</summary>
    private sealed class RouteDriver(CityWorld w)
    {
        public void Frame(int i)
        {
            var input = w.Engine.Input;
            var pts = w.Route.Line!.Points;
            var p3 = w.Truck.Transform.Position;
            var p = new Vector2(p3.X, p3.Z);
            if (pts.Count >= 2)
                RouteLine.Pursue(pts, w.Truck.Transform.Position, w.Truck.Transform.Forward, w.Vehicle.ForwardSpeed, input);
            // the pointer wanders over the HUD without pressing
            input.SetPointer(new Vector2(100 + (i % 200) * 5, 200), false);
            w.Engine.Frame(CityWorld.Frame);
        }

    }
}
