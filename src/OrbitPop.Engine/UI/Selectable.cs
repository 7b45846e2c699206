namespace OrbitPop.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

public enum Transition { None, ColorTint, SpriteSwap }

/// <summary>Tints per state; the backend multiplies the target graphic's colour by the current one.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    /// <summary>Scales the tint (values above 1 brighten).</summary>
    public float colorMultiplier;
    /// <summary>Seconds (real time) to blend to a new state's tint; 0 switches at once.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    public readonly Color ForState(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    } * colorMultiplier;
}

/// <summary>Sprites per state for <see cref="Transition.SpriteSwap"/>; null keeps the image's own sprite.</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;
}

/// <summary>
/// Base of the controls the pointer presses. Its state (normal, highlighted under the mouse,
/// pressed while a pointer that pressed it is over it, disabled) drives the look of
/// <see cref="targetGraphic"/>. Subclasses overriding OnEnable/OnDisable must call the base.
/// </summary>
public abstract class Selectable : Behaviour
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _targetSetByCode;
    private Color _tint = Color.white;
    private Color _tintFrom = Color.white;
    private float _tintBlend = 1f;
    private SelectionState _shownState;
    private bool _hasShownState;
    internal int PressCount;   // pointers holding a press on this
    internal int InsideCount;  // of those, how many are over it now
    internal bool Hovered;     // the mouse is over it

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic tinted by the state; defaults to the first graphic on this object.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            // The image is often added after the button; pick it up once it exists.
            if (_targetGraphic == null && !_targetSetByCode && IsAlive && GetComponent<Graphic>() is { } g)
            {
                _targetGraphic = g;
                g.TintSource = this;
            }
            return _targetGraphic;
        }
        set
        {
            _targetSetByCode = true;
            if (_targetGraphic != null && ReferenceEquals(_targetGraphic.TintSource, this)) _targetGraphic.TintSource = null;
            _targetGraphic = value;
            if (value != null) value.TintSource = this;
            _hasShownState = false;
        }
    }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.isActiveAndEnabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (PressCount > 0 && InsideCount > 0) return SelectionState.Pressed;
            if (Hovered) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The state tint as it is now (blending over <see cref="ColorBlock.fadeDuration"/>).</summary>
    public Color currentTint => _hasShownState ? _tint : colors.ForState(currentSelectionState);

    public bool isPressed => PressCount > 0;

    protected internal override void OnEnable()
    {
        Runtime.Current.UI.Register(this);
        _hasShownState = false;
    }

    protected internal override void OnDisable()
    {
        Runtime.Current.UI.Unregister(this);
        PressCount = 0;
        InsideCount = 0;
        Hovered = false;
    }

    /// <summary>Advances the state look; the UI system calls it every frame with real time.</summary>
    internal void TickVisuals(float unscaledDelta)
    {
        _ = targetGraphic;
        var state = currentSelectionState;
        var target = colors.ForState(state);
        if (!_hasShownState)
        {
            _hasShownState = true;
            _shownState = state;
            _tint = _tintFrom = target;
            _tintBlend = 1f;
            ApplySprite(state);
            return;
        }
        if (state != _shownState)
        {
            _shownState = state;
            _tintFrom = _tint;
            _tintBlend = 0f;
            ApplySprite(state);
        }
        if (_tintBlend < 1f)
        {
            float fade = colors.fadeDuration;
            _tintBlend = fade <= 0f ? 1f : MathF.Min(1f, _tintBlend + unscaledDelta / fade);
        }
        _tint = Color.Lerp(_tintFrom, target, _tintBlend);
    }

    private void ApplySprite(SelectionState state)
    {
        if (transition != Transition.SpriteSwap || targetGraphic is not Image img) return;
        img.overrideSprite = state switch
        {
            SelectionState.Highlighted => spriteState.highlightedSprite,
            SelectionState.Pressed => spriteState.pressedSprite,
            SelectionState.Disabled => spriteState.disabledSprite,
            _ => null,
        };
    }

    /// <summary>A pointer pressed on this (screen pixels).</summary>
    internal virtual void PointerDown(UIPointer pointer) { }

    /// <summary>A press that started here ended over this, and it is interactable.</summary>
    internal virtual void Click(UIPointer pointer) { }
}
