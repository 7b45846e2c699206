using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Pause;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.PowerUps;

/// <summary>
/// The buy panel: a pack of three of each power-up for coins. It opens paused over the play
/// screen; a purchase or its close button resumes the game and closes it.
/// </summary>
public sealed class PowerUpBuyPanelHandler : Behaviour
{
    public Popup? popup;

    /// <summary>The buy buttons by power-up value; a pack the coins do not reach, or a locked one, cannot be pressed.</summary>
    public Button?[] buyButtons = new Button?[4];

    /// <summary>Each row's frame by power-up value, lit for the power-up whose press opened the panel.</summary>
    public Image?[] rowHighlights = new Image?[4];

    /// <summary>The player's coins.</summary>
    public Label? coinText;

    public PowerUpType? openedFor;

    protected override void OnEnable() => Actions.CoinCountChanged.Subscribe(RefreshButtons);

    protected override void OnDisable() => Actions.CoinCountChanged.Unsubscribe(RefreshButtons);

    public bool IsOpen => popup is { IsOpen: true };

    /// <summary>Opens the panel for a power-up with none left, and pauses.</summary>
    public void Open(PowerUpType type)
    {
        openedFor = type;
        PausePanelButtonsHandler.OnPauseButtonClicked();
        popup?.Open();
        RefreshButtons();
    }

    public void BuyFreeze() => Buy(PowerUpType.Freeze);
    public void BuyShrink() => Buy(PowerUpType.Shrink);
    public void BuyRainbow() => Buy(PowerUpType.Rainbow);
    public void BuyBomb() => Buy(PowerUpType.Bomb);

    public void Buy(PowerUpType type)
    {
        if (LoadedData.Data is not { } data || !PowerUpShop.TryBuy(data, type)) return;
        PowerUpSaving.Save();
        PausePanelButtonsHandler.OnResumeButtonClicked();
        popup?.Close();
    }

    /// <summary>The close button (and Esc): back to play with nothing bought.</summary>
    public void OnCloseButtonClicked()
    {
        PausePanelButtonsHandler.OnResumeButtonClicked();
        popup?.Close();
    }

    private void RefreshButtons()
    {
        var data = LoadedData.Data;
        foreach (var type in PowerUpCatalog.All)
        {
            int i = (int)type;
            if (i < buyButtons.Length && buyButtons[i] is { } button)
                button.interactable = data is not null && PowerUpCatalog.IsUnlocked(type, data) && data.totalCoinCount >= PowerUpCatalog.Price(type);
            if (i < rowHighlights.Length && rowHighlights[i] is { } frame)
                frame.gameObject.SetActive(openedFor == type);
        }
        if (coinText is not null)
            coinText.text = (data?.totalCoinCount ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
