using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>A bob: up by three times <see cref="targetYOffset"/> and back, for ever.</summary>
public sealed class MoveTween : Behaviour
{
    /// <summary>World units; tripled on the first frame (kept from the older scenes' values).</summary>
    public float targetYOffset = 1f;
    /// <summary>Seconds of one way.</summary>
    public float duration = 1f;

    protected override void Start()
    {
        targetYOffset *= 3f;
        transform.DOMoveY(transform.position.Y + targetYOffset, duration).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
