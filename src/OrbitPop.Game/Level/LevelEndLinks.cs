using OrbitPop.Engine;
using OrbitPop.Game.Feedback;

namespace OrbitPop.Game.Level;

/// <summary>
/// What the level end reads from the feedback, online and advert parts. Each has a default that
/// asks the part in the scene, or lets the level end go on without it.
/// </summary>
public static class LevelEndLinks
{
    /// <summary>The in-game coin counter has finished closing. No counter: nothing to wait for.</summary>
    public static Func<bool> IsCoinCounterDisabledCompletely = DefaultCoinCounterDisabled;

    /// <summary>The praise queue has played all its texts. No queue: nothing to wait for.</summary>
    public static Func<bool> ArePraiseCommandsFinished = DefaultPraiseFinished;

    /// <summary>Analytics: level and level id of a lost level.</summary>
    public static Action<int, string?>? ReportLevelFailed;

    /// <summary>Analytics: a revive bought (level, watched an advert, level id).</summary>
    public static Action<int, bool, string?>? ReportRevived;

    /// <summary>Opens the life shop (retry with no life left).</summary>
    public static Action? OpenLifeShop;

    public static void ResetStatics()
    {
        IsCoinCounterDisabledCompletely = DefaultCoinCounterDisabled;
        ArePraiseCommandsFinished = DefaultPraiseFinished;
        ReportLevelFailed = null;
        ReportRevived = null;
        OpenLifeShop = null;
    }

    private static bool DefaultCoinCounterDisabled() =>
        InGameCoinCounterManager.Instance is not { IsAlive: true } counter || counter.IsCoinCounterDisabledCompletely;

    private static bool DefaultPraiseFinished()
    {
        var invoker = AccomplishmentTextManager.Instance?.textInvoker ?? GameObject.FindObjectOfType<TextInvoker>();
        return invoker is not { IsAlive: true } || invoker.AreCommandsFinished();
    }
}
