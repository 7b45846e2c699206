/*
 * Writes the star sum and the coin count into two labels each time the object is enabled, and
 * again on each coin change while it stays enabled.
 */
using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Map;

/// <summary>The map's top bar counts: stars earned over all levels, and coins.</summary>
public sealed class MapTotals : Behaviour
{
    public Label? stars;
    public Label? coins;

    protected override void OnEnable()
    {
        Show();
        Actions.CoinCountChanged.Subscribe(Show);
    }

    protected override void OnDisable() => Actions.CoinCountChanged.Unsubscribe(Show);

    private void Show()
    {
        var data = LoadedData.Data;
        if (data is null) return;
        if (stars is not null) stars.text = StarTotal(data).ToString(CultureInfo.InvariantCulture);
        if (coins is not null) coins.text = data.totalCoinCount.ToString(CultureInfo.InvariantCulture);
    }

    public static int StarTotal(SaveData data)
    {
        int sum = 0;
        // A null level entry counts as zero, so star counts of 3, null and 2 give 5.
        foreach (var level in data.levelDataList) sum += level?.starCount ?? 0;
        return sum;
    }
}
