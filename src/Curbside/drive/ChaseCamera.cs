using System.Numerics;
using Curbside.Platform;

namespace Curbside.Drive;

/// <summary>
/// The main camera behind the truck: follows the marker that stands on the truck with a soft lag,
/// swings wide and rolls a little into turns, and looks a few metres ahead of the cab.
/// </summary>
public sealed class ChaseCamera : Component
{
    public Transform? Target;
    public float Distance = 13.5f;
    public float Height = 6.2f;
    public float LookAhead = 6f;
    public float LookHeight = 1.6f;
    /// <summary>How quickly the camera catches up (per second).</summary>
    public float Follow = 4.5f;
    public float TurnFollow = 3.2f;
    /// <summary>Degrees of roll per degree per second of turning.</summary>
    public float Lean = 0.045f;
    public float MaxLean = 5f;

    /// <summary>Footprints (x0, z0, x1, z1) of buildings taller than the camera: it pulls in rather than look through a wall.</summary>
    public List<Vector4> Obstacles = new();
    /// <summary>How far the camera keeps from a wall it pulls in front of.</summary>
    public float WallMargin = 0.8f;

    private bool _placed;
    private float _pull = 1f;
    private float _yaw;
    private float _roll;
    private Vector3 _pos;

    public override void LateUpdate()
    {
        if (Target == null) return;
        float dt = MathF.Min(Time.DeltaTime, 0.1f);
        var tp = Target.Position;
        float targetYaw = MathX.YawOf(Target.Rotation);
        if (!_placed)
        {
            _placed = true;
            _yaw = targetYaw;
            _pos = Desired(tp, _yaw);
        }
        float dyaw = Wrap(targetYaw - _yaw);
        float turnRate = dt > 0f ? dyaw * TurnFollow : 0f; // the lag stands for how fast we turn
        _yaw = Wrap(_yaw + dyaw * (1f - MathF.Exp(-TurnFollow * dt)));
        float rollTarget = MathX.Clamp(-turnRate * Lean * 4f, -MaxLean, MaxLean);
        _roll += (rollTarget - _roll) * (1f - MathF.Exp(-3f * dt));

        var desired = Desired(tp, _yaw);
        _pos += (desired - _pos) * (1f - MathF.Exp(-Follow * dt));
        // never sink below the street
        if (_pos.Y < 1.5f) _pos.Y = 1.5f;

        var look = tp + Vector3.Transform(new Vector3(0f, LookHeight, LookAhead), MathX.Yaw(targetYaw));
        // a wall between the truck and the camera: come in front of it (quickly), ease back out (slowly)
        var anchor = new Vector3(tp.X, _pos.Y, tp.Z);
        float free = FreeFraction(anchor, _pos);
        _pull = free < _pull ? free : _pull + (free - _pull) * (1f - MathF.Exp(-2f * dt));
        var cam = anchor + (_pos - anchor) * _pull;
        var d = look - cam;
        float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        float pitch = -MathF.Asin(MathX.Clamp(d.Y / MathF.Max(0.001f, d.Length()), -1f, 1f)) * MathX.Rad2Deg;
        Transform.Position = cam;
        Transform.Rotation = MathX.Euler(pitch, yaw, _roll);
    }

    /// <summary>Puts the camera straight behind the target now (after a teleport or a scene start).</summary>
    public void Snap() => _placed = false;

    private Vector3 Desired(Vector3 tp, float yaw) =>
        tp + Vector3.Transform(new Vector3(0f, Height, -Distance), MathX.Yaw(yaw));

    /// <summary>The share of the way from a to b that is clear of every obstacle footprint (1 when nothing is in between).</summary>
    private float FreeFraction(Vector3 a, Vector3 b)
    {
        float best = 1f;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        if (len < 1e-3f) return 1f;
        for (int i = 0; i < Obstacles.Count; i++)
        {
            var r = Obstacles[i];
            // slab test of the segment against the rectangle
            float t0 = 0f, t1 = 1f;
            if (!Slab(a.X, dx, r.X, r.Z, ref t0, ref t1) || !Slab(a.Z, dz, r.Y, r.W, ref t0, ref t1)) continue;
            if (t0 <= 0f) continue; // the truck itself stands in it (a squeeze): leave the camera be
            best = MathF.Min(best, MathF.Max(0.15f, t0 - WallMargin / len));
        }
        return best;
    }

    private static bool Slab(float start, float delta, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(delta) < 1e-6f) return start >= min && start <= max;
        float ta = (min - start) / delta, tb = (max - start) / delta;
        if (ta > tb) (ta, tb) = (tb, ta);
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }

    private static float Wrap(float a)
    {
        while (a > 180f) a -= 360f;
        while (a < -180f) a += 360f;
        return a;
    }
}
