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

    // A shot's and a pop's calls depend on the kind alone and are never changed once made, so every
    // kind's are made with the class (at the level's set-up, where the first event is sent): made
    // afresh, or at a kind's first use, they were garbage in play.
    private static readonly AnalyticsCall[][] ShotCalls = PerKind(MakeBubbleShot);
    private static readonly AnalyticsCall[][] GroupPoppedCalls = PerKind(MakeBubbleGroupPopped);

    private static AnalyticsCall[][] PerKind(Func<BubbleKind.Kinds, AnalyticsCall[]> make)
    {
        var made = new AnalyticsCall[KindNames.Length][];
        for (int i = 0; i < made.Length; i++) made[i] = make((BubbleKind.Kinds)i);
        return made;
    }

    private static AnalyticsCall[] OfKind(AnalyticsCall[][] made, BubbleKind.Kinds kind, Func<BubbleKind.Kinds, AnalyticsCall[]> make)
    {
        int i = (int)kind;
        return i >= 0 && i < made.Length ? made[i] : make(kind);
    }

    public static AnalyticsCall[] BubbleShot(BubbleKind.Kinds kind) => OfKind(ShotCalls, kind, MakeBubbleShot);

    public static AnalyticsCall[] BubbleGroupPopped(BubbleKind.Kinds kind) => OfKind(GroupPoppedCalls, kind, MakeBubbleGroupPopped);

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

    // Events without parameters: the design id is the event name. Sent in play, so each is made once.
    private static readonly AnalyticsCall[] SwapCalls = Plain("Swap");
    private static readonly AnalyticsCall[] ShootCancelCalls = Plain("ShootCancel");
    private static readonly AnalyticsCall[] ZoomOutCalls = Plain("ZoomOut");
    private static readonly AnalyticsCall[] FlowerPoppedCalls = Plain("FlowerPoppedBubbleGroup");

    public static AnalyticsCall[] Swap() => SwapCalls;
    public static AnalyticsCall[] ShootCancel() => ShootCancelCalls;
    public static AnalyticsCall[] ZoomOut() => ZoomOutCalls;
    public static AnalyticsCall[] FlowerPoppedBubbleGroup() => FlowerPoppedCalls;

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

    public static AnalyticsCall[] PowerUpUsed(int levelNo, string? levelName, string powerUp) => PowerUpCalls.Get(levelNo, levelName ?? "", powerUp);

    private static AnalyticsCall[] MakePowerUpUsed(int levelNo, string name, string powerUp)
    {
        AnalyticsParameter[] p = [AnalyticsParameter.Of("LevelNo", levelNo), AnalyticsParameter.Of("LevelName", name), AnalyticsParameter.Of("PowerUp", powerUp)];
        return Design3("PowerUpUsed", p, "PowerUpUsed:LevelNo_" + levelNo + ":LevelName_" + name + ":PowerUp_" + powerUp);
    }

    // A power-up is used in play: the calls of the last few (level, power-up) pairs are kept, and
    // the level's set-up makes its own (AnalyticsManager), so a use in play finds them made.
    private static readonly LevelPowerUps PowerUpCalls = new();

    private sealed class LevelPowerUps
    {
        private const int Kept = 8;

        private readonly (int Level, string Name, string PowerUp, AnalyticsCall[] Calls)?[] _kept = new (int, string, string, AnalyticsCall[])?[Kept];
        private int _next;

        public AnalyticsCall[] Get(int levelNo, string name, string powerUp)
        {
            lock (_kept)
            {
                foreach (var kept in _kept)
                {
                    if (kept is { } k && k.Level == levelNo && string.Equals(k.Name, name, StringComparison.Ordinal)
                        && string.Equals(k.PowerUp, powerUp, StringComparison.Ordinal))
                        return k.Calls;
                }
                var calls = MakePowerUpUsed(levelNo, name, powerUp);
                _kept[_next] = (levelNo, name, powerUp, calls);
                _next = (_next + 1) % Kept;
                return calls;
            }
        }
    }

    public static AnalyticsCall[] ButtonPressed(string buttonName) => ButtonCalls.Get(buttonName);

    /// <summary>Lives bought in the shop: <paramref name="lifeCountBefore"/> is the count the refill replaces.</summary>
    public static AnalyticsCall[] HealthChanged(int lifeCountBefore, string reason) =>
        Design3("HealthChanged", [AnalyticsParameter.Of("HealthAmount", lifeCountBefore), AnalyticsParameter.Of("Reason", reason)],
            "HealthChanged:HealthAmount_" + lifeCountBefore + ":Reason_" + reason);

    /// <summary>A free-text gameplay line (the camera's automatic movement on or off).</summary>
    public static AnalyticsCall[] Log(string text) => LogCalls.Get(text);

    // Button names and the camera's lines are a handful of fixed texts, the camera's sent in play:
    // each text's calls are kept once made.
    private static readonly ByText ButtonCalls = new(static name =>
        Design3("ButtonPressed", [AnalyticsParameter.Of("ButtonName", name)], "ButtonPressed:ButtonName_" + name));

    private static readonly ByText LogCalls = new(static text => Design3("LOG", [AnalyticsParameter.Of("Gameplay", text)], text));

    /// <summary>
    /// The calls of an event that depends on one text, kept per text. Bounded: past
    /// <see cref="MostKept"/> texts (free text never meant to repeat) they are made afresh.
    /// </summary>
    private sealed class ByText(Func<string, AnalyticsCall[]> make)
    {
        public const int MostKept = 32;

        private readonly Dictionary<string, AnalyticsCall[]> _kept = new(MostKept, StringComparer.Ordinal);

        public AnalyticsCall[] Get(string text)
        {
            // Events are made on the game thread, but nothing stops another thread asking.
            lock (_kept)
            {
                if (_kept.TryGetValue(text, out var calls)) return calls;
                calls = make(text);
                if (_kept.Count < MostKept) _kept.Add(text, calls);
                return calls;
            }
        }
    }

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
