using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Achievement;

/// <summary>
/// Counts the popped bubbles of the four plain colours for the whole run and marks achievements
/// complete as their targets are reached. The counts reach the file with the next save.
/// </summary>
public sealed class AchievementEventManager : Behaviour
{
    public static AchievementEventManager? Instance;

    public AllAchievementsContainer? allAchievementsContainer;

    private AllAchievementsContainer Container => allAchievementsContainer ??= AllAchievementsContainer.Instance;

    protected override void Awake()
    {
        Map.RunSingleton.Claim(ref Instance, this);
        if (LoadedData.Data is { } data) AchievementLists.Extend(data.achievementData.achievementCompleteList, Container.achievementObjects.Count);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable() => Actions.BubblePopping.Subscribe(OnBubblePopping);

    protected override void OnDisable() => Actions.BubblePopping.Unsubscribe(OnBubblePopping);

    private void OnBubblePopping(Bubble.Bubble bubble)
    {
        if (bubble.BubbleKind is { } kind) Count(kind.Kind);
    }

    /// <summary>One popped bubble of a kind: a plain colour adds to its count; then each open achievement is checked.</summary>
    public void Count(BubbleKind.Kinds kind)
    {
        if (LoadedData.Data is not { } data) return;
        var counts = data.achievementData;
        switch (kind)
        {
            case BubbleKind.Kinds.Red: counts.poppedRedBubbleCount = SaveRecordLimits.SaturatingAdd(counts.poppedRedBubbleCount, 1); break;
            case BubbleKind.Kinds.Green: counts.poppedGreenBubbleCount = SaveRecordLimits.SaturatingAdd(counts.poppedGreenBubbleCount, 1); break;
            case BubbleKind.Kinds.Blue: counts.poppedBlueBubbleCount = SaveRecordLimits.SaturatingAdd(counts.poppedBlueBubbleCount, 1); break;
            case BubbleKind.Kinds.Yellow: counts.poppedYellowBubbleCount = SaveRecordLimits.SaturatingAdd(counts.poppedYellowBubbleCount, 1); break;
        }
        AchievementLists.Extend(counts.achievementCompleteList, Container.achievementObjects.Count);
        foreach (var achievement in Container.achievementObjects)
            if (!counts.achievementCompleteList[achievement.achievementClaimIndex]) achievement.CheckAchievementIsCompleted(data);
    }
}
