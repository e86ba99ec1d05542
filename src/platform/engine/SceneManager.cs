namespace Curbside.Platform;

/// <summary>Progress of a background scene load: 0 when requested, 0.9 once built, 1 once the new scene runs.</summary>
public interface IAsyncProgress
{
    float progress { get; }
    bool IsDone { get; }
}

public sealed class SceneLoad : IAsyncProgress
{
    internal SceneLoad(int buildIndex) => BuildIndex = buildIndex;
    public int BuildIndex { get; }
    public float progress { get; internal set; }
    public bool IsDone => progress >= 1f;
    internal Scene? Built;
}

/// <summary>
/// The registry of scene builders by build index and name, and scene switching. Every load
/// replaces the running scene entirely: its objects, routines and pending calls end with it.
/// A load asked for inside a frame takes effect at the end of that frame; outside a frame, at once.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = new();
    private int? _pendingIndex;
    private SceneLoad? _async;

    internal SceneManager(Engine engine) => _engine = engine;

    public Scene? Active { get; private set; }

    /// <summary>Every load request made (immediate or background), in order: build indices.</summary>
    public List<int> LoadRequests { get; } = new();

    public event Action<Scene>? SceneStarted;

    public void Register(int buildIndex, string name, Action<Scene> build) => _builders[buildIndex] = (name, build);

    public int IndexOf(string name)
    {
        foreach (var kv in _builders) if (kv.Value.Name == name) return kv.Key;
        return -1;
    }

    public string? NameOf(int index) => _builders.TryGetValue(index, out var b) ? b.Name : null;

    public bool HasPendingSwitch => _pendingIndex.HasValue;

    private bool _readyToActivate;

    public void LoadScene(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
        {
            _engine.Log.Warn($"[engine] no scene with build index {buildIndex}");
            return;
        }
        LoadRequests.Add(buildIndex);
        _async = null;
        if (_engine.InFrame || _switching) _pendingIndex = buildIndex;
        else
        {
            Switch(Build(buildIndex));
            // a load asked for while that scene was being built or started takes over now
            for (int guard = 0; guard < 16 && !_engine.InFrame && _pendingIndex is int next; guard++)
            {
                _pendingIndex = null;
                Switch(Build(next));
            }
        }
    }

    public void LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            _engine.Log.Warn($"[engine] no scene named '{name}'");
            return;
        }
        LoadScene(i);
    }

    /// <summary>Starts building a scene in the background; it replaces the running one once complete.</summary>
    public SceneLoad LoadSceneAsync(int buildIndex)
    {
        var load = new SceneLoad(buildIndex);
        if (!_builders.ContainsKey(buildIndex))
        {
            _engine.Log.Warn($"[engine] no scene with build index {buildIndex}");
            return load;
        }
        LoadRequests.Add(buildIndex);
        _async = load;
        _readyToActivate = false;
        return load;
    }

    private Scene Build(int index)
    {
        var (name, build) = _builders[index];
        var scene = new Scene(_engine, index, name);
        bool outer = !_switching;
        _switching = true;
        try { build(scene); }
        catch (Exception e) { _engine.Log.Warn($"[engine] building scene {index} '{name}' failed: {e.GetType().Name}: {e.Message}"); }
        finally { if (outer) _switching = false; }
        return scene;
    }

    private bool _switching;

    private void Switch(Scene next)
    {
        bool outer = !_switching;
        _switching = true;
        try
        {
            Active?.FlushDestroyed();
            Active?.Unload();
            Active = next;
            _engine.Time.Time = 0;
            next.Activate();
            try { SceneStarted?.Invoke(next); }
            catch (Exception e) { _engine.Log.Warn($"[engine] scene started handler failed: {e.GetType().Name}: {e.Message}"); }
        }
        finally
        {
            if (outer) _switching = false;
        }
    }

    /// <summary>Immediate loads asked for during the previous frame's end are applied at the next frame's start.</summary>
    internal void ApplyPendingSwitch()
    {
        if (_pendingIndex is int i)
        {
            _pendingIndex = null;
            Switch(Build(i));
        }
    }

    internal void EndOfFrame()
    {
        if (_pendingIndex is int i)
        {
            _pendingIndex = null;
            Switch(Build(i));
            return;
        }
        if (_async is { } load)
        {
            if (load.Built == null)
            {
                load.Built = Build(load.BuildIndex);
                load.progress = 0.9f;
                _readyToActivate = true;
            }
            else if (_readyToActivate)
            {
                _async = null;
                _readyToActivate = false;
                var next = load.Built;
                load.Built = null;
                load.progress = 1f;
                Switch(next);
            }
        }
    }
}
