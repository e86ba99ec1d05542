using Curbside.Tests.Host;

namespace Curbside.Tests.Desktop;

/// <summary>Without a display the game says which problem it met, and how to play anyway.</summary>
public class NoDisplayTests
{
    [LinuxTheory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":9998", "the X display \":9998\" cannot be reached (nothing listens on /tmp/.X11-unix/X9998)")]
    [InlineData("nowhere.invalid:0", "the X display \"nowhere.invalid:0\" cannot be reached")]
    public void A_display_that_is_missing_or_not_running_is_named_as_such(string? display, string says)
    {
        using var scratch = new Scratch();

        using var game = GameProcess.Start(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            "--data-dir", scratch.File("data"));

        Assert.Equal(Curbside.Program.Failed, game.WaitForExit());
        Assert.Contains(says, game.Errors);
        Assert.Contains("run with --headless", game.Errors);
        if (display != null) Assert.DoesNotContain("DISPLAY is not set", game.Errors);
    }
}

/// <summary>A theory about X displays, which the game looks for on Linux only.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "X displays are looked for on Linux only";
    }
}
