/*
 * Checks how touching bubbles of one colour are gathered into groups, how a group ends as its
 * bubbles pop, and how the shooter's colour list follows from the groups that are left. Most tests
 * make a handler with Groups, place bubbles, raise LevelCreated and then read the static
 * BubbleGroups, ColorMap and BubbleList. The handler has to be listening before the notification
 * is raised, or no groups are made. As the results are statics, each test depends on starting from
 * cleared ones.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Tests.Grid;

using OrbitPop.Game.Bubble;
using K = OrbitPop.Game.Core.BubbleKind.Kinds;

public class BubbleGroupTests
{
    private static readonly IReadOnlyList<Vector3> Hex6 = AttachmentPoint.DefaultBubbleNeighborsLocalPositions;

    private static HandleBubbleGroups Groups(GridFixture f)
    {
        var h = new GameObject("Groups").AddComponent<HandleBubbleGroups>();
        h.SetReferences(f.Manager, f.Center.GetComponent<StickyStaticBubble>());
        return h;
    }

    /// <summary>
    /// The codes are 0 for red, 1 for green, 2 for blue and 4 for yellow. They skip 3, so they
    /// cannot be used as a plain run of indices.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0)]
    [InlineData(0f, 1f, 0f, 1f, 1)]
    [InlineData(0f, 0f, 1f, 1f, 2)]
    [InlineData(1f, 0.92156863f, 0.015686275f, 1f, 4)]
    public void Known_colours_give_their_kind_codes(float r, float g, float b, float a, int code) =>
        Assert.Equal(code, HandleBubbleGroups.ColorToInt(new Color(r, g, b, a)));

    [Fact]
    public void Other_colours_give_a_random_throwable_code_each_time()
    {
        using var f = new GridFixture();
        // With four equally likely codes, 200 draws miss one of them with a chance of around one
        // in 10^24, so comparing with the full set is steady. It also shows that no other code
        // turns up.
        var codes = Enumerable.Range(0, 200).Select(_ => HandleBubbleGroups.ColorToInt(Color.gray)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2, 4 }, codes);
        Assert.InRange(HandleBubbleGroups.ColorToInt(new Color(1, 0, 0, 0.5f)), 0, 4); // alpha counts
    }

    /// <summary>
    /// Red pair near the centre (furthest at 2 spacings), a blue trio reaching 5 spacings out,
    /// a gray bubble between them, and a lone yellow.
    /// </summary>
    private static (Bubble[] red, Bubble[] blue, Bubble gray, Bubble yellow) Level(GridFixture f)
    {
        // Each bubble is placed after the neighbours it names, since Place links it to their
        // attachables. The gray one parts red from blue, and the centre parts red from yellow.
        var r1 = f.Place(K.Red, GridFixture.Hex(1, 0), f.Center);
        var r2 = f.Place(K.Red, GridFixture.Hex(2, 0), r1.Attachable);
        var gray = f.Place(K.Gray, GridFixture.Hex(3, 0), r2.Attachable);
        var b1 = f.Place(K.Blue, GridFixture.Hex(4, 0), gray.Attachable);
        var b2 = f.Place(K.Blue, GridFixture.Hex(5, 0), b1.Attachable);
        var b3 = f.Place(K.Blue, GridFixture.Hex(4, 1), b1.Attachable, b2.Attachable);
        var y = f.Place(K.Yellow, GridFixture.Hex(-1, 0), f.Center);
        return ([r1, r2], [b1, b2, b3], gray, y);
    }

    [Fact]
    public void Level_created_finds_the_groups_counts_colours_and_orders_the_shooter_list_furthest_first()
    {
        using var f = new GridFixture();
        Groups(f);
        var (red, blue, gray, yellow) = Level(f);
        Actions.LevelCreated.Raise();

        var groups = HandleBubbleGroups.BubbleGroups;
        Assert.Equal(3, groups.Count);
        // The map counts groups, not bubbles: blue has three members but a count of 1.
        Assert.Equal([1, 1, 1], new[] { 0, 2, 4 }.Select(c => HandleBubbleGroups.ColorMap[c]));
        // Ascending by furthest distance: yellow 1.2, red 2.4, blue 6.0.
        Assert.Equal([Color.yellow, Color.red, Color.blue], groups.Select(g => g.GetGroupColor()));
        Assert.Equal([1.2f, 2.4f, 6.0f], groups.Select(g => MathF.Round(g.GetFurthestBubbleDistance(), 3)));
        // The second blue bubble is five spacings out at 6.0; the third, at about (5.4, 1.04), is
        // only some 5.5 from the centre.
        Assert.Same(blue[1], groups[2].GetFurthestBubble());
        Assert.Equal(blue.ToHashSet(), groups[2].GetBubbles().ToHashSet());
        Assert.Null(gray.GetBubbleGroup());
        Assert.All(red, b => Assert.Same(groups[1], b.GetBubbleGroup()));
        Assert.Same(groups[0], yellow.GetBubbleGroup());
        Assert.Equal(blue.Aggregate(Vector3.Zero, (s, b) => s + b.transform.position) / 3, groups[2].GetCenter());

        // The shooter list runs the other way from the groups: blue (2) at 6.0 first, then red
        // (0), then yellow (4).
        Assert.Equal([2, 0, 4], TiledLevelInitializer.BubbleList);
    }

    [Fact]
    public void Only_gray_bubbles_make_no_groups_and_three_random_codes()
    {
        using var f = new GridFixture();
        Groups(f);
        var g1 = f.Place(K.Gray, GridFixture.Hex(1, 0), f.Center);
        var g2 = f.Place(K.Gray, GridFixture.Hex(2, 0), g1.Attachable);
        var g3 = f.Place(K.Gray, GridFixture.Hex(-1, 0), f.Center);
        f.Place(K.Gray, GridFixture.Hex(-2, 0), g3.Attachable);
        Actions.LevelCreated.Raise();

        Assert.Empty(HandleBubbleGroups.BubbleGroups);
        // With no group to take a colour from, the list is filled with three random codes, so the
        // shooter still has something to throw.
        Assert.Equal(3, TiledLevelInitializer.BubbleList.Count);
        Assert.All(TiledLevelInitializer.BubbleList, c => Assert.Contains(c, new[] { 0, 1, 2, 4 }));
        Assert.Empty(Log.Errors);
        _ = g2;
    }

    [Fact]
    public void A_rainbow_joins_groups_of_two_colours_into_one_of_the_colour_found_first()
    {
        using var f = new GridFixture();
        Groups(f);
        var red = f.Place(K.Red, GridFixture.Hex(1, 0), f.Center);
        var rainbow = f.Place(K.Rainbow, GridFixture.Hex(2, 0), red.Attachable);
        f.Place(K.Green, GridFixture.Hex(3, 0), rainbow.Attachable);
        Actions.LevelCreated.Raise();

        var group = Assert.Single(HandleBubbleGroups.BubbleGroups);
        Assert.Equal(3, group.GetBubbles().Count);
        Assert.Equal(Color.red, group.GetGroupColor());
        // The joined group is counted under red alone, and green gets no entry at all, not even a
        // zero.
        Assert.Equal(1, HandleBubbleGroups.ColorMap[0]);
        Assert.False(HandleBubbleGroups.ColorMap.ContainsKey(1));
    }

    [Fact]
    public void Popping_the_last_member_destroys_the_group_once_and_lowers_its_colour_count()
    {
        using var f = new GridFixture();
        Groups(f);
        var (red, blue, _, _) = Level(f);
        Actions.LevelCreated.Raise();
        int destroyed = 0;
        Actions.BubbleGroupDestroyed.Subscribe(() => destroyed++);
        var redGroup = red[0].GetBubbleGroup()!;

        Actions.BubblePopping.Raise(red[0]);
        Assert.False(redGroup.IsDestroyed());
        Assert.Equal(1, HandleBubbleGroups.ColorMap[0]);

        Actions.BubblePopping.Raise(red[1]);
        // Raising the same bubble again must change nothing: the group is destroyed once and the
        // count stops at 0 instead of falling to -1.
        Actions.BubblePopping.Raise(red[1]);
        Assert.True(redGroup.IsDestroyed());
        Assert.Equal(1, destroyed);
        // The key stays in the map with the value 0, so a colour that has been cleared is told by
        // its count and not by a missing key.
        Assert.Equal(0, HandleBubbleGroups.ColorMap[0]);
        Assert.DoesNotContain(redGroup, HandleBubbleGroups.BubbleGroups);
        Assert.True(f.Host.LoggedContaining("Bubble group destroyed. Initial kind: Red bubble name: " + red[1].name));
        Assert.Equal(2, HandleBubbleGroups.BubbleGroups.Count);

        // The shooter list is rebuilt from the groups that are left.
        HandleBubbleGroups.UpdateShooterList();
        Assert.Equal([2, 4], TiledLevelInitializer.BubbleList);
        _ = blue;
    }

    [Fact]
    public void A_group_of_random_bubbles_gives_back_the_count_it_was_counted_under()
    {
        using var f = new GridFixture();
        var random = f.Place(K.Random, GridFixture.Hex(1, 0), f.Center);
        var groups = new List<BubbleGroup>();
        var colorMap = new Dictionary<int, int>();
        // The list and map are passed in and no handler is involved, so the group's own
        // bookkeeping is tested alone.
        var group = new BubbleGroup([random], 1, random.BubbleKind!.GetColor(), groups, colorMap);
        // The code is drawn at random here, so the group must keep the one it drew. A fresh draw
        // at the end could lower the count of another colour.
        int code = group.GetColorCode();
        Assert.Contains(code, new[] { 0, 1, 2, 4 });
        colorMap[code] = 1;
        groups.Add(group);

        // Removing the only member ends the group, which takes itself out of the list and gives
        // back its count.
        group.RemoveBubble(random);
        Assert.True(group.IsDestroyed());
        Assert.Empty(groups);
        Assert.Equal(0, colorMap[code]);
        Assert.Equal(code, group.GetColorCode());
    }

    [Fact]
    public void Disabled_handler_stops_listening()
    {
        using var f = new GridFixture();
        var h = Groups(f);
        h.enabled = false;
        f.Place(K.Red, Hex6[0], f.Center);
        Actions.LevelCreated.Raise();
        Assert.Empty(HandleBubbleGroups.BubbleGroups);
        // Disabling drops the popping subscription as well as the level one, so a disabled handler
        // cannot alter groups when bubbles pop.
        Assert.Equal(0, Actions.BubblePopping.SubscriberCount);
    }
}
