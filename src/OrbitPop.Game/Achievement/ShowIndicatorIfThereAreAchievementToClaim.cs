/*
 * Shows or hides a marker by checking the loaded data for claimable achievements, first half a
 * second after enabling and then at each claim event while enabled.
 */
using System.Collections;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Achievement;

/// <summary>The marker on the achievements button: shown while some completed achievement waits to be claimed.</summary>
public sealed class ShowIndicatorIfThereAreAchievementToClaim : Behaviour
{
    public GameObject? indicator;

    protected override void OnEnable()
    {
        Actions.AchievementClaimed.Subscribe(UpdateIndicator);
        // Hides any marker left from an earlier enable until the delayed check has run.
        indicator?.SetActive(false);
        StartRoutine(UpdateLater());
    }

    protected override void OnDisable() => Actions.AchievementClaimed.Unsubscribe(UpdateIndicator);

    private IEnumerator UpdateLater()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        UpdateIndicator();
    }

    /// <summary>
    /// Without loaded data the pattern fails, so the marker is hidden.
    /// </summary>
    public void UpdateIndicator() => indicator?.SetActive(LoadedData.Data is { } data && AchievementLists.AnyToClaim(data));
}
