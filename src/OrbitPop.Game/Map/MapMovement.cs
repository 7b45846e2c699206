/*
 * Plays the map's two scripted moves on the level buttons. ScrolledToMaxLevel, raised while this
 * is enabled, calls LevelTransitionAnimation, which only refreshes the current level unless the
 * static IsMapMovementNeeded flag is set; with the flag set it builds one sequence that scrolls,
 * drops the padlock and pops the new button in. ScrollToMaxLevel is a separate move that its
 * caller starts. Both find their target through SlotOf and move the content with ScrollTween.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Map;

/// <summary>
/// The map's scripted moves: the unlock animation after a win that raised the highest level, and
/// the scroll to the highest level for the current-level button. Input is off while they run.
/// </summary>
public partial class MapMovement : Behaviour
{
    /// <summary>A win raised the highest level: the map plays the unlock when it opens next.</summary>
    public static bool IsMapMovementNeeded;

    // Unlock animation timing (seconds from its start) and curves.
    public const float ScrollSeconds = 0.8f, ShortPause = 0.1f;
    public const float LockFallDelay = 0.1f, LockFallSeconds = 1f;
    public const float NailFallDelay = 0.5f, NailFallSeconds = 0.9f;
    public const float LockedShrinkDelay = 0.5f, LockedShrinkSeconds = 0.2f;
    public const float PopInDelay = 0.2f, PopInSeconds = 0.5f;
    /// <summary>
    /// Used by ScrollToMaxLevel, not by the unlock sequence.
    /// </summary>
    public const float ScrollToMaxSeconds = 1f;

    public static MapMovement? Instance;

    public RectTransform? scrollTransform;
    public GraphicRaycaster? graphicRaycaster;
    public CreateButtons? buttons;
    /// <summary>The view the content scrolls in (its height places the slots).</summary>
    public RectTransform? view;

    [NonSerialized] public bool IsScrollingToMaxLevel;

    private TweenHandle _unlock;
    private TweenHandle _scroll;

    /// <summary>The unlock animation is running.</summary>
    public bool IsAnimating => _unlock is { IsActive: true };

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable() => Actions.ScrolledToMaxLevel.Subscribe(LevelTransitionAnimation);

    protected override void OnDisable() => Actions.ScrolledToMaxLevel.Unsubscribe(LevelTransitionAnimation);

    private float ViewHeight => MapLayout.ViewHeight(view);

    public void LevelTransitionAnimation()
    {
        var data = LoadedData.Data;
        if (data is null) return;
        if (!IsMapMovementNeeded)
        {
            // With no unlock pending, the clamp keeps the level in range, so a saved 0 refreshes
            // level 1.
            Refresh(Math.Clamp(data.currentLevel, 1, Parameters.TotalLevels));
            return;
        }
        // Input stays off until a callback in the sequence below turns it on, so a sequence killed
        // before that point has to be followed by another one.
        SetInput(false);
        int m = data.maxLevel;
        // The new level is shown locked first, so the padlock can fall off it.
        Refresh(m);
        // Cleared between the two refreshes of level m: the one above runs with the flag set, the
        // one in the shrink's callback with it off.
        IsMapMovementNeeded = false;
        // For m = 1 this asks for level 0, which has no button, and does nothing.
        Refresh(m - 1);
        var button = ButtonOf(m);
        var setter = button?.GetComponent<LevelButtonsNewDataSetter>();
        var locked = setter?.Locked;
        // Any missing link in this chain gives null, and the sequence then leaves out that part's
        // fall.
        var lockT = locked?.Find(LevelButtonsNewDataSetter.ButtonName)?.Find(LevelButtonsNewDataSetter.LockName);
        var nail = locked?.Find(LevelButtonsNewDataSetter.ButtonName)?.Find(LevelButtonsNewDataSetter.NailName);
        float fall = ViewHeight;

        _unlock.Kill();
        var seq = Tweens.Sequence();
        // Levels 1 to 3 get a 0.1 second pause instead of a scroll, as does a level without a
        // slot. The joined falls and shrink play alongside whichever step is appended here.
        if (m > 3 && scrollTransform is not null && SlotOf(m) is { } slot)
            seq.Append(ScrollTween(MapLayout.ContentYForSlot(slot, ViewHeight), ScrollSeconds, Ease.InOutSine));
        else
            seq.AppendInterval(ShortPause);
        if (lockT is not null)
            seq.Join(lockT.DOLocalMoveY(lockT.localPosition.Y - fall, LockFallSeconds).SetEase(Ease.InOutSine).SetDelay(LockFallDelay));
        if (nail is not null)
            seq.Join(nail.DOLocalMoveY(nail.localPosition.Y - fall, NailFallSeconds).SetEase(Ease.InOutSine).SetDelay(NailFallDelay)
                .OnComplete(() => nail.gameObject.SetActive(false)));
        if (locked is not null)
            seq.Join(locked.DOScale(0f, LockedShrinkSeconds).SetEase(Ease.Linear).SetDelay(LockedShrinkDelay).OnComplete(() =>
            {
                locked.gameObject.SetActive(false);
                Refresh(m);
                // Set to zero after the refresh, so the button's new look grows from nothing in
                // the pop-in.
                if (button is not null) button.transform.localScale = System.Numerics.Vector3.Zero;
            }));
        if (button is not null)
        {
            seq.AppendInterval(PopInDelay);
            seq.AppendCallback(() =>
            {
                // Raised before the pop-in is appended, so listeners and the player need not wait
                // for its half second.
                Actions.LevelTransitionAnimationFinished.Raise();
                SetInput(true);
            });
            seq.Append(button.transform.DOScale(1f, PopInSeconds).SetEase(Ease.OutBack));
        }
        else
        {
            // Without a button there is nothing to pop in, but input must still come back and
            // listeners must still be told.
            seq.AppendCallback(() =>
            {
                Actions.LevelTransitionAnimationFinished.Raise();
                SetInput(true);
            });
        }
        // Runs on real time, so a pop-up that sets the time scale to 0 does not freeze the
        // sequence with input off.
        seq.SetUpdate(true);
        _unlock = seq;
    }

    /// <summary>Scrolls to the highest level over a second with the given curve.</summary>
    public Tween? ScrollToMaxLevel(Ease ease)
    {
        var data = LoadedData.Data;
        // A null return means nothing was started and IsScrollingToMaxLevel was left as it was.
        if (data is null || scrollTransform is null || SlotOf(data.maxLevel) is not { } slot) return null;
        // This move does not touch the raycaster; the flag is how other code can tell that it is
        // running.
        IsScrollingToMaxLevel = true;
        _scroll.Kill();
        var scroll = ScrollTween(MapLayout.ContentYForSlot(slot, ViewHeight), ScrollToMaxSeconds, ease)
            .SetUpdate(true).OnComplete(() => IsScrollingToMaxLevel = false);
        _scroll = scroll;
        return scroll;
    }

    private Tweener<float> ScrollTween(float targetY, float seconds, Ease ease)
    {
        // Callers must have checked scrollTransform for null; the local keeps both tween delegates
        // on the same object even if the field changes.
        var content = scrollTransform!;
        return Tweens.To(() => content.anchoredPosition.Y, y => content.anchoredPosition = MapLayout.WithY(content.anchoredPosition, y), targetY, seconds)
            .SetEase(ease).SetTarget(content);
    }

    /// <summary>Brings a level button's look up to date.</summary>
    public void Refresh(int level)
    {
        if (ButtonOf(level) is { } b) b.GetComponent<LevelButtonsNewDataSetter>()?.SetData();
    }

    /// <summary>
    /// Levels count from 1 and the array from 0: with 50 buttons, level 50 is index 49, while 0 and
    /// 51 give null.
    /// </summary>
    public GameObject? ButtonOf(int level) =>
        buttons is not null && level >= 1 && level <= buttons.buttons.Length ? buttons.buttons[level - 1] : null;

    /// <summary>
    /// A slot is the rect of the button's parent, so reparenting a button changes where the map
    /// scrolls.
    /// </summary>
    public RectTransform? SlotOf(int level) => ButtonOf(level)?.transform.parent?.gameObject.GetComponent<RectTransform>();

    private void SetInput(bool on)
    {
        if (graphicRaycaster is not null) graphicRaycaster.enabled = on;
    }
}
