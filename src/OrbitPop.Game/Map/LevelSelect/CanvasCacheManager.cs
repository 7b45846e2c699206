using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>
/// Keeps the map's canvas (its 300 buttons and bands) for the whole run: hidden outside the map,
/// shown again with the start-up scroll when the map scene comes back.
/// </summary>
public sealed class CanvasCacheManager : Behaviour
{
    public const string CachedName = "Canvas";

    public static CanvasCacheManager? Instance;

    public GameObject? canvas;
    public GameObject? cachedCanvas;

    private Action<Scene>? _onLoaded;
    private Scene? _bornIn;

    /// <summary>Times the cached map was shown again on a return to the map.</summary>
    public int ShowCount { get; private set; }

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            // A reloaded map scene's copy: the cached canvas stays.
            Destroy(gameObject);
            return;
        }
        Instance = this;
        _bornIn = Runtime.Current.ActiveScene;
        cachedCanvas = canvas;
        var container = DontDestroyParentManager.Ensure();
        if (cachedCanvas is not null)
        {
            cachedCanvas.SetActive(true);
            cachedCanvas.name = CachedName;
            container.MakeChild(cachedCanvas);
        }
        container.MakeChild(gameObject);
        Log.Info("Canvas instan.");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable()
    {
        _onLoaded ??= scene => OnSceneLoaded(scene.name, scene);
        Runtime.Current.Scenes.SceneLoaded += _onLoaded;
    }

    protected override void OnDisable()
    {
        if (_onLoaded != null && Runtime.HasCurrent) Runtime.Current.Scenes.SceneLoaded -= _onLoaded;
    }

    private void OnSceneLoaded(string sceneName, Scene scene)
    {
        // The load that made this manager has the canvas shown already and scrolls on its own.
        if (ReferenceEquals(scene, _bornIn)) return;
        OnSceneLoadedAsync(sceneName);
    }

    /// <summary>Shows the map for the map scene (by either of its names) and hides it for any other.</summary>
    public void OnSceneLoadedAsync(string sceneName)
    {
        Log.Info("scene changed");
        Log.Info("scenes name: " + sceneName);
        if (cachedCanvas is null) return;
        bool map = SceneNames.IsMap(sceneName);
        cachedCanvas.SetActive(map);
        if (!map) return;
        ShowCount++;
        AdjustScrollToCenterMaxLevel.Instance?.Rerun();
    }
}
