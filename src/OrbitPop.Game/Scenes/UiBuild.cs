using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Scenes;

/// <summary>Small builders the scene builders share for screen-canvas layouts.</summary>
public static class UiBuild
{
    /// <summary>A child rect: centred by default, or pinned to the top or bottom edge of its parent.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size, bool top = false, bool bottom = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        if (top) rt.Anchor(new Vector2(0.5f, 1f), position, size, new Vector2(0.5f, 1f));
        else if (bottom) rt.Anchor(new Vector2(0.5f, 0f), position, size, new Vector2(0.5f, 0f));
        else
        {
            rt.anchoredPosition = position;
            rt.sizeDelta = size;
        }
        return rt;
    }
}
