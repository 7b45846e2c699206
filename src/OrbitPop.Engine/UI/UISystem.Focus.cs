using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// Keyboard and gamepad focus. The focus moves among the controls a finger could press right
/// now: interactable, and the top-most thing under their centre. A pop-up's dimming background
/// hides what lies under it, so the open pop-up (or the scene's canvas when none is open) holds
/// the focus without any panel taking part. The ring shows from the first navigation press and
/// hides when a finger takes over.
/// </summary>
public sealed partial class UISystem
{
    public const string FocusRingName = "Focus Ring";

    // Canvas units the ring stands out from its control, each side.
    private const float RingOutset = 14f;
    // Seconds of one pulse of the ring's glow.
    private const float RingPulsePeriod = 1.2f;

    private readonly List<Selectable> _reachable = new();
    private Selectable? _focused;
    private Image? _ring;
    private bool _ringShown;
    private UIPointer? _keyPointer;

    /// <summary>
    /// The ring's picture for a control, drawn by the game: a 9-sliced outline standing out round
    /// the control's rect, or one without slice borders (a round ring for a round button) stretched
    /// over the rect grown by <see cref="roundRingGrowth"/>. No ring is drawn without one.
    /// </summary>
    public Func<Selectable, Sprite?>? focusRingSprite;

    /// <summary>
    /// How much wider and taller than its control an unsliced ring's picture is, as a share of the
    /// control's size: the margin its art leaves round the line, so the line lies on the control's edge.
    /// </summary>
    public float roundRingGrowth = 0.28f;

    /// <summary>
    /// When set and false, the focus keys belong to something else (play: the arrows swap) and
    /// the focus sleeps. Scenes set it; null means always on.
    /// </summary>
    public Func<bool>? navigationAllowed;

    /// <summary>The control the ring is on; null when the ring is hidden.</summary>
    public Selectable? focused => _ringShown ? _focused : null;

    /// <summary>Whether focus navigation takes its keys now.</summary>
    public bool NavigationActive => navigationAllowed?.Invoke() ?? true;

    private void Navigate(InputState input)
    {
        if (_focused != null && (!_focused.IsAlive || !IsReachable(_focused))) _focused = null;
        // A finger or the mouse took over: the ring goes, the focus stays for the next key.
        for (int i = 0; i < input.Touches.Count; i++)
            if (input.Touches[i].phase == TouchPhase.Began) _ringShown = false;

        if (!NavigationActive)
        {
            _ringShown = false;
            ShowRing();
            return;
        }
        var b = Controls.Bindings;
        Vector2 dir = default;
        if (b.Down(input, GameAction.NavigateUp)) dir = new Vector2(0, 1);
        else if (b.Down(input, GameAction.NavigateDown)) dir = new Vector2(0, -1);
        else if (b.Down(input, GameAction.NavigateLeft)) dir = new Vector2(-1, 0);
        else if (b.Down(input, GameAction.NavigateRight)) dir = new Vector2(1, 0);
        bool tab = b.Down(input, GameAction.Tab);

        if (dir != default || tab)
        {
            if (_ringShown && _focused is Slider slider && dir.X != 0f)
            {
                float step = slider.wholeNumbers ? 1f : (slider.maxValue - slider.minValue) / 10f;
                slider.value += dir.X * step;
            }
            else if (!_ringShown || _focused == null)
            {
                _focused ??= FirstReachable();
            }
            else
            {
                _focused = (tab ? NextInReadingOrder(_focused) : Nearest(_focused, dir)) ?? _focused;
            }
            _ringShown = _focused != null;
        }
        else if (_ringShown && _focused != null && b.Down(input, GameAction.Submit))
        {
            b.Consume(input, GameAction.Submit);
            var target = _focused;
            if (target.IsInteractable())
            {
                _keyPointer ??= new UIPointer(-2);
                _keyPointer.position = _keyPointer.pressPosition = Centre(target);
                target.Click(_keyPointer);
                Clicked?.Invoke(target);
            }
        }
        ShowRing();
    }

    private void CollectReachable()
    {
        _reachable.Clear();
        foreach (var s in _selectables)
            if (IsReachable(s)) _reachable.Add(s);
    }

    private bool IsReachable(Selectable s) =>
        s.isActiveAndEnabled && s.IsInteractable() && ReferenceEquals(FindSelectable(Raycast(Centre(s))), s);

    private static Vector2 Centre(Selectable s) => s.GetComponent<RectTransform>() is { } rt ? rt.GetScreenRect().center : default;

    // Reading order: top to bottom, then left to right (screen y grows upwards).
    private static int ReadingOrder(Selectable a, Selectable b)
    {
        var pa = Centre(a);
        var pb = Centre(b);
        if (MathF.Abs(pa.Y - pb.Y) > 1f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }

    private Selectable? FirstReachable()
    {
        CollectReachable();
        if (_reachable.Count == 0) return null;
        _reachable.Sort(ReadingOrder);
        return _reachable[0];
    }

    private Selectable? NextInReadingOrder(Selectable from)
    {
        CollectReachable();
        if (_reachable.Count == 0) return null;
        _reachable.Sort(ReadingOrder);
        int i = _reachable.IndexOf(from);
        return _reachable[(i + 1) % _reachable.Count];
    }

    /// <summary>The control the direction leads to: ahead of this one, near the line, nearest first.</summary>
    private Selectable? Nearest(Selectable from, Vector2 dir)
    {
        CollectReachable();
        var origin = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _reachable)
        {
            if (ReferenceEquals(s, from)) continue;
            var d = Centre(s) - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    private void ShowRing()
    {
        var target = _ringShown ? _focused : null;
        var sprite = target != null ? focusRingSprite?.Invoke(target) : null;
        if (target == null || sprite == null)
        {
            if (_ring is { IsAlive: true } r && r.gameObject.activeSelf) r.gameObject.SetActive(false);
            return;
        }
        if (_ring is not { IsAlive: true })
        {
            var go = new GameObject(FocusRingName);
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            _ring = go.AddComponent<Image>();
            _ring.raycastTarget = false;
        }
        var ring = _ring.gameObject;
        if (ring.transform.parent != target.transform) ring.transform.SetParent(target.transform, false);
        if (ring.transform.GetSiblingIndex() != target.transform.childCount - 1) ring.transform.SetAsLastSibling();
        if (!ring.activeSelf) ring.SetActive(true);
        var image = _ring;
        image.sprite = sprite;
        // A sliced outline keeps its line width on any size; a round one scales with its control.
        image.type = sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
        var size = sprite.HasBorder || target.GetComponent<RectTransform>() is not { } targetRect
            ? new Vector2(2f * RingOutset, 2f * RingOutset)
            : targetRect.rect.size * roundRingGrowth;
        if (ring.GetComponent<RectTransform>() is { } ringRect && ringRect.sizeDelta != size) ringRect.sizeDelta = size;
        float glow = 0.5f + 0.5f * MathF.Sin(_runtime.TimeState.unscaledTime * (2f * MathF.PI / RingPulsePeriod));
        image.color = new Color(1f, 1f, 1f, 0.7f + 0.3f * glow);
    }
}
