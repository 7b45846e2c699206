/*
 * Turns the server's key/text configuration into game settings in two stages. Start first restores
 * the level assignment stored in the save record, then chains dependency check, sign-in if needed,
 * and fetch, each step begun from the previous one's callback. ApplyRemoteSettings then writes the
 * parsed values into Parameters, the loaded record and a static zoom field. Raising
 * RemoteConfigInitialized hands over to ReadMapFromCloud, which takes its download list from the
 * record and saves that record when done.
 */
using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Online;

/// <summary>
/// Fetches the remote configuration once per start and applies it: the interstitial frequency,
/// the camera's zoom start and the level-to-map assignment, whose new entries
/// <see cref="ReadMapFromCloud"/> then downloads. Until a fetch is applied the last known
/// assignment stays in force.
/// </summary>
public sealed class RemoteConfigManager : Behaviour
{
    public const string InterstitialAdFrequencyKey = "InterstitialAdFrequency";
    public const string AlternativeLevelsKey = "AlternativeLevels";
    public const string DynamicZoomStartMagnitudeKey = "DynamicZoomStartMagnitude";

    /// <summary>-1 until a configuration is applied, then the fetched value.</summary>
    public static float DynamicZoomStartMagnitude = -1f;

    /// <summary>
    /// The delegate reads the field at each call, so a value fetched later is seen without
    /// registering again.
    /// </summary>
    protected override void Awake() => RevolvingCamera.RemoteDynamicZoomStartMagnitude = static () => DynamicZoomStartMagnitude;

    protected override void Start()
    {
        if (LoadedData.Data is { } data)
        {
            var stored = AlternativeLevels.Parse(data.alternativeLevelJsonString) ?? new();
            data.AlternativeLevelDictionary = stored;
            // A separate dictionary with the same entries, so changing one leaves the other alone.
            data.AlternativeLevelDictionaryCurrentlyAdded = new(stored);
        }
        var backend = CloudServices.Backend;
        backend.CheckDependencies(status =>
        {
            if (status != DependencyStatus.Available) return; // offline: the stored assignment stays
            // The fetch needs a user; if the anonymous sign-in fails, the chain ends here and the
            // stored assignment remains.
            if (backend.CurrentUser is null) backend.SignInAnonymously(signIn => { if (signIn.IsOk) Fetch(backend); });
            else Fetch(backend);
        });
    }

    private static void Fetch(ICloudBackend backend) => backend.FetchRemoteConfig(result =>
    {
        if (result.IsOk) ApplyRemoteSettings(result.Value!);
        else Log.Warning($"Remote configuration not fetched ({result.Status} {result.Message}); the stored level maps stay in force.");
    });

    /// <summary>Applies a fetched configuration to the parameters and the record in memory.</summary>
    public static void ApplyRemoteSettings(IReadOnlyDictionary<string, string> config)
    {
        Log.Info("Remote configuration: " + AlternativeLevels.ToJson(config));
        Parameters.InterstitialAdFrequencyRemoteConfig = ReadInt(config, InterstitialAdFrequencyKey, 0);
        Log.Info($"InterstitialAdFrequency: {Parameters.InterstitialAdFrequencyRemoteConfig}");

        // Without a loaded record only the interstitial frequency is applied: the event is not
        // raised and the zoom value keeps what it had.
        if (LoadedData.Data is not { } data) return;
        // Must be read before the JSON text is overwritten below, or the comparison would see the
        // new assignment twice.
        var previous = AlternativeLevels.Parse(data.alternativeLevelJsonString);
        // A missing key counts as an empty object, not as malformed text, so it replaces the
        // stored assignment.
        var assignment = config.TryGetValue(AlternativeLevelsKey, out var text) ? text : "{}";
        if (AlternativeLevels.Parse(assignment) is not { } next)
        {
            Log.Error($"AlternativeLevels is not a JSON object of texts: {ShortText.Of(assignment)}; the level maps in force stay as they were.");
            return;
        }
        data.AlternativeLevelDictionary = next;
        var added = AlternativeLevels.Added(previous, next, MapSaveSystem.Has);
        data.AlternativeLevelDictionaryCurrentlyAdded = added;
        data.alternativeLevelJsonString = AlternativeLevels.ToJson(next);
        Log.Info("Old Remote Maps: " + (previous is null ? "null" : AlternativeLevels.ToJson(previous)));
        Log.Info("New Remote Maps: " + AlternativeLevels.ToJson(next));
        Log.Info("Difference of Remote Maps: " + AlternativeLevels.ToJson(added));
        // Raised only after the record is filled, because ReadMapFromCloud queues its downloads
        // from AlternativeLevelDictionaryCurrentlyAdded.
        Actions.RemoteConfigInitialized.Raise();

        DynamicZoomStartMagnitude = ReadFloat(config, DynamicZoomStartMagnitudeKey, 0f);
        Log.Info($"DynamicZoomStartMagnitude: {DynamicZoomStartMagnitude.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// A missing key gives the fallback silently, unreadable text gives it with a warning: "12"
    /// yields 12, "2.5" yields the fallback.
    /// </summary>
    private static int ReadInt(IReadOnlyDictionary<string, string> config, string key, int fallback)
    {
        if (!config.TryGetValue(key, out var text)) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        Log.Warning($"Remote configuration {key} is not a whole number: {ShortText.Of(text)}; using {fallback}.");
        return fallback;
    }

    private static float ReadFloat(IReadOnlyDictionary<string, string> config, string key, float fallback)
    {
        if (!config.TryGetValue(key, out var text)) return fallback;
        // The invariant culture reads "1.5" alike on every machine; "NaN" parses as a float, so
        // the finite check is what rejects it.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)) return value;
        Log.Warning($"Remote configuration {key} is not a number: {ShortText.Of(text)}; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }
}
