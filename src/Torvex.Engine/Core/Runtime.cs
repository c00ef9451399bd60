using System.Collections.Concurrent;
using Torvex.Engine.Services;
using Torvex.Engine.UI;

namespace Torvex.Engine;

/// <summary>
/// One running game world: its objects, the frame loop and the platform services.
/// Hosts (headless or desktop) feed it input and time and call <see cref="Frame"/> once per frame.
///
/// Frame order: input poll → Start of new behaviours → Update in creation order → routines →
/// delayed calls → overlay pass → render → end-of-frame waits → pending destroys → scene load.
///
/// A world is <see cref="Current"/> while the engine runs its code: for the whole of a frame, a
/// scene load, and every call into one of its objects (lifecycle calls, routines, delayed calls,
/// widget events, background work), whoever made the call. Afterwards whatever was current before
/// is current again, so code of one world never finds another, even when two run on one thread.
/// </summary>
public sealed class Runtime
{
    static readonly AsyncLocal<Runtime?> _current = new();

    readonly List<GameObject> _objects = new();
    readonly List<Behaviour> _behaviours = new();
    readonly List<Component> _components = new();
    readonly ConcurrentQueue<Action> _mainThread = new();
    readonly List<GameObject> _pendingDestroy = new();
    long _nextId;
    long _nextOrder;
    int _sceneGeneration;

    public Runtime(IServices services)
    {
        Services = services;
        Time = new FrameClock();
        Input = new InputState();
        Screen = new ScreenInfo();
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineScheduler(this);
        Delayed = new DelayedCalls(this);
        Overlay = new Overlay(this);
        Physics = new Physics(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Particles = new ParticleSystem(this);
    }

    public IServices Services { get; }
    public ILog Log => Services.Log;
    public FrameClock Time { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public SceneManager Scenes { get; }
    public CoroutineScheduler Coroutines { get; }
    internal DelayedCalls Delayed { get; }
    public Overlay Overlay { get; }
    public Physics Physics { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public ParticleSystem Particles { get; }

    /// <summary>Ambient light colour added to every lit material.</summary>
    public Color AmbientLight { get; set; } = new(0.35f, 0.36f, 0.40f);
    /// <summary>Seconds of camera shake still to play (the desktop's stand-in for a vibration).</summary>
    public float ShakeTimeLeft { get; set; }
    /// <summary>Set by the device's quit; hosts close the window when they see it.</summary>
    public bool QuitRequested { get; set; }
    /// <summary>Called in the render stage; the desktop host draws the world here.</summary>
    public Action<Runtime>? RenderHook { get; set; }

    public IReadOnlyList<GameObject> Objects => _objects;
    public IReadOnlyList<Component> AllComponents => _components;

    internal long NextObjectId() => ++_nextId;

    /// <summary>The world whose code the engine is running on this flow of control, or none outside it.</summary>
    public static Runtime? Current => _current.Value;

    /// <summary>
    /// Makes this world current until the returned scope is disposed. The engine does it around all
    /// it runs; a host or a test may do it around calls it makes into a world from outside a frame.
    /// Entering the world that is already current costs nothing.
    /// </summary>
    public CurrentScope Enter()
    {
        var previous = _current.Value;
        if (previous == this) return default;
        _current.Value = this;
        return new CurrentScope(previous, changed: true);
    }

    /// <summary>Puts back the world that was current before <see cref="Enter"/>.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        readonly Runtime? _previous;
        readonly bool _changed;

        internal CurrentScope(Runtime? previous, bool changed) { _previous = previous; _changed = changed; }

        public void Dispose()
        {
            if (_changed) _current.Value = _previous;
        }
    }

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name) { SceneGeneration = _sceneGeneration };
        _objects.Add(go);
        if (parent != null) go.Transform.SetParent(parent, false);
        VisualClock.Bump();
        return go;
    }

    public GameObject CreateObject(string name, GameObject parent) => CreateObject(name, parent.Transform);

    internal void Register(Component c)
    {
        c.Order = ++_nextOrder;
        _components.Add(c);
        if (c is Behaviour b) _behaviours.Add(b);
        VisualClock.Bump();
    }

