using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Map;

/// <summary>"Level " and the highest level reached, kept up to date.</summary>
public sealed class CurrentLevelButtonText : Behaviour
{
    public Label? textMesh;

    private bool _subscribed;

    protected override void Start()
    {
        Show();
        Actions.MaxLevelChanged.Subscribe(Show);
        _subscribed = true;
    }

    // Shown again whenever the cached map comes back, in case the level changed meanwhile.
    protected override void OnEnable()
    {
        if (_subscribed) Show();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Actions.MaxLevelChanged.Unsubscribe(Show);
    }

    private void Show()
    {
        if ((textMesh ?? GetComponent<Label>()) is { } label)
            label.text = "Level " + (LoadedData.Data?.maxLevel ?? 1).ToString(CultureInfo.InvariantCulture);
    }
}
