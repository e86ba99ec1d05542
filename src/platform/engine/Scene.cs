using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Curbside.Platform;

/// <summary>
/// A running scene: its objects (in creation order, the "scene order" of every search), its components
/// sorted into the lists of each lifecycle call, its delayed calls, routines and physics world.
/// Everything here ends when the scene is replaced.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _fixed = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _late = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startScratch = new();
    private readonly List<Component> _phaseScratch = new();
    private readonly List<Component> _deferredAwake = new();
    private int _deferAwake;
    private readonly List<DelayedCall> _pending = new();
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _routineScratch = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly CancellationTokenSource _lifetime = new();
    private long _scheduleSeq;
    private int _order;
    private bool _structureDirty;

    /// <summary>Counts transform changes in this scene (see <see cref="Transform.Version"/>). Main thread only.</summary>
    internal long TransformClock;
    /// <summary>The transform clock when a transform that carries a static shape was last set.</summary>
    internal long StaticsMovedAt;
    /// <summary>Counts changes of parent (and detaching for destruction): which transforms carry static shapes may have changed.</summary>
    internal long HierarchyClock;


    internal Scene(Engine engine, int buildIndex, string name)
    {
        Engine = engine;
        BuildIndex = buildIndex;
        Name = name;
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
    }

    public Engine Engine { get; }
    public int BuildIndex { get; }
    public string Name { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsUnloaded { get; private set; }

    /// <summary>Cancelled when the scene is replaced: pass it to requests that must end with the scene.</summary>
    public CancellationToken Lifetime => _lifetime.Token;

    public IReadOnlyList<GameObject> Objects => _objects;
    public IReadOnlyList<Component> AllComponents => _components;

    /// <summary>Delayed calls still waiting (name and due game time), for tests and diagnostics.</summary>
    public int PendingCallCount => _pending.Count;
    public int RoutineCount => _routines.Count;

    public IEnumerable<(string Name, double Due)> PendingCalls()
    {
        foreach (var p in _pending) yield return (p.Name, p.Due);
    }

    public GameObject Create(string name, GameObject? parent = null) => new(this, name, parent);

    internal void Register(GameObject obj)
    {
        obj.SceneOrder = _order++;
        _objects.Add(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        InsertInSceneOrder(_components, c);
        var t = c.GetType();
        var info = TypeInfoCache.Get(t);
        if (info.Fixed) InsertInSceneOrder(_fixed, c);
        if (info.Update) InsertInSceneOrder(_update, c);
        if (info.Late) InsertInSceneOrder(_late, c);
        if (c is Collider col) Physics.AddCollider(col);
        if (c is Rigidbody rb) Physics.AddBody(rb);
        Track(c);
        if (IsLoaded && !IsUnloaded)
        {
            if (_deferAwake > 0)
            {
                _deferredAwake.Add(c);
                return;
            }
            Awake(c);
            if (c.IsActiveAndEnabled) _pendingStart.Add(c);
        }
    }

    /// <summary>
    /// Keeps a list in scene order: by the object's creation order, then by the order components were added.
    /// New objects come last, so this is nearly always an append.
    /// </summary>
    private static void InsertInSceneOrder(List<Component> list, Component c)
    {
        int order = c.GameObject.SceneOrder;
        int n = list.Count;
        if (n == 0 || list[n - 1].GameObject.SceneOrder <= order)
        {
            list.Add(c);
            return;
        }
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].GameObject.SceneOrder <= order) lo = mid + 1;
            else hi = mid;
        }
        list.Insert(lo, c);
    }

    internal void OnActivated(GameObject obj)
    {
        if (!IsLoaded || IsUnloaded) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i].Started && comps[i].Awoken) _pendingStart.Add(comps[i]);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) OnActivated(children[i]);
    }

    private void Awake(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        Engine.Guard(c, "Awake", static x => x.Awake());
    }

    /// <summary>The set-up and scene start of a freshly built scene.</summary>
    internal void Activate()
    {
        IsLoaded = true;
        for (int i = 0; i < _components.Count; i++) Awake(_components[i]);
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.Started && c.IsActiveAndEnabled) StartOne(c);
        }
    }

    /// <summary>
    /// Runs <paramref name="c"/>'s Start now if it is due to start in this scene and has not yet: for a
    /// start-up that reads what another component's start-up sets, whatever order the two stand in.
    /// </summary>
    public void EnsureStarted(Component c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (c.Scene != this || !c.Awoken || !c.IsActiveAndEnabled) return;
        StartOne(c);
    }

    private void StartOne(Component c)
    {
        if (c.Started || c.GameObject.IsDestroyed) return;
        c.Started = true;
        Engine.Guard(c, "Start", static x => x.Start());
    }

    internal void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startScratch.Clear();
            _startScratch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startScratch)
                if (c.IsActiveAndEnabled) StartOne(c);
            if (Engine.Scenes.HasPendingSwitch) return;
        }
    }

    // Each phase walks a copy of its list, so components added or destroyed by a handler
    // cannot shift the walk (a component added during a phase is not started yet anyway).

    internal void FixedStep()
    {
        var list = Snapshot(_fixed);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled) Engine.Guard(c, "FixedUpdate", static x => x.FixedUpdate());
        }
        list.Clear();
        Physics.Step(GameTime.FixedStep);
    }

    internal void UpdatePhase()
    {
        var list = Snapshot(_update);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled) Engine.Guard(c, "Update", static x => x.Update());
        }
        list.Clear();
    }

    internal void LatePhase()
    {
        var list = Snapshot(_late);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled) Engine.Guard(c, "LateUpdate", static x => x.LateUpdate());
        }
        list.Clear();
    }

    private List<Component> Snapshot(List<Component> source)
    {
        _phaseScratch.Clear();
        _phaseScratch.AddRange(source);
        return _phaseScratch;
    }

    // ----- delayed calls -----

    internal DelayedCall Schedule(Component owner, string name, Action action, float seconds)
    {
        float wait = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        var call = new DelayedCall(this, owner, name, action, Engine.Time.Time + wait, _scheduleSeq++);
        if (IsUnloaded) call.IsPending = false;
        else _pending.Add(call);
        return call;
    }

    internal void Cancel(DelayedCall call)
    {
        if (!call.IsPending) return;
        call.IsPending = false;
        _pending.Remove(call);
    }

    /// <summary>
    /// Runs the calls that are due, earliest first (ties in the order they were asked for). A call
    /// scheduled while this runs waits for the next frame even when it is due at once, so a call that
    /// schedules itself again with no delay runs once a frame instead of looping forever.
    /// </summary>
    internal void RunDueCalls()
    {
        if (_pending.Count == 0) return;
        double now = Engine.Time.Time;
        long seqLimit = _scheduleSeq;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.Due > now + 1e-9 || p.Seq >= seqLimit) continue;
                if (best < 0 || p.Due < _pending[best].Due || (p.Due == _pending[best].Due && p.Seq < _pending[best].Seq)) best = i;
            }
            if (best < 0) return;
            var call = _pending[best];
            _pending.RemoveAt(best);
            call.IsPending = false;
            if (call.Owner.GameObject.IsDestroyed) continue;
            Engine.Guard(call.Owner, call.Name, call.Action);
            if (IsUnloaded || Engine.Scenes.HasPendingSwitch) return;
        }
    }

    // ----- routines -----

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (IsUnloaded || owner.GameObject.IsDestroyed)
        {
            r.IsDone = true;
            return r;
        }
        _routines.Add(r);
        Step(r);
        return r;
    }

    /// <summary>
    /// The frame a routine stepped in. Between frames (a scene loaded from outside the loop, a test)
    /// it counts as the frame just finished, so "next frame" means the coming one.
    /// </summary>
    private long CurrentFrame => Engine.InFrame ? Engine.Time.FrameCount : Engine.Time.FrameCount - 1;

    private void Step(Routine r)
    {
        if (r.IsDone) return;
        r.Waiting = null;
        r.ResumeAtEndOfFrame = false;
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            Engine.ReportFault(r.Owner, "routine", e);
            more = false;
        }
        r.StartedFrame = CurrentFrame;
        if (!more) { r.IsDone = true; return; }
        var y = r.Body.Current;
        switch (y)
        {
            case WaitSeconds w:
                r.ResumeAt = Engine.Time.Time + w.Seconds;
                r.Waiting = w;
                break;
            case WaitEndOfFrame:
                r.ResumeAtEndOfFrame = true;
                r.Waiting = y;
                break;
            case IEnumerator nested when !ReferenceEquals(nested, r.Body):
                r.Waiting = StartRoutine(r.Owner, nested); // a bare routine body runs as a routine of its own
                break;
            default:
                r.Waiting = y; // null (next frame), Task, WaitUntil, Routine, a scene load
                break;
        }
    }

    /// <summary>Adds the tasks this scene's routines wait on: each of them resumes once its task has completed.</summary>
    internal void CollectAwaitedTasks(List<Task> into)
    {
        foreach (var r in _routines)
            if (!r.IsDone && r.Waiting is Task t) into.Add(t);
    }

    /// <summary>Whether a waiting routine may take its next step. Never twice in one frame (except at its end).</summary>
    private bool Ready(Routine r)
    {
        if (r.Owner.GameObject.IsDestroyed) { r.IsDone = true; return false; }
        if (r.StartedFrame >= Engine.Time.FrameCount) return false;
        switch (r.Waiting)
        {
            case null: return true;
            case WaitSeconds: return Engine.Time.Time + 1e-9 >= r.ResumeAt;
            case Task t: return t.IsCompleted;
            case WaitUntil u:
                try { return u.Condition(); }
                catch (Exception e)
                {
                    Engine.ReportFault(r.Owner, "routine", e);
                    r.IsDone = true;
                    return false;
                }
            case Routine inner: return inner.IsDone;
            case IAsyncProgress a: return a.IsDone;
            default: return true;
        }
    }

    internal void RunRoutines(bool endOfFrame)
    {
        if (_routines.Count == 0) return;
        _routineScratch.Clear();
        _routineScratch.AddRange(_routines);
        for (int i = 0; i < _routineScratch.Count; i++)
        {
            var r = _routineScratch[i];
            if (r.IsDone || r.ResumeAtEndOfFrame != endOfFrame) continue;
            if (endOfFrame)
            {
                if (r.Owner.GameObject.IsDestroyed) { r.IsDone = true; continue; }
                Step(r);
            }
            else if (Ready(r)) Step(r);
            if (IsUnloaded || Engine.Scenes.HasPendingSwitch) break;
        }
        _routineScratch.Clear();
        _routines.RemoveAll(static r => r.IsDone);
    }

    // ----- searches -----

    /// <summary>The first component of the type on an active object, in scene order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
        {
            if (c is not T t || c.GameObject.IsDestroyed) continue;
            if (includeInactive || c.GameObject.ActiveInHierarchy) return t;
        }
        return null;
    }

    public Component? FindObjectOfType(Type type, bool includeInactive = false)
    {
        foreach (var c in _components)
        {
            if (!type.IsInstanceOfType(c) || c.GameObject.IsDestroyed) continue;
            if (includeInactive || c.GameObject.ActiveInHierarchy) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.GameObject.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>Active objects with the tag, in scene (creation) order.</summary>
    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        int n = 0;
        foreach (var o in _objects) if (o.ActiveInHierarchy && o.Tag == tag) n++;
        var result = new GameObject[n];
        int i = 0;
        foreach (var o in _objects) if (o.ActiveInHierarchy && o.Tag == tag) result[i++] = o;
        return result;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects) if (o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    /// <summary>An object by path from a root ("HUD/ParaText"), or by name anywhere when no root matches.</summary>
    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || o.Parent != null || o.Name != parts[0]) continue;
            if (parts.Length == 1) return o;
            if (o.Find(parts[1]) is { } hit) return hit;
        }
        if (parts.Length == 1)
            foreach (var o in _objects)
                if (!o.IsDestroyed && o.Name == path) return o;
        return null;
    }

    public IEnumerable<GameObject> Roots
    {
        get { foreach (var o in _objects) if (o.Parent == null && !o.IsDestroyed) yield return o; }
    }

    // ----- copies and destruction -----

    /// <summary>
    /// A deep copy of a template tree placed at a world position and rotation under a parent.
    /// References inside the copied tree (objects, components, transforms, in fields, arrays and lists,
    /// and handlers bound to a copied component) point at the copy; references outside stay as they are;
    /// arrays and lists are the copy's own. Set-up (Awake) of the copy runs once the whole copy is wired and placed.
    /// </summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clones = new List<Component>();
        GameObject copy;
        _deferAwake++;
        int deferredFrom = _deferredAwake.Count;
        try
        {
            copy = CloneTree(template, parent, map, clones);
            foreach (var c in clones) Remap(c, map);
            copy.Transform.Position = position;
            copy.Transform.Rotation = MathX.SafeNormalize(rotation);
        }
        finally
        {
            _deferAwake--;
        }
        if (_deferAwake == 0 && _deferredAwake.Count > deferredFrom)
        {
            for (int i = deferredFrom; i < _deferredAwake.Count; i++) Awake(_deferredAwake[i]);
            for (int i = deferredFrom; i < _deferredAwake.Count; i++)
                if (_deferredAwake[i].IsActiveAndEnabled) _pendingStart.Add(_deferredAwake[i]);
            _deferredAwake.RemoveRange(deferredFrom, _deferredAwake.Count - deferredFrom);
        }
        return copy;
    }

    private GameObject CloneTree(GameObject src, GameObject? parent, Dictionary<object, object> map, List<Component> clones)
    {
        // taken first: a copy placed under its own template must not copy itself
        var components = src.Components.ToArray();
        var children = src.Children.ToArray();
        var dst = new GameObject(this, src.Name, parent) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in components)
        {
            if (c is DestroyMarker) continue;
            var clone = c.CloneForCopy();
            map[c] = clone;
            clones.Add(clone);
            clone.OnCopied();
            dst.AddComponent(clone);
        }
        foreach (var ch in children)
            if (!ch.IsDestroyed) CloneTree(ch, dst, map, clones);
        return dst;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> CopyFields = new();

    private static FieldInfo[] FieldsOf(Type type) => CopyFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) list.Add(f);
        return list.ToArray();
    });

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = CopyValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    /// <summary>The copy's version of a field value: remapped references, fresh arrays and lists, rebound handlers.</summary>
    private static object CopyValue(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case GameObject or Component or Transform:
                return map.TryGetValue(v, out var mapped) ? mapped : v;
            case Delegate d:
                return Rebind(d, map);
            case Array arr when arr.Rank == 1:
                var na = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < na.Length; i++)
                        if (na.GetValue(i) is { } e) na.SetValue(CopyValue(e, map), i);
                return na;
            case System.Collections.IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var nl = (System.Collections.IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) nl.Add(e == null ? null : CopyValue(e, map));
                return nl;
            default:
                return v;
        }
    }

    private static Delegate Rebind(Delegate d, Dictionary<object, object> map)
    {
        var calls = d.GetInvocationList();
        if (calls.Length > 1)
        {
            Delegate? combined = null;
            foreach (var one in calls) combined = Delegate.Combine(combined, Rebind(one, map));
            return combined!;
        }
        if (d.Target is { } target && !d.Method.IsStatic && map.TryGetValue(target, out var newTarget))
        {
            try { return Delegate.CreateDelegate(d.GetType(), newTarget, d.Method); }
            catch (ArgumentException) { return d; }
        }
        return d;
    }

    /// <summary>Destroys an object now, or after the given seconds of game time.</summary>
    public void Destroy(GameObject obj, float seconds = 0f)
    {
        if (obj.Scene != this)
        {
            obj.Scene.Destroy(obj, seconds); // an object of another scene is that scene's to take out
            return;
        }
        if (obj.IsDestroyed || IsUnloaded) return;
        if (seconds > 0f)
        {
            var holder = obj.Components.Count > 0 ? obj.Components[0] : obj.AddComponent<DestroyMarker>();
            Schedule(holder, "Destroy", () => Destroy(obj), seconds);
            return;
        }
        var list = new List<Component>();
        obj.GetComponentsInChildren(list, includeInactive: true);
        obj.MarkDestroyed();
        obj.DetachForDestroy();
        foreach (var c in list) Engine.Guard(c, "OnDestroy", static x => x.OnDestroy());
        _destroyQueue.Add(obj);
        _structureDirty = true;
    }

    internal void FlushDestroyed()
    {
        if (!_structureDirty) return;
        _structureDirty = false;
        _destroyQueue.Clear();
        _objects.RemoveAll(static o => o.IsDestroyed);
        Predicate<Component> dead = static c => c.GameObject.IsDestroyed;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.GameObject.IsDestroyed)
            {
                if (c is Collider col) Physics.RemoveCollider(col);
                if (c is Rigidbody rb) Physics.RemoveBody(rb);
                Untrack(c);
            }
        }
        _components.RemoveAll(dead);
        _fixed.RemoveAll(dead);
        _update.RemoveAll(dead);
        _late.RemoveAll(dead);
        _pendingStart.RemoveAll(dead);
    }

    /// <summary>
    /// Ends the scene: sounds stop, the lifetime token is cancelled, every component gets its OnDestroy
    /// once, and pending calls and routines are dropped. Handlers that touch the ending scene are harmless.
    /// </summary>
    internal void Unload()
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        for (int i = 0; i < AudioSources.Count; i++) AudioSources[i].Stop();
        try { _lifetime.Cancel(); }
        catch (AggregateException e) { Engine.Log.Warn($"[engine] scene '{Name}' lifetime callback failed: {e.InnerException?.GetType().Name}: {e.InnerException?.Message}"); }
        var all = _components.ToArray();
        var objects = _objects.ToArray();
        foreach (var o in objects) o.MarkDestroyed();
        foreach (var c in all) Engine.Guard(c, "OnDestroy", static x => x.OnDestroy());
        foreach (var p in _pending) p.IsPending = false;
        _pending.Clear();
        foreach (var r in _routines) r.IsDone = true;
        _routines.Clear();
        _pendingStart.Clear();
        Physics.Dispose();
    }

    // ----- typed registries the engine systems and the renderer walk every frame -----

    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<Animator> Animators = new();
    public readonly List<AudioSource> AudioSources = new();
    public readonly List<Canvas> Canvases = new();
    public readonly List<LineRenderer> Lines = new();
    public readonly List<Light> Lights = new();

    private void Track(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: Renderers.Add(r); break;
            case Camera cam: Cameras.Add(cam); break;
            case Animator a: Animators.Add(a); break;
            case AudioSource s: AudioSources.Add(s); break;
            case Canvas cv: Canvases.Add(cv); break;
            case LineRenderer l: Lines.Add(l); break;
            case Light li: Lights.Add(li); break;
        }
    }

    private void Untrack(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: Renderers.Remove(r); break;
            case Camera cam: Cameras.Remove(cam); break;
            case Animator a: Animators.Remove(a); break;
            case AudioSource s: s.Stop(); AudioSources.Remove(s); break;
            case Canvas cv: Canvases.Remove(cv); break;
            case LineRenderer l: Lines.Remove(l); break;
            case Light li: Lights.Remove(li); break;
        }
    }

    /// <summary>Advances animators (game time) and audio sources (real time) after the updates.</summary>
    internal void RunSystems()
    {
        float dt = Engine.Time.DeltaTime;
        for (int i = 0; i < Animators.Count; i++)
        {
            var a = Animators[i];
            if (a.IsActiveAndEnabled) Engine.Guard(a, "Animator", static x => ((Animator)x).Advance());
        }
        float udt = Engine.Time.UnscaledDeltaTime;
        bool paused = Engine.Time.TimeScale <= 0f;
        for (int i = 0; i < AudioSources.Count; i++) AudioSources[i].Advance(udt, paused);
        _ = dt;
    }

    private static class TypeInfoCache
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool Fixed, bool Update, bool Late)> Cache = new();

        public static (bool Fixed, bool Update, bool Late) Get(Type t) => Cache.GetOrAdd(t, static t =>
            (Component.Overrides(t, nameof(Component.FixedUpdate)), Component.Overrides(t, nameof(Component.Update)), Component.Overrides(t, nameof(Component.LateUpdate))));
    }
}

/// <summary>Holds a delayed destruction for an object that has no component of its own.</summary>
internal sealed class DestroyMarker : Component { }
