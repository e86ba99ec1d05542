/*
 * Checks how a fixed 1280 by 720 canvas is fitted into a window of any size.
 * CanvasMapping.ForWindow chooses one scale and the offsets that centre the canvas, and the other
 * calls use these to carry points, rectangles and tilt between window and canvas. Clip rectangles
 * are the exception: they go in as window coordinates and come out as whole pixels.
 */
using System.Numerics;
using Curbside.Platform.Desktop;

namespace Curbside.Tests.Desktop;

public class CanvasMappingTests
{
    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720, and the space left over is split evenly.
    /// For 2560 by 1080 that is min(2, 1.5) = 1.5, so the canvas is 1920 wide and each side band is
    /// (2560 - 1920) / 2 = 320.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(640, 360, 0.5f, 0f, 0f)]
    [InlineData(1920, 720, 1f, 320f, 0f)]     // wide: bands left and right
    [InlineData(1280, 1024, 1f, 0f, 152f)]    // tall: bands top and bottom
    [InlineData(2560, 1080, 1.5f, 320f, 0f)]
    public void Canvas_is_scaled_uniformly_and_centred(int w, int h, float scale, float ox, float oy)
    {
        var m = CanvasMapping.ForWindow(w, h);
        Assert.Equal(scale, m.Scale, 4);
        Assert.Equal(ox, m.OffsetX, 3);
        Assert.Equal(oy, m.OffsetY, 3);
        // the canvas corners land inside the window, touching it on the constraining side
        var br = m.ToWindow(new Vector2(1280, 720));
        Assert.True(br.X <= w + 0.01f && br.Y <= h + 0.01f);
        Assert.True(MathF.Abs(br.X - (w - ox)) < 0.01f && MathF.Abs(br.Y - (h - oy)) < 0.01f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 300)]
    public void A_degenerate_window_does_not_divide_by_zero(int w, int h)
    {
        var m = CanvasMapping.ForWindow(w, h);
        Assert.True(m.Scale > 0 && float.IsFinite(m.Scale));
        var p = m.ToCanvas(new Vector2(0, 0));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    /// <summary>
    /// Subtract the offset, then divide by the scale. At 1920 by 720 the offset is 320 and the
    /// scale 1, so x = 100 gives -220.
    /// </summary>
    [Theory]
    [InlineData(1920, 720, 960f, 360f, 640f, 360f)]   // window centre is canvas centre
    [InlineData(1920, 720, 320f, 0f, 0f, 0f)]         // left edge of the canvas
    [InlineData(1920, 720, 100f, 10f, -220f, 10f)]    // in the band: outside the canvas, not clamped
    [InlineData(1920, 1080, 1920f, 1080f, 1280f, 720f)]
    public void Pointer_maps_from_window_to_canvas(int w, int h, float wx, float wy, float cx, float cy)
    {
        var m = CanvasMapping.ForWindow(w, h);
        var c = m.ToCanvas(new Vector2(wx, wy));
        Assert.Equal(cx, c.X, 3);
        Assert.Equal(cy, c.Y, 3);
        var back = m.ToWindow(c);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void Canvas_rectangles_scale_with_the_window()
    {
        var m = CanvasMapping.ForWindow(1920, 1080);
        // The vector holds x, y, width and height. With scale 1.5 and no offset, all four are
        // multiplied by 1.5.
        var r = m.ToWindow(new Vector4(956, 496, 300, 200));
        Assert.Equal(new Vector4(1434, 744, 450, 300), r);
    }

    /// <summary>
    /// The last pixel, 1279, is the right end, so the middle is 639.5. Positions beyond either edge
    /// are held at -1 or 1.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(1279f, 1f)]
    [InlineData(639.5f, 0f)]
    [InlineData(-50f, -1f)]
    [InlineData(5000f, 1f)]
    public void Tilt_runs_from_left_to_right_edge(float x, float tilt)
    {
        var m = CanvasMapping.ForWindow(1280, 720);
        Assert.Equal(tilt, m.TiltFromWindowX(x), 3);
    }

    [Fact]
    public void Clip_rectangles_cover_whole_pixels_inside_the_window()
    {
        var m = CanvasMapping.ForWindow(800, 600);
        // The near edges round down and the far edges round up: 10.4 to 40.6 becomes 10 to 41, so
        // the width is 31, and 20.6 to 60.7 becomes 20 to 61, so the height is 41.
        Assert.Equal((10, 20, 31, 41), m.ClipRect(new Vector4(10.4f, 20.6f, 30.2f, 40.1f)));
        Assert.Equal((0, 0, 800, 600), m.ClipRect(new Vector4(-100, -100, 2000, 2000)));
        // This rectangle ends at -50, wholly outside the window, and its size must come out as 0
        // and not negative.
        var off = m.ClipRect(new Vector4(-100, -100, 50, 50));
        Assert.Equal(0, off.W);
        Assert.Equal(0, off.H);
    }

    [Fact]
    public void Nested_clips_intersect_and_disjoint_ones_are_empty()
    {
        Assert.Equal(new Vector4(50, 50, 50, 50), CanvasMapping.Intersect(new Vector4(0, 0, 100, 100), new Vector4(50, 50, 100, 100)));
        // The overlap would run from 20 to 10, a width of -10, which is held at 0.
        var none = CanvasMapping.Intersect(new Vector4(0, 0, 10, 10), new Vector4(20, 20, 10, 10));
        Assert.Equal(0f, none.Z);
        Assert.Equal(0f, none.W);
    }
}
