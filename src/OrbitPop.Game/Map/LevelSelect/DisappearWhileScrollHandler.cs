using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>A control that slides out of the way while the map scrolls fast, and back when it slows.</summary>
public sealed class DisappearWhileScrollHandler : Behaviour
{
    /// <summary>Canvas units per second of scroll above which side controls leave.</summary>
    public const float SpeedThreshold = 400f;

    public ScrollRect? scroll;
    /// <summary>Where to go while scrolling: this offset from the resting place, in canvas units.</summary>
    public Vector2 targetOffset;
    public Vector2 initialPosition;
    public bool isUp, isDown;
    public TweenHandle tween;
    public float tweenDuration = 0.3f;

    private RectTransform? _rect;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is not null) initialPosition = _rect.anchoredPosition;
    }

    protected override void Update()
    {
        if (_rect is null || scroll is null) return;
        switch (Step(scroll, avoidMaxLevel: true, ref isUp, ref isDown))
        {
            case < 0: MoveTo(initialPosition); break;
            case > 0: MoveTo(initialPosition + targetOffset); break;
        }
    }

    /// <summary>
    /// Which way a side control goes this frame: -1 back (the map slowed), 1 away (it scrolls fast,
    /// or to the highest level when <paramref name="avoidMaxLevel"/>), 0 stay. Keeps the up and down marks.
    /// </summary>
    public static int Step(ScrollRect scroll, bool avoidMaxLevel, ref bool isUp, ref bool isDown)
    {
        float speed = MathF.Abs(scroll.velocity.Y);
        bool toMax = avoidMaxLevel && (MapMovement.Instance?.IsScrollingToMaxLevel ?? false);
        if (speed < SpeedThreshold && !isDown && !toMax)
        {
            isDown = true;
            isUp = false;
            return -1;
        }
        if ((speed > SpeedThreshold || toMax) && !isUp)
        {
            isUp = true;
            isDown = false;
            return 1;
        }
        return 0;
    }

    private void MoveTo(Vector2 to)
    {
        var rect = _rect!;
        tween.Kill();
        tween = Tweens.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, to, tweenDuration)
            .SetEase(Ease.InOutSine).SetUpdate(true).SetTarget(rect);
    }
}
