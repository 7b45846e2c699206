/*
 * Keeps one live instance through which the centre anchor can be queried; the answer is worked out
 * on each call, not stored.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Level;

/// <summary>Tells whether anything still hangs on the centre anchor.</summary>
public sealed class BubbleCenterCounter : Behaviour
{
    public static BubbleCenterCounter? Instance;

    /// <summary>The centre anchor.</summary>
    public Attachable? _stickyStaticBubble;

    protected override void Awake()
    {
        if (Instance is null || !Instance.IsAlive) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// A missing or destroyed anchor gives false, just like one with nothing attached.
    /// </summary>
    public bool AreThereBubbleInCenter() => _stickyStaticBubble is { IsAlive: true } anchor && anchor.IsAttachedToAnyone();
}
