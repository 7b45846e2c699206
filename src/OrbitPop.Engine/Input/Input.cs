using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// A touch enters as Began and drops to Stationary at the next BeginFrame unless a move raises it
/// to Moved. Ended and Canceled touches stay listed for one frame, then are removed.
/// </summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the left mouse button as finger 0). Positions in screen pixels, origin bottom-left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    /// <summary>
    /// Sum of the moves applied this frame, zeroed by BeginFrame: moves from x 10 to 14 to 20 in
    /// one frame give 10.
    /// </summary>
    public Vector2 deltaPosition;
    public Vector2 startPosition;
    public TouchPhase phase;
    /// <summary>
    /// Unscaled clock time at which the Down was applied, not queued, so a deferred Down gets the
    /// later frame's time.
    /// </summary>
    public float startTime;
}

public enum KeyCode { None, Escape, F11, Space, Enter, Backspace, Tab, Left, Right, Up, Down, A, D, P, R, S, W, F1, F2, F3, F12, K, PageUp, PageDown, Home, End, Alpha1, Alpha2, Alpha3, Alpha4, C, E, Y, Z, Q, X, F, G, H, J, L, M, N, B, V, T, U, I, O }

/// <summary>
/// Gamepad buttons by place (A is the bottom face button). The stick directions are buttons too:
/// the host presses them when the left stick passes half way, so they bind like the pad's cross.
/// </summary>
public enum PadButton { None, A, B, X, Y, LeftBumper, RightBumper, LeftTrigger, RightTrigger, Select, Start, DPadUp, DPadDown, DPadLeft, DPadRight, StickUp, StickDown, StickLeft, StickRight }

/// <summary>
/// The input of the current frame. Hosts queue raw events; the frame turns them into
/// touches with phases. A press and release in the same frame still show a Began frame.
/// </summary>
public sealed class InputState
{
    // Room for a hand of fingers and a frame's worth of events from the start, so the first touch
    // or key of a level in play makes nothing.
    private const int ExpectedFingers = 10;
    private const int ExpectedKeys = 16;

    private readonly List<Touch> _touches = new(ExpectedFingers);
    private readonly Queue<RawEvent> _queue = new(4 * ExpectedFingers);
    private readonly HashSet<KeyCode> _held = new(ExpectedKeys);
    private readonly HashSet<KeyCode> _down = new(ExpectedKeys);
    private readonly HashSet<KeyCode> _up = new(ExpectedKeys);
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly HashSet<int> _touchedThisFrame = new(ExpectedFingers);
    private readonly HashSet<PadButton> _padHeld = new(ExpectedKeys);
    private readonly HashSet<PadButton> _padDown = new(ExpectedKeys);
    private readonly HashSet<PadButton> _padUp = new(ExpectedKeys);

    public Vector2 mousePosition { get; private set; }
    public float mouseScrollDelta { get; private set; }
    /// <summary>
    /// A live view of the list, not a copy: its content changes at the next BeginFrame.
    /// </summary>
    public IReadOnlyList<Touch> Touches => _touches;

    private enum RawKind { Down, Move, Up, Cancel, KeyDown, KeyUp, PadDown, PadUp, MouseDown, MouseUp, Scroll, Pointer }

    /// <summary>
    /// One shape for all kinds: Id holds a finger, a mouse button or a PadButton cast to int,
    /// depending on Kind, so it must be read only together with Kind.
    /// </summary>
    private readonly record struct RawEvent(RawKind Kind, int Id, Vector2 Position, KeyCode Key, float Amount);

    // ---- host side ----

    public void QueueTouchDown(int fingerId, Vector2 screen) => _queue.Enqueue(new(RawKind.Down, fingerId, screen, KeyCode.None, 0));
    public void QueueTouchMove(int fingerId, Vector2 screen) => _queue.Enqueue(new(RawKind.Move, fingerId, screen, KeyCode.None, 0));
    public void QueueTouchUp(int fingerId, Vector2 screen) => _queue.Enqueue(new(RawKind.Up, fingerId, screen, KeyCode.None, 0));
    public void QueueTouchCancel(int fingerId) => _queue.Enqueue(new(RawKind.Cancel, fingerId, default, KeyCode.None, 0));
    public void QueueKeyDown(KeyCode key) => _queue.Enqueue(new(RawKind.KeyDown, 0, default, key, 0));
    public void QueueKeyUp(KeyCode key) => _queue.Enqueue(new(RawKind.KeyUp, 0, default, key, 0));
    public void QueuePadDown(PadButton button) => _queue.Enqueue(new(RawKind.PadDown, (int)button, default, KeyCode.None, 0));
    public void QueuePadUp(PadButton button) => _queue.Enqueue(new(RawKind.PadUp, (int)button, default, KeyCode.None, 0));
    public void QueueMouseButton(int button, bool down, Vector2 screen) => _queue.Enqueue(new(down ? RawKind.MouseDown : RawKind.MouseUp, button, screen, KeyCode.None, 0));
    public void QueueScroll(float amount) => _queue.Enqueue(new(RawKind.Scroll, 0, default, KeyCode.None, amount));
    public void QueuePointer(Vector2 screen) => _queue.Enqueue(new(RawKind.Pointer, 0, screen, KeyCode.None, 0));

