namespace Curbside.Platform;

public enum AudioGroup { Effects, Music }

/// <summary>A mono sound made of samples (the game synthesises its sounds in code).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>
/// Plays one clip at a time. The game sees the same behaviour with or without a sound device:
/// a clip that does not loop stops playing at its end, removing the clip stops it.
/// The mixer (platform/audio) turns the playing sources into the sound the player hears.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;

    public bool loop;
    public float Volume = 1f;
    public float Pitch = 1f;
    public AudioGroup Group = AudioGroup.Effects;
    public bool PlayOnStart;

    /// <summary>Placed in the world at its object: panned and softened with distance from the listener (the camera in view).</summary>
    public bool Spatial;
    /// <summary>Within this distance a placed sound plays at its full volume, metres; beyond it the level falls as 1/distance.</summary>
    public float NearDistance = 8f;
    /// <summary>At this distance a placed sound has faded out, metres.</summary>
    public float FarDistance = 150f;
    /// <summary>Holds where it is, silent, while the game is paused (time scale 0), and goes on when it continues. The interface's own sounds leave this off.</summary>
    public bool HoldsWhilePaused;

    /// <summary>Position in the clip, in seconds.</summary>
    public float PlaybackTime { get; private set; }
    public bool isPlaying { get; private set; }

    /// <summary>Bumped on every Play so the mixer starts the clip again from its beginning.</summary>
    public int PlayCount { get; private set; }

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            if (value == null) Stop();
        }
    }

    public override void Start()
    {
        if (PlayOnStart) Play();
    }

    public void Play()
    {
        if (_clip == null) return;
        PlaybackTime = 0f;
        isPlaying = true;
        PlayCount++;
    }

    public void Stop()
    {
        isPlaying = false;
        PlaybackTime = 0f;
    }

    internal void Advance(float seconds, bool paused = false)
    {
        if (!isPlaying || _clip == null) return;
        if (GameObject != null && !GameObject.ActiveInHierarchy) { Stop(); return; }
        if (paused && HoldsWhilePaused) return;
        PlaybackTime += seconds * MathF.Max(0.01f, Pitch);
        if (PlaybackTime >= _clip.Length)
        {
            if (loop && _clip.Length > 0f) PlaybackTime %= _clip.Length;
            else Stop();
        }
    }
}
