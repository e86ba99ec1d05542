using Curbside.Platform;

namespace Curbside.Drive;

/// <summary>
/// The hydraulic whine of a truck's lift, collector and body: a second sound source on the truck, so
/// it never fights the horn and siren source. It plays whenever one of the watched animators starts
/// one of its cut-scene states.
/// </summary>
public sealed class HydraulicSound : Component
{
    public AudioSource Source = null!;
    public Animator[] Watched = Array.Empty<Animator>();
    public AudioClip? Clip;

    private int[] _seen = Array.Empty<int>();

    public override void Start()
    {
        _seen = new int[Watched.Length];
        for (int i = 0; i < Watched.Length; i++) _seen[i] = Watched[i].History.Count;
    }

    public override void LateUpdate()
    {
        for (int i = 0; i < Watched.Length; i++)
        {
            int n = Watched[i].History.Count;
            if (n == _seen[i]) continue;
            _seen[i] = n;
            if (Clip == null) continue;
            Source.clip = Clip;
            Source.Play();
        }
    }

    protected internal override void OnCopied() => _seen = Array.Empty<int>();
}
