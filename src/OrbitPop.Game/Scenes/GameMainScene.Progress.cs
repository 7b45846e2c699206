using OrbitPop.Engine;

namespace OrbitPop.Game.Scenes;

/// <summary>The play screen's progress pieces: the tutorial, the swipe prompt and the achievement banner.</summary>
public static class GameMainProgressWiring
{
    public static void Add(Canvas hud, Shooter.CursorHandler? cursor)
    {
        TutorialPanel.Add(hud, cursor);
        AchievementBanner.Build(hud.transform);
    }
}
