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
        var tween = Runtime.Current.Tweens.Rent(static m => new ColorTweener(m));
        tween.Init(target, TweenProp.Color, end, duration);
        tween.TargetObject = target;
        return tween;
    }

    /// <summary>Tweens only the alpha, so a colour tween running at the same time keeps its hue.</summary>
    public static Tweener<float> DOFade(this IColorTarget target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = Runtime.Current.Tweens.Rent(static m => new FloatTweener(m));
        tween.Init(target, TweenProp.Alpha, alpha, duration);
        tween.TargetObject = target;
        return tween;
    }
}
