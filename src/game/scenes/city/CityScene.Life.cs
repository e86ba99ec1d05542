using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Settings;
using Curbside.Town;

namespace Curbside.Scenes;

/// <summary>Street life: the ambient cars and the walkers, as many as the traffic setting asks for.</summary>
public static partial class CityScene
{
    private static readonly Color4[] CarPaints =
    {
        Color4.Hex(0xC8423A), Color4.Hex(0x3C6FB0), Color4.Hex(0xF2F0EA), Color4.Hex(0x4E5A63),
        Color4.Hex(0x6FA35A), Color4.Hex(0xE0A43A), Color4.Hex(0x8A5BA6),
    };

    private static readonly Color4[] Shirts =
    {
        Color4.Hex(0xD9534F), Color4.Hex(0x4F86C6), Color4.Hex(0xF0C24B), Color4.Hex(0x5CB85C),
        Color4.Hex(0xEDEDED), Color4.Hex(0x9B6BC2), Color4.Hex(0xF08A4B),
    };

    private static readonly Color4[] Skins = { Color4.Hex(0xF1C8A5), Color4.Hex(0xC68E63), Color4.Hex(0x8A5A3C) };
    private static readonly Color4[] Trousers = { Color4.Hex(0x2F3A4A), Color4.Hex(0x4A3F35), Color4.Hex(0x555B61) };

    /// <summary>The street life the run's traffic setting asks for now.</summary>
    public static TownLife LifeOf(Engine engine) => engine.Service<TownLifeSetting>().Level;

    private static void StreetLife(Scene scene, GameObject[] trucks, List<Vector4> reserved, GameObject[] bins)
    {
        var life = LifeOf(scene.Engine);
        int seed = scene.Engine.Random.Seed ?? 2026;
        var root = scene.Create("StreetLife");
        var shapes = trucks.Select(TruckShape).ToArray();

        // ----- cars -----
        int carCount = TownLifeNames.Cars(life);
        if (carCount > 0)
        {
            var traffic = root.AddComponent(new TrafficManager
            {
                Grid = new StreetGrid(StreetX, StreetZ),
                Trucks = trucks,
                TruckShapes = shapes,
                Seed = seed * 31 + 7,
                KeepClear = KeptClear(bins),
            });
            // the horn sounds where the touched car stands
            traffic.Horn = Placed(scene.Create("CarHorn", root), 0.45f, near: 10f, far: 140f);
            traffic.Horn.clip = Sounds.CarHorn;
            var paints = CarPaints.Select((c, i) => new Material($"CarPaint{i}", c)).ToArray();
            var kit = new CarKit(
                new Material("CarGlass", Color4.Hex(0x32404D)),
                new Material("CarTyre", Color4.Hex(0x1D1F22)),
                new Material("CarHeadlight", Color4.Hex(0xFFF6D8)) { Emissive = true },
                new Material("CarTaillight", Color4.Hex(0xD2302A)),
                new Material("CarTrim", Color4.Hex(0x9AA3AB)),
                new Material("TaxiSign", Color4.Hex(0xFFE27A)) { Emissive = true });
            var rng = new Random(seed * 17 + 3);
            var cars = new TrafficCar[carCount];
            for (int n = 0; n < carCount; n++)
            {
                int kind = n % 5 == 3 ? 1 : n % 7 == 5 ? 2 : 0; // 0 hatchback, 1 van, 2 taxi
                var paint = kind == 2 ? paints[5] : paints[rng.Next(paints.Length)];
                var model = CarModel(scene, root, $"Car{n}", kind, paint, kit);
                cars[n] = new TrafficCar { Model = model.Transform, MaxSpeed = 7.5f + (float)rng.NextDouble() * 2.5f };
            }
            traffic.Cars = cars;
        }

        // ----- walkers -----
        int walkerCount = TownLifeNames.Walkers(life);
        if (walkerCount > 0)
        {
            var rings = WalkerRings(reserved);
            var shirts = Shirts.Select((c, i) => new Material($"Shirt{i}", c)).ToArray();
            var skins = Skins.Select((c, i) => new Material($"Skin{i}", c)).ToArray();
            var legs = Trousers.Select((c, i) => new Material($"Trousers{i}", c)).ToArray();
            var rng = new Random(seed * 13 + 5);
            var walkers = new Walker[walkerCount];
            for (int n = 0; n < walkerCount; n++)
            {
                var w = new Walker();
                var body = scene.Create($"Walker{n}", root);
                var legMat = legs[rng.Next(legs.Length)];
                w.LegA = Part(scene, body, "LegA", Mesh.Box, new Vector3(-0.1f, 0.42f, 0f), new Vector3(0.15f, 0.8f, 0.18f), legMat).Transform;
                w.LegB = Part(scene, body, "LegB", Mesh.Box, new Vector3(0.1f, 0.42f, 0f), new Vector3(0.15f, 0.8f, 0.18f), legMat).Transform;
                Part(scene, body, "Torso", Mesh.Box, new Vector3(0f, 1.1f, 0f), new Vector3(0.44f, 0.62f, 0.26f), shirts[rng.Next(shirts.Length)]);
                Part(scene, body, "Head", Mesh.Sphere, new Vector3(0f, 1.6f, 0f), new Vector3(0.28f, 0.3f, 0.28f), skins[rng.Next(skins.Length)]);
                w.Model = body.Transform;
                walkers[n] = w;
            }
            root.AddComponent(new WalkerManager { Rings = rings, Walkers = walkers, Trucks = trucks, Seed = seed * 29 + 11 });
        }
    }

