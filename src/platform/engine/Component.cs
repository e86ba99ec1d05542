using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Curbside.Platform;

/// <summary>
/// Base of every scene component. Game components override the lifecycle calls they need:
/// <see cref="Awake"/> (when the scene is created or the component added), <see cref="Start"/>
/// (once, before its first update, when active), <see cref="FixedUpdate"/> (every physics step),
/// <see cref="Update"/>, <see cref="LateUpdate"/>, and the trigger reports.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public Engine Engine => GameObject.Scene.Engine;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && GameObject != null) Scene.OnActivated(GameObject);
        }
    }

    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy;

    internal bool Awoken;
    internal bool Started;

    internal void Attach(GameObject owner) => GameObject = owner;

    internal Component CloneForCopy()
    {
        var c = (Component)MemberwiseClone();
        c.GameObject = null!;
        c.Awoken = false;
        c.Started = false;
        return c;
    }

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnDestroy() { }

    /// <summary>Called on a copy made from a template, before its Awake: reset runtime-only state here.</summary>
    protected internal virtual void OnCopied() { }

    // ----- conveniences for game code -----

    public GameTime Time => Engine.Time;
    public InputState Input => Engine.Input;
    public IPersistentStore Store => Engine.Store;
    public Rng Random => Engine.Random;
    public SceneManager Scenes => Engine.Scenes;

    public void Log(string line) => Engine.Log.Write(line);

    public T? FindObjectOfType<T>() where T : class => Scene.FindObjectOfType<T>();

    /// <summary>
    /// Calls <paramref name="action"/> (usually one of this component's operations: <c>Invoke(AnaMenu, 0.1f)</c>)
    /// after the given seconds of game time. The call is dropped if the object is destroyed or the scene ends
    /// first; the returned handle cancels it.
    /// </summary>
    public DelayedCall Invoke(Action action, float seconds, [CallerArgumentExpression(nameof(action))] string? name = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        string method = action.Method.Name;
        return Scene.Schedule(this, method.StartsWith('<') && name != null ? name : method, action, seconds);
    }

    /// <summary>Starts a routine: its first step runs at once, later steps when what they wait for is done.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.StartRoutine(this, routine);

    public void Destroy(GameObject obj, float seconds = 0f) => Scene.Destroy(obj, seconds);

    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, GameObject? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);

    internal static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    internal static bool OverridesTrigger(Type t)
    {
        foreach (var n in new[] { nameof(OnTriggerEnter), nameof(OnTriggerStay), nameof(OnTriggerExit) })
        {
            var m = t.GetMethod(n, BindingFlags.Instance | BindingFlags.Public, new[] { typeof(Collider) });
            if (m != null && m.DeclaringType != typeof(Component)) return true;
        }
        return false;
    }
}
