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

    /// <summary>World units/s: a shot slower than this has bounced to a stop; shots leave far faster.</summary>
    public const float StalledSpeed = 1f;

    // A shot that bounced off what it could not join (a sleeper it met before its wake-up
    // circle woke it) is slowed to a stop by the body's damping and would hang in the air for
    // good, so the level could never end: it falls instead. A shot held still on purpose (the
    // black hole's, frozen with its collider off) is left alone.
    public override void Updated(Bubble activeBubble)
    {
        if (activeBubble.IsColliderEnabled
            && activeBubble.GetRigidbody2D() is { constraints: not RigidbodyConstraints2D.FreezeAll } body
            && body.velocity.LengthSquared() < StalledSpeed * StalledSpeed)
        {
            activeBubble.FallAfterStalling();
        }
    }

    // The landing (attach, push, pop or settle) plugs in here from its own file.
    partial void HandleFlightContact(Collision2D collision, Bubble ownerBubble);
}
