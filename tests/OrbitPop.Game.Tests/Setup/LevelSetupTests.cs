/*
 * Checks how the main game scene turns a level map into a playable cluster, and how that cluster
 * then behaves. Most tests open a SetupScope, give it a level or put a small map in
 * TiledLevelInitializer.MapOverrideText, play a few frames and look at the bubbles, links, layers
 * and logged errors. Overrides must be in place before the scene loads, as set-up reads them then.
 * Others push the finished cluster to see it turn and return, or enter through the start scene.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Level;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Setup;

using OrbitPop.Game.Bubble;

public class LevelSetupTests
{
    // Centre at row 1, column 2. A (row 0) and B (row 1) touch the centre; C touches only B; D only C.
    private static readonly string ChainMap = Maps.Of(staggerOdd: true,
        "0,0,0",
        "0,2,0",
        "0,3,1",
        "4,0,0",
        "6,0,0");

    /// <summary>
    /// Two bubbles only, so the number in the grid tells this map from level 7's built-in one.
    /// </summary>
    private static readonly string TwoBubbleMap = Maps.Of(staggerOdd: true,
        "0,0,0",
        "2,3,1");

    /// <summary>
    /// MissingAlternative names an alternative for the level but writes no file for it, which
    /// forces the fallback.
    /// </summary>
    public enum Source { BuiltIn, Alternative, MissingAlternative }

    [Theory]
    [InlineData(Source.BuiltIn, "original_level7")]
    [InlineData(Source.Alternative, "cloud_7b_level7")]
    [InlineData(Source.MissingAlternative, "original_level7")]
    public void The_map_is_chosen_by_the_levels_alternative_and_its_file(Source source, string expectedLevelId)
    {
        using var s = new SetupScope(level: 7);
        // The level's entry only names the alternative; its map must also be found as a file,
        // which the next line writes for one case alone.
        if (source != Source.BuiltIn) s.Data.AlternativeLevelDictionary["levelSpot7"] = "cloud_7b";
        if (source == Source.Alternative) s.WriteRemoteMap("cloud_7b", TwoBubbleMap);

        s.PlayGameMain();

        Assert.Equal(expectedLevelId, s.Data.CurrentLevelID);
        // The expected count comes from the built-in file itself, so the test still holds if that
        // map is edited.
        int builtInCount = LevelMapReader.Read(Resources.LoadText("Procedural Maps 1-300/7")!).Cells.Count;
        Assert.Equal(source == Source.Alternative ? 2 : builtInCount, s.Bubbles.Count);
        var missingMessage = "Remote map does not exist in the filesystem, loading original map";
        // Falling back is logged as an error, once, but does not count as a failed set-up: the
        // level still builds from the original map.
        if (source == Source.MissingAlternative) Assert.Equal(new[] { missingMessage }, s.Errors);
        else Assert.Empty(s.Errors);
        Assert.False(TiledLevelInitializer.SetupFailed);
    }

    [Fact]
    public void A_cell_becomes_a_sleeping_bubble_named_after_its_place_at_its_hex_position()
    {
        using var s = new SetupScope();
        TiledLevelInitializer.MapOverrideText = Maps.Of(staggerOdd: true,
            "0,0,0,0,0,0,0,0,0",
            "0,0,0,0,0,0,0,0,0",
            "0,0,0,0,0,0,0,0,0",
            "0,0,0,0,0,2,1,0,0",
            "0,0,0,0,0,0,0,3,0");
        s.PlayGameMain();

        // A bubble's name is its cell value, then row and column counted from zero, so this is
        // value 3 at row 4, column 7.
        var green = s.Named("3 - 4,7");
        Assert.Equal(BubbleKind.Kinds.Green, green.BubbleKind!.Kind);
        // One row down and one column right of the centre, odd rows shifted right: (1.5 x 2R, -sqrt(3) R).
        var expected = s.Center.transform.position + new Vector3(1.8f, -1.0392305f, 0);
        Assert.True(Vector3.Distance(expected, green.Sleeper!.transform.position) < 1e-4f, $"at {green.Sleeper.transform.position}");
        Assert.Equal(States.InGridSleeping, green.CurrentStateHash);
        // While asleep the bubble's own object is inactive, and its sleeper stands in the grid for
        // it.
        Assert.False(green.gameObject.activeSelf);
        // The sleeper hangs under the anchor's parent for children, which lets it move with the
        // cluster, while the bubble's object stays with the manager.
        Assert.Same(s.Center.GetParentForChildrenOfThisFixed(), green.Sleeper.transform.parent);
        Assert.Same(s.Manager.transform, green.transform.parent);
        Assert.Equal(Layers.SleeperInGrid, green.Sleeper.gameObject.layer);
        // A map given as text gets an id of its own, apart from the original and alternative ones.
        Assert.Equal("custom_level1", s.Data.CurrentLevelID);
    }

    [Fact]
    public void Bubbles_link_to_the_centre_when_adjacent_and_to_earlier_bubbles_both_ways()
    {
        using var s = new SetupScope();
        TiledLevelInitializer.MapOverrideText = ChainMap;
        int created = 0;
        // The scene is loaded by hand so that the subscription falls between the load and the
        // first frames, in time to count each LevelCreated.
        s.Host.LoadScene(GameMainScene.Name);
        Actions.LevelCreated.Subscribe(() => created++);
        s.Host.Step(3);

        // These names follow the map above: value 2 at row 1, column 1, and so on down the chain.
        var a = s.Named("2 - 1,1").Attachable;
        var b = s.Named("3 - 2,1").Attachable;
        var c = s.Named("4 - 3,0").Attachable;
        var d = s.Named("6 - 4,0").Attachable;
        var center = s.Center;

        // Sets are compared because the order in which links are made does not matter here.
        Assert.Equal(new[] { a, b }.ToHashSet(), center.GetAttachedNeighbors().Select(p => p.OtherAttachable!).ToHashSet());
        Assert.Equal(new[] { center, b }.ToHashSet(), Neighbours(a));
        Assert.Equal(new[] { center, a, c }.ToHashSet(), Neighbours(b));
        Assert.Equal(new[] { b, d }.ToHashSet(), Neighbours(c));
        Assert.Equal(new[] { c }.ToHashSet(), Neighbours(d));
        // The carrier is shared by the whole cluster: even D, which touches only C, has the centre
        // as its carrier.
        Assert.All(new[] { a, b, c, d }, x => Assert.Same(center, x.GetCarrier()));

        Assert.Equal(1, created);
        // The centre is not counted among the bubbles.
        Assert.Equal(4, SleeperCounter.Instance!.TotalBubbleCount);
        // Same-kind lines join nothing here: four groups of one.
        Assert.Equal(4, HandleBubbleGroups.BubbleGroups.Count);
        Assert.Empty(s.Errors);

        var report = LevelReport.Fields().ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal("custom_level1", report["levelId"]);
        Assert.Equal(4, report["bubblesInGrid"]);
        Assert.Equal(4, report["groups"]);
        // The shooter has already taken its current and next bubble from the four.
        Assert.Equal(2, ((int[])report["shooterList"]!).Length);
        // Red, Green, Blue and Yellow: one group each.
        Assert.Equal(new SortedDictionary<string, int> { ["0"] = 1, ["1"] = 1, ["2"] = 1, ["4"] = 1 }, report["colorMap"]);
    }

    [Theory]
    [InlineData(14, true)]
    [InlineData(15, false)]
    public void The_camera_zooms_by_itself_only_on_the_first_fourteen_levels(int level, bool dynamicZoom)
    {
        using var s = new SetupScope(level);
        // One frame is enough, since the zoom choice is made during set-up.
        s.PlayGameMain(frames: 1);
        Assert.Equal(dynamicZoom, TiledLevelInitializer.DynamicZoom);
    }

    [Fact]
    public void Shots_meet_sleepers_awake_bubbles_and_the_anchor_and_no_collision_meets_nothing()
    {
        using var s = new SetupScope();
        s.PlayGameMain(frames: 1);
        int shot = Layers.BubbleInGridOrShot;
        // False means that the two layers do collide.
        Assert.False(Physics2D.GetIgnoreLayerCollision(shot, Layers.SleeperInGrid));
        // Awake bubbles in the grid share the shots' layer, so that layer has to collide with
        // itself.
        Assert.False(Physics2D.GetIgnoreLayerCollision(shot, shot));
        Assert.False(Physics2D.GetIgnoreLayerCollision(shot, s.Center.gameObject.layer));
        // Physics has 32 layers, and this one must ignore them all, itself included.
        for (int layer = 0; layer < 32; layer++)
            Assert.True(Physics2D.GetIgnoreLayerCollision(Layers.NoCollision, layer), $"No collision meets layer {layer}");
    }

    /// <summary>
    /// Reads one side's links only; comparing it for both ends of a pair is what proves that a link
    /// goes both ways.
    /// </summary>
    private static HashSet<Attachable> Neighbours(Attachable x) =>
        x.GetAttachedNeighbors().Select(p => p.OtherAttachable!).ToHashSet();

    /// <summary>
    /// The error text is also the key that picks the bad map below. A level number is given only
    /// for the missing map, where no override is set and 301 lies just past the maps' range of 1 to
    /// 300.
    /// </summary>
    [Theory]
    [InlineData(null, "messed up level file, wrong width @ 1, 2 != 3")]
    [InlineData(null, "Could not find center")]
    [InlineData(null, "staggerY is assumed")]
    [InlineData(301, "The map \"Procedural Maps 1-300/301\" of level 301 is missing")]
    public void A_bad_map_ends_set_up_with_its_error_and_builds_nothing(int? level, string error)
    {
        using var s = new SetupScope(level: level ?? 1);
        if (level is null)
        {
            // The first map has no cell of value 1, which marks the centre; the second has one but
            // staggers along x; the last has two cells in row 1 where the width is 3, hence "@ 1,
            // 2 != 3".
            TiledLevelInitializer.MapOverrideText = error switch
            {
                "Could not find center" => Maps.Of(true, "0,2,0", "0,3,0"),
                "staggerY is assumed" => Maps.Of(true, "0,1,0", "0,3,0").Replace("staggeraxis=\"y\"", "staggeraxis=\"x\""),
                _ => Maps.Of(true, "0,1,0", "0,3", "0,2,0"),
            };
        }
        int created = 0;
        s.Host.LoadScene(GameMainScene.Name);
        Actions.LevelCreated.Subscribe(() => created++);
        s.Host.Step(3);

        // Exactly one error is expected, so set-up has to stop at the first fault without causing
        // others.
        Assert.Equal(new[] { error }, s.Errors);
        Assert.True(TiledLevelInitializer.SetupFailed);
        Assert.Equal(error, TiledLevelInitializer.SetupError);
        Assert.Equal(0, created);
        Assert.Empty(s.Bubbles);
        var entry = GameObject.Find(BubbleManager.ObjectPoolName)!.GetComponent<ObjectPool>()!
            .GetPoolEntryForTemplateByName(BubbleManager.BubbleTemplateName)!;
        // Every bubble of the pool is still in it, so none was taken out and left behind by the
        // failed build.
        Assert.Equal(entry.Count, entry.objectsInPool);

        var panel = GameObject.Find("Level Error Panel")!.transform.Find("Panel")!;
        Assert.True(panel.gameObject.activeInHierarchy);
        var labels = panel.gameObject.GetComponentsInChildren<TextLabel>().Select(l => l.text).ToArray();
        // The panel shows the same text that was logged, under a fixed heading.
        Assert.Equal(new[] { "This level could not be loaded", error }, labels);

        // The view turns on with the orbiting shooter; the panel turns with it, square on screen.
        s.Host.Step(120);
        var camera = Camera.main!.transform;
        // Without a real turn the comparison below would pass even for a panel that never follows
        // the camera.
        Assert.True(MathF.Abs(camera.eulerZ) > 1f, $"the view turned ({camera.eulerZ})");
        Assert.Equal(camera.eulerZ, panel.parent!.eulerZ, 2);
        Assert.Equal(camera.position.X, panel.position.X, 3);
    }

    [Fact]
    public void While_the_cluster_turns_lines_between_sleepers_keep_their_points_and_are_drawn_on_the_kind_visuals()
    {
        using var s = new SetupScope(level: 40);
        s.PlayGameMain();
        s.Host.Step(10);
        var lines = s.Bubbles.SelectMany(b => b.GetConnectorLines()).Distinct().ToList();
        // Guards the loop below, which would pass without checking anything if there were no
        // lines.
        Assert.True(lines.Count > 20, $"{lines.Count} lines");
        // GetPosition gives the points as stored in the line, and GetWorldPosition gives where
        // they are drawn. Only the second should change as the cluster turns.
        var stored = lines.Select(l => (l.GetLineRenderer()!.GetPosition(0), l.GetLineRenderer()!.GetPosition(1))).ToList();

        var body = s.Center.GetRigidbody2D()!;
        // An impulse of 1.5 times the mass adds 1.5 units per second whatever the cluster weighs,
        // and applying it 4 units above the origin makes it turn as well.
        body.AddForceAtPosition(new Vector2(body.mass * 1.5f, 0), new Vector2(0, 4f), ForceMode2D.Impulse);
        s.Host.Step(30);
        Assert.True(MathF.Abs(body.rotation) > 1f, $"turned {body.rotation} degrees");

        for (int i = 0; i < lines.Count; i++)
        {
            var lr = lines[i].GetLineRenderer()!;
            // The stored points must be exactly the same as before the turn, so no line was
            // rebuilt to follow the bubbles.
            Assert.Equal(stored[i], (lr.GetPosition(0), lr.GetPosition(1)));
            // Lines are drawn one unit lower in z than the bubbles they join.
            var want0 = lines[i].Bubble1!.PositionForConnectorLine() - Vector3.UnitZ;
            var want1 = lines[i].Bubble2!.PositionForConnectorLine() - Vector3.UnitZ;
            Assert.True(Vector3.Distance(want0, lr.GetWorldPosition(0)) < 1e-3f, $"{want0} drawn at {lr.GetWorldPosition(0)}");
            Assert.True(Vector3.Distance(want1, lr.GetWorldPosition(1)) < 1e-3f, $"{want1} drawn at {lr.GetWorldPosition(1)}");
        }
    }

    [Fact]
    public void A_hit_turns_and_shifts_the_carrier_and_it_returns_to_the_middle()
    {
        using var s = new SetupScope(level: 40);
        s.PlayGameMain();
        var body = s.Center.GetRigidbody2D()!;
        s.Host.Step(10); // sleepers' densities settle one step after they move under the anchor
        float mass = body.mass;
        // The anchor alone would weigh far less; the impulse below depends on this mass being
        // settled.
        Assert.True(mass > 50f, $"sleepers add their mass to the anchor ({mass})");

        // A shot's worth of push at the cluster's edge, scaled to the cluster.
        body.AddForceAtPosition(new Vector2(mass * 1.5f, 0), new Vector2(0, 4f), ForceMode2D.Impulse);
        // The largest values over 60 frames are kept, because the body is already being pulled
        // back and its last position could hide how far it went.
        float furthest = 0, mostTurned = 0;
        for (int i = 0; i < 60; i++)
        {
            s.Host.Step();
            furthest = MathF.Max(furthest, body.position.Length());
            mostTurned = MathF.Max(mostTurned, MathF.Abs(body.rotation));
        }
        Assert.True(furthest > 0.1f, $"shifted {furthest}");
        Assert.True(mostTurned > 3f, $"turned {mostTurned} degrees");

        // Twelve seconds give the swing time to die down, and the limits allow for a small
        // remainder.
        s.Host.RunFor(12f);
        Assert.True(body.position.Length() < 0.05f, $"back at {body.position}");
        Assert.True(MathF.Abs(body.rotation) < 1f, $"back at {body.rotation} degrees");
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void The_start_scene_loads_the_record_and_opens_the_overridden_level_without_saving_it()
    {
        // The scope gets no level, so the record and the override alone decide which one opens.
        using var s = new SetupScope(level: null);
        StartScene.LevelOverride = 12;
        s.Host.LoadScene(StartScene.Name);
        // The manager does not exist until the main scene has loaded, so it is tested before the
        // bubbles are counted.
        Assert.True(s.Host.RunUntil(() => BubbleManager.Instance is not null && s.Bubbles.Count > 0, maxSeconds: 1f));

        Assert.Equal(GameMainScene.Name, s.Host.Runtime.Scenes.ActiveScene.name);
        Assert.Equal("original_level12", s.Data.CurrentLevelID);
        Assert.Equal(12, s.Data.currentLevel);
        // Not when the record is saved either: the next plain start opens the player's own level.
        SaveSystem.SaveObject(s.Data);
        Assert.Equal(12, s.Data.currentLevel);
        // The record in memory keeps level 12 while the file gets level 1, so saving during an
        // overridden run does not move the player's progress.
        Assert.Equal(1, SaveSystem.LoadObject().currentLevel);
        Assert.Empty(s.Errors);
    }
}
