using System.Numerics;

namespace Curbside.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with world conversions.
/// World values are derived from the parent chain on demand (hierarchies here are shallow).
/// </summary>
public sealed class Transform
{
    private readonly Scene _scene;
    private Vector3 _localPosition = Vector3.Zero;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
        _scene = owner.Scene;
        Version = ++_scene.TransformClock;
    }

    public GameObject GameObject { get; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Stamp(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Stamp(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Stamp(); }
    }

    /// <summary>
    /// The scene's transform clock when this transform was last set (or re-parented): the physics
    /// world only looks again at a static shape's pose when it, or one of its parents, has a newer one.
    /// </summary>
    internal long Version { get; private set; }

    /// <summary>Marks the transform as changed without setting it (its place in the hierarchy changed).</summary>
    internal void Touch()
    {
        Stamp();
        _scene.HierarchyClock++;
    }

    private void Stamp()
    {
        Version = ++_scene.TransformClock;
        if (CarriesStatic) _scene.StaticsMovedAt = Version;
    }

    /// <summary>
    /// Whether a static shape's pose follows this transform (it is the shape's own, or one of its parents): setting
    /// it stamps the scene's <see cref="Scene.StaticsMovedAt"/>, so the physics world walks the static shapes'
    /// parent chains only in a step after one of them was set. Marked by the physics world.
    /// </summary>
    internal bool CarriesStatic;

    /// <summary>The newest <see cref="Version"/> along the parent chain.</summary>
    internal long ChainVersion
    {
        get
        {
            long v = Version;
            for (var p = GameObject.Parent; p != null; p = p.Parent)
                if (p.Transform.Version > v) v = p.Transform.Version;
            return v;
        }
    }

    public Transform? Parent => GameObject.Parent?.Transform;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Local-to-world matrix (row-vector convention: v * M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(LocalPosition) : LocalPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public Quaternion Rotation
    {
        get => Parent is { } p ? p.Rotation * LocalRotation : LocalRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Normalize(Quaternion.Inverse(p.Rotation) * value) : value;
    }

    /// <summary>Local Euler angles in degrees (pitch, yaw, roll) as set; reading decomposes the rotation.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(LocalRotation);
        set => LocalRotation = MathX.Euler(value.X, value.Y, value.Z);
    }

    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation));
    public Vector3 Right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Rotation));
    public Vector3 Up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Rotation));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(world, inv) : world - Position;
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Transform? Find(string path) => GameObject.Find(path)?.Transform;

    internal static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw about Y, pitch about X, roll about Z).
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch, yaw, roll) * MathX.Rad2Deg;
    }
}
