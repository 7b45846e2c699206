using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>
/// Deletes everything the player has: the save file and the record in memory, the cloud document
/// and the cloud account (when signed in), and the stored keys; then starts over.
/// </summary>
public sealed class DeleteAllData : Behaviour
{
    private bool _running;

    public void DeleteAll()
    {
        if (_running) return;
        _running = true;
        SaveSystem.Delete();
        LoadedData.Data = null;
        if (CloudServices.Backend.CurrentUser is not { } user)
        {
            Finish();
            return;
        }
        // The restart waits for the cloud: a new run signed in to the old account would upload a fresh record to it.
        CloudLogin.ShowOverlay();
        var backend = CloudServices.Backend;
        backend.DeleteDocument(CloudStoreManager.Collection, user.Uid, deleted =>
        {
            if (!deleted.IsOk && deleted.Status != CloudStatus.NotFound)
            {
                // The account is kept so its document can still be removed later.
                Log.Error($"Could not delete the cloud save record: {deleted.Status} {deleted.Message}");
                Finish();
                return;
            }
            backend.DeleteUser(result =>
            {
                if (result.IsOk) backend.SignOut();
                else Log.Error($"Could not delete the cloud account: {result.Status} {result.Message}");
                Finish();
            });
        });
    }

    private static void Finish()
    {
        CloudLogin.HideOverlay();
        // The server address is this installation's setting, not the player's data.
        var server = PlayerPrefs.GetString(CloudServices.CloudUrlKey);
        PlayerPrefs.DeleteAll();
        if (server.Length > 0) PlayerPrefs.SetString(CloudServices.CloudUrlKey, server);
        PlayerPrefs.Save();
        Log.Info("Deleted all data");
        StartSceneRestart.Run();
    }
}
