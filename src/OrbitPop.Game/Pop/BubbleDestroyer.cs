using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Pop;

using OrbitPop.Game.Bubble;

/// <summary>An edge of the play area: a falling bubble or a stray shot that touches it pops.</summary>
public sealed class BubbleDestroyer : Behaviour
{
    private const float NotifyAfterSecs = 0.1f;

    /// <summary>When this edge last raised the falling-bubbles notification; 0 before the first.</summary>
    public float currTime;

    protected override void OnCollisionEnter2D(Collision2D collision) => Touched(collision.collider);

    protected override void OnTriggerEnter2D(Collider2D other) => Touched(other);

    private void Touched(Collider2D other)
    {
        if (!IsStray(other, out var bubble)) return;
        float now = Time.time;
        float elapsed = now - currTime;
        if (currTime <= 0f || elapsed > NotifyAfterSecs || elapsed < 0f)
        {
            currTime = now;
            Actions.FallingBubblesPopped.Raise();
        }
        else
        {
            Log.Info($"time passed {elapsed}");
        }
        PopOnItsOwn(bubble);
    }

    /// <summary>A bubble that is falling or still flying as a shot.</summary>
    public static bool IsStray(Collider2D? collider, out Bubble bubble)
    {
        bubble = null!;
        var found = collider is { IsAlive: true } ? collider.GetComponent<Bubble>() : null;
        if (found is null) return false;
        bubble = found;
        return found.IsState(States.FallingToDeath) || found.IsState(States.WasShotInFlight);
    }

    /// <summary>Pops a bubble outside any group, marked as not popped in the level.</summary>
    public static void PopOnItsOwn(Bubble bubble)
    {
        var manager = bubble.BubbleManager ?? BubbleManager.Instance;
        if (manager is null)
        {
            Log.Error($"{bubble.name}: no bubble manager to pop it");
            return;
        }
        var node = BubblePopSearch.RentNode(bubble.Attachable, bubble.BubbleKind);
        node.WasInLevel = false;
        manager.Pop(node, giveBack: true);
    }
}
