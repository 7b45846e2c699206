/*
 * Fills the banner from one achievement; AchievementCompleteNotifier calls Initialize just before
 * it activates the banner's object, and a picture or label left null is skipped.
 */
using OrbitPop.Engine;

namespace OrbitPop.Game.Achievement;

/// <summary>The banner's picture and name.</summary>
public sealed class AchievementCompleteNotification : Behaviour
{
    public Image? achievementImage;
    public Label? achievementName;

    public void Initialize(AchievementObject achievement)
    {
        if (achievementImage is not null) achievementImage.sprite = Content.GameSprites.Get(achievement.achievementImage);
        if (achievementName is not null) achievementName.text = achievement.achievementName;
    }
}
