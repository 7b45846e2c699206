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

    private static void OnFreeze() => AnalyticsManager.ReportPowerUp("Freeze");
    private static void OnShrink() => AnalyticsManager.ReportPowerUp("Shrink");
    private static void OnRainbow() => AnalyticsManager.ReportPowerUp("Rainbow");
    private static void OnBomb() => AnalyticsManager.ReportPowerUp("Bomb");
}
