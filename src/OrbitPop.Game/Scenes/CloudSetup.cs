using OrbitPop.Engine;
using OrbitPop.Game.Online;

namespace OrbitPop.Game.Scenes;

/// <summary>The cloud services of the run: one object under the persistent container, made by the start scene.</summary>
public static class CloudSetup
{
    public const string ObjectName = "Cloud Services";

    /// <summary>Makes the object unless the run has it already (the start scene is built again after a restart).</summary>
    public static void EnsureCloudObjects()
    {
        CloudCallbackPump.Ensure();
        if (CloudStoreManager.instance is { IsAlive: true }) return;
        var go = new GameObject(ObjectName);
        go.AddComponent<CloudStoreManager>();
        go.AddComponent<CloudInitializer>();
        go.AddComponent<CloudAnonymousAuth>();
        go.AddComponent<RemoteConfigManager>();
        go.AddComponent<ReadMapFromCloud>();
    }
}
