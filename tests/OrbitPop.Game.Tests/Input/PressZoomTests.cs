using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Input;

// Moving mode, resting zoom 0.9: a press zooms out to 0.5.
public sealed class PressZoomTests
{
    private static readonly System.Numerics.Vector2 M = InputFixture.Middle;

    [Fact]
    public void A_full_hold_zooms_out_over_two_seconds_rests_and_zooms_back_while_still_held()
    {
        using var f = new InputFixture();
        f.Down(M).Run(0.2f);
        Assert.Equal(1, f.ZoomOuts);
        Assert.True(f.Revolving.IsZoomOutStarted);
        f.Run(1f);                                            // 1 s into the linear zoom-out
        // Half of the two seconds covers half of the way from 0.9 to 0.5, which is 0.7. One
        // decimal leaves room for a frame more or less.
        Assert.Equal(0.7f, f.Revolving.ZoomRate, 1);
        // The view size is 8 divided by the rate, so a smaller rate shows more: about 8.9 at 0.9
        // and 16 at 0.5.
        Assert.Equal(8f / f.Revolving.ZoomRate, f.Camera.orthographicSize, 3);
        f.Run(1.1f);                                          // past its end, resting
        Assert.Equal(0.5f, f.Revolving.ZoomRate, 3);
        f.Run(0.35f);
        Assert.Equal(0.5f, f.Revolving.ZoomRate, 3);
        f.Run(0.5f);                                          // zooming back, out-cubic
        // The range leaves out both 0.5 and 0.9, so the rate must be on its way back at this
        // point.
        Assert.InRange(f.Revolving.ZoomRate, 0.75f, 0.89f);
        Assert.False(f.Revolving.IsUserZoomBackTweenEnded);
        f.Run(0.6f);
        Assert.True(RevolvingCamera.IsUserPressing);
        Assert.Equal(0.9f, f.Revolving.ZoomRate, 4);
        Assert.True(f.Revolving.IsUserZoomBackTweenEnded);
        Assert.False(f.Revolving.IsZoomOutStarted);
        Assert.Equal(1, f.ZoomOuts);
    }

    [Fact]
    public void A_release_after_one_second_of_zoom_out_zooms_back_in_half_a_second()
    {
        using var f = new InputFixture();
        f.Down(M).Run(1.2f).Up(M);
        float released = f.Revolving.ZoomRate;
        Assert.Equal(0.7f, released, 1);
        // The checks at 0.3 s and 0.55 s after the release enclose the half second that the way
        // back takes.
        f.Run(0.3f);
        Assert.False(f.Revolving.IsUserZoomBackTweenEnded);
        Assert.True(f.Revolving.ZoomRate > released);
        f.Run(0.25f);
        Assert.True(f.Revolving.IsUserZoomBackTweenEnded);
        Assert.Equal(0.9f, f.Revolving.ZoomRate, 4);
    }

    [Fact]
    public void A_tap_neither_zooms_nor_shows_the_guide_line()
    {
        using var f = new InputFixture();
        // The second after the release would bring out a zoom or guide line that started late.
        f.Down(M).Run(0.1f).Up(M).Run(1f);
        Assert.Equal(1, f.Shooter.Shots);
        Assert.Equal(0, f.ZoomOuts);
        Assert.False(f.Shooter.GuideLineWasOn);
        Assert.Equal(0.9f, f.Revolving.ZoomRate, 4);
    }

    [Fact]
    public void The_standing_camera_shows_the_guide_line_without_zooming()
    {
        using var f = new InputFixture(orbitRadius: 5f);
        f.Down(M).Run(1f);
        Assert.True(f.Shooter.IsGuideLineOn);
        Assert.Equal(0, f.ZoomOuts);
        Assert.Equal(0.9f, f.Revolving.ZoomRate, 4);
    }

    [Fact]
    public void A_press_during_the_zoom_back_starts_no_zoom_out_until_it_is_nearly_back()
    {
        using var f = new InputFixture();
        f.Down(M).Run(1.2f).Up(M);
        // Pressed again at once, while the rate is still near 0.7. The 0.3 s hold is past the
        // usual delay, yet neither the zoom-out nor the guide line starts. After a full second of
        // rest the third press zooms as normal.
        f.Down(M).Run(0.3f);
        Assert.Equal(1, f.ZoomOuts);
        Assert.False(f.Shooter.IsGuideLineOn);
        f.Up(M).Run(1f);
        f.Down(M).Run(0.3f);
        Assert.Equal(2, f.ZoomOuts);
        Assert.True(f.Revolving.ZoomRate < 0.9f);
    }
}
