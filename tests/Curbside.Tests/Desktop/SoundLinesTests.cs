using Curbside.Tests.Host;

namespace Curbside.Tests.Desktop;

/// <summary>
/// Whatever the sound system prints while the window opens its sound device (on a machine without a sound card,
/// dozens of lines of its own) goes to the log, never to the terminal.
/// </summary>
public class SoundLinesTests
{
    [XDisplayFact]
    public void Opening_the_sound_device_prints_nothing_on_the_terminal()
    {
        using var scratch = new Scratch();
        string scenario = scratch.Write("short.txt", "frames 2\n");
        string data = scratch.File("data");
        using var x = XDisplay.Start();
        using var game = GameProcess.Start(new Dictionary<string, string?> { ["DISPLAY"] = x.Name }, "--scenario", scenario, "--data-dir", data);

        Assert.True(game.WaitForLine("PASS short.txt"), game.Errors);
        Assert.Equal(0, game.WaitForExit());

        Assert.Equal("", game.Errors);
        string[] log = File.ReadAllLines(Path.Combine(data, "curbside.log"));
        if (log.Contains("[desktop] no audio device: sound is off"))
            Assert.Contains(log, l => l.StartsWith("[audio] ", StringComparison.Ordinal)); // the sound system's own words, kept
    }
}
