using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Curbside.Platform;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A moving body on the ground plane (x, z of the world; the heading is the yaw about +Y).
/// Colliders on its object and on descendants without a body of their own are its shapes.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1000f;
    public float LinearDamping = 0.05f;
    public float AngularDamping = 0.5f;
    public bool IsKinematic;

    /// <summary>Frozen axes. Frozen on the ground plane means it does not move or turn at all.</summary>
    public RigidbodyConstraints constraints = RigidbodyConstraints.None;

    internal Body? Body;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal float SyncedYaw;
    internal long SyncedVersion;   // the scene's transform clock when the pose was last taken over
    internal Vector2 FrozenPos;
    internal float FrozenAngle;
    internal bool WasFrozen;
    /// <summary>The mass the body's shapes were last weighed for (NaN: weigh again).</summary>
    internal float AppliedMass = float.NaN;
    // set before the physics world built the body (in Awake or Start): applied when it is built
    internal Vector2? PendingVelocity;
    internal float? PendingAngularVelocity;

    public bool IsFrozen => (constraints & RigidbodyConstraints.FreezePosition) != 0 && (constraints & RigidbodyConstraints.FreezeRotation) != 0;

    /// <summary>Velocity on the ground plane (x, 0, z).</summary>
    public Vector3 Velocity
    {
        get
        {
            if (Body is { } b) return new Vector3(b.LinearVelocity.X, 0f, b.LinearVelocity.Y);
            return PendingVelocity is { } v ? new Vector3(v.X, 0f, v.Y) : Vector3.Zero;
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Z)) return;
            if (Body is { } b) b.LinearVelocity = new AVec2(value.X, value.Z);
            else PendingVelocity = new Vector2(value.X, value.Z);
        }
    }

    /// <summary>Turn rate about +Y in degrees per second (positive turns from +Z towards +X).</summary>
    public float YawRate
    {
        get => Body is { } b ? -b.AngularVelocity * MathX.Rad2Deg : -(PendingAngularVelocity ?? 0f) * MathX.Rad2Deg;
        set
        {
            if (!float.IsFinite(value)) return;
            if (Body is { } b) b.AngularVelocity = -value * MathX.Deg2Rad;
            else PendingAngularVelocity = -value * MathX.Deg2Rad;
        }
    }

    public void AddForce(Vector3 force)
    {
        if (Body is { } b && !IsFrozen && Finite(force)) b.ApplyForce(new AVec2(force.X, force.Z));
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (Body is { } b && !IsFrozen && Finite(force) && Finite(worldPoint)) b.ApplyForce(new AVec2(force.X, force.Z), new AVec2(worldPoint.X, worldPoint.Z));
    }

    /// <summary>Torque about +Y (positive turns from +Z towards +X).</summary>
    public void AddTorque(float torque)
    {
        if (Body is { } b && !IsFrozen && float.IsFinite(torque)) b.ApplyTorque(-torque);
    }

    public void AddImpulse(Vector3 impulse)
    {
        if (Body is { } b && !IsFrozen && Finite(impulse)) b.ApplyLinearImpulse(new AVec2(impulse.X, impulse.Z));
    }

    public float SpeedAlong(Vector3 direction) => Vector3.Dot(Velocity, direction);

    // The solver is never handed a value that is not a number: one would spread through every body it touches.
    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The solid shapes this body touches after the last step: fills <paramref name="normals"/> with each contact's
    /// normal on the ground plane (x, 0, z), pointing away from what it touches, and returns how many there are.
    /// </summary>
    public int Touching(Span<Vector3> normals) => Touching(normals, Span<Vector3>.Empty, Span<bool>.Empty);

    /// <summary>
    /// As <see cref="Touching(Span{Vector3})"/>, and for each contact also where it is on the ground plane (x, 0, z)
    /// and whether what this body touches is round (a post, a trunk: a circle on the ground plane). Spans shorter
    /// than <paramref name="normals"/> are filled as far as they reach.
    /// </summary>
    public int Touching(Span<Vector3> normals, Span<Vector3> points, Span<bool> round)
    {
        if (Body is not { } b) return 0;
        int n = 0;
        for (var edge = b.ContactList; edge != null && n < normals.Length; edge = edge.Next)
        {
            var c = edge.Contact;
            if (c == null || !c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA?.IsSensor == true || c.FixtureB?.IsSensor == true) continue;
            c.GetWorldManifold(out var normal, out var at);
            // the manifold's normal points from A to B: turn it to point out of what this body touches
            bool mineA = c.FixtureA?.Body == b;
            float sign = mineA ? -1f : 1f;
            var v = new Vector3(normal.X * sign, 0f, normal.Y * sign);
            if (v.LengthSquared() < 1e-6f) continue;
            if (n < points.Length)
            {
                int count = Math.Max(1, c.Manifold.PointCount);
                var p = count > 1 ? (at[0] + at[1]) * 0.5f : at[0];
                points[n] = new Vector3(p.X, 0f, p.Y);
            }
            if (n < round.Length) round[n] = (mineA ? c.FixtureB : c.FixtureA)?.Shape is CircleShape;
            normals[n++] = Vector3.Normalize(v);
        }
        return n;
    }

    protected internal override void OnCopied()
    {
        Body = null;
        WasFrozen = false;
        AppliedMass = float.NaN;
        PendingVelocity = null;
        PendingAngularVelocity = null;
    }
}

