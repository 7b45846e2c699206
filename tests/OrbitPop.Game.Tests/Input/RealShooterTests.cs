/*
 * Plays the built game scene with its real shooter, to check that touches reach it and that
 * autoplay is repeatable. Open resets the statics, loads the scene in a SetupScope and hands the
 * scope to the caller, who must dispose it. The tests then drive the scope's host directly and
 * count through Actions.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;
using OrbitPop.Game.Tests.Setup;

namespace OrbitPop.Game.Tests.Input;

/// <summary>The play scene with the real shooter and the input rig on it.</summary>
public sealed class RealShooterTests
{
    private const string SceneName = "GameMain with input";

    private static SetupScope Open(bool autoplay)
    {
        InputFixture.ResetStatics();
        OrbitPop.Game.Shooter.Shooter.ResetStatics();
        var scope = new SetupScope(level: 1);
        // Has to come after ResetStatics, which turns the flag off, and before LoadScene, which
        // builds the scene that depends on it.
        GameMainInputWiring.AutoplayEnabled = autoplay;
        scope.Host.RegisterScene(SceneName, GameMainScene.Build);
        scope.Host.LoadScene(SceneName);
        GameMainInputWiring.AutoplayEnabled = false; // built; don't leak the bot into other tests
        scope.Host.Step(3);
        return scope;
    }

    [Fact]
    public void A_tap_fires_the_real_bubble_and_a_flick_swaps_it()
    {
        using var scope = Open(autoplay: false);
        var host = scope.Host;
        int shots = 0, swaps = 0;
        Actions.ShootStarted.Subscribe(() => shots++);
        Actions.BubbleSwapFinished.Subscribe(() => swaps++);
        // Input waits until a bubble is on the shooter, since a touch before that would have
        // nothing to fire or swap.
        Assert.True(host.RunUntil(() => RevolvingShooter.BubbleToShoot is not null, 5f));
        host.RunFor(1.5f);

        var m = InputFixture.Middle;
        host.TouchDown(0, m).Step().TouchMove(0, m + new System.Numerics.Vector2(0, 250)).Step(3).TouchUp(0, m).Step();
        // Counts finished swaps, not started ones, so the tap that follows does not meet a swap
        // still under way.
        Assert.True(host.RunUntil(() => swaps == 1, 3f));
        Assert.Equal(0, shots);

        host.TouchDown(0, m).Step().TouchUp(0, m).Step();
        Assert.Equal(1, shots);
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void Autoplay_plays_the_real_level_the_same_way_for_a_seed()
    {
        List<Autoplay.InjectedTouch> Run()
        {
            using var scope = Open(autoplay: true);
            scope.Host.RunFor(20f);
            var bot = GameObject.FindObjectOfType<Autoplay>()!;
            // Without a minimum of shots, two runs that did nothing would compare as equal.
            Assert.True(bot.shots >= 3, $"only {bot.shots} shots");
            // Copies the touches into a list of its own before the scope is disposed on return.
            return bot.Touches.ToList();
        }
        Assert.Equal(Run(), Run());
    }
}
