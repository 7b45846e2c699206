using System.Globalization;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Content;
using OrbitPop.Game.Sound;

namespace OrbitPop.Game.Map;

/// <summary>Finds the named parts of a panel and fills the ones every panel has.</summary>
public static class PanelParts
{
    public const string HeadlineName = "Headline";
    public const string TitleTextName = "Title Text";
    public const string StarsName = "Stars";
    public const string GoldStarSprite = "star_gold";
    public const string GrayStarSprite = "star_gray";

    /// <summary>Real seconds before the first star pops in, and between stars.</summary>
    public const float FirstStarDelay = 0.3f;
    public const float StarInterval = 0.15f;
    public const float StarPopDuration = 0.3f;

    /// <summary>The first descendant of that name, searched breadth first.</summary>
    public static Transform? Find(Transform root, string name)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            for (int i = 0; i < t.childCount; i++)
            {
                var child = t.GetChild(i);
                if (child.gameObject.name == name) return child;
                queue.Enqueue(child);
            }
        }
        return null;
    }

    public static T? Find<T>(Transform root, string name) where T : class => Find(root, name)?.gameObject.GetComponent<T>();

    /// <summary>"Level " and the number in the headline.</summary>
    public static void SetTitle(Transform panel, int levelNumber)
    {
        var headline = Find(panel, HeadlineName);
        if (headline is null) return;
        if (Find<Label>(headline, TitleTextName) is { } title)
            title.text = "Level " + levelNumber.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Gold for the stars earned, grey for the rest; they pop in one after another.</summary>
    public static void ShowStars(Transform panel, int achievedStars)
    {
        if (Find(panel, StarsName) is not { } stars) return;
        for (int i = 0; i < stars.childCount; i++)
        {
            var star = stars.GetChild(i);
            if (star.gameObject.GetComponent<Image>() is { } image)
                image.sprite = GameSprites.Get(i < achievedStars ? GoldStarSprite : GrayStarSprite);
            Tweens.Kill(star);
            star.localScale = Vector3.Zero;
            var pop = star.DOScale(Vector3.One, StarPopDuration).SetEase(Ease.OutBack)
                .SetDelay(FirstStarDelay + StarInterval * i).SetUpdate(true);
            // An earned star twinkles as it lands.
            if (i < achievedStars && star.gameObject.GetComponent<LevelCompleteStarSoundPlayer>() is { } twinkle)
                pop.OnStart(twinkle.PlayTwinkleSound);
        }
    }
}
