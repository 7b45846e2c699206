using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.DailyReward;

/// <summary>The pop-up's row of five days: their amounts, a tick on each day already paid, and a frame on the current one.</summary>
public sealed class DailyRewardUIManager : Behaviour
{
    public GameObject[] checkMarks = [];
    public RectTransform[] dayTransforms = [];
    public Label[] amountTexts = [];
    /// <summary>The frame of days 1 to 4, and the wider one of the last day.</summary>
    public RectTransform? border;
    public RectTransform? borderLastDay;

    protected override void OnEnable()
    {
        Actions.DailyRewardClaimed.Subscribe(UpdateUI);
        DailyRewardTimeManager.DailyRewardReset.Subscribe(ResetUI);
        DailyRewardTimeManager.DailyRewardReady.Subscribe(ResetUI);
        ResetUI();
    }

    protected override void OnDisable()
    {
        Actions.DailyRewardClaimed.Unsubscribe(UpdateUI);
        DailyRewardTimeManager.DailyRewardReset.Unsubscribe(ResetUI);
        DailyRewardTimeManager.DailyRewardReady.Unsubscribe(ResetUI);
    }

    /// <summary>Ticks before the current day, the frame on it; a day already claimed also gets its tick.</summary>
    public void ResetUI()
    {
        if (LoadedData.Data is not { } data) return;
        int day = data.dailyRewardDay;
        for (int i = 0; i < amountTexts.Length && i < Parameters.DailyRewardCoinAmounts.Length; i++)
            amountTexts[i].text = Parameters.DailyRewardCoinAmounts[i].ToString();
        for (int i = 0; i < checkMarks.Length; i++) checkMarks[i].SetActive(i + 1 < day);
        PlaceFrame(day);
        if (data.isDailyRewardClaimed) UpdateUI();
    }

    /// <summary>After a claim: today's tick, and the frame on tomorrow.</summary>
    public void UpdateUI()
    {
        if (LoadedData.Data is not { } data) return;
        int day = data.dailyRewardDay;
        Log.Info("Load Data Daily Reward Day: " + day);
        int last = Parameters.DailyRewardDayCount;
        if (day < last && day - 1 < checkMarks.Length) checkMarks[day - 1].SetActive(true);
        PlaceFrame(Math.Min(last, day + 1));
    }

    private void PlaceFrame(int day)
    {
        int last = Parameters.DailyRewardDayCount;
        bool lastDay = day >= last;
        border?.gameObject.SetActive(!lastDay);
        borderLastDay?.gameObject.SetActive(lastDay);
        var frame = lastDay ? borderLastDay : border;
        int index = Math.Clamp(day - 1, 0, dayTransforms.Length - 1);
        if (frame is not null && dayTransforms.Length > 0) frame.anchoredPosition = dayTransforms[index].anchoredPosition;
    }
}
