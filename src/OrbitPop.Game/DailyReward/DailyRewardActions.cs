using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.DailyReward;

/// <summary>Pays the day's coins on a claim and lets the coin label count up.</summary>
public sealed class DailyRewardActions : Behaviour
{
    public int _baseAmount = 50;
    public int _additionalAmount = 25;

    /// <summary>The coin picture that pops as the coins arrive; optional.</summary>
    public Transform? buttonTransform;

    /// <summary>The box's "+N", set to the day's amount as it is paid.</summary>
    public Label? amountText;

    public int CalculateCoinAmount(int day) => DailyRewardCycle.Amount(day, _baseAmount, _additionalAmount);

    protected override void OnEnable() => Actions.DailyRewardClaimed.Subscribe(AddCoin);

    protected override void OnDisable() => Actions.DailyRewardClaimed.Unsubscribe(AddCoin);

    public void AddCoin()
    {
        if (LoadedData.Data is not { } data) return;
        int amount = CalculateCoinAmount(data.dailyRewardDay);
        // Told, so the coin labels on screen count it at once.
        data.AddCoin(amount);
        if (amountText is { IsAlive: true } label) label.text = "+" + amount;
        Log.Info($"Daily reward paid {amount} coins for day {data.dailyRewardDay}");
        if (buttonTransform is { IsAlive: true } t) t.DOPunchScale(new System.Numerics.Vector3(0.3f, 0.3f, 0f), 0.5f).SetUpdate(true);
    }
}
