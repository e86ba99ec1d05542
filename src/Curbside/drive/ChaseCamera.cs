using System.Numerics;
using Curbside.Platform;

namespace Curbside.Drive;

/// <summary>
/// The main camera behind the truck: follows the marker that stands on the truck with a soft lag, swings wide and
/// rolls a little into turns, and looks a few metres ahead of the cab. It never shows the inside of a building or
/// the cab roof: when something of the town stands between it and the truck, it comes in and up (to a least
/// distance behind the truck, never over it) until the truck is in view, and goes back out smoothly once clear.
/// It stays behind the truck's heading, so after reversing into a corner it swings back behind as the truck
/// drives off.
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

    /// <summary>The nearest the camera comes behind the truck's middle when pulled in, and how high it is then.</summary>
    public float MinDistance = 7.5f, PulledHeight = 15f;
    /// <summary>How thick the sightline to the truck is kept clear, metres.</summary>
    public float Clearance = 0.4f;
    /// <summary>How fast the camera goes back out once the way is clear (share of the pull per second).</summary>
    public float EaseOut = 0.9f;

    /// <summary>How far the camera is pulled in and up now: 0 out behind the truck, 1 in as close and high as it goes.</summary>
    public float Pull => _s;

    /// <summary>Whether the last placement had a clear view of the truck.</summary>
    public bool ViewClear { get; private set; } = true;

    private const int PullSteps = 8;

    private bool _placed;
    private float _s;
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
            _pos = Desired(tp, _yaw, Distance, Height);
            _s = 0f;
        }
        float dyaw = Wrap(targetYaw - _yaw);
        float turnRate = dt > 0f ? dyaw * TurnFollow : 0f; // the lag stands for how fast we turn
        _yaw = Wrap(_yaw + dyaw * (1f - MathF.Exp(-TurnFollow * dt)));
        float rollTarget = MathX.Clamp(-turnRate * Lean * 4f, -MaxLean, MaxLean);
        _roll += (rollTarget - _roll) * (1f - MathF.Exp(-3f * dt));

        var desired = Desired(tp, _yaw, Distance, Height);
        _pos += (desired - _pos) * (1f - MathF.Exp(-Follow * dt));
        // never sink below the street
        if (_pos.Y < 1.5f) _pos.Y = 1.5f;

        // come in and up at once when the view is blocked; go back out gently, only as far as it stays clear
        var heading = Heading(targetYaw);
        if (!Sees(At(tp, _s), tp, heading))
        {
            float s = _s;
            bool found = false;
            for (int k = (int)MathF.Floor(_s * PullSteps) + 1; k <= PullSteps; k++)
            {
                s = k / (float)PullSteps;
                if (Sees(At(tp, s), tp, heading)) { found = true; break; }
            }
            _s = s;
            ViewClear = found;
        }
        else
        {
            ViewClear = true;
            if (_s > 0f)
            {
                float s = MathF.Max(0f, _s - EaseOut * dt);
                if (Sees(At(tp, s), tp, heading)) _s = s;
            }
        }

        var cam = At(tp, _s);
        var look = tp + Vector3.Transform(new Vector3(0f, LookHeight, LookAhead * (1f - _s)), MathX.Yaw(targetYaw));
        var d = look - cam;
        float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        float pitch = -MathF.Asin(MathX.Clamp(d.Y / MathF.Max(0.001f, d.Length()), -1f, 1f)) * MathX.Rad2Deg;
        Transform.Position = cam;
        Transform.Rotation = MathX.Euler(pitch, yaw, _roll * (1f - _s));
    }

    /// <summary>Puts the camera straight behind the target now (after a teleport or a scene start).</summary>
    public void Snap() => _placed = false;

    /// <summary>The camera's place for a pull: from the lagged place behind the truck towards close and high.</summary>
    private Vector3 At(Vector3 tp, float s)
    {
        if (s <= 0f) return _pos;
        var pulled = Desired(tp, _yaw, MinDistance, PulledHeight);
        // ease the path so the first steps mostly rise and the last mostly come in
        return Vector3.Lerp(_pos, pulled, s);
    }

    /// <summary>Whether the camera at a place sees the truck's cab and its body over whatever stands around.</summary>
    private bool Sees(Vector3 cam, Vector3 tp, Vector3 heading)
    {
        var sight = Scene.Physics;
        var up = new Vector3(0f, 2.4f, 0f);
        return sight.Clear(cam, tp + up + heading * 2.5f, Clearance)
            && sight.Clear(cam, tp + up - heading * 3f, Clearance);
    }

    private static Vector3 Heading(float yaw) => new(MathF.Sin(yaw * MathX.Deg2Rad), 0f, MathF.Cos(yaw * MathX.Deg2Rad));

    private static Vector3 Desired(Vector3 tp, float yaw, float distance, float height) =>
        tp + Vector3.Transform(new Vector3(0f, height, -distance), MathX.Yaw(yaw));

    private static float Wrap(float a)
    {
        while (a > 180f) a -= 360f;
        while (a < -180f) a += 360f;
        return a;
    }
}
