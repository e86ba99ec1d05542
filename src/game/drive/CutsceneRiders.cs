using System.Numerics;
using Curbside.Platform;

namespace Curbside.Drive;

/// <summary>
/// Keeps the cut-scene bin seated on the truck's lift: after the animators have moved the lift, the
/// bin takes the lift's pose plus its resting offset, so the two rise and tip as one piece.
/// Both objects are children of the truck, so their local spaces agree.
/// </summary>
public sealed class LiftRider : Component
{
    public Transform Lift = null!;
    /// <summary>The bin's position relative to the lift's hinge when both rest.</summary>
    public Vector3 Offset;

    public override void LateUpdate()
    {
        var rot = Lift.LocalRotation;
        Transform.LocalPosition = Lift.LocalPosition + Vector3.Transform(Offset, rot);
        Transform.LocalRotation = rot;
    }
}

/// <summary>
/// Swings the tailgate open while the body tips, so the load has a way out and the body's rear edge
/// clears the gate, and closes it again as the body settles. While the body rests the tailgate is
/// left to its own animator (the compactor stroke of a pickup).
/// </summary>
public sealed class TailgateRider : Component
{
    public Transform Body = null!;
    /// <summary>Degrees the gate opens per degree the body tips.</summary>
    public float Ratio = 2.2f;
    public float MaxOpen = 105f;

    private bool _open;

    public override void LateUpdate()
    {
        float tip = -Body.LocalEulerAngles.X; // the body tips with a negative pitch
        bool tipped = tip > 0.05f;
        if (!tipped && !_open) return;
        _open = tipped;
        float open = tipped ? MathF.Min(MaxOpen, tip * Ratio) : 0f;
        Transform.LocalRotation = MathX.Euler(open, 0f, 0f);
    }

    protected internal override void OnCopied() => _open = false;
}
