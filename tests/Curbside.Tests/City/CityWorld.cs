using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Settings;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;
using Curbside.Scenes;
using Curbside.State;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.City;

/// <summary>The real city scene (CityScene.Build), headless, on the shared fixture's in-memory store; scenes 0 and 1 are stand-ins.</summary>
public sealed class CityWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly GameWorld _world;

    /// <param name="settings">The settings the launch reads (default: the fixture's).</param>
    public CityWorld(int money = 1000, int truck = 0, int tutorial = 0, Action<Engine>? before = null, GameSettings? settings = null)
    {
        _world = new(seed: 7, realScenes: false, settings: settings);
        Store.setInt(Keys.Para, money);
        Store.setInt(Keys.SeciliArac, truck);
        Store.setInt(Keys.OgreticiMod, tutorial);
        before?.Invoke(Engine);
        Engine.Scenes.Register(0, "MainMenu", s => s.Create("Garage"));
        Engine.Scenes.Register(1, "Loading", s => s.Create("Loading"));
        Engine.Scenes.Register(2, "City", CityScene.Build);
        Engine.Scenes.LoadScene(2);
        Engine.Frame(Frame);
    }

    public SaveStore Store => _world.Store;
    public Engine Engine => _world.Engine;
    public Scene Scene => Engine.ActiveScene!;
    public GameManager Gm => Scene.FindObjectOfType<GameManager>(includeInactive: true)!;
    public RouteGuide Route => Scene.FindObjectOfType<RouteGuide>(includeInactive: true)!;
    public VehicleInput Controls => Scene.FindObjectOfType<VehicleInput>(includeInactive: true)!;
    /// <summary>
    /// Follows the stored index, so an index outside the list throws here, and with it in Body,
    /// Vehicle and Place.
    /// </summary>
    public GameObject Truck => Gm.Araclar[Store.getInt(Keys.SeciliArac)];
    public Rigidbody Body => Truck.GetComponent<Rigidbody>()!;
    public VehicleController Vehicle => Truck.GetComponent<VehicleController>()!;
    public IReadOnlyList<string> Log => Engine.Log.Lines;

    public void Steps(int n) => Engine.RunSteps(n);
    public void Seconds(double s) => Engine.RunSeconds(s);

    /// <summary>Puts the truck at a point facing a heading, standing still, and lets the physics pick it up.</summary>
    public void Place(Vector3 p, float yaw)
    {
        Truck.Transform.LocalPosition = new Vector3(p.X, 0f, p.Z);
        Truck.Transform.LocalRotation = MathX.Yaw(yaw);
        // The step comes before the zeroing, so whatever speed the truck carried into the move is
        // gone when the caller continues.
        Steps(1);
        Body.Velocity = Vector3.Zero;
        Body.YawRate = 0f;
    }

    public void Key(Key k, bool down) => Engine.Input.SetKey(k, down);

    /// <summary>A key pressed for a frame and let go for the next.</summary>
    public void Tap(Key k)
    {
        Key(k, true);
        Engine.Frame(Frame);
        Key(k, false);
        Engine.Frame(Frame);
    }

    /// <summary>Whether the object at a path is shown.</summary>
    public bool Shown(string path) => Scene.Find(path)?.ActiveInHierarchy == true;

    public void Dispose() => _world.Dispose();
}
