/*
 * Drives the pause panel through a headless host: the button or Esc pauses, and each test then
 * resumes, leaves for a scene, changes a setting or opens the controls screen. The constructor
 * builds a HUD canvas, lets GameMainPauseWiring add the button and panel to it, and runs one
 * frame. Pausing shows in two statics, Time.timeScale and PausePanelButtons.isPaused, and in
 * whether the panel object is active. Game time stands still while paused, so the tests step the
 * host to let the panel's own animation play out.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Pause;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Pause;

/// <summary>The play screen's pause panel on a bare HUD canvas, driven by its button and by Esc.</summary>
public sealed class PausePanelTests : IDisposable
{
    private readonly string _root;
    private readonly HeadlessHost _host;
    private readonly GameMainPauseWiring.Rig _rig;

    public PausePanelTests()
    {
        GameStatics.Reset();
        RevolvingCamera.ResetStatics();
        _root = GameStatics.UseFreshDataFolder("pause");
        LoadedData.Data = new SaveData { currentLevel = 1 };
        _host = new HeadlessHost();
        // Both scenes are registered with empty builders: a load needs only a name to land on,
        // which the tests read back from ActiveScene.
        _host.RegisterScene(SceneNames.Game, _ => { });
        _host.RegisterScene(SceneNames.Map, _ => { });
        var canvasObject = new GameObject(Popup.CanvasName);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        _rig = GameMainPauseWiring.Add(canvas, null);
        _host.Step();
    }

    public void Dispose()
    {
        // The time scale is static, so a test that fails while paused would otherwise hand a
        // stopped clock to the next one.
        Time.timeScale = 1f;
        _host.Dispose();
        RevolvingCamera.ResetStatics();
        GameStatics.Reset();
        GameStatics.DropDataFolder(_root);
    }

    private PausePanelButtons Buttons => _rig.Buttons;
    private GameObject Panel => _rig.Panel.gameObject;

    [Fact]
    public void ThePauseButtonStopsGameTimeAndSlidesThePanelDownOnRealTime()
    {
        Assert.False(Panel.activeSelf);
        _rig.PauseButton.onClick.Invoke();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(PausePanelButtons.isPaused);
        Assert.True(Panel.activeSelf);
        // No frame has run since the click, so the panel must already stand at its start position
        // above, not at its resting place.
        Assert.Equal(Buttons._topTransform!.anchoredPosition, _rig.Panel.anchoredPosition);

        float gameTime = Time.time;
        _host.RunFor(0.6f);
        // The host ran 0.6 s with a time scale of 0, so Time.time has not moved. The panel still
        // reached its resting place at zero, which it could not have done on game time.
        Assert.Equal(gameTime, Time.time);
        Assert.Equal(Vector2.Zero, _rig.Panel.anchoredPosition);

        // The same button resumes.
        _rig.PauseButton.onClick.Invoke();
        // Time runs again at once, while isPaused and the active panel are only checked 0.15 s
        // later, after the slide out.
        Assert.Equal(1f, Time.timeScale);
        _host.RunFor(0.15f);
        Assert.False(PausePanelButtons.isPaused);
        Assert.False(Panel.activeSelf);
    }

    [Fact]
    public void EscPausesAndEscOnThePanelResumes()
    {
        _host.PressKey(KeyCode.Escape);
        Assert.True(PausePanelButtons.isPaused);
        Assert.Equal(0f, Time.timeScale);

        EscResumes();
    }

    // Esc on the open panel: time runs again and the panel slides away.
    private void EscResumes()
    {
        _host.PressKey(KeyCode.Escape);
        _host.RunFor(0.15f);
        Assert.False(PausePanelButtons.isPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Panel.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EscOverAnOpenPopupBacksOutOfItInsteadOfPausing(bool hasCloseButton)
    {
        var popupObject = UiBuild.Rect("Offer", GameObject.Find(Popup.CanvasName)!.transform, Vector2.Zero, new Vector2(400, 400)).gameObject;
        var popup = popupObject.AddComponent<Popup>();
        int closes = 0;
        if (hasCloseButton)
        {
            // The child carries the name PausePanelButtons gives for close buttons, and its
            // listener counts the clicks. With it, one Esc must give exactly one click; without it
            // there is nothing to click, and Esc must still not fall through to pausing.
            var close = UiBuild.Rect(PausePanelButtons.CloseButtonName, popupObject.transform, Vector2.Zero, new Vector2(100, 100)).gameObject;
            close.AddComponent<Image>();
            close.AddComponent<Button>().onClick.AddListener(() => closes++);
        }
        popup.Open();
        _host.PressKey(KeyCode.Escape);

        Assert.Equal(hasCloseButton ? 1 : 0, closes);
        Assert.False(PausePanelButtons.isPaused);
        Assert.False(Panel.activeSelf);
    }

    [Theory]
    [InlineData("try again", SceneNames.Game)]
    [InlineData("map", SceneNames.Map)]
    public void LeavingFromThePanelStartsTimeAgainAndLoadsTheScene(string button, string scene)
    {
        _host.PressKey(KeyCode.Escape);
        if (button == "map") Buttons.OnBackButtonPressed();
        else Buttons.OnTryAgainButtonPressed();

        // Time scale and flag are checked before the next frame, because both are static and would
        // follow the player into the new scene. The scene itself is only checked after a step.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(PausePanelButtons.isPaused);
        _host.Step();
        Assert.Equal(scene, _host.Runtime.ActiveScene.name);
    }

    [Theory]
    [InlineData("Try Again Button", 3, 2, SceneNames.Game)]
    [InlineData("Map Button", 3, 2, SceneNames.Map)]
    [InlineData("Try Again Button", 1, 0, SceneNames.Map)]   // no life left to retry with
    public void ThePanelsWaysOutAbandonTheLevelForOneLife(string buttonName, int lives, int livesAfter, string scene)
    {
        LoadedData.Data!.lifeCount = lives;
        _host.PressKey(KeyCode.Escape);
        // Read after pausing and before any click, so the life lost below can only come from the
        // button.
        Assert.Equal(lives, LoadedData.Data.lifeCount);          // the panel itself costs nothing
        var button = PanelParts.Find<Button>(_rig.Panel.transform, buttonName)!;
        // Two clicks land before the next frame, yet only one life may go: 3 must end at 2, not 1.
        // In the last case 1 ends at 0, and Try Again then leads to the map.
        button.onClick.Invoke();
        button.onClick.Invoke();
        _host.Step();
        Assert.Equal(livesAfter, LoadedData.Data.lifeCount);
        Assert.Equal(scene, _host.Runtime.ActiveScene.name);
    }

    [Fact]
    public void TheMovingCameraButtonSwitchesTheZoomAndSaysWhatItWillDoNext()
    {
        var label = Buttons.movingCameraLabel!;
        // The starting value is read, not assumed, so the test holds for either default. The label
        // names the next action: with the zoom on it offers to disable it, and after the click to
        // enable it.
        bool before = RevolvingCamera.DynamicZoom;
        Assert.Equal(before ? PausePanelButtons.DisableMovingCameraText : PausePanelButtons.EnableMovingCameraText, label.text);

        Buttons.OnEnableMovingCamButtonPressed();
        Assert.Equal(!before, RevolvingCamera.DynamicZoom);
        Assert.Equal(before ? PausePanelButtons.EnableMovingCameraText : PausePanelButtons.DisableMovingCameraText, label.text);
    }

    [Fact]
    public void ThePanelsSlidersStartAtFullAndASliderShowsAStoredVolume()
    {
        _host.PressKey(KeyCode.Escape);
        Assert.Equal(1f, PanelParts.Find<Slider>(_rig.Panel.transform, SettingsControls.MusicSliderName)!.value);
        Assert.Equal(1f, PanelParts.Find<Slider>(_rig.Panel.transform, SettingsControls.EffectsSliderName)!.value);

        // Stored before the row is built, since nothing here sets the slider itself: 0.3 can only
        // come from the preference.
        PlayerPrefs.SetFloat("MusicVolume", 0.3f);
        var row = SettingsControls.MusicRow(_rig.Panel.transform, Vector2.Zero);
        _host.PressKey(KeyCode.Escape); // the panel's controls start when it first shows
        Assert.Equal(0.3f, row.value);
    }

    // Keys only: Esc pauses, the focus reaches Controls, Enter opens the screen over the panel;
    // Esc then backs out one step at a time, and game time stays held until the panel resumes.
    [Fact]
    public void TheControlsScreenOpensFromThePanelAndEscBacksOutOneStepWithTheGameHeld()
    {
        _host.PressKey(KeyCode.Escape);
        _host.RunFor(0.6f);
        // Taken once the panel is open and compared again after the controls screen has closed, so
        // any leak of game time in between would show.
        float gameTime = Time.time;
        bool reached = false;
        // The limit of 20 presses turns a focus that never arrives into a failed assertion instead
        // of an endless loop.
        for (int i = 0; i < 20 && !reached; i++)
        {
            _host.PressKey(KeyCode.Tab).Step();
            reached = _host.Runtime.UI.focused?.name == ControlsPanel.ControlsButtonName;
        }
        Assert.True(reached, "the focus never reached the controls button");
        _host.PressKey(KeyCode.Enter).Step();
        _host.RunFor(0.6f);
        var controls = GameObject.FindObjectsOfType<Popup>().Single(p => p.name == ControlsPanel.ControlsPanelName);
        Assert.True(controls.IsOpen);
        _host.PressKey(KeyCode.Tab).Step();
        Assert.True(_host.Runtime.UI.focused!.transform.IsChildOf(controls.transform), "the focus stayed on the panel under the screen");
        // While it listens, Esc is the key offered for the binding (refused here: Back has it), not a way out.
        controls.GetComponent<Rebinding.ControlsScreen>()!.Listen(GameAction.Submit, pad: false);
        _host.Step();
        _host.PressKey(KeyCode.Escape).Step();
        // Submit still has Enter, so the refused Esc changed no binding. The screen and the pause
        // below it are also untouched, which shows that the key was used up by the listening.
        Assert.Equal(KeyCode.Enter, Controls.Bindings.Key(GameAction.Submit));
        Assert.True(controls.IsOpen);
        Assert.True(PausePanelButtons.isPaused);

        // Now that nothing listens, Esc closes the controls screen only. The panel beneath stays
        // active and time stays at 0 until a further Esc.
        _host.PressKey(KeyCode.Escape);
        _host.RunFor(0.8f);
        Assert.False(controls.IsOpen);
        Assert.False(controls.gameObject.activeSelf);
        Assert.True(PausePanelButtons.isPaused);
        Assert.True(Panel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(gameTime, Time.time);

        // Done closes it the same way.
        PanelParts.Find<Button>(_rig.Panel.transform, ControlsPanel.ControlsButtonName)!.onClick.Invoke();
        // The same popup object is shown again, so the reference found earlier still serves for
        // its Done button.
        _host.RunFor(0.6f);
        PanelParts.Find<Button>(controls.transform, "Done Button")!.onClick.Invoke();
        _host.RunFor(0.8f);
        Assert.False(controls.IsOpen);
        Assert.True(PausePanelButtons.isPaused);
        Assert.Equal(0f, Time.timeScale);

        EscResumes();
    }

    [Fact]
    public void ThePauseButtonGoesWhenTheLevelIsOver()
    {
        var button = _rig.PauseButton.gameObject;
        Actions.LevelFinished.Raise();
        // The button refuses clicks as soon as the event is raised, and its object goes inactive
        // within the next 0.3 s. This keeps a finished level from being paused while the button is
        // on its way out.
        Assert.False(_rig.PauseButton.interactable);
        _host.RunFor(0.3f);
        Assert.False(button.activeSelf);
    }
}
