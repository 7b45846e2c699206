using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.DailyReward;

/// <summary>Opens the daily reward pop-up once, when a transition into the map ends and today's reward waits.</summary>
public sealed class PopUpDailyRewardPanelWhenReady : Behaviour
{
    public DailyRewardPanel? popupOpener;

    private bool _hasShown;

    protected override void Start() => Actions.TransitionFinished.Subscribe(OnTransitionFinished);

    protected override void OnDestroy() => Actions.TransitionFinished.Unsubscribe(OnTransitionFinished);

    private void OnTransitionFinished()
    {
        // The map's canvas is kept for the run: only a visible map opens it.
        if (!isActiveAndEnabled || _hasShown || LoadedData.Data is not { isDailyRewardClaimed: false }) return;
        if (popupOpener is not { IsAlive: true } panel) return;
        _hasShown = true;
        panel.Open();
    }
}
