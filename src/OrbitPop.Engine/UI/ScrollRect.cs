/*
 * Scrolls a content rect inside a viewport in response to drags, the mouse wheel, code and its own
 * momentum. Input handlers move the content's anchoredPosition at once, while Tick, run once per
 * frame, glides, springs back and measures the drag speed that becomes the glide on release.
 * Limits come from TryBounds, which measures the content in the viewport's space, and
 * CalculateOffset, which turns an overrun into a correction in the content parent's space. Tick
 * and the normalized setters end in Notify, which raises onValueChanged only when the position
 * differs from the last one reported.
 */
using System.Numerics;

namespace OrbitPop.Engine;

public enum MovementType
{
    /// <summary>Content moves past the ends while dragged and springs back.</summary>
    Elastic,
    /// <summary>Content stops at the ends.</summary>
    Clamped,
    /// <summary>
    /// CalculateOffset returns zero in this mode, so nothing limits or pulls back the content.
    /// </summary>
    Unrestricted,
}

/// <summary>
/// A scroll view: dragging or the mouse wheel moves <see cref="content"/> inside
/// <see cref="viewport"/> (this rect when unset). Vertical by default. Runs on real time, so it
/// scrolls in a paused game. Velocity is in the content's units per second.
/// </summary>
public class ScrollRect : Behaviour, IUIDragHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Press point in the space of the content's parent; together with _contentStartPosition it
    /// anchors the whole drag.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Position at the end of the last Tick, from which drag velocity is measured; it means nothing
    /// until _hasPrev is true.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _hasPrev;
    /// <summary>
    /// NaN equals nothing, so the first Notify gets past the equality test and records a baseline
    /// without raising the event.
    /// </summary>
    private Vector2 _lastNotified = new(float.NaN, float.NaN);

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the elastic spring takes (roughly) to bring the content back.</summary>
    public float elasticity = 0.1f;

    /// <summary>
    /// When off, dragging builds up no velocity and Tick zeroes it on an axis that is not springing
    /// back.
    /// </summary>
    public bool inertia = true;

    /// <summary>Fraction of the velocity kept after one second of gliding.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Content units moved per mouse wheel step.</summary>
    public float scrollSensitivity = 100f;

    public UIEvent<Vector2> onValueChanged { get; } = new();

    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool isDragging => _dragging;

    /// <summary>
    /// Reading this can add a RectTransform to the object when there is neither a viewport nor one
    /// of its own.
    /// </summary>
    public RectTransform viewRect => viewport ?? GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>0 at the bottom end, 1 at the top.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>0 at the left end, 1 at the right.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    protected internal override void OnEnable()
    {
        Runtime.Current.UI.Register(this);
        // The content may have moved while this was disabled, so the first Tick must not turn that
        // jump into velocity.
        _hasPrev = false;
    }

    protected internal override void OnDisable()
    {
        Runtime.Current.UI.Unregister(this);
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    // ---- bounds, in the viewport's space ----

    private bool TryBounds(out Rect view, out Rect contentBounds)
    {
        view = default;
        contentBounds = default;
        if (content == null) return false;
        var vr = viewRect;
        view = vr.rect;
        if (!UIFrame.TryGetRelativeMatrix(content.transform, vr.transform, out var m)) return false;
        var r = content.rect;
        // Every corner is transformed because rotation between the two spaces can make any of them
        // the extreme one.
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        c[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        c[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        c[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        contentBounds = UIFrame.Bounds(c);
        // Content smaller than the view sits where its pivot puts it.
        float x0 = contentBounds.xMin, x1 = contentBounds.xMax, y0 = contentBounds.yMin, y1 = contentBounds.yMax;
        // Padding up to the view's size leaves one resting place, set by the pivot. With a view
        // 100 wide, content 60 wide and pivot 0.5, the extra 40 adds 20 on each side, and the ends
        // then match the view only when the content is centred.
        if (contentBounds.width < view.width)
        {
            float extra = view.width - contentBounds.width;
            x0 -= extra * content.pivot.X;
            x1 += extra * (1f - content.pivot.X);
        }
        if (contentBounds.height < view.height)
        {
            float extra = view.height - contentBounds.height;
            y0 -= extra * content.pivot.Y;
            y1 += extra * (1f - content.pivot.Y);
        }
        contentBounds = Rect.MinMaxRect(x0, y0, x1, y1);
        return true;
    }

    /// <summary>How far (content units) the content must move to sit inside the view after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || !TryBounds(out var view, out var cb)) return Vector2.Zero;
        // Bounds are measured at the current position, so the planned move is added to them before
        // comparing. For a view spanning 0 to 100 and content that would span -150 to 50
        // vertically, the top falls 50 short and the offset is +50.
        var d = ContentToView(delta);
        var offset = Vector2.Zero;
        if (horizontal)
        {
            float min = cb.xMin + d.X, max = cb.xMax + d.X;
            if (min > view.xMin) offset.X = view.xMin - min;
            else if (max < view.xMax) offset.X = view.xMax - max;
        }
        if (vertical)
        {
            float min = cb.yMin + d.Y, max = cb.yMax + d.Y;
            if (max < view.yMax) offset.Y = view.yMax - max;
            else if (min > view.yMin) offset.Y = view.yMin - min;
        }
        return ViewToContent(offset);
    }

    // Content's anchoredPosition lives in its parent's space; bounds live in the viewport's.
    private Vector2 ContentToView(Vector2 v)
    {
        // Deltas are directions, so TransformNormal applies rotation and scale but no translation.
        // When the parent is the viewport itself the spaces agree and the vector passes unchanged.
        var parent = content?.transform.parent;
        if (parent == null || ReferenceEquals(parent, viewRect.transform)) return v;
        return UIFrame.TryGetRelativeMatrix(parent, viewRect.transform, out var m) ? Vector2.TransformNormal(v, m) : v;
    }

    private Vector2 ViewToContent(Vector2 v)
    {
        var parent = content?.transform.parent;
        if (parent == null || ReferenceEquals(parent, viewRect.transform)) return v;
        return UIFrame.TryGetRelativeMatrix(viewRect.transform, parent, out var m) ? Vector2.TransformNormal(v, m) : v;
    }

    /// <summary>
    /// Gives the visible overrun for a raw one, keeping its sign and approaching viewSize without
    /// reaching it. A raw 100 in a view of 100 gives (1 - 1/1.55) * 100, about 35.5. The floor of 1
    /// in the divisor prevents division by zero for an empty view.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// An axis that is switched off keeps its current coordinate, so callers may pass a full
    /// vector.
    /// </summary>
    private void SetContentPosition(Vector2 p)
    {
        if (content == null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) p.X = cur.X;
        if (!vertical) p.Y = cur.Y;
        content.anchoredPosition = p;
    }

    private float GetNormalized(int axis)
    {
        if (!TryBounds(out var view, out var cb)) return 0f;
        float cMin = axis == 0 ? cb.xMin : cb.yMin, cSize = axis == 0 ? cb.width : cb.height;
        float vMin = axis == 0 ? view.xMin : view.yMin, vSize = axis == 0 ? view.width : view.height;
        // Nothing can scroll when the content fits, and the division below would have a zero
        // divisor, so the answer is just one end or the other.
        if (cSize <= vSize) return vMin > cMin ? 1f : 0f;
        // With a view from 0 to 100 and content from -50 to 150, this is 50 / 100 = 0.5.
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content == null || !TryBounds(out var view, out var cb)) return;
        float cMin = axis == 0 ? cb.xMin : cb.yMin, cSize = axis == 0 ? cb.width : cb.height;
        float vMin = axis == 0 ? view.xMin : view.yMin, vSize = axis == 0 ? view.width : view.height;
        // Inverse of GetNormalized: for value 1, a view from 0 to 100 and content 200 long, the
        // low edge goes to -100 and the high edge meets the view's at 100. The value is not
        // clamped, so one outside 0 to 1 places the content past an end.
        float wantMin = vMin - value * (cSize - vSize);
        var move = axis == 0 ? new Vector2(wantMin - cMin, 0f) : new Vector2(0f, wantMin - cMin);
        var p = content.anchoredPosition + ViewToContent(move);
        content.anchoredPosition = p;
        // Keeps a jump made by code out of the drag velocity that Tick measures.
        _prevPosition = p;
        Notify();
    }

    private void Notify()
    {
        if (content == null) return;
        var p = content.anchoredPosition;
        if (p == _lastNotified) return;
        bool first = float.IsNaN(_lastNotified.X);
        // Stored before the event is raised, so a listener that sets the same position again does
        // not cause another call.
        _lastNotified = p;
        if (!first) onValueChanged.Invoke(normalizedPosition);
    }

    // ---- pointer ----

    bool IUIDragHandler.CanDrag => isActiveAndEnabled && content != null;

    void IUIDragHandler.BeginDrag(UIPointer pointer)
    {
        // Starts from the press point rather than the current one, so movement made before the
        // drag was recognised is included.
        if (content == null || !TryPointerLocal(pointer.pressPosition, out _pointerStartLocal)) return;
        _contentStartPosition = content.anchoredPosition;
        _velocity = Vector2.Zero;
        _dragging = true;
    }

    void IUIDragHandler.Drag(UIPointer pointer)
    {
        if (!_dragging || content == null || !TryPointerLocal(pointer.position, out var local)) return;
        // Computed from the drag's start every time, so neither rounding nor earlier limiting
        // builds up and the content returns exactly with the finger.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        // Puts the content on the limit; Clamped stops here, while Elastic adds a reduced overrun
        // back by subtracting the rubber delta, whose sign is that of the correction.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Past an end the content follows the finger less and less, like a rubber band.
            var viewSize = viewRect.rect.size;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    void IUIDragHandler.EndDrag(UIPointer pointer) => _dragging = false;

    private bool TryPointerLocal(Vector2 screen, out Vector2 local)
    {
        // The parent's space stays put while the content moves; measuring in the content's own
        // space would feed each move back into the next.
        var parent = content?.transform.parent;
        local = default;
        return parent != null && UIFrame.TryScreenToLocal(parent, screen, out local);
    }

    /// <summary>Mouse wheel: positive (wheel turned away from the user) shows what is above.</summary>
    internal void Scroll(float wheel)
    {
        if (content == null || wheel == 0f) return;
        // A positive wheel lowers the content to reveal its upper part: one step at sensitivity
        // 100 changes Y by -100. The wheel drives X only when vertical is off.
        var delta = vertical ? new Vector2(0f, -wheel) : new Vector2(wheel, 0f);
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Only Clamped is limited here; Elastic may pass the end and is brought back by Tick.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentPosition(position);
    }

    /// <summary>Glide, spring back and report moves; the UI system calls it every frame with real time.</summary>
    internal void Tick(float dt)
    {
        if (content == null) return;
        // Velocity is a division by dt, so a frame without elapsed time only reports moves.
        if (dt <= 0f) { Notify(); return; }
        var position = content.anchoredPosition;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float pos = axis == 0 ? position.X : position.Y;
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? _velocity.X : _velocity.Y;
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    // Only the overrun axis springs, aiming at its nearest valid position, and the
                    // glide's remaining velocity carries into the spring.
                    pos = SmoothDamp(pos, pos + off, ref vel, elasticity, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135,
                    // a speed of 1000 falls to 135 after one second, however many ticks it took.
                    // Speeds below 1 are cut to zero, since the decay alone would linger.
                    vel *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    pos += vel * dt;
                }
                else vel = 0f;
                if (axis == 0) { position.X = pos; _velocity.X = vel; }
                else { position.Y = pos; _velocity.Y = vel; }
            }
            if (!horizontal) _velocity.X = 0f;
            if (!vertical) _velocity.Y = 0f;
            if (movementType == MovementType.Clamped)
            {
                // Also pulls content back inside when its size or the view's has changed and there
                // is no velocity.
                position += CalculateOffset(position - content.anchoredPosition);
            }
            SetContentPosition(position);
        }
        if (_dragging && inertia && _hasPrev)
        {
            var fresh = (content.anchoredPosition - _prevPosition) / dt;
            // Blending evens out jittery frames: a 0.02 s frame contributes 20%, and one of 0.1 s
            // or longer replaces the old value. Holding still feeds in zeros, so a pause before
            // release weakens the glide.
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        _prevPosition = content.anchoredPosition;
        _hasPrev = true;
        Notify();
    }

    /// <summary>A critically damped spring towards a target (the usual game smoothing formula).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Polynomial approximation of e^-x that stays between 0 and 1 for positive x, so long
        // frames remain stable.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Do not overshoot the target.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
