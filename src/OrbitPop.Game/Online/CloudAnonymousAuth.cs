using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Online;

/// <summary>
/// Signs the installation in once the backend is ready. A user from an earlier run is kept; if its
/// cloud copy is missing, the device's record becomes the cloud copy.
/// </summary>
public sealed class CloudAnonymousAuth : Behaviour
{
    protected override void OnEnable() => Actions.CloudInitialized.Subscribe(OnCloudInitialized);

    protected override void OnDisable() => Actions.CloudInitialized.Unsubscribe(OnCloudInitialized);

    private void OnCloudInitialized()
    {
        var backend = CloudServices.Backend;
        if (backend.CurrentUser is not { } user)
        {
            backend.SignInAnonymously(result =>
            {
                if (result.IsOk) Log.Info($"Signed in anonymously: {result.Value!.DisplayName} ({result.Value.Uid})");
                else Log.Error($"Anonymous sign-in failed: {result.Status} {result.Message}");
            });
            return;
        }

        Log.Info($"Signed in: {user.DisplayName} ({user.Uid})");
        backend.DocumentExists(CloudStoreManager.Collection, user.Uid, exists =>
        {
            if (!exists.IsOk)
            {
                Log.Error($"Could not look for the cloud save record: {exists.Status} {exists.Message}");
                return;
            }
            if (exists.Value) return;
            if (LoadedData.Data is null) return;
            CloudStoreManager.WriteData(user.Uid);
            // No cloud copy, so nothing to choose between: a record made fresh while signed in
            // marked the choice pending, and the next start would offer two equal copies.
            PlayerPrefs.SetInt(SaveSystem.SyncedWithCloudKey, 1);
            PlayerPrefs.Save();
            Log.Info("No such document!");
        });
    }
}
