using System.Numerics;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>The trucks' paint materials: one body and one rear-body material per truck, shared by the garage and the city for the whole run.</summary>
public sealed class TruckPaint
{
    public readonly Material[] Boyancaklar = new Material[TruckKit.TruckCount];
    public readonly Material[] BoyanacklarDorse = new Material[TruckKit.TruckCount];

    public TruckPaint()
    {
        for (int t = 0; t < TruckKit.TruckCount; t++)
        {
            Boyancaklar[t] = new Material($"TruckBody{t}", TruckKit.FactoryColors[t]);
            BoyanacklarDorse[t] = new Material($"TruckRear{t}", TruckKit.FactoryColors[t]);
        }
    }
}

/// <summary>The named parts of one truck model.</summary>
public sealed class TruckParts
{
    public GameObject Root = null!;
    /// <summary>The frame under everything; its renderer carries the truck's blob shadow.</summary>
    public GameObject Chassis = null!;
    /// <summary>The driver's cab (painted with the truck's Boyancaklar material).</summary>
    public GameObject Cab = null!;
    /// <summary>The rear body (tips when unloading). Its origin is the rear-bottom hinge edge: a negative pitch about local X tips it.</summary>
    public GameObject Body = null!;
    /// <summary>The bin lift at the back. Its origin is the hinge: a positive pitch about local X swings the cradle up behind the truck and over the hopper.</summary>
    public GameObject Lift = null!;
    /// <summary>The collector / compactor tailgate. Its origin is its top hinge: a positive pitch about local X swings it open backwards.</summary>
    public GameObject Collector = null!;
    /// <summary>A bin model shown at the lift during the pickup cut-scene (inactive).</summary>
    public GameObject BinModel = null!;
    /// <summary>Where falling garbage is spawned when unloading (behind the tipped body).</summary>
    public GameObject CopPos = null!;
    /// <summary>Garbage bags dropping into the body during the pickup cut-scene (inactive).</summary>
    public GameObject Bags = null!;
    /// <summary>Each wheel's origin is its axle centre: spin it about local X.</summary>
    public GameObject[] Wheels = Array.Empty<GameObject>();
}

/// <summary>Everything the truck set-up makes: the five trucks, their parts, and the accessory arrays in catalogue layout.</summary>
public sealed class TruckSet
{
    public GameObject[] Trucks = new GameObject[TruckKit.TruckCount];
    public TruckParts[] Parts = new TruckParts[TruckKit.TruckCount];
    /// <summary>10 per truck; entry 10·t is the truck's empty slot.</summary>
    public GameObject[] Egzozlar = new GameObject[50];
    /// <summary>6 per truck; entry 6·t is the empty slot.</summary>
    public GameObject[] Korumalar = new GameObject[30];
    /// <summary>7 per truck; entry 7·t is the empty slot.</summary>
    public GameObject[] Guneslikler = new GameObject[35];
}

/// <summary>
/// The one truck set-up shared by the garage and the city, so the two scenes cannot drift apart:
/// five truck models built from primitives (cab-over, long-nose, compact, heavy, futuristic), each with
/// the same parts and its blocks of accessory models.
/// Every truck faces +Z with its rear at -Z and its origin on the ground; accessory models start inactive.
/// </summary>
public static class TruckKit
{
    public const int TruckCount = 5;

    public static readonly Color4[] FactoryColors =
    {
        Color4.Hex(0x3E8E4F), Color4.Hex(0xE0A526), Color4.Hex(0x2F6DB5), Color4.Hex(0xB8432F), Color4.Hex(0x6C5BA8),
    };

    /// <summary>Display names of the five trucks, by truck index.</summary>
    public static readonly string[] Names = { "Citycab", "Longhauler", "Nippy", "Bulldozer", "Voltline" };

    public static TruckPaint Paint(Engine engine) => engine.Service<TruckPaint>();