    internal void BeginFrame(int screenHeight)
    {
        _touchedThisFrame.Clear();
        // Runs backwards because RemoveAt shifts the later items. Touch is a struct, so the
        // changed copy has to be written back.
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) { _touches.RemoveAt(i); continue; }
            t.phase = TouchPhase.Stationary;
            t.deltaPosition = Vector2.Zero;
            _touches[i] = t;
        }
        mouseScrollDelta = 0;
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);

        // A finger's events past its first phase change this frame wait for the next frame,
        // so every phase is seen at least once.
        int n = _queue.Count;
        var deferred = _deferred;
        deferred.Clear();
        // Runs over the count taken at the start. Example for finger 1 with Down, Move, Up, Down
        // queued together: this frame applies Down and Move (still Began) and defers the rest; the
        // next frame applies Up (Ended) and defers the last Down; the third removes the ended
        // touch and begins a new one.
        for (int k = 0; k < n; k++)
        {
            var e = _queue.Dequeue();
            bool isTouch = e.Kind is RawKind.Down or RawKind.Up or RawKind.Cancel;
            if (isTouch && _touchedThisFrame.Contains(e.Id)) { deferred.Add(e); continue; }
            // A move behind a deferred event of the same finger must wait too; applied now, it
            // would overtake that event and shift the wrong touch.
            if (e.Kind == RawKind.Move && HasDeferred(e.Id)) { deferred.Add(e); continue; }
            Apply(e);
        }
        // The loop has emptied the queue, so deferred events go back in their old order and ahead
        // of whatever the host queues later.
        foreach (var d in deferred) _queue.Enqueue(d);
    }

    /// <summary>
    /// Kept as a field so the list is reused each frame and HasDeferred can see it while the queue
    /// is drained. It holds touch events only, so comparing Id alone cannot confuse a finger with a
    /// key or button.
    /// </summary>
    private readonly List<RawEvent> _deferred = new();

    private bool HasDeferred(int id)
    {
        foreach (var d in _deferred) if (d.Id == id) return true;
        return false;
    }

    private int IndexOf(int fingerId)
    {
        for (int i = 0; i < _touches.Count; i++) if (_touches[i].fingerId == fingerId) return i;
        return -1;
    }

    private void Apply(RawEvent e)
    {
        int idx = IndexOf(e.Id);
        switch (e.Kind)
        {
            case RawKind.Down:
                // A second Down without an Up replaces the old touch, which vanishes without an
                // Ended phase; this keeps one entry per finger id.
                if (idx >= 0) _touches.RemoveAt(idx);
                _touches.Add(new Touch { fingerId = e.Id, position = e.Position, startPosition = e.Position, phase = TouchPhase.Began, startTime = Time.unscaledTime });
                _touchedThisFrame.Add(e.Id);
                if (e.Id == 0) { SetMouse(0, true); mousePosition = e.Position; }
                break;
            case RawKind.Move:
                if (idx >= 0)
                {
                    var t = _touches[idx];
                    t.deltaPosition += e.Position - t.position;
                    t.position = e.Position;
                    // Began outlasts moves in the same frame, or game code would miss the start of
                    // the touch; the delta still counts them.
                    if (t.phase != TouchPhase.Began) t.phase = TouchPhase.Moved;
                    _touches[idx] = t;
                }
                if (e.Id == 0) mousePosition = e.Position;
                break;
            case RawKind.Up:
            case RawKind.Cancel:
                // An Up or Cancel for an unknown finger changes no touch and does not mark the
                // finger, so a following Down can apply in the same frame.
                if (idx >= 0)
                {
                    var t = _touches[idx];
                    // Cancel carries no position, so the touch and the pointer keep their last one
                    // instead of jumping to the origin.
                    if (e.Kind == RawKind.Up)
                    {
                        t.deltaPosition += e.Position - t.position;
                        t.position = e.Position;
                    }
                    t.phase = e.Kind == RawKind.Up ? TouchPhase.Ended : TouchPhase.Canceled;
                    _touches[idx] = t;
                    _touchedThisFrame.Add(e.Id);
                }
                if (e.Id == 0) { SetMouse(0, false); if (e.Kind == RawKind.Up) mousePosition = e.Position; }
                break;
            case RawKind.KeyDown:
                // Add returns false for a key already held, which filters key repeat. Down and up
                // in one frame set both edges, leaving GetKeyDown true while GetKey is already
                // false.
                if (_held.Add(e.Key)) _down.Add(e.Key);
                break;
            case RawKind.KeyUp:
                if (_held.Remove(e.Key)) _up.Add(e.Key);
                break;
            case RawKind.PadDown:
                if (_padHeld.Add((PadButton)e.Id)) _padDown.Add((PadButton)e.Id);
                break;
            case RawKind.PadUp:
                if (_padHeld.Remove((PadButton)e.Id)) _padUp.Add((PadButton)e.Id);
                break;
            case RawKind.MouseDown:
                SetMouse(e.Id, true); mousePosition = e.Position; break;
            case RawKind.MouseUp:
                SetMouse(e.Id, false); mousePosition = e.Position; break;
            case RawKind.Scroll:
                mouseScrollDelta += e.Amount; break;
            case RawKind.Pointer:
                mousePosition = e.Position; break;
        }
    }

    /// <summary>
    /// Sets an edge only when the held state changes, so finger 0 and a real left button reporting
    /// the same press give one edge. Buttons outside 0 to 2 are ignored, as the arrays have three
    /// slots.
    /// </summary>
    private void SetMouse(int button, bool down)
    {
        if (button < 0 || button > 2) return;
        if (down && !_mouseHeld[button]) _mouseDown[button] = true;
        if (!down && _mouseHeld[button]) _mouseUp[button] = true;
        _mouseHeld[button] = down;
    }

    /// <summary>
    /// Without this, a press would be reported as new in every later frame. Held sets stay, and
    /// mouse edges, scroll and touches last until the next BeginFrame.
    /// </summary>
    internal void EndFrame()
    {
        _down.Clear();
        _up.Clear();
        _padDown.Clear();
        _padUp.Clear();
    }

    // ---- game side ----

    public int touchCount => _touches.Count;
    /// <summary>
    /// The index is a place in the list, from 0 to touchCount - 1, not a finger id; it can shift
    /// between frames as ended touches are removed.
    /// </summary>
    public Touch GetTouch(int index) => _touches[index];
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);
    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetButtonDown(PadButton b) => _padDown.Contains(b);
    public bool GetButtonUp(PadButton b) => _padUp.Contains(b);
    public bool GetButton(PadButton b) => _padHeld.Contains(b);

    /// <summary>Any key or pad button that went down this frame (the controls screen listens with it).</summary>
    public KeyCode FirstKeyDown() { foreach (var k in _down) return k; return KeyCode.None; }
    /// <summary>
    /// With several presses in one frame, the result follows the set's enumeration order, which
    /// need not be press order. None means no press.
    /// </summary>
    public PadButton FirstButtonDown() { foreach (var b in _padDown) return b; return PadButton.None; }

    /// <summary>
    /// Takes a press away from the rest of the frame: the focus ring's Enter has clicked the
    /// focused button, so a panel's own Enter shortcut must not click its main button as well.
    /// </summary>
    public void ConsumeKeyDown(KeyCode k) => _down.Remove(k);
    /// <summary>
    /// Removes only the edge: GetButton still reports the button as held, and it must be released
    /// before it can give a new edge.
    /// </summary>
    public void ConsumeButtonDown(PadButton b) => _padDown.Remove(b);

    /// <summary>
    /// The range check comes first, so an unknown button reads as not pressed instead of indexing
    /// past the array.
    /// </summary>
    public bool GetMouseButtonDown(int b) => b is >= 0 and <= 2 && _mouseDown[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and <= 2 && _mouseUp[b];
    public bool GetMouseButton(int b) => b is >= 0 and <= 2 && _mouseHeld[b];
}

/// <summary>Static view of the current frame's input.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every call, so a change of the current runtime takes effect at once; a Runtime
    /// must be current before any member is used.
    /// </summary>
    private static InputState S => Runtime.Current.Input;
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetButtonDown(PadButton b) => S.GetButtonDown(b);
    public static bool GetButton(PadButton b) => S.GetButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static Vector2 mousePosition => S.mousePosition;
    public static float mouseScrollDelta => S.mouseScrollDelta;
}

/// <summary>Size of the drawing surface in pixels.</summary>
public static class Screen
{
    public static int width => Runtime.Current.ScreenWidth;
    public static int height => Runtime.Current.ScreenHeight;
}
