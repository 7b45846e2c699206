using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>
/// A sign-in button that slides off sideways while the map scrolls fast and comes back when it
/// slows, each after its own delay so a column of them leaves and returns one after another.
/// </summary>
public sealed class DisappearWhileScrollSocialAuth : Behaviour
{
    /// <summary>Canvas units the button moves sideways.</summary>
    public const float MoveAmount = 300f;

    public ScrollRect? scroll;
    public int responseOrderOut, responseOrderIn;
    public bool avoidMaxLevel;
    public Vector2 initialPosition;
    public bool isUp, isDown;
    public TweenHandle tween;
    public float tweenDuration = 0.3f;
    public float responseDelayForEach = 0.05f;

    private RectTransform? _rect;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is not null) initialPosition = _rect.anchoredPosition;
    }

    protected override void Update()
    {
        if (_rect is null || scroll is null) return;
        switch (DisappearWhileScrollHandler.Step(scroll, avoidMaxLevel, ref isUp, ref isDown))
        {
            case < 0: Move(initialPosition.X, responseDelayForEach * responseOrderIn); break;
            case > 0: Move(initialPosition.X + MoveAmount, responseDelayForEach * responseOrderOut); break;
        }
    }

    private void Move(float x, float delay)
    {
        var rect = _rect!;
        tween.Kill();
        tween = Tweens.To(() => rect.anchoredPosition.X, v => rect.anchoredPosition = new Vector2(v, rect.anchoredPosition.Y), x, tweenDuration)
            .SetEase(Ease.InOutSine).SetDelay(delay).SetUpdate(true).SetTarget(rect);
    }
}
