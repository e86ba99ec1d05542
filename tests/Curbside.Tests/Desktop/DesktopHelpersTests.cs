/*
 * Checks the small calculations behind the desktop window: colours, the dropped-step line, X
 * display names, gamepad axes and frame time. They are called directly with plain values, so no
 * window, display or gamepad is needed. Most cases sit at the edges of a range or feed in NaN,
 * which has to come out as a harmless value. TriggerAxis is the exception in that it remembers
 * earlier readings, so the order of the Update calls matters in its two tests.
 */
using Curbside.Platform;
using Curbside.Platform.Desktop;

namespace Curbside.Tests.Desktop;

public class DesktopHelpersTests
{
    /// <summary>
    /// 0.5 times 255 is 127.5 and must come out as 128, so the value is rounded, not cut off.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(-3f, 0)]
    [InlineData(7f, 255)]
    [InlineData(float.NaN, 0)]
    public void Channels_convert_to_bytes_clamped(float v, int b) => Assert.Equal(b, DesktopColors.ToByte(v));

    [Theory]
    [InlineData(0L, "")]               // nothing dropped: no line at all
    [InlineData(1L, "1 physics step dropped")]
    [InlineData(42L, "42 physics steps dropped")]
    public void The_frame_readout_names_the_dropped_steps_only_once_there_are_some(long steps, string line) =>
        Assert.Equal(line, FrameReadout.DroppedLine(steps));

    [Fact]
    public void Button_states_tint_the_image()
    {
        var accent = UiPalette.Accent;
        var normal = DesktopColors.ButtonTint(accent, true, false, false);
        var hover = DesktopColors.ButtonTint(accent, true, true, false);
        var pressed = DesktopColors.ButtonTint(accent, true, true, true);
        // Hover and press are both passed as true here to show that a disabled button ignores
        // them.
        var locked = DesktopColors.ButtonTint(accent, false, true, true);
        Assert.Equal(accent, normal);
        Assert.True(DesktopColors.Luminance(hover) > DesktopColors.Luminance(normal));
        Assert.True(DesktopColors.Luminance(pressed) < DesktopColors.Luminance(normal));
        Assert.True(locked.A < accent.A && DesktopColors.Luminance(locked) < DesktopColors.Luminance(normal));
        Assert.Equal(accent.A, pressed.A);
    }

    /// <summary>
    /// White, near-black and orange: the detail colour has to go darker or lighter depending on the
    /// icon, and a fixed one would fail for some of them.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.1f, 0.1f, 0.12f)]
    [InlineData(1f, 0.48f, 0.1f)]
    public void Icon_details_contrast_with_the_icon(float r, float g, float b)
    {
        var c = new Color4(r, g, b);
        var d = IconPainter.DetailOf(c);
        Assert.True(MathF.Abs(DesktopColors.Luminance(d) - DesktopColors.Luminance(c)) > 0.2f);
        Assert.Equal(c.A, d.A);
    }

    /// <summary>
    /// An empty host and "unix" both mean the local machine and give null; a screen number after
    /// the dot is dropped.
    /// </summary>
    [Theory]
    [InlineData(":0", null, 0)]
    [InlineData(":99.0", null, 99)]
    [InlineData("unix:1", null, 1)]
    [InlineData("localhost:10.0", "localhost", 10)]
    [InlineData("192.168.1.5:0", "192.168.1.5", 0)]
    public void Display_names_parse(string name, string? host, int number)
    {
        var d = DisplayProbe.Parse(name);
        Assert.NotNull(d);
        Assert.Equal(host, d.Value.Host);
        Assert.Equal(number, d.Value.Number);
    }

    /// <summary>
    /// The last case ends in ":0" like a real display name, but what stands before the colon is a
    /// file path and must not be taken for a host.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("nocolon")]
    [InlineData(":x")]
    [InlineData(":-1")]
    [InlineData("/private/tmp/com.apple.launchd.abc/org.xquartz:0")]
    public void Other_display_names_are_not_taken_for_x_sockets(string? name) => Assert.Null(DisplayProbe.Parse(name));

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Sticks_have_a_dead_zone_and_keep_full_range(float raw, float expected) =>
        Assert.Equal(expected, GamepadAxes.Stick(raw), 4);

    /// <summary>
    /// The range past the dead zone of 0.15 is stretched to start at 0: (0.16 - 0.15) / 0.85 is
    /// about 0.012, and 0.575 gives 0.5. Without the stretch the stick would jump to 0.15 at the
    /// edge.
    /// </summary>
    [Fact]
    public void Sticks_are_continuous_past_the_dead_zone()
    {
        Assert.True(GamepadAxes.Stick(0.16f) is > 0f and < 0.02f);
        Assert.True(GamepadAxes.Stick(0.575f) is > 0.49f and < 0.51f);
    }

    [Fact]
    public void A_trigger_reading_zero_before_it_moves_counts_as_released()
    {
        var t = new TriggerAxis();
        Assert.Equal(0f, t.Update(0f));   // driver default before any movement
        Assert.Equal(0f, t.Update(0f));
        Assert.Equal(1f, t.Update(1f), 4); // moved: live from now on
        Assert.Equal(0f, t.Update(-1f));
        // A live trigger runs from -1 released to 1 pressed, so 0 is now half way, while the same
        // reading gave 0 before it had moved.
        Assert.Equal(0.5f, t.Update(0.0f), 1);
    }

    [Fact]
    public void A_trigger_at_rest_is_live_at_once()
    {
        var t = new TriggerAxis();
        Assert.Equal(0f, t.Update(-1f));
        Assert.Equal(1f, t.Update(1f), 4);
        Assert.Equal(0f, t.Update(float.NaN));
        t.Reset();
        // Reset forgets that the trigger was live: 0.2 reads as released again, where a live one
        // would give about 0.6.
        Assert.Equal(0f, t.Update(0.2f));
    }

    /// <summary>
    /// Seconds are held between 0 and 0.1, so a three-second stall counts as a tenth of a second
    /// and a clock running backwards as nothing.
    /// </summary>
    [Theory]
    [InlineData(0.016, 0.016)]
    [InlineData(-1.0, 0.0)]
    [InlineData(3.0, 0.1)]
    [InlineData(double.NaN, 0.0)]
    public void Frame_time_is_clamped(double raw, double expected) => Assert.Equal(expected, DesktopWindow.ClampFrameTime(raw), 6);
}
