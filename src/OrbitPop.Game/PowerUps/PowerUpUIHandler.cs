using OrbitPop.Engine;
using OrbitPop.Game.Level;
using OrbitPop.Game.Map;
using OrbitPop.Game.Pause;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.PowerUps;

/// <summary>
/// The four power-up buttons of the play screen (and keys 1 to 4, in the buttons' order): each
/// press goes through its power-up's checks, then shows the locked notice, opens the buy panel or
/// uses the power-up.
/// </summary>
public sealed class PowerUpUIHandler : Behaviour
{
    /// <summary>Opens the buy panel.</summary>
    public PowerUpBuyPanelHandler? popupOpener;

    /// <summary>The locked notices by power-up value.</summary>
    public PowerUpNotUnlockedPanel?[] notUnlockedPanels = new PowerUpNotUnlockedPanel?[4];

    /// <summary>The buttons by power-up value (the bot and the unlock presentation press them).</summary>
    public Button?[] buttons = new Button?[4];

    /// <summary>Power-ups used in this scene.</summary>
    public int uses;

    public static readonly GameAction[] Keys = [GameAction.PowerUp1, GameAction.PowerUp2, GameAction.PowerUp3, GameAction.PowerUp4];

    public void OnFreezeButtonPressed() => Press(PowerUpType.Freeze);
    public void OnShrinkButtonPressed() => Press(PowerUpType.Shrink);
    public void OnRainbowButtonPressed() => Press(PowerUpType.Rainbow);
    public void OnBombButtonPressed() => Press(PowerUpType.Bomb);

    protected override void Update()
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            if (!Controls.GetDown(Keys[i])) continue;
            var type = PowerUpCatalog.All[i];
            if (KeyReaches(type)) Press(type);
        }
        // The presented button is the panel's main button.
        if (Controls.GetDown(GameAction.Submit) && PowerUpUnlockAnimationManager.Presenting is { } shown) Press(shown);
    }

    // A key does what a click could: nothing under the pause panel or a pop-up, except the button
    // the unlock presentation lifts above its pop-up.
    private bool KeyReaches(PowerUpType type)
    {
        if (PowerUpUnlockAnimationManager.Presenting is { } shown) return shown == type;
        if (PausePanelButtons.isPaused || PausePanelButtonsHandler.IsPaused || Time.timeScale <= 0f) return false;
        foreach (var popup in FindObjectsOfType<Popup>())
            if (popup.IsOpen) return false;
        return true;
    }

    /// <summary>What a press of this power-up would do now.</summary>
    public static PressOutcome Outcome(PowerUpType type) => PowerUpRules.Press(type, CurrentState(type));

    public static PressState CurrentState(PowerUpType type)
    {
        var data = LoadedData.Data;
        var system = PowerUpSystem.instance;
        var shooter = system?._revolvingShooter;
        return new PressState(
            LevelFinished: LevelEnder.Instance is { isLevelFinished: true },
            Locked: !PowerUpCatalog.IsUnlocked(type, data),
            Freezing: system is { isFreezed: true },
            Shrunk: system is { isShrinked: true },
            SpecialOnShooter: PowerUpSystem.IsSpecialOnShooter(RevolvingShooter.BubbleToShoot),
            BubbleOnShooter: shooter is { IsAlive: true } s && s.IsThereABubbleOnShooter(),
            Count: PowerUpCatalog.Count(data, type));
    }

    public PressOutcome Press(PowerUpType type)
    {
        var outcome = Outcome(type);
        switch (outcome)
        {
            case PressOutcome.ShowNotice:
                if ((int)type < notUnlockedPanels.Length) notUnlockedPanels[(int)type]?.Show();
                break;
            case PressOutcome.OpenBuyPanel:
                popupOpener?.Open(type);
                break;
            case PressOutcome.Use:
                Use(type);
                break;
        }
        return outcome;
    }

    private void Use(PowerUpType type)
    {
        // The notice takes one from the count and ends a running unlock presentation.
        PowerUpCatalog.UsedEvent(type).Raise();
        var system = PowerUpSystem.instance;
        switch (type)
        {
            case PowerUpType.Freeze: system?.StartFreeze(); break;
            case PowerUpType.Shrink: system?.ShrinkBubble(); break;
            case PowerUpType.Rainbow: system?.PlaceRainbowBubble(); break;
            case PowerUpType.Bomb: system?.PlaceBombBubble(); break;
        }
        uses++;
        PowerUpSaving.Save();
    }
}
