using OrbitPop.Engine;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Lives;

/// <summary>
/// The life shop pop-up: opened when a level needs a life and none is left. Closing it, by its
/// close button or by a refill, leaves game time as it was before it opened (a panel under it
/// may be holding time). Esc presses close; Enter presses the advert refill, never the coin one.
/// </summary>
public sealed class LifeShop : Behaviour, OrbitPop.Game.Map.PopupBackKey.IOwnBackKey
{
    public const string ObjectName = "Life Shop";
    public const string CloseButtonName = Pause.PausePanelButtons.CloseButtonName;

    public Popup? popup;
    public LifeShopCoinsButton? coinsButton;
    public LifeShopAdsButton? adsButton;
    public Button? closeButton;
    /// <summary>Off where another part answers Esc on open pop-ups (the play screen's pause).</summary>
    public bool handleEscape = true;

    private float _timeScaleBefore = 1f;
    private System.Numerics.Vector2? _adsPlace;

    public bool IsOpen => popup is { IsAlive: true, IsOpen: true };

    public void Open()
    {
        if (popup is null || IsOpen) return;
        _timeScaleBefore = Time.timeScale;
        gameObject.SetActive(true);
        popup.Open();
        coinsButton?.Refresh();
        adsButton?.Refresh();
        CentreAloneAdsButton();
    }

    // With the coin refill hidden, the advert button stands alone in the middle.
    private void CentreAloneAdsButton()
    {
        if (adsButton?.GetComponent<RectTransform>() is not { } ads || coinsButton is null) return;
        _adsPlace ??= ads.anchoredPosition;
        var place = _adsPlace.Value;
        ads.anchoredPosition = coinsButton.gameObject.activeSelf ? place : new System.Numerics.Vector2(0f, place.Y);
    }

    public void Close()
    {
        if (!IsOpen) return;
        popup!.CloseWithoutChangingTimeScale();
        Time.timeScale = _timeScaleBefore;
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        if (handleEscape && Controls.GetDown(GameAction.Back)) closeButton?.onClick.Invoke();
        else if (Controls.GetDown(GameAction.Submit) && adsButton?._adsButton is { } ads && ads.IsInteractable()) ads.onClick.Invoke();
    }
}