    /// <summary>Builds the five trucks under the given parent (all active; the scenes choose which to show).</summary>
    public static TruckSet Build(Scene scene, GameObject? parent, TruckPaint paint)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(paint);
        var set = new TruckSet();
        var m = new Mats();
        for (int t = 0; t < TruckCount; t++)
        {
            var root = scene.Create($"Truck{t}", parent);
            var b = new Builder(scene, m, paint.Boyancaklar[t], paint.BoyanacklarDorse[t]);
            var p = new TruckParts { Root = root };
            var a = t switch
            {
                0 => CabOver(b, p),
                1 => LongNose(b, p),
                2 => Compact(b, p),
                3 => Heavy(b, p),
                _ => Futuristic(b, p),
            };
            Common(b, p, a);
            set.Trucks[t] = root;
            set.Parts[t] = p;
            Accessories(b, root, t, a, set);
        }
        return set;
    }

    // ---- shared materials ----

    private sealed class Mats
    {
        public readonly Material Chrome = new("TruckChrome", Color4.Hex(0xC3CAD1));
        public readonly Material Steel = new("TruckSteel", Color4.Hex(0x8A939C));
        public readonly Material Frame = new("TruckFrame", Color4.Hex(0x2B2F33));
        public readonly Material Trim = new("TruckTrim", Color4.Hex(0x3A3F45));
        public readonly Material Tyre = new("Tyre", Color4.Hex(0x1E1E1E));
        public readonly Material Hub = new("WheelHub", Color4.Hex(0xB5BCC4));
        public readonly Material Glass = new("TruckGlass", Color4.Hex(0x7FB2D9));
        public readonly Material Head = new("Headlight", Color4.Hex(0xFFF6D8)) { Emissive = true };
        public readonly Material Amber = new("AmberLamp", Color4.Hex(0xFFB020)) { Emissive = true };
        public readonly Material Tail = new("TailLamp", Color4.Hex(0xD83A2E)) { Emissive = true };
        public readonly Material Cyan = new("NeonStrip", Color4.Hex(0x3FE0FF)) { Emissive = true };
        public readonly Material Hazard = new("HazardStripe", Color4.Hex(0xF2C230));
        public readonly Material Bin = new("Bin", Color4.Hex(0x2E7D32));
        public readonly Material BinLid = new("BinLid", Color4.Hex(0x256B29));
        public readonly Material Bag = new("Bags", Color4.Hex(0x333333));
        public readonly Material BagBlue = new("BagsBlue", Color4.Hex(0x2D4A6B));
        public readonly Material Black = new("AccBlack", Color4.Hex(0x1C1E21));
        public readonly Material Gold = new("AccGold", Color4.Hex(0xC9A04A));
        public readonly Material Red = new("AccRed", Color4.Hex(0xC0392B));
        public readonly Material Orange = new("AccOrange", UiPalette.BrandOrange);
        public readonly Material Tint = new("AccTint", Color4.Hex(0x2C3E50));
        public readonly Material Flame = new("AccFlame", Color4.Hex(0xFF5A1F)) { Emissive = true };
        public readonly Material Blue = new("AccBlue", Color4.Hex(0x2F6DB5));
    }

    /// <summary>Where the accessories and the shared rear parts sit on one truck (truck-local, metres).</summary>
    private readonly record struct Anchors(
        float Width,
        // exhaust stack: beside the cab's rear corner on the left
        float ExX, float ExZ, float ExY0, float ExTop,
        // bull bar: across the front bumper
        float BarZ, float BarY, float BarW,
        // sun visor: over the windscreen's top edge
        float VisY, float VisZ, float VisW,
        // rear: body hinge edge and the tailgate
        float RearZ, float BodyY, float BodyTop, float BodyFrontZ, float BodyW, bool Rounded = false);

    private sealed class Builder
    {
        public Builder(Scene scene, Mats m, Material cab, Material body)
        {
            Scene = scene;
            M = m;
            CabPaint = cab;
            BodyPaint = body;
        }

        public readonly Scene Scene;
        public readonly Mats M;
        public readonly Material CabPaint;
        public readonly Material BodyPaint;

        public GameObject Node(GameObject parent, string name, Vector3 pos, Vector3? euler = null)
        {
            var o = Scene.Create(name, parent);
            o.Transform.LocalPosition = pos;
            if (euler is { } e) o.Transform.LocalRotation = MathX.Euler(e.X, e.Y, e.Z);
            return o;
        }

        public GameObject Shape(GameObject parent, string name, Mesh mesh, Vector3 pos, Vector3 scale, Material mat, Vector3? euler = null)
        {
            var o = Node(parent, name, pos, euler);
            o.Transform.LocalScale = scale;
            o.AddComponent(new MeshRenderer { Mesh = mesh, Material = mat });
            return o;
        }

        public GameObject Box(GameObject parent, string name, Vector3 pos, Vector3 size, Material mat, Vector3? euler = null) =>
            Shape(parent, name, Mesh.Box, pos, size, mat, euler);

        /// <summary>A box given by its two opposite corners.</summary>
        public GameObject Span(GameObject parent, string name, Vector3 a, Vector3 b, Material mat) =>
            Box(parent, name, (a + b) * 0.5f, Vector3.Abs(b - a), mat);

        /// <summary>A cylinder standing along Y.</summary>
        public GameObject CylY(GameObject parent, string name, Vector3 centre, float radius, float length, Material mat) =>
            Shape(parent, name, Mesh.Cylinder, centre, new Vector3(radius * 2, length, radius * 2), mat);

        /// <summary>A cylinder lying across the truck (along X).</summary>
        public GameObject CylX(GameObject parent, string name, Vector3 centre, float radius, float length, Material mat) =>
            Shape(parent, name, Mesh.Cylinder, centre, new Vector3(radius * 2, length, radius * 2), mat, new Vector3(0, 0, 90));

        /// <summary>A cylinder lying along the truck (along Z).</summary>
        public GameObject CylZ(GameObject parent, string name, Vector3 centre, float radius, float length, Material mat) =>
            Shape(parent, name, Mesh.Cylinder, centre, new Vector3(radius * 2, length, radius * 2), mat, new Vector3(90, 0, 0));

        public GameObject Ball(GameObject parent, string name, Vector3 centre, float radius, Material mat) =>
            Shape(parent, name, Mesh.Sphere, centre, new Vector3(radius * 2), mat);
    }

    // ---- the five silhouettes ----

    private static GameObject Chassis(Builder b, TruckParts p, float z0, float z1, float y, float width, float radius)
    {
        var c = b.Span(p.Root, "Chassis", new Vector3(-width / 2, y - 0.18f, z0), new Vector3(width / 2, y + 0.18f, z1), b.M.Frame);
        var r = c.GetComponent<MeshRenderer>()!;
        r.BlobShadow = true;
        r.BlobRadius = radius;
        p.Chassis = c;
        return c;
    }

    private static void Wheels(Builder b, TruckParts p, float radius, float track, params float[] axles)
    {
        var list = new List<GameObject>();
        int n = 0;
        foreach (float z in axles)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                var w = b.Node(p.Root, $"Wheel{n++}", new Vector3(side * track / 2, radius, z));
                b.CylX(w, "Tyre", Vector3.Zero, radius, 0.42f, b.M.Tyre);
                b.CylX(w, "Hub", new Vector3(side * 0.12f, 0, 0), radius * 0.55f, 0.2f, b.M.Hub);
                b.Box(w, "Spoke", new Vector3(side * 0.22f, 0, 0), new Vector3(0.04f, radius * 0.9f, 0.12f), b.M.Trim);
                list.Add(w);
            }
        }
        p.Wheels = list.ToArray();
    }

    /// <summary>Headlights, indicators and a bumper on a flat front face at z.</summary>
    private static void FrontLights(Builder b, GameObject cab, float z, float y, float halfX, float bumperY, float bumperW)
    {
        b.Box(cab, "HeadlightL", new Vector3(-halfX, y, z), new Vector3(0.38f, 0.22f, 0.06f), b.M.Head);
        b.Box(cab, "HeadlightR", new Vector3(halfX, y, z), new Vector3(0.38f, 0.22f, 0.06f), b.M.Head);
        b.Box(cab, "IndicatorL", new Vector3(-halfX - 0.28f, y, z), new Vector3(0.14f, 0.14f, 0.05f), b.M.Amber);
        b.Box(cab, "IndicatorR", new Vector3(halfX + 0.28f, y, z), new Vector3(0.14f, 0.14f, 0.05f), b.M.Amber);
        b.Box(cab, "Bumper", new Vector3(0, bumperY, z + 0.06f), new Vector3(bumperW, 0.3f, 0.22f), b.M.Trim);
    }

    /// <summary>Wing mirrors on arms from the cab's sides at (±halfX, y, z), and their glass facing back.</summary>
    private static void Mirrors(Builder b, GameObject cab, float halfX, float y, float z)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            string n = side < 0 ? "L" : "R";
            b.Box(cab, "MirrorArm" + n, new Vector3(side * (halfX + 0.13f), y + 0.12f, z), new Vector3(0.26f, 0.05f, 0.05f), b.M.Steel);
            b.Box(cab, "MirrorArmLow" + n, new Vector3(side * (halfX + 0.13f), y - 0.2f, z), new Vector3(0.26f, 0.05f, 0.05f), b.M.Steel);
            b.Box(cab, "Mirror" + n, new Vector3(side * (halfX + 0.3f), y, z), new Vector3(0.09f, 0.5f, 0.24f), b.M.Trim);
            b.Box(cab, "MirrorGlass" + n, new Vector3(side * (halfX + 0.3f), y, z - 0.125f), new Vector3(0.07f, 0.42f, 0.02f), b.M.Glass);
        }
    }

    /// <summary>A step under each door, and a grab handle beside it.</summary>
    private static void Steps(Builder b, GameObject cab, float halfX, float y, float z, float handleY)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            string n = side < 0 ? "L" : "R";
            b.Box(cab, "Step" + n, new Vector3(side * (halfX - 0.05f), y, z), new Vector3(0.3f, 0.08f, 0.55f), b.M.Steel);
            b.Box(cab, "StepHanger" + n, new Vector3(side * (halfX - 0.12f), y + 0.15f, z), new Vector3(0.05f, 0.3f, 0.4f), b.M.Frame);
            b.Box(cab, "Handle" + n, new Vector3(side * (halfX + 0.03f), handleY, z + 0.3f), new Vector3(0.05f, 0.6f, 0.05f), b.M.Chrome);
        }
    }

    /// <summary>0: cab-over. A tall flat-fronted cab straight over the front axle.</summary>
    private static Anchors CabOver(Builder b, TruckParts p)
    {
        var root = p.Root;
        Chassis(b, p, -3.7f, 3.6f, 0.8f, 1.9f, 4.2f);
        Wheels(b, p, 0.5f, 2.1f, 2.75f, -2.2f);
        var cab = p.Cab = b.Node(root, "Cab", Vector3.Zero);
        b.Span(cab, "Shell", new Vector3(-1.25f, 0.95f, 2.3f), new Vector3(1.25f, 3.05f, 4.0f), b.CabPaint);
        b.Span(cab, "Roof", new Vector3(-1.2f, 3.05f, 2.35f), new Vector3(1.2f, 3.15f, 3.9f), b.M.Trim);
        b.Box(cab, "Windscreen", new Vector3(0, 2.4f, 4.01f), new Vector3(2.2f, 0.95f, 0.05f), b.M.Glass);
        b.Box(cab, "SideWindowL", new Vector3(-1.26f, 2.4f, 3.35f), new Vector3(0.05f, 0.8f, 0.95f), b.M.Glass);
        b.Box(cab, "SideWindowR", new Vector3(1.26f, 2.4f, 3.35f), new Vector3(0.05f, 0.8f, 0.95f), b.M.Glass);
        b.Box(cab, "Grille", new Vector3(0, 1.45f, 4.01f), new Vector3(1.3f, 0.5f, 0.05f), b.M.Chrome);
        for (int i = 0; i < 3; i++)
            b.Box(cab, $"GrilleSlat{i}", new Vector3(0, 1.3f + i * 0.15f, 4.04f), new Vector3(1.3f, 0.04f, 0.03f), b.M.Trim);
        FrontLights(b, cab, 4.02f, 1.45f, 0.95f, 1.0f, 2.5f);
        Steps(b, cab, 1.25f, 0.75f, 3.3f, 1.9f);
        Mirrors(b, cab, 1.25f, 2.45f, 3.85f);
        b.Box(cab, "Beacon", new Vector3(0, 3.23f, 3.1f), new Vector3(0.5f, 0.16f, 0.22f), b.M.Amber);
        foreach (float x in new[] { -0.9f, -0.45f, 0.45f, 0.9f })
            b.Box(cab, $"Marker{x:+0.00;-0.00}", new Vector3(x, 3.18f, 3.85f), new Vector3(0.16f, 0.08f, 0.08f), b.M.Amber);
        return new Anchors(2.5f, -1.42f, 2.55f, 0.95f, 3.6f, 4.3f, 1.05f, 2.5f, 3.07f, 4.02f, 2.5f, -3.5f, 1.0f, 3.35f, 2.2f, 2.5f);
    }

    /// <summary>1: long-nose. A bonneted engine ahead of the cab, tandem rear axles.</summary>
    private static Anchors LongNose(Builder b, TruckParts p)
    {
        var root = p.Root;
        Chassis(b, p, -3.6f, 4.0f, 0.8f, 1.9f, 4.3f);
        Wheels(b, p, 0.5f, 2.1f, 3.05f, -1.7f, -2.8f);
        var cab = p.Cab = b.Node(root, "Cab", Vector3.Zero);
        b.Span(cab, "Hood", new Vector3(-1.0f, 0.95f, 2.4f), new Vector3(1.0f, 2.0f, 4.05f), b.CabPaint);
        b.Span(cab, "FenderL", new Vector3(-1.25f, 0.95f, 2.55f), new Vector3(-1.0f, 1.25f, 3.6f), b.M.Trim);
        b.Span(cab, "FenderR", new Vector3(1.0f, 0.95f, 2.55f), new Vector3(1.25f, 1.25f, 3.6f), b.M.Trim);
        b.Span(cab, "Shell", new Vector3(-1.2f, 0.95f, 0.9f), new Vector3(1.2f, 2.95f, 2.45f), b.CabPaint);
        b.Span(cab, "Roof", new Vector3(-1.15f, 2.95f, 0.95f), new Vector3(1.15f, 3.05f, 2.4f), b.M.Trim);
        b.Box(cab, "Windscreen", new Vector3(0, 2.45f, 2.46f), new Vector3(2.1f, 0.8f, 0.05f), b.M.Glass);
        b.Box(cab, "SideWindowL", new Vector3(-1.21f, 2.4f, 1.85f), new Vector3(0.05f, 0.75f, 0.9f), b.M.Glass);
        b.Box(cab, "SideWindowR", new Vector3(1.21f, 2.4f, 1.85f), new Vector3(0.05f, 0.75f, 0.9f), b.M.Glass);
        b.Box(cab, "Grille", new Vector3(0, 1.5f, 4.06f), new Vector3(1.5f, 0.85f, 0.05f), b.M.Chrome);
        for (int i = 0; i < 5; i++)
            b.Box(cab, $"GrilleBar{i}", new Vector3(-0.6f + i * 0.3f, 1.5f, 4.09f), new Vector3(0.05f, 0.8f, 0.03f), b.M.Trim);
        b.CylY(cab, "AirIntake", new Vector3(1.05f, 2.4f, 2.2f), 0.12f, 1.3f, b.M.Chrome);
        FrontLights(b, cab, 4.07f, 1.75f, 0.55f, 0.95f, 2.4f);
        b.Box(cab, "Beacon", new Vector3(0, 3.12f, 1.7f), new Vector3(0.45f, 0.14f, 0.2f), b.M.Amber);
        Steps(b, cab, 1.2f, 0.75f, 1.7f, 1.8f);
        Mirrors(b, cab, 1.2f, 2.35f, 2.3f);
        b.CylY(cab, "Tank", new Vector3(-1.0f, 1.0f, 0.4f), 0.28f, 0.6f, b.M.Chrome);
        return new Anchors(2.5f, -1.36f, 1.1f, 0.95f, 3.5f, 4.35f, 0.95f, 2.4f, 2.97f, 2.47f, 2.4f, -3.6f, 1.0f, 3.3f, 0.8f, 2.5f);
    }

    /// <summary>2: compact. A short city truck with a rounded, sloped-screen cab.</summary>
    private static Anchors Compact(Builder b, TruckParts p)
    {
        var root = p.Root;
        Chassis(b, p, -3.0f, 3.2f, 0.7f, 1.7f, 3.6f);
        Wheels(b, p, 0.42f, 1.9f, 2.35f, -1.75f);
        var cab = p.Cab = b.Node(root, "Cab", Vector3.Zero);
        b.Span(cab, "Shell", new Vector3(-1.1f, 0.8f, 1.85f), new Vector3(1.1f, 2.05f, 3.35f), b.CabPaint);
        b.Span(cab, "Upper", new Vector3(-1.08f, 2.05f, 1.85f), new Vector3(1.08f, 2.75f, 2.85f), b.CabPaint);
        b.Box(cab, "Windscreen", new Vector3(0, 2.4f, 3.08f), new Vector3(2.0f, 0.06f, 0.9f), b.M.Glass, new Vector3(54f, 0, 0));
        // the cowl under the sloped screen, so the glass sits on the cab rather than over a gap
        b.Box(cab, "Cowl", new Vector3(0, 2.23f, 2.845f), new Vector3(2.12f, 0.5f, 0.9f), b.CabPaint, new Vector3(54f, 0, 0));
        b.Box(cab, "Nose", new Vector3(0, 2.0f, 3.2f), new Vector3(2.16f, 0.12f, 0.35f), b.CabPaint);
        b.Box(cab, "SideWindowL", new Vector3(-1.09f, 2.4f, 2.35f), new Vector3(0.05f, 0.55f, 0.75f), b.M.Glass);
        b.Box(cab, "SideWindowR", new Vector3(1.09f, 2.4f, 2.35f), new Vector3(0.05f, 0.55f, 0.75f), b.M.Glass);
        b.CylX(cab, "Grille", new Vector3(0, 1.35f, 3.36f), 0.16f, 1.1f, b.M.Chrome);
        FrontLights(b, cab, 3.37f, 1.6f, 0.72f, 0.85f, 2.2f);
        b.Ball(cab, "Beacon", new Vector3(0, 2.82f, 2.3f), 0.14f, b.M.Amber);
        Steps(b, cab, 1.1f, 0.62f, 2.5f, 1.6f);
        Mirrors(b, cab, 1.1f, 2.2f, 3.0f);
        return new Anchors(2.2f, -1.25f, 1.95f, 0.85f, 3.05f, 3.6f, 0.9f, 2.2f, 2.77f, 2.86f, 2.16f, -3.0f, 0.9f, 2.95f, 1.75f, 2.2f);
    }

    /// <summary>3: heavy. A wide, tall three-axle truck with a big chrome grille and a roof fairing.</summary>
    private static Anchors Heavy(Builder b, TruckParts p)
    {
        var root = p.Root;
        Chassis(b, p, -3.9f, 3.9f, 0.9f, 2.0f, 4.5f);
        Wheels(b, p, 0.56f, 2.2f, 3.05f, -1.6f, -2.85f);
        var cab = p.Cab = b.Node(root, "Cab", Vector3.Zero);
        b.Span(cab, "Shell", new Vector3(-1.3f, 1.1f, 2.25f), new Vector3(1.3f, 3.2f, 4.1f), b.CabPaint);
        b.Span(cab, "Fairing", new Vector3(-1.25f, 3.2f, 2.3f), new Vector3(1.25f, 3.55f, 3.6f), b.CabPaint);
        b.Box(cab, "FairingFront", new Vector3(0, 3.3f, 3.72f), new Vector3(2.5f, 0.36f, 0.5f), b.CabPaint, new Vector3(35f, 0, 0));
        b.Box(cab, "Windscreen", new Vector3(0, 2.55f, 4.11f), new Vector3(2.3f, 0.9f, 0.05f), b.M.Glass);
        b.Box(cab, "SideWindowL", new Vector3(-1.31f, 2.55f, 3.45f), new Vector3(0.05f, 0.8f, 0.9f), b.M.Glass);
        b.Box(cab, "SideWindowR", new Vector3(1.31f, 2.55f, 3.45f), new Vector3(0.05f, 0.8f, 0.9f), b.M.Glass);
        b.Box(cab, "Grille", new Vector3(0, 1.6f, 4.11f), new Vector3(1.9f, 0.85f, 0.06f), b.M.Chrome);
        for (int i = 0; i < 4; i++)
            b.Box(cab, $"GrilleSlat{i}", new Vector3(0, 1.3f + i * 0.2f, 4.15f), new Vector3(1.9f, 0.05f, 0.03f), b.M.Trim);
        FrontLights(b, cab, 4.12f, 1.35f, 0.9f, 1.05f, 2.6f);
        b.Box(cab, "StepL", new Vector3(-1.2f, 0.75f, 3.3f), new Vector3(0.2f, 0.08f, 0.6f), b.M.Steel);
        b.Box(cab, "StepR", new Vector3(1.2f, 0.75f, 3.3f), new Vector3(0.2f, 0.08f, 0.6f), b.M.Steel);
        b.Box(cab, "BeaconL", new Vector3(-0.8f, 3.62f, 2.7f), new Vector3(0.3f, 0.14f, 0.2f), b.M.Amber);
        b.Box(cab, "BeaconR", new Vector3(0.8f, 3.62f, 2.7f), new Vector3(0.3f, 0.14f, 0.2f), b.M.Amber);
        b.CylY(cab, "Tank", new Vector3(-1.05f, 1.0f, 1.3f), 0.3f, 0.5f, b.M.Chrome);
        Mirrors(b, cab, 1.3f, 2.6f, 3.95f);
        b.Box(cab, "HandleL", new Vector3(-1.33f, 2.0f, 3.6f), new Vector3(0.05f, 0.7f, 0.05f), b.M.Chrome);
        b.Box(cab, "HandleR", new Vector3(1.33f, 2.0f, 3.6f), new Vector3(0.05f, 0.7f, 0.05f), b.M.Chrome);
        return new Anchors(2.6f, -1.47f, 2.45f, 1.1f, 3.95f, 4.4f, 1.1f, 2.7f, 3.22f, 4.12f, 2.6f, -3.8f, 1.15f, 3.6f, 2.15f, 2.6f);
    }

    /// <summary>4: futuristic. A low wedge nose, a raked glass canopy, a rounded body, skirted wheels and neon strips.</summary>
    private static Anchors Futuristic(Builder b, TruckParts p)
    {
        var root = p.Root;
        Chassis(b, p, -3.7f, 3.8f, 0.75f, 1.9f, 4.3f);
        Wheels(b, p, 0.48f, 2.15f, 2.8f, -2.3f);
        var cab = p.Cab = b.Node(root, "Cab", Vector3.Zero);
        b.Span(cab, "Shell", new Vector3(-1.25f, 0.85f, 1.9f), new Vector3(1.25f, 2.2f, 3.3f), b.CabPaint);
        b.Box(cab, "Nose", new Vector3(0, 1.35f, 3.7f), new Vector3(2.45f, 0.9f, 0.9f), b.CabPaint, new Vector3(18f, 0, 0));
        b.Box(cab, "Canopy", new Vector3(0, 2.6f, 2.78f), new Vector3(2.3f, 0.07f, 1.34f), b.M.Glass, new Vector3(38f, 0, 0));
        // the cockpit's sides under the raked canopy, so the glass rests on the cab
        b.Box(cab, "Cockpit", new Vector3(0, 2.36f, 2.6f), new Vector3(2.26f, 0.6f, 1.34f), b.M.Tint, new Vector3(38f, 0, 0));
        b.Span(cab, "CanopyBack", new Vector3(-1.2f, 2.2f, 1.9f), new Vector3(1.2f, 3.0f, 2.25f), b.CabPaint);
        b.Box(cab, "CanopyRailL", new Vector3(-1.17f, 2.55f, 2.75f), new Vector3(0.08f, 0.1f, 1.45f), b.M.Trim, new Vector3(38f, 0, 0));
        b.Box(cab, "CanopyRailR", new Vector3(1.17f, 2.55f, 2.75f), new Vector3(0.08f, 0.1f, 1.45f), b.M.Trim, new Vector3(38f, 0, 0));
        b.Box(cab, "LightStrip", new Vector3(0, 1.55f, 4.13f), new Vector3(2.1f, 0.08f, 0.06f), b.M.Cyan);
        b.Box(cab, "SideStripL", new Vector3(-1.26f, 1.2f, 2.6f), new Vector3(0.04f, 0.06f, 1.4f), b.M.Cyan);
        b.Box(cab, "SideStripR", new Vector3(1.26f, 1.2f, 2.6f), new Vector3(0.04f, 0.06f, 1.4f), b.M.Cyan);
        b.Box(cab, "Bumper", new Vector3(0, 0.9f, 4.1f), new Vector3(2.4f, 0.22f, 0.3f), b.M.Trim);
        b.Span(cab, "SkirtFrontL", new Vector3(-1.28f, 0.55f, 2.3f), new Vector3(-1.2f, 0.85f, 3.3f), b.M.Trim);
        b.Span(cab, "SkirtFrontR", new Vector3(1.2f, 0.55f, 2.3f), new Vector3(1.28f, 0.85f, 3.3f), b.M.Trim);
        // camera pods where mirrors would be
        b.Box(cab, "PodL", new Vector3(-1.4f, 2.1f, 3.1f), new Vector3(0.3f, 0.1f, 0.3f), b.M.Trim);
        b.Box(cab, "PodR", new Vector3(1.4f, 2.1f, 3.1f), new Vector3(0.3f, 0.1f, 0.3f), b.M.Trim);
        b.Box(cab, "PodLampL", new Vector3(-1.4f, 2.1f, 3.26f), new Vector3(0.26f, 0.05f, 0.03f), b.M.Cyan);
        b.Box(cab, "PodLampR", new Vector3(1.4f, 2.1f, 3.26f), new Vector3(0.26f, 0.05f, 0.03f), b.M.Cyan);
        return new Anchors(2.5f, -1.4f, 2.05f, 0.9f, 3.3f, 4.4f, 0.9f, 2.4f, 3.02f, 2.1f, 2.4f, -3.6f, 0.95f, 3.35f, 1.85f, 2.5f, Rounded: true);
    }

    /// <summary>The parts every truck shares: the tipping body, the tailgate, the bin lift, tail lamps, a bin and the bags.</summary>
    private static void Common(Builder b, TruckParts p, Anchors a)
    {
        var root = p.Root;
        float len = a.BodyFrontZ - a.RearZ;
        float h = a.BodyTop - a.BodyY;
        float w = a.BodyW;
        bool futuristic = a.Rounded;

        // body: the pivot is the rear-bottom edge, the shell sits forward of and above it
        var body = p.Body = b.Node(root, "Body", new Vector3(0, a.BodyY, a.RearZ));
        if (futuristic)
        {
            b.Span(body, "Shell", new Vector3(-w / 2, 0, 0), new Vector3(w / 2, h - 0.6f, len), b.BodyPaint);
            b.Shape(body, "Roof", Mesh.Cylinder, new Vector3(0, h - 0.6f, len / 2), new Vector3(w, len, 1.2f), b.BodyPaint, new Vector3(90, 0, 0));
            b.Box(body, "NeonL", new Vector3(-w / 2 - 0.02f, 0.5f, len / 2), new Vector3(0.04f, 0.06f, len - 0.4f), b.M.Cyan);
            b.Box(body, "NeonR", new Vector3(w / 2 + 0.02f, 0.5f, len / 2), new Vector3(0.04f, 0.06f, len - 0.4f), b.M.Cyan);
            b.Span(body, "SkirtL", new Vector3(-w / 2 - 0.04f, -0.4f, 0.5f), new Vector3(-w / 2 + 0.04f, 0.15f, 2.3f), b.M.Trim);
            b.Span(body, "SkirtR", new Vector3(w / 2 - 0.04f, -0.4f, 0.5f), new Vector3(w / 2 + 0.04f, 0.15f, 2.3f), b.M.Trim);
        }
        else
        {
            b.Span(body, "Shell", new Vector3(-w / 2, 0, 0), new Vector3(w / 2, h, len), b.BodyPaint);
            b.Span(body, "Cap", new Vector3(-w / 2 + 0.05f, h, 0.1f), new Vector3(w / 2 - 0.05f, h + 0.08f, len - 0.1f), b.BodyPaint);
            int ribs = Math.Max(3, (int)(len / 1.3f));
            for (int i = 1; i < ribs; i++)
            {
                float z = len * i / ribs;
                b.Box(body, $"RibL{i}", new Vector3(-w / 2 - 0.03f, h / 2, z), new Vector3(0.06f, h - 0.1f, 0.1f), b.M.Trim);
                b.Box(body, $"RibR{i}", new Vector3(w / 2 + 0.03f, h / 2, z), new Vector3(0.06f, h - 0.1f, 0.1f), b.M.Trim);
            }
            b.Box(body, "StripeL", new Vector3(-w / 2 - 0.04f, 0.35f, len / 2), new Vector3(0.04f, 0.16f, len - 0.2f), b.M.Hazard);
            b.Box(body, "StripeR", new Vector3(w / 2 + 0.04f, 0.35f, len / 2), new Vector3(0.04f, 0.16f, len - 0.2f), b.M.Hazard);
        }
        b.Box(body, "TailLampL", new Vector3(-w / 2 + 0.2f, 0.25f, -0.02f), new Vector3(0.22f, 0.3f, 0.05f), b.M.Tail);
        b.Box(body, "TailLampR", new Vector3(w / 2 - 0.2f, 0.25f, -0.02f), new Vector3(0.22f, 0.3f, 0.05f), b.M.Tail);
        b.Box(body, "ReverseLampL", new Vector3(-w / 2 + 0.45f, 0.25f, -0.02f), new Vector3(0.16f, 0.16f, 0.05f), b.M.Head);
        b.Box(body, "ReverseLampR", new Vector3(w / 2 - 0.45f, 0.25f, -0.02f), new Vector3(0.16f, 0.16f, 0.05f), b.M.Head);
        foreach (float z in new[] { 0.3f, len / 2f, len - 0.3f })
        {
            b.Box(body, $"SideMarkerL{z:F1}", new Vector3(-w / 2 - 0.02f, 0.6f, z), new Vector3(0.04f, 0.1f, 0.16f), b.M.Amber);
            b.Box(body, $"SideMarkerR{z:F1}", new Vector3(w / 2 + 0.02f, 0.6f, z), new Vector3(0.04f, 0.1f, 0.16f), b.M.Amber);
        }

        // tailgate: hinged at its top, hanging down behind the body
        float gateTop = a.BodyTop - 0.05f;
        var gate = p.Collector = b.Node(root, "Collector", new Vector3(0, gateTop, a.RearZ));
        float gh = gateTop - a.BodyY;
        b.Span(gate, "Plate", new Vector3(-w / 2 + 0.05f, -gh, -0.55f), new Vector3(w / 2 - 0.05f, 0, 0), b.M.Steel);
        b.Span(gate, "Hopper", new Vector3(-w / 2 + 0.2f, -gh, -0.75f), new Vector3(w / 2 - 0.2f, -gh + 0.7f, -0.5f), b.M.Trim);
        b.Box(gate, "HazardBar", new Vector3(0, -gh + 0.8f, -0.57f), new Vector3(w - 0.2f, 0.14f, 0.04f), b.M.Hazard);
        b.CylX(gate, "Hinge", new Vector3(0, 0, -0.05f), 0.08f, w - 0.3f, b.M.Chrome);
        b.Box(gate, "Beacon", new Vector3(0, 0.07f, -0.3f), new Vector3(0.4f, 0.14f, 0.18f), b.M.Amber);

        // bin lift: hinged low at the back of the hopper
        float liftZ = a.RearZ - 0.6f;
        var lift = p.Lift = b.Node(root, "Lift", new Vector3(0, a.BodyY + 0.1f, liftZ));
        b.CylX(lift, "Axle", Vector3.Zero, 0.07f, w - 0.4f, b.M.Chrome);
        b.Span(lift, "ArmL", new Vector3(-0.55f, -0.5f, -0.1f), new Vector3(-0.45f, 0, 0.02f), b.M.Steel);
        b.Span(lift, "ArmR", new Vector3(0.45f, -0.5f, -0.1f), new Vector3(0.55f, 0, 0.02f), b.M.Steel);
        b.Span(lift, "Cradle", new Vector3(-0.6f, -0.55f, -0.25f), new Vector3(0.6f, -0.4f, -0.05f), b.M.Hazard);

        // the bin the lift tips during a pickup
        var bin = p.BinModel = b.Node(root, "BinModel", new Vector3(0, 0, liftZ - 0.55f));
        b.Span(bin, "Tub", new Vector3(-0.36f, 0.1f, -0.36f), new Vector3(0.36f, 1.05f, 0.36f), b.M.Bin);
        b.Span(bin, "Lid", new Vector3(-0.4f, 1.05f, -0.4f), new Vector3(0.4f, 1.12f, 0.4f), b.M.BinLid);
        b.CylX(bin, "Wheels", new Vector3(0, 0.1f, -0.3f), 0.1f, 0.76f, b.M.Tyre);
        bin.SetActive(false);

        p.CopPos = b.Node(root, "CopPos", new Vector3(0, a.BodyY + 1.2f, a.RearZ - 1.2f));

        var bags = p.Bags = b.Node(root, "Bags", new Vector3(0, a.BodyTop - 0.6f, a.RearZ + 0.4f));
        b.Ball(bags, "Bag0", new Vector3(-0.3f, 0, 0), 0.3f, b.M.Bag);
        b.Ball(bags, "Bag1", new Vector3(0.25f, 0.05f, 0.1f), 0.27f, b.M.BagBlue);
        b.Ball(bags, "Bag2", new Vector3(0, 0.3f, -0.1f), 0.24f, b.M.Bag);
        bags.SetActive(false);
    }

    // ---- accessories, in catalogue layout ----

    private static void Accessories(Builder b, GameObject root, int t, Anchors a, TruckSet set)
    {
        for (int k = 0; k < 10; k++)
            set.Egzozlar[10 * t + k] = Exhaust(b, root, $"Egzoz{t}{k}", k, a);
        for (int k = 0; k < 6; k++)
            set.Korumalar[6 * t + k] = BullBar(b, root, $"Koruma{t}{k}", k, a);
        for (int k = 0; k < 7; k++)
            set.Guneslikler[7 * t + k] = Visor(b, root, $"Guneslik{t}{k}", k, a);
    }

    /// <summary>Exhaust k (0 = none) rising beside the cab's rear left corner.</summary>
    private static GameObject Exhaust(Builder b, GameObject root, string name, int k, Anchors a)
    {
        var o = b.Node(root, name, new Vector3(a.ExX, a.ExY0, a.ExZ));
        // the stack clears the body's roof so it shows from the chase camera too
        float h = MathF.Max(a.ExTop, a.BodyTop + 0.8f) - a.ExY0;
        var m = b.M;
        switch (k)
        {
            case 1: // a plain chrome stack
                b.CylY(o, "Pipe", new Vector3(0, h / 2, 0), 0.09f, h, m.Chrome);
                b.CylY(o, "Cap", new Vector3(0, h + 0.02f, 0), 0.11f, 0.06f, m.Steel);
                break;
            case 2: // twin chrome stacks
                b.CylY(o, "PipeA", new Vector3(0, h / 2, 0.15f), 0.08f, h, m.Chrome);
                b.CylY(o, "PipeB", new Vector3(0, h / 2, -0.15f), 0.08f, h, m.Chrome);
                b.Box(o, "Clamp", new Vector3(0, h * 0.4f, 0), new Vector3(0.1f, 0.08f, 0.42f), m.Trim);
                break;
            case 3: // black stack behind a perforated chrome heat shield
                b.CylY(o, "Pipe", new Vector3(0, h / 2, 0), 0.09f, h, m.Black);
                b.Box(o, "Shield", new Vector3(-0.08f, h * 0.35f, 0), new Vector3(0.06f, h * 0.5f, 0.3f), m.Chrome);
                for (int i = 0; i < 4; i++)
                    b.Box(o, $"Slot{i}", new Vector3(-0.115f, h * 0.15f + i * h * 0.12f, 0), new Vector3(0.02f, 0.05f, 0.2f), m.Black);
                break;
            case 4: // a stack bent backwards at the top
                b.CylY(o, "Pipe", new Vector3(0, h / 2, 0), 0.09f, h, m.Chrome);
                b.CylZ(o, "Bend", new Vector3(0, h, -0.2f), 0.09f, 0.45f, m.Chrome);
                b.Ball(o, "Elbow", new Vector3(0, h, 0), 0.09f, m.Chrome);
                break;
            case 5: // a short fat gold pipe with a flared tip
                b.CylY(o, "Pipe", new Vector3(0, h * 0.4f, 0), 0.13f, h * 0.8f, m.Gold);
                b.Shape(o, "Flare", Mesh.Cone, new Vector3(0, h * 0.85f, 0), new Vector3(0.36f, 0.25f, 0.36f), m.Gold, new Vector3(180, 0, 0));
                break;
            case 6: // tall chrome with a rain flap
                b.CylY(o, "Pipe", new Vector3(0, (h + 0.4f) / 2, 0), 0.085f, h + 0.4f, m.Chrome);
                b.Box(o, "Flap", new Vector3(0, h + 0.43f, 0.04f), new Vector3(0.2f, 0.02f, 0.22f), m.Steel, new Vector3(-20f, 0, 0));
                break;
            case 7: // three thin red pipes
                for (int i = 0; i < 3; i++)
                    b.CylY(o, $"Pipe{i}", new Vector3(0, (h - 0.2f * i) / 2, 0.16f * (i - 1)), 0.05f, h - 0.2f * i, m.Red);
                break;
            case 8: // a square matte-black stack
                b.Box(o, "Pipe", new Vector3(0, h / 2, 0), new Vector3(0.18f, h, 0.18f), m.Black);
                b.Box(o, "Tip", new Vector3(0, h + 0.04f, 0), new Vector3(0.22f, 0.08f, 0.22f), m.Chrome);
                break;
            case 9: // chrome with a glowing flame tip
                b.CylY(o, "Pipe", new Vector3(0, h / 2, 0), 0.09f, h, m.Chrome);
                b.CylY(o, "Ring", new Vector3(0, h * 0.3f, 0), 0.11f, 0.08f, m.Blue);
                b.Shape(o, "Flame", Mesh.Cone, new Vector3(0, h + 0.15f, 0), new Vector3(0.16f, 0.3f, 0.16f), m.Flame);
                break;
        }
        o.SetActive(false);
        return o;
    }

    /// <summary>Bull bar k (0 = none) across the front bumper.</summary>
    private static GameObject BullBar(Builder b, GameObject root, string name, int k, Anchors a)
    {
        var o = b.Node(root, name, new Vector3(0, a.BarY, a.BarZ));
        float w = a.BarW;
        var m = b.M;
        switch (k)
        {
            case 1: // one chrome tube on two posts
                b.CylX(o, "Tube", new Vector3(0, 0.3f, 0), 0.06f, w * 0.9f, m.Chrome);
                b.Box(o, "PostL", new Vector3(-w * 0.3f, 0.1f, -0.05f), new Vector3(0.08f, 0.45f, 0.08f), m.Chrome);
                b.Box(o, "PostR", new Vector3(w * 0.3f, 0.1f, -0.05f), new Vector3(0.08f, 0.45f, 0.08f), m.Chrome);
                break;
            case 2: // a black grid
                b.Box(o, "Top", new Vector3(0, 0.45f, 0), new Vector3(w * 0.8f, 0.07f, 0.07f), m.Black);
                b.Box(o, "Low", new Vector3(0, 0.05f, 0), new Vector3(w * 0.8f, 0.07f, 0.07f), m.Black);
                for (int i = 0; i < 5; i++)
                    b.Box(o, $"Bar{i}", new Vector3(-w * 0.36f + i * w * 0.18f, 0.25f, 0), new Vector3(0.06f, 0.45f, 0.06f), m.Black);
                break;
            case 3: // a chrome roo bar with two tall hoops
                b.CylX(o, "Low", new Vector3(0, 0.05f, 0), 0.06f, w * 0.95f, m.Chrome);
                foreach (float s in new[] { -1f, 1f })
                {
                    b.Box(o, $"Hoop{s}A", new Vector3(s * w * 0.2f, 0.45f, 0), new Vector3(0.07f, 0.85f, 0.07f), m.Chrome);
                    b.Box(o, $"Hoop{s}B", new Vector3(s * w * 0.4f, 0.45f, 0), new Vector3(0.07f, 0.85f, 0.07f), m.Chrome);
                    b.Box(o, $"Hoop{s}Top", new Vector3(s * w * 0.3f, 0.87f, 0), new Vector3(w * 0.2f + 0.07f, 0.07f, 0.07f), m.Chrome);
                }
                break;
            case 4: // a heavy black plate with two amber lamps
                b.Box(o, "Plate", new Vector3(0, 0.2f, 0), new Vector3(w, 0.35f, 0.14f), m.Black);
                b.CylZ(o, "LampL", new Vector3(-w * 0.3f, 0.2f, 0.09f), 0.12f, 0.06f, m.Amber);
                b.CylZ(o, "LampR", new Vector3(w * 0.3f, 0.2f, 0.09f), 0.12f, 0.06f, m.Amber);
                break;
            case 5: // an orange safety bar with braces
                b.Box(o, "Bar", new Vector3(0, 0.4f, 0.05f), new Vector3(w * 0.85f, 0.12f, 0.1f), m.Orange);
                b.Box(o, "BraceL", new Vector3(-w * 0.2f, 0.15f, 0.02f), new Vector3(0.08f, 0.55f, 0.08f), m.Orange, new Vector3(0, 0, 30f));
                b.Box(o, "BraceR", new Vector3(w * 0.2f, 0.15f, 0.02f), new Vector3(0.08f, 0.55f, 0.08f), m.Orange, new Vector3(0, 0, -30f));
                b.Box(o, "StripeA", new Vector3(-w * 0.2f, 0.4f, 0.11f), new Vector3(0.15f, 0.1f, 0.02f), m.Black);
                b.Box(o, "StripeB", new Vector3(w * 0.2f, 0.4f, 0.11f), new Vector3(0.15f, 0.1f, 0.02f), m.Black);
                break;
        }
        o.SetActive(false);
        return o;
    }

    /// <summary>Sun visor k (0 = none) over the windscreen's top edge.</summary>
    private static GameObject Visor(Builder b, GameObject root, string name, int k, Anchors a)
    {
        var o = b.Node(root, name, new Vector3(0, a.VisY, a.VisZ));
        float w = a.VisW;
        var m = b.M;
        var tilt = new Vector3(12f, 0, 0);
        switch (k)
        {
            case 1: // a flat dark slab
                b.Box(o, "Visor", new Vector3(0, 0, 0.2f), new Vector3(w, 0.06f, 0.45f), m.Tint, tilt);
                break;
            case 2: // polished chrome
                b.Box(o, "Visor", new Vector3(0, 0, 0.2f), new Vector3(w, 0.06f, 0.45f), m.Chrome, tilt);
                b.Box(o, "Lip", new Vector3(0, -0.08f, 0.42f), new Vector3(w, 0.1f, 0.04f), m.Chrome);
                break;
            case 3: // a slab with amber marker lamps
                b.Box(o, "Visor", new Vector3(0, 0, 0.2f), new Vector3(w, 0.06f, 0.45f), m.Black, tilt);
                for (int i = 0; i < 4; i++)
                    b.Box(o, $"Marker{i}", new Vector3(-w * 0.3f + i * w * 0.2f, -0.02f, 0.44f), new Vector3(0.14f, 0.07f, 0.04f), m.Amber);
                break;
            case 4: // a bright orange peak
                b.Box(o, "Visor", new Vector3(0, 0, 0.25f), new Vector3(w, 0.07f, 0.55f), m.Orange, tilt);
                break;
            case 5: // a roof light bar
                b.Box(o, "Bar", new Vector3(0, 0.12f, -0.15f), new Vector3(w * 0.9f, 0.14f, 0.2f), m.Black);
                for (int i = 0; i < 5; i++)
                    b.Box(o, $"Lamp{i}", new Vector3(-w * 0.36f + i * w * 0.18f, 0.12f, -0.04f), new Vector3(0.2f, 0.1f, 0.03f), m.Head);
                break;
            case 6: // a tinted two-piece peak
                b.Box(o, "Inner", new Vector3(0, 0.02f, 0.12f), new Vector3(w, 0.05f, 0.3f), m.Tint, new Vector3(5f, 0, 0));
                b.Box(o, "Outer", new Vector3(0, -0.06f, 0.38f), new Vector3(w * 0.96f, 0.05f, 0.3f), m.Tint, new Vector3(28f, 0, 0));
                break;
        }
        o.SetActive(false);
        return o;
    }
}
