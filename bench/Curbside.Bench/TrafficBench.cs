using System.Numerics;
using BenchmarkDotNet.Attributes;
using Curbside.Platform;
using Curbside.Scenes;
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

    private BenchEngine _bench = null!;
    private Scene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        // the cars spread out from where they were placed and settle into queues at the crossings
        _bench = new BenchEngine("Traffic", Build, boot: false, warmFrames: 3000, frameStep: GameTime.FixedStep);
        _scene = _bench.Scene;
    }

    private void Build(Scene s)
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
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark]
    public void FixedStep() => _scene.FixedStep();
}
