/*
 * Keeps a scene's tree of objects and the components attached to them. Creating an object links it
 * under its parent, takes over the parent's effective active state and registers it with the
 * scene. That state is cached on the object: SetActive and SetParent recompute it from the changed
 * object downwards and tell the scene about objects that turn on. Destruction has two internal
 * steps, one marking a subtree and one unlinking an object from its parent. Searches walk
 * components and children in list order.
 */
using System.Numerics;

namespace Curbside.Platform;

/// <summary>
/// A scene object: a name, a tag, an active flag, a place in the hierarchy, a transform and components.
/// It is "active in the hierarchy" when it and every parent are active; inactive objects get no calls.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal GameObject(Scene scene, string name, GameObject? parent)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        Parent = parent;
        parent?._children.Add(this);
        _activeInHierarchy = parent?._activeInHierarchy ?? true;
        // Registered last, so the scene receives an object whose transform, parent and active
        // state are already set.
        scene.Register(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Render layer bit (0..31); cameras draw the layers of their culling mask.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Order of creation within the scene: the "scene order" of searches.</summary>
    public int SceneOrder { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshHierarchy();
    }

    private void RefreshHierarchy()
    {
        // The parent's cached state stands for all its ancestors, so parents must be refreshed
        // before children. A destroyed object always comes out false here, so SetActive(true)
        // cannot revive it.
        bool now = _activeSelf && (Parent?._activeInHierarchy ?? true) && !IsDestroyed;
        // Children depend on this object only through the cached flag, so an unchanged flag ends
        // the walk. For example, a child switched off itself stays false when its parent turns on,
        // and its subtree is not visited.
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now) Scene.OnActivated(this);
        foreach (var c in _children) c.RefreshHierarchy();
    }

    /// <summary>Whether this object is <paramref name="root"/> or lies anywhere below it.</summary>
    public bool IsWithin(GameObject root)
    {
        for (var o = this; o != null; o = o.Parent) if (o == root) return true;
        return false;
    }

    public void SetParent(GameObject? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        // A cycle would make the upward walk in IsWithin and the recursion in Path endless.
        if (parent != null && parent.IsWithin(this)) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        // Read before the parent changes, because the world pose is derived through the parent
        // chain. Only position and rotation are written back below.
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
        }
        Transform.Touch(); // its world pose now follows another chain
        RefreshHierarchy();
    }

    public GameObject CreateChild(string name) => Scene.Create(name, this);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        _components.Add(component);
        // The component is attached and listed before the scene hears of it, so GetComponent can
        // already find it during this call.
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree from the search. Inactive objects are skipped
        // by default here, but included by default in GetComponentsInChildren.
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var c in _children)
            if (c.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, own components before those of the children.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (c is T t) into.Add(t);
        foreach (var ch in _children) ch.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            // The first live child with the name is taken and there is no backtracking: for "a/b"
            // with two children named "a", only the first is searched for "b". A path without
            // names, such as "/", gives this object itself.
            foreach (var c in current._children)
                if (!c.IsDestroyed && c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public GameObject? FindDeep(string name)
    {
        // This object's own name is not tested. A child's subtree is searched before its next
        // sibling, so a deep match under the first child wins over the second child.
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            if (c.FindDeep(name) is { } found) return found;
        }
        return null;
    }

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
        // The parent chain has changed, so the transform is told, as in SetParent.
        Transform.Touch();
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _activeInHierarchy = false;
        // Parent and child links stay intact here, so the list is not altered while it is being
        // walked.
        foreach (var c in _children) c.MarkDestroyed();
    }

    internal void AddChildInternal(GameObject child) => _children.Add(child);

    public override string ToString() => Path;

    public Vector3 Position => Transform.Position;
}
