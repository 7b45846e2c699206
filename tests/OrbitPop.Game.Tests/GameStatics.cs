using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Level;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Sound;

namespace OrbitPop.Game.Tests;

/// <summary>
/// The game keeps its scene singletons, notification hub and save record in statics; every
/// fixture starts from this clean slate, then resets whatever its own area adds.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        // A write still queued from the last fixture would land in the next one's data folder.
        SaveSystem.Flush();
        SaveSystem.WriteInBackground = false;
        SaveSystem.WriteContentHook = null;
        Actions.ResetAll();
        Controls.Reset();
        DeveloperKeys.ResetStatics();
        LoadedData.Data = null;
        GameClock.Reset();
        SaveNotice.Reset();
        OrbitPop.Game.Lives.SessionTimeManager.Instance = null;
        OrbitPop.Game.Lives.DecreaseLifeOnQuitManager.Instance = null;
        OrbitPop.Game.Lives.LivesLinks.ResetStatics();
        OrbitPop.Game.DailyReward.DailyRewardTimeManager.ResetStatics();
        OrbitPop.Game.DailyReward.DailyRewardClaimButton.ClaimButtonPressed.Clear();
        OrbitPop.Game.DailyReward.DailyRewardPanel.Instance = null;
        OrbitPop.Game.Tutorial.TutorialHandler.ResetStatics();
        OrbitPop.Game.Achievement.AchievementEventManager.Instance = null;
        OrbitPop.Game.Achievement.AchievementObject.AchievementCompleted.Clear();
        OrbitPop.Game.Achievement.AllAchievementsContainer.ResetStatics();
        BubbleManager.Instance = null;
        FsmDetails.instance = null;
        SleeperCounter.Instance = null;
        ConnectorLineMaterialHolder.instance = null;
        ConnectorLineUpdater.ResetStatics();
        Attachable.ResetStatics();
        HandleBubbleGroups.ResetStatics();
        OrbitPop.Game.Pop.BubblePopSearch.ResetStatics();
        ConnectedPoly.ResetStatics();
        TiledLevelInitializer.ResetStatics();
        OrbitPop.Game.Bubble.Bubble.BlackHoleLocator = null;
        MusicPlayer.Instance = null;
        VolumeLevelsManager.Instance = null;
        OrbitPop.Game.Pause.PausePanelButtons.isPaused = false;
        OrbitPop.Game.Pause.PausePanelButtonsHandler.IsPaused = false;
        OrbitPop.Game.Pause.PausePanelMethods.instance = null;
        Parameters.SleepEnabled = true;
        Parameters.PopEnabled = true;
        ColorSymbol.Enabled = true;
        ColorSymbolUpdater.ResetStatics();
        OrbitPop.Game.Map.ShellStatics.Reset();
        OrbitPop.Game.Online.CloudServices.Reset();
        OrbitPop.Game.PowerUps.PowerUpSystem.instance = null;
        OrbitPop.Game.PowerUps.PowerUpCountHandler.instance = null;
        OrbitPop.Game.PowerUps.PowerUpCountUIHandler.instance = null;
        OrbitPop.Game.PowerUps.PowerUpUnlockAnimationManager.ResetStatics();
        OrbitPop.Game.Shooter.ShooterBubbleAnimationsHandler.IsShrinkInForce = null;
        OrbitPop.Game.Shooter.Autoplay.BeforeShot = null;
        OrbitPop.Game.PowerUps.Bot.AutoplayPowerUps.UsePowerUps = true;
        OrbitPop.Game.Online.Analytics.AnalyticsManager.Instance = null;
        OrbitPop.Game.Editor.EditorSession.ResetStatics();
        OrbitPop.Game.Shooter.LandingPreview.Enabled = false;
        // The shot in hand and the aim's colour outlive their scene; the tutorial's guided shot reads both.
        OrbitPop.Game.Shooter.RevolvingShooter.ResetQueueStatics();
        OrbitPop.Game.Shooter.GuideLine.IsGuideLineOn = false;
        OrbitPop.Game.Shooter.GuideLine.CurrentColor = default;
        OrbitPop.Game.Editor.LevelCheck.ResetStatics();
        OrbitPop.Game.Scenes.StartScene.SceneOverride = null;
        OrbitPop.Game.Online.Analytics.AnalyticsServices.Reset();
        // Tests record analytics only when they ask to, so no fixture writes files by accident.
        OrbitPop.Game.Online.Analytics.AnalyticsServices.Enabled = false;
        OrbitPop.Game.Online.Ads.AdsManager.Instance = null;
        // No advert service unless a test asks for one: its loading would land mid-test.
        OrbitPop.Game.Online.Ads.AdsManager.ServiceFactory = static () => null;
    }

    /// <summary>A new empty data folder of the fixture's own, made current, with the settings read afresh from it.</summary>
    public static string UseFreshDataFolder(string purpose)
    {
        var root = Path.Combine(Path.GetTempPath(), $"orbitpop-{purpose}-test-" + Guid.NewGuid().ToString("N"));
        Application.SetDataDirectory(root);
        PlayerPrefs.Reload();
        return root;
    }

    /// <summary>Back to the default data folder, and the fixture's own removed.</summary>
    public static void DropDataFolder(string root)
    {
        Application.SetDataDirectory(null);
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
