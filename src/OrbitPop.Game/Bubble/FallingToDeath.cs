namespace OrbitPop.Game.Bubble;

/// <summary>Cut off: nothing may attach to it any more, and it starts to fall.</summary>
public sealed class FallingToDeath : BubbleStateMachineBehaviour
{
    public override void StateEntered(Bubble bubble)
    {
        bubble.Attachable.BecomeNotReadyForAttachment();
        bubble.EnteredFallingToDeath();
    }
}
