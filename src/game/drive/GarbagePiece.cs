using System.Numerics;
using Curbside.Platform;

namespace Curbside.Drive;

/// <summary>
/// A piece of garbage tipped out at the dump: it falls under gravity, tumbling, until it lands on the
/// pit floor, where it lies still until it is removed. It moves in game time, so a pause holds it.
/// </summary>
public sealed class GarbagePiece : Component
{
    /// <summary>World height at which the piece comes to rest.</summary>
    public float FloorY = 0.15f;
    public float Gravity = 9.81f;
    /// <summary>Tumbling speed in degrees per second about each axis.</summary>
    public Vector3 Spin = new(90f, 0f, 60f);

    public float FallSpeed;
    public bool Landed;

    public override void Start()
    {
        // Pieces spawned left of the chute tumble the other way: a pile, not a conveyor.
        var local = Transform.LocalPosition;
        if (local.X < 0f) Spin = new Vector3(-Spin.X, Spin.Y, -Spin.Z);
    }

    public override void Update()
    {
        if (Landed) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        FallSpeed += Gravity * dt;
        var p = Transform.Position;
        p.Y -= FallSpeed * dt;
        if (p.Y <= FloorY)
        {
            p.Y = FloorY;
            Landed = true;
        }
        Transform.Position = p;
        var turn = MathX.Euler(Spin.X * dt, Spin.Y * dt, Spin.Z * dt);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
    }
}
