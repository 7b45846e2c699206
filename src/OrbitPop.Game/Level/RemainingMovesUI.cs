using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Level;

/// <summary>Shows the moves left over the level's starting moves, as in 17/25.</summary>
public sealed class RemainingMovesUI : Behaviour
{
    public Label? text;

    private int _initialRemainingMovesCount;
    private bool _isInitialized;

    // The texts from the level's moves down to 0, made with the first count (at set-up): a text
    // formatted at each shot was garbage. Moves given back past the start are formatted as before.
    private NumberTexts? _texts;

    protected override void Awake() => text ??= GetComponent<Label>();

    protected override void OnEnable() => Actions.RemainingMovesCountChanged.Subscribe(OnRemainingMovesCountChanged);

    protected override void OnDisable() => Actions.RemainingMovesCountChanged.Unsubscribe(OnRemainingMovesCountChanged);

    private void OnRemainingMovesCountChanged()
    {
        int moves = RevolvingShooter.RemainingMovesCount;
        if (!_isInitialized)
        {
            _initialRemainingMovesCount = moves;
            _isInitialized = true;
            _texts = new NumberTexts(string.Create(CultureInfo.InvariantCulture, $"{{0}}/{moves}"));
            _texts.Prepare(moves + 1);
        }
        if (text is not null) text.text = _texts!.Of(moves);
    }
}
