namespace OrbitPop.Engine;

/// <summary>Anything with a colour that tweens can fade or tint (sprites, images, labels).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}

public static class ColorTweenExtensions
{
    public static Tweener<Color> DOColor(this IColorTarget target, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.To(() => target.color, c => target.color = c, end, duration).SetTarget(target);
    }

    /// <summary>Tweens only the alpha, so a colour tween running at the same time keeps its hue.</summary>
    public static Tweener<float> DOFade(this IColorTarget target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.To(() => target.color.a, a => target.color = target.color.WithAlpha(a), alpha, duration).SetTarget(target);
    }
}
