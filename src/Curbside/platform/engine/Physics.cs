using System.Numerics;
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
            if (float.IsNaN(value.X) || float.IsNaN(value.Z)) return;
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
            if (float.IsNaN(value)) return;
            if (Body is { } b) b.AngularVelocity = -value * MathX.Deg2Rad;
            else PendingAngularVelocity = -value * MathX.Deg2Rad;
        }
    }

    public void AddForce(Vector3 force)
    {
        if (Body is { } b && !IsFrozen) b.ApplyForce(new AVec2(force.X, force.Z));
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (Body is { } b && !IsFrozen) b.ApplyForce(new AVec2(force.X, force.Z), new AVec2(worldPoint.X, worldPoint.Z));
    }

    /// <summary>Torque about +Y (positive turns from +Z towards +X).</summary>
    public void AddTorque(float torque)
    {
        if (Body is { } b && !IsFrozen) b.ApplyTorque(-torque);
    }

    public void AddImpulse(Vector3 impulse)
    {
        if (Body is { } b && !IsFrozen) b.ApplyLinearImpulse(new AVec2(impulse.X, impulse.Z));
    }

    public float SpeedAlong(Vector3 direction) => Vector3.Dot(Velocity, direction);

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

    internal Fixture? Fixture;
    internal Body? OwnBody;   // a static body when no rigidbody carries this collider
    internal Rigidbody? Attached;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal float SyncedYaw;
    internal bool FixtureLive = true;   // a shape of a body: whether it currently collides
    internal List<Collider> Inside = new();
    internal List<Collider> Scratch = new();

    public string tag => GameObject.Tag;
    public Rigidbody? attachedRigidbody => Attached;

    internal abstract Shape MakeShape(Vector2 offset, float angle, Vector3 scale);

    protected internal override void OnCopied()
    {
        Fixture = null;
        OwnBody = null;
        Attached = null;
        FixtureLive = true;
        Inside = new List<Collider>();
        Scratch = new List<Collider>();
    }

    /// <summary>Colliders currently overlapping this trigger (for diagnostics and tests).</summary>
    public IReadOnlyList<Collider> Overlaps => Inside;
}

/// <summary>A box: Size is its full extent (x across, z along; y is only drawn).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override Shape MakeShape(Vector2 offset, float angle, Vector3 scale)
    {
        float hx = MathF.Max(0.01f, MathF.Abs(Size.X * scale.X) / 2f);
        float hz = MathF.Max(0.01f, MathF.Abs(Size.Z * scale.Z) / 2f);
        var verts = PolygonTools.CreateRectangle(hx, hz, new AVec2(offset.X, offset.Y), angle);
        return new PolygonShape(verts, 1f);
    }
}

