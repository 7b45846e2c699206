namespace OrbitPop.Engine;

/// <summary>
/// The UI input queries game code makes in its Update: is the pointer over UI, does this press
/// belong to the UI. Backed by the run's <see cref="UISystem"/>.
/// </summary>
public sealed class EventSystem
{
    private readonly UISystem _ui;

    private EventSystem(UISystem ui) => _ui = ui;

    private static EventSystem? _cached;

    /// <summary>The current run's event system.</summary>
    public static EventSystem current
    {
        get
        {
            var ui = Runtime.Current.UI;
            if (_cached == null || !ReferenceEquals(_cached._ui, ui)) _cached = new EventSystem(ui);
            return _cached;
        }
    }

    /// <summary>Whether a finger (or the mouse, id -1) is over a UI graphic of a canvas that takes input.</summary>
    public static bool IsPointerOverUI(int fingerId = -1) => Runtime.Current.UI.IsPointerOverUI(fingerId);

    /// <summary>Whether the finger's current press began on UI; game code should ignore such a press.</summary>
    public static bool IsTouchOwnedByUI(int fingerId) => Runtime.Current.UI.IsTouchOwnedByUI(fingerId);

    /// <summary>Same as <see cref="IsPointerOverUI"/>, under the usual name.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => _ui.IsPointerOverUI(pointerId);

    public float pixelDragThreshold
    {
        get => _ui.dragThreshold;
        set => _ui.dragThreshold = value;
    }
}
