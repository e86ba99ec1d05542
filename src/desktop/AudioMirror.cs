using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// Plays the active scene's audio sources on the sound device. The engine keeps the truth (what plays, from
/// where, looping or not); this only follows it: a new Play (PlayCount changed) restarts the sound, a stop stops
/// it, volume and pitch follow every frame, and everything pauses while the window is in the background.
/// Short one-shot clips play as raylib sounds; looping clips stream, so the engine note has no gap at the seam.
/// Without a device nothing here runs and the game behaves the same.
/// </summary>
internal sealed unsafe class AudioMirror : IDisposable
{
    private const int StreamFrames = 4096;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public int PlayCount = -1;
        public bool Stream;
        public Sound Alias;
        public AudioStream Out;
        public int Cursor;
        public bool Active;
        public bool Paused;
        public float Volume = -1f, Pitch = -1f;
        public long Seen;
    }

    private sealed class ClipSound
    {
        public Sound Sound;
        public int Users;
        public long LastUsed;
    }

    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    private readonly List<AudioClip> _goneClips = new();
    private readonly float[] _chunk = new float[StreamFrames];
    private long _frame;
    private float _master = 1f, _effects = 1f;

    public AudioMirror(bool available)
    {
        Available = available;
        if (available) Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    public bool Available { get; }

    /// <summary>Sources currently sounding on the device (streams and one-shot sounds).</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var v in _voices.Values) if (v.Active && !v.Paused) n++;
            return n;
        }
    }

    /// <summary>Sources the mirror has started on the device since it was made.</summary>
    public int StartedVoices { get; private set; }

    public void SetVolumes(float master, float effects)
    {
        _master = float.IsFinite(master) ? MathX.Clamp01(master) : 1f;
        _effects = float.IsFinite(effects) ? MathX.Clamp01(effects) : 1f;
    }

    /// <summary>The device volume of a source: its own volume, the master volume, and the effects volume for effects.</summary>
    public static float VolumeOf(AudioSource s, float master, float effects)
    {
        float v = float.IsFinite(s.Volume) ? MathX.Clamp01(s.Volume) : 0f;
        return v * master * (s.Group == AudioGroup.Effects ? effects : 1f);
    }

    public static float PitchOf(AudioSource s) => float.IsFinite(s.Pitch) ? MathX.Clamp(s.Pitch, 0.05f, 4f) : 1f;

    public void Sync(Scene? scene, bool focused)
    {
        if (!Available) return;
        _frame++;
        if (scene != null)
        {
            var sources = scene.AudioSources;
            for (int i = 0; i < sources.Count; i++) Follow(sources[i], focused);
        }
        _gone.Clear();
        foreach (var (src, v) in _voices) if (v.Seen != _frame) _gone.Add(src);
        foreach (var src in _gone)
        {
            Release(_voices[src]);
            _voices.Remove(src);
        }
        if (_frame % 300 == 0)
        {
            _goneClips.Clear();
            foreach (var (clip, cs) in _clips) if (cs.Users == 0 && _frame - cs.LastUsed > 300) _goneClips.Add(clip);
            foreach (var clip in _goneClips)
            {
                Raylib.UnloadSound(_clips[clip].Sound);
                _clips.Remove(clip);
            }
        }
    }

    private void Follow(AudioSource src, bool focused)
    {
        if (!_voices.TryGetValue(src, out var v))
        {
            v = new Voice();
            _voices[src] = v;
        }
        v.Seen = _frame;
        var clip = src.clip;
        bool shouldPlay = src.isPlaying && clip != null && clip.Samples.Length > 0 && clip.SampleRate > 0;
        if (!shouldPlay)
        {
            Stop(v);
            v.PlayCount = src.PlayCount;
            return;
        }
        bool wantStream = src.loop;
        if (!ReferenceEquals(v.Clip, clip) || v.Stream != wantStream || (v.Clip != null && !HasOutput(v)))
        {
            Release(v);
            Bind(v, clip!, wantStream);
        }
        if (!HasOutput(v)) return;

        float vol = VolumeOf(src, _master, _effects);
        float pitch = PitchOf(src);
        if (vol != v.Volume)
        {
            if (v.Stream) Raylib.SetAudioStreamVolume(v.Out, vol); else Raylib.SetSoundVolume(v.Alias, vol);
            v.Volume = vol;
        }
        if (pitch != v.Pitch)
        {
            if (v.Stream) Raylib.SetAudioStreamPitch(v.Out, pitch); else Raylib.SetSoundPitch(v.Alias, pitch);
            v.Pitch = pitch;
        }

        if (!focused)
        {
            if (v.Active && !v.Paused)
            {
                if (v.Stream) Raylib.PauseAudioStream(v.Out); else Raylib.PauseSound(v.Alias);
                v.Paused = true;
            }
            return;
        }
        if (v.Paused)
        {
            if (v.Stream) Raylib.ResumeAudioStream(v.Out); else Raylib.ResumeSound(v.Alias);
            v.Paused = false;
        }

        if (v.PlayCount != src.PlayCount || !v.Active)
        {
            bool restart = v.PlayCount != src.PlayCount;
            v.PlayCount = src.PlayCount;
            if (restart || !v.Active) Start(v, clip!, src.PlaybackTime);
        }
        if (v.Stream) Feed(v, clip!);
    }

    private bool HasOutput(Voice v) => v.Stream ? v.Out.Buffer != IntPtr.Zero : v.Alias.Stream.Buffer != IntPtr.Zero;

    private void Bind(Voice v, AudioClip clip, bool stream)
    {
        v.Clip = clip;
        v.Stream = stream;
        v.Volume = v.Pitch = -1f;
        v.Active = false;
        v.Paused = false;
        if (stream)
        {
            v.Out = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
            return;
        }
        if (!_clips.TryGetValue(clip, out var cs))
        {
            cs = new ClipSound();
            fixed (float* p = clip.Samples)
            {
                var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = p };
                cs.Sound = Raylib.LoadSoundFromWave(wave);
            }
            _clips[clip] = cs;
        }
        cs.Users++;
        cs.LastUsed = _frame;
        v.Alias = Raylib.LoadSoundAlias(cs.Sound);
    }

    private void Start(Voice v, AudioClip clip, float playbackTime)
    {
        if (v.Stream)
        {
            Raylib.StopAudioStream(v.Out);
            v.Cursor = (int)(MathF.Max(0, playbackTime) * clip.SampleRate) % Math.Max(1, clip.Samples.Length);
            Feed(v, clip);
            Raylib.PlayAudioStream(v.Out);
        }
        else Raylib.PlaySound(v.Alias);
        v.Active = true;
        StartedVoices++;
    }

    private void Feed(Voice v, AudioClip clip)
    {
        var samples = clip.Samples;
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(v.Out); guard++)
        {
            for (int i = 0; i < StreamFrames; i++)
            {
                _chunk[i] = samples[v.Cursor];
                if (++v.Cursor >= samples.Length) v.Cursor = 0;
            }
            fixed (float* p = _chunk) Raylib.UpdateAudioStream(v.Out, p, StreamFrames);
        }
    }

    private static void Stop(Voice v)
    {
        if (!v.Active) return;
        if (v.Stream) Raylib.StopAudioStream(v.Out); else Raylib.StopSound(v.Alias);
        v.Active = false;
        v.Paused = false;
    }

    private void Release(Voice v)
    {
        Stop(v);
        if (v.Stream && v.Out.Buffer != IntPtr.Zero) Raylib.UnloadAudioStream(v.Out);
        if (!v.Stream && v.Alias.Stream.Buffer != IntPtr.Zero)
        {
            Raylib.UnloadSoundAlias(v.Alias);
            if (v.Clip != null && _clips.TryGetValue(v.Clip, out var cs))
            {
                cs.Users = Math.Max(0, cs.Users - 1);
                cs.LastUsed = _frame;
            }
        }
        v.Out = default;
        v.Alias = default;
        v.Clip = null;
    }

    public void Dispose()
    {
        if (!Available) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var cs in _clips.Values) Raylib.UnloadSound(cs.Sound);
        _clips.Clear();
    }
}
