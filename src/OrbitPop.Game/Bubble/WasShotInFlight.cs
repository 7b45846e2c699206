using OrbitPop.Engine;

namespace OrbitPop.Game.Bubble;

/// <summary>Flying: the wake-up circle runs ahead of the shot; the first contact decides the landing.</summary>
public sealed partial class WasShotInFlight : BubbleStateMachineBehaviour
{
    public override void StateEntered(Bubble bubble) => bubble.TurnOnWakeUpCircle();

    public override void StateExited(Bubble bubble)
    {
        bubble.TurnOffWakeUpCircle();
        bubble.DetachWakeUpCircle();
    }

    public override void Collided(Collision2D collision, Bubble ownerBubble) => HandleFlightContact(collision, ownerBubble);

    // The landing (attach, push, pop or settle) plugs in here from its own file.
    partial void HandleFlightContact(Collision2D collision, Bubble ownerBubble);
}
