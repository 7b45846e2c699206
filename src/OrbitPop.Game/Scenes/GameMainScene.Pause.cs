using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Content;
using OrbitPop.Game.Map;
using OrbitPop.Game.Pause;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Shooter;
using static OrbitPop.Game.Scenes.GameMainLevelEndWiring;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The play scene's pause: a round pause button under the HUD's top bar, and the pause panel
/// that slides down over a dim, with resume, try again, back to the map, the moving-camera
/// switch, both volume sliders and the controls screen.
/// </summary>
public static class GameMainPauseWiring
{
    // ---- tuning, all in one place (canvas units of the 1080 x 1920 reference) ----
    private const float PauseButtonSize = 130f;
    private static readonly Vector2 PauseButtonPosition = new(24f + PauseButtonSize / 2, -(24f + 210f + 24f + PauseButtonSize / 2)); // from the top-left corner, under the top bar
    private const float PanelHeight = 1060f;
    private const float PanelTopY = 1700f;                  // off the top of the screen
    private const float WideButtonWidth = 620f;
    private const float SmallButtonWidth = 300f;
    private const float ButtonHeight = 140f;
    private const float DimAlpha = 0.55f;
    private const float OpenSeconds = 0.5f;                 // real time
    private const float CloseSeconds = 0.1f;                // real time

    public const string PauseButtonName = "Pause Button";
    public const string PausePanelName = "Pause Panel";

    /// <summary>What <see cref="Add"/> made.</summary>
    public sealed record Rig(PausePanelButtons Buttons, Button PauseButton, RectTransform Panel);

    public static Rig Add(Canvas hud, RevolvingCamera? revolvingCamera)
    {
        GameSprites.EnsureLoaded();
        string theme = ThemeUtility.Word(ThemeUtility.GetThemeFromLevelNumber(LoadedData.Data?.currentLevel ?? 1));
        var canvas = hud.transform;

        var pauseRect = UiBuild.Rect(PauseButtonName, canvas, PauseButtonPosition, new Vector2(PauseButtonSize, PauseButtonSize));
        pauseRect.anchorMin = pauseRect.anchorMax = new Vector2(0f, 1f);
        pauseRect.anchoredPosition = PauseButtonPosition;
        pauseRect.gameObject.AddComponent<Image>().sprite = GameSprites.Get("button_circle_" + theme);
        var glyph = UiBuild.Rect("Icon", pauseRect.transform, new Vector2(0, 4), new Vector2(PauseButtonSize * 0.5f, PauseButtonSize * 0.5f));
        Icon(glyph.gameObject, "icon_pause");
        var pauseButton = pauseRect.gameObject.AddComponent<Button>();

        var dimRect = UiBuild.Rect("Pause Dim", canvas, Vector2.Zero, Vector2.Zero);
        dimRect.StretchToParent();
        var dim = dimRect.gameObject.AddComponent<Image>();
        dim.color = new Color(10f / 255f, 10f / 255f, 20f / 255f, 0f);

        var top = UiBuild.Rect("Pause Panel Top", canvas, new Vector2(0, PanelTopY), Vector2.Zero);
        var target = UiBuild.Rect("Pause Panel Target", canvas, Vector2.Zero, Vector2.Zero);

        var (panel, popup) = Panel(PausePanelName, canvas, theme, PanelHeight);
        // It slides rather than pops, and holds no pop-up state of its own.
        GameObject.Destroy(popup);
        if (PanelParts.Find<Label>(panel, PanelParts.TitleTextName) is { } title) title.text = "Paused";

        var handlerObject = new GameObject("Pause Panel Buttons");
        var buttons = handlerObject.AddComponent<PausePanelButtons>();
        buttons._pausePanel = panel.gameObject.GetComponent<RectTransform>();
        buttons._topTransform = top;
        buttons._targetTransform = target;
        buttons._revolvingCamera = revolvingCamera;
        buttons._dim = dim;
        buttons.dimAlpha = DimAlpha;
        buttons.openDuration = OpenSeconds;
        buttons.closeDuration = CloseSeconds;
        pauseButton.onClick.AddListener(buttons.OnSettingsButtonClicked);
        buttons.pauseButton = pauseButton;

        SettingsControls.MusicRow(panel, new Vector2(0, 340));
        SettingsControls.EffectsRow(panel, new Vector2(0, 215));

        var moving = RectButton("Moving Camera Button", panel, new Vector2(0, 85), theme, PausePanelButtons.EnableMovingCameraText, WideButtonWidth, ButtonHeight - 20);
        moving.onClick.AddListener(buttons.OnEnableMovingCamButtonPressed);
        buttons.movingCameraLabel = PanelParts.Find<Label>(moving.transform, "Label");
        if (buttons.movingCameraLabel is { } movingLabel) movingLabel.fontSize = 44f;

        var resume = RectButton("Resume Button", panel, new Vector2(0, -75), theme, "Resume", WideButtonWidth, ButtonHeight + 20);
        resume.onClick.AddListener(buttons.OnResumeButtonClicked);
        var tryAgain = RectButton("Try Again Button", panel, new Vector2(-165, -245), theme, TryAgainLabel, SmallButtonWidth, ButtonHeight);
        var map = RectButton("Map Button", panel, new Vector2(165, -245), theme, "Map", SmallButtonWidth, ButtonHeight);
        // The same controls screen as the map's settings, over the panel: the pause holds on under it.
        var controls = ControlsPanel.Build(canvas, theme);
        var rebind = RectButton(ControlsPanel.ControlsButtonName, panel, new Vector2(0, -395), theme, "Controls", WideButtonWidth, ButtonHeight - 30);
        rebind.onClick.AddListener(controls.Open);
        // Both leave the level unfinished, which costs its life; a retry with none left goes to the map.
        var quit = handlerObject.AddComponent<Lives.QuitButtons>();
        tryAgain.onClick.AddListener(() =>
        {
            quit.DecrementLife();
            if (LoadedData.Data is { lifeCount: < 1 }) buttons.OnBackButtonPressed();
            else buttons.OnTryAgainButtonPressed();
        });
        map.onClick.AddListener(() =>
        {
            quit.DecrementLife();
            buttons.OnBackButtonPressed();
        });

        var rect = panel.gameObject.GetComponent<RectTransform>()!;
        return new Rig(buttons, pauseButton, rect);
    }
}
