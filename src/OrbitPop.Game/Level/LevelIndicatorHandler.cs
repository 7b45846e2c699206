/*
 * Copies the loaded record's current level into a label once, in Start, so later changes do not
 * show.
 */
using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Level;

/// <summary>Shows the number of the level being played.</summary>
public sealed class LevelIndicatorHandler : Behaviour
{
    public Label? text;

    protected override void Awake() => text ??= GetComponent<Label>();

    protected override void Start()
    {
        // With no label or no loaded record, the old text stays.
        if (text is not null && LoadedData.Data is { } data)
            text.text = data.currentLevel.ToString(CultureInfo.InvariantCulture);
    }
}
