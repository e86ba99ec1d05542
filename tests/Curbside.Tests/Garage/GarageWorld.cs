using System.Numerics;
using Curbside.Garage;
using Curbside.Platform;
using Curbside.Platform.Settings;
using Curbside.Scenes;
using Curbside.State;
using Curbside.Tests.Fixtures;
using Microsoft.Data.Sqlite;

namespace Curbside.Tests.Garage;

/// <summary>
/// The real garage scene on the shared fixture's in-memory store. Scenes 1 and 2 are empty
/// stand-ins, so leaving for the city can be seen in the load requests.
/// </summary>
public sealed class GarageWorld : IDisposable
{
    public const double Frame60 = 1.0 / 60.0;

    private readonly GameWorld _world = new(realScenes: false, register: engine =>
    {
        engine.Scenes.Register(0, "MainMenu", GarageScene.Build);
        engine.Scenes.Register(1, "Loading", _ => { });
        engine.Scenes.Register(2, "City", _ => { });
    });

    public SaveStore Store => _world.Store;
    public Engine Engine => _world.Engine;
    public InputState Input => Engine.Input;
    public Scene Scene => Engine.ActiveScene ?? throw new InvalidOperationException("no scene");
    public AracModfiyeManager M => Scene.FindObjectOfType<AracModfiyeManager>()!;
    public BoyaManager Boya => Scene.FindObjectOfType<BoyaManager>()!;
    public MenuCamera Cam => Scene.FindObjectOfType<MenuCamera>()!;
    public IReadOnlyList<string> Log => Engine.Log.Lines;

    /// <summary>Launches again over the same saved values, with these settings read at launch.</summary>
    public GarageWorld Launch(GameSettings settings)
    {
        _world.Settings = settings;
        _world.Relaunch();
        return this;
    }

    /// <summary>Loads the garage (its start runs at once) and runs one frame.</summary>
    public GarageWorld Open()
    {
        Engine.Scenes.LoadScene(0);
        Frame();
        return this;
    }

    public void Set(string key, int value) => Store.setInt(key, value);
    public int Get(string key) => Store.getInt(key);

    public void Frame(double seconds = Frame60) => Engine.Frame(seconds);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public GameObject Obj(string path) => Scene.Find(path) ?? throw new InvalidOperationException($"no object {path}");

    /// <summary>Presses the named button the way a click does (it must be shown).</summary>
    public void Press(string path)
    {
        var b = Obj(path).GetComponent<Button>() ?? throw new InvalidOperationException($"{path} has no button");
        Assert.True(b.IsActiveAndEnabled, $"{path} is not shown");
        b.Press();
    }

    public bool Shown(string path) => Obj(path).ActiveInHierarchy;

    /// <summary>The truck index whose model is shown; fails unless exactly one is.</summary>
    public int ShownTruck()
    {
        var shown = Enumerable.Range(0, M.Araclar.Length).Where(i => M.Araclar[i].ActiveSelf).ToList();
        Assert.Single(shown);
        return shown[0];
    }

    /// <summary>Closes the store and opens it again with a new engine (a new launch of the app).</summary>
    public void Relaunch(Action<SqliteConnection>? whileClosed = null) => _world.Relaunch(whileClosed);

    /// <summary>A plain connection to the store's database, outside the store.</summary>
    public SqliteConnection Connect() => _world.Connect();

    /// <summary>Moves the pointer to a point, presses there, and drags to another point in one frame.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Input.SetPointer(from, false);
        Frame();
        Input.SetPointer(from, true);
        Frame();
        Input.SetPointer(to, true);
        Frame();
    }

    public void Release()
    {
        Input.SetPointer(Input.PointerPosition, false);
        Frame();
    }

    public void Dispose() => _world.Dispose();
}
