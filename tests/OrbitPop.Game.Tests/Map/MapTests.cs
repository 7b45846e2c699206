/*
 * Checks the map as a whole: the layout of its buttons and themed bands, the unlocking of a level,
 * the canvas kept between scenes, and what scrolling does to the buttons and fixed controls. The
 * usual path is to build a save record with Record, load the map with OpenMap, and read the live
 * scene through MapMovement.Instance or CanvasCacheManager.Instance. Those instances, the loaded
 * record and the events are static, so the constructor resets them before each test. Tests that
 * measure movement first let the map come to rest.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Map;

public class MapTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _data;

    public MapTests()
    {
        GameStatics.Reset();
        _data = GameStatics.UseFreshDataFolder("map");
        _host.RegisterScene(LevelDesignNewScene.Name, LevelDesignNewScene.Build);
        _host.RegisterScene(SceneNames.MapAlias, LevelDesignNewScene.Build);
        // The play scene is a single named object, which is enough for a test to see that the map
        // was left for play.
        _host.RegisterScene(SceneNames.Game, _ => new GameObject("Play Stand-In").SetActive(true));
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.DropDataFolder(_data);
    }

    /// <summary>
    /// Makes maxLevel both the highest and the current level. The star list is indexed by level
    /// number, so EnsureLevelData has to lengthen it before a count is written: Record(8, (7, 2))
    /// gives level 7 two stars.
    /// </summary>
    private static SaveData Record(int maxLevel, params (int Level, int Stars)[] stars)
    {
        var data = new SaveData { maxLevel = maxLevel, currentLevel = maxLevel };
        foreach (var (level, count) in stars)
        {
            LevelButtonsNewDataSetter.EnsureLevelData(data, level);
            data.levelDataList[level].starCount = count;
        }
        return data;
    }

    /// <summary>
    /// The record has to be set before the scene is built, because the buttons take their locks and
    /// stars from it.
    /// </summary>
    private void OpenMap(SaveData data)
    {
        LoadedData.Data = data;
        _host.LoadScene(LevelDesignNewScene.Name).Step(5);
    }

    /// <summary>
    /// Levels count from 1 here, unlike the index into the buttons array. The map must be loaded,
    /// or there is no instance to ask.
    /// </summary>
    private static LevelButtonsNewDataSetter Button(int level) =>
        MapMovement.Instance!.ButtonOf(level)!.GetComponent<LevelButtonsNewDataSetter>()!;

    /// <summary>
    /// Looks at the part's own switch and not at its parents, so a part of a button that is
    /// inactive out of view can still count as shown. A missing part counts as hidden.
    /// </summary>
    private static bool Shown(Transform? t) => t is not null && t.gameObject.activeSelf;

    /// <summary>
    /// Counts the slots with a gold star and checks on the way that each slot shows exactly one of
    /// its two images.
    /// </summary>
    private static int GoldStars(LevelButtonsNewDataSetter b)
    {
        var stars = b.Unlocked!.Find(LevelButtonsNewDataSetter.StarsName)!;
        int gold = 0;
        for (int i = 0; i < stars.childCount; i++)
        {
            var slot = stars.GetChild(i);
            bool g = Shown(slot.Find(LevelButtonsNewDataSetter.GoldName)), gray = Shown(slot.Find(LevelButtonsNewDataSetter.GrayName));
            Assert.NotEqual(g, gray); // never both, never neither
            if (g) gold++;
        }
        return gold;
    }

    [Fact]
    public void The_map_has_a_button_per_level_two_spare_slots_and_thirty_themed_bands()
    {
        OpenMap(Record(1));
        var content = CanvasCacheManager.Instance!.cachedCanvas!.GetComponentInChildren<CreateButtons>()!;
        Assert.Equal(Parameters.TotalLevels, content.buttons.Length);
        // The array counts from 0, so index 299 holds level 300.
        Assert.Equal("300", content.buttons[299].name);
        Assert.Equal("300 wrapper", content.buttons[299].transform.parent!.gameObject.name);
        int spare = 0;
        for (int i = 0; i < content.transform.childCount; i++)
            if (content.transform.GetChild(i).gameObject.name == CreateButtons.ExtraSpaceName) spare++;
        Assert.Equal(2, spare);

        // 300 levels in blocks of 10 give 30 starting slots, from 1 to 291. The spare slot ends
        // the list as the 31st target, and the 30 bands fit between the targets.
        var targets = BackgroundManager.TargetNames(300, 10);
        Assert.Equal(31, targets.Count);
        Assert.Equal(["1 wrapper", "11 wrapper", "21 wrapper"], targets.Take(3));
        Assert.Equal(["291 wrapper", CreateButtons.ExtraSpaceName], targets.TakeLast(2));
        Assert.Equal(30, BackgroundManager.backgrounds.Count);
        // One block of ten levels scrolls the content down by ten slots.
        Assert.Equal(-10 * 210f, BackgroundManager.PositionYDifferenceBetweenThemes, 1);
    }

    /// <summary>
    /// The four themes repeat every 40 levels. Slot 291 starts the block with index 29, and 29 mod
    /// 4 is 1, which is Winter. The spare slot comes next with index 30 and remainder 2, which is
    /// Desert.
    /// </summary>
    [Theory]
    [InlineData("11 wrapper", Theme.Winter)]
    [InlineData("21 wrapper", Theme.Desert)]
    [InlineData("31 wrapper", Theme.Grass)]
    [InlineData("41 wrapper", Theme.Cloud)]
    [InlineData("291 wrapper", Theme.Winter)]
    [InlineData("1 wrapper", Theme.Cloud)]
    [InlineData(CreateButtons.ExtraSpaceName, Theme.Desert)]
    public void A_band_has_the_theme_of_the_block_it_starts(string slot, Theme theme) =>
        Assert.Equal(theme, BackgroundManager.ThemeOfTarget(slot));

    [Fact]
    public void The_path_swings_on_a_curve_and_every_other_group_of_five_mirrors_it()
    {
        OpenMap(Record(1));
        float X(int level) => MapMovement.Instance!.ButtonOf(level)!.GetComponent<RectTransform>()!.anchoredPosition.X;
        // Buttons 1 to 5 on the Bezier curve from x 0 through the control point back to 0.
        float p = LevelDesignNewScene.ZigzagControlX;
        for (int k = 0; k < 5; k++)
        {
            // With both ends of the curve at 0, only the middle term 2t(1 - t)p is left. Levels 1
            // to 5 then lie at 0, 0.32, 0.48, 0.48 and 0.32 of p. Levels 6 to 10 have the opposite
            // sign, and 11 to 15 repeat the first five.
            float t = k / 5f;
            Assert.Equal(2f * t * (1f - t) * p, X(k + 1), 2);
            Assert.Equal(-X(k + 1), X(k + 6), 2);
            Assert.Equal(X(k + 1), X(k + 11), 2);
        }
        // A path with no swing at all would pass the checks above, as 0 mirrors 0, so level 3 has
        // to stand well off the middle.
        Assert.True(X(3) > 100f);
    }

    // The fixed buttons at the map's sides stay put while the path scrolls: no level may pass under one.
    [Fact]
    public void The_path_swings_clear_of_the_side_buttons()
    {
        OpenMap(Record(1));
        string[] names = [ProgressMapWiring.GiftButtonName, ProgressMapWiring.TrophyButtonName, PrizeWheelMapWiring.SideButtonName, AccountMapWiring.AccountButtonName];
        var sides = GameObject.FindObjectsOfType<RectTransform>(includeInactive: true).Where(r => names.Contains(r.name)).ToList();
        // If a name found nothing, the loop below would skip that button and still pass, so the
        // number found is checked first.
        Assert.Equal(names.Length, sides.Count);
        // Ten levels cover one swing and its mirror image, and the path repeats after that.
        for (int level = 1; level <= 10; level++)
        {
            var button = MapMovement.Instance!.ButtonOf(level)!.GetComponent<RectTransform>()!.GetScreenRect();
            foreach (var side in sides)
            {
                var s = side.GetScreenRect();
                // Only the sides are compared, since scrolling can bring a level to any height on
                // the screen.
                Assert.True(button.xMax <= s.xMin || button.xMin >= s.xMax, $"level {level} passes under the {side.name}");
            }
        }
    }

    [Fact]
    public void Buttons_show_locks_in_their_themes_colours_stars_earned_and_the_glow_of_the_highest_level()
    {
        OpenMap(Record(5, (2, 2), (3, 3)));
        // SetData is called directly, so the checks do not depend on which buttons are near enough
        // to the view to be active.
        foreach (int level in new[] { 2, 3, 5, 6, 12, 25 }) Button(level).SetData();

        var three = Button(3);
        Assert.True(Shown(three.Unlocked));
        Assert.False(Shown(three.Locked));
        Assert.Equal(3, GoldStars(three));
        Assert.False(Shown(three.Shine));
        Assert.Equal(2, GoldStars(Button(2)));

        // Level 5 is the highest one and has no stars in the record, so it glows with none in
        // gold.
        var glowing = Button(5);
        Assert.True(Shown(glowing.Shine));
        Assert.Equal(0, GoldStars(glowing));

        // Levels 6, 12 and 25 are above the highest level, so they are locked, and they lie in the
        // first three blocks of ten, one for each theme tried.
        foreach (var (level, padlock) in new[] { (6, "cloud"), (12, "winter"), (25, "desert") })
        {
            var locked = Button(level);
            Assert.True(Shown(locked.Locked));
            Assert.False(Shown(locked.Unlocked));
            var field = padlock switch { "cloud" => locked.cloud, "winter" => locked.winter, _ => locked.desert };
            Assert.True(field!.activeSelf);
            // One active padlock out of the four shows that the other themes' padlocks are off.
            Assert.Equal(1, new[] { locked.cloud, locked.winter, locked.desert, locked.grass }.Count(g => g!.activeSelf));
        }
        // The unlocked sprite and line colour follow the theme too.
        Assert.Same(three.blue, three.Unlocked!.Find("Button")!.gameObject.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void A_missing_level_record_far_past_the_list_is_filled_in_and_saved()
    {
        var data = new SaveData();
        var record = LevelButtonsNewDataSetter.EnsureLevelData(data, 40);
        // The list is indexed by level from 0, so a record for level 40 needs 41 entries.
        Assert.Equal(41, data.levelDataList.Count);
        Assert.Equal(40, record.levelNumber);
        Assert.True(_host.Logged(LevelButtonsNewDataSetter.SavedNewDataMessage));
    }

    [Fact]
    public void The_unlock_animation_opens_exactly_the_new_level_after_scrolling_to_the_one_before()
    {
        // The flag has to be set before the map loads. It makes the map start one level back and
        // play the unlock.
        MapMovement.IsMapMovementNeeded = true;
        int finished = 0;
        // Subscribed before the scene loads, so that an early finish would be counted too.
        Actions.LevelTransitionAnimationFinished.Subscribe(() => finished++);
        LoadedData.Data = Record(8, (7, 2));
        _host.LoadScene(LevelDesignNewScene.Name).Step(3);

        var startScroll = AdjustScrollToCenterMaxLevel.Instance!;
        // The record's highest level is 8, so the map first scrolls to 7.
        Assert.Equal(7, startScroll.targetLevel);
        // The record already has level 8 open, but its button keeps the lock until the animation
        // takes it off.
        Assert.True(Shown(Button(8).Locked));
        // With its raycaster off, the map's canvas takes no presses during the animation.
        Assert.False(MapMovement.Instance!.graphicRaycaster!.enabled);

        Assert.True(_host.RunUntil(() => finished == 1, maxSeconds: 4f));
        // The extra second lets the new button reach its full size, and gives a wrong second
        // finish time to show up in the last check.
        _host.RunFor(1f);
        // The flag must be down again, or the next visit to the map would play the unlock once
        // more.
        Assert.False(MapMovement.IsMapMovementNeeded);
        Assert.True(MapMovement.Instance.graphicRaycaster!.enabled);
        var opened = Button(8);
        Assert.True(Shown(opened.Unlocked) && Shown(opened.Shine) && !Shown(opened.Locked));
        Assert.Equal(Vector3.One, opened.transform.localScale);
        var before = Button(7);
        Assert.True(Shown(before.Unlocked) && !Shown(before.Shine));
        Assert.Equal(2, GoldStars(before));
        Button(9).SetData();
        Assert.True(Shown(Button(9).Locked));
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Through_the_transition_the_unlock_waits_until_the_sheet_starts_to_lift()
    {
        // The transition runs through SceneLoadManager, so a scene before the map has to create
        // the run's objects first.
        _host.RegisterScene("Before", _ => ShellSetup.EnsureRunObjects());
        _host.LoadScene("Before").Step();
        MapMovement.IsMapMovementNeeded = true;
        LoadedData.Data = Record(2, (1, 3));
        // Starts at the failing value, so the test passes only if the event came and found the
        // sheet no longer covering.
        bool coveredAtStart = true;
        int scrolled = 0;
        Actions.ScrolledToMaxLevel.Subscribe(() =>
        {
            scrolled++;
            coveredAtStart = SceneLoadManager.Instance!.IsCovering;
        });
        SceneLoadManager.Instance!.LoadLevel(SceneNames.Map, 0.9f, Color.white, Theme.Cloud);
        Assert.True(_host.RunUntil(() => scrolled == 1, maxSeconds: 4f));
        Assert.False(coveredAtStart);
        Assert.True(Shown(Button(2).Locked)); // the padlock is still there to fall off
    }

    [Fact]
    public void Returning_to_the_map_shows_the_same_kept_canvas_without_building_buttons_again()
    {
        OpenMap(Record(4));
        var canvas = CanvasCacheManager.Instance!.cachedCanvas!;
        // The count of buttons built so far must be the same after the return, which shows that
        // the canvas was used again.
        int built = CreateButtons.TotalCreated;
        int scrolled = 0;
        // Subscribed after the first opening, so only the scroll of the return visit is counted.
        Actions.ScrolledToMaxLevel.Subscribe(() => scrolled++);

        _host.LoadScene(SceneNames.Game).Step(2);
        // In play the canvas is switched off but not destroyed, which is what lets the map come
        // back without a rebuild.
        Assert.False(canvas.activeSelf);

        _host.LoadScene(SceneNames.MapAlias).Step(3);
        Assert.Same(canvas, CanvasCacheManager.Instance!.cachedCanvas);
        Assert.True(canvas.activeSelf);
        Assert.Equal(built, CreateButtons.TotalCreated);
        Assert.Equal(1, scrolled); // the start-up scroll ran again
        // Loading the map again must not leave a second manager, and the search includes inactive
        // objects to catch one that was only switched off.
        Assert.Single(GameObject.FindObjectsOfType<CanvasCacheManager>(true));
    }

    [Fact]
    public void Only_buttons_near_the_view_are_active_and_the_fixed_controls_take_the_theme_behind_them()
    {
        OpenMap(Record(1));
        var optimizer = CanvasCacheManager.Instance!.cachedCanvas!.GetComponentInChildren<ScrollOptimizer>()!;
        // Only a handful of the 300 buttons may be active at a time, and the same range must hold
        // again halfway up the map.
        Assert.InRange(optimizer.ActiveCount, 5, 16);
        Assert.True(MapMovement.Instance!.ButtonOf(1)!.activeSelf);
        Assert.False(MapMovement.Instance.ButtonOf(60)!.activeSelf);
        var themes = ScrollRelatedThemeChanger.Instance!;
        Assert.Equal(ThemeUtility.GetRoundedRectSemiTransparentColor(Theme.Cloud), themes.barMiddle!.color);
        Assert.Same(ThemeUtility.Instance!.cloudButtonSprite, themes.settingsButton!.sprite);

        // Scroll the content step by step up to level 150 (each control moves at most a theme a frame).
        var content = MapMovement.Instance.scrollTransform!;
        // Going up the map moves the content down, so the target is a negative height and the loop
        // counts down to it.
        float target = MapLayout.ContentYForSlot(MapMovement.Instance.SlotOf(150)!, MapLayout.ViewHeight(MapMovement.Instance.view));
        for (float y = 0; y > target; y -= 400f)
        {
            content.anchoredPosition = new Vector2(0, y);
            _host.Step();
        }
        // The loop stops short of the target, so the content is put exactly on it and given three
        // frames to catch up.
        content.anchoredPosition = new Vector2(0, target);
        _host.Step(3);
        Assert.True(MapMovement.Instance.ButtonOf(150)!.activeSelf);
        Assert.False(MapMovement.Instance.ButtonOf(1)!.activeSelf);
        Assert.InRange(optimizer.ActiveCount, 5, 16);
        // Level 150 rests at 40% of the view's height; the middle of the view is level 151's band already.
        Assert.Equal(ThemeUtility.GetThemeFromLevelNumber(151), themes.CenterThemeElement.currentTheme);
        // Level 151 starts the block with index 15, and 15 mod 4 is 3, which is Grass. Level 146
        // is in block 14 with remainder 2, which is Desert.
        Assert.Equal(Theme.Grass, themes.CenterThemeElement.currentTheme);
        // The current-level button near the bottom sits over level 146 or so: still the desert block.
        Assert.Equal(Theme.Desert, themes.CurrentLevelButtonElement.currentTheme);
    }

    [Fact]
    public void The_current_level_button_opens_the_level_start_panel_and_play_changes_scene_through_the_transition()
    {
        OpenMap(Record(1));
        var press = GameObject.Find("Current Level Button")!.GetComponent<CurrentLevelButton>()!;
        press.OnButtonPressed();
        press.OnButtonPressed(); // a second press while the first is handled is ignored
        _host.Step(2);
        var panel = LevelStartPanelOpener.Instance!.CurrentPopup!;
        Assert.True(panel.IsOpen);
        Assert.Equal("Level 1", PanelParts.Find<Label>(panel.transform, PanelParts.TitleTextName)!.text);
        // Inactive pop-ups are searched too, so a second panel from the second press would be
        // found even if it were hidden.
        Assert.Single(GameObject.FindObjectsOfType<Popup>(true), p => p.name.StartsWith("Level Start Panel"));

        PanelParts.Find(panel.transform, "Play Button")!.gameObject.GetComponent<StartLevelButton>()!.OnStartLevelButtonPressed();
        Assert.True(_host.RunUntil(() => GameObject.Find("Play Stand-In") != null, maxSeconds: 3f));
        Assert.False(CanvasCacheManager.Instance!.cachedCanvas!.activeSelf);
    }

    [Fact]
    public void Page_keys_move_a_screen_and_home_and_end_go_to_the_first_and_last_levels()
    {
        OpenMap(Record(1));
        var content = MapMovement.Instance!.scrollTransform!;
        float view = MapLayout.ViewHeight(MapMovement.Instance.view);
        // The map's opening scroll has to be over, as the distances below are measured from a
        // resting height of 0.
        _host.RunFor(0.5f);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);

        _host.PressKey(KeyCode.PageUp).RunFor(0.5f);
        // A page is 0.8 of the view's height, so a fifth of the old view stays in sight.
        Assert.Equal(-0.8f * view, content.anchoredPosition.Y, 0);
        _host.PressKey(KeyCode.End).RunFor(0.5f);
        // The furthest the map can scroll is the content's height less one view, since the last
        // view has to stay filled.
        Assert.Equal(-(content.sizeDelta.Y - view), content.anchoredPosition.Y, 0);
        Assert.True(MapMovement.Instance.ButtonOf(300)!.activeSelf);
        _host.PressKey(KeyCode.PageDown).RunFor(0.5f);
        // Counted back from the top end: one page down takes 0.8 of a view off the distance.
        Assert.Equal(-(content.sizeDelta.Y - view) + 0.8f * view, content.anchoredPosition.Y, 0);
        _host.PressKey(KeyCode.Home).RunFor(0.5f);
        Assert.Equal(0f, content.anchoredPosition.Y, 0);

        // A held arrow glides the map, and it glides on a little after the key is let go.
        _host.KeyDown(KeyCode.Up).RunFor(0.3f);
        float held = content.anchoredPosition.Y;
        Assert.True(held < -300f, $"held: {held}");
        // No key is down in this stretch, so the further 50 units can only come from the glide.
        _host.KeyUp(KeyCode.Up).RunFor(0.3f);
        Assert.True(content.anchoredPosition.Y < held - 50f);
    }

    [Fact]
    public void The_side_controls_slide_away_while_the_map_flies_and_come_back_when_it_slows()
    {
        OpenMap(Record(1));
        var bar = GameObject.Find("Top Bar")!.GetComponent<RectTransform>()!;
        var level = GameObject.Find("Current Level Button")!.GetComponent<RectTransform>()!;
        _host.RunFor(0.5f);
        // The resting places are noted after the map has settled, to compare with once the flight
        // is over.
        var barRest = bar.anchoredPosition;
        var levelRest = level.anchoredPosition;
        var scroll = MapMovement.Instance!.scrollTransform!.gameObject.GetComponentInParent<ScrollRect>()!;

        // Setting the speed directly makes the map fly at once. It is far above the threshold, and
        // negative as the content moves down.
        scroll.velocity = new Vector2(0f, -5000f);
        _host.RunFor(0.35f);
        Assert.True(bar.anchoredPosition.Y > barRest.Y + 200f);
        Assert.True(level.anchoredPosition.Y < levelRest.Y - 200f);

        // The controls come back only once the speed is under the threshold, so the test waits for
        // that and then for the slide.
        Assert.True(_host.RunUntil(() => MathF.Abs(scroll.velocity.Y) < DisappearWhileScrollHandler.SpeedThreshold, maxSeconds: 5f));
        _host.RunFor(0.4f);
        // The place must be exactly the old one, or the controls would drift a little with each
        // flight.
        Assert.Equal(barRest, bar.anchoredPosition);
        Assert.Equal(levelRest, level.anchoredPosition);
    }

    [Fact]
    public void A_mouse_drag_moves_the_map_and_it_glides_on_after_the_release_without_pressing_a_button()
    {
        // Level 150 is in mid-map, so the drag has room to move without meeting an end.
        OpenMap(Record(150));
        _host.RunFor(0.5f);
        var content = MapMovement.Instance!.scrollTransform!;
        float start = content.anchoredPosition.Y;
        int opened = 0;
        // Pressed on a level button: the drag takes over and the button does not click.
        var from = MapMovement.Instance.ButtonOf(150)!.GetComponent<RectTransform>()!.GetScreenRect().center;
        _host.TouchDown(0, from).Step();
        // Six moves of 60, one a frame, make a drag of 360 that ends with some speed for the
        // glide.
        for (int i = 1; i <= 6; i++) _host.TouchMove(0, from - new Vector2(0f, 60f * i)).Step();
        _host.TouchUp(0, from - new Vector2(0f, 360f)).Step();
        if (LevelStartPanelOpener.Instance?.CurrentPopup is { IsOpen: true }) opened++;
        float released = content.anchoredPosition.Y;
        // The map must follow most of the 360, with some allowance for the start of the drag.
        Assert.True(released < start - 300f, $"moved {released - start}");
        _host.RunFor(0.3f);
        Assert.True(content.anchoredPosition.Y < released - 100f, "no glide after the release");
        Assert.Equal(0, opened);
    }

    [Fact]
    public void Side_buttons_leave_last_first_while_the_map_flies_and_return_first_first()
    {
        OpenMap(Record(1));
        var scroll = MapMovement.Instance!.scrollTransform!.gameObject.GetComponentInParent<ScrollRect>()!;
        var column = new GameObject("Sidebar");
        column.transform.SetParent(CanvasCacheManager.Instance!.cachedCanvas!.transform, false);
        column.AddComponent<RectTransform>();
        // A is the first child and B the last, and both start at x -400, so any difference between
        // them comes from the order in which they move.
        var a = UiBuild.Rect("A", column.transform, new Vector2(-400f, 200f), new Vector2(100f, 100f));
        var b = UiBuild.Rect("B", column.transform, new Vector2(-400f, 0f), new Vector2(100f, 100f));
        var bar = column.AddComponent<DisappearWhileScrollSidebar>();
        bar.scroll = scroll;
        bar.moveAmount = -300f;
        // Gives the sidebar time to start up with both buttons at rest before the map flies.
        _host.RunFor(0.5f);

        scroll.velocity = new Vector2(0f, -5000f);
        // Four frames catch the slide on its way, when the order shows. Later both have arrived
        // and stand level again.
        _host.Step(4);
        // The last child leaves first.
        Assert.True(b.anchoredPosition.X < a.anchoredPosition.X);
        _host.RunFor(0.4f);
        // The resting -400 and the move of -300 make -700 for both.
        Assert.Equal(-700f, a.anchoredPosition.X, 1);
        Assert.Equal(-700f, b.anchoredPosition.X, 1);

        Assert.True(_host.RunUntil(() => MathF.Abs(scroll.velocity.Y) < DisappearWhileScrollHandler.SpeedThreshold, maxSeconds: 5f));
        _host.Step(4);
        // On the way back A leads, so it is further right than B at this moment.
        Assert.True(a.anchoredPosition.X > b.anchoredPosition.X);
        _host.RunFor(0.5f);
        Assert.Equal(-400f, a.anchoredPosition.X, 1);
        Assert.Equal(-400f, b.anchoredPosition.X, 1);
    }
}
