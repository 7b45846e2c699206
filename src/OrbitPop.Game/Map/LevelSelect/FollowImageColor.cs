using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Keeps an image in the colour of another, so a part added to a themed bar takes the bar's theme.</summary>
public sealed class FollowImageColor : Behaviour
{
    public Image? source;
    public Image? target;
    /// <summary>Take the colour at full alpha (a solid backing under a see-through part).</summary>
    public bool opaque;

    protected override void Awake() => target ??= GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (source is null || target is null) return;
        var color = opaque ? source.color.WithAlpha(1f) : source.color;
        if (target.color != color) target.color = color;
    }
}
