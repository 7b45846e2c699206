using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Achievement;

/// <summary>One achievement: its picture, words, target, coin reward and measure; its place in the container indexes the two stored flag lists.</summary>
public sealed class AchievementObject
{
    /// <summary>Raised once when an achievement's count reaches its target.</summary>
    public static readonly Notification<AchievementObject> AchievementCompleted = new(nameof(AchievementCompleted));

    public string achievementImage = "";
    public string achievementName = "";
    public string achievementDescription = "";
    public int achievementRewardInCoin;
    public int achievementCompleteValue;
    public AchievementProgress achievementProgressGetter;
    public int achievementClaimIndex;

    public int Progress(SaveData data) => achievementProgressGetter.GetAchievementProgress(data.achievementData);

    public bool IsComplete(SaveData data) => Flag(data.achievementData.achievementCompleteList, achievementClaimIndex);

    public bool IsClaimed(SaveData data) => Flag(data.achievementClaimList, achievementClaimIndex);

    /// <summary>Marks it complete and tells the banner, once its measure reaches the target.</summary>
    public void CheckAchievementIsCompleted(SaveData data)
    {
        if (Progress(data) < achievementCompleteValue) return;
        AchievementLists.Extend(data.achievementData.achievementCompleteList, achievementClaimIndex + 1);
        data.achievementData.achievementCompleteList[achievementClaimIndex] = true;
        Log.Info("Achievement is completed");
        AchievementCompleted.Raise(this);
    }

    /// <summary>
    /// Pays the reward, once: only a reached target that has not been paid yet is claimed.
    /// Returns whether it paid.
    /// </summary>
    public bool ClaimAchievement(SaveData data)
    {
        if (Progress(data) < achievementCompleteValue || IsClaimed(data)) return false;
        AchievementLists.Extend(data.achievementClaimList, achievementClaimIndex + 1);
        data.achievementClaimList[achievementClaimIndex] = true;
        data.SetCoinCount(SaveRecordLimits.SaturatingAdd(data.totalCoinCount, achievementRewardInCoin));
        return true;
    }

    private static bool Flag(List<bool> list, int index) => index >= 0 && index < list.Count && list[index];

    public override string ToString() => achievementName;
}
