namespace OrbitPop.Game.Core;

/// <summary>Matches every main colour (everything but another rainbow).</summary>
public class RainbowBubbleKind : BubbleKind
{
    public override bool LikesToPopWith(BubbleKind other) => IsMainColor(other.Kind);

    public override bool LikesToDrawLineWith(BubbleKind other) => other.Kind == Kind || IsMainColor(other.Kind);

    public override bool CanPopWithMoreThanOneKind() => true;
}