/// <summary>A shape on the ground plane. A trigger reports colliders that enter, stay in and leave it.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    /// <summary>Offset of the shape's centre from the object, in the object's local space.</summary>
    public Vector3 Center;

    public float Friction = 0.3f;
    public float Restitution = 0.05f;

    /// <summary>
    /// A trigger that still stands in the way of sightlines (a roof over a bay): solid shapes always do, other
    /// triggers never. See <see cref="PhysicsWorld.Linecast"/>.
    /// </summary>
    public bool BlocksView;

    internal Fixture? Fixture;
    internal Body? OwnBody;   // a static body when no rigidbody carries this collider
    internal Rigidbody? Attached;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal float SyncedYaw;
    internal long SyncedVersion;   // static shapes: the scene's transform clock when the pose was last read
    internal bool FixtureLive = true;   // a shape of a body: whether it currently collides
    internal List<Collider> Inside = new();
    internal List<Collider> Scratch = new();
    // membership of the two lists above, so a step never searches them
    internal HashSet<Collider> InsideSet = new(ReferenceEqualityComparer.Instance);
    internal HashSet<Collider> ScratchSet = new(ReferenceEqualityComparer.Instance);
    internal int Proxy = -1;        // id in the physics world's tree of body shapes or of static shapes
    internal int ListOrder;         // position among the shapes a trigger sees: body shapes first, then static ones
    internal long FoundAtStep = -1; // the step in which something was last found overlapping this trigger

    public string tag => GameObject.Tag;
    public Rigidbody? attachedRigidbody => Attached;

    /// <summary>Sizes the shape for the object's scale (half extents or radius).</summary>
    internal abstract void Measure(Vector3 scale);

    // ----- the shape as placed in the world, for trigger overlaps (kept by the physics world) -----

    internal bool Built;            // placed in the world (solid shapes also have an Aether fixture)
    internal Vector2 ShapeOffset;   // centre relative to its body (or to its own object when static)
    internal float ShapeAngle;      // turn relative to its body, radians (Aether's sense)
    internal bool Round;
    internal float ExtentX, ExtentZ, ExtentR;
    internal Vector2 WorldCenter, WorldAxisX, WorldAxisZ, WorldMin, WorldMax;
    internal float Bottom, Top;   // how high the shape stands (static shapes, for sightlines)

    /// <summary>How high the shape stands at a world height of its object: its lowest and highest y.</summary>
    internal abstract void Stand(float objectY, Vector3 scale);

    internal Shape MakeShape(Vector2 offset, float angle) =>
        Round
            ? new CircleShape(ExtentR, 1f) { Position = new AVec2(offset.X, offset.Y) }
            : new PolygonShape(PolygonTools.CreateRectangle(ExtentX, ExtentZ, new AVec2(offset.X, offset.Y), angle), 1f);

    /// <summary>Places the shape for a body (or static pose) at a ground position and angle.</summary>
    internal void Place(Vector2 bodyPos, float bodyAngle)
    {
        float cb = MathF.Cos(bodyAngle), sb = MathF.Sin(bodyAngle);
        WorldCenter = bodyPos + new Vector2(cb * ShapeOffset.X - sb * ShapeOffset.Y, sb * ShapeOffset.X + cb * ShapeOffset.Y);
        float a = bodyAngle + ShapeAngle;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        WorldAxisX = new Vector2(c, s);
        WorldAxisZ = new Vector2(-s, c);
        var ext = Round
            ? new Vector2(ExtentR, ExtentR)
            : new Vector2(ExtentX * MathF.Abs(c) + ExtentZ * MathF.Abs(s), ExtentX * MathF.Abs(s) + ExtentZ * MathF.Abs(c));
        WorldMin = WorldCenter - ext;
        WorldMax = WorldCenter + ext;
    }

    /// <summary>Whether two placed shapes overlap (touching counts).</summary>
    internal static bool Overlap(Collider a, Collider b)
    {
        if (a.WorldMax.X < b.WorldMin.X || b.WorldMax.X < a.WorldMin.X || a.WorldMax.Y < b.WorldMin.Y || b.WorldMax.Y < a.WorldMin.Y) return false;
        if (a.Round && b.Round)
        {
            float r = a.ExtentR + b.ExtentR;
            return Vector2.DistanceSquared(a.WorldCenter, b.WorldCenter) <= r * r;
        }
        if (a.Round) return BoxCircle(b, a);
        if (b.Round) return BoxCircle(a, b);
        return Separated(a, b, a.WorldAxisX) || Separated(a, b, a.WorldAxisZ) || Separated(a, b, b.WorldAxisX) || Separated(a, b, b.WorldAxisZ) ? false : true;
    }

    private static bool BoxCircle(Collider box, Collider circle)
    {
        var d = circle.WorldCenter - box.WorldCenter;
        float lx = Vector2.Dot(d, box.WorldAxisX), lz = Vector2.Dot(d, box.WorldAxisZ);
        float dx = lx - MathX.Clamp(lx, -box.ExtentX, box.ExtentX);
        float dz = lz - MathX.Clamp(lz, -box.ExtentZ, box.ExtentZ);
        return dx * dx + dz * dz <= circle.ExtentR * circle.ExtentR;
    }

    private static bool Separated(Collider a, Collider b, Vector2 axis)
    {
        float ra = a.ExtentX * MathF.Abs(Vector2.Dot(a.WorldAxisX, axis)) + a.ExtentZ * MathF.Abs(Vector2.Dot(a.WorldAxisZ, axis));
        float rb = b.ExtentX * MathF.Abs(Vector2.Dot(b.WorldAxisX, axis)) + b.ExtentZ * MathF.Abs(Vector2.Dot(b.WorldAxisZ, axis));
        return MathF.Abs(Vector2.Dot(b.WorldCenter - a.WorldCenter, axis)) > ra + rb;
    }

    protected internal override void OnCopied()
    {
        Fixture = null;
        OwnBody = null;
        Attached = null;
        Built = false;
        FixtureLive = true;
        Inside = new List<Collider>();
        Scratch = new List<Collider>();
        InsideSet = new HashSet<Collider>(ReferenceEqualityComparer.Instance);
        ScratchSet = new HashSet<Collider>(ReferenceEqualityComparer.Instance);
        Proxy = -1;
        FoundAtStep = -1;
    }

    /// <summary>Colliders currently overlapping this trigger (for diagnostics and tests).</summary>
    public IReadOnlyList<Collider> Overlaps => Inside;
}

