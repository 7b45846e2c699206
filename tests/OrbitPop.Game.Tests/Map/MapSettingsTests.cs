/*
 * Taps the map's settings and account buttons and checks the pop-ups they open, the held game time
 * and the stored setting. The constructor prepares a fresh data folder and record, loads the map
 * and lets it run for a second, so each test starts on a settled map. Taps go to the centre of a
 * control's rectangle on the screen, so a control that is covered or out of place fails the test.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Map;

/// <summary>The map's settings and account buttons and the pop-ups they open, on the real map scene.</summary>
public sealed class MapSettingsTests : IDisposable
{
    private readonly string _root;
    private readonly HeadlessHost _host;

    public MapSettingsTests()
    {
        GameStatics.Reset();
        _root = GameStatics.UseFreshDataFolder("map-settings");
        LoadedData.Data = new SaveData { currentLevel = 1 };
        _host = new HeadlessHost();
        SceneCatalog.RegisterAll(_host.Runtime);
        _host.LoadScene(SceneNames.Map);
        _host.RunFor(1f);
    }

    public void Dispose()
    {
        // The colour symbol test leaves its panel open, which holds time at 0, so time is set
        // going again here.
        Time.timeScale = 1f;
        _host.Dispose();
        GameStatics.Reset();
        GameStatics.DropDataFolder(_root);
    }

    /// <summary>
    /// Looked up at each use, open or shut, so it also works before the first opening.
    /// </summary>
    private Popup Panel => GameObject.FindObjectsOfType<Popup>(includeInactive: true).Single(p => p.name == SettingsControls.SettingsPanelName);

    [Fact]
    public void TappingTheSettingsButtonOpensTheSettingsAndItsCloseButtonShutsThem()
    {
        var button = GameObject.Find("Settings Button")!.GetComponent<RectTransform>()!;
        _host.Tap(button.GetScreenRect().center);
        Assert.True(Panel.IsOpen);
        Assert.Equal(0f, Time.timeScale);

        // The pop-up gets time to settle, as the tap goes to where the close button is at that
        // moment.
        _host.RunFor(0.5f);
        var close = PanelParts.Find<RectTransform>(Panel.transform, "Close Button")!;
        _host.Tap(close.GetScreenRect().center);
        Assert.False(Panel.IsOpen);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheColourSymbolSwitchIsKeptInTheSettings()
    {
        Panel.Open();
        _host.RunFor(0.5f);
        var toggle = PanelParts.Find<Toggle>(Panel.transform, SettingsControls.SymbolToggleName)!;
        Assert.True(toggle.isOn);
        _host.Tap(toggle.rectTransform.GetScreenRect().center);
        Assert.False(toggle.isOn);
        // After a reload the setting can only come from storage, so this shows that the tap saved
        // it.
        PlayerPrefs.Reload();
        Assert.False(GameSettings.ColorSymbols);
        Assert.NotNull(PanelParts.Find<Slider>(Panel.transform, SettingsControls.MusicSliderName));
        Assert.NotNull(PanelParts.Find<Slider>(Panel.transform, SettingsControls.EffectsSliderName));
    }

    [Fact]
    public void WithNoServerTheAccountButtonOpensThePanelThatSaysHowToSetUpCloudSaves()
    {
        // A pop-up that the map opened by itself could lie over the account button and take the
        // tap.
        foreach (var open in GameObject.FindObjectsOfType<Popup>().Where(p => p.IsOpen)) open.Close();
        _host.RunFor(1f);
        var button = GameObject.Find(AccountMapWiring.AccountButtonName)!.GetComponent<RectTransform>()!;
        _host.Tap(button.GetScreenRect().center);
        Popup Named(string name) => GameObject.FindObjectsOfType<Popup>(includeInactive: true).Single(p => p.name == name);
        Assert.True(Named(AccountMapWiring.NotSetUpPanelName).IsOpen);
        Assert.False(Named(AccountMapWiring.LoginPanelName).IsOpen);
    }
}
