using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>
/// The clouds over the top of the map: they move at a share of the map's scroll speed, so they sit
/// far above the view and only come down into it as the player nears the last levels. They never
/// rise above where they started.
/// </summary>
public sealed class CloudsMover : Behaviour
{
    public RectTransform? target;
    public float moveDivisor = 2f;
    public Vector2 startPosition;
    /// <summary>The target's position when this was made: the mover follows how far it has moved since.</summary>
    public Vector2 offset;

    private RectTransform? _rect;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        startPosition = _rect?.anchoredPosition ?? Vector2.Zero;
        offset = target?.anchoredPosition ?? Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (_rect is null || target is null) return;
        _rect.anchoredPosition = MapLayout.WithY(_rect.anchoredPosition, FollowY(startPosition.Y, target.anchoredPosition.Y, offset.Y, moveDivisor));
    }

    /// <summary>Where the clouds stand for a target at <paramref name="targetY"/>: down by its move since the start, divided.</summary>
    public static float FollowY(float startY, float targetY, float targetStartY, float moveDivisor) =>
        MathF.Min(startY, startY + (targetY - targetStartY) / moveDivisor);
}
