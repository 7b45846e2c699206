/*
 * Passes the camera's and gestures' requests on to the game's own shooter, guide line and level
 * end. ShooterLinks.Resolve points at TryCreate by default, and the camera calls it in Awake when
 * no link was set. Orbit values and commands go to the wrapped shooter, while bubbles, furthest
 * distance and guide line are static, so links share them. Nothing is cached: each read asks the
 * game again.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Level;

namespace OrbitPop.Game.Shooter;

/// <summary>The link over the game's own shooter, guide line and level end.</summary>
public sealed class RevolvingShooterLink : IShooterLink
{
    /// <summary>Whether the level has ended.</summary>
    public static Func<bool> IsLevelFinishedCheck = () => LevelEnder.Instance is { IsAlive: true, isLevelFinished: true };

    private readonly RevolvingShooter _shooter;

    public RevolvingShooterLink(RevolvingShooter shooter) => _shooter = shooter;

    /// <summary>The link for the shooter on this object, or null when it has none.</summary>
    public static IShooterLink? TryCreate(GameObject go) =>
        go.GetComponent<RevolvingShooter>() is { } shooter ? new RevolvingShooterLink(shooter) : null;

    /// <summary>
    /// Null once the shooter is no longer alive, which makes the camera's LateUpdate return before
    /// it moves anything.
    /// </summary>
    public Transform? ShooterTransform => _shooter.IsAlive ? _shooter.transform : null;

    public float PositionFromCenterOffset
    {
        get => _shooter.PositionFromCenterOffset;
        set => _shooter.PositionFromCenterOffset = value;
    }

    public float AnglesPerSecond
    {
        get => _shooter.AnglesPerSecond;
        set => _shooter.AnglesPerSecond = value;
    }

    public float TargetAnglesPerSecond => _shooter.TargetAnglesPerSecond;

    public float FurthestBubbleDistance => RevolvingShooter.furthestBubbleDist;

    public bool HasBubbleToShoot => RevolvingShooter.BubbleToShoot is not null;

    /// <summary>
    /// IsAlive comes first, so a dead shooter gives false without its other members being asked.
    /// </summary>
    public bool IsReadyToShoot => _shooter.IsAlive && !_shooter.IsPlacing && _shooter.IsThereABubbleOnShooterReadyToShoot();

    public Color? BubbleToShootColor => ColorOf(RevolvingShooter.BubbleToShoot);

    public Color? NextBubbleColor => ColorOf(RevolvingShooter.NextBubbleToShoot);

    public void DoShoot() => _shooter.DoShoot();

    public void EasePositionOffsetAndSpeed(float maxSpeed, float deltaTime) => _shooter.EasePositionOffsetAndSpeed(maxSpeed, deltaTime);

    public bool IsGuideLineOn
    {
        get => GuideLine.IsGuideLineOn;
        set => GuideLine.IsGuideLineOn = value;
    }

    public Color GuideLineColor => GuideLine.CurrentColor;

    public bool IsLevelFinished => IsLevelFinishedCheck();

    /// <summary>
    /// Null for no bubble and also for a bubble without a kind, so a null colour alone does not
    /// prove the slot empty.
    /// </summary>
    private static Color? ColorOf(Bubble.Bubble? bubble) => bubble?.BubbleKind?.GetColor();
}
