using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Achievement;

/// <summary>
/// The achievements screen, a pop-up on the map: one item per achievement, in the screen's
/// order each time it opens. Esc presses close; Enter claims the first reward ready.
/// </summary>
public sealed class AchievementsScreen : Behaviour, OrbitPop.Game.Map.PopupBackKey.IOwnBackKey
{
    public Popup? popup;
    public Button? closeButton;
    public List<AchievementItem> items = new();
    public AllAchievementsContainer? allAchievementsContainer;

    private AllAchievementsContainer Container => allAchievementsContainer ??= AllAchievementsContainer.Instance;

    public bool IsOpen => popup is { IsAlive: true, IsOpen: true };

    public void Open()
    {
        if (popup is null || IsOpen) return;
        gameObject.SetActive(true);
        popup.Open();
        Refresh();
    }

    public void Close()
    {
        if (IsOpen) popup!.Close();
    }

    /// <summary>Grows the claim list to the catalogue and fills the items in the screen's order.</summary>
    public void Refresh()
    {
        if (LoadedData.Data is not { } data) return;
        AchievementLists.Extend(data.achievementClaimList, Container.achievementObjects.Count);
        var sorted = AchievementLists.Sorted(Container.achievementObjects, data);
        for (int i = 0; i < items.Count && i < sorted.Count; i++) items[i].Initialize(sorted[i]);
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        if (Controls.GetDown(GameAction.Back)) closeButton?.onClick.Invoke();
        else if (Controls.GetDown(GameAction.Submit))
        {
            foreach (var item in items)
                if (item.claimButton is { } b && b.IsInteractable()) { b.onClick.Invoke(); break; }
        }
    }
}
