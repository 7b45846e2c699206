namespace OrbitPop.Game.Bubble;

/// <summary>Settled: the bubble's own body is off and its sleeper stands in for it on the carrier.</summary>
public sealed class InGridSleeping : BubbleStateMachineBehaviour
{
    public override void StateEntered(Bubble bubble) => bubble.Sleep();

    public override void StateExited(Bubble bubble) => bubble.WakeUp();
}
