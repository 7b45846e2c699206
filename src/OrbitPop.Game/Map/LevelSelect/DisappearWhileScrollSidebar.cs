using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>
/// A column of side buttons that slide off sideways one after another while the map scrolls fast
/// (the last first), and come back one after another (the first first) when it slows.
/// </summary>
public sealed class DisappearWhileScrollSidebar : Behaviour
{
    public ScrollRect? scroll;
    /// <summary>Also leave while the map scrolls to the highest level by itself.</summary>
    public bool avoidMaxLevel;
    public bool isUp, isDown;
    public float tweenDuration = 0.3f;
    /// <summary>Seconds between two children's moves.</summary>
    public float responseDelayForEach = 0.05f;
    /// <summary>Canvas units the children move sideways (negative: to the left).</summary>
    public float moveAmount = 300f;

    private readonly List<RectTransform> _children = new();
    private readonly List<float> _initX = new();
    private readonly List<TweenHandle> _tweens = new();

    protected override void Start()
    {
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.GetComponent<RectTransform>() is { } rt)
            {
                _children.Add(rt);
                _initX.Add(rt.anchoredPosition.X);
                _tweens.Add(default);
            }
    }

    protected override void Update()
    {
        if (scroll is null || _children.Count == 0) return;
        int step = DisappearWhileScrollHandler.Step(scroll, avoidMaxLevel, ref isUp, ref isDown);
        if (step < 0)
        {
            for (int i = 0; i < _children.Count; i++) Move(i, _initX[i], i * responseDelayForEach);
        }
        else if (step > 0)
        {
            int last = _children.Count - 1;
            for (int i = last; i >= 0; i--) Move(i, _initX[i] + moveAmount, (last - i) * responseDelayForEach);
        }
    }

    private void Move(int i, float x, float delay)
    {
        var rect = _children[i];
        _tweens[i].Kill();
        _tweens[i] = Tweens.To(() => rect.anchoredPosition.X, v => rect.anchoredPosition = new System.Numerics.Vector2(v, rect.anchoredPosition.Y), x, tweenDuration)
            .SetEase(Ease.InOutSine).SetDelay(delay).SetUpdate(true).SetTarget(rect);
    }
}
