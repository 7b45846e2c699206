/*
 * Writes the loaded life count into a label on enabling and again on each change event until
 * disabled.
 */
using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Lives;

/// <summary>Shows the life count, kept up to date while enabled.</summary>
public sealed class LifeCountTextHandler : Behaviour
{
    public Label? label;

    private Action? _onChanged;

    protected override void Awake()
    {
        label ??= GetComponent<Label>();
        _onChanged = Show;
    }

    protected override void OnEnable()
    {
        // Changes raised while this was disabled went unheard, so the text is brought up to date
        // here.
        Show();
        Actions.LifeCountChanged.Subscribe(_onChanged!);
    }

    protected override void OnDisable() => Actions.LifeCountChanged.Unsubscribe(_onChanged!);

    private void Show()
    {
        // Shows 0 while no data is loaded.
        if (label is not null) label.text = (LoadedData.Data?.lifeCount ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}
