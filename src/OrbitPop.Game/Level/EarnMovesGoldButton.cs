/*
 * Sells one revive for coins: enabling the object decides whether the button can be used, and a
 * click checks the conditions again before it charges, revives, reports and saves.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Level;

/// <summary>Buys the revive for coins on the earn-moves panel.</summary>
public sealed class EarnMovesGoldButton : Behaviour
{
    public Button? _earnButtonCoins;

    protected override void Awake() => _earnButtonCoins ??= GetComponent<Button>();

    // The panel is shown again for each offer, so the check runs every time it appears.
    protected override void OnEnable()
    {
        if (_earnButtonCoins is not null) _earnButtonCoins.interactable = ReviveHandler.Instance?.isReviveValid ?? false;
        // Missing data counts as zero coins; a balance exactly equal to the price is enough to
        // buy.
        if ((LoadedData.Data?.totalCoinCount ?? 0) < Parameters.EarnMovesPriceGold)
        {
            if (_earnButtonCoins is not null) _earnButtonCoins.interactable = false;
            gameObject.SetActive(false);
        }
    }

    public void OnEarnMovesClicked()
    {
        var revive = ReviveHandler.Instance;
        var data = LoadedData.Data;
        if (revive is null || !revive.isReviveValid || data is null || data.totalCoinCount < Parameters.EarnMovesPriceGold) return;
        // Cleared before the charge, so a second click stops at the check above and cannot pay
        // twice for one revive.
        revive.isReviveValid = false;
        if (_earnButtonCoins is not null) _earnButtonCoins.interactable = false;
        data.SetCoinCount(data.totalCoinCount - Parameters.EarnMovesPriceGold);
        revive.DelayedRevive();
        LevelEndLinks.ReportRevived?.Invoke(data.currentLevel, false, data.CurrentLevelID);
        // Comes after the deduction, so the reduced balance is what gets saved.
        SaveSystem.SaveObject(data);
    }
}
