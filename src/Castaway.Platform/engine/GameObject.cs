/*
 * Models one node of a scene tree: components in the order they were added, an active flag of its
 * own, and a transform that supplies the links to parent and children. AddComponent and SetActive
 * report to the runtime, while the Raw methods change the same state silently, for trees still
 * being built. Lookups scan the component list and walk the transforms up or down.
 */
namespace Castaway.Platform;

/// <summary>A named object of a scene: a transform, a tag, an active flag and its components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(Runtime runtime, string name)
    {
        this.runtime = runtime;
        this.name = name;
        transform = new Transform(this);
    }

    public Runtime runtime { get; }
    public string name;
    public string tag = "Untagged";
    /// <summary>The id the scene file gave the object, if any.</summary>
    public string? id;
    public Transform transform { get; }
    public Scene? scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public IReadOnlyList<Component> components => _components;
    /// <summary>The components as their list, for loops that must not box an enumerator.</summary>
    internal List<Component> componentList => _components;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy
    {
        get
        {
            // An inactive ancestor turns off what is below it, so the flags from this object up to
            // the root are checked before its scene and destroyed state.
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return scene != null && scene.isLoaded && !IsDestroyed;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Read before and after the flag changes, because the runtime hears only of a change in
        // effect: under an inactive parent, SetActive(false) stores the flag, both readings are
        // false and nothing is reported.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool isActive = activeInHierarchy;
        if (wasActive != isActive) runtime.OnActivationChanged(this, isActive);
    }

    /// <summary>Sets the flag without any life-cycle call; for building objects before they go live.</summary>
    internal void SetActiveRaw(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        // Attached and listed before the runtime is told, so its callback already finds the
        // component on this object.
        c.Attach(this);
        _components.Add(c);
        runtime.OnComponentAdded(c);
        return c;
    }

    internal void AddComponentRaw(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    /// <summary>
    /// Only takes the component off the list; the runtime is not told and the component itself is
    /// not touched.
    /// </summary>
    internal void RemoveComponentRaw(Component c) => _components.Remove(c);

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

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Needs the object to be active in a loaded scene, unlike GetComponentsInChildren, which
        // looks only at the flags from here down. In a tree outside any scene this returns null
        // unless includeInactive is set.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills the list (emptied first) as <see cref="GetComponentsInChildren{T}(bool)"/> would, making no garbage.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // An inactive object cuts off its whole branch, active children included. Parents above
        // the starting object are not consulted.
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components) if (c is T t) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Path of names from the scene root, as scene files and scripts write it.</summary>
    public string path => transform.parent == null ? name : transform.parent.gameObject.path + "/" + name;

    internal void OnParentChanged()
    {
        // An object that loses its parent keeps the scene it had.
        if (transform.parent != null) scene = transform.parent.gameObject.scene;
        runtime.physics?.HierarchyChanged(this);
    }

    public override string ToString() => name;
}
