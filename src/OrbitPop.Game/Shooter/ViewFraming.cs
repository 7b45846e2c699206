namespace OrbitPop.Game.Shooter;

/// <summary>
/// Fits the moving camera's two scene values, its size at zoom rate 1 and its shooter distance at
/// zoom rate 1, to a level's cluster, so that at the resting zoom the cluster (a disc round the
/// anchor as wide as its furthest bubble, whichever way the view turns) stands whole in the view,
/// clear of the HUD band at the top, with the shooter as low as its band at the bottom allows.
/// Where the view's width decides the size, the moving camera's own rule puts the view's centre
/// on the anchor, so a wide cluster stands in the middle with the shooter below it.
/// </summary>
/// <param name="HudBand">Fraction of the view's height the HUD covers at the top.</param>
/// <param name="ShooterBand">Fraction of the view's height from the bottom to the lowest the shooter's centre may sit.</param>
/// <param name="TopMargin">World units kept between the cluster and the HUD band.</param>
/// <param name="SideMargin">World units kept between the cluster and the view's sides.</param>
/// <param name="BubbleRadius">World units: a bubble's radius, added to the furthest bubble's centre distance.</param>
public sealed record ViewFraming(float HudBand, float ShooterBand, float TopMargin, float SideMargin, float BubbleRadius)
{
    /// <summary>The camera's half-height and shooter distance at zoom rate 1, world units.</summary>
    public readonly record struct Fit(float DefaultSize, float DistanceWithNoZoom);

    /// <param name="furthestBubble">World units from the anchor to the furthest bubble's centre.</param>
    /// <param name="orbitRadius">World units from the anchor to the shooter.</param>
    /// <param name="zoomRate">The resting zoom rate the fit is for.</param>
    /// <param name="aspect">The view's width over its height.</param>
    public Fit FitTo(float furthestBubble, float orbitRadius, float zoomRate, float aspect)
    {
        float reach = MathF.Max(0f, furthestBubble) + BubbleRadius;
        float free = 1f - HudBand - ShooterBand; // of the half-height, twice over
        // From the shooter up to the cluster's top, plus the margin under the HUD.
        float column = orbitRadius + reach + TopMargin;
        float halfHeight = MathF.Max((reach + SideMargin) / MathF.Max(aspect, 1e-3f), column / (2f * MathF.Max(free, 1e-3f)));
        // The view's centre is this far above the shooter.
        float distance = halfHeight * (1f - 2f * ShooterBand);
        return new Fit(halfHeight * zoomRate, distance * zoomRate);
    }
}