/// <summary>A disc on the ground plane.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override Shape MakeShape(Vector2 offset, float angle, Vector3 scale)
    {
        var r = MathF.Max(0.01f, Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        return new CircleShape(r, 1f) { Position = new AVec2(offset.X, offset.Y) };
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
    private bool _dirty = true;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World(new AVec2(0f, 0f));
    }

    public int BodyCount => _world.BodyList.Count;

    internal void AddBody(Rigidbody rb) { _bodies.Add(rb); _dirty = true; }
    internal void AddCollider(Collider c) { _colliders.Add(c); if (c.IsTrigger) _triggers.Add(c); _dirty = true; }

    internal void RemoveBody(Rigidbody rb)
    {
        _bodies.Remove(rb);
        if (rb.Body != null) { _world.Remove(rb.Body); rb.Body = null; }
        foreach (var c in _colliders)
            if (c.Attached == rb) { c.Attached = null; c.Fixture = null; }
        _dirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        _colliders.Remove(c);
        _triggers.Remove(c);
        DropFixture(c);
        foreach (var t in _triggers) t.Inside.Remove(c);
        c.Inside.Clear();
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
            rb.AppliedMass = float.NaN;
        }
        foreach (var c in _colliders)
        {
            var rb = FindBody(c.GameObject);
            // a static collider whose object (or a parent) has gained a body since becomes a shape of that body
            if (c.Fixture != null && c.OwnBody != null && rb?.Body != null) DropFixture(c);
            if (c.Fixture != null) continue;
            if (rb?.Body is { } body)
            {
                // a shape of a moving body, placed (in world units) relative to the body's object
                var rbRot = rb.Transform.Rotation;
                var world = c.Transform.TransformPoint(c.Center);
                var local = Vector3.Transform(world - rb.Transform.Position, Quaternion.Inverse(rbRot));
                float rel = MathX.YawOf(Quaternion.Inverse(rbRot) * c.Transform.Rotation);
                var shape = c.MakeShape(new Vector2(local.X, local.Z), Angle(rel), LossyScale(c.GameObject));
                var f = body.CreateFixture(shape);
                f.IsSensor = c.IsTrigger;
                f.Friction = c.Friction;
                f.Restitution = c.Restitution;
                f.Tag = c;
                c.Fixture = f;
                c.Attached = rb;
                c.FixtureLive = true;
                rb.AppliedMass = float.NaN;
            }
            else
            {
                var pos = c.Transform.Position;
                var rot = c.Transform.Rotation;
                float yaw = MathX.YawOf(rot);
                var sbody = _world.CreateBody(Ground(pos), Angle(yaw), BodyType.Static);
                var off = c.Center * LossyScale(c.GameObject);
                var shape = c.MakeShape(new Vector2(off.X, off.Z), 0f, LossyScale(c.GameObject));
                var f = sbody.CreateFixture(shape);
                f.IsSensor = c.IsTrigger;
                f.Friction = c.Friction;
                f.Restitution = c.Restitution;
                f.Tag = c;
                sbody.Tag = c;
                c.OwnBody = sbody;
                c.Fixture = f;
                c.SyncedPosition = pos;
                c.SyncedRotation = rot;
                c.SyncedYaw = yaw;
            }
        }
    }

    /// <summary>
    /// Spreads the component's mass over the body's solid shapes, so the body weighs what Mass says
    /// and its centre of mass is that of its solid shapes; trigger volumes weigh nothing (unless a body
    /// has nothing but triggers).
    /// </summary>
    private static void Weigh(Rigidbody rb, Body b)
    {
        rb.AppliedMass = rb.Mass;
        if (rb.Mass <= 0f || float.IsNaN(rb.Mass) || float.IsInfinity(rb.Mass)) return;
        float solid = 0f, sensors = 0f;
        foreach (var f in b.FixtureList)
        {
            float area = Area(f.Shape);
            if (f.IsSensor) sensors += area; else solid += area;
        }
        bool useSensors = solid <= 0f;
        float total = useSensors ? sensors : solid;
        if (total <= 0f) return;
        float density = rb.Mass / total;
        foreach (var f in b.FixtureList)
            f.Shape.Density = f.IsSensor == useSensors ? density : 0f;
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
            if (b.LinearDamping != rb.LinearDamping) b.LinearDamping = rb.LinearDamping;
            if (b.AngularDamping != rb.AngularDamping) b.AngularDamping = rb.AngularDamping;
            WorldPose(rb.Transform, out var pos, out var rot);
            if (pos != rb.SyncedPosition || rot != rb.SyncedRotation)
            {
                float yaw = MathX.YawOf(rot);
                if (pos != rb.SyncedPosition || MathF.Abs(yaw - rb.SyncedYaw) > 1e-4f) b.SetTransform(Ground(pos), Angle(yaw));
                rb.SyncedPosition = pos;
                rb.SyncedRotation = rot;
                rb.SyncedYaw = yaw;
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
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            bool active = c.Enabled && c.GameObject.ActiveInHierarchy;
            if (c.OwnBody is { } b)
            {
                if (b.Enabled != active) b.Enabled = active;
                if (!active) continue;
                WorldPose(c.Transform, out var pos, out var rot);
                if (pos != c.SyncedPosition || rot != c.SyncedRotation)
                {
                    float yaw = MathX.YawOf(rot);
                    if (pos != c.SyncedPosition || MathF.Abs(yaw - c.SyncedYaw) > 1e-4f) b.SetTransform(Ground(pos), Angle(yaw));
                    c.SyncedPosition = pos;
                    c.SyncedRotation = rot;
                    c.SyncedYaw = yaw;
                }
            }
            else if (c.Fixture is { } f && c.FixtureLive != active)
            {
                // a switched-off shape of a body stops colliding (and touching triggers) until switched on again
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
        }

        ReportTriggers();
    }

    private static bool Live(Collider c) =>
        c.Enabled && c.FixtureLive && c.Fixture != null && c.Fixture.Body.Enabled && c.GameObject.ActiveInHierarchy;

    private void ReportTriggers()
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            var now = trig.Scratch;
            now.Clear();
            bool trigLive = Live(trig);
            if (trigLive)
            {
                for (var edge = trig.Fixture!.Body.ContactList; edge != null; edge = edge.Next)
                {
                    var contact = edge.Contact;
                    if (!contact.IsTouching || !contact.Enabled) continue;
                    Fixture other;
                    if (contact.FixtureA == trig.Fixture) other = contact.FixtureB;
                    else if (contact.FixtureB == trig.Fixture) other = contact.FixtureA;
                    else continue;
                    if (other.Tag is Collider oc && oc != trig && Live(oc) && !now.Contains(oc)) now.Add(oc);
                }
            }

            var inside = trig.Inside;
            // left (or dropped without a report when either side went inactive)
            for (int k = inside.Count - 1; k >= 0; k--)
            {
                var oc = inside[k];
                if (now.Contains(oc)) continue;
                inside.RemoveAt(k);
                if (trigLive && Live(oc) && !oc.GameObject.IsDestroyed) Deliver(trig, oc, 2);
            }
            // entered, then stayed (a collider that enters also gets its first stay in the same step)
            for (int k = 0; k < now.Count; k++)
            {
                var oc = now[k];
                if (!inside.Contains(oc))
                {
                    inside.Add(oc);
                    Deliver(trig, oc, 0);
                }
            }
            for (int k = 0; k < inside.Count; k++)
                if (Live(trig) && Live(inside[k])) Deliver(trig, inside[k], 1);
            now.Clear();
            if (_scene.Engine.Scenes.HasPendingSwitch) return;
        }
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

    public void Dispose() => _world.Clear();
}
