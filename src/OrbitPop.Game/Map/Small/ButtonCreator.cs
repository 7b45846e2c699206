using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>A plain column of numbered buttons swinging left and right, its holder growing with each.</summary>
public sealed class ButtonCreator : Behaviour
{
    public Prefab? button;
    public int buttonCount;
    public float currX = -50f;
    public float currY = 80f;
    /// <summary>Canvas units between two buttons, and the holder's growth per button.</summary>
    public float stepY = 120f, heightPerButton = 140f;

    public readonly List<GameObject> created = new();

    protected override void Start()
    {
        if (button is null) return;
        var holder = GetComponent<RectTransform>();
        for (int i = 1; i <= buttonCount; i++)
        {
            var go = button.Instantiate(transform);
            go.name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (go.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(currX, currY);
            currX = -currX;
            currY += stepY;
            if (holder is not null) holder.sizeDelta = new Vector2(holder.sizeDelta.X, holder.sizeDelta.Y + heightPerButton);
            created.Add(go);
        }
    }
}
