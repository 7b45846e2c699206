using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Keeps an image in the colour of another, so a part added to a themed bar takes the bar's theme.</summary>
public sealed class FollowImageColor : Behaviour
{
    public Image? source;
    public Image? target;

    protected override void Awake() => target ??= GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (source is not null && target is not null && target.color != source.color) target.color = source.color;
    }
}
