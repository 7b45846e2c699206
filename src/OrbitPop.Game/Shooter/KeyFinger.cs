using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Shooter;

/// <summary>
/// Keys and gamepad buttons as a finger on the play field: holding aim presses, letting go
/// releases (and so fires), swap flicks up or down, cancel drags sideways. Everything goes through
/// the same touch events as the mouse, so the gestures' rules (guide line delay, one swap a press,
/// a cancel after the guide line) hold for keys too, and the player never steers the shot.
/// While a pop-up, the pause panel or the level's end is up, the keys belong to the focus ring.
/// </summary>
public sealed class KeyFinger : Behaviour
{
    /// <summary>Clear of the mouse (0), the ignored second finger (1) and the touch screen's ids.</summary>
    public const int FingerId = 100;

    /// <summary>Where the key's finger presses, as a share of the screen: the open middle of the play field.</summary>
    public Vector2 pressPoint = new(0.5f, 0.5f);

    /// <summary>How far a flick goes, in swipe distances; past one so the gesture takes it.</summary>
    public float flickLength = 2f;

    public RevolvingCamera? Camera;

    private bool _down;
    private Vector2 _at;
    // A flick from rest is three touch events, one a frame, so each phase is seen.
    private readonly Queue<(TouchPhase Phase, Vector2 At)> _steps = new();

    /// <summary>Whether play owns the keys now (else the focus ring does).</summary>
    public bool PlayOwnsKeys =>
        Time.timeScale > 0f && RevolvingCamera.IsTouchAllowed && Camera?.Shooter is not { IsLevelFinished: true };

    protected override void OnEnable() => Runtime.Current.UI.navigationAllowed = NavigationAllowed;

    protected override void OnDisable()
    {
        var ui = Runtime.Current.UI;
        if (ui.navigationAllowed == NavigationAllowed) ui.navigationAllowed = null;
    }

    private bool NavigationAllowed() => !PlayOwnsKeys;

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        if (_steps.Count > 0)
        {
            var (phase, at) = _steps.Dequeue();
            Queue(input, phase, at);
            return;
        }
        if (!PlayOwnsKeys)
        {
            if (_down) Queue(input, TouchPhase.Canceled, _at);
            _down = false;
            return;
        }

        var press = new Vector2(Screen.width * pressPoint.X, Screen.height * pressPoint.Y);
        float flick = flickLength * PressIndicatorManager.SwipeDistance;

        if (Controls.GetDown(GameAction.SwapUp) || Controls.GetDown(GameAction.SwapDown))
        {
            var to = (_down ? _at : press) + new Vector2(0f, Controls.GetDown(GameAction.SwapUp) ? flick : -flick);
            if (_down)
            {
                Queue(input, TouchPhase.Moved, to);
                _at = to;
            }
            else if (OpenField(press))
            {
                Queue(input, TouchPhase.Began, press);
                _steps.Enqueue((TouchPhase.Moved, to));
                _steps.Enqueue((TouchPhase.Ended, to));
            }
            return;
        }
        if (_down && Controls.GetDown(GameAction.Cancel))
        {
            // Before the guide line a sideways move swaps; a cancel then just lets the press go.
            if (Camera?.Shooter is { IsGuideLineOn: true })
            {
                _at += new Vector2(-flick, 0f);
                Queue(input, TouchPhase.Moved, _at);
                _steps.Enqueue((TouchPhase.Ended, _at));
            }
            else Queue(input, TouchPhase.Canceled, _at);
            _down = false;
            return;
        }
        if (!_down && Controls.GetDown(GameAction.Aim) && OpenField(press))
        {
            _down = true;
            _at = press;
            Queue(input, TouchPhase.Began, press);
        }
        else if (_down && !Controls.Get(GameAction.Aim))
        {
            _down = false;
            Queue(input, TouchPhase.Ended, _at);
        }
    }

    // Never press through the interface: a key must not click a button under its finger.
    private static bool OpenField(Vector2 at) => Runtime.Current.UI.Raycast(at) == null;

    private static void Queue(InputState input, TouchPhase phase, Vector2 at)
    {
        switch (phase)
        {
            case TouchPhase.Began: input.QueueTouchDown(FingerId, at); break;
            case TouchPhase.Moved: input.QueueTouchMove(FingerId, at); break;
            case TouchPhase.Ended: input.QueueTouchUp(FingerId, at); break;
            default: input.QueueTouchCancel(FingerId); break;
        }
    }
}
