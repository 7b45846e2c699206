/*
 * Tests PressIndicatorManager directly: the swap and cancel icons, the knob with its two gauges,
 * the swipe threshold and the rule of a single manager. The fixture supplies the manager through
 * its rig, and Spawn lets one test body serve both icons. Positions are compared in screen pixels
 * through ScreenCentre, while the upward float is read from the icon's anchoredPosition. Run moves
 * the animations on, and the icons keep moving even when game time is stopped.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Input;

public sealed class PressIndicatorTests
{
    private static readonly Vector2 P = new(300, 700);

    public static TheoryData<string> Icons => new(["swap", "cancel"]);

    /// <summary>
    /// Passes true to GetComponentsInChildren so that images on inactive objects are returned as
    /// well. Any name other than "swap" gives the cancel icon.
    /// </summary>
    private static (GameObject icon, Image[] images) Spawn(InputFixture f, string which, Vector2 at)
    {
        if (which == "swap") f.Indicator.SpawnSwap(at); else f.Indicator.SpawnCancel(at);
        var icon = which == "swap" ? f.Indicator.SwapIcon! : f.Indicator.CancelIcon!;
        return (icon, icon.GetComponentsInChildren<Image>(true));
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void An_icon_floats_up_fifty_units_and_fades_in_half_a_second(string which)
    {
        using var f = new InputFixture();
        var (icon, images) = Spawn(f, which, P);
        Assert.Equal(which == "swap" ? 2 : 1, images.Length);
        var rt = icon.GetComponent<RectTransform>()!;
        float startY = rt.anchoredPosition.Y;
        Assert.True(icon.activeSelf);
        CameraTests.AssertNear(P, PressIndicatorManager.ScreenCentre(icon), 0.5f);

        f.Run(0.25f);
        // The ranges are wide on purpose of easing: halfway through, the icon must have moved and
        // faded partly, but the exact curve is not fixed here.
        Assert.InRange(rt.anchoredPosition.Y - startY, 10f, 40f);
        Assert.All(images, i => Assert.InRange(i.color.a, 0.2f, 0.8f));

        f.Run(0.3f);
        Assert.False(icon.activeSelf);
        Assert.Equal(50f, rt.anchoredPosition.Y - startY, 2);
        // The colour is back to opaque white once the icon is hidden, so the fade leaves nothing
        // behind for the next spawn.
        Assert.All(images, i => Assert.Equal(Color.white, i.color));
    }

    [Fact]
    public void Icons_run_on_real_time()
    {
        using var f = new InputFixture();
        // Stopped before the spawn, so the whole half second has to pass without any game time.
        Time.timeScale = 0f;
        var (icon, _) = Spawn(f, "cancel", P);
        f.Run(0.6f);
        Assert.False(icon.activeSelf);
    }

    [Fact]
    public void A_new_swap_finishes_the_running_one_and_starts_afresh()
    {
        using var f = new InputFixture();
        Spawn(f, "swap", P);
        f.Run(0.3f);
        var q = new Vector2(800, 400);
        var (icon, images) = Spawn(f, "swap", q);
        Assert.True(icon.activeSelf);
        CameraTests.AssertNear(q, PressIndicatorManager.ScreenCentre(icon), 0.5f);
        Assert.All(images, i => Assert.Equal(1f, i.color.a, 3));
        // The first icon would have ended by now, 0.6 s after its spawn, but the second is only
        // 0.3 s old and still shows. The next Run takes it to 0.6 s, past its half second.
        f.Run(0.3f);
        Assert.True(icon.activeSelf);
        f.Run(0.3f);
        Assert.False(icon.activeSelf);
    }

    /// <summary>
    /// In these rows the threshold equals 110 times the height over 1920: 960 gives 55 and 1080
    /// gives 61.875, although that last screen is the widest.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 110f)]
    [InlineData(540, 960, 55f)]
    [InlineData(1920, 1080, 110f * 1080f / 1920f)]
    public void Swipe_threshold_follows_the_layout_and_the_screen_scale(int width, int height, float expected)
    {
        using var f = new InputFixture(screenWidth: width, screenHeight: height);
        Assert.Equal(expected, PressIndicatorManager.SwipeDistance, 2);
    }

    [Fact]
    public void Indicator_knob_follows_the_finger_between_its_targets_and_fills_the_gauges()
    {
        using var f = new InputFixture();
        var ind = f.Indicator;
        ind.EnableIndicator(P);
        Assert.True(ind.IsShown);
        CameraTests.AssertNear(P, PressIndicatorManager.ScreenCentre(ind.pressIndicator!), 0.5f);
        CameraTests.AssertNear(P, PressIndicatorManager.ScreenCentre(ind.moveIndicator!), 0.5f);
        Assert.Equal((0f, 0f), (ind.CancelProgress!.fillAmount, ind.SwapProgress!.fillAmount));

        // The cancel target lies 110 px to the left of the press and the swap target 110 px above
        // it. Going 55 px left is half the way, so the cancel gauge reads 0.5 and the swap gauge
        // stays empty.
        ind.AdjustIndicator(P + new Vector2(-55, 0));
        Assert.Equal(0.5f, ind.CancelProgress.fillAmount, 2);
        Assert.Equal(0f, ind.SwapProgress.fillAmount, 2);

        // Beyond both targets: held on them, both gauges full.
        ind.AdjustIndicator(P + new Vector2(-400, 400));
        CameraTests.AssertNear(P + new Vector2(-110, 110), PressIndicatorManager.ScreenCentre(ind.moveIndicator!), 0.5f);
        Assert.Equal((1f, 1f), (ind.CancelProgress.fillAmount, ind.SwapProgress.fillAmount));

        // While shown, the icons rise from the targets.
        ind.SpawnSwap(new Vector2(900, 100));
        CameraTests.AssertNear(P + new Vector2(0, 110), PressIndicatorManager.ScreenCentre(ind.SwapIcon!), 0.5f);

        // Hiding also puts the knob back on the press point and empties both gauges, so the next
        // press starts from rest.
        ind.DisableIndicator();
        Assert.False(ind.IsShown);
        Assert.False(ind.pressIndicator!.activeSelf);
        CameraTests.AssertNear(P, PressIndicatorManager.ScreenCentre(ind.moveIndicator!), 0.5f);
        Assert.Equal((0f, 0f), (ind.CancelProgress.fillAmount, ind.SwapProgress.fillAmount));
    }

    [Fact]
    public void Play_never_shows_the_indicator_itself()
    {
        using var f = new InputFixture();
        // The 60 px move stays under the 110 px threshold, so the press is still going on when the
        // indicator is checked.
        f.Down(P).Run(0.5f).Move(P + new Vector2(-60, 0)).Run(0.2f);
        Assert.False(f.Indicator.IsShown);
        f.Up(P);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        using var f = new InputFixture();
        var first = PressIndicatorManager.Instance;
        var extra = new GameObject("Extra").AddComponent<PressIndicatorManager>();
        // Gives the extra manager a frame in which to find the existing Instance and remove
        // itself.
        f.Step();
        Assert.Same(first, PressIndicatorManager.Instance);
        Assert.False(extra.IsAlive);
    }
}
