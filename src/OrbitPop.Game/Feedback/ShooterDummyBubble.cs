using OrbitPop.Engine;

namespace OrbitPop.Game.Feedback;

/// <summary>A bonus bubble fired by the shooter at the level's end; it bursts into a coin.</summary>
public sealed class ShooterDummyBubble : Behaviour
{
    public Color color = Color.white;
    public Prefab? coin;
    public Rigidbody2D? rb;
    public SpriteRenderer? spriteRenderer;

    protected override void Awake()
    {
        rb ??= GetComponent<Rigidbody2D>();
        spriteRenderer ??= GetComponent<SpriteRenderer>();
    }
}
