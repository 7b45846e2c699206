/*
 * Redraws the label when enabled and at each TimeSpanUpdated raise: the countdown once the day is
 * claimed, otherwise the ready text with an endless pulse that ends on a claim or on disabling.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.DailyReward;

/// <summary>The countdown to the next day, or a pulsing "NOW" while today's reward waits.</summary>
public sealed class DailyRewardTimeUI : Behaviour
{
    public Label? timeTextMesh;
    public string rewardReadyText = DailyRewardCycle.ReadyText;

    private TweenHandle _textTween;
    private bool _isTweening;

    protected override void OnEnable()
    {
        DailyRewardTimeManager.TimeSpanUpdated.Subscribe(UpdateTimeText);
        UpdateTimeText();
    }

    protected override void OnDisable()
    {
        DailyRewardTimeManager.TimeSpanUpdated.Unsubscribe(UpdateTimeText);
        StopPulse();
    }

    public void UpdateTimeText()
    {
        if (timeTextMesh is not { IsAlive: true } label || LoadedData.Data is not { } data) return;
        var state = DailyRewardTimeManager.State(data);
        if (state.Claimed)
        {
            StopPulse();
            label.text = DailyRewardCycle.Countdown(state, DailyRewardTimeManager.Period);
            return;
        }
        label.text = rewardReadyText;
        // Updates keep coming while the reward waits; without this check each would stack another
        // endless tween on the label.
        if (_isTweening) return;
        _isTweening = true;
        // Swings between scale 1 and 1.2, half a second each way, on unscaled time.
        _textTween = label.transform.DOScale(new Vector3(1.2f, 1.2f, 1f), 0.5f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    private void StopPulse()
    {
        if (!_isTweening) return;
        _isTweening = false;
        _textTween.Kill();
        _textTween = default;
        // Kill leaves the scale wherever the pulse was, say 1.1, so it is put back.
        if (timeTextMesh is { IsAlive: true } label) label.transform.localScale = Vector3.One;
    }
}
