using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Feedback;

/// <summary>One praise display: pops a word in, floats it up, tints and fades it out.</summary>
public sealed class AccomplishmentText : Behaviour
{
    private const float TintSeconds = 0.4f;

    public Label? text;
    public TweenHandle currentSequence;

    /// <summary>True while the display's animation plays.</summary>
    public bool IsPlaying => currentSequence is { IsActive: true };

    protected override void Start()
    {
        if (text is not null) text.enabled = false;
    }

    public void PlayTextAnim(string accomplishmentText, float appearDuration, float moveDuration, float moveUpY,
        float disappearDuration, Color tweenColor, float disappearDelay)
    {
        if (text is null) return;
        // A word still showing ends at once (and goes back to its place) before the next.
        currentSequence.Complete();
        var label = text;
        var t = label.transform;
        var home = t.localPosition;
        t.localScale = Vector3.Zero;
        label.text = accomplishmentText;
        label.enabled = true;

        var seq = Tweens.Sequence().SetTarget(this);
        seq.Append(t.DOScale(1f, appearDuration).SetEase(Ease.OutCubic));
        float moveStart = seq.Duration;
        seq.Append(t.DOLocalMoveY(home.Y + moveUpY, moveDuration).SetEase(Ease.OutSine));
        if (tweenColor != Color.clear)
            seq.Insert(moveStart, label.DOColor(tweenColor, TintSeconds).SetEase(Ease.InSine));
        seq.Insert(moveStart + disappearDelay, label.DOFade(0f, disappearDuration).SetEase(Ease.OutSine));
        _shown = label;
        _home = home;
        seq.OnComplete(_hide ??= Hide);
        currentSequence = seq;
    }

    // The end of a word, made once: a closure per word before.
    private Action? _hide;
    private Label? _shown;
    private Vector3 _home;

    private void Hide()
    {
        if (_shown is not { } label) return;
        var t = label.transform;
        t.localScale = Vector3.Zero;
        label.enabled = false;
        label.color = Color.white;
        t.localPosition = _home;
    }
}
