/*
 * Clones the pop-up template and fills the clone from the won WheelItem before opening it, so the
 * prize is in place when the pop-up appears.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.PrizeWheel;

/// <summary>Makes the prize pop-up from its template and opens it on the canvas.</summary>
public sealed class EarnedPrizePopupOpener : Behaviour
{
    public Prefab? popupTemplate;

    public EarnedPrizePopup? Current { get; private set; }

    public EarnedPrizePopup? OpenPanel(WheelItem earnedItem, string prizeText)
    {
        if (popupTemplate is null) return null;
        var go = popupTemplate.Instantiate();
        go.SetActive(true);
        go.transform.localScale = System.Numerics.Vector3.Zero;
        // Without a canvas the pop-up stays unparented, but is still filled, opened and returned.
        if (GameObject.Find(Popup.CanvasName) is { } canvas) go.transform.SetParent(canvas.transform, false);
        var popup = go.GetComponent<EarnedPrizePopup>()!;
        popup.SetPopupData(prizeText, earnedItem);
        go.GetComponent<Popup>()?.Open();
        Current = popup;
        return popup;
    }
}
