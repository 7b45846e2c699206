using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Content;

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

    /// <summary>A sprite that keeps its shape and lets presses through.</summary>
    public static Image Icon(GameObject go, string sprite)
    {
        var image = go.AddComponent<Image>();
        image.sprite = GameSprites.Get(sprite);
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A label that shrinks to fit its rect and lets presses through.</summary>
    public static Label Text(string name, Transform parent, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var label = Rect(name, parent, position, size).gameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.shrinkToFit = true;
        label.raycastTarget = false;
        return label;
    }

    private static readonly Color TitleOutline = new(0.16f, 0.1f, 0.28f, 0.9f);

    /// <summary>A pop-up's card in the level's theme, with its headline flag and title, on <paramref name="go"/>.</summary>
    public static void ThemedCard(GameObject go, float width, float height, string title)
    {
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(width, height);
        var card = go.AddComponent<Image>();
        card.type = ImageType.Sliced;
        card.sprite = GameSprites.Get("panel_cloud");
        go.AddComponent<Map.ThemeAdjuster>().part = Map.ThemeAdjuster.Part.PopupBackground;
        var headline = Rect(Map.PanelParts.HeadlineName, go.transform, new Vector2(0f, height / 2f), new Vector2(700f, 200f));
        var flag = headline.gameObject.AddComponent<Image>();
        flag.type = ImageType.Sliced;
        flag.sprite = GameSprites.Get("flag_cloud");
        flag.raycastTarget = false;
        headline.gameObject.AddComponent<Map.ThemeAdjuster>().part = Map.ThemeAdjuster.Part.HeadlineFlag;
        var label = Text(Map.PanelParts.TitleTextName, headline.transform, new Vector2(0f, 12f), new Vector2(540f, 110f), title, 70f, Color.white);
        label.outlineColor = TitleOutline;
        label.outlineWidth = 5f;
    }

    /// <summary>The round themed close button in a pop-up's top right corner (the pause's Esc presses it by its name).</summary>
    public static Button CloseButton(Transform panel, float width, float height)
    {
        var close = Rect(Pause.PausePanelButtons.CloseButtonName, panel, new Vector2(width / 2f - 60f, height / 2f - 40f), new Vector2(130f, 130f));
        close.gameObject.AddComponent<Image>().sprite = GameSprites.Get("button_circle_cloud");
        close.gameObject.AddComponent<Map.ThemeAdjuster>().part = Map.ThemeAdjuster.Part.CircleButton;
        Icon(Rect("Icon", close.transform, Vector2.Zero, new Vector2(72f, 72f)).gameObject, "icon_cancel");
        return close.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// A button's words as its art shows them: each word starts with a capital ("try again" reads
    /// "Try Again"); the rest of each word is left as written.
    /// </summary>
    public static string ButtonCase(string text)
    {
        var chars = text.ToCharArray();
        bool wordStart = true;
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsWhiteSpace(chars[i])) { wordStart = true; continue; }
            if (wordStart) chars[i] = char.ToUpperInvariant(chars[i]);
            wordStart = false;
        }
        return new string(chars);
    }
}
