/*
 * Puts the shell's static state back to nulls, zeros and empty lists, since statics outlive the
 * scenes and objects that filled them. Helpers and Popup clear theirs through their own
 * ResetStatics.
 */
namespace OrbitPop.Game.Map;

/// <summary>The statics of the map, themes, transitions and persistence, back to a fresh run.</summary>
public static class ShellStatics
{
    public static void Reset()
    {
        DontDestroyParentManager.Instance = null;
        DestroyContainer.Container = null;
        MapMovement.IsMapMovementNeeded = false;
        ThemeUtility.Instance = null;
        SpriteHolder.Instance = null;
        SceneLoadManager.Instance = null;
        SceneLoadManager.m_canvas = null;
        CanvasCacheManager.Instance = null;
        MapMovement.Instance = null;
        AdjustScrollToCenterMaxLevel.Instance = null;
        LevelStartPanelOpener.Instance = null;
        ScrollRelatedThemeChanger.Instance = null;
        BackgroundManager.backgrounds.Clear();
        // Zero is the value ScrollRelatedThemeChanger reads as "no bands yet", so it waits until
        // BackgroundManager has built two.
        BackgroundManager.PositionYDifferenceBetweenThemes = 0f;
        StartLevelButton.OpenLifeShop = null;
        CreateButtons.TotalCreated = 0;
        LoadingSpinnerManager.Instance = null;
        WorldCanvas.instance = null;
        Helpers.ResetStatics();
        Popup.ResetStatics();
    }
}
