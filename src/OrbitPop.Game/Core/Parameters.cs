namespace OrbitPop.Game.Core;

/// <summary>Static game parameters. Mutable at run time only through remote configuration.</summary>
public static class Parameters
{
    public static float BubbleRadius = 0.6f;                 // world units; hex spacing is twice this
    public static float InitialSpringSecs = 2.0f;            // s a springing bubble waits before moving back
    public static float MoveToPlaceSecs = 1.2f;              // s for the move back to the grid place
    public static bool SleepEnabled = true;
    public static bool PopEnabled = true;
    public static int PopNumBalloons = 3;                    // smallest group that pops
    public static float MinLineWidth = 0.2f;                 // world units
    public static float MaxLineWidth = 0.7f;                 // world units
    public static float PopDisperseSpeed = 2.0f;             // world units/s
    public static float TimeBeforePop = 0.04f;               // s between pops of one list
    public static int FreezePowerUpPriceGold = 300;
    public static int RainbowPowerUpPriceGold = 700;
    public static int BombPowerUpPriceGold = 500;
    public static int ShrinkPowerUpPriceGold = 200;
    public static int TotalLevels = 300;
    public static int ThemeChangeInterval = 10;
    public static int ThemeSize = 4;
    public static bool IsSaveWithEncryption = true;
    public static int LifeReplenishTimeInMinutes = 30;
    public static int MaxLives = 5;
    public static int FullLifeRefillPriceGold = 3000;
    public static int EarnMovesPriceGold = 1000;
    public static int FreezeUnlockLevel = 10;
    public static int RainbowUnlockLevel = 20;
    public static int BombUnlockLevel = 30;
    public static int ShrinkUnlockLevel = 40;
    public static int InterstitialAdFrequencyRemoteConfig = 5;
    public static float FallingBubbleMoveToBlackHoleDurationInSec = 0.4f;
    public static int DailyRewardDayCount = 5;
    public static int DailyRewardHourCount = 24;
    public static int DailyRewardSecondCount;
    public static int[] DailyRewardCoinAmounts = { 50, 75, 100, 125, 150 };
    public static int[] TutorialLevels = { 1, 4, 9 };
}
