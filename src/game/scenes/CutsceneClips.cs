using System.Numerics;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>
/// The key-frame clips of the collection cycle's cut-scenes, built from each part's resting pose so
/// they fit every truck: the lift emptying a bin, the bags dropping in, the collector compacting,
/// the body tipping, the dump's hooks swinging and the depot's roll-up door.
/// Every clip starts and ends on the resting pose.
/// </summary>
public static class CutsceneClips
{
    public const string CopAl = "CopAl";
    public const string CoplerinDusmesi = "CoplerinDusmesi";
    public const string CopAlTopla = "CopAlTopla";
    public const string DorseBosalt = "DorseBosalt";
    public const string CopKanca = "CopKanca";
    public const string CopKanca2 = "CopKanca2";
    public const string DoorOpen = "Ac";
    public const string DoorClose = "Kapat";

    /// <summary>Pitch of the lift at the top of its swing: the bin upside down over the hopper.</summary>
    public const float LiftTipDegrees = 150f;

    /// <summary>Highest tipping angle of the body.</summary>
    public const float BodyTipDegrees = 45f;

    private static Keyframe K(float t, Vector3 v) => new(t, v);

    private static Keyframe K(float t, float x, float y, float z) => new(t, new Vector3(x, y, z));

    private static Keyframe Pitch(float t, float degrees) => new(t, new Vector3(degrees, 0f, 0f));

    /// <summary>
    /// The lift swings the bin up behind the truck and over the hopper, shakes it out and lowers it
    /// back to the kerb (5.6 s). The lift's origin is its hinge, so a pitch is the whole motion.
    /// </summary>
    public static AnimClip Lift() =>
        new(CopAl, 5.6f, false,
            new AnimTrack("", AnimProperty.LocalEulerAngles,
                Pitch(0f, 0f), Pitch(0.4f, 0f), Pitch(2.2f, LiftTipDegrees), Pitch(2.6f, LiftTipDegrees - 14f),
                Pitch(3.0f, LiftTipDegrees), Pitch(3.4f, LiftTipDegrees - 10f), Pitch(3.8f, LiftTipDegrees), Pitch(5.6f, 0f)));

    /// <summary>
    /// The bags tumble out of the upturned bin and drop into the hopper (4 s): they wait unseen until
    /// the bin is over the hopper, then fall, turning, and vanish inside.
    /// </summary>
    public static AnimClip Bags(Vector3 liftHinge)
    {
        // they spill over the upturned bin's rim, in sight of the camera, and drop into the hopper
        var spill = liftHinge + new Vector3(0f, 1.55f, -0.45f);
        var hopper = liftHinge + new Vector3(0f, 0.3f, 0.1f);
        var hidden = new Vector3(0.02f);
        var shown = Vector3.One;
        return new AnimClip(CoplerinDusmesi, 4f, false,
            new AnimTrack("", AnimProperty.LocalPosition,
                K(0f, spill), K(2.1f, spill), K(2.45f, spill + new Vector3(0f, 0.25f, 0.1f)), K(3.3f, hopper), K(4f, hopper)),
            new AnimTrack("", AnimProperty.LocalScale,
                K(0f, hidden), K(2.1f, hidden), K(2.4f, shown), K(3.2f, shown), K(3.55f, hidden), K(4f, hidden)),
            new AnimTrack("", AnimProperty.LocalEulerAngles,
                K(0f, 0, 0, 0), K(2.1f, 0, 0, 0), K(3.3f, 80f, 0, 30f), K(4f, 80f, 0, 30f)));
    }

    /// <summary>
    /// The tailgate packs the load: it swings open a little, then presses shut with a bump (2.8 s).
    /// Its origin is its top hinge, so a positive pitch opens it backwards.
    /// </summary>
    public static AnimClip Collector() =>
        new(CopAlTopla, 2.8f, false,
            new AnimTrack("", AnimProperty.LocalEulerAngles,
                Pitch(0f, 0f), Pitch(0.8f, 24f), Pitch(1.4f, 24f), Pitch(2.2f, -3f), Pitch(2.8f, 0f)));

