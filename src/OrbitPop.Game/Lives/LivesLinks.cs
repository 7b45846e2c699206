namespace OrbitPop.Game.Lives;

/// <summary>
/// What the lives read from the advert and analytics parts. Until a rewarded advert service is
/// wired in, no advert is ever ready and the advert buttons stay disabled.
/// </summary>
public static class LivesLinks
{
    public static Func<bool> IsRewardedAdReady = NoAd;

    /// <summary>Plays a rewarded advert; the callback runs once, when the reward is earned.</summary>
    public static Action<Action> PlayRewardedAd = _ => { };

    /// <summary>Analytics: lives bought (reason, the count before the refill).</summary>
    public static Action<string, int>? ReportLifeCountChanged;

    public static void ResetStatics()
    {
        ResetAdvertLinks();
        ReportLifeCountChanged = null;
    }

    public static void ResetAdvertLinks()
    {
        IsRewardedAdReady = NoAd;
        PlayRewardedAd = _ => { };
    }

    private static bool NoAd() => false;
}
