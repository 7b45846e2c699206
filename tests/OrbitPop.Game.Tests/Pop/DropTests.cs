using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Pop;

namespace OrbitPop.Game.Tests.Pop;

using OrbitPop.Game.Bubble;

public class DropTests
{
    [Fact]
    public void A_pop_that_cuts_the_cluster_drops_what_lies_beyond_with_one_shared_drop_node()
    {
        using var f = new PopFixture("C G R r R B Y");
        var beyond = new[] { f["B1"], f["Y1"] };
        Assert.All(beyond, b => Assert.False(b.gameObject.activeSelf)); // asleep, reached only through the group

        Assert.True(f.Lander.StartPoppingAfterLandingIfNecessary());

        // Decided and told at once, before anything has visibly popped.
        var told = Assert.Single(f.GroupDrops);
        Assert.Equal("lander R2 R1", PopFixture.Names(told.pop));
        Assert.Equal("B1 Y1", PopFixture.Names(told.drop));
        Assert.True(f.Lander.gameObject.activeSelf);

        var drop = beyond[0].GetDropNode();
        Assert.NotNull(drop);
        Assert.All(beyond, b =>
        {
            Assert.True(b.IsState(States.FallingToDeath), b.name);
            Assert.Same(drop, b.GetDropNode());
            Assert.False(b.IsInGrid());
            Assert.Equal(Layers.BubbleFallingToDeath, b.gameObject.layer);
            Assert.False(b.Attachable.IsReadyForAttachment());
        });
        Assert.True(f["G1"].IsInGrid());
        Assert.True(f["G1"].IsState(States.InGridSleeping));
        Assert.Null(f["G1"].GetDropNode());
    }

    [Fact]
    public void A_bubble_popped_on_its_own_also_drops_what_hung_only_on_it()
    {
        using var f = new PopFixture(
            "C R G",
            " X . B");
        // G1 hangs on R1 only; B1 hangs on G1 only; X1 on the centre.
        f.Manager.Pop(new PopNode(f["R1"].Attachable, f["R1"].BubbleKind));
        Assert.Equal("G1 B1", PopFixture.Names(f.GroupDrops[^1].drop));
        Assert.Same(f["G1"].GetDropNode(), f["B1"].GetDropNode());

        f.Manager.Pop(new PopNode(f["X1"].Attachable, f["X1"].BubbleKind));
        Assert.Empty(f.GroupDrops[^1].drop);
    }

    [Fact]
    public void A_listener_that_pops_again_during_the_raise_still_reads_its_own_lists_and_none_are_held_after()
    {
        using var f = new PopFixture("C G R r R B Y");
        var seen = new List<string>();
        BubbleListEventArgs? outer = null;
        f.Manager.GroupDropOverEvent += (_, e) =>
        {
            seen.Add(PopFixture.Names(e.pop) + " / " + PopFixture.Names(e.drop));
            if (outer is not null) return;
            outer = e;
            // A single pop inside the group pop's raise takes args and a list of its own.
            f.Manager.Pop(new PopNode(f["G1"].Attachable, f["G1"].BubbleKind));
            seen.Add(PopFixture.Names(e.pop) + " / " + PopFixture.Names(e.drop));
        };

        Assert.True(f.Lander.StartPoppingAfterLandingIfNecessary());

        Assert.Equal(["lander R2 R1 / B1 Y1", "G1 / ", "lander R2 R1 / B1 Y1"], seen);
        // Once told, the kept args let go of the bubbles.
        Assert.NotNull(outer);
        Assert.Empty(outer.pop);
        Assert.Empty(outer.drop);

        // The pops end and their lists serve the next pops, which are told their own bubbles.
        for (int i = 0; i < 100; i++) f.Host.Step();
        seen.Clear();
        f.Manager.Pop(new PopNode(f["B1"].Attachable, f["B1"].BubbleKind));
        Assert.Equal(["B1 / "], seen);
    }

    [Fact]
    public void FindNonAnchoredBubbles_walks_every_anchor_and_skips_popping_bubbles()
    {
        using var f = new PopFixture("C R R");
        Assert.Empty(f.Manager.FindNonAnchoredBubbles());
        f["R1"].RaiseTrigger(Triggers.Pop); // popping: links gone, and never a path
        Assert.Equal("R2", PopFixture.Names(f.Manager.FindNonAnchoredBubbles()));
    }

