using OrbitPop.Engine;

namespace OrbitPop.Game.Level;

/// <summary>Turns down the extra moves: the panel closes and the level is lost.</summary>
public sealed class CloseButtonEarnMovesPanel : Behaviour
{
    /// <summary>Real seconds from the press to the fail, while the panel closes.</summary>
    public const float FailDelay = 0.5f;

    private bool _isPressed;

    protected override void OnEnable() => _isPressed = false;

    public void OnCloseButtonClicked()
    {
        var ender = LevelEnder.Instance;
        if (_isPressed || ender is null) return;
        _isPressed = true;
        // Closing lets game time run again; the fail then plays the heart.
        ender.CloseEarnMovesPanel();
        ender.FailLevelAfter(FailDelay);
    }
}
