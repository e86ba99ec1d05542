using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;
using Curbside.Scenes;
using Curbside.State;

namespace Curbside.Tests.City;

/// <summary>The real city scene (CityScene.Build), headless, on a fresh store in a temp folder.</summary>
public sealed class CityWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly string _folder;

    public CityWorld(int money = 1000, int truck = 0, int tutorial = 0, Action<Engine>? before = null)
    {
        _folder = Path.Combine(Path.GetTempPath(), "curbside-city-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        Store = SaveStore.Open(Path.Combine(_folder, "save.db"));
        Store.setInt(Keys.Para, money);
        Store.setInt(Keys.SeciliArac, truck);
        Store.setInt(Keys.OgreticiMod, tutorial);
        Engine = new Engine(Store, seed: 7);
        before?.Invoke(Engine);
        Engine.Scenes.Register(0, "MainMenu", s => s.Create("Garage"));
        Engine.Scenes.Register(1, "Loading", s => s.Create("Loading"));
        Engine.Scenes.Register(2, "City", CityScene.Build);
        Engine.Scenes.LoadScene(2);
        Engine.Frame(Frame);
    }

    public SaveStore Store { get; }
    public Engine Engine { get; }
    public Scene Scene => Engine.ActiveScene!;
    public GameManager Gm => Scene.FindObjectOfType<GameManager>(includeInactive: true)!;
    public RouteGuide Route => Scene.FindObjectOfType<RouteGuide>(includeInactive: true)!;
    public VehicleInput Controls => Scene.FindObjectOfType<VehicleInput>(includeInactive: true)!;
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
        Steps(1);
        Body.Velocity = Vector3.Zero;
        Body.YawRate = 0f;
    }

    public void Key(Key k, bool down) => Engine.Input.SetKey(k, down);

    public void Dispose()
    {
        Store.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
