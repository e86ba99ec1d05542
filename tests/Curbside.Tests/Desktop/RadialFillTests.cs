using Curbside.Platform.Desktop;
using Raylib_cs;

namespace Curbside.Tests.Desktop;

/// <summary>Radial sprite fills start at the top and turn clockwise (screen y grows downwards).</summary>
public class RadialFillTests
{
    [Theory]
    [InlineData(0f, 50f, 0f)]        // top centre
    [InlineData(0.125f, 100f, 0f)]   // top-right corner of a square
    [InlineData(0.25f, 100f, 50f)]   // right
    [InlineData(0.5f, 50f, 100f)]    // bottom
    [InlineData(0.75f, 0f, 50f)]     // left
    [InlineData(1f, 50f, 0f)]        // back at the top
    public void Points_run_clockwise_round_the_edge(float t, float x, float y)
    {
        var p = UiRenderer.RadialPoint(t, new Rectangle(0, 0, 100, 100));
        Assert.Equal(x, p.X, 2);
        Assert.Equal(y, p.Y, 2);
    }

    [Fact]
    public void Points_stay_on_the_edge_of_a_wide_rectangle()
    {
        var r = new Rectangle(10, 20, 200, 50);
        for (float t = 0; t <= 1f; t += 0.01f)
        {
            var p = UiRenderer.RadialPoint(t, r);
            bool onEdge = MathF.Abs(p.X - r.X) < 0.01f || MathF.Abs(p.X - (r.X + r.Width)) < 0.01f
                          || MathF.Abs(p.Y - r.Y) < 0.01f || MathF.Abs(p.Y - (r.Y + r.Height)) < 0.01f;
            Assert.True(onEdge, $"t={t}: {p}");
        }
    }
}
