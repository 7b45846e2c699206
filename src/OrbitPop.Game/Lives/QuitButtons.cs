using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Lives;

/// <summary>Controls that abandon a level take its life here.</summary>
public sealed class QuitButtons : Behaviour
{
    private bool _isPressed;

    /// <summary>Once per level: a second press on the way out takes nothing more.</summary>
    public void DecrementLife()
    {
        if (_isPressed || LoadedData.Data is not { } data) return;
        _isPressed = true;
        data.DecrementLifeCount();
        Log.Info("life decremented");
        // The level is left: a quit on the way out must not take a second life.
        DecreaseLifeOnQuitManager.Instance?.MarkLeft();
    }
}
