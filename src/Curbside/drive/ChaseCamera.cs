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

    private bool _placed;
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
        var d = look - _pos;
        float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        float pitch = -MathF.Asin(MathX.Clamp(d.Y / MathF.Max(0.001f, d.Length()), -1f, 1f)) * MathX.Rad2Deg;
        Transform.Position = _pos;
        Transform.Rotation = MathX.Euler(pitch, yaw, _roll);
    }

    /// <summary>Puts the camera straight behind the target now (after a teleport or a scene start).</summary>
    public void Snap() => _placed = false;

    private Vector3 Desired(Vector3 tp, float yaw) =>
        tp + Vector3.Transform(new Vector3(0f, Height, -Distance), MathX.Yaw(yaw));

    private static float Wrap(float a)
    {
        while (a > 180f) a -= 360f;
        while (a < -180f) a += 360f;
        return a;
    }
}
