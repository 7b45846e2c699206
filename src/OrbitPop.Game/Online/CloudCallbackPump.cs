using OrbitPop.Engine;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Online;

/// <summary>
/// Runs the cloud answers that arrived since the last frame, on the game thread. One for the run,
/// under the persistent container; the start scene makes it again after the container is emptied.
/// </summary>
public sealed class CloudCallbackPump : Behaviour
{
    public const string ObjectName = "Cloud Callbacks";

    public static CloudCallbackPump? Instance;

    public static CloudCallbackPump Ensure()
    {
        if (Instance is { IsAlive: true } existing) return existing;
        return new GameObject(ObjectName).AddComponent<CloudCallbackPump>();
    }

    protected override void Awake()
    {
        DontDestroyParentManager.ClaimRunSingleton(ref Instance, this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update() => CloudServices.Dispatcher.Pump();
}
