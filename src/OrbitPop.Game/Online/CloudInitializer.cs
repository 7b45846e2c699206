using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Online;

/// <summary>Starts the cloud backend: on its first frame it asks for the backend's dependencies and, once they are there, raises <see cref="Actions.CloudInitialized"/>.</summary>
public sealed class CloudInitializer : Behaviour
{
    /// <summary>The backend reported all its dependencies available.</summary>
    public bool isInitialized;

    protected override void Start()
    {
        var backend = CloudServices.Backend;
        backend.CheckDependencies(status =>
        {
            if (status != DependencyStatus.Available)
            {
                // Playing without a server is the normal default, not a failure.
                if (backend is OfflineCloudBackend) Log.Info(OfflineCloudBackend.NotSetUp);
                else Log.Error($"Could not resolve all cloud dependencies: {status}");
                return;
            }
            isInitialized = true;
            Log.Info("Cloud backend ready");
            if (isInitialized) Actions.CloudInitialized.Raise();
        });
    }
}
