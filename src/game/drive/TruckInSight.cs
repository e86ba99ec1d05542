using System.Numerics;
using Curbside.Platform;

namespace Curbside.Drive;

/// <summary>
/// Keeps a truck in its camera's sight: every frame the camera's <see cref="Camera.KeepInSight"/> is the box round
/// what is drawn of the truck now (the tipping body and the lifted bin included), so the town's scenery gives way
/// where it would hide the truck instead of the camera swinging round it. The chase camera follows whichever of
/// <see cref="Trucks"/> is out on the street; a cut-scene camera, with none given, keeps the truck it rides on.
/// </summary>
public sealed class TruckInSight : Component
{
    public GameObject[] Trucks = [];

    private Camera? _camera;
    private GameObject? _truck;
    private MeshRenderer[] _parts = [];

    public override void LateUpdate()
    {
        _camera ??= GameObject.GetComponent<Camera>();
        if (_camera == null) return;
        var truck = Followed();
        if (truck == null)
        {
            _camera.KeepInSight = default;
            return;
        }
        if (!ReferenceEquals(truck, _truck))
        {
            _truck = truck;
            var list = new List<MeshRenderer>();
            truck.GetComponentsInChildren(list);
            _parts = list.ToArray();
        }
        _camera.KeepInSight = Box(truck.Transform, _parts);
    }

    private GameObject? Followed()
    {
        if (Trucks.Length == 0) return GameObject.Parent;
        foreach (var t in Trucks)
            if (t != null && t.ActiveInHierarchy) return t;
        return null;
    }

    /// <summary>The box, in the truck's own axes, round every part of it that is drawn now.</summary>
    public static SightBox Box(Transform truck, MeshRenderer[] parts)
    {
        var origin = truck.Position;
        var turn = truck.Rotation;
        var back = Quaternion.Conjugate(turn);
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var r in parts)
        {
            if (!r.IsActiveAndEnabled) continue;
            var (lo, hi) = DrawnView.LocalBounds(r.Mesh);
            var m = r.Transform.WorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var p = Vector3.Transform(Vector3.Transform(c, m) - origin, back);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return default;
        return new SightBox(origin + Vector3.Transform((min + max) / 2f, turn), turn, (max - min) / 2f);
    }
}
