using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// Routes pointer input to UI canvases before game code sees it. Each frame, every finger (the
/// left mouse button is finger 0) is hit-tested against the canvases top-most first; a press that
/// lands on UI belongs to the UI until its release. Presses become clicks, drags or slider moves;
/// the mouse wheel scrolls the scroll view under the mouse. Runs on real time so pop-ups work in a
/// paused game.
/// </summary>
public sealed partial class UISystem
{
    private readonly Runtime _runtime;
    private readonly List<UIPointer> _pointers = new(10); // a hand of fingers
    private readonly List<Selectable> _selectables = new();
    private readonly List<ScrollRect> _scrollRects = new();
    private readonly List<Selectable> _tickScratch = new();
    private readonly List<ScrollRect> _scrollScratch = new();
    private Selectable? _hovered;

    internal UISystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Screen pixels a press must travel before a scroll view takes it over as a drag.</summary>
    public float dragThreshold = 10f;

    /// <summary>After a press released over the control it began on (buttons, toggles): one place for click sounds.</summary>
    public event Action<Selectable>? Clicked;

    /// <summary>The selectable under the mouse, if any.</summary>
    public Selectable? hovered => _hovered;

    internal void Register(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void Unregister(Selectable s) => _selectables.Remove(s);
    internal void Register(ScrollRect s) { if (!_scrollRects.Contains(s)) _scrollRects.Add(s); }
    internal void Unregister(ScrollRect s) => _scrollRects.Remove(s);

    internal void ProcessInput()
    {
        var input = _runtime.Input;

        // Releases of last frame are forgotten now; game code saw them owned for one frame.
        foreach (var p in _pointers)
            if (p.Released) p.Reset();

        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var p = GetOrCreatePointer(t.fingerId);
            switch (t.phase)
            {
                case TouchPhase.Began: Press(p, t.position); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(p, t.position); break;
                case TouchPhase.Ended: Move(p, t.position); Release(p, t.position, false); break;
                case TouchPhase.Canceled: Release(p, p.position, true); break;
            }
        }
        // A finger that vanished without an end is treated as cancelled.
        foreach (var p in _pointers)
            if (p.Active && !HasTouch(touches, p.pointerId)) Release(p, p.position, true);

        UpdateHover(input.mousePosition);
        Navigate(input);

        if (input.mouseScrollDelta != 0f)
        {
            var hit = Raycast(input.mousePosition);
            var sr = hit?.GetComponentInParent<ScrollRect>();
            if (sr != null && sr.isActiveAndEnabled) sr.Scroll(input.mouseScrollDelta);
        }

        float dt = _runtime.TimeState.unscaledDeltaTime;
        _scrollScratch.Clear();
        _scrollScratch.AddRange(_scrollRects);
        foreach (var s in _scrollScratch)
            if (s.isActiveAndEnabled) s.Tick(dt);
        _tickScratch.Clear();
        _tickScratch.AddRange(_selectables);
        foreach (var s in _tickScratch)
            if (s.isActiveAndEnabled) s.TickVisuals(dt);
    }

    private static bool HasTouch(IReadOnlyList<Touch> touches, int id)
    {
        for (int i = 0; i < touches.Count; i++) if (touches[i].fingerId == id) return true;
        return false;
    }

    private UIPointer GetOrCreatePointer(int id)
    {
        foreach (var p in _pointers) if (p.pointerId == id) return p;
        var n = new UIPointer(id);
        _pointers.Add(n);
        return n;
    }

    private UIPointer? FindPointer(int id)
    {
        foreach (var p in _pointers) if (p.pointerId == id) return p;
        return null;
    }

    private void Press(UIPointer p, Vector2 pos)
    {
        if (p.Active) Release(p, p.position, true);
        p.Reset();
        p.Active = true;
        p.position = pos;
        p.pressPosition = pos;
        var hit = Raycast(pos);
        if (hit == null) return;
        p.ownedByUI = true;
        p.PressTarget = FindSelectable(hit);
        p.DragTarget = FindDragHandler(hit);
        if (p.PressTarget is { } s)
        {
            s.PressCount++;
            s.InsideCount++;
            p.PressInside = true;
            s.PointerDown(p);
            // A slider follows the finger from the first touch.
            if (s is Slider slider && ReferenceEquals(p.DragTarget, slider) && ((IUIDragHandler)slider).CanDrag)
            {
                p.dragging = true;
                ((IUIDragHandler)slider).BeginDrag(p);
            }
        }
    }

    private void Move(UIPointer p, Vector2 pos)
    {
        if (!p.Active) return;
        p.position = pos;
        var drag = p.DragTarget;
        if (drag != null && !drag.CanDrag)
        {
            if (p.dragging) drag.EndDrag(p);
            p.DragTarget = drag = null;
            p.dragging = false;
        }
        if (drag != null && !p.dragging && Vector2.Distance(pos, p.pressPosition) >= dragThreshold)
        {
            p.dragging = true;
            drag.BeginDrag(p);
            // The scroll view took the press: the button under it must not click now.
            if (p.PressTarget != null && !ReferenceEquals(p.PressTarget, drag)) ReleasePress(p);
        }
        if (p.dragging && drag != null) drag.Drag(p);
        if (p.PressTarget is { } s)
        {
            bool inside = ReferenceEquals(FindSelectable(Raycast(pos)), s);
            if (inside != p.PressInside)
            {
                p.PressInside = inside;
                s.InsideCount += inside ? 1 : -1;
            }
        }
    }

