/*
 * Checks which backend CloudServices picks and how its answers reach the caller. Configure settles
 * on an HTTP or an offline backend from the option passed in or the stored key. Answers are queued
 * on a CloudDispatcher and run only when Pump is called, which returns how many callbacks it took.
 * The choice is held in statics, so the constructor and Dispose reset them around each test, with
 * a data folder of its own.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Online;

namespace OrbitPop.Game.Tests.Online;

public sealed class OfflineCloudTests : IDisposable
{
    private readonly string _data;

    public OfflineCloudTests()
    {
        GameStatics.Reset();
        _data = GameStatics.UseFreshDataFolder("offline-cloud");
    }

    public void Dispose()
    {
        GameStatics.Reset();
        // The data directory is let go before the folder is deleted, so nothing still points at a
        // path that is gone.
        Application.SetDataDirectory(null);
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void WithoutAServerEveryCallAnswersUnavailableOnTheNextPump()
    {
        CloudServices.Configure(null);
        var backend = CloudServices.Backend;
        Assert.IsType<OfflineCloudBackend>(backend);
        Assert.Null(backend.CurrentUser);

        var answers = new List<string>();
        backend.CheckDependencies(s => answers.Add(s.ToString()));
        backend.SignInAnonymously(r => answers.Add(r.Status.ToString()));
        backend.GetDocument("players", "x", r => answers.Add(r.Status.ToString()));
        backend.SetDocument("players", "x", new Dictionary<string, string> { ["stringValue"] = "s" }, r => answers.Add(r.Status.ToString()));
        backend.FetchRemoteConfig(r => answers.Add(r.Message));
        backend.LogEvent("Swap", []);
        Assert.Empty(answers); // never inside the call
        // Six calls were made but five answers are due: LogEvent takes no callback.
        Assert.Equal(5, CloudServices.Dispatcher.Pump());
        Assert.Equal(["Unavailable", "Unavailable", "Unavailable", "Unavailable", OfflineCloudBackend.NotSetUp], answers);
    }

    [Fact]
    public void TheServerComesFromTheOptionOrTheKeyStoreAndABadAddressStaysOffline()
    {
        PlayerPrefs.SetString(CloudServices.CloudUrlKey, "http://127.0.0.1:5080");
        CloudServices.Configure(null);
        Assert.IsType<HttpCloudBackend>(CloudServices.Backend);

        // The http address is still stored here, so an offline result shows that a bad option is
        // not replaced by the stored key.
        CloudServices.Configure("ftp://example.invalid/");
        Assert.IsType<OfflineCloudBackend>(CloudServices.Backend);
        Assert.Contains(Log.Errors, e => e.Contains("is not an http or https URL; playing offline", StringComparison.Ordinal));

        PlayerPrefs.DeleteKey(CloudServices.CloudUrlKey);
        CloudServices.Configure("");
        Assert.IsType<OfflineCloudBackend>(CloudServices.Backend);
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndTheOthersStillRun()
    {
        var dispatcher = new CloudDispatcher();
        var ran = 0;
        dispatcher.Post(() => throw new InvalidOperationException("boom"));
        dispatcher.Post(() => ran++);
        // The callback that throws counts as run, hence 2 here although ran only reaches 1.
        Assert.Equal(2, dispatcher.Pump());
        Assert.Equal(1, ran);
        Assert.Contains(Log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }
}
