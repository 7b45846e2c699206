using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Level;
using OrbitPop.Game.Map;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Pause;

/// <summary>
/// The play screen's pause: the pause button and Esc slide the panel in and stop game time;
/// resume, back to the map and try again all start time again. Esc on an open pop-up (also one
/// over the panel, the controls screen) presses its close button, and on the open panel resumes.
/// </summary>
public sealed class PausePanelButtons : Behaviour
{
    public const string EnableMovingCameraText = "Enable Moving Camera";
    public const string DisableMovingCameraText = "Disable Moving Camera";
    public const string CloseButtonName = "Close Button";

    public static bool isPaused;

    public RectTransform? _pausePanel;
    public RectTransform? _topTransform;
    public RectTransform? _targetTransform;
    public RevolvingCamera? _revolvingCamera;

    /// <summary>Dims the play field behind the panel (optional).</summary>
    public Image? _dim;
    public float dimAlpha = 0.55f;

    /// <summary>The moving-camera button's label.</summary>
    public Label? movingCameraLabel;

    /// <summary>
    /// The pause button: it shrinks away once the level is over, when there is nothing left to
    /// pause and the top bar drops over its place for the level's end.
    /// </summary>
    public Button? pauseButton;
    public float pauseButtonHideSeconds = 0.2f;

    /// <summary>Real seconds of the slide in and out.</summary>
    public float openDuration = 0.5f;
    public float closeDuration = 0.1f;

    private TweenHandle _slide;

    protected override void OnEnable() => Actions.LevelFinished.Subscribe(HidePauseButton);

    protected override void OnDisable() => Actions.LevelFinished.Unsubscribe(HidePauseButton);

    private void HidePauseButton()
    {
        if (pauseButton is not { IsAlive: true } button || !button.gameObject.activeSelf) return;
        button.interactable = false;
        button.transform.DOScale(Vector3.Zero, pauseButtonHideSeconds).SetEase(Ease.InBack).SetUpdate(true)
            .OnComplete(() => { if (button.IsAlive) button.gameObject.SetActive(false); });
    }

    protected override void Start()
    {
        if (_pausePanel is not null) _pausePanel.gameObject.SetActive(false);
        if (_dim is not null) _dim.gameObject.SetActive(false);
        ShowMovingCameraState();
    }

    protected override void Update()
    {
        // The controls screen awaits a key: whatever it is, it is the new binding.
        if (Rebinding.ControlsScreen.IsListening) return;
        if (Controls.GetDown(GameAction.Pause)) OnEscapePressed();
        // Back (the pad's B, which cancels a shot in play) only backs out of what is open.
        else if (Controls.GetDown(GameAction.Back) && (isPaused || OpenPopup() is not null)) OnEscapePressed();
    }

    /// <summary>The pause button: pauses, or resumes when paused.</summary>
    public void OnSettingsButtonClicked()
    {
        if (isPaused) DeactivatePanelAndResume();
        else if (CanPause()) ActivatePanelAndPause();
    }

    public void ActivatePanelAndPause()
    {
        Time.timeScale = 0f;
        isPaused = true;
        if (_pausePanel is null) return;
        _slide.Kill();
        _pausePanel.anchoredPosition = Position(_topTransform);
        _pausePanel.gameObject.SetActive(true);
        _pausePanel.transform.SetAsLastSibling();
        var panel = _pausePanel;
        _slide = Tweens.To(() => panel.anchoredPosition, p => panel.anchoredPosition = p, Position(_targetTransform), openDuration)
            .SetEase(Ease.OutExpo).SetUpdate(true);
        if (_dim is { } dim)
        {
            dim.gameObject.SetActive(true);
            // Right behind the panel, in front of the rest.
            dim.transform.SetAsLastSibling();
            _pausePanel.transform.SetAsLastSibling();
            Tweens.Kill(dim);
            dim.color = new Color(dim.color.r, dim.color.g, dim.color.b, 0f);
            dim.DOFade(dimAlpha, openDuration * 0.6f).SetUpdate(true).SetTarget(dim);
        }
    }

    public void DeactivatePanelAndResume()
    {
        Time.timeScale = 1f;
        if (_pausePanel is null)
        {
            isPaused = false;
            return;
        }
        _slide.Kill();
        var panel = _pausePanel;
        _slide = Tweens.To(() => panel.anchoredPosition, p => panel.anchoredPosition = p, Position(_topTransform), closeDuration)
            .SetEase(Ease.Linear).SetUpdate(true)
            .OnComplete(() =>
            {
                isPaused = false;
                if (panel.IsAlive) panel.gameObject.SetActive(false);
                if (_dim is { IsAlive: true } d) d.gameObject.SetActive(false);
            });
        if (_dim is { } dim)
        {
            Tweens.Kill(dim);
            dim.DOFade(0f, closeDuration).SetUpdate(true).SetTarget(dim);
        }
    }

    public void OnResumeButtonClicked() => DeactivatePanelAndResume();

    public void OnBackButtonPressed() => Leave(SceneNames.Map);

    public void OnTryAgainButtonPressed() => Leave(SceneNames.Game);

    public void OnEnableMovingCamButtonPressed()
    {
        RevolvingCamera.DynamicZoom = !RevolvingCamera.DynamicZoom;
        ShowMovingCameraState();
    }

    private void ShowMovingCameraState()
    {
        if (movingCameraLabel is not null)
            movingCameraLabel.text = RevolvingCamera.DynamicZoom ? DisableMovingCameraText : EnableMovingCameraText;
    }

    private void Leave(string sceneName)
    {
        Time.timeScale = 1f;
        isPaused = false;
        _slide.Kill();
        Runtime.Current.Scenes.LoadScene(sceneName);
    }

    private void OnEscapePressed()
    {
        // One step back: the pop-up in front first (over the panel too), then the panel.
        if (OpenPopup() is { } popup)
        {
            // Backs out of a pop-up that has a way out; the level's end panels have none.
            if (PanelParts.Find<Button>(popup.transform, CloseButtonName) is { } close && close.IsInteractable()) close.onClick.Invoke();
            return;
        }
        if (isPaused)
        {
            DeactivatePanelAndResume();
            return;
        }
        if (CanPause()) ActivatePanelAndPause();
    }

    // Not over a pop-up (it holds game time itself) nor once the level has ended.
    private static bool CanPause() =>
        OpenPopup() is null && LevelEnder.Instance is not { isLevelFinished: true } && Time.timeScale > 0f;

    private static Popup? OpenPopup()
    {
        foreach (var popup in FindObjectsOfType<Popup>())
            if (popup.IsOpen) return popup;
        return null;
    }

    private static Vector2 Position(RectTransform? at) => at?.anchoredPosition ?? Vector2.Zero;
}
