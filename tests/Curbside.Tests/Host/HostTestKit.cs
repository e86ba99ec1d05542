using Curbside.Platform;
using Curbside.State;

namespace Curbside.Tests.Host;

using Engine = Curbside.Platform.Engine;

/// <summary>A scratch folder under the system temp folder, deleted with everything in it.</summary>
public sealed class Scratch : IDisposable
{
    public Scratch()
    {
        Root = Path.Combine(Path.GetTempPath(), "curbside-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string File(params string[] parts) => Path.Combine([Root, .. parts]);

    public string Write(string name, string text)
    {
        string path = File(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A save past its first launch, holding <see cref="Money"/>: what a game killed or refused must keep.</summary>
public static class SavedGame
{
    public const int Money = 4242;

    public static void Write(string dbPath)
    {
        using var store = SaveStore.Open(dbPath);
        store.setInt(Keys.ilkacilis, 1);
        store.setInt(Keys.Para, Money);
    }
}

/// <summary>The command line run in-process, with its exit code and both output streams.</summary>
public sealed record CliResult(int Code, string Out, string Err)
{
    public static CliResult Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Curbside.Program.Run(args, stdout, stderr);
        return new CliResult(code, stdout.ToString(), stderr.ToString());
    }
}

/// <summary>An engine over the shared fixture's in-memory store, with one test scene and a scratch folder for files.</summary>
public sealed class TestGame : IDisposable
{
    private readonly Scratch _scratch = new();
    private readonly Curbside.Tests.Fixtures.GameWorld _world = new(realScenes: false);

    public TestGame(Action<Scene> build)
    {
        Engine.Scenes.Register(0, "Test", build);
        Engine.Scenes.Register(1, "Other", _ => { });
        Engine.Scenes.LoadScene(0);
    }

    public SaveStore Store => _world.Store;
    public Engine Engine => _world.Engine;
    public Scene Scene => Engine.ActiveScene!;
    public string Folder => _scratch.Root;

    /// <summary>Parses a scenario text (which must be valid) and plays it on this game.</summary>
    public Curbside.Platform.Scenario.ScenarioReport Play(string text)
    {
        var script = Curbside.Platform.Scenario.ScenarioParser.Parse(text);
        Assert.True(script.IsValid, string.Join("\n", script.Errors));
        return new Curbside.Platform.Scenario.ScenarioRunner(Engine, null, Folder).Run(script);
    }

    /// <summary>The report passed when <paramref name="saw"/> is empty, else its one failure saw exactly that.</summary>
    public static void AssertSaw(Curbside.Platform.Scenario.ScenarioReport report, string saw)
    {
        if (saw == "") Assert.True(report.Passed, string.Join("\n", report.Failures));
        else Assert.Equal(saw, Assert.Single(report.Failures).Saw);
    }

    public void Dispose()
    {
        _world.Dispose();
        _scratch.Dispose();
    }
}
