using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Opens a panel of a lost level (the fail panel, the earn-moves panel) and closes it again.</summary>
public sealed class LevelFailPanelOpener : Behaviour
{
    public Popup? popup;

    private Popup? _currPopup;

    public Popup? CurrentPopup => _currPopup;

    public void OpenPanel(int levelNumber)
    {
        if (popup is null)
        {
            Log.Error("LevelFailPanelOpener: no panel to open");
            return;
        }
        PanelParts.SetTitle(popup.transform, levelNumber);
        popup.Open();
        PanelParts.ShowStars(popup.transform, 0);
        _currPopup = popup;
    }

    public void ClosePanel()
    {
        _currPopup?.Close();
        _currPopup = null;
    }
}
