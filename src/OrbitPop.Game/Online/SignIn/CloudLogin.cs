using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>
/// What follows a sign-in (and the pending choice at start): read the cloud copy; if there is one,
/// offer the choice between it and the device's progress; if there is none, the device's progress
/// becomes the cloud copy.
/// </summary>
public static class CloudLogin
{
    /// <summary>Runs the read with the overlay up; <paramref name="loginPopup"/> is closed when it is done.</summary>
    public static void OnLogin(Popup? loginPopup = null)
    {
        if (CloudServices.Backend.CurrentUser is not { } user)
        {
            HideOverlay();
            return;
        }
        CloudRecord.dataExist = true;
        CloudRecord.cloudRecord = null;
        var uid = user.Uid;
        CloudServices.Backend.GetDocument(CloudStoreManager.Collection, uid, result =>
        {
            try
            {
                if (result.IsOk)
                {
                    var text = result.Value!.Field(CloudStoreManager.Field) ?? throw new FormatException("the document has no save text");
                    var cloud = CloudRecord.Parse(text);
                    SaveRecordLimits.Clamp(cloud);
                    CloudRecord.cloudRecord = cloud;
                    PlayerPrefs.SetInt(SaveSystem.SyncedWithCloudKey, 0);
                    PlayerPrefs.Save();
                    var device = LoadedData.Data ?? new SaveData();
                    ProgressSelectManager.Instance?.ProgressSelectPanelOpener?.OpenPanel(CloudRecord.Summary(cloud), CloudRecord.Summary(device));
                }
                else if (result.Status == CloudStatus.NotFound)
                {
                    CloudRecord.dataExist = false;
                    CloudStoreManager.WriteData(uid);
                    // Nothing to choose between: the device's progress is the cloud copy now.
                    PlayerPrefs.SetInt(SaveSystem.SyncedWithCloudKey, 1);
                    PlayerPrefs.Save();
                    Log.Info("No such document!");
                }
                else
                {
                    // The server could not be asked: keep the account, and the choice stays pending for the next start.
                    Log.Error($"Could not read the cloud save record: {result.Status} {result.Message}");
                }
            }
            catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or System.Text.DecoderFallbackException)
            {
                Log.Error($"The cloud save record could not be read ({e.Message}); signing out.");
                CloudServices.Backend.SignOut();
            }
            loginPopup?.Close();
            HideOverlay();
        });
    }

    public const string OverlayLabelName = "Label";
    public const string ConnectingText = "Connecting...";

    /// <summary>Shows the overlay, with <paramref name="text"/> under the spinner (a provider's sign-in tells the player to go on in the browser).</summary>
    public static void ShowOverlay(string text = ConnectingText)
    {
        LoadingSpinnerManager.Instance?.ShowLoadingSpinner();
        SetOverlayText(text);
    }

    public static void SetOverlayText(string text)
    {
        if (LoadingSpinnerManager.Instance?.Spinner is { } spinner && spinner.transform.Find(OverlayLabelName)?.gameObject.GetComponent<Label>() is { } label)
            label.text = text;
    }

    public static void HideOverlay() => LoadingSpinnerManager.Instance?.HideLoadingSpinner();
}
