using Curbside.Platform.Desktop;

namespace Curbside.Tests.Desktop;

public class TextFitTests
{
    // every character (and the ellipsis) is half the font size wide
    private static readonly Func<float, char, float> Half = (size, _) => size / 2f;

    private static (float Size, string[] Lines, List<TextLine> Raw) Fit(string text, float w, float h, float size, bool wrap, float min = 12f)
    {
        var lines = new List<TextLine>();
        float s = TextLayout.Fit(text, w, h, size, min, 2f, wrap, Half, lines);
        return (s, lines.Select(l => text.Substring(l.Start, l.Length) + (l.Ellipsis ? "…" : "")).ToArray(), lines);
    }

    [Theory]
    // fits as it is
    [InlineData("Sweep now", 200f, 40f, 20f, false, 20f, new[] { "Sweep now" })]
    // too wide on one line, no wrapping allowed: shrinks just enough (9 chars at 16 = 72)
    [InlineData("Sweep now", 75f, 40f, 20f, false, 16f, new[] { "Sweep now" })]
    // wrapping allowed and two lines fit the height: wraps at the full size rather than shrinking
    [InlineData("Street Sweeper Saga", 130f, 50f, 18f, true, 18f, new[] { "Street Sweeper", "Saga" })]
    // two lines would be too tall: smaller until one or two lines fit
    [InlineData("Build your line", 100f, 31f, 18f, true, 14f, new[] { "Build your", "line" })]
    // ... and where two lines never fit, one smaller line does
    [InlineData("Build your line", 100f, 30f, 18f, true, 12f, new[] { "Build your line" })]
    // still too wide at the smallest size: cut with an ellipsis inside the width
    [InlineData("Build your line", 60f, 20f, 18f, false, 12f, new[] { "Build you…" })]
    // a word longer than the box (a money figure) shrinks instead of spilling
    [InlineData("$1000000", 60f, 40f, 24f, true, 14f, new[] { "$1000000" })]
    public void Labels_wrap_then_shrink_then_cut_to_stay_in_their_box(string text, float w, float h, float size, bool wrap,
        float expectedSize, string[] expected)
    {
        var (s, lines, raw) = Fit(text, w, h, size, wrap);
        Assert.Equal(expectedSize, s, 3);
        Assert.Equal(expected, lines);
        Assert.All(raw, l => Assert.True(l.Width <= w + 0.5f, $"line {l} wider than {w}"));
    }

    [Fact]
    public void Too_many_lines_keep_those_that_fit_and_the_last_shows_the_cut()
    {
        var (s, lines, raw) = Fit("one two three four five six", 40f, 30f, 12f, wrap: true, min: 12f);
        Assert.Equal(12f, s);
        // 12 px lines, 14.16 px apart: two fit in 30 px
        Assert.Equal(2, lines.Length);
        Assert.True(raw[1].Ellipsis);
        Assert.EndsWith("…", lines[1]);
        Assert.All(raw, l => Assert.True(l.Width <= 40.5f));
    }

    [Fact]
    public void A_single_line_never_shrinks_for_height_alone()
    {
        var (s, lines, _) = Fit("Pause", 200f, 10f, 32f, wrap: true);
        Assert.Equal(32f, s);
        Assert.Equal(new[] { "Pause" }, lines);
    }
}

public class PressLatchTests
{
    private static List<bool> Deliver(ref PressLatch latch, ref bool held)
    {
        var got = new List<bool>();
        int n = latch.Take(held, out bool a, out bool b);
        got.Add(a);
        if (n == 2) got.Add(b);
        held = got[^1];
        return got;
    }

