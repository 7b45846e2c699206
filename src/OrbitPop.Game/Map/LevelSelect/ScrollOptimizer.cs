using System.Collections;
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>
/// Culling of the map: only the level buttons between the two markers are active. Heights are
/// compared in the view's space (0 at its bottom), where the markers and the content live.
/// </summary>
public sealed class ScrollOptimizer : Behaviour
{
    public readonly List<ObjectAndTransform> ScrollItems = new();
    public RectTransform? topTransform;
    public RectTransform? bottomTransform;
    /// <summary>The scroll content the items sit on.</summary>
    public RectTransform? content;
    /// <summary>The view the markers are in.</summary>
    public RectTransform? view;
    public float yDifferenceBetweenElements;

    private bool _layoutFixed;

    /// <summary>Items active right now.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var item in ScrollItems) if (item.Target.activeSelf) n++;
            return n;
        }
    }

    protected override void Start() => StartRoutine(FixLayoutAtEndOfFrame());

    private IEnumerator FixLayoutAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        // Slots were placed once by the builder; nothing lays them out again.
        _layoutFixed = true;
        if (ScrollItems.Count > 3)
            yDifferenceBetweenElements = ScrollItems[2].Transform.anchoredPosition.Y - ScrollItems[3].Transform.anchoredPosition.Y;
    }

    public bool IsLayoutFixed => _layoutFixed;

    protected override void Update() => Cull();

    public void Cull()
    {
        if (content is null) return;
        float viewHeight = MapLayout.ViewHeight(view);
        float top = MarkerY(topTransform, viewHeight, float.PositiveInfinity);
        float bottom = MarkerY(bottomTransform, viewHeight, float.NegativeInfinity);
        float contentY = content.anchoredPosition.Y;
        var items = ScrollItems;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // The button's height is its slot's (the button itself only moves sideways).
            float y = MapLayout.SlotYInView(item.Slot, contentY);
            bool active = item.Target.activeSelf;
            if (active && (y > top || y < bottom)) item.Target.SetActive(false);
            else if (!active && y < top && y > bottom) item.Target.SetActive(true);
        }
    }

    // A marker's height in the view: its anchor's share of the view plus its offset.
    private static float MarkerY(RectTransform? marker, float viewHeight, float none) =>
        marker is null ? none : marker.anchorMin.Y * viewHeight + marker.anchoredPosition.Y;
}
