/*
 * Holds a number within a range and shows it by moving the anchors of a fill and a handle.
 * Property setters and pointer input all lead to Set, which limits the value, stores it, updates
 * the anchors and only then raises onValueChanged. A press or drag is first turned by
 * SetFromScreen into a fraction of the rect, then into a value through normalizedValue.
 */
using System.Numerics;

namespace OrbitPop.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along its rect.</summary>
public class Slider : Selectable, IUIDragHandler
{
    /// <summary>
    /// The ends may be in either order: Clamp sorts them, while normalizedValue keeps the signed
    /// span, so 7.5 in a range from 10 to 0 reads as 0.25.
    /// </summary>
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public UIEvent<float> onValueChanged { get; } = new();

    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value (anchors are set by the slider).</summary>
    public RectTransform? fillRect;

    /// <summary>Moved to the value along the slider (anchors are set by the slider).</summary>
    public RectTransform? handleRect;

    public float minValue
    {
        get => _min;
        // Limits the current value again, which can change it and raise the event. From the
        // defaults, setting minValue to 5 makes the range 1 to 5 and the value 1; setting maxValue
        // to 10 then moves the value to 5.
        set { _min = value; Set(_value, true); }
    }

    public float maxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    /// <summary>Round values to integers.</summary>
    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); }
    }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        // An empty range would divide zero by zero, so it reads as 0.
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Set(_min + (_max - _min) * Math.Clamp(value, 0f, 1f), true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        // Math.Clamp passes NaN through, and a stored NaN would never equal itself in Set.
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // Halves round away from zero, so 2.5 becomes 3. Limiting again keeps rounding inside the
        // range: with a maximum of 3.7, 3.6 rounds to 4 and returns to 3.
        if (_wholeNumbers) v = Math.Clamp(MathF.Round(v, MidpointRounding.AwayFromZero), MathF.Ceiling(lo), MathF.Floor(hi));
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        // The anchors are rewritten even for an unchanged value, so rects assigned since the last
        // call get placed.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = Math.Clamp(normalizedValue, 0f, 1f);
        int axis = Horizontal ? 0 : 1;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed; the other axis stays
            // fully stretched.
            if (Reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Both anchors meet at one point on the slider's axis, so the handle moves without
            // stretching.
            float at = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    /// <summary>Sets the value from a screen point along the slider's rect.</summary>
    internal void SetFromScreen(Vector2 screen)
    {
        var rt = rectTransform;
        if (!rt.ScreenPointToLocal(screen, out var local)) return;
        var r = rt.rect;
        // A point 50 units into a 200 wide rect gives 0.25, or 0.75 when reversed; a rect without
        // size gives 0 instead of dividing by zero.
        float t = Horizontal
            ? (r.width > 0f ? (local.X - r.xMin) / r.width : 0f)
            : (r.height > 0f ? (local.Y - r.yMin) / r.height : 0f);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }

    internal override void PointerDown(UIPointer pointer)
    {
        if (IsInteractable()) SetFromScreen(pointer.position);
    }

    bool IUIDragHandler.CanDrag => isActiveAndEnabled && IsInteractable();
    /// <summary>
    /// Needs no starting state, because each Drag sets the value from the pointer's absolute
    /// position.
    /// </summary>
    void IUIDragHandler.BeginDrag(UIPointer pointer) { }
    void IUIDragHandler.Drag(UIPointer pointer)
    {
        // Checked again on each move, since the slider can be disabled during a drag.
        if (IsInteractable()) SetFromScreen(pointer.position);
    }
    void IUIDragHandler.EndDrag(UIPointer pointer) { }
}
