using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Shooter;

public class GuideLineTests
{
    // A red bubble right of the centre, nothing else.
    private static readonly string RedRight = ShooterMaps.Of(
        "0,0,0,0",
        "0,1,2,0",
        "0,0,0,0");

    // The same with a green bubble.
    private static readonly string GreenRight = ShooterMaps.Of(
        "0,0,0,0",
        "0,1,3,0",
        "0,0,0,0");

    public enum Aim { Away, AtTheAnchor, AtTheRedBubble, AtTheGreenBubble }

    [Theory]
    [InlineData(Aim.Away, 0f, 0f, 0f, 0f)]
    [InlineData(Aim.AtTheAnchor, 0f, 0f, 0f, 1f)]
    [InlineData(Aim.AtTheRedBubble, 1f, 0f, 0f, 1f)]
    [InlineData(Aim.AtTheGreenBubble, 0f, 1f, 0f, 1f)]
    public void The_line_takes_the_colour_of_what_a_shot_would_meet_first(Aim aim, float r, float g, float b, float a)
    {
        using var s = new ShooterScope(aim == Aim.AtTheGreenBubble ? GreenRight : RedRight, popEnabled: false);
        // Below the centre the line meets the anchor; at the right it meets the bubble first.
        s.HoldShooterAt(aim is Aim.AtTheRedBubble or Aim.AtTheGreenBubble ? 90f : 0f);
        if (aim == Aim.Away) s.GuideLine.transform.localRotation = QuaternionExt.FromZ(180f);
        var lr = s.GuideLine.GetComponent<LineRenderer>()!;
        s.Host.Step();
        Assert.False(lr.enabled);

        GuideLine.IsGuideLineOn = true;
        s.Host.RunFor(0.5f);

        var expected = new Color(r, g, b, a);
        Assert.Equal(expected, GuideLine.CurrentColor);
        Assert.True(lr.enabled);
        // Faded in over 0.4 s; the colour follows within 0.1 s.
        Assert.Equal(1f, s.GuideLine.Alpha);
        var shown = lr.material!.color;
        Assert.True(MathF.Abs(shown.r - r) + MathF.Abs(shown.g - g) + MathF.Abs(shown.b - b) < 1e-3f, $"shown {shown}");
        Assert.True(shown.a > 0.99f, $"alpha {shown.a}");
        // What is drawn is that colour in the bubble art's palette (black stays black), with a
        // light band behind that fades with the line.
        var drawn = lr.ScreenColor(lr.startColor);
        var goal = OrbitPop.Game.Content.KindPalette.OnScreen(expected);
        Assert.True(MathF.Abs(drawn.r - goal.r) + MathF.Abs(drawn.g - goal.g) + MathF.Abs(drawn.b - goal.b) + MathF.Abs(drawn.a - a) < 1e-2f, $"drawn {drawn}");
        var halo = s.GuideLine.halo!;
        Assert.True(halo.enabled);
        Assert.Equal(a > 0f, halo.ScreenColor(halo.startColor).a > 0.1f);
        Assert.Equal(s.GuideLine.transform.position, lr.GetPosition(0));
        Assert.Equal(s.Center.transform.position, lr.GetPosition(1));

        // The dots run towards the centre.
        float offset = lr.material.mainTextureOffset.X;
        s.Host.Step();
        Assert.True(lr.material.mainTextureOffset.X < offset);

        // Every end of a touch switches it off.
        Actions.UserTouchEnded.Raise();
        s.Host.Step();
        Assert.False(GuideLine.IsGuideLineOn);
        Assert.False(lr.enabled);
        Assert.False(halo.enabled);
    }

    // Bytes, not time: the play scene between shots, the line off, makes no garbage that would
    // bring a collection into play (the line alone made a closure every frame).
    [Fact]
    public void A_frame_of_the_play_scene_at_rest_with_the_line_off_allocates_nothing()
    {
        using var s = new ShooterScope(RedRight, popEnabled: false);
        s.HoldShooterAt(0f);
        s.Host.RunFor(1f);
        Assert.False(GuideLine.IsGuideLineOn);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_sleeping_bubble_straight_ahead_is_what_the_flower_would_attack()
    {
        using var s = new ShooterScope(RedRight, popEnabled: false);
        s.HoldShooterAt(90f);
        s.Host.Step();
        var red = s.GridBubbleAt(new Vector2(1.2f, 0f));
        Assert.Same(red, BubbleInFrontOfShooter.instance!.GetBubble());

        s.HoldShooterAt(-90f);
        s.Host.Step();
        // From the left the anchor comes first: no bubble.
        Assert.Null(BubbleInFrontOfShooter.instance.GetBubble());
    }
}
