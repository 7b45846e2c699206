namespace OrbitPop.Game.Bubble;

/// <summary>Springing on its joint until no shot is near and the spring time is up.</summary>
public sealed class InGridSpringing : BubbleStateMachineBehaviour
{
    public override void StateEntered(Bubble bubble) => bubble.StartSpringDuration();

    public override void Updated(Bubble activeBubble)
    {
        if (activeBubble.IsSpringTimeUp()) activeBubble.RaiseTrigger(Core.Triggers.MoveToGrid);
    }
}
