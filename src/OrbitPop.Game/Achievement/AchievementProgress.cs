using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Achievement;

/// <summary>What an achievement counts: one colour's popped bubbles, or all four together.</summary>
public enum AchievementProgress
{
    Red,
    Green,
    Blue,
    Yellow,
    Total,
}

public static class AchievementProgressGetter
{
    /// <summary>The measure's count in the record.</summary>
    public static int GetAchievementProgress(this AchievementProgress measure, AchievementData data) => measure switch
    {
        AchievementProgress.Red => data.poppedRedBubbleCount,
        AchievementProgress.Green => data.poppedGreenBubbleCount,
        AchievementProgress.Blue => data.poppedBlueBubbleCount,
        AchievementProgress.Yellow => data.poppedYellowBubbleCount,
        _ => data.PoppedBubbleCount,
    };
}
