using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Online;

/// <summary>
/// Downloads the maps of the newly assigned levels once both the backend and the configuration
/// are ready, strictly one after another, then saves the record.
/// </summary>
public sealed class ReadMapFromCloud : Behaviour
{
    public const string Collection = "maps";
    public const string Field = "mapData";

    /// <summary>Maps downloaded and saved this run (for reports).</summary>
    public static int MapsDownloaded;

    public bool isCloudInitialized;
    public bool isRemoteConfigInitialized;
    private bool _started;

    /// <summary>The last download of this start has been answered and the record saved.</summary>
    public bool IsFinished { get; private set; }

    protected override void OnEnable()
    {
        Actions.CloudInitialized.Subscribe(OnCloudInitialized);
        Actions.RemoteConfigInitialized.Subscribe(OnRemoteConfigInitialized);
    }

    protected override void OnDisable()
    {
        Actions.CloudInitialized.Unsubscribe(OnCloudInitialized);
        Actions.RemoteConfigInitialized.Unsubscribe(OnRemoteConfigInitialized);
    }

    private void OnCloudInitialized()
    {
        isCloudInitialized = true;
        TryStart();
    }

    private void OnRemoteConfigInitialized()
    {
        isRemoteConfigInitialized = true;
        TryStart();
    }

    private void TryStart()
    {
        if (!isCloudInitialized || !isRemoteConfigInitialized || _started || LoadedData.Data is not { } data) return;
        _started = true;
        MapSaveSystem.Init();
        Log.Info("Reading maps from the cloud");
        var ids = new Queue<string>(data.AlternativeLevelDictionaryCurrentlyAdded.Values.Distinct(StringComparer.Ordinal));
        Next(ids, data);
    }

    // Each answer starts the next read, so the downloads never overlap.
    private void Next(Queue<string> ids, SaveData data)
    {
        if (!ids.TryDequeue(out var id))
        {
            SaveSystem.SaveObject(data);
            IsFinished = true;
            return;
        }
        if (!Bubble.LevelMapReader.IsUsableMapID(id))
        {
            Log.Error($"Refused the cloud map '{ShortText.Of(id)}': its name would leave the map folder.");
            Next(ids, data);
            return;
        }
        CloudServices.Backend.GetDocument(Collection, id, result =>
        {
            if (result.Status == CloudStatus.NotFound) Log.Error($"The cloud map document '{id}' does not exist.");
            else if (!result.IsOk) Log.Error("Error fetching document: " + result.Status + " " + result.Message);
            else if (result.Value!.Field(Field) is not { } text) Log.Error($"The cloud map document '{id}' has no text field \"{Field}\".");
            else
            {
                Log.Info(id + " saved.");
                if (MapSaveSystem.Save(id, text.Replace("\\n", "\n", StringComparison.Ordinal))) MapsDownloaded++;
            }
            Next(ids, data);
        });
    }
}
