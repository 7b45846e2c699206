using OrbitPop.Game.Achievement;
using OrbitPop.Game.Content.Art;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The game's achievements: four tiers on each colour and on all bubbles. Targets grow about
/// fourfold a tier; the rewards sit against the shop: a first tier buys about a Shrink (200), a
/// top colour tier a Rainbow and more (700), the last one a full life refill (3000).
/// </summary>
public static class AchievementCatalog
{
    private static readonly (AchievementProgress Measure, string Art, string Colour, (string Name, int Target, int Reward)[] Tiers)[] Rows =
    [
        (AchievementProgress.Red, "red", "red", [("Warm Heart", 100, 100), ("Red Rush", 500, 250), ("Crimson Crusher", 2000, 600), ("Ruby Legend", 5000, 1200)]),
        (AchievementProgress.Green, "green", "green", [("Lucky Clover", 100, 100), ("Green Sweep", 500, 250), ("Emerald Storm", 2000, 600), ("Evergreen Legend", 5000, 1200)]),
        (AchievementProgress.Blue, "blue", "blue", [("First Drops", 100, 100), ("Blue Splash", 500, 250), ("Tidal Wave", 2000, 600), ("Ocean Legend", 5000, 1200)]),
        (AchievementProgress.Yellow, "yellow", "yellow", [("Little Star", 100, 100), ("Sunny Streak", 500, 250), ("Golden Blaze", 2000, 600), ("Star Legend", 5000, 1200)]),
        (AchievementProgress.Total, "total", "", [("Popper", 500, 200), ("Bubble Buster", 2500, 500), ("Cluster Breaker", 10000, 1200), ("Black Hole Master", 25000, 3000)]),
    ];

    public static IEnumerable<AchievementObject> All()
    {
        foreach (var (measure, art, colour, tiers) in Rows)
            for (int t = 0; t < tiers.Length; t++)
            {
                var (name, target, reward) = tiers[t];
                yield return new AchievementObject
                {
                    achievementImage = RewardArt.MedalName(art, t + 1),
                    achievementName = name,
                    achievementDescription = colour.Length > 0 ? $"Pop {target:N0} {colour} bubbles" : $"Pop {target:N0} bubbles of any colour",
                    achievementCompleteValue = target,
                    achievementRewardInCoin = reward,
                    achievementProgressGetter = measure,
                };
            }
    }
}
