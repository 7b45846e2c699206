/*
 * Checks the map's clouds, top bar and sky colours, and the sounds its level buttons make.
 * MapSkyTests builds the map scene directly, or only a camera with the colour changer.
 * MapTapSoundTests registers the whole catalogue and comes in from the title, because it needs the
 * transition and the loaded clips. Both classes reset the statics and take a fresh data folder
 * first, and dispose of the host before they drop the folder.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Map;

public class MapSkyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _data;

    public MapSkyTests()
    {
        GameStatics.Reset();
        _data = GameStatics.UseFreshDataFolder("map-sky");
        _host.RegisterScene(LevelDesignNewScene.Name, LevelDesignNewScene.Build);
        _host.RegisterScene(SceneNames.MapAlias, LevelDesignNewScene.Build);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.DropDataFolder(_data);
    }

    /// <summary>
    /// The cloud's height is its start plus the target's move divided by 2, and no more than the
    /// start. In the second row 300 - 1000 / 2 is -200. In the third 300 + 400 / 2 would be 500 and
    /// is cut to 300. In the last the target has moved only -400, which gives 100.
    /// </summary>
    [Theory]
    [InlineData(300f, 0f, 0f, 300f)]        // not moved: where it started
    [InlineData(300f, -1000f, 0f, -200f)]   // the map went up 1000: down 500
    [InlineData(300f, 400f, 0f, 300f)]      // pulled past the bottom: never above its start
    [InlineData(300f, -1000f, -600f, 100f)] // counted from where the target started
    public void Clouds_follow_the_targets_move_at_a_share_and_never_rise_above_their_start(float startY, float targetY, float targetStartY, float expected) =>
        Assert.Equal(expected, CloudsMover.FollowY(startY, targetY, targetStartY, 2f), 3);

    [Fact]
    public void The_top_bar_is_solid_in_its_themes_colour_and_the_top_clouds_only_come_down_at_the_last_levels()
    {
        LoadedData.Data = new SaveData { maxLevel = 1, currentLevel = 1 };
        _host.LoadScene(LevelDesignNewScene.Name).Step(5);
        var bar = GameObject.Find("Top Bar")!.transform;
        var backing = bar.Find("Bar Backing")!.GetComponent<Image>()!;
        var middle = bar.Find("Bar Middle")!.GetComponent<Image>()!;
        // Drawn first, so it is behind everything else on the bar.
        Assert.Equal(0, backing.transform.GetSiblingIndex());
        var clouds = GameObject.Find("Top Clouds")!.GetComponent<RectTransform>()!;
        Assert.True(clouds.anchoredPosition.Y > 1920f, "far above the view at the bottom of the map");

        // End jumps to the last levels, where the top clouds should have come down.
        _host.PressKey(KeyCode.End).RunFor(1f);
        Assert.Equal(1f, backing.color.a);
        Assert.True(middle.color.a < 1f);
        Assert.Equal((middle.color.r, middle.color.g, middle.color.b), (backing.color.r, backing.color.g, backing.color.b));
        // The top of the map is not in the cloud theme, so the backing must have left the colour
        // it would have at level 1.
        Assert.NotEqual(ThemeUtility.GetRoundedRectNonTransparentColor(Theme.Cloud), backing.color);
        Assert.InRange(clouds.anchoredPosition.Y, -clouds.sizeDelta.Y, 0f); // hanging into the view from its top edge
    }

    [Fact]
    public void The_sky_turns_through_its_colours_one_fade_every_few_seconds_and_starts_again()
    {
        var cam = new GameObject("Cam");
        var camera = cam.AddComponent<Camera>();
        // White is the colour to fade from, and the check after 2.9 seconds must still find it, as
        // the first rest lasts 3.
        camera.backgroundColor = Color.white;
        var changer = cam.AddComponent<BackgroundColorChanger>();
        _host.Step();
        _host.RunFor(2.9f);
        Assert.Equal(Color.white, camera.backgroundColor);
        _host.RunFor(2.2f); // rest 3 s, fade 2 s
        Near(ThemeUtility.HexToColor("87CEEB"), camera.backgroundColor);
        Assert.Equal(1, changer.CurrentIndex);
        // One colour every 3 s, each fade done within its rest; the ninth ends the list.
        _host.RunFor(3f * 8);
        // 29.1 seconds have passed by now. The ninth fade starts at 27 and ends at 29, so its
        // colour is complete and the index has gone round to 0.
        Near(ThemeUtility.HexToColor("070628"), camera.backgroundColor);
        Assert.Equal(0, changer.CurrentIndex);
    }

    /// <summary>
    /// Compares each channel to three decimals, since a fade may end a rounding error away from its
    /// colour.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        foreach (var (e, a) in new[] { (expected.r, actual.r), (expected.g, actual.g), (expected.b, actual.b), (expected.a, actual.a) })
            Assert.Equal(e, a, 3);
    }
}

public class MapTapSoundTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 3);
    private readonly string _data;

    public MapTapSoundTests()
    {
        GameStatics.Reset();
        _data = GameStatics.UseFreshDataFolder("map-taps");
        SceneCatalog.RegisterAll(_host.Runtime);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.DropDataFolder(_data);
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their average is the centre of the image on the
    /// screen. The object must carry an Image itself.
    /// </summary>
    private Vector2 Middle(GameObject go)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        go.GetComponent<Image>()!.GetScreenCorners(c);
        return (c[0] + c[2]) / 2;
    }

    /// <summary>
    /// Lists the clips in the silent backend's record, repeats included, so that tests can count
    /// them.
    /// </summary>
    private string[] Started() => ((NullAudioBackend)_host.Runtime.Audio.Backend).Started.Select(s => s.ClipName).ToArray();

    [Fact]
    public void Pressing_the_current_level_button_and_a_level_button_on_the_map_each_taps()
    {
        // With level 8 as the highest, the map has levels to scroll past and level 7 is open to be
        // tapped.
        LoadedData.Data = new SaveData { maxLevel = 8, currentLevel = 8 };
        _host.LoadScene(SceneNames.Start).Step(2);
        // The tap is ready before the tunes are; wait for it as a player's first second would.
        Assert.True(SpinWait.SpinUntil(() => OrbitPop.Game.Content.Audio.GameClips.AllReady, 60000));
        // No press is sent here: the title goes on to the map by itself. The transition has to be
        // over before the taps begin.
        Assert.True(_host.RunUntil(() => MapMovement.Instance is not null && SceneLoadManager.Instance is { IsTransitioning: false }, maxSeconds: 20f));
        _host.RunFor(2f);
        foreach (var p in GameObject.FindObjectsOfType<Popup>()) if (p.IsOpen) p.Close(); // a first-day reward, if shown
        _host.RunFor(1f);

        // Taps are counted from here, so sounds made on the way to the map do not matter.
        int before = Started().Count(n => n == "button tap");
        _host.Tap(Middle(GameObject.Find("Current Level Button")!)).Step(2);
        Assert.Equal(before + 1, Started().Count(n => n == "button tap"));
        Assert.Contains("click", Started()); // its own sound as the map scrolls past level 4
        _host.RunFor(2f);
        // The level-start panel has to go before the next tap, or it would lie over the level
        // buttons.
        LevelStartPanelOpener.Instance!.CurrentPopup!.Close();
        _host.RunFor(1f);

        // The tap needs the face inside the unlocked part, since that is the object with the image
        // Middle measures.
        var face = MapMovement.Instance!.ButtonOf(7)!.transform.Find(LevelButtonsNewDataSetter.UnlockedName)!.Find(LevelButtonsNewDataSetter.ButtonName)!.gameObject;
        _host.Tap(Middle(face)).Step(2);
        Assert.Equal(before + 2, Started().Count(n => n == "button tap"));
        // The record started at level 8, so 7 shows that the tap chose the level as well as making
        // a sound.
        Assert.Equal(7, LoadedData.Data.currentLevel);
    }
}
