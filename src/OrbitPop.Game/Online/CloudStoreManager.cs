using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Online;

/// <summary>
/// The cloud copy of the save record: document "players"/uid with the save text in its only field
/// "stringValue". One for the run; a second one removes its own object.
/// </summary>
public sealed class CloudStoreManager : Behaviour
{
    public const string Collection = "players";
    public const string Field = "stringValue";

    public static CloudStoreManager? instance;

    /// <summary>Uploads the server accepted this run (for reports).</summary>
    public static int Uploads;

    protected override void Awake()
    {
        if (!DontDestroyParentManager.ClaimRunSingleton(ref instance, this)) return;
        FeedbackHooks.WriteCloudIfAuthenticated = WriteIfAuthenticated;
        SaveSystem.HasCloudUser = static () => CloudServices.Backend.IsSignedIn;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        if (FeedbackHooks.WriteCloudIfAuthenticated == WriteIfAuthenticated) FeedbackHooks.WriteCloudIfAuthenticated = null;
    }

    /// <summary>The save text of the record in memory, exactly as the save file holds it.</summary>
    public static string SaveText(SaveData data) => SaveSystem.EncryptBase64(SaveSystem.ToJson(data));

    /// <summary>Replaces the cloud copy with the record in memory (serialised now, on the game thread).</summary>
    public static void WriteData(string uid)
    {
        if (LoadedData.Data is not { } data)
        {
            Log.Error("No save record to upload.");
            return;
        }
        var fields = new Dictionary<string, string> { [Field] = SaveText(data) };
        CloudServices.Backend.SetDocument(Collection, uid, fields, result =>
        {
            switch (result.Status)
            {
                case CloudStatus.Ok:
                    Uploads++;
                    Log.Info("Save record uploaded to the cloud.");
                    break;
                case CloudStatus.Stale:
                    // Another device (or a late retry) wrote a newer copy: never overwrite it blindly.
                    // The choice between the two is offered again, now if a handler is there, else at the next start.
                    PlayerPrefs.SetInt(SaveSystem.SyncedWithCloudKey, 0);
                    Log.Warning("The cloud copy is newer than this device's; the upload was refused and the choice between them is offered.");
                    Actions.CloudWriteRefused.Raise();
                    break;
                default:
                    Log.Error($"Error writing the save record to the cloud: {result.Status} {result.Message}");
                    break;
            }
        });
    }

    /// <summary><see cref="WriteData"/> for the signed-in user; nothing when no one is signed in.</summary>
    public static void WriteIfAuthenticated()
    {
        if (CloudServices.Backend.CurrentUser is { } user) WriteData(user.Uid);
    }

    /// <summary>The cloud copy's save text, or null (logging "Document does not exist.") when there is none or the read failed.</summary>
#pragma warning disable IDE1006 // the lower-case name the rest of the game calls it by
    public static void readData(string uid, Action<string?> done)
    {
        CloudServices.Backend.GetDocument(Collection, uid, result =>
        {
            if (result.IsOk && result.Value!.Field(Field) is { } text)
            {
                done(text);
                return;
            }
            if (result.Status == CloudStatus.NotFound) Log.Info("Document does not exist.");
            else Log.Error($"Error reading the cloud save record: {result.Status} {result.Message}");
            done(null);
        });
    }
#pragma warning restore IDE1006
}
