using Curbside.Platform;
using Curbside.Platform.Host;
using Curbside.Platform.Settings;
using Curbside.Scenes;
using Curbside.State;
using Microsoft.Data.Sqlite;

namespace Curbside.Tests.Fixtures;

/// <summary>
/// The one fixture of the tests that play scenes: a headless engine over a save store whose SQLite
/// database lives in memory (the real store, schema and writes, without a file), with the game's own
/// scenes registered by build index. A test may register its own builder for any index before loading
/// it (a stand-in, or a small scene of its own). <see cref="Relaunch"/> starts the app again over the
/// same saved values, as a new launch does.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const double Frame60 = 1.0 / 60.0;

    private static int _count;
    private readonly SqliteConnection _keeper;
    private readonly int _seed;
    private readonly bool _realScenes;
    private readonly Action<string>? _storeLog;
    private readonly Action<Engine>? _register;

    /// <param name="seed">The engine's random seed.</param>
    /// <param name="realScenes">Registers the garage (0), the loading screen (1) and the city (2).</param>
    /// <param name="log">Receives the store's own diagnostic lines.</param>
    /// <param name="register">Registers scenes of the test's own on every engine made (after the game's).</param>
    /// <param name="settings">The settings the launch starts with (default: <see cref="Settings"/>'s).</param>
    public GameWorld(int seed = 1, bool realScenes = true, Action<string>? log = null, Action<Engine>? register = null, GameSettings? settings = null)
    {
        if (settings != null) Settings = settings;
        _seed = seed;
        _realScenes = realScenes;
        _storeLog = log;
        _register = register;
        StoreName = NewStoreName();
        // keeps the in-memory database alive across a relaunch, when no store is open
        _keeper = Connect();
        Store = SaveStore.OpenInMemory(StoreName, _storeLog);
        Engine = MakeEngine();
    }

    private static string NewStoreName() => $"curbside-test-{Environment.ProcessId}-{Interlocked.Increment(ref _count)}";

    /// <summary>A store of its own in memory, for a test that needs a store without scenes; its data ends with it.</summary>
    public static SaveStore MemoryStore(Action<string>? log = null) => SaveStore.OpenInMemory(NewStoreName(), log);

    /// <summary>The in-memory database's name; stores and connections under it share the data.</summary>
    public string StoreName { get; }
    public SaveStore Store { get; private set; }
    public Engine Engine { get; private set; }
    public Scene Scene => Engine.ActiveScene ?? throw new InvalidOperationException("no scene is loaded");
    public InputState Input => Engine.Input;
    public GameTime Time => Engine.Time;
    public IReadOnlyList<string> Log => Engine.Log.Lines;

    public void Set(string key, int value) => Store.setInt(key, value);
    public int Get(string key) => Store.getInt(key);

    /// <summary>Registers a builder under an index, in place of the game's scene there.</summary>
    public GameWorld Register(int index, string name, Action<Scene> build)
    {
        Engine.Scenes.Register(index, name, build);
        return this;
    }

    /// <summary>Loads the scene at once (its start-up runs with the first frame) and returns it.</summary>
    public Scene Load(int index)
    {
        Engine.Scenes.LoadScene(index);
        return Scene;
    }

    public void Frame(double seconds = Frame60) => Engine.Frame(seconds);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>A plain connection to the store's database, outside the store.</summary>
    public SqliteConnection Connect()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = StoreName,
            Mode = SqliteOpenMode.Memory,
            Cache = SqliteCacheMode.Shared,
        }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Closes the store and opens it again with a new engine (a new launch of the app);
    /// <paramref name="whileClosed"/> may change the saved data in between.
    /// </summary>
    public void Relaunch(Action<SqliteConnection>? whileClosed = null)
    {
        Store.Dispose();
        if (whileClosed != null)
        {
            using var db = Connect();
            whileClosed(db);
        }
        Store = SaveStore.OpenInMemory(StoreName, _storeLog);
        Engine = MakeEngine();
    }

    /// <summary>The settings each launch of this world starts with (a relaunch reads them again): the defaults in English unless a test gives its own.</summary>
    public GameSettings Settings { get; set; } = GameSettings.Defaults with { Language = GameLanguages.English };

    private Engine MakeEngine()
    {
        var engine = new Engine(Store, seed: _seed);
        GameBoot.Install(engine, Settings, engine.Log.Write);
        if (_realScenes) GameScenes.Register(engine);
        _register?.Invoke(engine);
        return engine;
    }

    public void Dispose()
    {
        // ending the scene first cancels what it still has under way (downloads, routines)
        if (Engine.ActiveScene is { IsUnloaded: false } scene) scene.Unload();
        Engine.GetService<Curbside.Promo.EmbeddedPromoCatalog>()?.Dispose();
        Store.Dispose();
        _keeper.Dispose();
    }
}
