namespace OrbitPop.Game.Bubble;

/// <summary>Easing back onto the grid place; leaving early (woken again, popped, dropped) stops the move.</summary>
public sealed class InGridMovingBackToGrid : BubbleStateMachineBehaviour
{
    public override void StateEntered(Bubble bubble) => bubble.StartMovingBackToGrid();

    public override void StateExited(Bubble bubble) => bubble.CancelMovingBackToGridIfNecessary();
}
