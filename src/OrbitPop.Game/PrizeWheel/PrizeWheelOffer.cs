using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.PrizeWheel;

/// <summary>
/// The wheel is offered once a day on the map: a watched advert uses the day's spin. The day is
/// kept in the key-value store (not the save record: a lost spin is no loss of progress).
/// </summary>
public static class PrizeWheelOffer
{
    public const string LastSpinDayKey = "PrizeWheelLastSpinDay";

    /// <summary>yyyymmdd of a local date.</summary>
    public static int DayNumber(DateTime local) => local.Year * 10000 + local.Month * 100 + local.Day;

    public static bool IsOffered(DateTime now, int lastSpinDay) => DayNumber(now) != lastSpinDay;

    public static bool IsOfferedToday => IsOffered(GameClock.Now, PlayerPrefs.GetInt(LastSpinDayKey, 0));

    public static void UseTodaysSpin() => PlayerPrefs.SetInt(LastSpinDayKey, DayNumber(GameClock.Now));
}
