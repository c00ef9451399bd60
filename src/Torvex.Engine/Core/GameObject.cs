/*
 * Ties a transform, its components and an activation flag into one node of the scene tree. An
 * object counts as active only if its own flag and those of all its ancestors are set. SetActive
 * and Transform.SetParent both compare that combined state before and after a change, and
 * PropagateActivity passes a real change down to components and children. Adding a component also
 * registers it with the runtime, whose frame loop and searches work from its own lists.
 */
namespace Torvex.Engine;

/// <summary>A scene object: a transform, a set of components, a layer and an activation flag.</summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;

    internal GameObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        Id = runtime.NextObjectId();
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public int Layer { get; set; }
    public Transform Transform { get; }
    internal long Id { get; }
    /// <summary>
    /// Set by Runtime.Destroy at once, while Destroyed follows when the object is torn down. In
    /// between, IsAlive is false although ActiveInHierarchy can still be true.
    /// </summary>
    internal bool DestroyRequested { get; set; }
    internal bool Destroyed { get; set; }
    internal bool Persistent { get; set; }
    internal int SceneGeneration { get; set; }

    /// <summary>False once the object has been destroyed (or its destruction requested this frame).</summary>
    public bool IsAlive => !Destroyed && !DestroyRequested;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (Destroyed) return false;
            for (var t = Transform; t != null; t = t.Parent) if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// The template's own flag, stored by Instantiator while the copy is held inactive and applied
    /// to the root at the end.
    /// </summary>
    internal bool PendingActive;

    /// <summary>Changes the flag without lifecycle calls (used while a copy is being assembled).</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal GameObject RestoreActive(bool value) { _activeSelf = value; return this; }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || Destroyed) return;
        // Read before the flag changes, since the comparison needs the old combined state. Under
        // an inactive parent both states are false and no lifecycle call follows.
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActivityMaybeChanged(was);
        Runtime.MarkVisualChange();
    }

    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateActivity(now);
    }

    /// <summary>
    /// Goes parent first. A child whose own flag is off is skipped with its subtree, because it was
    /// inactive before and stays so. The lists are copied since lifecycle code may add or remove
    /// components and children.
    /// </summary>
    void PropagateActivity(bool active)
    {
        if (active)
        {
            foreach (var c in _components.ToArray()) c.HierarchyActivated();
            foreach (var child in Transform.Children.ToArray())
                if (child.GameObject._activeSelf) child.GameObject.PropagateActivity(true);
        }
        else
        {
            foreach (var c in _components.ToArray()) c.HierarchyDeactivated();
            // Deactivation ends the routines for good; activating the object again does not resume
            // them.
            Runtime.Coroutines.StopAllOn(this);
            foreach (var child in Transform.Children.ToArray())
                if (child.GameObject._activeSelf) child.GameObject.PropagateActivity(false);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// The order matters: the component is attached and registered before activation, so its
    /// lifecycle code can reach its object and be found by searches. Removal does not clear the
    /// owner, so a removed component is refused here too.
    /// </summary>
    public Component AddComponent(Component c)
    {
        if (c.IsAttached) throw new InvalidOperationException("A component belongs to one object.");
        c.Attach(this);
        _components.Add(c);
        Runtime.Register(c);
        if (ActiveInHierarchy) c.HierarchyActivated();
        return c;
    }

    /// <summary>The first component of the type (or derived from it), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsRemoved) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // Null when the method returns false, despite the non-nullable type.
        component = c!;
        return c != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsRemoved) list.Add(t);
        return list;
    }

    /// <summary>
    /// Depth first, with the object itself before its children and one child's whole subtree before
    /// the next child.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var c = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            // An inactive object hides its whole subtree, as nothing below it can be active.
            if (!inactive && !go.ActiveInHierarchy) return;
            into.AddRange(go.GetComponents<T>());
            foreach (var child in go.Transform.Children) Collect(child.GameObject, into, inactive);
        }
    }

    /// <summary>
    /// Starts with the object itself and ignores activation.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Runtime.Destroy has already marked and torn down the component; the runtime's own lists drop
    /// it at the end of the frame.
    /// </summary>
    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public override string ToString() => Name;
}
