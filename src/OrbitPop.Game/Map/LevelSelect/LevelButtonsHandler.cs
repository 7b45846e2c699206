using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Map;

/// <summary>
/// The plain press handlers of the older screens: each changes scene straight away, without the
/// transition. The map and end panels of this build use their own handlers; these serve simpler
/// screens (a flat level list, a test menu).
/// </summary>
public sealed class LevelButtonsHandler : Behaviour
{
    public const string BadNameMessage = "LevelButtonsHandler: the pressed control's name is not a level number: ";

    /// <summary>The level-complete panel whose count-up the next and try-again presses wait for.</summary>
    public LevelCompletePanelOpener? levelCompletePanelOpener;

    public int StoredCurrentLevel { get; private set; }
    public int StoredMaxLevel { get; private set; }

    protected override void Start()
    {
        StoredCurrentLevel = PlayerPrefs.GetInt(LevelKeyDefaultsSetter.CurrentLevelKey, 1);
        StoredMaxLevel = PlayerPrefs.GetInt(LevelKeyDefaultsSetter.MaxLevelKey, 1);
    }

    /// <summary>A level button named by its number: plays that level.</summary>
    public void OnLevelButtonClickNew(GameObject selected)
    {
        if (!int.TryParse(selected.name, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
        {
            Log.Warning(BadNameMessage + selected.name);
            return;
        }
        if (LoadedData.Data is { } data)
        {
            data.currentLevel = level;
            SaveSystem.SaveObject(data);
        }
        Load(SceneNames.Game);
    }

    public void OnNextLevelButtonClick()
    {
        if (CountUpFinished) Load(SceneNames.Game);
    }

    public void OnTryAgainButtonClickWhenLevelCompleted()
    {
        if (!CountUpFinished) return;
        if (LoadedData.Data is { } data)
        {
            // Never below the first level.
            data.currentLevel = Math.Max(1, data.currentLevel - 1);
            SaveSystem.SaveObject(data);
        }
        Load(SceneNames.Game);
    }

    public void OnTryAgainButtonClickWhenLevelFailed() => Load(SceneNames.Game);

    public void OnStartButtonClicked() => Load(SceneNames.Map);

    public void OnMainMenuReturnButtonClicked() { }

    private bool CountUpFinished => levelCompletePanelOpener is not { IsCountUpFinished: false };

    private static void Load(string scene)
    {
        Time.timeScale = 1f;
        Runtime.Current.Scenes.LoadScene(scene);
    }
}
