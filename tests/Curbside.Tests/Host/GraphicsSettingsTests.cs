/*
 * Checks the path from the graphics settings to the window. GraphicsDefaults judges the renderer
 * name, WithGraphicsFor turns that verdict into anti-aliasing and render scale once, and
 * DesktopHost.Options turns the settings into window options. The last test sends the choices
 * through JSON and back. GraphicsAuto is the value that joins them: while it is true the choice is
 * still open.
 */
using Curbside.Platform.Desktop;
using Curbside.Platform.Host;
using Curbside.Platform.Settings;

namespace Curbside.Tests.Host;

/// <summary>The graphics settings: the first launch's pick for the graphics card, and what the window is handed.</summary>
public class GraphicsSettingsTests
{
    /// <summary>
    /// The AMD row names LLVM too, so that word alone must not mark a renderer as software. An
    /// empty name counts as a graphics card.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", false)]
    [InlineData("", false)]
    public void Software_renderers_are_told_apart_from_graphics_cards(string renderer, bool software)
    {
        Assert.Equal(software, GraphicsDefaults.IsSoftware(renderer));
    }

    /// <summary>
    /// Row three starts at 0 and 60 and ends at 4 and 100: while auto is true, the values already
    /// there are overwritten, not kept.
    /// </summary>
    [Theory]
    // the first launch picks for the card and hands the choice to the player
    [InlineData(true, 4, 100, "llvmpipe (LLVM 15.0.6, 256 bits)", false, 0, 75)]
    [InlineData(true, 4, 100, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false, 4, 100)]
    [InlineData(true, 0, 60, "", false, 4, 100)]
    // afterwards the player's choice stands, whatever the card
    [InlineData(false, 4, 100, "llvmpipe (LLVM 15.0.6, 256 bits)", false, 4, 100)]
    [InlineData(false, 0, 50, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false, 0, 50)]
    public void Graphics_are_picked_once_for_the_card_and_the_players_choice_wins_after(
        bool auto, int aa, int scale, string renderer, bool autoAfter, int aaAfter, int scaleAfter)
    {
        var before = new GameSettings { GraphicsAuto = auto, AntiAliasing = aa, RenderScale = scale, Shadows = false, FrameCap = 30 };
        var after = before.WithGraphicsFor(renderer);
        Assert.Equal((autoAfter, aaAfter, scaleAfter), (after.GraphicsAuto, after.AntiAliasing, after.RenderScale));
        Assert.Equal((false, 30), (after.Shadows, after.FrameCap)); // the rest is the player's
        // GraphicsAuto is false by now, so a second call must return equal settings whatever name
        // it gets.
        Assert.Equal(after, after.WithGraphicsFor("anything")); // once picked, it stays
    }

    [Theory]
    [InlineData(true, 4, 4 * 0)]   // not picked yet: the window opens plain
    [InlineData(false, 4, 4)]
    [InlineData(false, 0, 0)]
    public void The_window_opens_with_the_chosen_anti_aliasing(bool auto, int aa, int msaa)
    {
        var o = DesktopHost.Options(new GameSettings { GraphicsAuto = auto, AntiAliasing = aa });
        Assert.Equal(msaa, o.Msaa);
    }

    [Fact]
    public void The_window_is_handed_scale_shadows_vsync_and_cap()
    {
        // Scale is kept as a whole percentage and handed over as a fraction: 75 becomes 0.75,
        // which a float holds exactly, so plain equality works.
        var o = DesktopHost.Options(new GameSettings { RenderScale = 75, Shadows = false, Vsync = false, FrameCap = 120 });
        Assert.Equal((0.75f, false, false, 120), (o.RenderScale, o.Shadows, o.Vsync, o.TargetFps));
    }

    [Fact]
    public void A_settings_file_keeps_the_graphics_choices()
    {
        var mine = new GameSettings { GraphicsAuto = false, AntiAliasing = 0, RenderScale = 60, Shadows = false, FrameCap = 0 };
        Assert.Equal(mine, GameSettings.FromJson(mine.ToJson()));
        // Pins the camel-case name and the space after the colon in the written text.
        Assert.Contains("\"renderScale\": 60", mine.ToJson());
    }
}
