namespace Torvex.Engine;

/// <summary>Scenes are builders registered by name; a load is carried out at the end of the frame.</summary>
public sealed class SceneManager
{
    readonly Runtime _rt;
    readonly Dictionary<string, Action<Runtime>> _builders = new(StringComparer.Ordinal);
    string? _requested;

    internal SceneManager(Runtime rt) { _rt = rt; }

    public string ActiveScene { get; private set; } = "";
    public int LoadCount { get; private set; }
    public bool LoadPending => _requested != null;
    public event Action<string>? SceneLoaded;
    /// <summary>A scene's builder threw: what it made so far stands, and whoever owns the flow must take the player away.</summary>
    public event Action<string, Exception>? SceneFailed;

    public void Register(string name, Action<Runtime> builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Asks for a scene; it replaces the current one after this frame's end-of-frame stage.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _rt.Log.Error($"Scene '{name}' couldn't be loaded because it has no builder; staying in '{ActiveScene}'");
            return;
        }
        _requested = name;
    }

    /// <summary>Loads at once, outside the frame loop (hosts use it for the first scene).</summary>
    public void LoadImmediately(string name)
    {
        _requested = name;
        CarryOutPending();
    }

    internal void CarryOutPending()
    {
        if (_requested == null) return;
        var name = _requested;
        _requested = null;
        if (!_builders.TryGetValue(name, out var build)) return;
        using var current = _rt.Enter();
        _rt.DestroySceneObjects();
        ActiveScene = name;
        LoadCount++;
        try { build(_rt); }
        catch (Exception e)
        {
            _rt.Log.Error($"Scene '{name}' failed to build: {e.GetType().Name}: {e.Message}");
            SceneFailed?.Invoke(name, e);
        }
        SceneLoaded?.Invoke(name);
        VisualClock.Bump();
    }
}
