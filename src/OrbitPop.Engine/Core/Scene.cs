namespace OrbitPop.Engine;

/// <summary>A set of root objects. One scene is active; one more holds objects that survive scene changes.</summary>
public sealed class Scene
{
    // Falling bubbles and effects leave their parents for the root in play: room for a big wave.
    private readonly List<GameObject> _roots = new(256);

    public string name { get; }
    public bool IsPersistent { get; }

    internal Scene(string name, bool persistent = false)
    {
        this.name = name;
        IsPersistent = persistent;
    }

    public IReadOnlyList<GameObject> RootObjects => _roots;
    public int rootCount => _roots.Count;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    // Objects leave the roots mostly soon after they joined: search from the end.
    internal void RemoveRoot(GameObject go)
    {
        int i = _roots.LastIndexOf(go);
        if (i >= 0) _roots.RemoveAt(i);
    }
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => name;
}

/// <summary>Scene builders by name; loading happens at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly Runtime _runtime;
    private string? _pending;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    /// <summary>Raised after a scene was built (argument: its name).</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene => _runtime.ActiveScene;

    public void Register(string sceneName, Action<Scene> build) => _builders[sceneName] = build;

    public bool IsRegistered(string sceneName) => _builders.ContainsKey(sceneName);

    public bool IsLoadPending => _pending != null;

    /// <summary>Loads a scene at the end of the current frame; the old scene's objects are destroyed.</summary>
    public void LoadScene(string sceneName)
    {
        if (!_builders.ContainsKey(sceneName))
        {
            Log.Error($"Scene '{sceneName}' is not registered");
            return;
        }
        _pending = sceneName;
    }

    /// <summary>Loads a scene right now; used by hosts before the first frame and at end of frame.</summary>
    public void LoadSceneNow(string sceneName)
    {
        if (!_builders.TryGetValue(sceneName, out var build))
        {
            Log.Error($"Scene '{sceneName}' is not registered");
            return;
        }
        _pending = null;
        var scene = _runtime.ReplaceActiveScene(sceneName);
        try
        {
            build(scene);
        }
        catch (Exception ex)
        {
            _runtime.ReportException(ex, $"building scene {sceneName}");
        }
        SceneLoaded?.Invoke(scene);
    }

    internal void ApplyPending()
    {
        if (_pending != null) LoadSceneNow(_pending);
    }
}
