using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>One finger (or the mouse) as the UI tracks it from press to release.</summary>
public sealed class UIPointer
{
    internal UIPointer(int id) => pointerId = id;

    /// <summary>Finger id; the left mouse button is finger 0.</summary>
    public int pointerId { get; }

    /// <summary>Screen pixels now.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Screen pixels where the press began.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The press began over UI, so the press belongs to the UI until released.</summary>
    public bool ownedByUI { get; internal set; }

    public bool dragging { get; internal set; }

    internal bool Active;          // between press and release
    internal bool Released;        // released this frame; forgotten next frame
    internal Selectable? PressTarget;
    internal IUIDragHandler? DragTarget;
    internal bool PressInside;

    internal void Reset()
    {
        Active = false;
        Released = false;
        ownedByUI = false;
        dragging = false;
        PressTarget = null;
        DragTarget = null;
        PressInside = false;
    }
}

/// <summary>Something a press can turn into a drag (a slider, a scroll view).</summary>
internal interface IUIDragHandler
{
    bool CanDrag { get; }
    void BeginDrag(UIPointer pointer);
    void Drag(UIPointer pointer);
    void EndDrag(UIPointer pointer);
}
