using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Lives;

/// <summary>The countdown to the next life ("Full" when lives are full), read from the refill clock.</summary>
public sealed class LifeReplenishManager : Behaviour
{
    public Label? timeLeftText;
    public bool isStarted;

    private (int Lives, LifeProgress Progress)? _shown;

    protected override void Awake() => timeLeftText ??= GetComponent<Label>();

    protected override void Start()
    {
        var data = LoadedData.Data;
        if (data is not null && data.lifeCount >= Parameters.MaxLives)
        {
            Show(LifeRefill.FullText);
            data.SetLifeCount(Parameters.MaxLives);
        }
        else isStarted = true;
        Refresh();
    }

    protected override void Update() => Refresh();

    // The text is rebuilt only when the second changes, so a frame makes no garbage.
    private void Refresh()
    {
        int lives = LoadedData.Data?.lifeCount ?? Parameters.MaxLives;
        var progress = SessionTimeManager.Instance?.Progress ?? LifeProgress.Zero;
        if (_shown is { } shown && shown.Lives == lives && shown.Progress == progress) return;
        _shown = (lives, progress);
        Show(LifeRefill.Countdown(lives, progress, Parameters.MaxLives, Parameters.LifeReplenishTimeInMinutes));
    }

    private void Show(string text)
    {
        if (timeLeftText is not null) timeLeftText.text = text;
    }
}
