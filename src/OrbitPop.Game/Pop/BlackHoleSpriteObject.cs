using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Pop;

/// <summary>The black hole's sprite: invisible (scale 0) except while it pulls bubbles in or swallows a shot.</summary>
public sealed class BlackHoleSpriteObject : Behaviour
{
    public static BlackHoleSpriteObject? Instance;

    /// <summary>Child that carries a swallowed shot round as it spins. Set by the scene builder.</summary>
    public GameObject? rotateChild;

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Destroy(this);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        transform.localScale = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        if (rotateChild is not null) rotateChild.transform.localRotation = Quaternion.Identity;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}

/// <summary>Marks the black hole's spinning child.</summary>
public sealed class BlackHoleRotateChild : Behaviour
{
}
