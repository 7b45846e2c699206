using OrbitPop.Engine;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Level;

/// <summary>
/// Hands the level-complete panel and the streak keeper to the result screen on the first frame,
/// when every part of the scene exists; links the scene already set are kept.
/// </summary>
public sealed class LevelEndPanelBinder : Behaviour
{
    public LevelCompletePanelOpener? levelCompletePanelOpener;

    protected override void Start()
    {
        if (LevelCompletePointScreen.instance is { IsAlive: true } points)
        {
            if (levelCompletePanelOpener is { } complete) points.levelCompletePanelOpener ??= complete.OpenPanel;
            points._popStreakManager ??= FindObjectOfType<PopStreakManager>();
        }
    }
}