    private void Release(UIPointer p, Vector2 pos, bool cancelled)
    {
        if (!p.Active) return;
        p.position = pos;
        if (p.dragging && p.DragTarget != null) p.DragTarget.EndDrag(p);
        p.dragging = false;
        var target = p.PressTarget;
        bool click = !cancelled && target != null && target.isActiveAndEnabled && target.IsInteractable()
                     && ReferenceEquals(FindSelectable(Raycast(pos)), target);
        ReleasePress(p);
        p.Active = false;
        p.Released = true;
        if (!click) return;
        target!.Click(p);
        Clicked?.Invoke(target);
    }

    private static void ReleasePress(UIPointer p)
    {
        var s = p.PressTarget;
        if (s != null)
        {
            s.PressCount = Math.Max(0, s.PressCount - 1);
            if (p.PressInside) s.InsideCount = Math.Max(0, s.InsideCount - 1);
        }
        p.PressTarget = null;
        p.PressInside = false;
    }

    private void UpdateHover(Vector2 mouse)
    {
        var now = FindSelectable(Raycast(mouse));
        if (ReferenceEquals(now, _hovered)) return;
        if (_hovered != null) _hovered.Hovered = false;
        _hovered = now;
        if (now != null) now.Hovered = true;
    }

    /// <summary>The nearest enabled selectable at or above a hit graphic.</summary>
    private static Selectable? FindSelectable(Graphic? hit)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<Selectable>();
            if (s != null && s.isActiveAndEnabled) return s;
        }
        return null;
    }

    private static IUIDragHandler? FindDragHandler(Graphic hit)
    {
        for (var t = hit.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IUIDragHandler d && d.CanDrag) return d;
        }
        return null;
    }

    // ---- hit testing ----

    /// <summary>The top-most raycast-target graphic under a screen point, on a canvas that takes input.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        if (!Runtime.HasCurrent) return null;
        var canvases = RenderRegistry.Current.CanvasesTopFirst();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled) continue;
            var rc = c.GetComponent<GraphicRaycaster>();
            if (rc == null || !rc.isActiveAndEnabled) continue;
            _castCanvas = c;
            _frames[0] = new FrameSlot { Transform = c.transform, Known = true, Rect = c.rootRect, ToCanvas = Matrix3x2.Identity };
            var hit = RaycastNode(c.transform, screen, 0);
            _castCanvas = null;
            if (hit != null) return hit;
        }
        return null;
    }

    // A node's frame (its rect and its map into the canvas) on the way down the hit test: worked
    // out from its parent's when first needed (a mask or a graphic to test), rather than up the
    // whole chain again for every graphic tested.
    private struct FrameSlot
    {
        public Transform Transform;
        public RectTransform? Rect2;
        public bool Known;
        public Rect Rect;
        public Matrix3x2 ToCanvas;
    }

    private FrameSlot[] _frames = new FrameSlot[16];
    private Canvas? _castCanvas;

    private ref FrameSlot FrameAt(int depth)
    {
        ref var f = ref _frames[depth];
        if (!f.Known)
        {
            ref var p = ref FrameAt(depth - 1);
            UIFrame.ChildFrame(f.Transform, f.Rect2, p.Rect, p.ToCanvas, out f.Rect, out f.ToCanvas);
            f.Known = true;
        }
        return ref f;
    }

    private bool FrameContains(int depth, Vector2 screen)
    {
        ref var f = ref FrameAt(depth);
        return UIFrame.FrameContains(_castCanvas!, f.Rect, f.ToCanvas, screen);
    }

    // Children are drawn over their parent and later siblings over earlier ones: test in reverse.
    // One pass over a node's components finds what GetComponent would find for each type.
    private Graphic? RaycastNode(Transform t, Vector2 screen, int depth)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return null;
        CanvasGroup? group = null;
        RectMask2D? mask = null;
        RectTransform? rt = null;
        Graphic? g = null;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            switch (c)
            {
                case Graphic x: g ??= x; break;
                case RectTransform x: rt ??= x; break;
                case CanvasGroup x: group ??= x; break;
                case RectMask2D x: mask ??= x; break;
            }
        }
        if (group != null && group.isActiveAndEnabled && !group.blocksRaycasts) return null;
        if (depth > 0)
        {
            if (depth == _frames.Length) Array.Resize(ref _frames, depth * 2);
            _frames[depth] = new FrameSlot { Transform = t, Rect2 = rt };
        }
        if (mask != null && mask.isActiveAndEnabled && rt != null && !FrameContains(depth, screen)) return null;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(t.GetChild(i), screen, depth + 1);
            if (hit != null) return hit;
        }
        if (g == null || !g.isActiveAndEnabled || !g.raycastTarget) return null;
        if (rt == null)
        {
            // The graphic's rect is made on first use, and the node's frame changes with it.
            rt = g.rectTransform;
            if (depth > 0) _frames[depth] = new FrameSlot { Transform = t, Rect2 = rt };
        }
        return FrameContains(depth, screen) ? g : null;
    }

    // ---- queries for game code ----

    /// <summary>Whether a finger (or the mouse, id -1) is over a UI graphic that takes input.</summary>
    public bool IsPointerOverUI(int fingerId = -1)
    {
        if (fingerId < 0) return Raycast(_runtime.Input.mousePosition) != null;
        var touches = _runtime.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].fingerId == fingerId) return Raycast(touches[i].position) != null;
        return false;
    }

    /// <summary>Whether the current press of a finger began on UI (true up to and including its release frame).</summary>
    public bool IsTouchOwnedByUI(int fingerId)
    {
        var p = FindPointer(fingerId);
        return p != null && (p.Active || p.Released) && p.ownedByUI;
    }

    /// <summary>The UI's view of a finger, or null when it is not pressed (nor released this frame).</summary>
    public UIPointer? GetPointer(int fingerId)
    {
        var p = FindPointer(fingerId);
        return p != null && (p.Active || p.Released) ? p : null;
    }
}
