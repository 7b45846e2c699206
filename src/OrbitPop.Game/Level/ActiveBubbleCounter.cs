using OrbitPop.Engine;

namespace OrbitPop.Game.Level;

/// <summary>
/// Counts the live bubbles: sits on the object that holds them, so grid, flying, popping and
/// falling bubbles all count until they go back to the pool.
/// </summary>
public sealed class ActiveBubbleCounter : Behaviour
{
    public static ActiveBubbleCounter? Instance;

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public int GetActiveBubbleCount() => transform.childCount;
}
