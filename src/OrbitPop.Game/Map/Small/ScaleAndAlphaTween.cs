using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>A twinkle: shrinks to nothing and back, each one at its own pace so a group never blinks together.</summary>
public sealed class ScaleAndAlphaTween : Behaviour
{
    public const float MinDuration = 0.2f, MaxDuration = 1f;

    public float Duration { get; private set; }

    protected override void Start()
    {
        Duration = GameRandom.Range(MinDuration, MaxDuration);
        transform.DOScale(0f, Duration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
