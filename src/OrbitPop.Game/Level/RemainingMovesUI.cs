/*
 * Rewrites a label whenever the remaining-moves event is raised, reading the number from the
 * shooter's static count. Nothing is written before the first event.
 */
using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Level;

/// <summary>Shows the moves left over the level's starting moves, as in 17/25.</summary>
public sealed class RemainingMovesUI : Behaviour
{
    public Label? text;

    private int _initialRemainingMovesCount;
    private bool _isInitialized;

    protected override void Awake() => text ??= GetComponent<Label>();

    protected override void OnEnable() => Actions.RemainingMovesCountChanged.Subscribe(OnRemainingMovesCountChanged);

    protected override void OnDisable() => Actions.RemainingMovesCountChanged.Unsubscribe(OnRemainingMovesCountChanged);

    private void OnRemainingMovesCountChanged()
    {
        int moves = RevolvingShooter.RemainingMovesCount;
        if (!_isInitialized)
        {
            // Only the first event sets the total, so moves gained later change just the left
            // number: starting at 25, a gain of 5 with 3 left shows 8/25.
            _initialRemainingMovesCount = moves;
            _isInitialized = true;
        }
        if (text is not null)
            text.text = string.Create(CultureInfo.InvariantCulture, $"{moves}/{_initialRemainingMovesCount}");
    }
}
