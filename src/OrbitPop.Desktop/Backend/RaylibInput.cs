/*
 * Polls raylib and turns what changed since the last call into events queued on an InputState.
 * Poll runs the keys, the pad, the left button, the other buttons, the wheel, plain pointer moves
 * and then the touches. Between calls it keeps which fingers and stick directions are down and
 * where each finger was last reported, so moves and releases are found by comparison. ReleaseAll
 * ends the held left-button finger and the touches from that same state.
 */
using System.Numerics;
using OrbitPop.Engine;
using Raylib_cs;

namespace OrbitPop.Desktop.Backend;

/// <summary>
/// Feeds raylib's mouse, keyboard and touch state into the engine's input queue once per frame,
/// in game-view pixels (origin bottom-left). The left button is finger 0; presses on the bars
/// around the view are ignored, and a drag that leaves the view is held on its edge.
/// </summary>
public sealed class RaylibInput
{
    /// <summary>Touch points get ids from here up, clear of the mouse's finger 0.</summary>
    public const int TouchFingerBase = 1;

    /// <summary>
    /// Sizes the four touch arrays and caps the points read in one poll, so the indexes in
    /// PollTouches stay within bounds.
    /// </summary>
    private const int MaxTouches = 10;

    /// <summary>
    /// Two raylib keys may share one engine key: Enter and KpEnter both queue Enter, One and Kp1
    /// both queue Alpha1. A key absent from this table queues nothing.
    /// </summary>
    private static readonly (KeyboardKey raylib, KeyCode engine)[] Keys =
    [
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.F11, KeyCode.F11), (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.KpEnter, KeyCode.Enter), (KeyboardKey.Backspace, KeyCode.Backspace),
        (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right),
        (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down), (KeyboardKey.A, KeyCode.A),
        (KeyboardKey.D, KeyCode.D), (KeyboardKey.P, KeyCode.P), (KeyboardKey.R, KeyCode.R),
        (KeyboardKey.S, KeyCode.S), (KeyboardKey.W, KeyCode.W), (KeyboardKey.F1, KeyCode.F1),
        (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F3, KeyCode.F3), (KeyboardKey.F12, KeyCode.F12),
        (KeyboardKey.K, KeyCode.K), (KeyboardKey.C, KeyCode.C), (KeyboardKey.E, KeyCode.E), (KeyboardKey.Y, KeyCode.Y), (KeyboardKey.Z, KeyCode.Z), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
        (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
        (KeyboardKey.Q, KeyCode.Q), (KeyboardKey.X, KeyCode.X), (KeyboardKey.F, KeyCode.F), (KeyboardKey.G, KeyCode.G), (KeyboardKey.H, KeyCode.H), (KeyboardKey.J, KeyCode.J), (KeyboardKey.L, KeyCode.L), (KeyboardKey.M, KeyCode.M), (KeyboardKey.N, KeyCode.N), (KeyboardKey.B, KeyCode.B), (KeyboardKey.V, KeyCode.V), (KeyboardKey.T, KeyCode.T), (KeyboardKey.U, KeyCode.U), (KeyboardKey.I, KeyCode.I), (KeyboardKey.O, KeyCode.O),
        (KeyboardKey.One, KeyCode.Alpha1), (KeyboardKey.Two, KeyCode.Alpha2), (KeyboardKey.Three, KeyCode.Alpha3), (KeyboardKey.Four, KeyCode.Alpha4),
        (KeyboardKey.Kp1, KeyCode.Alpha1), (KeyboardKey.Kp2, KeyCode.Alpha2), (KeyboardKey.Kp3, KeyCode.Alpha3), (KeyboardKey.Kp4, KeyCode.Alpha4),
    ];