    /// <summary>How far along the kerb either side of a bin its stretch of lane is kept clear of parked cars: a truck's length and some.</summary>
    public const float BinKeepClear = 12f;

    /// <summary>
    /// The stretches of street the cars are not put on: the near lane alongside each bin, where a truck pulls up; the
    /// whole avenue in front of each of the depot's doors; the near half of the avenue along each forecourt.
    /// </summary>
    private static Vector4[] KeptClear(GameObject[] bins)
    {
        var list = new List<Vector4>();
        foreach (var bin in bins)
        {
            var p = bin.Transform.Position;
            float z = NearestAvenue(p.Z);
            list.Add(new Vector4(p.X - BinKeepClear, MathF.Min(z, p.Z), p.X + BinKeepClear, MathF.Max(z, p.Z)));
        }
        foreach (var (d, door, width) in new[] { (DepotDoor, DepotStreetZ, DoorWidth), (DepotBackDoor, DepotBackStreetZ, BackDoorWidth) })
            list.Add(new Vector4(d.X - width / 2f - 4f, door - RoadHalf, d.X + width / 2f + 4f, door + RoadHalf));
        for (int i = 0; i < StationCentres.Length; i++)
        {
            var c = StationCentres[i];
            float z = StationStreetZ[i];
            list.Add(new Vector4(c.X - 16f, MathF.Min(z, c.Z), c.X + 16f, MathF.Max(z, c.Z)));
        }
        return list.ToArray();
    }

    private static float NearestAvenue(float z)
    {
        float best = StreetZ[0];
        foreach (float a in StreetZ) if (MathF.Abs(a - z) < MathF.Abs(best - z)) best = a;
        return best;
    }

    /// <summary>A walker's loop round each block with no station or depot: on the pavement's inner half, a quarter of a metre in from the block's edge.</summary>
    private static Vector4[] WalkerRings(List<Vector4> reserved)
    {
        var rings = new List<Vector4>();
        const float inset = RoadHalf + Pavement - 0.25f;
        for (int i = 0; i + 1 < StreetX.Length; i++)
            for (int j = 0; j + 1 < StreetZ.Length; j++)
            {
                var r = new Vector4(StreetX[i] + inset, StreetZ[j] + inset, StreetX[i + 1] - inset, StreetZ[j + 1] - inset);
                if (!Overlaps(reserved, new Vector4(r.X - 3f, r.Y - 3f, r.Z + 3f, r.W + 3f))) rings.Add(r);
            }
        return rings.ToArray();
    }

