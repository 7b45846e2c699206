using OrbitPop.Game.Core;

namespace OrbitPop.Game.Online.Analytics;

/// <summary>
/// Every analytics event the game sends, as the ordered list of sink calls it makes. Pure: the
/// manager hands the result to the sinks, tests read it directly.
/// </summary>
public static class AnalyticsEvents
{
    /// <summary>Our advertising service's identifier, sent with the advert events.</summary>
    public const string AdNetwork = "orbitpop_test_ads";

    public const string InterstitialPlacement = "end_of_level";
    public const string RewardedPlacement = "rewarded";

    // Kind names made once: an event a shot must not build the name again.
    private static readonly string[] KindNames = Enum.GetNames<BubbleKind.Kinds>();

    public static string KindName(BubbleKind.Kinds kind)
    {
        int i = (int)kind;
        return i >= 0 && i < KindNames.Length ? KindNames[i] : kind.ToString();
    }

    // A shot's and a pop's calls depend on the kind alone and are never changed once made, so each
    // kind's are made once: made afresh they were garbage at every shot and pop.
    private static readonly AnalyticsCall[]?[] ShotCalls = new AnalyticsCall[KindNames.Length][];
    private static readonly AnalyticsCall[]?[] GroupPoppedCalls = new AnalyticsCall[KindNames.Length][];

    private static AnalyticsCall[] PerKind(AnalyticsCall[]?[] made, BubbleKind.Kinds kind, Func<BubbleKind.Kinds, AnalyticsCall[]> make)
    {
        int i = (int)kind;
        if (i < 0 || i >= made.Length) return make(kind);
        return made[i] ??= make(kind);
    }

    public static AnalyticsCall[] BubbleShot(BubbleKind.Kinds kind) => PerKind(ShotCalls, kind, MakeBubbleShot);

    public static AnalyticsCall[] BubbleGroupPopped(BubbleKind.Kinds kind) => PerKind(GroupPoppedCalls, kind, MakeBubbleGroupPopped);

    private static AnalyticsCall[] MakeBubbleShot(BubbleKind.Kinds kind)
    {
        var name = KindName(kind);
        var p = AnalyticsParameter.Of("BubbleColor", name);
        return Design3("BubbleShot", [p], "BubbleShot:BubbleColor_" + name);
    }

    private static AnalyticsCall[] MakeBubbleGroupPopped(BubbleKind.Kinds kind)
    {
        var name = KindName(kind);
        return
        [
            AnalyticsCall.Engine("BubbleGroupPopped", AnalyticsParameter.Of("PoppedGroupColor", name)),
            AnalyticsCall.Backend("BubbleGroupPopped", AnalyticsParameter.Of("BubbleGroupPopped", name)),
            AnalyticsCall.ForGame(new GameAnalyticsEvent(GameAnalyticsType.Design, "BubbleGroupPopped:PoppedGroupColor_" + name)),
        ];
    }

    // Events without parameters: the design id is the event name.
    public static AnalyticsCall[] Swap() => Plain("Swap");
    public static AnalyticsCall[] ShootCancel() => Plain("ShootCancel");
    public static AnalyticsCall[] ZoomOut() => Plain("ZoomOut");
    public static AnalyticsCall[] FlowerPoppedBubbleGroup() => Plain("FlowerPoppedBubbleGroup");

    public static AnalyticsCall[] LevelStarted(int levelNo, string? levelName)
    {
        var name = levelName ?? "";
        return
        [
            // The engine event carries the name first.
            AnalyticsCall.Engine("LevelStarted", AnalyticsParameter.Of("LevelName", name), AnalyticsParameter.Of("LevelNo", levelNo)),
            AnalyticsCall.Backend("LevelStarted", AnalyticsParameter.Of("LevelNo", levelNo), AnalyticsParameter.Of("LevelName", name)),
            Progression("Start", levelNo, name, null),
        ];
    }

    public static AnalyticsCall[] LevelFailed(int levelNo, string? levelName)
    {
        var name = levelName ?? "";
        AnalyticsParameter[] p = [AnalyticsParameter.Of("LevelNo", levelNo), AnalyticsParameter.Of("LevelName", name)];
        return [AnalyticsCall.Engine("LevelFailed", p), AnalyticsCall.Backend("LevelFailed", p), Progression("Fail", levelNo, name, null)];
    }

