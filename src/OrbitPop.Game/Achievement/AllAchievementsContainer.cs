namespace OrbitPop.Game.Achievement;

/// <summary>The ordered list of every achievement; each record's claim index is its place in it.</summary>
public sealed class AllAchievementsContainer
{
    public readonly List<AchievementObject> achievementObjects;

    public AllAchievementsContainer(IEnumerable<AchievementObject> achievements)
    {
        achievementObjects = achievements.ToList();
        for (int i = 0; i < achievementObjects.Count; i++) achievementObjects[i].achievementClaimIndex = i;
    }

    /// <summary>The game's own set, made by the scene data.</summary>
    public static AllAchievementsContainer Instance => _instance ??= new AllAchievementsContainer(Scenes.AchievementCatalog.All());

    private static AllAchievementsContainer? _instance;

    public static void ResetStatics() => _instance = null;
}
