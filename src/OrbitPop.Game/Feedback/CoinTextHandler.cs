/*
 * Writes the recorded coin total into a label on each CoinCountChanged while enabled; the extra
 * calls on enable and start catch changes raised while it was not subscribed, and a missing record
 * shows 0.
 */
using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Feedback;

/// <summary>Shows the player's coins, kept current.</summary>
public sealed class CoinTextHandler : Behaviour
{
    public Label? text;

    protected override void Awake() => text ??= GetComponent<Label>();

    protected override void OnEnable()
    {
        Actions.CoinCountChanged.Subscribe(Show);
        Show();
    }

    protected override void OnDisable() => Actions.CoinCountChanged.Unsubscribe(Show);

    protected override void Start() => Show();

    private void Show()
    {
        if (text is not null) text.text = (LoadedData.Data?.totalCoinCount ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}
