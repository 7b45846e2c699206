using System.Collections;
using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Map;

/// <summary>The "Level N" button: scrolls to the highest level reached and opens its level-start panel.</summary>
public sealed class CurrentLevelButton : Behaviour
{
    /// <summary>Seconds the scroll is given before the panel opens.</summary>
    public const float ScrollWaitSeconds = 1.2f;
    /// <summary>Below this level the highest level is in view at start: no scroll, no sound.</summary>
    public const int ScrollFromLevel = 5;

    public MapMovement? mapMovement;
    public LevelStartPanelOpener? levelStartPanelOpener;
    public GraphicRaycaster? graphicRaycaster;
    public AudioSource? audioSource;

    private bool _isPressed;

    public bool IsHandlingPress => _isPressed;

    protected override void OnEnable() => _isPressed = false;

    public void OnButtonPressed()
    {
        if (_isPressed) return;
        _isPressed = true;
        StartRoutine(Handle());
    }

    private IEnumerator Handle()
    {
        int max = LoadedData.Data?.maxLevel ?? 1;
        if (max >= ScrollFromLevel && audioSource is not null) audioSource.Play();
        if (graphicRaycaster is not null) graphicRaycaster.enabled = false;
        if (max >= ScrollFromLevel && mapMovement is not null)
        {
            mapMovement.ScrollToMaxLevel(Ease.InOutSine);
            yield return new WaitForSecondsRealtime(ScrollWaitSeconds);
        }
        var data = LoadedData.Data;
        if (data is not null)
        {
            data.currentLevel = data.maxLevel;
            int stars = data.maxLevel < data.levelDataList.Count ? data.levelDataList[data.maxLevel]?.starCount ?? 0 : 0;
            (levelStartPanelOpener ?? LevelStartPanelOpener.Instance)?.OpenPanel(data.maxLevel, stars);
        }
        if (graphicRaycaster is not null) graphicRaycaster.enabled = true;
        _isPressed = false;
    }
}
