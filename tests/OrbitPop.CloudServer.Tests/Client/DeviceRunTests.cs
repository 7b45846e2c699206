using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Map;
using OrbitPop.Game.Online;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.CloudServer.Tests.Client;

/// <summary>
/// Runs of the game against the real server: each run is a fresh engine over the same device
/// folder (save file, key store, cloud session), as a new start of the game would be.
/// </summary>
public abstract class DeviceRunTests : IAsyncLifetime
{
    protected readonly TempFolder Device = new();
    protected TestServer Server = null!;
    protected HeadlessHost? Host;

    public async Task InitializeAsync()
    {
        Server = await StartServerAsync();
        Application.SetDataDirectory(Device.Path);
        PlayerPrefs.Reload();
    }

    /// <summary>The server the runs talk to; a test class may start it with settings of its own.</summary>
    protected virtual Task<TestServer> StartServerAsync() => TestServer.StartAsync();

    public virtual async Task DisposeAsync()
    {
        EndRun();
        Application.SetDataDirectory(null);
        PlayerPrefs.Reload();
        await Server.DisposeAsync();
        Device.Dispose();
    }

    protected void EndRun()
    {
        Host?.Dispose();
        Host = null;
        Actions.ResetAll();
        LoadedData.Data = null;
        FeedbackHooks.Reset();
        DontDestroyParentManager.Instance = null;
        LoadingSpinnerManager.Instance = null;
        CloudServices.Reset();
        Parameters.InterstitialAdFrequencyRemoteConfig = 5;
    }

    /// <summary>A new run with the HTTP backend (to the test server unless given another address) over this device's session file.</summary>
    protected HeadlessHost NewRun(bool online = true, Uri? server = null)
    {
        EndRun();
        Host = new HeadlessHost();
        if (online) CloudServices.Use(new HttpCloudBackend(server ?? Server.BaseAddress, CloudServices.Dispatcher, Path.Combine(Device.Path, HttpCloudBackend.SessionFileName)));
        return Host;
    }

    /// <summary>This computer's progress, written to its save file.</summary>
    protected static void SaveDeviceRecord(int maxLevel, int coins)
    {
        var data = LoadedData.Data!;
        data.maxLevel = maxLevel;
        data.currentLevel = maxLevel;
        data.totalCoinCount = coins;
        SaveSystem.SaveObject(data);
        SaveSystem.Flush();
    }

    /// <summary>The map's account controls on a bare canvas named "Canvas" (the rest of the map is not needed).</summary>
    protected static Transform BuildAccountControls()
    {
        var canvas = new GameObject(BackgroundAdder.CanvasName);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var scroll = new GameObject("Scroll View");
        scroll.transform.SetParent(canvas.transform, false);
        scroll.AddComponent<RectTransform>();
        AccountMapWiring.AddToMap(canvas.transform, scroll.AddComponent<ScrollRect>());
        return canvas.transform;
    }

    /// <summary>Frames run until the condition holds, on wall-clock time, since the answers come over a socket.</summary>
    protected void RunUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("still waiting for: " + what);
            Host!.Step();
            Thread.Sleep(1);
        }
    }
}
