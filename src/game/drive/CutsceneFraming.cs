using System.Numerics;
using Curbside.Platform;

namespace Curbside.Drive;

/// <summary>
/// Places a truck's cut-scene camera each time it is shown (a pickup, an unloading): the first of a few stands
/// around the truck from which the lift, the bin and the body are all in view, with nothing of the town (a
/// building, a wall, a roof) in between. The rig is a child of the truck, which stands frozen while the camera
/// shows, so one choice holds for the whole cut-scene.
/// </summary>
public sealed class CutsceneFraming : Component
{
    /// <summary>A stand for the camera and the point it looks at, both in the truck's own space (+Z ahead, +X right).</summary>
    public readonly record struct Stand(Vector3 Position, Vector3 LookAt);

    /// <summary>The stands, best first: behind and to the left over the lane (the kerb is on the right), then the others.</summary>
    public Stand[] Stands =
    {
        new(new Vector3(-4f, 5.6f, -12.5f), new Vector3(0f, 2.6f, -3.2f)),
        new(new Vector3(0f, 6.5f, -12f), new Vector3(0f, 2.4f, -3f)),
        new(new Vector3(-7.5f, 4.5f, -9f), new Vector3(0f, 2.2f, -2.8f)),
        new(new Vector3(4f, 5.6f, -12.5f), new Vector3(0f, 2.6f, -3.2f)),
        new(new Vector3(-6.5f, 6.5f, -4.5f), new Vector3(0f, 2f, -2.8f)),
        new(new Vector3(6.5f, 6.5f, -4.5f), new Vector3(0f, 2f, -2.8f)),
        new(new Vector3(0f, 13f, -7f), new Vector3(0f, 1.5f, -2f)),
    };

    /// <summary>What must be in view, in the truck's space: the lift and bin at the back, the body, the cab.</summary>
    public Vector3[] Watched = { new(0f, 1.8f, -4.3f), new(0f, 2.6f, -1.2f), new(0f, 2.2f, 2.6f) };

    /// <summary>How thick each sightline is kept clear, metres.</summary>
    public float Clearance = 0.3f;

    /// <summary>The stand chosen for the current showing (-1 before the first).</summary>
    public int Chosen { get; private set; } = -1;

    /// <summary>Whether the chosen stand sees everything watched.</summary>
    public bool ViewClear { get; private set; }

    private long _lastFrame = -10;

    public override void LateUpdate()
    {
        long frame = Time.FrameCount;
        if (frame != _lastFrame + 1) Choose(); // shown again since the last frame it drew
        _lastFrame = frame;
    }

    /// <summary>Takes the first stand with a clear view of the truck; with none, the one that sees the most.</summary>
    public void Choose()
    {
        var truck = GameObject.Parent?.Transform;
        if (truck == null || Stands.Length == 0) return;
        int best = 0, bestSeen = -1;
        for (int i = 0; i < Stands.Length; i++)
        {
            int seen = Seen(truck, Stands[i].Position);
            if (seen == Watched.Length) { best = i; bestSeen = seen; break; }
            if (seen > bestSeen) { best = i; bestSeen = seen; }
        }
        Chosen = best;
        ViewClear = bestSeen == Watched.Length;
        var st = Stands[best];
        Transform.LocalPosition = st.Position;
        Transform.LocalRotation = Look(st.LookAt - st.Position);
    }

    private static Quaternion Look(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        float pitch = -MathF.Asin(MathX.Clamp(d.Y, -1f, 1f)) * MathX.Rad2Deg;
        return MathX.Euler(pitch, yaw);
    }

    private int Seen(Transform truck, Vector3 local)
    {
        var cam = truck.TransformPoint(local);
        int n = 0;
        for (int i = 0; i < Watched.Length; i++)
            if (Scene.Physics.Clear(cam, truck.TransformPoint(Watched[i]), Clearance)) n++;
        return n;
    }
}
