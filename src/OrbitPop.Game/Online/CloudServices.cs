using OrbitPop.Engine;

namespace OrbitPop.Game.Online;

/// <summary>
/// The run's cloud backend: offline unless a server is configured (<c>--cloud URL</c>, or
/// <c>CloudUrl</c> in prefs.json). The desktop shell picks it once at start.
/// </summary>
public static class CloudServices
{
    public const string CloudUrlKey = "CloudUrl";

    public static CloudDispatcher Dispatcher { get; private set; } = new();

    public static ICloudBackend Backend { get; private set; } = new OfflineCloudBackend(Dispatcher);

    /// <summary>
    /// Uses the server at <paramref name="cloudUrl"/>, else the one named in the key store, else
    /// none. A URL that is not absolute http(s) is logged and the game stays offline.
    /// </summary>
    public static void Configure(string? cloudUrl)
    {
        var url = string.IsNullOrWhiteSpace(cloudUrl) ? PlayerPrefs.GetString(CloudUrlKey) : cloudUrl;
        Use(null);
        if (string.IsNullOrWhiteSpace(url)) return;
        if (ParseServer(url) is not { } server)
        {
            Log.Error($"Cloud server address '{ShortText.Of(url)}' is not an http or https URL; playing offline.");
            return;
        }
        Use(new HttpCloudBackend(server, Dispatcher, Path.Combine(Application.persistentDataPath, HttpCloudBackend.SessionFileName)));
        Log.Info($"Cloud server: {server}");
    }

    /// <summary>The server address when the text is an absolute http or https URL; null otherwise.</summary>
    public static Uri? ParseServer(string? url) =>
        Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var server) && (server.Scheme == Uri.UriSchemeHttp || server.Scheme == Uri.UriSchemeHttps)
            ? server : null;

    /// <summary>Puts a backend in place (null: offline); tests use it with their own server.</summary>
    public static void Use(ICloudBackend? backend)
    {
        (Backend as IDisposable)?.Dispose();
        Backend = backend ?? new OfflineCloudBackend(Dispatcher);
    }

    public static void Reset()
    {
        CloudCallbackPump.Instance = null;
        CloudStoreManager.instance = null;
        CloudStoreManager.Uploads = 0;
        ReadMapFromCloud.MapsDownloaded = 0;
        RemoteConfigManager.DynamicZoomStartMagnitude = -1f;
        Progress.SaveSystem.HasCloudUser = null!;
        SignIn.CloudRecord.Reset();
        SignIn.SignInProviders.Reset();
        SignIn.ProgressSelectManager.Instance = null;
        (Backend as IDisposable)?.Dispose();
        Dispatcher = new CloudDispatcher();
        Backend = new OfflineCloudBackend(Dispatcher);
    }
}
