using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>A slow breathing pulse that draws the eye to a control.</summary>
public sealed class ButtonScaler : Behaviour
{
    public float growAmount = 1.5f;
    /// <summary>Seconds of one swell (the shrink back takes as long).</summary>
    public float duration = 1.5f;

    protected override void Start() =>
        transform.DOScale(transform.localScale * growAmount, duration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(this);

    protected override void OnDestroy() => Tweens.Kill(this);
}
