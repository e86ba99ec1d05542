using System.Numerics;
using Curbside.Novice;
using Curbside.Platform;
using Curbside.Platform.Vehicle;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.Novice;

/// <summary>
/// A small street of a test's own: asphalt with kerbs and pavement either side, a truck built as the city's (a
/// 9-tonne rigid body with its cab and body colliders) driven by the player's key controls, and whatever posts and
/// walls the test stands on it. A <see cref="NoviceDriver"/> drives it along a line to a goal.
/// </summary>
public sealed class StreetFixture : IDisposable
{
    private readonly GameWorld _world;
    private readonly List<Action<Scene>> _extras = new();

    public StreetFixture() => _world = new GameWorld(seed: 3, realScenes: false);

    public Engine Engine => _world.Engine;
    public VehicleController Truck { get; private set; } = null!;
    public GroundMap Ground { get; } = new() { Default = Surface.Grass };

    /// <summary>A street of asphalt (x0, z0, x1, z1) with a 3 m pavement round it.</summary>
    public StreetFixture Street(float x0, float z0, float x1, float z1)
    {
        Ground.Add(x0 - 3f, z0 - 3f, x1 + 3f, z1 + 3f, Surface.Pavement);
        _roads.Add(new Vector4(x0, z0, x1, z1));
        return this;
    }

    private readonly List<Vector4> _roads = new();

    /// <summary>A lamp post: a solid round post of 0.15 m.</summary>
    public StreetFixture Post(float x, float z)
    {
        _extras.Add(s =>
        {
            var o = s.Create("Post");
            o.Transform.Position = new Vector3(x, 0f, z);
            o.AddComponent(new SphereCollider { Radius = 0.15f, Height = 6f });
        });
        return this;
    }

    /// <summary>A solid box standing on the street (a wall, a planter), centred at (x, z).</summary>
    public StreetFixture Wall(float x, float z, float sizeX, float sizeZ)
    {
        _extras.Add(s =>
        {
            var o = s.Create("Wall");
            o.Transform.Position = new Vector3(x, 0.5f, z);
            o.AddComponent(new BoxCollider { Size = new Vector3(sizeX, 1f, sizeZ) });
        });
        return this;
    }

    /// <summary>Builds the scene with the truck at a point facing a heading (degrees, 0 along +z, 90 along +x).</summary>
    public StreetFixture Start(Vector3 at, float yaw)
    {
        // asphalt goes over the pavement
        foreach (var r in _roads) Ground.Add(r.X, r.Y, r.Z, r.W, Surface.Road);
        Engine.Scenes.Register(7, "Street", s =>
        {
            var canvas = Ui.Canvas(s, "DriveCanvas", 5);
            var input = VehicleInput.Build(s, canvas, s.Create("DriveInput"));
            var truck = s.Create("Truck");
            truck.Transform.Position = at;
            truck.Transform.Rotation = MathX.Yaw(yaw);
            truck.AddComponent(new Rigidbody { Mass = 9000f, LinearDamping = 0f, AngularDamping = 1f });
            var vc = truck.AddComponent<VehicleController>();
            vc.Ground = Ground;
            var cab = s.Create("CabCollider", truck);
            cab.Tag = "Player";
            cab.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 1f, 2.8f), Center = new Vector3(0f, 0f, 3.3f), Friction = 0f });
            var body = s.Create("BodyCollider", truck);
            body.Tag = "Dorse";
            body.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 1f, 6.6f), Center = new Vector3(0f, 0f, -1.4f), Friction = 0f });
            input.Take(vc);
            foreach (var e in _extras) e(s);
        });
        Engine.Scenes.LoadScene(7);
        Engine.Frame(GameTime.FixedStep);
        Truck = Engine.ActiveScene!.FindObjectOfType<VehicleController>()!;
        return this;
    }

    /// <summary>Drives the line to its end (or for <paramref name="limit"/> game seconds) and returns the drive's measures.</summary>
    /// <param name="carAhead">How far ahead a car stands in the way the driver looks (from its place and looking direction), as the city's traffic tells it.</param>
    public DriveLog Drive(Temperament t, IReadOnlyList<Vector3> line, int seed = 1, float limit = 90f, Func<Vector2, Vector2, float>? carAhead = null)
    {
        var log = new DriveLog("fixture", DriveSession.Length(line));
        var session = new DriveSession(Engine, Truck, new NoviceDriver(t, seed), log)
        {
            Line = () => line,
            GoalPoint = DriveSession.Flat(line[^1]),
            TimeLimit = limit,
            CarAhead = carAhead,
        };
        while (session.Frame(GameTime.FixedStep)) Engine.Frame(GameTime.FixedStep);
        return log;
    }

    public void Dispose() => _world.Dispose();
}
