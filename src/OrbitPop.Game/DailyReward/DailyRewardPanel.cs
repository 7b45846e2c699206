using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.DailyReward;

/// <summary>
/// The daily reward pop-up on the map. A claim opens the gift box and pays the day's coins.
/// Esc presses close; Enter presses claim (it spends nothing).
/// </summary>
public sealed class DailyRewardPanel : Behaviour, OrbitPop.Game.Map.PopupBackKey.IOwnBackKey
{
    public Popup? popup;
    public DailyRewardClaimButton? claimButton;
    public DailyRewardGiftBoxAnimation? giftBox;
    public Button? closeButton;

    /// <summary>The map's pop-up, for the bot.</summary>
    public static DailyRewardPanel? Instance;

    public bool IsOpen => popup is { IsAlive: true, IsOpen: true };

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable() => Core.Actions.DailyRewardClaimed.Subscribe(OnClaimed);

    protected override void OnDisable() => Core.Actions.DailyRewardClaimed.Unsubscribe(OnClaimed);

    public void Open()
    {
        if (popup is null || IsOpen) return;
        gameObject.SetActive(true);
        popup.Open();
        claimButton?.Refresh();
        giftBox?.ShowClaimed(LoadedData.Data is { isDailyRewardClaimed: true });
    }

    public void Close()
    {
        if (IsOpen) popup!.Close();
    }

    private void OnClaimed() => giftBox?.OpenBox();

    protected override void Update()
    {
        if (!IsOpen) return;
        if (Controls.GetDown(GameAction.Back)) closeButton?.onClick.Invoke();
        else if (Controls.GetDown(GameAction.Submit) && claimButton?.claimButton is { } b && b.IsInteractable()) b.onClick.Invoke();
    }
}
