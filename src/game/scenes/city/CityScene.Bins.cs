using System.Numerics;
using Curbside.Boot;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Scenes;

/// <summary>The street bins along the kerbs, with the triggers the truck pulls up into.</summary>
public static partial class CityScene
{
    // street bins

    private static GameObject[] Bins(Scene scene)
    {
        var root = scene.Create("StreetBins");
        var body = new Material("WheelieBin", Color4.Hex(0x2E7D32));
        var lid = new Material("WheelieBinLid", Color4.Hex(0x1F5E24));
        var wheel = new Material("BinWheel", Color4.Hex(0x1E1E1E));
        var list = new List<GameObject>();
        var places = BinPlaces;
        for (int n = 0; n < places.Length; n++)
        {
            var (p, north) = places[n];
            var bin = scene.Create($"StreetBin{n}", root);
            bin.Transform.Position = p;
            bin.Transform.Rotation = MathX.Yaw(north ? 180f : 0f); // lid hinge to the kerb, front to the road
            // the trigger reaches across the whole road, kerb to kerb, and 20 m either way along it: alongside the
            // bin, in either lane and wherever the cab is, the pickup is offered (a new player keeps to their own
            // lane, and the camera cannot see a bin level with the cab, so stopping just there would take many
            // tries), and a truck that lets go of the gas at cruise when the button shows (it rolls about 34 m)
            // still stands in it with the button on
            float reach = OnDoorStretch(p.X, p.Z + (north ? -1f : 1f) * (RoadHalf + BinKerbGap)) ? DoorStretchReach : BinReach;
            float across = BinKerbGap + 2f * RoadHalf;
            bin.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(reach * 2f, 1f, across + 0.3f), Center = new Vector3(0f, 0f, (across - 0.3f) / 2f) });
            BinPart(scene, bin, "Body", new Vector3(0f, 0.6f, 0f), new Vector3(0.8f, 1.1f, 0.85f), body, shadow: true);
            BinPart(scene, bin, "Lid", new Vector3(0f, 1.2f, -0.04f), new Vector3(0.86f, 0.1f, 0.95f), lid, shadow: false);
            BinPart(scene, bin, "Handle", new Vector3(0f, 1.1f, -0.47f), new Vector3(0.7f, 0.08f, 0.08f), lid, shadow: false);
            foreach (float wx in new[] { -0.33f, 0.33f })
            {
                var w = BinPart(scene, bin, "Wheel", new Vector3(wx, 0.13f, -0.38f), new Vector3(0.26f, 0.08f, 0.26f), wheel, shadow: false);
                w.GetComponent<MeshRenderer>()!.Mesh = Mesh.Cylinder;
                w.Transform.LocalRotation = MathX.Euler(0f, 0f, 90f);
            }
            list.Add(bin);
        }
        var bins = list.ToArray();
        BinMarkers(scene, root, bins);
        return bins;
    }

    /// <summary>The bins' markers on the minimap and in the view, and the guide that picks out the nearest.</summary>
    private static void BinMarkers(Scene scene, GameObject root, GameObject[] bins)
    {
        var ink = UiPalette.SlateSolid;
        var dot = new MeshBuilder();
        dot.AddCylinder(new Vector3(0f, 0.2f, 0f), 3.0f, 0.1f, ink, 14);
        dot.AddCylinder(new Vector3(0f, 0.3f, 0f), 2.2f, 0.1f, UiPalette.BinMarker, 14);
        var dotMesh = dot.Build("BinMapDot");
        // picked out by shape as well as colour: a ring of the bins' colour round a larger dark ring and a blue centre
        var near = new MeshBuilder();
        near.AddCylinder(new Vector3(0f, 0.2f, 0f), 4.4f, 0.1f, UiPalette.BinMarker, 18);
        near.AddCylinder(new Vector3(0f, 0.3f, 0f), 3.6f, 0.1f, ink, 18);
        near.AddCylinder(new Vector3(0f, 0.4f, 0f), 2.9f, 0.1f, UiPalette.BinNearest, 18);
        var nearMesh = near.Build("BinMapNearest");
        // in the view: a small green chevron pointing down at the lid, brighter and larger for the nearest
        Mesh Chevron(string name, Color4 color)
        {
            var c = new MeshBuilder();
            c.AddCone(new Vector3(0f, 0.5f, 0f), 0.32f, -0.5f, color, 4);
            c.AddCylinder(new Vector3(0f, 0.5f, 0f), 0.32f, 0.04f, color, 4);
            return c.Build(name);
        }
        var chevronMesh = Chevron("BinViewMarker", UiPalette.BinView);
        var chevronNear = Chevron("BinViewNearest", UiPalette.BinViewNearest);
        var viewMat = new Material("BinViewMarker", Color4.White) { Unlit = true, TwoSided = true };
        var nearMat = viewMat;
        var mapMat = new Material("BinMapDot", Color4.White) { Unlit = true };

        var guide = root.AddComponent(new BinGuide { Bins = bins });
        var mapDots = new GameObject[bins.Length];
        var mapNear = new GameObject[bins.Length];
        var view = new GameObject[bins.Length];
        var viewNear = new GameObject[bins.Length];
        for (int i = 0; i < bins.Length; i++)
        {
            mapDots[i] = Part(bins[i], "MapDot", dotMesh, mapMat, RouteGuide.MinimapLayer, new Vector3(0f, 1f, 0f), Vector3.One);
            mapNear[i] = Part(bins[i], "MapNearest", nearMesh, mapMat, RouteGuide.MinimapLayer, new Vector3(0f, 1.2f, 0f), Vector3.One);
            view[i] = Part(bins[i], "ViewMarker", chevronMesh, viewMat, 0, new Vector3(0f, guide.ViewHeight, 0f), Vector3.One);
            viewNear[i] = Part(bins[i], "ViewNearest", chevronNear, nearMat, 0, new Vector3(0f, guide.ViewHeight + 0.4f, 0f), new Vector3(1.6f, 1.6f, 1.6f));
            mapNear[i].SetActive(false);
            viewNear[i].SetActive(false);
        }
        guide.MapDots = mapDots;
        guide.MapNearest = mapNear;
        guide.ViewMarkers = view;
        guide.ViewNearest = viewNear;

        GameObject Part(GameObject bin, string name, Mesh mesh, Material mat, int layer, Vector3 at, Vector3 scale)
        {
            var o = scene.Create(name, bin);
            o.Layer = layer;
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = scale;
            // a marker over the bin the truck pulls up to gives way to the view of the truck
            o.AddComponent(new MeshRenderer { Mesh = mesh, Material = mat, SeeThrough = true });
            return o;
        }
    }

    /// <summary>How far a bin stands back from its kerb's edge of the road, metres.</summary>
    private const float BinKerbGap = 1.1f;

    /// <summary>How far along the kerb either side of a bin its trigger reaches, metres (with the truck's own length, the roll of a truck let go at cruise).</summary>
    public const float BinReach = 20f;

    /// <summary>The reach of the bin on the stretch of avenue in front of the depot's door, which leaves the door's way in clear.</summary>
    public const float DoorStretchReach = 8f;

    /// <summary>Whether a point of an avenue's centre line lies on the stretch between the crossings either side of one of the depot's doors.</summary>
    private static bool OnDoorStretch(float x, float z)
    {
        if (MathF.Abs(z - DepotStreetZ) > 1f && MathF.Abs(z - DepotBackStreetZ) > 1f) return false;
        for (int i = 0; i + 1 < StreetX.Length; i++)
            if (StreetX[i] < DepotDoor.X && DepotDoor.X < StreetX[i + 1]) return x > StreetX[i] && x < StreetX[i + 1];
        return false;
    }

    private static (Vector3 Position, bool North)[]? _binPlaces;

    /// <summary>Where the street bins stand: one per block side of each avenue, on the pavement by the kerb.</summary>
    private static (Vector3 Position, bool North)[] BinPlaces => _binPlaces ??= ComputeBinPlaces();

    private static (Vector3 Position, bool North)[] ComputeBinPlaces()
    {
        var list = new List<(Vector3, bool)>();
        int n = 0;
        foreach (float z in StreetZ)
            for (int i = 0; i + 1 < StreetX.Length; i++)
            {
                float x = (StreetX[i] + StreetX[i + 1]) / 2f + ((n % 3) - 1) * 6f;
                bool north = (n & 1) == 0;
                // never in front of a station or the depot door, which all open from the north kerb of their avenue:
                // the south kerb there
                if (NearReserved(x, z + 7f)) north = false;
                if (z == StreetZ[0]) north = true;       // the outer avenues: the town side only
                if (z == StreetZ[^1]) north = false;
                // across from the depot's door (beside the back door on the outer avenue), further along, with a
                // short reach: a truck turning in never stops at it by mistake, nor, full, has the way to the depot
                // set again as it leaves it
                if (OnDoorStretch(x, z)) x = DepotDoor.X + DoorStretchReach + 10f;
                float side = north ? 1f : -1f;
                var at = new Vector3(x, 0f, z + side * (RoadHalf + BinKerbGap));
                n++;
                // none by the trucks' start, where it would offer a pickup before the first drive has begun
                if (ByTheStart(at)) continue;
                list.Add((at, north));
            }
        return list.ToArray();
    }

    /// <summary>Whether a bin at this kerbside spot would reach the trucks' start with its trigger (the truck's own length beyond its reach; on either kerb, as the trigger spans the road).</summary>
    private static bool ByTheStart(Vector3 bin) =>
        MathF.Abs(bin.Z - StartPosition.Z) < 2f * RoadHalf + BinKerbGap + 2f && MathF.Abs(bin.X - StartPosition.X) < BinReach + 10f;

    /// <summary>
    /// Whether a point of the pavement lies by a bin's pickup spot: on the same kerb, within the length of a truck
    /// pulled up to it (lift at the bin) and its swing out, so nothing solid is put there.
    /// </summary>
    private static bool NearBin(float x, float z)
    {
        foreach (var (p, _) in BinPlaces)
            if (MathF.Abs(p.Z - z) < 3f && MathF.Abs(p.X - x) < 11f) return true;
        return false;
    }

    private static GameObject BinPart(Scene scene, GameObject bin, string name, Vector3 pos, Vector3 size, Material mat, bool shadow)
    {
        var o = scene.Create(name, bin);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = mat, BlobShadow = shadow, BlobRadius = 0.7f });
        return o;
    }
}
