/*
 * Writes the coin total into a label on enable and again on each CoinCountChanged, reading it from
 * LoadedData because the event passes no value.
 */
using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Level;

/// <summary>The HUD's coin number: the player's coins, kept up to date.</summary>
public sealed class HudCoinText : Behaviour
{
    public Label? text;

    protected override void Awake() => text ??= GetComponent<Label>();

    protected override void OnEnable()
    {
        Actions.CoinCountChanged.Subscribe(Show);
        // Catches up with changes made while this was disabled and unsubscribed.
        Show();
    }

    protected override void OnDisable() => Actions.CoinCountChanged.Unsubscribe(Show);

    private void Show()
    {
        if (text is not null) text.text = (LoadedData.Data?.totalCoinCount ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}
