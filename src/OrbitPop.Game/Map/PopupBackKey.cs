using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>
/// Back (Esc, the pad's B) presses the close button of the pop-up in front, as a click would;
/// a pop-up without a close button (one that must be answered) is left open.
/// </summary>
public sealed class PopupBackKey : Behaviour
{
    /// <summary>A panel that answers Back itself; the key leaves its pop-up to it.</summary>
    public interface IOwnBackKey { }

    public const string CloseButtonName = "Close Button";

    protected override void Update()
    {
        if (!Controls.GetDown(GameAction.Back) || OrbitPop.Game.Rebinding.ControlsScreen.IsListening) return;
        Popup? front = null;
        foreach (var p in FindObjectsOfType<Popup>())
            if (p.IsOpen && (front is null || p.transform.GetSiblingIndex() > front.transform.GetSiblingIndex())) front = p;
        if (front is not null && front.GetComponentInChildren<IOwnBackKey>() is null && PanelParts.Find<Button>(front.transform, CloseButtonName) is { } close && close.IsInteractable())
            close.onClick.Invoke();
    }
}
