/*
 * Plays the loss of a life as one tween sequence, then hands over to the caller. PlayAnimation
 * first lets LevelCompleteCoinTweens pull the camera back, if there is one, and then BreakHeart
 * builds the heart, its two halves and the whole timeline. TakeLife charges the life partway
 * through that timeline, and its end raises LevelFailed before the callback runs. Templates and
 * target transforms may be unset: the steps that need them are skipped or fall back to the canvas
 * origin.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Feedback;

/// <summary>
/// The breaking of a life heart when a level is lost: a heart flies from the life counter to the
/// middle, the life is taken as it starts moving, and it cracks into two halves that fall away.
/// </summary>
public sealed class HealthBreakAnimation : Behaviour
{
    public static HealthBreakAnimation? Instance;

    public const string CanvasName = "Canvas";
    public const string LifeReportReason = "LevelFailed";

    // Seconds, canvas units and scale factors.
    private const float HeartGrowSeconds = 0.5f;
    private const float HeartFlySeconds = 0.5f;
    private const float HalvesSpreadSeconds = 0.8f;
    private const float HalvesDropSeconds = 0.7f;
    private const float HalvesClearSeconds = 0.25f;    // real s: the halves shrink away once the fail panel opens
    private const float ShakeRandomness = 50f;

    public Transform? centerBubbleTransform;
    public Transform? targetPointOnUI;
    public Transform? healthIndicator;
    public Prefab? wholeHeartTemplate;
    public Prefab? leftHalfTemplate;
    public Prefab? rightHalfTemplate;
    public Transform? leftTarget;
    public Transform? rightTarget;
    public Transform? bottomTarget;
    public float shakeDuration = 0.3f;
    public float shakeStrength = 0.3f;
    public int shakeVibrato = 300;
    public float targetScale = 1.5f;
    public Camera? WorldCamera;

    /// <summary>
    /// Turns true only after a record was really charged, and nothing sets it back, so one
    /// component takes at most one life.
    /// </summary>
    public bool IsLifeCountDecremented { get; private set; }

    private Canvas? _canvas;
    /// <summary>
    /// Set by the first PlayAnimation and not cleared, so a second call returns without playing or
    /// running its callback.
    /// </summary>
    private bool _playing;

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

    protected override void Start() => _canvas = GameObject.Find(CanvasName)?.GetComponent<Canvas>();

    /// <summary>Plays the life break, then raises LevelFailed and runs <paramref name="callback"/> (the fail panel).</summary>
    public void PlayAnimation(Action? callback)
    {
        if (_playing) return;
        _playing = true;
        _canvas ??= GameObject.Find(CanvasName)?.GetComponent<Canvas>();
        var tweens = LevelCompleteCoinTweens.Instance;
        // The heart waits for the camera because canvas points of world objects depend on where
        // the camera stands; measured before the pull-back, they would be off by the end of it.
        if (tweens is not null) tweens.LevelEndCameraTween(() => BreakHeart(callback));
        else BreakHeart(callback);
    }

    private Vector3 CanvasPoint(Transform? t) =>
        t is null || _canvas is null ? Vector3.Zero : UiSpace.CanvasPointOf(t, _canvas, WorldCamera ?? Camera.main);

    private GameObject? Make(Prefab? template, Vector3 at)
    {
        if (template is null) return null;
        var go = template.Instantiate(_canvas?.transform);
        go.transform.localPosition = at;
        return go;
    }

    private void BreakHeart(Action? callback)
    {
        var whole = Make(wholeHeartTemplate, CanvasPoint(healthIndicator));
        var centre = CanvasPoint(centerBubbleTransform);
        // Both halves are made now but kept inactive until the crack, so the sequence can hold
        // tweens on them from the start.
        var left = Make(leftHalfTemplate, centre);
        var right = Make(rightHalfTemplate, centre);
        foreach (var half in new[] { left, right })
        {
            if (half is null) continue;
            half.transform.localScale = new Vector3(targetScale);
            half.SetActive(false);
        }
        if (whole is not null)
        {
            whole.transform.localScale = Vector3.Zero;
            whole.transform.SetAsFirstSibling();
        }
        // The resting scale has to be read before the indicator is set to zero below. An indicator
        // already at zero grows to one instead, since growing to zero would never show it.
        var restScale = healthIndicator?.localScale ?? Vector3.One;
        if (restScale == Vector3.Zero) restScale = Vector3.One;
        if (healthIndicator is not null)
        {
            healthIndicator.localScale = Vector3.Zero;
            healthIndicator.gameObject.SetActive(true);
        }

        // With every part set and the default shake, the indicator grows until 0.5 s, the heart
        // flies until 1.0 s and shakes until 1.3 s, then cracks; the halves drop until 2.0 s and
        // finish spreading at 2.1 s.
        var seq = Tweens.Sequence().SetTarget(this);
        seq.AppendCallback(Actions.HealthBreakAnimationStarted.Raise);
        if (healthIndicator is not null)
            seq.Append(healthIndicator.DOScale(restScale, HeartGrowSeconds).SetEase(Ease.OutBack)
                .OnComplete(() => { if (whole is not null) whole.transform.localScale = Vector3.One; }));
        else seq.AppendCallback(() => { if (whole is not null) whole.transform.localScale = Vector3.One; });

        // The life goes the moment the heart starts to move.
        seq.InsertCallback(seq.Duration, TakeLife);
        if (whole is not null)
        {
            var wt = whole.transform;
            seq.Append(wt.DOLocalMove(CanvasPoint(targetPointOnUI), HeartFlySeconds).SetEase(Ease.OutCubic));
            seq.Join(wt.DOScale(targetScale, HeartFlySeconds).SetEase(Ease.OutCubic));
            seq.Append(wt.DOShakePosition(shakeDuration, shakeStrength, shakeVibrato, ShakeRandomness).SetEase(Ease.InCubic));
        }
        seq.AppendCallback(() =>
        {
            // The halves take over wherever the heart is at this moment, so the swap shows no
            // jump; without a heart they start from the centre point.
            var at = whole?.transform.localPosition ?? centre;
            if (left is not null) left.transform.localPosition = at;
            if (right is not null) right.transform.localPosition = at;
            Actions.HealthBroken.Raise();
            if (whole is not null) GameObject.Destroy(whole);
            left?.SetActive(true);
            right?.SetActive(true);
        });
        float bottomY = CanvasPoint(bottomTarget).Y;
        if (left is not null)
        {
            seq.Append(left.transform.DOLocalMoveX(CanvasPoint(leftTarget).X, HalvesSpreadSeconds).SetEase(Ease.OutCubic));
            seq.Join(left.transform.DOLocalMoveY(bottomY, HalvesDropSeconds).SetEase(Ease.InOutQuad));
        }
        if (right is not null)
        {
            // Append opens the falling step after the crack. If the left half has already opened
            // it, the right one joins so that both fall together.
            if (left is null) seq.Append(right.transform.DOLocalMoveX(CanvasPoint(rightTarget).X, HalvesSpreadSeconds).SetEase(Ease.OutCubic));
            else seq.Join(right.transform.DOLocalMoveX(CanvasPoint(rightTarget).X, HalvesSpreadSeconds).SetEase(Ease.OutCubic));
            seq.Join(right.transform.DOLocalMoveY(bottomY, HalvesDropSeconds).SetEase(Ease.InOutQuad));
        }
        seq.OnComplete(() =>
        {
            // LevelFailed listeners run before the caller's callback, so whatever they change is
            // in place when the callback opens its panel.
            Actions.LevelFailed.Raise();
            callback?.Invoke();
            // The halves have told their story; they must not lie about under the fail panel.
            ClearAway(left);
            ClearAway(right);
        });
    }

    private static void ClearAway(GameObject? half)
    {
        if (half is null) return;
        // SetUpdate(true) runs the shrink on real time, so the halves still vanish and get
        // destroyed if the game clock is stopped.
        half.transform.DOScale(0f, HalvesClearSeconds).SetEase(Ease.InCubic).SetUpdate(true)
            .OnComplete(() => GameObject.Destroy(half));
    }

    private void TakeLife()
    {
        if (IsLifeCountDecremented) return;
        var data = LoadedData.Data;
        // Without a record the flag stays false, because no life was taken.
        if (data is null) return;
        data.DecrementLifeCount();
        // Reported after the decrement, so the count is the lives left: a loss from 5 reports 4.
        FeedbackHooks.ReportLifeCount?.Invoke(data.lifeCount, LifeReportReason);
        IsLifeCountDecremented = true;
    }
}
