/*
 * Drives a real scene transition in a headless host and checks its colours, timing and clean-up,
 * along with the theme rules it relies on. The constructor resets the shared statics, registers a
 * "From" scene that makes the run objects and a "To" scene that leaves an "Arrived" object, then
 * loads "From", so each test begins with a live SceneLoadManager. The transition tests set the
 * saved level first, call StartLoading, and step the host while they read the manager's state. The
 * theme tests call the look-up functions directly or read one control.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Map;

public class TransitionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public TransitionTests()
    {
        GameStatics.Reset();
        _host.RegisterScene("From", _ => ShellSetup.EnsureRunObjects());
        _host.RegisterScene("To", scene => { _ = new GameObject("Arrived"); });
        _host.LoadScene("From").Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The level picks the theme only when the colour is opaque black or useTheme is set. Level 35
    /// lies in the Grass block, yet its row expects a Cloud bar, because Cloud is the default for a
    /// loader with its own colour.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, false, 15, "AAD3EC", Theme.Winter)]   // left at black: the level's theme
    [InlineData(0f, 0f, 0f, 1f, false, 5, "79DAF2", Theme.Cloud)]
    [InlineData(1f, 0f, 0f, 1f, false, 25, "FF0000", Theme.Cloud)]    // its own colour, default bar
    [InlineData(1f, 0f, 0f, 1f, true, 25, "EBCE94", Theme.Desert)]    // asked for the theme's
    [InlineData(0f, 0f, 0f, 0.5f, false, 35, "000000", Theme.Cloud)]  // see-through black is a colour of its own
    public void The_fade_colour_is_the_themes_when_left_at_black(float r, float g, float b, float a, bool useTheme, int level, string hex, Theme barTheme)
    {
        var (color, theme) = SceneLoader.ChooseColor(new Color(r, g, b, a), useTheme, level);
        // The hex text gives the wanted colour with the returned alpha. Only red, green and blue
        // are compared below, so this test does not check alpha.
        var want = ThemeUtility.HexToColor(hex, color.a);
        Assert.Equal((want.r, want.g, want.b), (color.r, color.g, color.b));
        Assert.Equal(barTheme, theme);
    }

    [Fact]
    public void A_scene_that_loads_at_once_still_shows_the_first_fill_whole_then_everything_is_put_away()
    {
        // Level 12 is in the Winter block (11 to 20) and the loader's colour is left as created,
        // so the sheet should turn AAD3EC. The loop looks for that red value, 0xAA.
        LoadedData.Data = new SaveData { currentLevel = 12 };
        int started = 0, finished = 0;
        Actions.TransitionStarted.Subscribe(() => started++);
        Actions.TransitionFinished.Subscribe(() => finished++);
        var manager = SceneLoadManager.Instance!;
        var loader = StartLoading();

        var (first, _) = SceneLoadManager.SplitDuration(loader.duration);
        // The times start at -1 as "not seen yet". If the scene or the second fill never comes,
        // the lower bounds checked after the loop fail.
        float t0 = Time.time, sceneAt = -1f, secondFillAt = -1f, peak = 0f;
        int still = 0;
        bool sawWinter = false;
        // The limit of 5 s keeps a transition that never ends from hanging the test run.
        while (manager.IsTransitioning && Time.time - t0 < 5f)
        {
            _host.Step();
            var bar = manager.Bar!;
            if (sceneAt < 0 && GameObject.Find("Arrived") != null) sceneAt = Time.time - t0;
            // The second fill is the first growth after the bar has stood still.
            if (bar.Progress > peak + 1e-5f)
            {
                // Two frames without growth are needed before a rise counts as the second fill, so
                // a single flat frame inside the first fill is not mistaken for the pause. Frames
                // before the bar first moves are not counted, as peak is still 0.
                if (secondFillAt < 0 && still >= 2 && peak > 0f) secondFillAt = Time.time - t0;
                still = 0;
            }
            else if (peak > 0f) still++;
            peak = MathF.Max(peak, bar.Progress);
            var c = manager.BackgroundImage!.color;
            // The colour counts only when the sheet is nearly opaque, so a half-faded frame cannot
            // satisfy the check.
            if (MathF.Abs(c.r - 0xAA / 255f) < 0.01f && c.a > 0.99f) sawWinter = true;
        }

        // The scene has to arrive by about the middle of the first fill, while the next check
        // wants the second fill to wait for the whole first one. Together they show that a quick
        // load does not cut the first fill short.
        Assert.InRange(sceneAt, 0f, SceneLoadManager.FadeSeconds + first / 2f + 0.1f);
        Assert.True(secondFillAt >= SceneLoadManager.FadeSeconds + first - 0.02f, $"second fill began at {secondFillAt}");
        Assert.Equal(1f, peak, 3);
        Assert.True(sawWinter);
        Assert.Equal((1, 1), (started, finished));
        Assert.False(SceneLoadManager.m_canvas!.activeSelf);
        // The bar has to be back at 0 as well as hidden, or the next transition would open with a
        // full bar.
        Assert.Equal(0f, manager.Bar!.Progress);
    }

    [Fact]
    public void A_scene_that_stops_game_time_as_the_transition_ends_still_gets_the_sheet_put_away()
    {
        LoadedData.Data = new SaveData { currentLevel = 12 };
        // As a pop-up opened on the transition's end does.
        Actions.TransitionFinished.Subscribe(() => Time.timeScale = 0f);
        var manager = SceneLoadManager.Instance!;
        var loader = StartLoading();
        // timeScale is static, so it is restored even when an assert fails; otherwise the tests
        // after this one would run with time stopped.
        try
        {
            Assert.True(_host.RunUntil(() => Time.timeScale == 0f, 5f));
            // Scaled time stands still from here on, so the put-away has to finish without
            // depending on it.
            Assert.True(_host.RunUntil(() => !SceneLoadManager.m_canvas!.activeSelf, 2f), "the transition's sheet stayed over the scene");
            _host.Step(2);
            Assert.False(manager.IsTransitioning);
        }
        finally { Time.timeScale = 1f; }
    }

    // A loader for the scene "To", 0.9 s long, started after a frame.
    private SceneLoader StartLoading()
    {
        var loader = new GameObject("Play").AddComponent<SceneLoader>();
        loader.sceneName = "To";
        loader.duration = 0.9f;
        _host.Step();
        loader.LoadScene();
        return loader;
    }

    [Fact]
    public void A_second_manager_logs_and_removes_itself()
    {
        var first = SceneLoadManager.Instance;
        var second = new GameObject("Another").AddComponent<SceneLoadManager>();
        // The constructor's scene already made the first manager. One frame is given for the
        // duplicate to be gone before it is looked at.
        _host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(first, SceneLoadManager.Instance);
        Assert.True(_host.Logged(SceneLoadManager.DuplicateMessage));
    }

    /// <summary>
    /// The rows fit the index (level - 1) / 10, modulo 4, into Cloud, Winter, Desert, Grass. Level
    /// 41 gives 4, which wraps to 0, Cloud; level 300 gives 29, which wraps to 1, Winter.
    /// </summary>
    [Theory]
    [InlineData(1, Theme.Cloud)]
    [InlineData(10, Theme.Cloud)]
    [InlineData(11, Theme.Winter)]
    [InlineData(21, Theme.Desert)]
    [InlineData(40, Theme.Grass)]
    [InlineData(41, Theme.Cloud)]
    [InlineData(300, Theme.Winter)]
    public void Levels_come_in_blocks_of_ten_themes(int level, Theme theme) =>
        Assert.Equal(theme, ThemeUtility.GetThemeFromLevelNumber(level));

    [Fact]
    public void Themes_wrap_both_ways_and_hex_colours_round_alpha_down()
    {
        Assert.Equal(Theme.Winter, ThemeUtility.GetNextTheme(Theme.Cloud));
        Assert.Equal(Theme.Cloud, ThemeUtility.GetPreviousTheme(Theme.Winter));
        var c = ThemeUtility.HexToColor("#7493C5", 0.5f);
        // Half alpha is 0.5 * 255 = 127.5, cut to 127 and not rounded to 128. The leading # is
        // accepted, and text that is no colour gives white.
        Assert.Equal((0x74 / 255f, 0x93 / 255f, 0xC5 / 255f, 127f / 255f), (c.r, c.g, c.b, c.a));
        Assert.Equal(Color.white, ThemeUtility.HexToColor("nope"));
    }

    [Theory]
    [InlineData(Theme.Winter, "3A4F8C")]
    [InlineData(Theme.Grass, "2E6A1E")]
    [InlineData(Theme.Cloud, "1C6FA8")]
    public void The_bar_takes_its_themes_colours_and_the_label_its_border_colour(Theme theme, string border)
    {
        var bar = SceneLoadManager.Instance!.Bar!;
        bar.SetColor(theme);
        var want = ThemeUtility.HexToColor(border);
        Assert.Equal(want, bar.border!.color);
        Assert.Equal(want, bar.text!.color);
        // A value above 1 is clamped when set, so the fill's right anchor stops at the full width.
        bar.Progress = 1.7f;
        Assert.Equal(1f, bar.Progress);
        Assert.Equal(1f, bar.fillAmountRect!.anchorMax.X);
    }

    [Fact]
    public void Themed_controls_follow_the_current_level_and_an_unknown_look_up_is_logged()
    {
        LoadedData.Data = new SaveData { currentLevel = 25 };
        var go = new GameObject("Card");
        var image = go.AddComponent<Image>();
        go.AddComponent<ThemeAdjuster>().part = ThemeAdjuster.Part.PopupBackground;
        // Level 25 is in the Desert block. No frame is stepped after the part is set, so the
        // sprite must already be in place.
        Assert.Same(SpriteHolder.Instance!.desertPopupBackground, image.sprite);

        // A cast lets any integer into an enum, so the look-up has to cope with a value it has no
        // function for: it returns null and logs.
        Assert.Null(ThemeFindFunctions.GetFunction((ThemeFindFunctions.FunctionName)7));
        Assert.True(_host.Logged(ThemeFindFunctions.NotFoundMessage));
    }
}
