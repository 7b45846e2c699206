/*
 * Pins the exact sink calls that each analytics event is turned into: their order, parameter names
 * and value types. Rows pairs a short key with the expected texts, and the theory builds the event
 * for that key and compares it through RecordingAnalyticsSink.Show. The other tests look at what
 * the texts leave out or make easy to miss, such as the score. The calls are only built here, not
 * sent, so no host or reset is needed.
 */
using OrbitPop.Game.Core;
using OrbitPop.Game.Online.Analytics;

namespace OrbitPop.Game.Tests.Online;

public sealed class AnalyticsEventsTests
{
    /// <summary>
    /// The sinks do not mirror each other, so copying one line to another goes wrong. For "started"
    /// the engine puts LevelName first and the backend LevelNo; for "group" the backend names its
    /// parameter after the event. In the texts, quotes mark a string and bare digits a number. The
    /// GA design form joins the event name and Name_Value pairs with colons, while "log" sends the
    /// message alone.
    /// </summary>
    public static TheoryData<string, string[]> Rows => new()
    {
        { "shot", ["Engine BubbleShot(BubbleColor='Red')", "Backend BubbleShot(BubbleColor='Red')", "GA Design BubbleShot:BubbleColor_Red"] },
        { "group", ["Engine BubbleGroupPopped(PoppedGroupColor='Blue')", "Backend BubbleGroupPopped(BubbleGroupPopped='Blue')", "GA Design BubbleGroupPopped:PoppedGroupColor_Blue"] },
        { "swap", ["Engine Swap()", "Backend Swap()", "GA Design Swap"] },
        { "started", ["Engine LevelStarted(LevelName='original_level12', LevelNo=12)", "Backend LevelStarted(LevelNo=12, LevelName='original_level12')", "GA Progression Start:12:original_level12"] },
        { "failed", ["Engine LevelFailed(LevelNo=7, LevelName='original_level7')", "Backend LevelFailed(LevelNo=7, LevelName='original_level7')", "GA Progression Fail:7:original_level7"] },
        { "ended", ["Engine LevelEnded(LevelNo=3, LevelName='alt_3', Score=1234)", "Backend LevelEnded(LevelNo=3, LevelName='alt_3', Score=1234)", "GA Progression Complete:3:alt_3"] },
        { "powerup", ["Engine PowerUpUsed(LevelNo=31, LevelName='original_level31', PowerUp='Bomb')", "Backend PowerUpUsed(LevelNo=31, LevelName='original_level31', PowerUp='Bomb')", "GA Design PowerUpUsed:LevelNo_31:LevelName_original_level31:PowerUp_Bomb"] },
        { "health", ["Engine HealthChanged(HealthAmount=0, Reason='BoughtWithAds')", "Backend HealthChanged(HealthAmount=0, Reason='BoughtWithAds')", "GA Design HealthChanged:HealthAmount_0:Reason_BoughtWithAds"] },
        { "log", ["Engine LOG(Gameplay='Moving camera off.')", "Backend LOG(Gameplay='Moving camera off.')", "GA Design Moving camera off."] },
        // The advert rows have their own order: the advert event first for an interstitial, last (reward, then show) for a rewarded view.
        { "interstitial", ["GA Ad Show:Interstitial:orbitpop_test_ads:end_of_level", "Backend InterstitialAdShowed(LevelNo='original_level5')", "Engine InterstitialAdShowed(LevelNo='original_level5')"] },
        { "rewarded", ["Backend RewardedAdFinished(LevelNo='original_level5')", "Engine RewardedAdFinished(LevelNo='original_level5')", "GA Ad RewardReceived:RewardedVideo:orbitpop_test_ads:rewarded", "GA Ad Show:RewardedVideo:orbitpop_test_ads:rewarded"] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_event_makes_its_sink_calls_in_order(string row, string[] expected)
    {
        // The key links a row to its event, so a new event needs both a row and an arm here; a row
        // without an arm throws.
        var calls = row switch
        {
            "shot" => AnalyticsEvents.BubbleShot(BubbleKind.Kinds.Red),
            "group" => AnalyticsEvents.BubbleGroupPopped(BubbleKind.Kinds.Blue),
            "swap" => AnalyticsEvents.Swap(),
            "started" => AnalyticsEvents.LevelStarted(12, "original_level12"),
            "failed" => AnalyticsEvents.LevelFailed(7, "original_level7"),
            "ended" => AnalyticsEvents.LevelEnded(3, "alt_3", 1234),
            "powerup" => AnalyticsEvents.PowerUpUsed(31, "original_level31", "Bomb"),
            "health" => AnalyticsEvents.HealthChanged(0, "BoughtWithAds"),
            "log" => AnalyticsEvents.Log("Moving camera off."),
            "interstitial" => AnalyticsEvents.InterstitialAdShowed("original_level5"),
            "rewarded" => AnalyticsEvents.RewardedAdFinished("original_level5"),
            _ => throw new ArgumentException(row),
        };
        // The sequences are compared whole, so a missing, extra or reordered call fails.
        Assert.Equal(expected, calls.Select(RecordingAnalyticsSink.Show));
    }

    [Fact]
    public void Progression_events_carry_the_level_texts_and_only_a_won_level_a_score()
    {
        // Index 2 is the GA call, third in the order that the rows above pin. The cast gives the
        // null a type, so that the two tuples can be compared.
        var start = AnalyticsEvents.LevelStarted(12, "original_level12")[2].Game!;
        Assert.Equal(("Start", "12", "original_level12", (int?)null), (start.Status, start.Progression01, start.Progression02, start.Score));
        var end = AnalyticsEvents.LevelEnded(12, "original_level12", 900)[2].Game!;
        // The score travels in the game event even though the "ended" row's GA text,
        // Complete:3:alt_3, does not show it.
        Assert.Equal(900, end.Score);
    }

    [Fact]
    public void Integers_stay_integers_and_texts_stay_texts()
    {
        // Index 1 is the backend call, with LevelNo, LevelName and Score in that order. IsType
        // wants the exact type, so a number sent as long or as text would fail.
        var p = AnalyticsEvents.LevelEnded(4, "original_level4", 50)[1].Parameters;
        Assert.IsType<int>(p[0].Value);
        Assert.IsType<string>(p[1].Value);
        Assert.IsType<int>(p[2].Value);
        // The advert rows send the level id as their "LevelNo": a text.
        Assert.IsType<string>(AnalyticsEvents.InterstitialAdShowed("original_level4")[1].Parameters[0].Value);
    }
}
