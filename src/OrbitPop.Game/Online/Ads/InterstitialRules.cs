namespace OrbitPop.Game.Online.Ads;

/// <summary>When an interstitial is due: the two trigger rules, pure.</summary>
public static class InterstitialRules
{
    /// <summary>Scene-start trigger: enough levels built since the last interstitial (0 or less: every time).</summary>
    public static bool DueOnSceneStart(int levelsSinceLastAd, int frequency) => levelsSinceLastAd >= frequency;

    /// <summary>
    /// Level-complete trigger: with frequency 0 only on level 0, with -1 always, otherwise on
    /// levels that are multiples of it. Other negative frequencies never show one.
    /// </summary>
    public static bool DueAfterLevelComplete(int currentLevel, int frequency) => frequency switch
    {
        0 => currentLevel == 0,
        -1 => true,
        < 0 => false,
        _ => currentLevel % frequency == 0,
    };
}
