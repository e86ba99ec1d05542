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
    internal float SyncedYaw;
    internal Vector2 FrozenPos;
    internal float FrozenAngle;
    internal bool WasFrozen;

    public bool IsFrozen => (constraints & RigidbodyConstraints.FreezePosition) != 0 && (constraints & RigidbodyConstraints.FreezeRotation) != 0;

    /// <summary>Velocity on the ground plane (x, 0, z).</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? new Vector3(b.LinearVelocity.X, 0f, b.LinearVelocity.Y) : Vector3.Zero;
        set { if (Body is { } b) b.LinearVelocity = new AVec2(value.X, value.Z); }
    }

    /// <summary>Turn rate about +Y in degrees per second (positive turns from +Z towards +X).</summary>
    public float YawRate
    {
        get => Body is { } b ? -b.AngularVelocity * MathX.Rad2Deg : 0f;
        set { if (Body is { } b) b.AngularVelocity = -value * MathX.Deg2Rad; }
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
    internal float SyncedYaw;
    internal readonly List<Collider> Inside = new();
    internal readonly List<Collider> Scratch = new();

    public string tag => GameObject.Tag;
    public Rigidbody? attachedRigidbody => Attached;

    internal abstract Shape MakeShape(Vector2 offset, float angle, Vector3 scale);

    protected internal override void OnCopied()
    {
        Fixture = null;
        OwnBody = null;
        Attached = null;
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
        foreach (var c in _colliders) if (c.Attached == rb) { c.Attached = null; c.Fixture = null; }
        _dirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        _colliders.Remove(c);
        _triggers.Remove(c);
        if (c.OwnBody != null) { _world.Remove(c.OwnBody); c.OwnBody = null; }
        else if (c.Fixture != null && c.Attached?.Body is { } b) b.Remove(c.Fixture);
        c.Fixture = null;
        foreach (var t in _triggers) t.Inside.Remove(c);
        c.Inside.Clear();
    }

    private static Rigidbody? FindBody(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<Rigidbody>() is { } rb && !p.IsDestroyed) return rb;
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
            float yaw = MathX.YawOf(rb.Transform.Rotation);
            var body = _world.CreateBody(Ground(pos), Angle(yaw), rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);
            body.LinearDamping = rb.LinearDamping;
            body.AngularDamping = rb.AngularDamping;
            body.SleepingAllowed = false;
            body.IsBullet = true;
            body.Tag = rb;
            rb.Body = body;
            rb.SyncedPosition = pos;
            rb.SyncedYaw = yaw;
        }
        foreach (var c in _colliders)
        {
            if (c.Fixture != null) continue;
            var rb = FindBody(c.GameObject);
            if (rb?.Body is { } body)
            {
                // a shape of a moving body: placed relative to the body's object
                var local = rb.Transform.InverseTransformPoint(c.Transform.TransformPoint(c.Center));
                float rel = MathX.YawOf(Quaternion.Inverse(rb.Transform.Rotation) * c.Transform.Rotation);
                var shape = c.MakeShape(new Vector2(local.X, local.Z), Angle(rel), LossyScale(c.GameObject));
                var f = body.CreateFixture(shape);
                f.IsSensor = c.IsTrigger;
                f.Friction = c.Friction;
                f.Restitution = c.Restitution;
                f.Tag = c;
                c.Fixture = f;
                c.Attached = rb;
            }
            else
            {
                var pos = c.Transform.Position;
                float yaw = MathX.YawOf(c.Transform.Rotation);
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
                c.SyncedYaw = yaw;
            }
        }
        foreach (var rb in _bodies) rb.Body?.ResetMassData();
        foreach (var rb in _bodies)
        {
            if (rb.Body is { } b && b.Mass > 0f && rb.Mass > 0f)
            {
                // scale the shapes' density so the body weighs what the component says
                float k = rb.Mass / b.Mass;
                foreach (var f in b.FixtureList) f.Shape.Density *= k;
                b.ResetMassData();
            }
        }
    }

    private static Vector3 LossyScale(GameObject o)
    {
        var s = Vector3.One;
        for (var p = o; p != null; p = p.Parent) s *= p.Transform.LocalScale;
        return s;
    }

    internal void Step(float dt)
    {
        if (_dirty) Build();

        // objects → physics: activity, teleports and moved statics
        foreach (var rb in _bodies)
        {
            if (rb.Body is not { } b) continue;
            bool active = rb.GameObject.ActiveInHierarchy;
            if (b.Enabled != active) b.Enabled = active;
            if (!active) continue;
            var pos = rb.Transform.Position;
            float yaw = MathX.YawOf(rb.Transform.Rotation);
            if (pos != rb.SyncedPosition || MathF.Abs(yaw - rb.SyncedYaw) > 1e-4f)
            {
                b.SetTransform(Ground(pos), Angle(yaw));
                rb.SyncedPosition = pos;
                rb.SyncedYaw = yaw;
            }
            if (rb.IsFrozen)
            {
                if (!rb.WasFrozen)
                {
                    rb.WasFrozen = true;
                    rb.FrozenPos = new Vector2(b.Position.X, b.Position.Y);
                    rb.FrozenAngle = b.Rotation;
                }
                b.LinearVelocity = AVec2.Zero;
                b.AngularVelocity = 0f;
            }
            else rb.WasFrozen = false;
        }
        foreach (var c in _colliders)
        {
            if (c.OwnBody is not { } b) continue;
            bool active = c.GameObject.ActiveInHierarchy && c.Enabled;
            if (b.Enabled != active) b.Enabled = active;
            if (!active) continue;
            var pos = c.Transform.Position;
            float yaw = MathX.YawOf(c.Transform.Rotation);
            if (pos != c.SyncedPosition || MathF.Abs(yaw - c.SyncedYaw) > 1e-4f)
            {
                b.SetTransform(Ground(pos), Angle(yaw));
                c.SyncedPosition = pos;
                c.SyncedYaw = yaw;
            }
        }

        _world.Step(dt);

        // physics → objects
        foreach (var rb in _bodies)
        {
            if (rb.Body is not { } b || !b.Enabled) continue;
            if (rb.IsFrozen)
            {
                b.SetTransform(new AVec2(rb.FrozenPos.X, rb.FrozenPos.Y), rb.FrozenAngle);
                b.LinearVelocity = AVec2.Zero;
                b.AngularVelocity = 0f;
            }
            var t = rb.Transform;
            var old = t.Position;
            var p = new Vector3(b.Position.X, old.Y, b.Position.Y);
            float yaw = -b.Rotation * MathX.Rad2Deg;
            t.Position = p;
            t.Rotation = MathX.Yaw(yaw);
            rb.SyncedPosition = t.Position;
            rb.SyncedYaw = MathX.YawOf(t.Rotation);
        }

        ReportTriggers();
    }

    private static bool Live(Collider c) => c.GameObject.ActiveInHierarchy && c.Enabled && c.Fixture != null && c.Fixture.Body.Enabled;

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
