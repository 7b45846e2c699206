using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Level;

/// <summary>The "next" and "try again" buttons of the level-end panels: they open the play scene for a level.</summary>
public sealed class LevelEndButtons : Behaviour
{
    public const string GameSceneName = "GameMain";
    public const string NoLifeMessage = "No life left and no life shop in this build; retrying anyway";

    private bool _isPressed;

    protected override void OnEnable() => _isPressed = false;

    /// <summary>The level after the one just won (the last level stays the last).</summary>
    public void OnNextLevelButtonPressed()
    {
        var data = LoadedData.Data;
        if (data is null) return;
        Play(data, Math.Min(data.currentLevel + 1, Parameters.TotalLevels));
    }

    /// <summary>The same level again after a win.</summary>
    public void OnTryAgainButtonPressed()
    {
        if (LoadedData.Data is { } data) Play(data, data.currentLevel);
    }

    /// <summary>The same level again after a loss; it needs a life.</summary>
    public void OnTryAgainFailedButtonPressed()
    {
        var data = LoadedData.Data;
        if (data is null) return;
        if (data.lifeCount < 1)
        {
            if (LevelEndLinks.OpenLifeShop is { } openShop)
            {
                // The retry stays available for after the purchase.
                openShop();
                return;
            }
            Log.Warning(NoLifeMessage);
        }
        Play(data, data.currentLevel);
    }

    /// <summary>Back to the level-select map through the transition (it scrolls to the new level there).</summary>
    public void OnMapButtonPressed(Map.SceneLoader loader)
    {
        if (_isPressed) return;
        _isPressed = true;
        if (LoadedData.Data is { } data) SaveSystem.SaveObject(data);
        Time.timeScale = 1f;
        loader.LoadScene();
    }

    private void Play(SaveData data, int level)
    {
        if (_isPressed) return;
        _isPressed = true;
        data.currentLevel = level;
        SaveSystem.SaveObject(data);
        // The panel stopped game time; the next scene starts with it running.
        Time.timeScale = 1f;
        Runtime.Current.Scenes.LoadScene(GameSceneName);
    }
}
