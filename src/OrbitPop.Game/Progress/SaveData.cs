using System.Text.Json.Serialization;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Progress;

/// <summary>
/// Everything the player keeps between runs. The stored members are written to the save file in
/// the order given here; the order and names are the file format, so do not reorder or rename.
/// A member missing from a file keeps its fresh-record default.
/// </summary>
[Serializable]
public class SaveData : IJsonOnDeserialized
{
    [JsonPropertyOrder(1)] public int totalLevel = 1;
    [JsonPropertyOrder(2)] public int maxLevel = 1;
    [JsonPropertyOrder(3)] public int currentLevel = 1;

    /// <summary>Map id + "_level" + level number of the map being played; not stored.</summary>
    [JsonIgnore] public string? CurrentLevelID;

    /// <summary>
    /// Set while a run plays a level picked for it alone (the command line's --level): the level it
    /// plays, and the player's own current level, which the file keeps. Not stored.
    /// </summary>
    [JsonIgnore] public (int Played, int Stored)? CurrentLevelOverride;

    [JsonPropertyOrder(5)] public int totalCoinCount;
    [JsonPropertyOrder(6)] public int totalStarCount;
    [JsonPropertyOrder(7)] public int rainbowSpecialBubbleCount;
    [JsonPropertyOrder(8)] public int bombSpecialBubbleCount;
    [JsonPropertyOrder(9)] public int freezeSpecialBubbleCount;
    [JsonPropertyOrder(10)] public int shrinkSpecialBubbleCount;
    [JsonPropertyOrder(11)] public int lifeCount = 5;

    /// <summary>Entry N is level N; entry 0 is a placeholder.</summary>
    [JsonPropertyOrder(12)] public List<LevelData> levelDataList = new() { new LevelData(0, 0, 0) };

    /// <summary>Last pause or quit; null (written as JSON null) until the first one.</summary>
    [JsonPropertyOrder(13)] public DateAndTime? quitTime;

    [JsonPropertyOrder(14)] public DateAndTime dailyRewardPassedTime = new(TimeSpan.Zero);
    [JsonPropertyOrder(15)] public int minutesPassedSinceGameStarted;
    [JsonPropertyOrder(16)] public int secondsPassedSinceGameStarted;
    [JsonPropertyOrder(17)] public int dailyRewardDay = 1;
    [JsonPropertyOrder(18)] public bool isDailyRewardClaimed;
    [JsonPropertyOrder(19)] public AchievementData achievementData = new();
    [JsonPropertyOrder(20)] public List<bool> achievementClaimList = new();

    /// <summary>JSON object text: "levelSpot" + level number → remote map id.</summary>
    [JsonPropertyOrder(21)] public string alternativeLevelJsonString = "";

    /// <summary>The alternative maps the last remote configuration added; not stored.</summary>
    [JsonIgnore] public Dictionary<string, string> AlternativeLevelDictionaryCurrentlyAdded = new();

    /// <summary>Rebuilt from <see cref="alternativeLevelJsonString"/> at load; not stored.</summary>
    [JsonIgnore] public Dictionary<string, string> AlternativeLevelDictionary = new();

    [JsonIgnore]
    public int DailyRewardDay
    {
        get => dailyRewardDay;
        // Only the top is bounded: the daily reward counts up and wraps on its own.
        set => dailyRewardDay = Math.Min(value, Parameters.DailyRewardDayCount);
    }

    public void AddCoin(int coinCount)
    {
        totalCoinCount = SaveRecordLimits.SaturatingAdd(totalCoinCount, coinCount);
        Actions.CoinCountChanged.Raise();
    }

    public void SetCoinCount(int coinCount)
    {
        totalCoinCount = coinCount;
        Actions.CoinCountChanged.Raise();
    }

    public void SetFreezePowerUpCount(int count)
    {
        freezeSpecialBubbleCount = count;
        Actions.FreezePowerUpCountChanged.Raise();
    }

    public void SetRainbowPowerUpCount(int count)
    {
        rainbowSpecialBubbleCount = count;
        Actions.RainbowPowerUpCountChanged.Raise();
    }

    public void SetBombPowerUpCount(int count)
    {
        bombSpecialBubbleCount = count;
        Actions.BombPowerUpCountChanged.Raise();
    }

    public void SetShrinkPowerUpCount(int count)
    {
        shrinkSpecialBubbleCount = count;
        Actions.ShrinkPowerUpCountChanged.Raise();
    }

    public void IncreaseFreezePowerUpCount() => SetFreezePowerUpCount(freezeSpecialBubbleCount + 1);
    public void IncreaseRainbowPowerUpCount() => SetRainbowPowerUpCount(rainbowSpecialBubbleCount + 1);
    public void IncreaseBombPowerUpCount() => SetBombPowerUpCount(bombSpecialBubbleCount + 1);
    public void IncreaseShrinkPowerUpCount() => SetShrinkPowerUpCount(shrinkSpecialBubbleCount + 1);

    /// <summary>Sets the lives, clamped to 0..MaxLives with an error line, and writes the file.</summary>
    public void SetLifeCount(int newLifeCount)
    {
        if (newLifeCount < 0)
        {
            Log.Error("Life count can't be less than 0");
            newLifeCount = 0;
        }
        if (newLifeCount > Parameters.MaxLives)
        {
            Log.Error($"Life count can't be higher than {Parameters.MaxLives}");
            newLifeCount = Parameters.MaxLives;
        }
        lifeCount = newLifeCount;
        Actions.LifeCountChanged.Raise();
        SaveSystem.SaveObject(this);
    }

    public void IncrementLifeCount() => SetLifeCount(lifeCount + 1);

    /// <summary>
    /// One life less. On purpose this tells listeners and writes the file a second time, after
    /// <see cref="SetLifeCount"/> has already done both.
    /// </summary>
    public void DecrementLifeCount()
    {
        SetLifeCount(lifeCount - 1);
        Actions.LifeCountChanged.Raise();
        SaveSystem.SaveObject(this);
    }

    // A file we wrote never holds null here, but a hand-edited or foreign one may: fall back to
    // the fresh defaults so no later code meets a null list.
    void IJsonOnDeserialized.OnDeserialized()
    {
        if (levelDataList is null) { levelDataList = new() { new LevelData(0, 0, 0) }; WarnNull(nameof(levelDataList)); }
        for (var i = 0; i < levelDataList.Count; i++)
        {
            if (levelDataList[i] is null) { levelDataList[i] = new LevelData(i); WarnNull($"{nameof(levelDataList)}[{i}]"); }
        }
        if (dailyRewardPassedTime is null) { dailyRewardPassedTime = new(TimeSpan.Zero); WarnNull(nameof(dailyRewardPassedTime)); }
        if (achievementData is null) { achievementData = new(); WarnNull(nameof(achievementData)); }
        if (achievementData.achievementCompleteList is null) { achievementData.achievementCompleteList = new(); WarnNull(nameof(achievementData.achievementCompleteList)); }
        if (achievementClaimList is null) { achievementClaimList = new(); WarnNull(nameof(achievementClaimList)); }
        if (alternativeLevelJsonString is null) { alternativeLevelJsonString = ""; WarnNull(nameof(alternativeLevelJsonString)); }
    }

    private static void WarnNull(string member) =>
        Log.Warning($"Save record member '{member}' was null; using its default.");
}