    public static AnalyticsCall[] LevelEnded(int levelNo, string? levelName, int score)
    {
        var name = levelName ?? "";
        AnalyticsParameter[] p = [AnalyticsParameter.Of("LevelNo", levelNo), AnalyticsParameter.Of("LevelName", name), AnalyticsParameter.Of("Score", score)];
        return [AnalyticsCall.Engine("LevelEnded", p), AnalyticsCall.Backend("LevelEnded", p), Progression("Complete", levelNo, name, score)];
    }

    public static AnalyticsCall[] PowerUpUsed(int levelNo, string? levelName, string powerUp)
    {
        var name = levelName ?? "";
        AnalyticsParameter[] p = [AnalyticsParameter.Of("LevelNo", levelNo), AnalyticsParameter.Of("LevelName", name), AnalyticsParameter.Of("PowerUp", powerUp)];
        return Design3("PowerUpUsed", p, "PowerUpUsed:LevelNo_" + levelNo + ":LevelName_" + name + ":PowerUp_" + powerUp);
    }

    public static AnalyticsCall[] ButtonPressed(string buttonName) =>
        Design3("ButtonPressed", [AnalyticsParameter.Of("ButtonName", buttonName)], "ButtonPressed:ButtonName_" + buttonName);

    /// <summary>Lives bought in the shop: <paramref name="lifeCountBefore"/> is the count the refill replaces.</summary>
    public static AnalyticsCall[] HealthChanged(int lifeCountBefore, string reason) =>
        Design3("HealthChanged", [AnalyticsParameter.Of("HealthAmount", lifeCountBefore), AnalyticsParameter.Of("Reason", reason)],
            "HealthChanged:HealthAmount_" + lifeCountBefore + ":Reason_" + reason);

    /// <summary>A free-text gameplay line (the camera's automatic movement on or off).</summary>
    public static AnalyticsCall[] Log(string text) => Design3("LOG", [AnalyticsParameter.Of("Gameplay", text)], text);

    public static AnalyticsCall[] InterstitialAdShowed(string? levelId)
    {
        var p = AnalyticsParameter.Of("LevelNo", levelId ?? "");
        // The advert event goes first here.
        return
        [
            Ad("Show", "Interstitial", InterstitialPlacement),
            AnalyticsCall.Backend("InterstitialAdShowed", p),
            AnalyticsCall.Engine("InterstitialAdShowed", p),
        ];
    }

    public static AnalyticsCall[] RewardedAdFinished(string? levelId)
    {
        var p = AnalyticsParameter.Of("LevelNo", levelId ?? "");
        // ...and last here, the reward before the show.
        return
        [
            AnalyticsCall.Backend("RewardedAdFinished", p),
            AnalyticsCall.Engine("RewardedAdFinished", p),
            Ad("RewardReceived", "RewardedVideo", RewardedPlacement),
            Ad("Show", "RewardedVideo", RewardedPlacement),
        ];
    }

    private static AnalyticsCall[] Plain(string name) =>
        [AnalyticsCall.Engine(name), AnalyticsCall.Backend(name), AnalyticsCall.ForGame(new GameAnalyticsEvent(GameAnalyticsType.Design, name))];

    private static AnalyticsCall[] Design3(string name, AnalyticsParameter[] parameters, string designId) =>
    [
        AnalyticsCall.Engine(name, parameters),
        AnalyticsCall.Backend(name, parameters),
        AnalyticsCall.ForGame(new GameAnalyticsEvent(GameAnalyticsType.Design, designId)),
    ];

    private static AnalyticsCall Progression(string status, int levelNo, string levelName, int? score)
    {
        var level = levelNo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return AnalyticsCall.ForGame(new GameAnalyticsEvent(GameAnalyticsType.Progression, status + ":" + level + ":" + levelName,
            Status: status, Progression01: level, Progression02: levelName, Score: score));
    }

    private static AnalyticsCall Ad(string action, string adType, string placement) =>
        AnalyticsCall.ForGame(new GameAnalyticsEvent(GameAnalyticsType.Ad, action + ":" + adType + ":" + AdNetwork + ":" + placement,
            AdAction: action, AdType: adType, AdNetwork: AdNetwork, AdPlacement: placement));
}