    /// <summary>Keeps a root object (and its children) through scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent != null) root = root.Parent;
        root.GameObject.Persistent = true;
    }

    /// <summary>Destroys an object and its children at the end of this frame; it reports missing at once.</summary>
    public void Destroy(GameObject go)
    {
        if (go.DestroyRequested || go.Destroyed) return;
        go.DestroyRequested = true;
        _pendingDestroy.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c.IsRemoved) return;
        c.IsRemoved = true;
        c.Teardown();
        c.GameObject.RemoveComponentInternal(c);
    }

    /// <summary>Destroys at once, children first: OnDisable and OnDestroy run before it returns.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.Destroyed) return;
        foreach (var child in go.Transform.Children.ToArray()) DestroyImmediate(child.GameObject);
        foreach (var c in go.Components.ToArray())
        {
            c.Teardown();
            c.IsRemoved = true;
        }
        go.Destroyed = true;
        go.Transform.SetParent(null, false);
        Coroutines.StopAllOn(go);
        VisualClock.Bump();
    }

    /// <summary>A copy of an object and its children; references inside the copied tree point into the copy.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null) => Instantiator.Clone(this, template, parent);

    public GameObject? Find(string name)
    {
        foreach (var go in _objects) if (go.IsAlive && go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && c.IsAlive && c.GameObject.ActiveInHierarchy) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && c.IsAlive && c.GameObject.ActiveInHierarchy) list.Add(t);
        return list;
    }

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _components)
            {
                if (c is not Camera cam || !cam.IsActiveAndEnabled) continue;
                if (cam.GameObject.Tag == "MainCamera") return cam;
                first ??= cam;
            }
            return first;
        }
    }

    /// <summary>Queues work from any thread to run on the main thread at the start of the next frame.</summary>
    public void PostToMainThread(Action action) => _mainThread.Enqueue(action);

    public void MarkVisualChange() => VisualClock.Bump();

    /// <summary>Runs one lifecycle call; an exception is logged with the object's name and the frame goes on.</summary>
    internal void Guard(Component c, string what, Action action)
    {
        using var current = Enter();
        try { action(); }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            Log.Error($"{c.GetType().Name}.{what} on '{(c.IsAlive || c.IsRemoved ? SafeName(c) : "?")}' threw {inner}");
        }
    }

    static string SafeName(Component c)
    {
        try { return c.Name; } catch (InvalidOperationException) { return "?"; }
    }

    /// <summary>Advances the world by one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Frame(float deltaTime)
    {
        using var current = Enter();
        Time.DeltaTime = deltaTime;
        Time.Time += deltaTime;
        Time.FrameCount++;

        // 1. input poll (the host has filled Input), queued main-thread work, widget events
        while (_mainThread.TryDequeue(out var work))
        {
            try { work(); } catch (Exception e) { Log.Error($"Main-thread callback threw {e}"); }
        }
        Ui.DispatchInput();

        // 2. Start of behaviours that have not started
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (!b.Started && !b.IsRemoved && b.IsActiveAndEnabled) b.RunStart();
        }

        // 3. Update in creation order
        n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b.Started && !b.IsRemoved && b.HasUpdate && b.IsActiveAndEnabled) b.RunUpdate();
        }
        Audio.Tick();
        Particles.Tick();

        // 4. routines, 5. delayed calls
        Coroutines.Tick();
        Delayed.Tick();

        // 6. overlay pass, once per frame
        Overlay.BeginFrame();
        n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b.Started && !b.IsRemoved && b.HasGui && b.IsActiveAndEnabled)
            {
                Overlay.BeginComponent();
                b.RunGui();
            }
        }
        Overlay.EndFrame();
        if (ShakeTimeLeft > 0) { ShakeTimeLeft = Math.Max(0, ShakeTimeLeft - deltaTime); VisualClock.Bump(); }

        // 7. render
        RenderHook?.Invoke(this);

        // 8. end-of-frame waits
        Coroutines.TickEndOfFrame();

        // pending destroys, then 9. a requested scene load
        FlushDestroyed();
        Scenes.CarryOutPending();
        Services.Preferences.Flush();
    }

    void FlushDestroyed()
    {
        if (_pendingDestroy.Count > 0)
        {
            var list = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var go in list) DestroyImmediate(go);
        }
        Compact();
    }

    void Compact()
    {
        if (_objects.Exists(o => o.Destroyed)) _objects.RemoveAll(o => o.Destroyed);
        if (_components.Exists(c => c.IsRemoved))
        {
            _components.RemoveAll(c => c.IsRemoved);
            _behaviours.RemoveAll(c => c.IsRemoved);
        }
    }

    internal void DestroySceneObjects()
    {
        foreach (var go in _objects.ToArray())
        {
            if (go.Destroyed || go.Transform.Parent != null) continue;
            if (go.Persistent) continue;
            DestroyImmediate(go);
        }
        _pendingDestroy.Clear();
        Compact();
        _sceneGeneration++;
    }
}
