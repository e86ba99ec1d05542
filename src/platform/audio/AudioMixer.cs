using System.Numerics;

namespace Curbside.Platform.Audio;

/// <summary>Hears each voice's share of a mix as it is made (a recording keeps one track per sound).</summary>
public interface IMixTap
{
    /// <param name="sound">The clip's name.</param>
    /// <param name="stereo">The voice as it goes into the mix: interleaved left and right, after volume, distance and pan.</param>
    void Voice(string sound, ReadOnlySpan<float> stereo);
}

/// <summary>
/// The game's sound, mixed in software: follows a scene's audio sources once a frame (<see cref="Follow"/>) and renders
/// interleaved stereo on demand (<see cref="Render"/>). The desktop layer feeds its output to the sound device and a
/// scenario records it, so both hear the same mix. A source's volume, the master volume and, for effects, the effects
/// volume multiply; a placed source is panned and softened by its distance from the listener, the full-screen camera
/// in view; a source that holds while paused keeps its place in silence while the time scale is 0, and everything holds
/// while the window is in the background. Gains glide over a few milliseconds, so starts, stops and pans never click,
/// and a limiter keeps every sample under <see cref="Ceiling"/>. Once warm, following and rendering allocate nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultRate = 44100;
    /// <summary>Voices sounding at once; a start beyond it is dropped.</summary>
    public const int MaxVoices = 64;
    /// <summary>Frames over which a gain glides to its new value (about 6 ms).</summary>
    public const int RampFrames = 256;
    /// <summary>The loudest sample the mix writes: a little under −1 dBFS.</summary>
    public static readonly float Ceiling = MathF.Pow(10f, -1.1f / 20f);

    private const int ChunkFrames = 1024;
    // the limiter lets go over about half a second
    private const float LetGo = 1f / 20000f;

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public int PlayCount;
        public double Position, Step;
        public bool Loop, Held, Releasing, Ended;
        public float GainL, GainR, StepL, StepR, TargetL, TargetR;
        public int RampLeft;
        public long Seen;
    }

    private readonly Dictionary<AudioSource, Voice> _bySource = new(MaxVoices, ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new(MaxVoices);
    private readonly Stack<Voice> _pool = new(MaxVoices);
    private readonly List<AudioSource> _gone = new(MaxVoices);
    private readonly float[] _chunk = new float[ChunkFrames * 2];
    private float _limit = 1f;
    private long _frame;

    public AudioMixer(int sampleRate = DefaultRate)
    {
        if (sampleRate < 8000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        for (int i = 0; i < MaxVoices; i++) _pool.Push(new Voice());
    }

    public int SampleRate { get; }
    public float Master { get; private set; } = 1f;
    public float Effects { get; private set; } = 1f;

    /// <summary>Voices that make a sound now (held and finished ones do not count).</summary>
    public int Sounding
    {
        get
        {
            int n = 0;
            foreach (var v in _voices) if (!v.Ended && (v.GainL > 0f || v.GainR > 0f || v.TargetL > 0f || v.TargetR > 0f)) n++;
            return n;
        }
    }

    /// <summary>Voices started since the mixer was made.</summary>
    public int Started { get; private set; }

    public void SetVolumes(float master, float effects)
    {
        Master = float.IsFinite(master) ? MathX.Clamp01(master) : 1f;
        Effects = float.IsFinite(effects) ? MathX.Clamp01(effects) : 1f;
    }

    /// <summary>The volume of a source before distance: its own, the master volume, and the effects volume for effects.</summary>
    public static float VolumeOf(AudioSource s, float master, float effects)
    {
        float v = float.IsFinite(s.Volume) ? MathX.Clamp01(s.Volume) : 0f;
        return v * master * (s.Group == AudioGroup.Effects ? effects : 1f);
    }

    public static float PitchOf(AudioSource s) => float.IsFinite(s.Pitch) ? MathX.Clamp(s.Pitch, 0.05f, 4f) : 1f;

    /// <summary>How loud a placed sound is at a distance: full within <paramref name="near"/>, then 1/distance, faded out by <paramref name="far"/>.</summary>
    public static float DistanceGain(float distance, float near, float far)
    {
        near = MathF.Max(0.01f, near);
        if (!float.IsFinite(distance) || distance <= near) return 1f;
        if (distance >= far) return 0f;
        float g = near / distance;
        float fadeFrom = far * 0.75f;
        if (distance > fadeFrom) g *= 1f - (distance - fadeFrom) / (far - fadeFrom);
        return g;
    }

    /// <summary>The left and right gains of a pan from -1 (left) to 1 (right): both 1 in the middle, equal power across.</summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        pan = float.IsFinite(pan) ? MathX.Clamp(pan, -1f, 1f) : 0f;
        float a = (pan + 1f) * MathF.PI / 4f;
        return (MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(a)), MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(a)));
    }

    /// <summary>The camera the player looks through: the enabled full-screen camera of the highest depth (the last of equals).</summary>
    public static Camera? ListenerOf(Scene? scene)
    {
        if (scene == null) return null;
        Camera? best = null;
        var cams = scene.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c.IsActiveAndEnabled || !c.IsFullScreen) continue;
            if (best == null || c.Depth >= best.Depth) best = c;
        }
        return best;
    }

    /// <summary>The pan (-1 left .. 1 right) and distance gain of a sound at <paramref name="at"/> heard by a listener.</summary>
    public static (float Pan, float Gain) Place(Vector3 at, Vector3 listener, Vector3 right, float near, float far)
    {
        var d = at - listener;
        float dist = d.Length();
        float gain = DistanceGain(dist, near, far);
        // the side is read on the ground: a sound below a raised camera is as far left or right as it looks
        var flat = new Vector2(d.X, d.Z);
        var ear = new Vector2(right.X, right.Z);
        float reach = flat.Length();
        if (reach < 1e-3f || ear.LengthSquared() < 1e-6f) return (0f, gain);
        float side = Vector2.Dot(flat / reach, Vector2.Normalize(ear));
        // a sound right at the listener does not swing from ear to ear
        float spread = MathX.Clamp01(reach / 2f);
        return (MathX.Clamp(side, -1f, 1f) * spread, gain);
    }

    /// <summary>Takes the state of a scene's sources (call once a frame, after the engine's frame).</summary>
    public void Follow(Scene? scene, bool focused)
    {
        _frame++;
        if (scene != null)
        {
            bool paused = scene.Engine.Time.TimeScale <= 0f;
            var cam = ListenerOf(scene);
            var at = cam?.Transform.Position ?? Vector3.Zero;
            var right = cam?.Transform.Right ?? Vector3.UnitX;
            var sources = scene.AudioSources;
            float advance = scene.Engine.Time.UnscaledDeltaTime;
            for (int i = 0; i < sources.Count; i++) FollowSource(sources[i], focused, paused, cam != null, at, right, advance);
        }
        _gone.Clear();
        foreach (var (src, v) in _bySource) if (v.Seen != _frame) _gone.Add(src);
        for (int i = 0; i < _gone.Count; i++)
        {
            Release(_bySource[_gone[i]]);
            _bySource.Remove(_gone[i]);
        }
    }

    private void FollowSource(AudioSource src, bool focused, bool paused, bool haveListener, Vector3 at, Vector3 right, float frameAdvance)
    {
        var clip = src.clip;
        bool playing = src.isPlaying && clip != null && clip.Samples.Length > 1 && clip.SampleRate > 0;
        _bySource.TryGetValue(src, out var v);
        if (v != null && (!playing || v.PlayCount != src.PlayCount || !ReferenceEquals(v.Clip, clip)))
        {
            Release(v);
            _bySource.Remove(src);
            v = null;
        }
        if (!playing) return;
        if (v == null)
        {
            if (_pool.Count == 0 && !StealReleasing()) return;
            v = _pool.Pop();
            v.Clip = clip!;
            v.PlayCount = src.PlayCount;
            // a source started during the frame just run has been advanced by that frame already: its sound starts now
            double since = Math.Max(0.0, src.PlaybackTime - (double)frameAdvance * PitchOf(src));
            v.Position = Math.Min(since * clip!.SampleRate, clip.Samples.Length - 1);
            v.GainL = v.GainR = 0f;
            v.Releasing = v.Ended = false;
            _bySource[src] = v;
            _voices.Add(v);
            Started++;
        }
        v.Seen = _frame;
        v.Loop = src.loop;
        v.Step = PitchOf(src) * v.Clip.SampleRate / (double)SampleRate;
        v.Held = !focused || (paused && src.HoldsWhilePaused);
        float gain = v.Held ? 0f : VolumeOf(src, Master, Effects);
        float pan = 0f;
        if (src.Spatial && haveListener && gain > 0f)
        {
            (pan, float g) = Place(src.Transform.Position, at, right, src.NearDistance, src.FarDistance);
            gain *= g;
        }
        var (l, r) = PanGains(pan);
        Aim(v, gain * l, gain * r);
    }

    private static void Aim(Voice v, float left, float right)
    {
        if (left == v.TargetL && right == v.TargetR) return;
        v.TargetL = left;
        v.TargetR = right;
        v.RampLeft = RampFrames;
        v.StepL = (left - v.GainL) / RampFrames;
        v.StepR = (right - v.GainR) / RampFrames;
    }

    private static void Release(Voice v)
    {
        v.Releasing = true;
        v.Held = false;
        Aim(v, 0f, 0f);
    }

    private bool StealReleasing()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (!_voices[i].Releasing) continue;
            Free(i);
            return true;
        }
        return false;
    }

    private void Free(int index)
    {
        var v = _voices[index];
        _voices[index] = _voices[^1];
        _voices.RemoveAt(_voices.Count - 1);
        v.Clip = null!;
        _pool.Push(v);
    }

    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right) with the next frames of the mix.</summary>
    public void Render(Span<float> stereo, IMixTap? tap = null)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(ChunkFrames, frames - done);
            var outChunk = stereo.Slice(done * 2, n * 2);
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (v.Ended)
                {
                    if (v.Releasing) Free(i);
                    continue;
                }
                if (v.Held && v.RampLeft == 0 && v.GainL == 0f && v.GainR == 0f) continue;
                var part = _chunk.AsSpan(0, n * 2);
                RenderVoice(v, part);
                for (int k = 0; k < part.Length; k++) outChunk[k] += part[k];
                tap?.Voice(v.Clip.Name, part);
                if (v.Releasing && (v.Ended || (v.RampLeft == 0 && v.GainL == 0f && v.GainR == 0f))) Free(i);
            }
            Limit(outChunk);
            done += n;
        }
    }

    private static void RenderVoice(Voice v, Span<float> part)
    {
        var s = v.Clip.Samples;
        int len = s.Length;
        double pos = v.Position, step = v.Step;
        float gl = v.GainL, gr = v.GainR;
        int frames = part.Length / 2;
        int f = 0;
        for (; f < frames; f++)
        {
            if (v.RampLeft > 0)
            {
                gl += v.StepL;
                gr += v.StepR;
                if (--v.RampLeft == 0) { gl = v.TargetL; gr = v.TargetR; }
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            float a = s[i0];
            float b = i0 + 1 < len ? s[i0 + 1] : v.Loop ? s[0] : 0f;
            float x = a + (b - a) * frac;
            if (!float.IsFinite(x)) x = 0f;
            part[2 * f] = x * gl;
            part[2 * f + 1] = x * gr;
            pos += step;
            if (pos >= len)
            {
                if (v.Loop) pos %= len;
                else { v.Ended = true; f++; break; }
            }
        }
        part[(2 * f)..].Clear();
        v.Position = pos;
        v.GainL = gl;
        v.GainR = gr;
    }

    private void Limit(Span<float> stereo)
    {
        float limit = _limit, ceiling = Ceiling;
        for (int i = 0; i < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            limit += (1f - limit) * LetGo;
            if (peak * limit > ceiling) limit = ceiling / peak;
            stereo[i] = l * limit;
            stereo[i + 1] = r * limit;
        }
        _limit = limit;
    }
}
