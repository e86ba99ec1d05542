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
    public GameObject Cab = null!;
    /// <summary>The rear body (tips when unloading).</summary>
    public GameObject Body = null!;
    /// <summary>The bin lift at the back.</summary>
    public GameObject Lift = null!;
    /// <summary>The collector / compactor plate.</summary>
    public GameObject Collector = null!;
    /// <summary>A bin model shown at the lift during the pickup cut-scene (inactive).</summary>
    public GameObject BinModel = null!;
    /// <summary>Where falling garbage is spawned when unloading (behind the tipped body).</summary>
    public GameObject CopPos = null!;
    /// <summary>Garbage bags dropping into the body during the pickup cut-scene (inactive).</summary>
    public GameObject Bags = null!;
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
/// five truck models built from primitives, each with its parts and its blocks of accessory models.
/// Every truck faces +Z with its rear at -Z; accessory models start inactive.
/// </summary>
public static class TruckKit
{
    public const int TruckCount = 5;

    public static readonly Color4[] FactoryColors =
    {
        Color4.Hex(0x3E8E4F), Color4.Hex(0xE0A526), Color4.Hex(0x2F6DB5), Color4.Hex(0xB8432F), Color4.Hex(0x6C5BA8),
    };

    public static TruckPaint Paint(Engine engine) => engine.GetOrAddService(() => new TruckPaint());

    /// <summary>Builds the five trucks under the given parent (all active; the scenes choose which to show).</summary>
    public static TruckSet Build(Scene scene, GameObject? parent, TruckPaint paint)
    {
        var set = new TruckSet();
        var grey = new Material("TruckChrome", Color4.Hex(0x9AA3AD));
        for (int t = 0; t < TruckCount; t++)
        {
            var root = scene.Create($"Truck{t}", parent);
            var p = new TruckParts { Root = root };
            p.Cab = Box(scene, root, "Cab", new Vector3(0, 1.6f, 2.4f), new Vector3(2.4f, 2.2f, 1.8f), paint.Boyancaklar[t]);
            p.Body = Box(scene, root, "Body", new Vector3(0, 1.9f, -1.0f), new Vector3(2.5f, 2.6f, 4.6f), paint.BoyanacklarDorse[t]);
            p.Lift = Box(scene, root, "Lift", new Vector3(0, 0.9f, -3.5f), new Vector3(2.2f, 0.3f, 0.4f), grey);
            p.Collector = Box(scene, root, "Collector", new Vector3(0, 1.9f, -3.3f), new Vector3(2.3f, 2.2f, 0.2f), grey);
            p.BinModel = Box(scene, root, "BinModel", new Vector3(0, 1.2f, -3.9f), new Vector3(0.8f, 1.1f, 0.8f), new Material("Bin", Color4.Hex(0x2E7D32)));
            p.BinModel.SetActive(false);
            p.CopPos = scene.Create("CopPos", root);
            p.CopPos.Transform.LocalPosition = new Vector3(0, 2.5f, -4.5f);
            p.Bags = Box(scene, root, "Bags", new Vector3(0, 2.6f, -3.0f), new Vector3(1.2f, 0.6f, 0.6f), new Material("Bags", Color4.Hex(0x333333)));
            p.Bags.SetActive(false);
            set.Trucks[t] = root;
            set.Parts[t] = p;
            for (int k = 0; k < 10; k++) set.Egzozlar[10 * t + k] = Slot(scene, root, $"Egzoz{t}{k}", k);
            for (int k = 0; k < 6; k++) set.Korumalar[6 * t + k] = Slot(scene, root, $"Koruma{t}{k}", k);
            for (int k = 0; k < 7; k++) set.Guneslikler[7 * t + k] = Slot(scene, root, $"Guneslik{t}{k}", k);
        }
        return set;
    }

    private static GameObject Box(Scene scene, GameObject parent, string name, Vector3 pos, Vector3 size, Material mat)
    {
        var o = scene.Create(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = mat });
        return o;
    }

    private static GameObject Slot(Scene scene, GameObject parent, string name, int item)
    {
        var o = scene.Create(name, parent);
        o.SetActive(false);
        return o;
    }
}
