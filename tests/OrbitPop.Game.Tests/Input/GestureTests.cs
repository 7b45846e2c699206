/*
 * Plays scripted touches and mouse clicks on an InputFixture and checks what they amount to: a
 * shot, a swap, a cancel or nothing. The Cases table pairs a touch script with its expected
 * totals, and one theory plays each entry on a fresh fixture. The separate tests cover what totals
 * cannot show, such as the frame a swap lands in, the place of an icon or a press blocked halfway.
 * Shots are counted on the fake shooter, swaps and cancels on the fixture. The press flags are
 * static, so tests that change them rely on the fixture's Dispose to reset them.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Input;

public sealed class GestureTests
{
    private static readonly Vector2 M = InputFixture.Middle;
    private const float Far = 200f;   // px, well past the 110 px threshold
    private const float Short = 60f;  // px, under it
    private const float Hold = 0.4f;  // s, past the 0.2 s guide line delay

    /// <summary>
    /// Gives xUnit the names and not the cases, because Case is private and cannot appear in a
    /// public signature. The theory looks the case up again by name.
    /// </summary>
    public static TheoryData<string> Gestures => new(Cases.Keys);

    private sealed record Case(Action<InputFixture> Play, int Shots, int Swaps, int Cancels);

    /// <summary>
    /// Running Hold before a move takes the press past the guide line delay, which changes what a
    /// sideways move means: 200 px at once swaps, 200 px after 0.4 s cancels. An upward move swaps
    /// either way. A move of 200 by 200 is neither, so its release still fires.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["tap fires"] = new(f => f.Down(M).Up(M), 1, 0, 0),
        ["hold and release fires"] = new(f => f.Down(M).Run(1f).Up(M), 1, 0, 0),
        ["small wobble still fires"] = new(f => f.Down(M).Run(Hold).Move(M + new Vector2(Short, Short / 2)).Up(M), 1, 0, 0),
        ["quick flick up swaps"] = new(f => f.Down(M).Move(M + new Vector2(0, Far)).Run(0.05f).Up(M + new Vector2(0, Far)), 0, 1, 0),
        ["quick flick down swaps"] = new(f => f.Down(M).Move(M - new Vector2(0, Far)).Run(0.05f).Up(M - new Vector2(0, Far)), 0, 1, 0),
        ["quick flick sideways swaps"] = new(f => f.Down(M).Move(M + new Vector2(Far, 0)).Run(0.05f).Up(M + new Vector2(Far, 0)), 0, 1, 0),
        ["flick up after the guide line swaps"] = new(f => f.Down(M).Run(Hold).Move(M + new Vector2(0, Far)).Run(0.05f).Up(M + new Vector2(0, Far)), 0, 1, 0),
        ["sideways after the guide line cancels once"] = new(f => f.Down(M).Run(Hold).Move(M - new Vector2(Far, 0)).Run(0.1f)
            .Move(M + new Vector2(Far, 0)).Run(0.1f).Move(M - new Vector2(Far, 0)).Run(0.1f).Up(M), 0, 0, 1),
        ["swap then back to the start fires nothing"] = new(f => f.Down(M).Move(M + new Vector2(0, Far)).Run(0.05f).Move(M).Run(0.05f).Up(M), 0, 1, 0),
        ["one swap per press however far it goes"] = new(f => f.Down(M).Move(M + new Vector2(0, Far)).Run(0.05f)
            .Move(M - new Vector2(0, Far)).Run(0.05f).Move(M + new Vector2(0, Far)).Run(0.05f).Up(M), 0, 1, 0),
        ["diagonal before the guide line is neither"] = new(f => f.Down(M).Move(M + new Vector2(Far, Far)).Run(0.05f).Up(M + new Vector2(Far, Far)), 1, 0, 0),
        ["diagonal after the guide line is neither"] = new(f => f.Down(M).Run(Hold).Move(M + new Vector2(-Far, Far)).Run(0.05f).Up(M + new Vector2(-Far, Far)), 1, 0, 0),
        ["second finger is ignored"] = new(f => f.Down(M, finger: 1).Run(Hold).Up(M, finger: 1), 0, 0, 0),
        ["second finger does not disturb the first"] = new(f => f.Down(M).Down(M + new Vector2(300, 0), finger: 1)
            .Move(M + new Vector2(300 + Far, 0), finger: 1).Run(0.05f).Up(M, finger: 1).Up(M), 1, 0, 0),
        ["a touch the system takes away fires nothing"] = new(f =>
        {
            f.Down(M).Run(Hold);
            // The fixture has no helper for a cancelled touch, so it is queued on the runtime's
            // input and the Run after it delivers it.
            f.Host.Runtime.Input.QueueTouchCancel(0);
            f.Run(0.1f);
        }, 0, 0, 0),
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Gesture_has_its_outcome(string gesture)
    {
        var c = Cases[gesture];
        using var f = new InputFixture();
        c.Play(f);
        // The extra 0.1 s lets a late or repeated event reach the counters before they are
        // compared.
        f.Run(0.1f);
        Assert.Equal((c.Shots, c.Swaps, c.Cancels), (f.Shooter.Shots, f.Swaps, f.Cancels));
        Assert.False(RevolvingCamera.IsUserPressing);
    }

    /// <summary>
    /// Down itself runs a frame, so the checks fall at 0.15 s and 0.25 s plus one frame. They lie
    /// on either side of the 0.2 s delay as long as a frame is shorter than 0.05 s.
    /// </summary>
    [Fact]
    public void Guide_line_shows_only_after_a_fifth_of_a_second_and_goes_off_on_release()
    {
        using var f = new InputFixture();
        f.Down(M).Run(0.15f);
        Assert.False(f.Shooter.IsGuideLineOn);
        f.Run(0.1f);
        Assert.True(f.Shooter.IsGuideLineOn);
        Assert.True(RevolvingCamera.IsUserPressing);
        f.Up(M);
        Assert.False(f.Shooter.IsGuideLineOn);
        Assert.Equal(1, f.Shooter.Shots);
    }

    [Fact]
    public void A_cancel_shows_the_cancel_icon_where_the_finger_is()
    {
        using var f = new InputFixture();
        var to = M - new Vector2(Far, 0);
        f.Down(M).Run(Hold).Move(to).Step();
        var icon = f.Indicator.CancelIcon!;
        Assert.True(icon.activeSelf);
        // Only X is compared, because the icon floats upward from the moment it is spawned.
        Assert.Equal(to.X, PressIndicatorManager.ScreenCentre(icon).X, 1);
        Assert.False(f.Indicator.SwapIcon!.activeSelf);
    }

    [Fact]
    public void A_swap_shows_the_swap_icon_the_frame_after_the_flick()
    {
        using var f = new InputFixture();
        f.Down(M).Move(M + new Vector2(0, Far));
        // Move has already run one frame with the finger at its new place, and the swap is still
        // not raised. A script that expects a swap therefore needs at least one more frame after
        // the move.
        Assert.Equal(0, f.Swaps);
        f.Step();
        Assert.Equal(1, f.Swaps);
        Assert.True(f.Indicator.SwapIcon!.activeSelf);
    }

    [Theory]
    [InlineData("touch not allowed")]
    [InlineData("no bubble on the shooter")]
    [InlineData("level finished")]
    [InlineData("level finished notification")]
    public void Blocked_presses_end_without_firing(string block)
    {
        using var f = new InputFixture();
        switch (block)
        {
            case "touch not allowed": RevolvingCamera.IsTouchAllowed = false; break;
            case "no bubble on the shooter": f.Shooter.HasBubbleToShoot = false; break;
            case "level finished": f.Shooter.IsLevelFinished = true; break;
            // Reports the finished level through the action alone and leaves the shooter's
            // IsLevelFinished false, so the press has to be blocked by the notification.
            default: Core.Actions.LevelFinished.Raise(); break;
        }
        f.Down(M).Run(Hold).Up(M).Run(0.1f);
        Assert.Equal(0, f.Shooter.Shots);
        // Run latches the guide line after each frame, so this also catches a line that showed
        // during the hold and went off again. It carries the no-bubble case, where
        // FakeShooter.DoShoot would refuse the shot anyway.
        Assert.False(f.Shooter.GuideLineWasOn);
    }

    [Fact]
    public void A_block_mid_press_ends_it_and_the_release_fires_nothing()
    {
        using var f = new InputFixture();
        f.Down(M).Run(Hold);
        Assert.True(f.Shooter.IsGuideLineOn);
        RevolvingCamera.IsTouchAllowed = false;
        f.Step();
        Assert.False(f.Shooter.IsGuideLineOn);
        // Touch is allowed again before the finger lifts, so the zero shots come from the press
        // having ended and not from a release that was itself blocked.
        RevolvingCamera.IsTouchAllowed = true;
        f.Up(M).Run(0.1f);
        Assert.Equal(0, f.Shooter.Shots);
    }

    [Fact]
    public void A_release_while_the_next_bubble_is_placed_fires_nothing()
    {
        using var f = new InputFixture();
        // Placing turns IsReadyToShoot off and makes DoShoot return early while HasBubbleToShoot
        // stays true.
        f.Shooter.Placing = true;
        f.Down(M).Up(M);
        Assert.Equal(0, f.Shooter.Shots);
    }

    /// <summary>
    /// An offset of 80 by 80 is about 113 px in a straight line, more than the 110 passed in, yet
    /// neither detector accepts it. The threshold is an argument here, so no fixture is needed.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f, true, false)]
    [InlineData(0f, -200f, false, true)]
    [InlineData(150f, 150f, false, false)]   // exactly diagonal
    [InlineData(-109f, 0f, false, false)]    // under the threshold
    [InlineData(-110f, 0f, true, false)]     // at it
    [InlineData(80f, 80f, false, false)]     // far enough, but diagonal
    public void Swipe_detection(float dx, float dy, bool horizontal, bool vertical)
    {
        var end = M + new Vector2(dx, dy);
        Assert.Equal(horizontal, RevolvingCamera.DetectSwipeHorizontal(M, end, 110f));
        Assert.Equal(vertical, RevolvingCamera.DetectSwipeVertical(M, end, 110f));
    }

    [Fact]
    public void Right_click_swaps_and_during_a_press_turns_it_into_that_swap()
    {
        using var f = new InputFixture();
        var input = f.Host.Runtime.Input;
        input.QueueMouseButton(1, true, M);
        f.Step();
        input.QueueMouseButton(1, false, M);
        f.Step();
        Assert.Equal(1, f.Swaps);

        // The counters run on from the click above, so the 2 expected below means one more swap.
        // The zero shots show that the finger's own release no longer fires.
        f.Down(M).Run(Hold);
        input.QueueMouseButton(1, true, M);
        f.Run(0.1f);
        input.QueueMouseButton(1, false, M);
        f.Up(M).Run(0.1f);
        Assert.Equal(2, f.Swaps);
        Assert.Equal(0, f.Shooter.Shots);
    }
}
