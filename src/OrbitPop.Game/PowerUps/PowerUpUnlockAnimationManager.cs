using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Pause;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.PowerUps;

/// <summary>
/// On a power-up's unlock level, played as the furthest level reached: once the scene's transition
/// has lifted, the player gets five of it, the game pauses under the power-up's unlock panel, and
/// its button is lifted above the panel, pulsing, until a power-up is used.
/// </summary>
public sealed class PowerUpUnlockAnimationManager : Behaviour
{
    /// <summary>The button's pulse while presented: scale and real seconds of one swell.</summary>
    public const float PulseScale = 1.15f;
    public const float PulseSeconds = 0.45f;

    /// <summary>The power-up being presented right now, if any.</summary>
    public static PowerUpType? Presenting { get; private set; }

    public PowerUpType _powerUpType;
    public Popup? freezeUnlockPanel;
    public Popup? rainbowUnlockPanel;
    public Popup? bombUnlockPanel;
    public Popup? shrinkUnlockPanel;
    public Transform? freezeButton;
    public Transform? rainbowButton;
    public Transform? bombButton;
    public Transform? shrinkButton;

    /// <summary>A holder drawn above the pop-up, laid out like the buttons' own holder.</summary>
    public Transform? bottomSiblingTransform;

    /// <summary>The buttons' normal holder.</summary>
    public Transform? powerUpPanelTransform;

    public bool _isFirstTime;

    private Transform? _button;
    private int _buttonSiblingIndex;
    private Popup? _panel;
    private TweenHandle _pulse;
    private bool _started;
    private bool _removed;

    protected override void Awake()
    {
        Presenting = null;
        var data = LoadedData.Data;
        int current = data?.currentLevel ?? 1;
        // Only on the furthest level reached, and only on an unlock level.
        if (data is null || current < data.maxLevel || PowerUpCatalog.UnlockedAt(current) is not { } type)
        {
            Remove();
            return;
        }
        _powerUpType = type;
        _isFirstTime = true;
    }

    protected override void OnEnable()
    {
        if (_removed) return;
        Actions.TransitionFinished.Subscribe(StartPresentation);
        foreach (var type in PowerUpCatalog.All) PowerUpCatalog.UsedEvent(type).Subscribe(EndPresentation);
    }

    protected override void OnDisable()
    {
        Actions.TransitionFinished.Unsubscribe(StartPresentation);
        foreach (var type in PowerUpCatalog.All) PowerUpCatalog.UsedEvent(type).Unsubscribe(EndPresentation);
    }

    protected override void Start()
    {
        // A level opened straight from the command line has no transition to wait for.
        if (!_removed && SceneLoadManager.Instance is not { IsCovering: true }) StartPresentation();
    }

    protected override void OnDestroy()
    {
        if (_started && Presenting == _powerUpType) Presenting = null;
        _pulse.Kill();
    }

    public void StartPresentation()
    {
        if (_removed || _started) return;
        _started = true;
        if (LoadedData.Data is { } data)
        {
            PowerUpCatalog.SetCount(data, _powerUpType, SaveRecordLimits.SaturatingAdd(PowerUpCatalog.Count(data, _powerUpType), PowerUpCatalog.UnlockGift));
            PowerUpSaving.Save();
        }
        _panel = Panel(_powerUpType);
        _button = Button(_powerUpType);
        if (_panel is null || _button is null) return;

        PausePanelButtonsHandler.OnPauseButtonClicked();
        Time.timeScale = 0f;
        RevolvingCamera.IsTouchAllowed = false;
        _panel.Open();
        _buttonSiblingIndex = _button.GetSiblingIndex();
        if (bottomSiblingTransform is not null)
        {
            _button.SetParent(bottomSiblingTransform, false);
            bottomSiblingTransform.SetAsLastSibling();
        }
        _pulse = _button.DOScale(PulseScale, PulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        Presenting = _powerUpType;
    }

    private void EndPresentation()
    {
        if (_removed || !_started || _button is null || _panel is null) return;
        _pulse.Kill();
        _pulse = default;
        _button.localScale = Vector3.One;
        _panel.Close();
        PausePanelButtonsHandler.OnResumeButtonClicked();
        RevolvingCamera.IsTouchAllowed = true;
        if (powerUpPanelTransform is not null)
        {
            _button.SetParent(powerUpPanelTransform, false);
            _button.SetSiblingIndex(_buttonSiblingIndex);
        }
        Presenting = null;
        Remove();
    }

    private void Remove()
    {
        _removed = true;
        Destroy(this);
    }

    private Popup? Panel(PowerUpType type) => type switch
    {
        PowerUpType.Freeze => freezeUnlockPanel,
        PowerUpType.Rainbow => rainbowUnlockPanel,
        PowerUpType.Bomb => bombUnlockPanel,
        _ => shrinkUnlockPanel,
    };

    private Transform? Button(PowerUpType type) => type switch
    {
        PowerUpType.Freeze => freezeButton,
        PowerUpType.Rainbow => rainbowButton,
        PowerUpType.Bomb => bombButton,
        _ => shrinkButton,
    };

    /// <summary>Clears the run-wide state (tests, a fresh run).</summary>
    public static void ResetStatics() => Presenting = null;
}
