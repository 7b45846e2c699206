using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>
/// The map's geometry. The scroll content is pinned to the bottom of the view: its anchored y is
/// 0 at the bottom of the map and goes negative as the player scrolls up. Level slots sit on it
/// from the bottom up, each anchored to the content's bottom edge.
/// </summary>
public static class MapLayout
{
    /// <summary>Where a slot comes to rest on screen when the map centres it: this share of the view's height from the bottom.</summary>
    public const float SlotRestShare = 1f / 2.5f;

    /// <summary>The content's anchored y that puts a slot at <see cref="SlotRestShare"/> of the view's height.</summary>
    public static float ContentYForSlot(RectTransform slot, float viewHeight) => -slot.anchoredPosition.Y + viewHeight * SlotRestShare;

    /// <summary>A slot's height in the view (0 at its bottom edge) for a content position.</summary>
    public static float SlotYInView(RectTransform slot, float contentY) => contentY + slot.anchoredPosition.Y;

    /// <summary>The zigzag: a quadratic Bezier over each group of n buttons, every other group mirrored.</summary>
    public static float ZigzagX(int k, int n, float p, float x0, float xn)
    {
        if (n <= 0) return x0;
        int inGroup = k % n;
        float t = inGroup / (float)n;
        float x = 2f * t * (1f - t) * p + (1f - t) * (1f - t) * x0 + t * t * xn;
        return (k / n) % 2 == 0 ? x : -x;
    }

    /// <summary>The height of the view a map canvas shows, in canvas units.</summary>
    public static float ViewHeight(RectTransform? view) => view is null ? 1920f : MathF.Max(1f, view.rect.height);

    public static Vector2 WithY(Vector2 v, float y) => new(v.X, y);
}
