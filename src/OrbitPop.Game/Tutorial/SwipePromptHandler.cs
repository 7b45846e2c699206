/*
 * Activating the object plays the prompt: OnEnable builds one sequence of growing, pulsing and
 * shrinking, and Finish deactivates the object so that the next activation plays it again.
 * HidePrompt replaces a running sequence with a short shrink that ends in the same Finish.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Tutorial;

/// <summary>The swipe prompt: it grows in, pulses five times and shrinks away; a shot, a swap or the level's end hides it at once.</summary>
public sealed class SwipePromptHandler : Behaviour
{
    private TweenHandle _sequence;
    private float _initScale = 1f;
    private bool _subscribed;

    public bool IsAnimating => _sequence is { IsActive: true };

    protected override void Awake()
    {
        // Noted before the scale is zeroed, as OnEnable grows back to it; zero or a negative scale
        // falls back to 1.
        _initScale = transform.localScale.X is > 0f and var x ? x : 1f;
        transform.localScale = Vector3.Zero;
    }

    protected override void Start()
    {
        _subscribed = true;
        // Kept until OnDestroy, through deactivation too; HidePrompt ignores calls while nothing
        // is animating.
        Actions.BubbleSwapStarted.Subscribe(HidePrompt);
        Actions.ShootStarted.Subscribe(HidePrompt);
        Actions.LevelFinished.Subscribe(HidePrompt);
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        Actions.BubbleSwapStarted.Unsubscribe(HidePrompt);
        Actions.ShootStarted.Unsubscribe(HidePrompt);
        Actions.LevelFinished.Unsubscribe(HidePrompt);
    }

    protected override void OnEnable()
    {
        if (IsAnimating) return;
        var s = Tweens.Sequence().SetTarget(this);
        s.Append(transform.DOScale(new Vector3(_initScale, _initScale, 1f), 0.2f).SetEase(Ease.OutSine));
        float pulse = _initScale + 0.05f;
        // Ten yoyo loops are five swells that end back at _initScale, 7 s in all.
        s.Append(transform.DOScale(new Vector3(pulse, pulse, 1f), 0.7f).SetEase(Ease.InOutSine).SetLoops(10, LoopType.Yoyo));
        s.Append(transform.DOScale(Vector3.Zero, 0.3f).SetEase(Ease.OutSine));
        s.OnComplete(Finish);
        _sequence = s;
    }

    public void HidePrompt()
    {
        if (!IsAnimating) return;
        _sequence!.Kill();
        var s = Tweens.Sequence().SetTarget(this);
        s.Append(transform.DOScale(Vector3.Zero, 0.2f).SetEase(Ease.OutSine));
        s.OnComplete(Finish);
        _sequence = s;
    }

    private void Finish()
    {
        transform.localScale = Vector3.Zero;
        _sequence = default;
        gameObject.SetActive(false);
    }
}
