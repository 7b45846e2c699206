using OrbitPop.Engine;

namespace OrbitPop.Game.Shooter;

/// <summary>
/// What the camera, the gestures and the autoplay bot use of the shooter, its guide line and the
/// level end. One seam, so each side can be built and tested without the other.
/// </summary>
public interface IShooterLink
{
    /// <summary>The orbiting shooter; the camera follows its world position.</summary>
    Transform? ShooterTransform { get; }

    /// <summary>Radius change the camera has not followed yet, world units.</summary>
    float PositionFromCenterOffset { get; set; }

    /// <summary>Current orbit speed, degrees per second.</summary>
    float AnglesPerSecond { get; set; }

    /// <summary>Orbit speed the current one eases towards, degrees per second.</summary>
    float TargetAnglesPerSecond { get; }

    /// <summary>Distance of the furthest grid bubble from the centre, world units.</summary>
    float FurthestBubbleDistance { get; }

    /// <summary>There is a current bubble (presses end without firing when there is none).</summary>
    bool HasBubbleToShoot { get; }

    /// <summary>The current bubble sits in the firing slot, ready to leave.</summary>
    bool IsReadyToShoot { get; }

    /// <summary>Colour of the current bubble's kind, if there is one.</summary>
    Color? BubbleToShootColor { get; }

    /// <summary>Colour of the next bubble's kind, if there is one.</summary>
    Color? NextBubbleColor { get; }

    /// <summary>The fire command; does nothing while paused or while a bubble is being placed.</summary>
    void DoShoot();

    /// <summary>Drains <see cref="PositionFromCenterOffset"/> at this many world units per second, easing the orbit speed meanwhile.</summary>
    void EasePositionOffsetAndSpeed(float maxSpeed, float deltaTime);

    bool IsGuideLineOn { get; set; }

    /// <summary>Colour of what the guide line meets first (transparent for nothing).</summary>
    Color GuideLineColor { get; }

    /// <summary>The level has ended: no press counts any more.</summary>
    bool IsLevelFinished { get; }
}

/// <summary>Finds the link for a shooter object. The real shooter's adapter registers itself as the default.</summary>
public static class ShooterLinks
{
    /// <summary>Makes the link for the object the camera sits on; null when it carries no shooter.</summary>
    public static Func<GameObject, IShooterLink?> Resolve = RevolvingShooterLink.TryCreate;
}
