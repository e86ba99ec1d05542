using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Audio;

namespace Curbside.Town;

/// <summary>
/// The soft sound of the town around the listener (the camera in view), thinned out while the camera is inside one
/// of the quiet places (the depot's hall), and gliding between the two.
/// </summary>
public sealed class TownAmbience : Component
{
    public AudioSource Source = null!;
    /// <summary>Quiet places on the ground, as (x0, z0, x1, z1).</summary>
    public Vector4[] Quiet = Array.Empty<Vector4>();
    public float Outside = 0.3f, Inside = 0.08f;

    public override void Start()
    {
        Source.loop = true;
        Source.Volume = Outside;
        Source.Play();
    }

    public override void Update()
    {
        var cam = AudioMixer.ListenerOf(GameObject.Scene);
        float want = Outside;
        if (cam != null)
        {
            var p = cam.Transform.Position;
            foreach (var q in Quiet)
                if (p.X >= q.X && p.X <= q.Z && p.Z >= q.Y && p.Z <= q.W) { want = Inside; break; }
        }
        Source.Volume = MathX.MoveTowards(Source.Volume, want, 0.5f * Time.UnscaledDeltaTime);
        if (!Source.isPlaying) Source.Play();
    }
}
