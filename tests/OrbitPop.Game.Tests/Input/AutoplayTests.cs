/*
 * Lets the autoplay bot play against a fake shooter and checks when it fires, swaps or holds back.
 * The tests steer it through the loaded colour, the next colour and the colour the guide line
 * reports, then compare the shots and swaps that arrive with the touches the bot injected.
 * Everything runs on the fixture's simulated time, so a seed decides the whole game.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Input;

public sealed class AutoplayTests
{
    private static readonly Color[] Kinds = [Color.red, Color.green, Color.blue];

    // A shooter queue over three colours and a guide line that sweeps them as the orbit turns.
    private static void QueueAndSweep(FakeShooter s)
    {
        // Captured by the handler below, so each fixture starts its own sequence. The picks run 0,
        // 2, 1, 0: red, blue, green, red.
        int drawn = 0;
        s.BubbleToShootColor = Kinds[0];
        s.NextBubbleColor = Kinds[1];
        Actions.ShootStarted.Subscribe(() =>
        {
            s.BubbleToShootColor = s.NextBubbleColor;
            s.NextBubbleColor = Kinds[(drawn++ * 2) % 3];
        });
        // The right side is read in full before either property is written, so the exchange needs
        // no temporary.
        Actions.BubbleSwapStarted.Subscribe(() => (s.BubbleToShootColor, s.NextBubbleColor) = (s.NextBubbleColor, s.BubbleToShootColor));
        // Each colour shows for 0.7 seconds: at 1.5 seconds, 1.5 / 0.7 is cut to 2, which is blue.
        s.GuideColor = () => Kinds[(int)(Time.time / 0.7f) % 3];
    }

    private static (List<Autoplay.InjectedTouch> touches, int shots, int swaps) PlayFor(int seed, float seconds)
    {
        using var f = new InputFixture(seed: seed, autoplay: true, beforeStart: QueueAndSweep);
        f.Run(seconds);
        var bot = f.Rig.Autoplay!;
        // The bot's own counts must match what reached the game, so a touch that fired nothing
        // would show up here.
        Assert.Equal(f.Shooter.Shots, bot.shots);
        Assert.Equal(f.Swaps, bot.swaps);
        return (bot.Touches.ToList(), bot.shots, bot.swaps);
    }

    [Fact]
    public void A_seed_repeats_touch_for_touch_and_another_seed_plays_differently()
    {
        var a = PlayFor(seed: 7, seconds: 40f);
        var b = PlayFor(seed: 7, seconds: 40f);
        var c = PlayFor(seed: 8, seconds: 40f);
        // Guards the comparison below: two runs without shots would match and prove nothing.
        Assert.True(a.shots >= 5, $"only {a.shots} shots");
        Assert.Equal(a.touches, b.touches);
        Assert.Equal((a.shots, a.swaps), (b.shots, b.swaps));
        Assert.NotEqual(a.touches, c.touches);
    }

    [Fact]
    public void Fires_once_the_guide_line_shows_the_bubble_colour()
    {
        using var f = new InputFixture(autoplay: true, beforeStart: s => s.GuideColor = () => Color.red);
        Assert.True(f.Host.RunUntil(() => f.Shooter.Shots == 1, 3f));
        var touches = f.Rig.Autoplay!.Touches;
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], touches.Take(2).Select(t => t.Phase));
        // The frame difference times the frame time is the hold in seconds.
        float held = (touches[1].Frame - touches[0].Frame) * f.Host.FrameTime;
        Assert.InRange(held, 0.2f, 0.4f);
        Assert.Equal(0, f.Swaps);
    }

    [Fact]
    public void Flicks_to_swap_when_only_the_next_bubble_matches()
    {
        using var f = new InputFixture(autoplay: true, beforeStart: s =>
        {
            s.GuideColor = () => Color.green;
            // Makes the swap take effect: the green next bubble becomes the loaded one and then
            // matches the guide.
            Actions.BubbleSwapStarted.Subscribe(() => (s.BubbleToShootColor, s.NextBubbleColor) = (s.NextBubbleColor, s.BubbleToShootColor));
        });
        Assert.True(f.Host.RunUntil(() => f.Shooter.Shots == 1, 6f));
        Assert.Equal(1, f.Swaps);
        Assert.Contains(f.Rig.Autoplay!.Touches, t => t.Phase == TouchPhase.Moved);
    }

    [Fact]
    public void Fires_anyway_after_the_hold_timeout()
    {
        using var f = new InputFixture(autoplay: true);
        // No guide colour is set up, so no match prompts a shot. Nothing may happen in the first 4
        // seconds, and the shot must come within the 3 after that.
        f.Run(4f);
        Assert.Equal(0, f.Shooter.Shots);
        Assert.True(f.Host.RunUntil(() => f.Shooter.Shots == 1, 3f));
        Assert.Equal(0, f.Swaps);
    }

    [Fact]
    public void Waits_while_touches_are_not_allowed()
    {
        using var f = new InputFixture(autoplay: true, beforeStart: s => s.GuideColor = () => Color.red);
        RevolvingCamera.IsTouchAllowed = false;
        f.Run(3f);
        // The guide already matches, as in the firing test, so only the flag can be holding the
        // bot back; not even a first press is allowed.
        Assert.Empty(f.Rig.Autoplay!.Touches);
        RevolvingCamera.IsTouchAllowed = true;
        Assert.True(f.Host.RunUntil(() => f.Shooter.Shots == 1, 3f));
    }
}
