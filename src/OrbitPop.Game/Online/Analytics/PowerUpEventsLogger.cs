using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Online.Analytics;

/// <summary>
/// Reports each power-up use. It does not wait for the cloud: an offline run never hears that the
/// cloud is ready, and the local files should still see every use.
/// </summary>
public sealed class PowerUpEventsLogger : Behaviour
{
    protected override void OnEnable()
    {
        Actions.FreezePowerUsed.Subscribe(OnFreeze);
        Actions.ShrinkPowerUsed.Subscribe(OnShrink);
        Actions.RainbowPowerUsed.Subscribe(OnRainbow);
        Actions.BombPowerUsed.Subscribe(OnBomb);
    }

    protected override void OnDisable()
    {
        Actions.FreezePowerUsed.Unsubscribe(OnFreeze);
        Actions.ShrinkPowerUsed.Unsubscribe(OnShrink);
        Actions.RainbowPowerUsed.Unsubscribe(OnRainbow);
        Actions.BombPowerUsed.Unsubscribe(OnBomb);
    }

    private static void OnFreeze() => AnalyticsManager.ReportPowerUp("Freeze");
    private static void OnShrink() => AnalyticsManager.ReportPowerUp("Shrink");
    private static void OnRainbow() => AnalyticsManager.ReportPowerUp("Rainbow");
    private static void OnBomb() => AnalyticsManager.ReportPowerUp("Bomb");
}