    [Fact]
    public void A_click_inside_one_frame_is_delivered_as_press_then_release()
    {
        var latch = new PressLatch();
        bool held = false;
        // one poll saw the button go down and up again: raylib shows neither edge, only the queue or a mid-frame poll did
        latch.Sample(pressed: true, released: true, down: false);
        Assert.True(latch.SawPress);
        Assert.Equal(new[] { true, false }, Deliver(ref latch, ref held));
        // nothing more happened: the button stays up, no second click
        latch.Sample(false, false, false);
        Assert.Equal(new[] { false }, Deliver(ref latch, ref held));
    }

    [Fact]
    public void A_click_split_over_two_polls_of_one_frame_is_a_click_too()
    {
        var latch = new PressLatch();
        bool held = false;
        latch.Sample(pressed: true, released: false, down: true);  // the extra poll while drawing
        latch.Sample(pressed: false, released: true, down: false); // the poll at the end of the frame
        Assert.Equal(new[] { true, false }, Deliver(ref latch, ref held));
    }

    [Fact]
    public void A_hold_is_delivered_as_held_until_its_release()
    {
        var latch = new PressLatch();
        bool held = false;
        latch.Sample(true, false, true);
        Assert.Equal(new[] { true }, Deliver(ref latch, ref held));
        latch.Sample(false, false, true);
        Assert.Equal(new[] { true }, Deliver(ref latch, ref held));
        latch.Sample(false, true, false);
        Assert.Equal(new[] { false }, Deliver(ref latch, ref held));
    }

    [Fact]
    public void A_release_and_new_press_in_one_frame_release_now_and_press_next_frame()
    {
        var latch = new PressLatch();
        bool held = false;
        latch.Sample(true, false, true);
        Deliver(ref latch, ref held);
        latch.Sample(false, true, false); // up ...
        latch.Sample(true, false, true);  // ... and down again before the next frame
        Assert.Equal(new[] { false }, Deliver(ref latch, ref held));
        latch.Sample(false, false, true);
        Assert.Equal(new[] { true }, Deliver(ref latch, ref held));
    }

    [Fact]
    public void Cleared_latch_forgets_a_press_seen_while_input_was_taken()
    {
        var latch = new PressLatch();
        bool held = false;
        latch.Sample(true, true, false);
        latch.Clear(false);
        Assert.False(latch.SawPress);
        Assert.Equal(new[] { false }, Deliver(ref latch, ref held));
    }
}

public sealed class SameFrameClickTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("curbside-click-").FullName;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_press_and_release_delivered_before_one_frame_click_the_button_and_fire_its_shortcut()
    {
        using var store = Curbside.Tests.Fixtures.GameWorld.MemoryStore();
        var engine = new Curbside.Platform.Engine(store, seed: 1);
        int clicks = 0;
        engine.Scenes.Register(0, "Click", s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<Curbside.Platform.Canvas>();
            var b = s.Create("PauseButton", canvas);
            b.AddComponent(new Curbside.Platform.RectTransform { X = 100, Y = 100, Width = 64, Height = 64 });
            b.AddComponent(new Curbside.Platform.Image());
            b.AddComponent(new Curbside.Platform.Button { Shortcut = Curbside.Platform.Key.P }).OnClick(() => clicks++);
        });
        engine.Scenes.LoadScene(0);
        engine.Frame(1 / 60.0);

        // what the window delivers for a click that came and went between two frames
        var latch = new PressLatch();
        latch.Sample(pressed: true, released: true, down: false);
        var at = new System.Numerics.Vector2(130, 130);
        int n = latch.Take(engine.Input.PointerHeld, out bool first, out bool second);
        engine.Input.SetPointer(at, first);
        if (n == 2) engine.Input.SetPointer(at, second);
        engine.Frame(1 / 60.0);
        Assert.Equal(1, clicks);
        Assert.False(engine.Input.PointerHeld);

        // a key tapped between two frames: down then up, and the shortcut still fires
        engine.Input.SetKey(Curbside.Platform.Key.P, true);
        engine.Input.SetKey(Curbside.Platform.Key.P, false);
        engine.Frame(1 / 60.0);
        Assert.Equal(2, clicks);
    }
}
