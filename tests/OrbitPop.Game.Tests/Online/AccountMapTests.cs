/*
 * Loads the real map scene over a fresh data folder, taps the account button through the host's
 * input and checks which panel opens. The constructor prepares statics, folder and save before the
 * scene loads, and Dispose undoes them in turn, with the folder last.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Online;

/// <summary>The map's account button on the real map scene, with no server set up.</summary>
public sealed class AccountMapTests : IDisposable
{
    private readonly string _root;
    private readonly HeadlessHost _host;

    public AccountMapTests()
    {
        GameStatics.Reset();
        _root = GameStatics.UseFreshDataFolder("account-map");
        LoadedData.Data = new SaveData { currentLevel = 1 };
        _host = new HeadlessHost();
        SceneCatalog.RegisterAll(_host.Runtime);
        _host.LoadScene(SceneNames.Map);
        _host.RunFor(1f);
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        _host.Dispose();
        GameStatics.Reset();
        GameStatics.DropDataFolder(_root);
    }

    /// <summary>
    /// Inactive objects are included so that a closed panel can be found and asserted on. Single
    /// throws when no panel, or more than one, has the name.
    /// </summary>
    private static Popup Panel(string name) => GameObject.FindObjectsOfType<Popup>(includeInactive: true).Single(p => p.name == name);

    [Fact]
    public void TappingTheAccountButtonOfflineOpensThePanelThatSaysHowToSetUpCloudSaves()
    {
        // Pop-ups that opened with the map could cover the button and take the tap, so they are
        // closed and given a second to go.
        foreach (var open in GameObject.FindObjectsOfType<Popup>().Where(p => p.IsOpen)) open.Close();
        _host.RunFor(1f);
        var button = GameObject.Find(AccountMapWiring.AccountButtonName)!.GetComponent<RectTransform>()!;
        _host.Tap(button.GetScreenRect().center);
        Assert.True(Panel(AccountMapWiring.NotSetUpPanelName).IsOpen);
        Assert.False(Panel(AccountMapWiring.LoginPanelName).IsOpen);
    }
}
