/*
 * Checks which log lines ConsoleEcho passes on to the terminal. Each test attaches a StringWriter
 * to the log of a GameWorld, plays some frames and compares what was written with the log itself.
 * Without verbose, a normal run shows the first line alone and problems are added as the log words
 * them; with verbose, the whole log is echoed in order.
 */
using Curbside.Garage;
using Curbside.Platform;
using Curbside.Platform.Host;
using Curbside.State;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.Host;

/// <summary>What a player launching from a terminal reads there: the line naming the files, then only problems.</summary>
public sealed class ConsoleEchoTests
{
    private const string FirstLine = "Curbside 1.0.0: settings s.json, saves save.db, log curbside.log";

    /// <summary>A first launch played the usual way: browse the trucks, try on and leave an accessory, drive, come back.</summary>
    private static void PlayANormalRun(GameWorld world)
    {
        world.Load(0);
        world.Frames(3);
        var m = world.Scene.FindObjectOfType<AracModfiyeManager>()!;
        m.SonrakiBtn();
        m.SonrakiBtn();
        m.AracKilit();
        m.OncekiBtn();
        m.OncekiBtn();
        m.Parcalar(0);
        m.KutuAc(9);
        m.Kutu(3);
        m.Kutu(0);
        m.StartButton(0);
        m.Geciktirsahnegit();
        // The city arrives through the loading screen some frames later, so frames are run until
        // it is active, with 600 as the limit.
        for (int i = 0; i < 600 && world.Engine.ActiveScene?.BuildIndex != 2; i++) world.Frame();
        Assert.Equal(2, world.Scene.BuildIndex);
        world.Frames(120);
        world.Engine.Scenes.LoadScene(0);
        world.Frames(3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_normal_run_leaves_the_terminal_with_the_first_line_unless_verbose(bool verbose)
    {
        using var world = new GameWorld();
        var console = new StringWriter();
        ConsoleEcho.Attach(world.Engine.Log, console, echoAll: verbose, FirstLine);
        world.Engine.Log.Write(FirstLine);
        // Taken after the first line is logged, so Since returns the lines of the run alone and
        // the first line is not counted twice in the verbose comparison.
        long before = world.Engine.Log.Count;

        PlayANormalRun(world);

        var game = world.Engine.Log.Since(before);
        Assert.Contains("elsecalis", game); // the game did log its lines, to the log
        Assert.Contains("Reklamizlekazan", game);
        var shown = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        if (verbose) Assert.Equal([FirstLine, .. game], shown);
        else Assert.Equal([FirstLine], shown);
    }

    [Fact]
    public void Problems_reach_the_terminal_exactly_as_the_log_has_them()
    {
        using var world = new GameWorld();
        var console = new StringWriter();
        ConsoleEcho.Attach(world.Engine.Log, console, echoAll: false, FirstLine);
        world.Load(0);
        world.Frame();
        var thrower = world.Scene.Create("Thrower");
        thrower.AddComponent(new ThrowsInUpdate());
        world.Frame();
        // No scene has index 7, which makes the engine log a problem of its own beside the
        // exception from the component.
        world.Engine.Scenes.LoadScene(7);
        world.Frame();

        var shown = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // This test never writes the first line to the log, so it reaches the terminal through
        // Attach. That is also why it is skipped when the shown lines are looked up in the log
        // below.
        Assert.Equal(FirstLine, shown[0]);
        Assert.Contains(shown, l => l.StartsWith("[engine] ", StringComparison.Ordinal) && l.Contains("failed: InvalidOperationException: broken"));
        Assert.Contains("[engine] no scene with build index 7", shown);
        Assert.All(shown.Skip(1), l => Assert.Contains(l, world.Engine.Log.Lines));
        Assert.DoesNotContain(shown, l => l == "elsecalis");
    }

    private sealed class ThrowsInUpdate : Component
    {
        public override void Update() => throw new InvalidOperationException("broken");
    }
}
