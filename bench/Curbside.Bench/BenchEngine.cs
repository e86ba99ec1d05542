using Curbside.Platform;
using Curbside.State;

namespace Curbside.Bench;

/// <summary>
/// An engine on a throwaway save in its own temp folder, with one scene loaded and warmed by a number of frames;
/// disposing it closes the save and deletes the folder.
/// </summary>
public sealed class BenchEngine : IDisposable
{
    private readonly string _dir;
    private readonly SaveStore _store;

    public Engine Engine { get; }
    public Scene Scene { get; }

    /// <param name="boot">Install the game's services first, as the game does at start.</param>
    public BenchEngine(string name, Action<Scene> build, bool boot, int warmFrames, double frameStep)
    {
        _dir = Path.Combine(Path.GetTempPath(), "curbside-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _store = SaveStore.Open(Path.Combine(_dir, "save.db"));
        Engine = new Engine(_store, seed: 1);
        if (boot)
        {
            GameTexts.Install(); // the interface's texts, as the game hands them over at launch
            Curbside.Platform.Host.GameBoot.Install(Engine, Curbside.Platform.Settings.GameSettings.Defaults, null);
        }
        Engine.Scenes.Register(0, name, build);
        Engine.Scenes.LoadScene(0);
        Scene = Engine.ActiveScene!;
        for (int i = 0; i < warmFrames; i++) Engine.Frame(frameStep);
    }

    public void Dispose()
    {
        _store.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
