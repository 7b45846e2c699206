using OrbitPop.Engine;

namespace OrbitPop.Game.Level;

/// <summary>
/// Counts the bubbles in the grid by the sleepers hanging under the centre anchor's "Children"
/// node. Sits on the anchor, whose first child is that node.
/// </summary>
public sealed class SleeperCounter : Behaviour
{
    public static SleeperCounter? Instance;

    /// <summary>The anchor's container of sleepers; found on first use if the scene does not set it.</summary>
    public Transform? children;

    /// <summary>Bubbles in the grid right after the level was built; the score reads it.</summary>
    public int TotalBubbleCount { get; private set; }

    protected override void Awake()
    {
        if (Instance is null || !Instance.IsAlive) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public int GetCurrentBubbleCount()
    {
        // The anchor makes its container when it wakes up, which may be after this component.
        if (children is null && transform.childCount > 0) children = transform.GetChild(0);
        return children?.childCount ?? 0;
    }

    public void SetSleeperCount() => TotalBubbleCount = GetCurrentBubbleCount();
}
