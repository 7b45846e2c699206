/*
 * Fills a label once, at Start, with the catalog's price for the chosen power-up.
 */
using System.Globalization;
using OrbitPop.Engine;

namespace OrbitPop.Game.PowerUps;

/// <summary>Writes the pack price of its power-up into its text.</summary>
public sealed class PowerUpPriceTextHandler : Behaviour
{
    public PowerUpType powerUpType;
    public Label? text;

    protected override void Start()
    {
        // Price gives 0 for an unknown type, which would read as free.
        if (!PowerUpCatalog.IsKnown(powerUpType))
        {
            Log.Error(PowerUpCatalog.NoSuchTypeMessage);
            return;
        }
        // A label already set wins.
        text ??= GetComponent<Label>();
        if (text is not null) text.text = PowerUpCatalog.Price(powerUpType).ToString(CultureInfo.InvariantCulture);
    }
}
