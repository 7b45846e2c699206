/*
 * Checks which bubbles a search gathers around a freshly landed bubble, and in what order, before
 * anything pops. A test draws a small grid as text, where the one lowercase letter is the lander
 * and the capitals are numbered per letter in reading order, so the second R is R2.
 * BubblePopSearch then starts from the lander's attachable. CalculatePopList returns the nodes,
 * and GetPopLists, asked afterwards on the same search, returns them split into lists. Most
 * results are compared as text through Parents.
 */
using OrbitPop.Game.Core;
using OrbitPop.Game.Pop;

namespace OrbitPop.Game.Tests.Pop;

using K = OrbitPop.Game.Core.BubbleKind.Kinds;

public class PopSearchTests
{
    /// <summary>
    /// Writes a node as name&lt;parent:level, with "-" for a node without a parent, and keeps the
    /// list's order. One string thus pins order, tree and depth: R3 reached through R2 in the
    /// second ring reads "R3&lt;R2:2".
    /// </summary>
    private static string Parents(List<PopNode> list) =>
        string.Join(" ", list.Select(n => $"{n.AttachableName}<{n.NodeBefore?.AttachableName ?? "-"}:{n.Level}"));

    [Fact]
    public void A_plain_group_pops_as_a_breadth_first_tree_out_of_the_lander()
    {
        using var f = new PopFixture(
            " R R R",
            "C r");
        // The hashes are copied out by name before the search, so the later comparison would show
        // any bubble whose state the search had changed.
        var statesBefore = f.Bubbles.ToDictionary(b => b.Key, b => b.Value.CurrentStateHash);
        var search = new BubblePopSearch(f.Lander.Attachable);
        var list = search.CalculatePopList()!;

        // Slot order from the lander: up-right (R2) before up-left (R1); R3 hangs on R2.
        Assert.Equal("lander<-:0 R2<lander:1 R1<lander:1 R3<R2:2", Parents(list));
        // With a single group, the returned list and the only pop list are the same object.
        Assert.Same(list, Assert.Single(search.GetPopLists()!));
        Assert.All(list, n => Assert.Equal(K.Red, n.KindByUpstream!.Kind));
        // Finding the group pops nothing yet: the orchestration does that, in its own time.
        Assert.Equal(statesBefore, f.Bubbles.ToDictionary(b => b.Key, b => b.Value.CurrentStateHash));
        Assert.Contains(f.Bubbles.Values, b => States.IsGridState(b.CurrentStateHash));
    }

    /// <summary>
    /// The lander and R1 make two, one short of the default threshold of three, so both results are
    /// null.
    /// </summary>
    [Fact]
    public void Two_of_a_kind_pop_nothing_but_share_a_polygon_and_a_weight_two_line()
    {
        using var f = new PopFixture(
            " R",
            "C r");
        var search = new BubblePopSearch(f.Lander.Attachable);
        Assert.Null(search.CalculatePopList());
        Assert.Null(search.GetPopLists());

        var line = Assert.Single(f.Lander.GetConnectorLines());
        Assert.Equal(0.45f, line.GetWidth(), 4);
        var poly = Assert.Single(f.Lander.GetConnectedPolys());
        // Both bubbles must hold the same polygon object; two equal polygons would not do.
        Assert.Same(poly, Assert.Single(f["R1"].GetConnectedPolys()));
        Assert.Equal(2, poly.GetNumBubbles());
    }

    [Theory]
    [InlineData(null, "lander<-:0 R1<lander:1")]   // the landing: the chained bubble counts towards 3
    [InlineData(1, "lander<-:0 R1<lander:1")]      // a flower's search
    [InlineData(3, "none")]                        // too few without the chained one, yet the chain breaks
    public void A_chained_bubble_breaks_its_chain_stays_and_turns_the_rest_into_a_sequence(int? minimum, string expected)
    {
        using var f = new PopFixture(
            " R K",
            "C r");
        var search = new BubblePopSearch(f.Lander.Attachable);
        // The overload without a minimum counts K1, so R1, the lander and K1 reach three. With an
        // explicit minimum only the two reds count: enough for 1, too few for 3.
        var list = minimum is int m ? search.CalculatePopList(m) : search.CalculatePopList();

        Assert.Equal(expected, list is null ? "none" : Parents(list));
        var chained = (ChainedBubbleKind)f["K1"].BubbleKind!;
        Assert.False(chained.IsChained());
        Assert.Equal(0, chained.chainCount);
    }

    /// <summary>
    /// Both reds touch the lander, yet the list starts at R2 and R1 hangs on R2. The chained lander
    /// is not in the list, because it only loses its chain.
    /// </summary>
    [Fact]
    public void A_chained_initiator_of_a_group_pop_loses_its_chain_and_its_same_kind_neighbours_follow_one_by_one()
    {
        using var f = new PopFixture(
            " R R",
            "C k");
        var list = new BubblePopSearch(f.Lander.Attachable).CalculatePopList(1)!;

        Assert.Equal("R2<-:0 R1<R2:1", Parents(list));
        Assert.False(f.Lander.BubbleKind!.IsChained());
    }

