using OrbitPop.Engine;

namespace OrbitPop.Game.Bubble;

/// <summary>What a bubble state does on entry, on exit, every frame and on contact. Shared by all bubbles.</summary>
public abstract class BubbleStateMachineBehaviour
{
    public virtual void StateEntered(Bubble bubble) { }

    public virtual void StateExited(Bubble bubble) { }

    public virtual void Collided(Collision2D collision, Bubble ownerBubble) { }

    public virtual void Updated(Bubble activeBubble) { }

    public void Enter(Bubble bubble) => StateEntered(bubble);

    public void Exit(Bubble bubble) => StateExited(bubble);
}