    /// <summary>
    /// The body tips up about its rear-bottom hinge, shakes the load out and settles back (7.4 s,
    /// inside the 8-second cut-scene). A negative pitch about its origin tips it.
    /// </summary>
    public static AnimClip Body()
    {
        float a = BodyTipDegrees;
        return new AnimClip(DorseBosalt, 7.4f, false,
            new AnimTrack("", AnimProperty.LocalEulerAngles,
                Pitch(0f, 0f), Pitch(0.6f, 0f), Pitch(2.4f, -a), Pitch(3.0f, -(a - 5f)), Pitch(3.6f, -a), Pitch(5.2f, -a), Pitch(7.4f, 0f)));
    }

    /// <summary>A hook swings on its cable and lowers its claw into the pit (7 s); the second hook swings across.</summary>
    public static AnimClip Hook(string state, bool across)
    {
        Vector3 Swing(float deg) => across ? new Vector3(0f, 0f, deg) : new Vector3(deg, 0f, 0f);
        return new AnimClip(state, 7f, false,
            new AnimTrack("", AnimProperty.LocalEulerAngles,
                K(0f, Swing(0)), K(1.6f, Swing(across ? -26f : 24f)), K(3.4f, Swing(across ? 18f : -20f)),
                K(5.0f, Swing(across ? -9f : 10f)), K(6.2f, Swing(3f)), K(7f, Swing(0))),
            new AnimTrack("Cable", AnimProperty.LocalScale,
                K(0f, CableScale(1f)), K(2.0f, CableScale(HookReach)), K(4.6f, CableScale(HookReach)), K(7f, CableScale(1f))),
            new AnimTrack("Cable", AnimProperty.LocalPosition,
                K(0f, CablePos(1f)), K(2.0f, CablePos(HookReach)), K(4.6f, CablePos(HookReach)), K(7f, CablePos(1f))),
            new AnimTrack("Claw", AnimProperty.LocalPosition,
                K(0f, ClawPos(1f)), K(2.0f, ClawPos(HookReach)), K(4.6f, ClawPos(HookReach)), K(7f, ClawPos(1f))));
    }

    /// <summary>How far the cable pays out while the hook dips, as a multiple of its resting length.</summary>
    public const float HookReach = 1.45f;

    public static Vector3 CableScale(float k) => new(0.12f, HookCable * k, 0.12f);

    public static Vector3 CablePos(float k) => new(0f, -HookCable * k / 2f, 0f);

    public static Vector3 ClawPos(float k) => new(0f, -HookCable * k, 0f);

    /// <summary>Resting length of a hook's cable.</summary>
    public const float HookCable = 2.4f;

    /// <summary>The roll-up door rolls up into its drum at the top (1.1 s: quick, the truck is on its way).</summary>
    public static AnimClip DoorUp(Vector3 rest, Vector3 restScale)
    {
        var (upPos, upScale) = DoorRolled(rest, restScale);
        return new AnimClip(DoorOpen, 1.1f, false,
            new AnimTrack("", AnimProperty.LocalPosition, K(0f, rest), K(1.1f, upPos)),
            new AnimTrack("", AnimProperty.LocalScale, K(0f, restScale), K(1.1f, upScale)));
    }

    /// <summary>The roll-up door comes back down (1.8 s).</summary>
    public static AnimClip DoorDown(Vector3 rest, Vector3 restScale)
    {
        var (upPos, upScale) = DoorRolled(rest, restScale);
        return new AnimClip(DoorClose, 1.8f, false,
            new AnimTrack("", AnimProperty.LocalPosition, K(0f, upPos), K(1.8f, rest)),
            new AnimTrack("", AnimProperty.LocalScale, K(0f, upScale), K(1.8f, restScale)));
    }

    /// <summary>Pose of the door panel rolled up: a thin drum along its top edge.</summary>
    public static (Vector3 Position, Vector3 Scale) DoorRolled(Vector3 rest, Vector3 restScale)
    {
        float h = restScale.Y;
        float drum = MathF.Max(0.25f, h * 0.08f);
        var pos = rest + new Vector3(0f, h / 2f - drum / 2f, 0f);
        var scale = new Vector3(restScale.X, drum, MathF.Max(restScale.Z, drum));
        return (pos, scale);
    }
}
