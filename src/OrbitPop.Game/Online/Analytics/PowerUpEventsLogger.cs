using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Online.Analytics;

/// <summary>
/// Reports each power-up use. It does not wait for the cloud: an offline run never hears that the
/// cloud is ready, and the local files should still see every use.
/// </summary>
public sealed class PowerUpEventsLogger : Behaviour
{
    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    // One list for both, so every subscription has its unsubscription.
    private void Listen(bool on)
    {
        Actions.FreezePowerUsed.SetSubscribed(OnFreeze, on);
        Actions.ShrinkPowerUsed.SetSubscribed(OnShrink, on);
        Actions.RainbowPowerUsed.SetSubscribed(OnRainbow, on);
        Actions.BombPowerUsed.SetSubscribed(OnBomb, on);
    }

    /// <summary>The power-ups' names in the events.</summary>
    internal static readonly string[] Names = ["Freeze", "Shrink", "Rainbow", "Bomb"];

    private static void OnFreeze() => AnalyticsManager.ReportPowerUp(Names[0]);
    private static void OnShrink() => AnalyticsManager.ReportPowerUp(Names[1]);
    private static void OnRainbow() => AnalyticsManager.ReportPowerUp(Names[2]);
    private static void OnBomb() => AnalyticsManager.ReportPowerUp(Names[3]);
}
