using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.DailyReward;

/// <summary>The pop-up's claim button: interactable exactly while today's reward is unclaimed.</summary>
public sealed class DailyRewardClaimButton : Behaviour
{
    public Button? claimButton;

    /// <summary>Raised after a claim with the button's world position (where the coins burst from).</summary>
    public static readonly Notification<Vector3> ClaimButtonPressed = new(nameof(ClaimButtonPressed));

    protected override void Awake() => Refresh();

    protected override void OnEnable()
    {
        DailyRewardTimeManager.DailyRewardTimePassed.Subscribe(Refresh);
        Refresh();
    }

    protected override void OnDisable() => DailyRewardTimeManager.DailyRewardTimePassed.Unsubscribe(Refresh);

    public void Refresh()
    {
        if (claimButton is { IsAlive: true } b) b.interactable = LoadedData.Data is { isDailyRewardClaimed: false };
    }

    public void OnClaimButtonPressed()
    {
        // One pay per period, whatever presses the button twice (a double click, Enter and a click).
        if (LoadedData.Data is not { isDailyRewardClaimed: false } data) return;
        Log.Info("Daily reward claimed!");
        data.isDailyRewardClaimed = true;
        Actions.DailyRewardClaimed.Raise();
        ClaimButtonPressed.Raise(transform.position);
        if (claimButton is { IsAlive: true } b) b.interactable = false;
        // Written at once: coins paid and the claim belong in the file together.
        SaveSystem.SaveObject(data);
    }
}
