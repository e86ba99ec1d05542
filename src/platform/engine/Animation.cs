/*
 * Drives transforms and active flags from key-framed clips. Clips and bool rules are registered on
 * an Animator first; Play, called directly, from Start or through SetBool, then makes a clip
 * current, looks up the objects its tracks name and applies the pose at time zero. After that each
 * Advance moves StateTime on by the game's delta time, samples the tracks and writes the values to
 * those objects. The looked-up targets run parallel to the clip's tracks, so they are renewed with
 * every Play.
 */
using System.Numerics;

namespace Curbside.Platform;

public enum AnimProperty { LocalPosition, LocalEulerAngles, LocalScale, Active }

public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>One animated property of one object below the animator ("" is the animator's own object).</summary>
public sealed class AnimTrack
{
    public AnimTrack(string path, AnimProperty property, params Keyframe[] keys)
    {
        Path = path;
        Property = property;
        Keys = keys;
    }

    public string Path { get; }
    public AnimProperty Property { get; }
    public Keyframe[] Keys { get; }

    /// <summary>
    /// Keys must be in ascending time, since the search stops at the first key not before t.
    /// Outside the keys the nearest end value holds. With keys at 1 s and 3 s, t = 2 gives a
    /// fraction of 0.5, which is then eased. Two keys at the same time make a step: the first value
    /// holds at that instant, the second starts just after it.
    /// </summary>
    public Vector3 Sample(float t)
    {
        if (Keys.Length == 0) return Vector3.Zero;
        if (t <= Keys[0].Time) return Keys[0].Value;
        for (int i = 1; i < Keys.Length; i++)
        {
            if (t <= Keys[i].Time)
            {
                var a = Keys[i - 1];
                var b = Keys[i];
                float span = b.Time - a.Time;
                float u = span <= 0f ? 1f : MathX.SmoothStep((t - a.Time) / span); // eased, never a linear snap
                return Vector3.Lerp(a.Value, b.Value, u);
            }
        }
        return Keys[^1].Value;
    }
}

/// <summary>A timed key-frame clip on transforms.</summary>
public sealed class AnimClip
{
    public AnimClip(string name, float length, bool loop, params AnimTrack[] tracks)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Tracks = tracks;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public AnimTrack[] Tracks { get; }
}

/// <summary>
/// Plays named states (clips) on its object's subtree, in game time, so a paused game holds them.
/// Bool parameters can switch states: <see cref="OnBool"/> names the state to play for a value.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimClip> _states = new();
    private Dictionary<string, bool> _bools = new();
    private List<(string Param, bool Value, string State)> _boolStates = new();
    private Transform?[]? _targets;
    private GameObject?[]? _targetObjects;

    public string? CurrentState { get; private set; }
    public float StateTime { get; private set; }

    /// <summary>State played when the component starts (none when null).</summary>
    public string? DefaultState;

    /// <summary>Every state change, in order (for tests and diagnostics).</summary>
    public List<string> History { get; private set; } = new();

    public Animator AddState(AnimClip clip)
    {
        _states[clip.Name] = clip;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public Animator OnBool(string parameter, bool value, string state)
    {
        _boolStates.Add((parameter, value, state));
        return this;
    }

    public override void Start()
    {
        // A state played before Start, for example by SetBool, is kept rather than replaced by the
        // default.
        if (DefaultState != null && CurrentState == null) Play(DefaultState);
    }

    /// <summary>
    /// Restarts the state from zero even if it is already current. An unknown name is logged and
    /// leaves the running state as it was.
    /// </summary>
    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var clip))
        {
            Log($"[engine] animator on '{GameObject.Name}' has no state '{state}'");
            return;
        }
        CurrentState = state;
        StateTime = 0f;
        History.Add(state);
        Resolve(clip);
        Apply(clip, 0f);
    }

    public void SetBool(string name, bool value)
    {
        bool had = _bools.TryGetValue(name, out var old);
        _bools[name] = value;
        // Only a change of value triggers rules, but the first set of a parameter counts as one,
        // even when it sets false.
        if (had && old == value) return;
        foreach (var (p, v, s) in _boolStates)
            if (p == name && v == value && CurrentState != s) { Play(s); break; }
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>
    /// A clip that does not loop stops counting as playing once StateTime reaches its length,
    /// although CurrentState still names it.
    /// </summary>
    public bool IsPlaying(string state) => CurrentState == state && _states.TryGetValue(state, out var c) && (c.Loop || StateTime < c.Length);

    /// <summary>
    /// A path that finds nothing leaves a null target, and Apply skips that track. Objects added or
    /// renamed later are not picked up until the next Play.
    /// </summary>
    private void Resolve(AnimClip clip)
    {
        _targets = new Transform?[clip.Tracks.Length];
        _targetObjects = new GameObject?[clip.Tracks.Length];
        for (int i = 0; i < clip.Tracks.Length; i++)
        {
            var path = clip.Tracks[i].Path;
            var obj = string.IsNullOrEmpty(path) ? GameObject : GameObject.Find(path);
            _targetObjects[i] = obj;
            _targets[i] = obj?.Transform;
        }
    }

    internal void Advance()
    {
        if (CurrentState == null || !_states.TryGetValue(CurrentState, out var clip)) return;
        float before = StateTime;
        StateTime += Time.DeltaTime;
        // Tests the time before this step, so the step that crosses the end still applies the
        // final pose. With a length of 1 s, going from 0.9 to 1.1 samples at 1; the next call
        // returns here and leaves the objects free for other code to move.
        if (!clip.Loop && before >= clip.Length) return;
        float t = clip.Loop && clip.Length > 0f ? StateTime % clip.Length : MathF.Min(StateTime, clip.Length);
        Apply(clip, t);
    }

    private void Apply(AnimClip clip, float t)
    {
        if (_targets == null || _targetObjects == null) return;
        for (int i = 0; i < clip.Tracks.Length; i++)
        {
            var tr = _targets[i];
            if (tr == null) continue;
            var track = clip.Tracks[i];
            var v = track.Sample(t);
            switch (track.Property)
            {
                case AnimProperty.LocalPosition: tr.LocalPosition = v; break;
                case AnimProperty.LocalEulerAngles: tr.LocalRotation = MathX.Euler(v.X, v.Y, v.Z); break;
                case AnimProperty.LocalScale: tr.LocalScale = v; break;
                // Active tracks use only X as a switch: above 0.5 is on, 0.5 itself is off.
                case AnimProperty.Active: _targetObjects[i]!.SetActive(v.X > 0.5f); break;
            }
        }
    }

    /// <summary>
    /// A copy is a memberwise clone, so its collections are at first the template's own and need
    /// replacing; the clips themselves stay shared. The targets are dropped because they point into
    /// the template's subtree, and clearing CurrentState lets Start play the default on the copy.
    /// </summary>
    protected internal override void OnCopied()
    {
        _states = new Dictionary<string, AnimClip>(_states);
        _bools = new Dictionary<string, bool>(_bools);
        _boolStates = new List<(string, bool, string)>(_boolStates);
        History = new List<string>();
        _targets = null;
        _targetObjects = null;
        CurrentState = null;
    }
}
