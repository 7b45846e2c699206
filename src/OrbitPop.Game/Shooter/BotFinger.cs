using OrbitPop.Engine;

namespace OrbitPop.Game.Shooter;

/// <summary>The bot's finger on the interface: a tap is a press this frame and a release the next, through the player's input path.</summary>
public sealed class BotFinger
{
    private System.Numerics.Vector2? _pendingRelease;

    /// <summary>Releases a pending tap; true while a release went out this frame (nothing else to do then).</summary>
    public bool ReleasePending()
    {
        if (_pendingRelease is not { } up) return false;
        Runtime.Current.Input.QueueTouchUp(0, up);
        _pendingRelease = null;
        return true;
    }

    /// <summary>Presses the middle of a control; false when it has no rect on screen.</summary>
    public bool Tap(Component control)
    {
        if (control.GetComponent<RectTransform>() is not { } rect) return false;
        var at = rect.GetScreenRect().center;
        Runtime.Current.Input.QueueTouchDown(0, at);
        _pendingRelease = at;
        return true;
    }
}
