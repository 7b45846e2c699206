using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>
/// The one container that outlives scene changes ("Dont Destroy Parent"); objects that live for
/// the whole run hang under it. A second one (from a reloaded scene) removes itself.
/// </summary>
public sealed class DontDestroyParentManager : Behaviour
{
    public const string ObjectName = "Dont Destroy Parent";

    public static DontDestroyParentManager? Instance;

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        gameObject.name = ObjectName;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The container, made on first use.</summary>
    public static DontDestroyParentManager Ensure()
    {
        if (Instance is { IsAlive: true } existing) return existing;
        return new GameObject(ObjectName).AddComponent<DontDestroyParentManager>();
    }

    /// <summary>
    /// Makes <paramref name="self"/> the run's one <typeparamref name="T"/>, kept under the container;
    /// false (and its object removed) when a live one is there already.
    /// </summary>
    public static bool ClaimRunSingleton<T>(ref T? instance, T self) where T : Behaviour
    {
        if (instance is { IsAlive: true } && !ReferenceEquals(instance, self))
        {
            GameObject.Destroy(self.gameObject);
            return false;
        }
        instance = self;
        Ensure().MakeChild(self.gameObject);
        return true;
    }

    /// <summary>Moves an object under the container (its local position, rotation and scale kept).</summary>
    public void MakeChild(GameObject go)
    {
        if (go is null || !go.transform.IsAlive) return;
        go.transform.SetParent(transform, false);
    }
}
