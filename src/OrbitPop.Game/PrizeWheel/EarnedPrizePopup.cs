/*
 * Shows a won prize and pays it out on the claim press. SetPopupData comes first: it colours the
 * texts and shine, places a copy of the prize and keeps the item's reward action without running
 * it. OnClaimButtonPressed then runs that action, saves the loaded record and closes the pop-up,
 * so a prize that is shown but not claimed grants nothing here.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.PrizeWheel;

/// <summary>"You've won ...": the prize in its colour, and the claim button that grants and saves it.</summary>
public sealed class EarnedPrizePopup : Behaviour
{
    public Image? radialShineImage;
    public Transform? centerImageTransform;
    public Label? prizeTextMesh;
    public Label? congratsTextMesh;
    public Image? backgroundImage;
    public Image? buttonImage;
    public Action? RewardAction;
    public Sprite? buttonSprite;

    private bool _claimed;

    public bool IsClaimed => _claimed;

    public void SetPopupData(string prizeText, WheelItem earnedItem)
    {
        var color = earnedItem.GetColor();
        if (prizeTextMesh is not null)
        {
            prizeTextMesh.text = prizeText;
            prizeTextMesh.color = color;
        }
        if (congratsTextMesh is not null) congratsTextMesh.color = color;
        if (radialShineImage is not null) radialShineImage.color = color;
        if (centerImageTransform is not null && earnedItem.Template is { } prize)
        {
            var copy = prize.Instantiate(centerImageTransform);
            copy.transform.localScale = Vector3.One;
            copy.transform.localRotation = Quaternion.Identity;
            copy.transform.localPosition = Vector3.Zero;
        }
        // A prize without a background sprite leaves the pop-up's own in place.
        if (backgroundImage is not null && earnedItem.GetBackgroundSprite() is { } background) backgroundImage.sprite = background;
        buttonSprite = earnedItem.GetButtonSprite();
        if (buttonImage is not null && buttonSprite is not null) buttonImage.sprite = buttonSprite;
        RewardAction = earnedItem.GetRewardAction();
    }

    // The pop-up's own button looks must not replace the prize's button sprite.
    protected override void LateUpdate()
    {
        if (buttonImage is not null && buttonSprite is not null) buttonImage.sprite = buttonSprite;
    }

    public void OnClaimButtonPressed()
    {
        if (_claimed) return;
        // Set before the reward runs, so a second press while the pop-up is closing cannot grant
        // the prize twice.
        _claimed = true;
        RewardAction?.Invoke();
        // Saving follows the reward so that the stored record includes it.
        if (LoadedData.Data is { } data) SaveSystem.SaveObject(data);
        var popup = GetComponent<Popup>();
        if (popup is not null) popup.Close();
        else Destroy(gameObject);
    }
}
