using OrbitPop.Engine;

namespace OrbitPop.Game.Scenes;

/// <summary>The play screen's progress pieces: the achievement banner.</summary>
public static class GameMainProgressWiring
{
    public static void Add(Canvas hud)
    {
        AchievementBanner.Build(hud.transform);
    }
}
