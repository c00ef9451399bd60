/*
 * Gives a component its lifecycle and keeps the order and pairing of the callbacks.
 * HierarchyActivated runs Awake once and then OnEnable, the Enabled setter and
 * HierarchyDeactivated switch it later, and Teardown ends with OnDestroy. The flags Awoken,
 * Started and EnabledCalled record what has run, and the callbacks go through Runtime.Guard.
 * Invoke and the coroutine methods pass work to the runtime's schedulers with this behaviour as
 * its owner.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Torvex.Engine;

/// <summary>A component with the engine lifecycle. Override only what you need.</summary>
/// <remarks>
/// Every behaviour's methods are kept whole in a trimmed build: <see cref="Invoke(string, float)"/>
/// finds a method by its name, and the frame loop asks whether a behaviour has its own Update or OnGUI.
/// </remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // On an inactive object only the flag changes; HierarchyActivated reads it when the
            // object becomes active.
            if (!IsAlive || !GameObject.ActiveInHierarchy) return;
            if (value) CallEnable(); else CallDisable();
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // Shortcuts to the runtime's facilities, in the spirit of a component engine.
    protected FrameClock Time => Runtime.Time;
    protected InputState Input => Runtime.Input;
    protected Services.IServices Services => Runtime.Services;
    protected Overlay Gui => Runtime.Overlay;

    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine c) => Runtime.Coroutines.Stop(c);
    public void StopAllCoroutines() => Runtime.Coroutines.StopAllOf(this);

    /// <summary>Calls the named parameterless method of this component after a delay in seconds of engine time.</summary>
    public void Invoke(string methodName, float delaySeconds)
    {
        // The lookup happens now, so a wrong name is logged at the call and not when the delay
        // ends.
        var m = FindMethod(methodName);
        if (m == null)
        {
            Runtime.Log.Error($"Invoke: {GetType().Name} has no method {methodName} on {Name}");
            return;
        }
        Runtime.Delayed.Add(this, methodName, () => m.Invoke(this, null), delaySeconds);
    }

    public void CancelInvoke(string methodName) => Runtime.Delayed.Cancel(this, methodName);
    public void CancelInvoke() => Runtime.Delayed.Cancel(this, null);
    public bool IsInvoking(string methodName) => Runtime.Delayed.IsPending(this, methodName);

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Behaviour keeps the methods of every type derived from it, so each base type up to it keeps them too.")]
    MethodInfo? FindMethod(string name)
    {
        // Reflection does not return a base type's private methods through a derived type, so each
        // level is searched by itself, the most derived first.
        for (var t = GetType(); t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    internal override void HierarchyActivated()
    {
        if (!Awoken)
        {
            // Set before the call, so that an Awake which leads back here does not run twice.
            Awoken = true;
            Runtime.Guard(this, "Awake", Awake);
            if (!IsAlive) return;
        }
        // Awake may have changed Enabled or the object's active state, so both are read again; if
        // it already brought OnEnable about, EnabledCalled stops a second one.
        if (_enabled && GameObject.ActiveInHierarchy) CallEnable();
    }

    internal override void HierarchyDeactivated()
    {
        if (_enabled) CallDisable();
    }

    void CallEnable()
    {
        if (EnabledCalled) return;
        // Set before the callback, so an OnEnable that sets Enabled to false still gets its
        // matching OnDisable.
        EnabledCalled = true;
        Runtime.Guard(this, "OnEnable", OnEnable);
    }

    void CallDisable()
    {
        if (!EnabledCalled) return;
        EnabledCalled = false;
        Runtime.Guard(this, "OnDisable", OnDisable);
    }

    internal override void Teardown()
    {
        // OnDisable comes before OnDestroy, and a behaviour that never awoke gets no OnDestroy.
        if (EnabledCalled) CallDisable();
        if (Awoken) Runtime.Guard(this, "OnDestroy", OnDestroy);
    }

    internal void RunStart() { Started = true; Runtime.Guard(this, "Start", Start); }
    internal void RunUpdate() => Runtime.Guard(this, "Update", Update);
    internal void RunGui() => Runtime.Guard(this, "OnGUI", OnGUI);
    internal bool HasGui => _hasGui ??= Overrides(nameof(OnGUI));
    internal bool HasUpdate => _hasUpdate ??= Overrides(nameof(Update));
    bool? _hasGui, _hasUpdate;

    bool Overrides(string name)
    {
        // GetMethod gives the most derived version, so a declaring type of Behaviour means the
        // empty default is still in place.
        var m = GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    internal override Component CloneForInstantiate()
    {
        var c = (Behaviour)base.CloneForInstantiate();
        // The memberwise copy carries the template's flags over; without the reset it would miss
        // its own Awake and OnEnable.
        c.Awoken = c.Started = c.EnabledCalled = false;
        return c;
    }
}
