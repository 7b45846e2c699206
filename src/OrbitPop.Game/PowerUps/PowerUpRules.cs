namespace OrbitPop.Game.PowerUps;

/// <summary>What a press of a power-up button leads to.</summary>
public enum PressOutcome
{
    Nothing,
    ShowNotice,
    OpenBuyPanel,
    Use,
}

/// <summary>What a power-up press looks at.</summary>
/// <param name="LevelFinished">The level has ended (won or lost).</param>
/// <param name="Locked">The level being played is below the power-up's unlock level.</param>
/// <param name="Freezing">A freeze is running.</param>
/// <param name="Shrunk">The bubble on the shooter is shrunk.</param>
/// <param name="SpecialOnShooter">The bubble to shoot is a rainbow or bomb put there by a power-up.</param>
/// <param name="BubbleOnShooter">A bubble sits in the firing slot.</param>
/// <param name="Count">How many of this power-up the player holds.</param>
public readonly record struct PressState(
    bool LevelFinished, bool Locked, bool Freezing, bool Shrunk, bool SpecialOnShooter, bool BubbleOnShooter, int Count);

/// <summary>
/// The order of checks of each power-up button, first match wins. Two checks guard the player's
/// stock on top of each button's own: nothing is spent once the level has ended (the bomb's own
/// list starts with the freeze, and keys reach it after the bar has gone), and the three that
/// change the shooter's bubble do nothing while the firing slot is empty (between a shot and the
/// next bubble), where they would be paid for and change nothing.
/// </summary>
public static class PowerUpRules
{
    public static PressOutcome Press(PowerUpType type, in PressState s)
    {
        if (s.LevelFinished) return PressOutcome.Nothing;
        switch (type)
        {
            case PowerUpType.Freeze:
                if (s.Locked) return PressOutcome.ShowNotice;
                if (s.Freezing) return PressOutcome.Nothing;
                if (s.Count <= 0) return PressOutcome.OpenBuyPanel;
                return PressOutcome.Use;
            case PowerUpType.Shrink:
                if (s.Locked) return PressOutcome.ShowNotice;
                if (s.Count <= 0) return PressOutcome.OpenBuyPanel;
                if (s.Freezing || s.Shrunk || !s.BubbleOnShooter) return PressOutcome.Nothing;
                return PressOutcome.Use;
            case PowerUpType.Rainbow:
                if (s.Locked) return PressOutcome.ShowNotice;
                if (s.Freezing || s.Shrunk || s.SpecialOnShooter) return PressOutcome.Nothing;
                if (s.Count <= 0) return PressOutcome.OpenBuyPanel;
                if (!s.BubbleOnShooter) return PressOutcome.Nothing;
                return PressOutcome.Use;
            case PowerUpType.Bomb:
                if (s.Freezing) return PressOutcome.Nothing;
                if (s.Locked) return PressOutcome.ShowNotice;
                if (s.Shrunk || s.SpecialOnShooter) return PressOutcome.Nothing;
                if (s.Count <= 0) return PressOutcome.OpenBuyPanel;
                if (!s.BubbleOnShooter) return PressOutcome.Nothing;
                return PressOutcome.Use;
            default:
                return PressOutcome.Nothing;
        }
    }
}
