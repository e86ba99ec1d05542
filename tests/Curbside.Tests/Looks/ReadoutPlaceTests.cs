using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Desktop;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.Looks;

/// <summary>The F3 frame-time readout stands clear of every HUD element the drive shows, at every interface size.</summary>
public sealed class ReadoutPlaceTests
{
    [Theory]
    [InlineData(0.75f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void The_frame_time_readout_covers_nothing_of_the_drive_s_HUD(float scale)
    {
        using var w = new GameWorld();
        w.Engine.UiScaleSetting = scale;
        w.Load(2);
        w.Frames(3);
        // the readout's box in a window of the reference size, as wide as its longest line may make it
        var box = new Vector4(8f, FrameReadout.Top(720), 360f, 64f);
        var hit = new List<string>();
        foreach (var root in w.Scene.Roots)
        {
            if (root.Name != "HUD" && root.Name != "MapCanvas") continue;
            var shown = new List<Image>();
            root.GetComponentsInChildren(shown, includeInactive: false);
            foreach (var img in shown)
            {
                if (!img.Enabled || img.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
                var r = rt.CanvasRect;
                if (UiScaling.CoversCanvas(r)) continue;
                bool overlap = r.X < box.X + box.Z && box.X < r.X + r.Z && r.Y < box.Y + box.W && box.Y < r.Y + r.W;
                if (overlap) hit.Add($"{img.GameObject.Path} at {r}");
            }
        }
        Assert.True(hit.Count == 0, "the readout covers: " + string.Join(", ", hit));
    }
}
