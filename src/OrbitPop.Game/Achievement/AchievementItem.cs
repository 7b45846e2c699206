/*
 * Shows one achievement as a row whose claim button is in one of three states: target not reached,
 * ready to claim, or already claimed. Initialize remembers the achievement and fills the row from
 * the loaded save; OnEnable repeats this, so a row shown again picks up newer progress. A click in
 * the ready state runs Claim, which claims through the achievement, saves, then raises
 * AchievementClaimed.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Achievement;

/// <summary>One row of the achievements screen: picture, words, reward, progress, and the claim button.</summary>
public sealed class AchievementItem : Behaviour
{
    public Image? achievementImage;
    public Label? achievementName;
    public Label? achievementDescription;
    public Label? achievementRewardInCoin;
    public Label? achievementProgressText;
    /// <summary>The bar's fill: its right edge is the share done.</summary>
    public RectTransform? loadingBar;
    public ButtonDisabler? buttonDisabler;
    public Button? claimButton;

    public AchievementObject? AchievementObject { get; private set; }

    protected override void OnEnable()
    {
        if (AchievementObject is { } a) Initialize(a);
    }

    protected override void OnDestroy() => claimButton?.onClick.RemoveAllListeners();

    public void Initialize(AchievementObject achievement)
    {
        // Stored before the save check, so a row initialized without loaded data can still fill
        // itself on a later enable.
        AchievementObject = achievement;
        if (LoadedData.Data is not { } data) return;
        if (achievementImage is not null) achievementImage.sprite = Content.GameSprites.Get(achievement.achievementImage);
        if (achievementName is not null) achievementName.text = achievement.achievementName;
        if (achievementDescription is not null) achievementDescription.text = achievement.achievementDescription;
        if (achievementRewardInCoin is not null) achievementRewardInCoin.text = achievement.achievementRewardInCoin.ToString();
        SetAchievementProgress(achievement);
        // Initialize can run repeatedly on one row; without this, listeners would pile up and one
        // click would run Claim several times.
        claimButton?.onClick.RemoveAllListeners();
        if (achievement.Progress(data) < achievement.achievementCompleteValue) buttonDisabler?.DisableButton();
        else if (achievement.IsClaimed(data)) buttonDisabler?.DisableButtonAfterClaimingReward();
        else
        {
            buttonDisabler?.EnableButton();
            claimButton?.onClick.AddListener(Claim);
        }
    }

    private void Claim()
    {
        if (AchievementObject is not { } a || LoadedData.Data is not { } data) return;
        // A refused claim leaves the button as it was, with no save and no event.
        if (!a.ClaimAchievement(data)) return;
        claimButton?.onClick.RemoveAllListeners();
        buttonDisabler?.DisableButtonAfterClaimingReward();
        claimButton?.transform.DOPunchScale(new System.Numerics.Vector3(0.25f, 0.25f, 0f), 0.4f).SetUpdate(true);
        SaveSystem.SaveObject(data);
        Actions.AchievementClaimed.Raise();
    }

    public void SetAchievementProgress(AchievementObject achievement)
    {
        if (LoadedData.Data is not { } data) return;
        // A measure of 30 with target 40 gives "30 / 40" and fill 0.75; 50 is clamped to "40 / 40"
        // and 1.
        var (_, text, fill) = AchievementLists.ProgressOf(achievement.Progress(data), achievement.achievementCompleteValue);
        if (achievementProgressText is not null) achievementProgressText.text = text;
        if (loadingBar is not null) loadingBar.anchorMax = new System.Numerics.Vector2(fill, 1f);
    }
}
