using System.Diagnostics.CodeAnalysis;

namespace Torvex.Engine;

/// <summary>
/// Something attached to a scene object. Behaviours (the subclass with lifecycle methods) get
/// Awake, OnEnable, Start, Update, OnGUI, OnDisable and OnDestroy from the runtime.
/// </summary>
/// <remarks>
/// Every component's fields are kept whole in a trimmed build: a copy made by Instantiate points
/// the fields that refer into the copied tree at their copies, and finds them by reflection.
/// </remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Component
{
    GameObject? _gameObject;
    internal bool IsRemoved;
    internal long Order;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public string Name => GameObject.Name;

    /// <summary>True while the component and its object exist.</summary>
    public bool IsAlive => _gameObject != null && !IsRemoved && _gameObject.IsAlive;

    internal bool IsAttached => _gameObject != null;
    internal void Attach(GameObject go) => _gameObject = go;

    internal virtual void HierarchyActivated() { }
    internal virtual void HierarchyDeactivated() { }
    internal virtual void Teardown() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>A copy made by Instantiate: fields copied shallowly, engine bookkeeping reset.</summary>
    internal virtual Component CloneForInstantiate()
    {
        var c = (Component)MemberwiseClone();
        c._gameObject = null;
        c.IsRemoved = false;
        c.Order = 0;
        return c;
    }
}