    /// <summary>A truck's footprint along its length (local z of its back and front) and half its width, from its two colliders.</summary>
    private static (float Back, float Front, float HalfWidth) TruckShape(GameObject truck)
    {
        float back = float.PositiveInfinity, front = float.NegativeInfinity, half = 1.25f;
        var colliders = new List<BoxCollider>();
        truck.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            if (c.IsTrigger || c.GameObject.Tag is not ("Player" or "Dorse")) continue;
            back = MathF.Min(back, c.Center.Z - c.Size.Z / 2f);
            front = MathF.Max(front, c.Center.Z + c.Size.Z / 2f);
            half = MathF.Max(half, c.Size.X / 2f);
        }
        return float.IsFinite(back) ? (back, front, half) : (-4f, 4f, 1.3f);
    }

    private sealed record CarKit(Material Glass, Material Tyre, Material Head, Material Tail, Material Trim, Material Sign);

    /// <summary>A low-poly car: body, glasshouse, roof, four wheels, lights; a van is taller with a box behind the cab; a taxi wears a sign.</summary>
    private static GameObject CarModel(Scene scene, GameObject parent, string name, int kind, Material paint, CarKit kit)
    {
        var car = scene.Create(name, parent);
        if (kind == 1)
        {
            Part(scene, car, "Body", Mesh.Box, new Vector3(0f, 0.72f, 0f), new Vector3(1.9f, 0.8f, 4.3f), paint, shadow: 2.4f);
            Part(scene, car, "Cargo", Mesh.Box, new Vector3(0f, 1.55f, -0.55f), new Vector3(1.88f, 0.9f, 3.2f), paint);
            Part(scene, car, "Glass", Mesh.Box, new Vector3(0f, 1.42f, 1.22f), new Vector3(1.8f, 0.62f, 0.9f), kit.Glass);
        }
        else
        {
            Part(scene, car, "Body", Mesh.Box, new Vector3(0f, 0.6f, 0f), new Vector3(1.8f, 0.6f, 4.2f), paint, shadow: 2.3f);
            Part(scene, car, "Glass", Mesh.Box, new Vector3(0f, 1.14f, -0.25f), new Vector3(1.6f, 0.5f, 2.1f), kit.Glass);
            Part(scene, car, "Roof", Mesh.Box, new Vector3(0f, 1.42f, -0.3f), new Vector3(1.64f, 0.08f, 1.8f), paint);
            if (kind == 2) Part(scene, car, "Sign", Mesh.Box, new Vector3(0f, 1.55f, -0.3f), new Vector3(0.6f, 0.18f, 0.3f), kit.Sign);
        }
        Part(scene, car, "BumperF", Mesh.Box, new Vector3(0f, 0.38f, 2.12f), new Vector3(1.84f, 0.16f, 0.12f), kit.Trim);
        Part(scene, car, "BumperR", Mesh.Box, new Vector3(0f, 0.38f, -2.12f), new Vector3(1.84f, 0.16f, 0.12f), kit.Trim);
        foreach (float x in new[] { -0.62f, 0.62f })
        {
            Part(scene, car, "Head", Mesh.Box, new Vector3(x, 0.68f, 2.11f), new Vector3(0.36f, 0.14f, 0.04f), kit.Head);
            Part(scene, car, "Tail", Mesh.Box, new Vector3(x, 0.7f, -2.11f), new Vector3(0.32f, 0.14f, 0.04f), kit.Tail);
        }
        foreach (float x in new[] { -0.86f, 0.86f })
            foreach (float z in new[] { -1.35f, 1.35f })
            {
                var w = Part(scene, car, "Wheel", Mesh.Cylinder, new Vector3(x, 0.33f, z), new Vector3(0.64f, 0.24f, 0.64f), kit.Tyre);
                w.Transform.LocalRotation = MathX.Euler(0f, 0f, 90f);
            }
        return car;
    }

    private static GameObject Part(Scene scene, GameObject parent, string name, Mesh mesh, Vector3 pos, Vector3 size, Material mat, float shadow = 0f)
    {
        var o = scene.Create(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = size;
        // a car or a walker passing between a camera and the truck gives way to the view of it, as the scenery does
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = mat, BlobShadow = shadow > 0f, BlobRadius = shadow, SeeThrough = true });
        return o;
    }
}
