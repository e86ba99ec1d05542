using System.Numerics;
using BenchmarkDotNet.Attributes;
using Curbside.Platform;
using Curbside.Scenes;
using Curbside.State;
using Curbside.Town;

namespace Curbside.Bench;

/// <summary>
/// One fixed step of the town's ambient cars on the city's street grid, with a truck standing in a street: 0, 32
/// or 128 cars. What the cars cost a step is the figure against 0 cars; it should grow with the cars, not with
/// cars × cars.
/// </summary>
[MemoryDiagnoser]
public class TrafficBench
{
    [Params(0, 32, 128)]
    public int Cars;

    private string _dir = "";
    private SaveStore _store = null!;
    private Engine _engine = null!;
    private Scene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "curbside-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _store = SaveStore.Open(Path.Combine(_dir, "save.db"));
        _engine = new Engine(_store, seed: 1);
        _engine.Scenes.Register(0, "Traffic", s =>
        {
            var truck = s.Create("Truck");
            truck.Transform.Position = new Vector3(CityScene.StreetX[2], 0f, CityScene.StreetZ[1] + 30f);
            var cars = new TrafficCar[Cars];
            for (int i = 0; i < cars.Length; i++) cars[i] = new TrafficCar { MaxSpeed = 7.5f + i % 5 * 0.5f };
            s.Create("StreetLife").AddComponent(new TrafficManager
            {
                Grid = new StreetGrid(CityScene.StreetX, CityScene.StreetZ),
                Cars = cars,
                Trucks = [truck],
                TruckShapes = [(-4.5f, 4f, 1.3f)],
            });
        });
        _engine.Scenes.LoadScene(0);
        _scene = _engine.ActiveScene!;
        // the cars spread out from where they were placed and settle into queues at the crossings
        for (int i = 0; i < 3000; i++) _engine.Frame(GameTime.FixedStep);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void FixedStep() => _scene.FixedStep();
}
