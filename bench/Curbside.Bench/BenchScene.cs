using System.Numerics;
using Curbside.Platform;

namespace Curbside.Bench;

/// <summary>
/// A city-sized scene of about 2,000 objects: 1,500 static props (meshes, some with solid boxes)
/// in blocks, 400 objects with a per-frame component, 50 trigger volumes along a road, a few trucks
/// driving up and down through them, and a canvas of 50 UI elements under a moving pointer.
/// </summary>
public static class BenchScene
{
    public const int Props = 1500, Updaters = 400, Triggers = 50, Trucks = 4, UiElements = 50;

    public static void Build(Scene s)
    {
        var concrete = new Material("Concrete", Color4.Hex(0xB8B2A7));
        var brick = new Material("Brick", Color4.Hex(0xA5553A));

        // props in 30 blocks of 50, every fifth one solid
        for (int b = 0; b < Props / 50; b++)
        {
            var block = s.Create("Block" + b);
            block.Transform.LocalPosition = new Vector3((b % 6) * 70f - 175f, 0, (b / 6) * 60f + 40f); // clear of the road at x = 0
            block.Transform.LocalRotation = MathX.Yaw(b * 7f);
            for (int i = 0; i < 50; i++)
            {
                var p = s.Create("Prop" + i, block);
                p.Transform.LocalPosition = new Vector3((i % 10) * 5f - 22f, 0, (i / 10) * 8f - 16f);
                p.Transform.LocalScale = new Vector3(2, 3 + i % 4, 2);
                p.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = i % 2 == 0 ? concrete : brick, BlobShadow = i % 3 == 0 });
                if (i % 5 == 0) p.AddComponent(new BoxCollider { Size = Vector3.One });
            }
        }

        var spinners = s.Create("Spinners");
        for (int i = 0; i < Updaters; i++)
        {
            var o = s.Create("Spinner" + i, spinners);
            o.Transform.LocalPosition = new Vector3(i % 20, 5, i / 20);
            o.AddComponent(new Spinner { Rate = 10 + i % 7 });
        }

        // triggers every 10 m across the road x = 0, z 0..500
        for (int i = 0; i < Triggers; i++)
        {
            var t = s.Create("Bin" + i);
            t.Transform.LocalPosition = new Vector3(0, 0, i * 10f);
            t.AddComponent(new BoxCollider { Size = new Vector3(12, 2, 4), IsTrigger = true });
            t.AddComponent<BinCounter>();
        }

        for (int i = 0; i < Trucks; i++)
        {
            var truck = s.Create("Truck" + i);
            truck.Tag = "Player";
            truck.Transform.LocalPosition = new Vector3(i * 3f - 4.5f, 0, i * 120f); // a lane each
            truck.AddComponent(new Rigidbody { Mass = 8000, LinearDamping = 0 });
            truck.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3, 7) });
            var bumper = s.Create("Bumper", truck);
            bumper.Transform.LocalPosition = new Vector3(0, 0, 3.8f);
            bumper.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 1, 0.5f) });
            truck.AddComponent(new Shuttle { Speed = 15 + i * 2 });
        }

        var canvas = s.Create("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < UiElements; i++)
        {
            var e = s.Create("Ui" + i, canvas);
            e.AddComponent(new RectTransform { X = (i % 10) * 120f + 20, Y = (i / 10) * 120f + 60, Width = 100, Height = 100 });
            e.AddComponent(new Image { fillAmount = 1f });
            if (i % 2 == 0) e.AddComponent<Button>().OnClick(() => { });
            else e.AddComponent(new Text { text = "Label" });
        }
        s.Create("Pointer").AddComponent<PointerSweep>();

        var cam = s.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        s.Create("Sun").AddComponent<Light>();
    }
}

public sealed class Spinner : Component
{
    public float Rate;
    public override void Update() => Transform.LocalRotation = MathX.Yaw((float)(Time.Time * Rate));
}

public sealed class BinCounter : Component
{
    public int Entered, Stays, Left;
    public override void OnTriggerEnter(Collider other) { if (other.tag == "Player") Entered++; }
    public override void OnTriggerStay(Collider other) => Stays++;
    public override void OnTriggerExit(Collider other) => Left++;
}

/// <summary>Drives its truck up the road and teleports it back to the start at the end.</summary>
public sealed class Shuttle : Component
{
    public float Speed;
    private Rigidbody? _rb;

    public override void Start() => _rb = GameObject.GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        if (_rb == null) return;
        if (Transform.Position.Z > 500f) Transform.Position = new Vector3(Transform.Position.X, 0, -10f);
        _rb.Velocity = new Vector3(0, 0, Speed);
    }
}

/// <summary>Moves the pointer across the canvas, pressing now and then, like a player's finger.</summary>
public sealed class PointerSweep : Component
{
    private int _n;

    public override void Update()
    {
        _n++;
        var p = new Vector2(_n * 7 % 1280, _n * 3 % 720);
        Input.SetPointer(p, _n % 30 < 3);
    }
}
