namespace OrbitPop.Game.Core;

/// <summary>A bubble carrying a flower that comes loose when it pops and then attacks a group.</summary>
public class FlowerBubbleKind : BubbleKind
{
    private Engine.GameObject? _flower;
    private FlowerHandler? _flowerHandler;
    private bool _isFound;
    private bool _isReleased;

    protected override void Start() => FindFlower();

    public override bool IsFlower() => true;

    /// <summary>The popper calls this when the flower bubble pops: the flower comes loose and attacks.</summary>
    public virtual void PopRandomGroup()
    {
        // A bubble listed twice pops twice; its flower comes loose only once.
        if (_isReleased) return;
        _isReleased = true;
        FindFlower();
        if (_flowerHandler is { IsAlive: true } handler) handler.StartBehaviorCycle();
    }

    public FlowerHandler? GetFlowerHandler() => _flowerHandler;

    // Popped before its first frame, the kind has not looked for its flower yet.
    private void FindFlower()
    {
        if (_isFound) return;
        _isFound = true;
        _flower = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        _flowerHandler = _flower?.GetComponent<FlowerHandler>();
    }
}
