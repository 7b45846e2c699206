using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Online;

/// <summary>
/// Starts the cloud backend: on its first frame it asks for the backend's dependencies and, once
/// they are there, raises <see cref="Actions.CloudInitialized"/> and asks which sign-in providers
/// the server offers (the map's sign-in pop-up shows a button for each; the title screen gives the
/// answer time to arrive before the map is built).
/// </summary>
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
            backend.FetchSignInProviders(providers =>
            {
                if (!providers.IsOk)
                {
                    Log.Warning($"Could not ask the cloud server for its sign-in providers: {providers.Status} {providers.Message}");
                    return;
                }
                SignIn.SignInProviders.SetConfigured(providers.Value!);
                if (SignIn.SignInProviders.Configured.Count > 0) Log.Info("Sign-in providers: " + string.Join(", ", SignIn.SignInProviders.Configured));
            });
        });
    }
}