    /// <summary>
    /// The two plain reds fall short of three, so K1 and K2 must count for a list to come back.
    /// They are still left out of it and stay in the grid.
    /// </summary>
    [Fact]
    public void Every_chained_bubble_a_search_meets_loses_its_chain_and_counts_towards_the_threshold()
    {
        using var f = new PopFixture(
            " K K",
            "C r R");
        var list = new BubblePopSearch(f.Lander.Attachable).CalculatePopList()!;
        Assert.Equal("lander<-:0 R1<lander:1", Parents(list));
        Assert.All(new[] { f["K1"], f["K2"] }, b => Assert.False(b.BubbleKind!.IsChained()));
    }

    /// <summary>
    /// A "|" in the picture separates its rows, and the first argument is the message shown when
    /// the case fails.
    /// </summary>
    [Theory]
    [InlineData("gray lander", " X X|C x")]
    [InlineData("red lander among grays", " X X|C r")]
    [InlineData("rainbow next to a gray group", " X X|C w")]
    [InlineData("rainbow with a single red", " R|C w")]
    [InlineData("bomb with only the anchor and a lone rainbow", "C o W")]
    [InlineData("multi-kind lander", " B B|C m")]
    public void Nothing_pops(string because, string picture)
    {
        using var f = new PopFixture(picture.Split('|'));
        var search = new BubblePopSearch(f.Lander.Attachable);
        var list = search.CalculatePopList();
        // The search may answer with null or with an empty list here, but GetPopLists has to be
        // null in both cases.
        Assert.True(list is null || list.Count == 0, because);
        Assert.Null(search.GetPopLists());
    }

    [Fact]
    public void A_rainbow_between_two_colours_heads_one_list_per_colour()
    {
        using var f = new PopFixture(
            " R R",
            "C w",
            " B B");
        var search = new BubblePopSearch(f.Lander.Attachable);
        var all = search.CalculatePopList()!;
        var lists = search.GetPopLists()!;

        Assert.Equal(new[] { "lander R2 R1", "lander B1 B2" }, lists.Select(l => PopFixture.Names(l)));
        // Three red entries and three blue ones: the lander is counted once per colour, so five
        // bubbles give six nodes.
        Assert.Equal(6, all.Count);
        Assert.Same(lists[0][0].Attachable, lists[1][0].Attachable);
        // The two heads share one attachable but are separate nodes, which lets the same rainbow
        // carry red in one list and blue in the other.
        Assert.NotSame(lists[0][0], lists[1][0]);
        Assert.Equal(K.Red, lists[0][0].KindByUpstream!.Kind);
        Assert.Equal(K.Blue, lists[1][0].KindByUpstream!.Kind);
        Assert.False(search.HasDupsInPopLists());
    }

    /// <summary>
    /// The lander touches no yellow itself. W1 passes the search on to Y1, so the rainbow takes
    /// part in the list as a link.
    /// </summary>
    [Fact]
    public void A_rainbow_reaches_a_colour_through_the_rainbows_it_touches()
    {
        using var f = new PopFixture("C w W Y Y");
        var search = new BubblePopSearch(f.Lander.Attachable);
        search.CalculatePopList();
        var list = Assert.Single(search.GetPopLists()!);
        Assert.Equal("lander<-:0 W1<lander:1 Y1<W1:2 Y2<Y1:3", Parents(list));
    }

    [Fact]
    public void A_bomb_blasts_its_two_rings_whatever_their_kind_in_one_list()
    {
        using var f = new PopFixture(
            "    X X X",
            "   X R B X",
            "C X X o G X G",
            "   X Y B X",
            "    X X X");
        var search = new BubblePopSearch(f.Lander.Attachable);
        var all = search.CalculatePopList()!;
        var list = Assert.Single(search.GetPopLists()!);

        Assert.Same(list[0].Attachable, f.Lander.Attachable);
        var blasted = list.Select(n => n.AttachableName).ToHashSet();
        // G2 lies three cells from the bomb, outside both rings, and is the one bubble that must
        // survive.
        var expected = f.Bubbles.Keys.Where(n => n != "G2").ToHashSet();
        Assert.Equal(expected, blasted);
        // The bomb itself, 6 in the first ring and 12 in the second make 19.
        Assert.Equal(19, list.Count);
        Assert.Equal(list.Count, all.Count);
        // Ring by ring: the first ring hangs on the bomb, the second on the first.
        Assert.Equal(6, list.Count(n => n.Level == 1));
        Assert.Equal(12, list.Count(n => n.Level == 2));
    }
}
