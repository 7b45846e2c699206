using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Clouds at the bottom of the map that sink away at half the scroll speed as the map goes up.</summary>
public sealed class BottomCloudsMover : Behaviour
{
    public RectTransform? target;
    public float moveDivisor = 2f;

    private RectTransform? _rect;
    private float _startY;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _startY = _rect?.anchoredPosition.Y ?? 0f;
    }

    protected override void LateUpdate()
    {
        if (_rect is null || target is null) return;
        float y = MathF.Min(0f, target.anchoredPosition.Y / moveDivisor);
        _rect.anchoredPosition = MapLayout.WithY(_rect.anchoredPosition, _startY + y);
    }
}
