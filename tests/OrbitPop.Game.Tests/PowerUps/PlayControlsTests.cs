/*
 * Plays one stretch of the real scene with a single input device per run: pause, move the focus,
 * go back, freeze, shoot. The steps build on each other, since the power-up key is pressed only
 * after the pause has ended and the shot only once the shooter is ready again.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Pause;
using OrbitPop.Game.PowerUps;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.PowerUps;

/// <summary>Pause, the pause panel and the power-ups of the real play scene by keyboard or gamepad alone.</summary>
public sealed class PlayControlsTests
{
    public enum Device { Keyboard, Pad }

    /// <summary>
    /// Looks up the key or pad button bound to the action, so the test follows the current
    /// bindings.
    /// </summary>
    private static void Press(PowerUpScope s, Device d, GameAction a)
    {
        var b = Controls.Bindings;
        if (d == Device.Keyboard) s.Host.PressKey(b.Key(a)); else s.Host.PressPad(b.Pad(a));
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    public void Pause_the_panel_s_buttons_back_a_power_up_and_a_shot(Device d)
    {
        using var s = new PowerUpScope(new SaveData { currentLevel = 40, maxLevel = 41, freezeSpecialBubbleCount = 1 });
        s.WaitUntilReady();
        int shots = 0;
        Core.Actions.ShootStarted.Subscribe(() => shots++);

        Press(s, d, GameAction.Pause);
        Assert.True(PausePanelButtons.isPaused);
        s.Host.RunFor(0.6f);
        // The focus walks the pause panel's buttons only.
        Press(s, d, GameAction.Tab);
        var focused = s.Host.Runtime.UI.focused;
        Assert.NotNull(focused);
        var path = new List<string>();
        // Collects the names from the focused object up to its root; one ancestor with "Pause" in
        // its name proves the focus is inside the panel.
        for (var t = focused!.transform; t != null; t = t.parent) path.Add(t.name);
        Assert.Contains(path, n => n.Contains("Pause", StringComparison.Ordinal));
        Press(s, d, GameAction.Back);
        s.Host.RunFor(0.3f);
        Assert.False(PausePanelButtons.isPaused);

        Press(s, d, GameAction.PowerUp1);
        Assert.True(s.System.isFreezed);

        s.WaitUntilReady();
        Press(s, d, GameAction.Aim);
        s.Host.Step(3);
        Assert.Equal(1, shots);
        Assert.False(RevolvingCamera.IsUserPressing);
    }
}
