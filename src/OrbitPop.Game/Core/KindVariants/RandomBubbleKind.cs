using OrbitPop.Engine;

namespace OrbitPop.Game.Core;

using OrbitPop.Game.Bubble;

/// <summary>
/// Takes one of the four colours shortly after the level starts and changes it, with its group,
/// after shots; matches by its current kind.
/// </summary>
public class RandomBubbleKind : BubbleKind
{
    public const float FadeSecs = 0.5f;

    private Sleeper? _sleeper;

    public SpriteRenderer? redSprite;
    public SpriteRenderer? greenSprite;
    public SpriteRenderer? blueSprite;
    public SpriteRenderer? yellowSprite;
    public SpriteRenderer? currentSprite;

    protected override void Start()
    {
        redSprite = LayerNamed("Red");
        greenSprite = LayerNamed("Green");
        blueSprite = LayerNamed("Blue");
        yellowSprite = LayerNamed("Yellow");

        // Asleep the kind hangs under the sleeper; awake under the bubble, whose sleeper is its child.
        _sleeper = GetComponentInParent<Sleeper>() ?? GetComponentInParent<Bubble>()?.Sleeper;
        var group = _sleeper?.ActiveBubble?.GetBubbleGroup();
        if (group is not null) RandomBubbleKindHandler.Instance?.RegisterGroup(group);

        foreach (var layer in (ReadOnlySpan<SpriteRenderer?>)[redSprite, greenSprite, blueSprite, yellowSprite])
            if (layer is not null) layer.color = new Color(1, 1, 1, 0);
    }

    /// <summary>The colour layer of one of the four colours, or none.</summary>
    public SpriteRenderer? LayerFor(Kinds kind) => kind switch
    {
        Kinds.Red => redSprite,
        Kinds.Green => greenSprite,
        Kinds.Blue => blueSprite,
        Kinds.Yellow => yellowSprite,
        _ => null,
    };

    /// <summary>Fades the shown layer out and the layer of <paramref name="kind"/> in.</summary>
    public void ShowLayerOf(Kinds kind)
    {
        var next = LayerFor(kind);
        if (currentSprite is not null && !ReferenceEquals(currentSprite, next))
        {
            // A fade still running from the last change would fight this one.
            Tweens.Kill(currentSprite);
            currentSprite.DOFade(0f, FadeSecs).SetEase(Ease.OutCubic);
        }
        if (next is not null)
        {
            Tweens.Kill(next);
            next.DOFade(1f, FadeSecs).SetEase(Ease.OutCubic);
        }
        currentSprite = next;
    }

    private SpriteRenderer? LayerNamed(string layerName) => transform.Find(layerName)?.GetComponent<SpriteRenderer>();
}