    private static readonly (GamepadButton raylib, PadButton engine)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftBumper), (GamepadButton.RightTrigger1, PadButton.RightBumper),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleLeft, PadButton.Select), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp), (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft), (GamepadButton.LeftFaceRight, PadButton.DPadRight),
    ];

    // The stick counts as pressed in a direction past half way, let go under a third (no chatter).
    private const float StickPress = 0.5f;
    /// <summary>
    /// The gap between the limits holds the state: a push of 0.4 keeps a pressed direction pressed
    /// but does not press a released one.
    /// </summary>
    private const float StickRelease = 0.33f;
    /// <summary>
    /// Indexed up, down, left, right. StickButtons and the push values in PollPad must keep the
    /// same order.
    /// </summary>
    private readonly bool[] _stick = new bool[4];
    private static readonly PadButton[] StickButtons = [PadButton.StickUp, PadButton.StickDown, PadButton.StickLeft, PadButton.StickRight];

    private static readonly MouseButton[] OtherButtons = [MouseButton.Right, MouseButton.Middle];

    private readonly RaylibWindow _window;
    /// <summary>
    /// True from a left press on the view until its release is queued. While it is true, mouse
    /// motion goes out as moves of finger 0, not as pointer moves.
    /// </summary>
    private bool _fingerDown;
    /// <summary>
    /// The last position queued for finger 0, which ReleaseAll uses because it reads no mouse.
    /// </summary>
    private Vector2 _lastFinger;
    /// <summary>
    /// NaN equals nothing, so the first poll with the mouse over the view queues a pointer move
    /// wherever it is.
    /// </summary>
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    /// <summary>
    /// The touches now down: the id and last queued position share an index, and only slots below
    /// _touchCount count. Later slots may hold old values.
    /// </summary>
    private readonly int[] _touchIds = new int[MaxTouches];
    private readonly Vector2[] _touchPositions = new Vector2[MaxTouches];
    private int _touchCount;
    /// <summary>
    /// Scratch for one call of PollTouches: the points accepted in this poll, kept in fields to
    /// avoid allocating each frame.
    /// </summary>
    private readonly int[] _seenIds = new int[MaxTouches];
    private readonly Vector2[] _seenPositions = new Vector2[MaxTouches];

    public RaylibInput(RaylibWindow window) => _window = window;

    public void Poll(InputState input)
    {
        var box = _window.Letterbox;
        var windowMouse = Raylib.GetMousePosition();
        // Clamping puts every position inside the view, so whether the mouse is really on it has
        // to be tested with the unclamped window point.
        var mouse = box.ClampToView(box.WindowToView(windowMouse));
        bool onView = box.ContainsWindowPoint(windowMouse);

        PollKeys(input);
        PollPad(input);
        // Must run before the pointer check below: a press sets _fingerDown and _lastPointer, so
        // the same motion is not queued twice.
        PollLeftButton(input, mouse, onView);

        foreach (var b in OtherButtons)
        {
            // Engine buttons: 1 right (swap), 2 middle.
            int id = b == MouseButton.Right ? 1 : 2;
            // Only the press needs the mouse on the view. A button pressed there and let go over
            // the bars still gets its release, and a release can also come without a press before
            // it.
            if (Raylib.IsMouseButtonPressed(b) && onView) input.QueueMouseButton(id, true, mouse);
            if (Raylib.IsMouseButtonReleased(b)) input.QueueMouseButton(id, false, mouse);
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.QueueScroll(wheel);

        if (!_fingerDown && mouse != _lastPointer && onView)
        {
            input.QueuePointer(mouse);
            _lastPointer = mouse;
        }

        PollTouches(input, box, windowMouse);
    }

    /// <summary>Lets go of everything held (focus lost mid-drag), so no finger stays down for ever.</summary>
    public void ReleaseAll(InputState input)
    {
        // The finger gets an up at its last position, while touches get a cancel. Afterwards a
        // mouse button still held does nothing until pressed again, but a touch still on the view
        // starts with a new down at the next poll.
        if (_fingerDown) input.QueueTouchUp(0, _lastFinger);
        _fingerDown = false;
        for (int i = 0; i < _touchCount; i++) input.QueueTouchCancel(TouchFingerBase + _touchIds[i]);
        _touchCount = 0;
    }

    private static void PollKeys(InputState input)
    {
        foreach (var (raylib, engine) in Keys)
        {
            if (Raylib.IsKeyPressed(raylib)) input.QueueKeyDown(engine);
            if (Raylib.IsKeyReleased(raylib)) input.QueueKeyUp(engine);
        }
    }

    // The first pad only: one player.
    private void PollPad(InputState input)
    {
        const int pad = 0;
        // With no pad there are no axes to read, so directions still held are let go here and a
        // pad plugged in later starts from rest.
        if (!Raylib.IsGamepadAvailable(pad))
        {
            for (int i = 0; i < _stick.Length; i++)
                if (_stick[i]) { _stick[i] = false; input.QueuePadUp(StickButtons[i]); }
            return;
        }
        foreach (var (raylib, engine) in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(pad, raylib)) input.QueuePadDown(engine);
            if (Raylib.IsGamepadButtonReleased(pad, raylib)) input.QueuePadUp(engine);
        }
        float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        float y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        // Raylib's stick y grows downwards.
        Span<float> push = [-y, y, -x, x];
        // Each axis gives two opposite pushes: x = -0.8 is 0.8 to the left and -0.8 to the right.
        // Each direction is judged alone, so a diagonal can hold two at once.
        for (int i = 0; i < _stick.Length; i++)
        {
            bool now = _stick[i] ? push[i] > StickRelease : push[i] > StickPress;
            if (now == _stick[i]) continue;
            _stick[i] = now;
            if (now) input.QueuePadDown(StickButtons[i]); else input.QueuePadUp(StickButtons[i]);
        }
    }

    private void PollLeftButton(InputState input, Vector2 mouse, bool onView)
    {
        if (!_fingerDown)
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left) && onView)
            {
                input.QueueTouchDown(0, mouse);
                _fingerDown = true;
                _lastFinger = mouse;
                _lastPointer = mouse;
            }
            return;
        }
        // The move is queued before any release, so the finger has already reached the place where
        // its up is reported.
        if (mouse != _lastFinger)
        {
            input.QueueTouchMove(0, mouse);
            _lastFinger = mouse;
            _lastPointer = mouse;
        }
        // Checking "not down" as well catches a release raylib missed while the window was away.
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            input.QueueTouchUp(0, mouse);
            _fingerDown = false;
        }
    }

    /// <summary>
    /// Real touch points. On desktop raylib also reports the pressed mouse as touch point 0; a point
    /// sitting exactly on the cursor while the left button is down is that echo and is skipped.
    /// </summary>
    private void PollTouches(InputState input, Letterbox box, Vector2 windowMouse)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        int seen = 0;
        for (int i = 0; i < count; i++)
        {
            var wp = Raylib.GetTouchPosition(i);
            // The limit is a squared distance: 0.25 means closer than half a pixel.
            if (mouseDown && Vector2.DistanceSquared(wp, windowMouse) < 0.25f) continue;
            // Negative ids are raised to 0, so a touch finger never falls below TouchFingerBase
            // and onto the mouse's finger 0.
            int id = Math.Max(0, Raylib.GetTouchPointId(i));
            _seenIds[seen] = id;
            _seenPositions[seen] = box.ClampToView(box.WindowToView(wp));
            bool known = IndexOf(id) >= 0;
            // The slot just written counts only once seen is raised; otherwise the next point
            // overwrites it. A new touch on the bars is passed over until it slides onto the view,
            // while a known one is kept with its clamped position.
            if (!known && !box.ContainsWindowPoint(wp)) continue;
            seen++;
        }

        // Ended: known before, gone now.
        for (int k = _touchCount - 1; k >= 0; k--)
        {
            // The last slot fills the gap. Going backwards, that slot has already been checked.
            // With ids 5, 7, 9 and 7 gone, 9 moves to slot 1 and the count becomes 2.
            if (Array.IndexOf(_seenIds, _touchIds[k], 0, seen) >= 0) continue;
            input.QueueTouchUp(TouchFingerBase + _touchIds[k], _touchPositions[k]);
            _touchCount--;
            _touchIds[k] = _touchIds[_touchCount];
            _touchPositions[k] = _touchPositions[_touchCount];
        }
        // Runs after the ended touches are removed, so their slots can be used again in the same
        // poll.
        for (int s = 0; s < seen; s++)
        {
            int id = _seenIds[s];
            var p = _seenPositions[s];
            int k = IndexOf(id);
            if (k < 0)
            {
                if (_touchCount == MaxTouches) continue;
                _touchIds[_touchCount] = id;
                _touchPositions[_touchCount] = p;
                _touchCount++;
                input.QueueTouchDown(TouchFingerBase + id, p);
            }
            else if (_touchPositions[k] != p)
            {
                _touchPositions[k] = p;
                input.QueueTouchMove(TouchFingerBase + id, p);
            }
        }
    }

    private int IndexOf(int id)
    {
        for (int k = 0; k < _touchCount; k++) if (_touchIds[k] == id) return k;
        return -1;
    }
}
