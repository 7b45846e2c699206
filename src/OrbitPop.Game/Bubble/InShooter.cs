namespace OrbitPop.Game.Bubble;

/// <summary>Ready to fire: the bubble gets its (still switched off) wake-up circle.</summary>
public sealed class InShooter : BubbleStateMachineBehaviour
{
    public override void StateEntered(Bubble bubble) => bubble.AcquireDeactivatedWakeUpCircle();
}