/// <summary>A box: Size is its full extent (x across, z along; y, about Center, is how high it stands for sightlines).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override void Stand(float objectY, Vector3 scale)
    {
        float c = objectY + Center.Y * scale.Y, half = MathF.Abs(Size.Y * scale.Y) / 2f;
        Bottom = c - half;
        Top = c + half;
    }

    internal override void Measure(Vector3 scale)
    {
        Round = false;
        ExtentX = MathF.Max(0.01f, MathF.Abs(Size.X * scale.X) / 2f);
        ExtentZ = MathF.Max(0.01f, MathF.Abs(Size.Z * scale.Z) / 2f);
    }
}

/// <summary>A disc on the ground plane.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    /// <summary>For sightlines: how far it rises above its centre, a post or a trunk (at least its radius).</summary>
    public float Height;

    internal override void Stand(float objectY, Vector3 scale)
    {
        float c = objectY + Center.Y * scale.Y;
        Bottom = c - ExtentR;
        Top = c + MathF.Max(ExtentR, Height * MathF.Abs(scale.Y));
    }

    internal override void Measure(Vector3 scale)
    {
        Round = true;
        ExtentR = MathF.Max(0.01f, Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
    }
}

/// <summary>
/// The scene's physics world on Aether.Physics2D. Bodies and shapes are built lazily from the
/// components, kept in step with the objects' activity and transforms, and after each step the
/// triggers report what entered, stayed and left. An inactive trigger or collider reports nothing;
/// when one becomes inactive its overlaps are dropped silently, and found again on re-activation.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    // refilled by Build for the step's sync and the trigger overlap pass
    private readonly List<Collider> _attached = new();       // shapes of bodies (solid or trigger)
    private readonly List<Collider> _staticShapes = new();   // shapes without a body (solid or trigger)
    private bool _dirty = true;
    private bool _bodiesAdded;
    // the clocks as of the last step that read the static shapes' poses, and the hierarchy they were marked on
    private long _staticsReadAt = -1;
    private long _carriersMarkedAt = -1;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World(new AVec2(0f, 0f));
        _staticHit = StaticHit;
        _bodyHit = BodyHit;
    }

    public int BodyCount => _world.BodyList.Count;

    internal void AddBody(Rigidbody rb) { _bodies.Add(rb); _dirty = true; _bodiesAdded = true; }
    internal void AddCollider(Collider c) { _colliders.Add(c); if (c.IsTrigger) _triggers.Add(c); _dirty = true; }

    internal void RemoveBody(Rigidbody rb)
    {
        _bodies.Remove(rb);
        if (rb.Body != null) { _world.Remove(rb.Body); rb.Body = null; }
        foreach (var c in _colliders)
            if (c.Attached == rb) { c.Attached = null; c.Fixture = null; c.Built = false; }
        _dirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        _colliders.Remove(c);
        _triggers.Remove(c);
        DropFixture(c);
        foreach (var t in _triggers)
            if (t.InsideSet.Remove(c)) t.Inside.Remove(c);
        c.Inside.Clear();
        c.InsideSet.Clear();
        _dirty = true;
    }

    private void DropFixture(Collider c)
    {
        if (c.OwnBody != null) { _world.Remove(c.OwnBody); c.OwnBody = null; }
        else if (c.Fixture != null && c.Attached?.Body is { } b)
        {
            b.Remove(c.Fixture);
            c.Attached.AppliedMass = float.NaN;
        }
        c.Fixture = null;
        c.Attached = null;
        c.Built = false;
        c.FixtureLive = true;
    }

    private static Rigidbody? FindBody(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (!p.IsDestroyed && p.GetComponent<Rigidbody>() is { } rb) return rb;
        return null;
    }

    private static AVec2 Ground(Vector3 v) => new(v.X, v.Z);
    private static float Angle(float yawDegrees) => -yawDegrees * MathX.Deg2Rad;

    /// <summary>Builds bodies and fixtures for components added since the last step.</summary>
    private void Build()
    {
        _dirty = false;
        foreach (var rb in _bodies)
        {
            if (rb.Body != null) continue;
            var pos = rb.Transform.Position;
            var rot = rb.Transform.Rotation;
            float yaw = MathX.YawOf(rot);
            var body = _world.CreateBody(Ground(pos), Angle(yaw), rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);
            body.LinearDamping = rb.LinearDamping;
            body.AngularDamping = rb.AngularDamping;
            body.SleepingAllowed = false;
            body.IsBullet = true;
            body.Tag = rb;
            if (rb.PendingVelocity is { } v) body.LinearVelocity = new AVec2(v.X, v.Y);
            if (rb.PendingAngularVelocity is { } w) body.AngularVelocity = w;
            rb.PendingVelocity = null;
            rb.PendingAngularVelocity = null;
            rb.Body = body;
            rb.SyncedPosition = pos;
            rb.SyncedRotation = rot;
            rb.SyncedYaw = yaw;
            rb.SyncedVersion = _scene.TransformClock;
            rb.AppliedMass = float.NaN;
        }
        bool bodiesAdded = _bodiesAdded;
        _bodiesAdded = false;
        foreach (var c in _colliders)
        {
            if (c.Built && (c.Attached != null || !bodiesAdded)) continue;
            var rb = FindBody(c.GameObject);
            // a static collider whose object (or a parent) has gained a body since becomes a shape of that body
            if (c.Built && c.Attached == null && rb?.Body != null) DropFixture(c);
            if (c.Built) continue;
            c.Measure(LossyScale(c.GameObject));
            if (c.IsTrigger && c.Inside.Capacity == 0)
            {
                // room for a few overlaps now, so the first truck to drive in does not grow the lists mid-game
                c.Inside.Capacity = 4;
                c.Scratch.Capacity = 4;
                c.InsideSet.EnsureCapacity(4);
                c.ScratchSet.EnsureCapacity(4);
            }
            if (rb?.Body is { } body)
            {
                // a shape of a moving body, placed (in world units) relative to the body's object
                var rbRot = rb.Transform.Rotation;
                var world = c.Transform.TransformPoint(c.Center);
                var local = Vector3.Transform(world - rb.Transform.Position, Quaternion.Inverse(rbRot));
                float rel = MathX.YawOf(Quaternion.Inverse(rbRot) * c.Transform.Rotation);
                c.ShapeOffset = new Vector2(local.X, local.Z);
                c.ShapeAngle = Angle(rel);
                c.Attached = rb;
                c.FixtureLive = true;
                c.Built = true;
                c.Place(new Vector2(body.Position.X, body.Position.Y), body.Rotation);
                if (!c.IsTrigger)
                {
                    // triggers stay out of the solver: their overlaps are found by ReportTriggers
                    var f = body.CreateFixture(c.MakeShape(c.ShapeOffset, c.ShapeAngle));
                    f.Friction = c.Friction;
                    f.Restitution = c.Restitution;
                    f.Tag = c;
                    c.Fixture = f;
                    rb.AppliedMass = float.NaN;
                }
            }
            else
            {
                var pos = c.Transform.Position;
                var rot = c.Transform.Rotation;
                float yaw = MathX.YawOf(rot);
                var off = c.Center * LossyScale(c.GameObject);
                c.ShapeOffset = new Vector2(off.X, off.Z);
                c.ShapeAngle = 0f;
                c.SyncedPosition = pos;
                c.SyncedRotation = rot;
                c.SyncedYaw = yaw;
                c.SyncedVersion = _scene.TransformClock;
                c.Built = true;
                c.Place(new Vector2(pos.X, pos.Z), Angle(yaw));
                c.Stand(pos.Y, LossyScale(c.GameObject));
                if (!c.IsTrigger)
                {
                    var sbody = _world.CreateBody(Ground(pos), Angle(yaw), BodyType.Static);
                    var f = sbody.CreateFixture(c.MakeShape(c.ShapeOffset, 0f));
                    f.Friction = c.Friction;
                    f.Restitution = c.Restitution;
                    f.Tag = c;
                    sbody.Tag = c;
                    c.OwnBody = sbody;
                    c.Fixture = f;
                }
            }
        }
        _attached.Clear();
        _staticShapes.Clear();
        foreach (var c in _colliders)
        {
            if (!c.Built) continue;
            if (c.Attached != null) _attached.Add(c);
            else _staticShapes.Add(c);
        }
        // the broad phase for trigger overlaps: one tree of body shapes, one of static shapes
        _bodyTree = new DynamicTree<Collider>();
        _staticTree = new DynamicTree<Collider>();
        _bodyTriggers = 0;
        for (int i = 0; i < _attached.Count; i++)
        {
            var c = _attached[i];
            c.ListOrder = i;
            c.Proxy = AddProxy(_bodyTree, c);
            if (c.IsTrigger) _bodyTriggers++;
        }
        for (int i = 0; i < _staticShapes.Count; i++)
        {
            var c = _staticShapes[i];
            c.ListOrder = _attached.Count + i;
            c.Proxy = AddProxy(_staticTree, c);
        }
        _carriersMarkedAt = -1; // new static shapes: mark the transforms they follow before the next step
    }

    private static AABB BoxOf(Collider c) => new(new AVec2(c.WorldMin.X, c.WorldMin.Y), new AVec2(c.WorldMax.X, c.WorldMax.Y));

    private static int AddProxy(DynamicTree<Collider> tree, Collider c)
    {
        var box = BoxOf(c);
        int id = tree.AddProxy(ref box);
        tree.SetUserData(id, c);
        return id;
    }

    private static void MoveProxy(DynamicTree<Collider> tree, Collider c, Vector2 oldCenter)
    {
        if (c.Proxy < 0) return;
        var box = BoxOf(c);
        var d = c.WorldCenter - oldCenter;
        tree.MoveProxy(c.Proxy, ref box, new AVec2(d.X, d.Y));
    }

    /// <summary>
    /// Spreads the component's mass over the body's solid shapes, so the body weighs what Mass says
    /// and its centre of mass is that of its solid shapes (trigger volumes are not in the solver and weigh nothing).
    /// </summary>
    private static void Weigh(Rigidbody rb, Body b)
    {
        rb.AppliedMass = rb.Mass;
        if (rb.Mass <= 0f || float.IsNaN(rb.Mass) || float.IsInfinity(rb.Mass)) return;
        float total = 0f;
        for (int i = 0; i < b.FixtureList.Count; i++) total += Area(b.FixtureList[i].Shape);
        if (total <= 0f)
        {
            // nothing solid (only trigger volumes, or no shape yet): still as heavy as it says
            if (b.BodyType == BodyType.Dynamic) b.Mass = rb.Mass;
            return;
        }
        float density = rb.Mass / total;
        for (int i = 0; i < b.FixtureList.Count; i++) b.FixtureList[i].Shape.Density = density;
        b.ResetMassData();
    }

    private static float Area(Shape shape) => shape switch
    {
        CircleShape c => MathF.PI * c.Radius * c.Radius,
        PolygonShape p => PolygonArea(p.Vertices),
        _ => 0f,
    };

    private static float PolygonArea(Vertices v)
    {
        float twice = 0f;
        for (int i = 0; i < v.Count; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Count];
            twice += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(twice) * 0.5f;
    }

    private static Vector3 LossyScale(GameObject o)
    {
        var s = Vector3.One;
        for (var p = o; p != null; p = p.Parent) s *= p.Transform.LocalScale;
        return s;
    }

    /// <summary>World position and rotation of a transform; a root's are its local ones (the common case, no matrices).</summary>
    private static void WorldPose(Transform t, out Vector3 pos, out Quaternion rot)
    {
        if (t.Parent == null)
        {
            pos = t.LocalPosition;
            rot = t.LocalRotation;
        }
        else
        {
            pos = t.Position;
            rot = t.Rotation;
        }
    }

    internal void Step(float dt)
    {
        if (_dirty) Build();

        // objects → physics: activity, mass, teleports and moved statics
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is not { } b) continue;
            bool active = rb.GameObject.ActiveInHierarchy && !rb.GameObject.IsDestroyed;
            if (b.Enabled != active) b.Enabled = active;
            if (!active) continue;
            if (rb.AppliedMass != rb.Mass) Weigh(rb, b);
            var type = rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
            if (b.BodyType != type)
            {
                b.BodyType = type;
                rb.AppliedMass = float.NaN; // a body turned dynamic again is weighed afresh
                if (type == BodyType.Dynamic) Weigh(rb, b);
            }
            if (b.LinearDamping != rb.LinearDamping) b.LinearDamping = rb.LinearDamping;
            if (b.AngularDamping != rb.AngularDamping) b.AngularDamping = rb.AngularDamping;
            // moved from code (it or a parent) since the last step?
            if (rb.Transform.ChainVersion > rb.SyncedVersion)
            {
                rb.SyncedVersion = _scene.TransformClock;
                WorldPose(rb.Transform, out var pos, out var rot);
                if (!Rigidbody.Finite(pos) || !float.IsFinite(MathX.YawOf(rot)))
                {
                    // moved to no place at all: it stays where the physics has it
                    rb.Transform.Position = new Vector3(b.Position.X, float.IsFinite(rb.SyncedPosition.Y) ? rb.SyncedPosition.Y : 0f, b.Position.Y);
                    rb.Transform.Rotation = MathX.Yaw(-b.Rotation * MathX.Rad2Deg);
                    WorldPose(rb.Transform, out rb.SyncedPosition, out rb.SyncedRotation);
                    rb.SyncedYaw = MathX.YawOf(rb.SyncedRotation);
                    rb.SyncedVersion = _scene.TransformClock;
                }
                else if (pos != rb.SyncedPosition || rot != rb.SyncedRotation)
                {
                    float yaw = MathX.YawOf(rot);
                    // a change of height alone (a wheel on a kerb) is no move on the ground plane
                    bool moved = pos.X != rb.SyncedPosition.X || pos.Z != rb.SyncedPosition.Z;
                    if (moved || MathF.Abs(yaw - rb.SyncedYaw) > 1e-4f) b.SetTransform(Ground(pos), Angle(yaw));
                    rb.SyncedPosition = pos;
                    rb.SyncedRotation = rot;
                    rb.SyncedYaw = yaw;
                }
            }
            if (rb.IsFrozen)
            {
                // held where it is now (after any teleport from code this step)
                rb.WasFrozen = true;
                rb.FrozenPos = new Vector2(b.Position.X, b.Position.Y);
                rb.FrozenAngle = b.Rotation;
                b.LinearVelocity = AVec2.Zero;
                b.AngularVelocity = 0f;
            }
            else rb.WasFrozen = false;
        }
        if (_carriersMarkedAt != _scene.HierarchyClock)
        {
            // the static shapes' chains as they stand now (built, or re-parented since): setting any of them is seen
            for (int i = 0; i < _staticShapes.Count; i++)
                for (var t = _staticShapes[i].Transform; t != null; t = t.Parent) t.CarriesStatic = true;
            _carriersMarkedAt = _scene.HierarchyClock;
            _staticsReadAt = -1;
        }
        // no transform a static shape follows was set since the last look: none of them can have moved
        bool staticsMayHaveMoved = _scene.StaticsMovedAt > _staticsReadAt;
        _staticsReadAt = _scene.TransformClock;
        for (int i = 0; i < _staticShapes.Count; i++)
        {
            var c = _staticShapes[i];
            bool active = c.Enabled && c.GameObject.ActiveInHierarchy;
            var b = c.OwnBody;
            if (b != null && b.Enabled != active) b.Enabled = active;
            if (!active || !staticsMayHaveMoved) continue;
            // only a shape whose transform (or a parent's) was set since it was last read can have moved
            if (c.Transform.ChainVersion <= c.SyncedVersion) continue;
            c.SyncedVersion = _scene.TransformClock;
            WorldPose(c.Transform, out var pos, out var rot);
            if (!Rigidbody.Finite(pos) || !float.IsFinite(MathX.YawOf(rot))) continue; // not a place: the shape stays where it was
            if (pos != c.SyncedPosition || rot != c.SyncedRotation)
            {
                float yaw = MathX.YawOf(rot);
                if (pos != c.SyncedPosition || MathF.Abs(yaw - c.SyncedYaw) > 1e-4f)
                {
                    b?.SetTransform(Ground(pos), Angle(yaw));
                    var was = c.WorldCenter;
                    c.Place(new Vector2(pos.X, pos.Z), Angle(yaw));
                    MoveProxy(_staticTree, c, was);
                }
                if (pos.Y != c.SyncedPosition.Y) c.Stand(pos.Y, LossyScale(c.GameObject));
                c.SyncedPosition = pos;
                c.SyncedRotation = rot;
                c.SyncedYaw = yaw;
            }
        }
        for (int i = 0; i < _attached.Count; i++)
        {
            var c = _attached[i];
            bool active = c.Enabled && c.GameObject.ActiveInHierarchy;
            if (c.Fixture is { } f && c.FixtureLive != active)
            {
                // a switched-off shape of a body stops colliding until switched on again
                c.FixtureLive = active;
                f.CollisionCategories = active ? Category.Cat1 : Category.None;
                f.CollidesWith = active ? Category.All : Category.None;
            }
        }

        _world.Step(dt);

        // physics → objects
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is not { } b || !b.Enabled) continue;
            if (rb.IsFrozen)
            {
                b.SetTransform(new AVec2(rb.FrozenPos.X, rb.FrozenPos.Y), rb.FrozenAngle);
                b.LinearVelocity = AVec2.Zero;
                b.AngularVelocity = 0f;
            }
            var t = rb.Transform;
            var old = t.Position;
            float yaw = -b.Rotation * MathX.Rad2Deg;
            t.Position = new Vector3(b.Position.X, old.Y, b.Position.Y);
            t.Rotation = MathX.Yaw(yaw);
            WorldPose(t, out rb.SyncedPosition, out rb.SyncedRotation);
            rb.SyncedYaw = MathX.YawOf(rb.SyncedRotation);
            rb.SyncedVersion = _scene.TransformClock;
        }

        ReportTriggers();
    }

    private static bool Live(Collider c) =>
        c.Built && c.Enabled && c.GameObject.ActiveInHierarchy && (c.Attached == null || c.Attached.Body is { Enabled: true });

    /// <summary>
    /// Finds what overlaps each live trigger after the step and reports the changes. As in the usual
    /// engines a pair counts only when at least one side is on a body: a static trigger sees the
    /// shapes of bodies; a trigger on a body also sees static shapes. Pairs come from the broad phase
    /// (each body shape asks the trees for what its box touches), so a step's cost grows with the
    /// shapes that are near one another, not with every trigger times every body.
    /// </summary>
    private void ReportTriggers()
    {
        if (_triggers.Count == 0) return;
        _step++;
        for (int i = 0; i < _attached.Count; i++)
        {
            var c = _attached[i];
            if (c.Attached?.Body is { Enabled: true } b)
            {
                var was = c.WorldCenter;
                c.Place(new Vector2(b.Position.X, b.Position.Y), b.Rotation);
                MoveProxy(_bodyTree, c, was);
            }
        }

        // candidate pairs from the broad phase, checked exactly
        for (int i = 0; i < _attached.Count; i++)
        {
            var oc = _attached[i];
            if (!Live(oc)) continue;
            var box = BoxOf(oc);
            _query = oc;
            _staticTree.Query(_staticHit, ref box);
            if (_bodyTriggers > 0) _bodyTree.Query(_bodyHit, ref box);
        }
        _query = null;

        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            bool found = trig.FoundAtStep == _step;
            if (!found && trig.Inside.Count == 0) continue;
            var now = trig.Scratch;
            var nowSet = trig.ScratchSet;
            bool trigLive = Live(trig);
            if (!trigLive)
            {
                now.Clear();
                nowSet.Clear();
            }
            else if (found)
            {
                // an earlier trigger's handler may have switched something off this step
                for (int k = now.Count - 1; k >= 0; k--)
                    if (!Live(now[k])) { nowSet.Remove(now[k]); now.RemoveAt(k); }
                if (now.Count > 1) now.Sort(ByListOrder);
            }

            var inside = trig.Inside;
            var insideSet = trig.InsideSet;
            // left (or dropped without a report when either side went inactive)
            for (int k = inside.Count - 1; k >= 0; k--)
            {
                var oc = inside[k];
                if (nowSet.Contains(oc)) continue;
                inside.RemoveAt(k);
                insideSet.Remove(oc);
                if (trigLive && Live(oc) && !oc.GameObject.IsDestroyed) Deliver(trig, oc, 2);
            }
            // entered, then stayed (a collider that enters also gets its first stay in the same step)
            for (int k = 0; k < now.Count; k++)
            {
                var oc = now[k];
                if (insideSet.Add(oc))
                {
                    inside.Add(oc);
                    Deliver(trig, oc, 0);
                }
            }
            for (int k = 0; k < inside.Count; k++)
                if (Live(trig) && Live(inside[k])) Deliver(trig, inside[k], 1);
            now.Clear();
            nowSet.Clear();
            if (_scene.Engine.Scenes.HasPendingSwitch)
            {
                for (int j = i + 1; j < _triggers.Count; j++) { _triggers[j].Scratch.Clear(); _triggers[j].ScratchSet.Clear(); }
                return;
            }
        }
    }

    private long _step;
    private Collider? _query;
    private DynamicTree<Collider> _bodyTree = new();
    private DynamicTree<Collider> _staticTree = new();
    private int _bodyTriggers;
    private readonly BroadPhaseQueryCallback _staticHit, _bodyHit;
    private static readonly Comparison<Collider> ByListOrder = (a, b) => a.ListOrder.CompareTo(b.ListOrder);

    /// <summary>A static shape whose box touches the queried body shape's.</summary>
    private bool StaticHit(int proxy)
    {
        var s = _staticTree.GetUserData(proxy);
        var oc = _query!;
        if (!Live(s) || !Collider.Overlap(s, oc)) return true;
        if (s.IsTrigger) Found(s, oc);   // a static trigger sees the body's shape
        if (oc.IsTrigger) Found(oc, s);  // a trigger on a body sees static shapes
        return true;
    }

    /// <summary>A body shape whose box touches the queried one's: a trigger there sees the queried shape.</summary>
    private bool BodyHit(int proxy)
    {
        var b = _bodyTree.GetUserData(proxy);
        var oc = _query!;
        if (!b.IsTrigger || b == oc || b.Attached == oc.Attached) return true;
        if (Live(b) && Collider.Overlap(b, oc)) Found(b, oc);
        return true;
    }

    private void Found(Collider trig, Collider other)
    {
        if (trig.FoundAtStep != _step)
        {
            trig.FoundAtStep = _step;
            trig.Scratch.Clear();
            trig.ScratchSet.Clear();
        }
        if (trig.ScratchSet.Add(other)) trig.Scratch.Add(other);
    }

    private void Deliver(Collider trigger, Collider other, int kind)
    {
        var comps = trigger.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.Started) continue;
            try
            {
                switch (kind)
                {
                    case 0: c.OnTriggerEnter(other); break;
                    case 1: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                _scene.Engine.ReportFault(c, kind == 0 ? "OnTriggerEnter" : kind == 1 ? "OnTriggerStay" : "OnTriggerExit", e);
            }
        }
    }

    /// <summary>
    /// Whether the straight line from <paramref name="from"/> to <paramref name="to"/>, thickened to
    /// <paramref name="radius"/>, crosses a shape of the town: a solid shape without a body (walls, trunks, posts),
    /// or a trigger that <see cref="Collider.BlocksView"/>, each standing as high as its shape says. Moving bodies
    /// (the trucks) never block. The nearest crossing is given in <paramref name="hit"/>.
    /// </summary>
    public bool Linecast(Vector3 from, Vector3 to, float radius, out SightHit hit)
    {
        if (_dirty) Build();
        hit = default;
        float best = float.PositiveInfinity;
        var d = to - from;
        float minX = MathF.Min(from.X, to.X) - radius, maxX = MathF.Max(from.X, to.X) + radius;
        float minZ = MathF.Min(from.Z, to.Z) - radius, maxZ = MathF.Max(from.Z, to.Z) + radius;
        for (int i = 0; i < _staticShapes.Count; i++)
        {
            var c = _staticShapes[i];
            if (c.IsTrigger && !c.BlocksView) continue;
            if (c.WorldMax.X < minX || c.WorldMin.X > maxX || c.WorldMax.Y < minZ || c.WorldMin.Y > maxZ) continue;
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            float t0 = 0f, t1 = 1f;
            // up and down: the shape's height, thickened
            if (!MathX.ClipToSlab(from.Y, d.Y, c.Bottom - radius, c.Top + radius, ref t0, ref t1)) continue;
            var p = new Vector2(from.X, from.Z) - c.WorldCenter;
            var dir = new Vector2(d.X, d.Z);
            if (c.Round)
            {
                float r = c.ExtentR + radius;
                float a = Vector2.Dot(dir, dir), b = 2f * Vector2.Dot(p, dir), cc = Vector2.Dot(p, p) - r * r;
                if (a < 1e-9f)
                {
                    if (cc > 0f) continue;
                }
                else
                {
                    float disc = b * b - 4f * a * cc;
                    if (disc < 0f) continue;
                    float sq = MathF.Sqrt(disc);
                    t0 = MathF.Max(t0, (-b - sq) / (2f * a));
                    t1 = MathF.Min(t1, (-b + sq) / (2f * a));
                    if (t0 > t1) continue;
                }
            }
            else
            {
                // in the box's own axes
                float lx = Vector2.Dot(p, c.WorldAxisX), lz = Vector2.Dot(p, c.WorldAxisZ);
                float dx = Vector2.Dot(dir, c.WorldAxisX), dz = Vector2.Dot(dir, c.WorldAxisZ);
                if (!MathX.ClipToSlab(lx, dx, -c.ExtentX - radius, c.ExtentX + radius, ref t0, ref t1)) continue;
                if (!MathX.ClipToSlab(lz, dz, -c.ExtentZ - radius, c.ExtentZ + radius, ref t0, ref t1)) continue;
            }
            if (t0 < best)
            {
                best = t0;
                hit = new SightHit(c, t0, from + d * t0);
            }
        }
        return best <= 1f;
    }

    /// <summary>Whether nothing of the town stands between two points (see <see cref="Linecast"/>).</summary>
    public bool Clear(Vector3 from, Vector3 to, float radius = 0f) => !Linecast(from, to, radius, out _);

    public void Dispose() => _world.Clear();
}

/// <summary>Where a sightline met a shape: the shape, the share of the way (0..1) and the point.</summary>
public readonly record struct SightHit(Collider Collider, float Fraction, Vector3 Point);