    // The search starts from the list of fixed attachables, not a walk of the scene: only live
    // anchors on active objects may hold the cluster, as the walk would have found them.
    [Fact]
    public void Only_a_live_anchor_on_an_active_object_holds_the_cluster()
    {
        using var f = new PopFixture("C R R");
        Assert.Contains(f.Center, Attachable.AllFixed);

        f.Center.gameObject.SetActive(false);
        Assert.Equal("R1 R2", PopFixture.Names(f.Manager.FindNonAnchoredBubbles()));
        f.Center.gameObject.SetActive(true);
        Assert.Empty(f.Manager.FindNonAnchoredBubbles());

        OrbitPop.Engine.GameObject.Destroy(f.Center.gameObject);
        f.Host.Step();
        Assert.DoesNotContain(f.Center, Attachable.AllFixed);
        Assert.Equal("R1 R2", PopFixture.Names(f.Manager.FindNonAnchoredBubbles()));
    }

    // Bytes, not time: the search runs after every landing that pops, over the whole cluster; its
    // sets made afresh each time were most of a landing's garbage.
    [Fact]
    public void The_drop_search_makes_no_garbage_beyond_the_list_it_returns()
    {
        using var f = new PopFixture(
            "R R R R R R R R",
            " G G G G C G G G",
            "B B B B B B B B");
        f.Manager.FindNonAnchoredBubbles(); // its scratch grows once
        long before = GC.GetAllocatedBytesForCurrentThread();
        var dropped = f.Manager.FindNonAnchoredBubbles();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Empty(dropped);
        Assert.True(allocated <= 64, $"{allocated} B");
    }

    [Fact]
    public void A_group_polygon_cut_in_two_becomes_two_polygons_weighted_by_their_size()
    {
        using var f = new PopFixture(
            "R R R R R",
            " X X C X");
        new BubblePopSearch(f["R1"].Attachable).CalculatePopList(); // joins the five in one polygon
        var old = Assert.Single(f["R1"].GetConnectedPolys());
        Assert.Equal(5, old.GetNumBubbles());

        f.Manager.Pop(new PopNode(f["R3"].Attachable, f["R3"].BubbleKind));

        Assert.Empty(f.GroupDrops[^1].drop);
        Assert.Equal(0, old.GetNumBubbles());
        var left = Assert.Single(f["R1"].GetConnectedPolys());
        var right = Assert.Single(f["R5"].GetConnectedPolys());
        Assert.NotSame(left, right);
        Assert.Same(left, Assert.Single(f["R2"].GetConnectedPolys()));
        Assert.Same(right, Assert.Single(f["R4"].GetConnectedPolys()));
        Assert.All(new[] { left, right }, p =>
        {
            Assert.Equal(2, p.GetNumBubbles());
            var line = Assert.Single(p.GetConnectorLines());
            Assert.Equal(0.45f, line.GetWidth(), 4);
        });
    }

    [Fact]
    public void A_group_polygon_still_in_one_piece_stays_and_keeps_its_weights()
    {
        using var f = new PopFixture(
            " R R",
            "C R");
        new BubblePopSearch(f["R1"].Attachable).CalculatePopList();
        var poly = Assert.Single(f["R1"].GetConnectedPolys());
        var kept = f["R1"].GetConnectorLines().Single(l => l.GetOtherBubble(f["R1"]) == f["R3"]);
        Assert.Equal(0.7f, kept.GetWidth(), 4);

        f.Manager.Pop(new PopNode(f["R2"].Attachable, f["R2"].BubbleKind));

        Assert.Same(poly, Assert.Single(f["R1"].GetConnectedPolys()));
        Assert.Same(poly, Assert.Single(f["R3"].GetConnectedPolys()));
        Assert.Equal(2, poly.GetNumBubbles());
        Assert.Equal(0.7f, kept.GetWidth(), 4);
    }

    [Fact]
    public void Dropped_bubbles_leave_their_polygons_and_the_rest_is_split()
    {
        using var f = new PopFixture(
            "C R X r R R",
            " . R");
        // R1 and R4 hang on the centre; popping the lander alone cuts R2 and R3 off. The red
        // polygon of all five keeps the two that stay, still joined by their line.
        var poly = new ConnectedPoly(f["R1"].BubbleKind, f.Bubbles.Values.Where(b => b.BubbleKind!.Kind == BubbleKind.Kinds.Red),
            f.Bubbles.Values.SelectMany(b => b.GetConnectorLines()).Distinct());
        f.Manager.Pop(new PopNode(f.Lander.Attachable, f.Lander.BubbleKind));

        Assert.Equal("R2 R3", PopFixture.Names(f.GroupDrops[^1].drop));
        Assert.All(new[] { f["R2"], f["R3"] }, b => Assert.Empty(b.GetConnectedPolys()));
        Assert.Equal(new HashSet<Bubble> { f["R1"], f["R4"] }, poly.GetBubbles().ToHashSet());
        Assert.Same(poly, Assert.Single(f["R4"].GetConnectedPolys()));
    }
}
