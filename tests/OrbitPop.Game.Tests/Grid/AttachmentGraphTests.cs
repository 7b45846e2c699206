/*
 * Checks the graph of attachables: which slot a newcomer is offered, how links are written on both
 * sides, and how they are broken, recycled and reused. A slot is first chosen by a settler or
 * incomer test, or by a bubble that collects connection records; the link is then written by
 * AddNeighborToIndex or CompleteConnections, and BreakAllNeighbors undoes it. GridFixture supplies
 * the centre anchor, whose local frame all grid places are measured in. Node makes bare
 * attachables where a whole bubble is not needed, and LinkBoth joins them without any choice of
 * slot.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Tests.Grid;

public class AttachmentGraphTests
{
    /// <summary>
    /// Slot i and slot (i + 3) % 6 are opposite, so a neighbour in slot 1 sees its holder in its
    /// own slot 4. The tests lean on this pairing throughout.
    /// </summary>
    private static readonly Vector3[] Hex6 = AttachmentPoint.DefaultBubbleNeighborsLocalPositions.ToArray();

    /// <summary>A bare attachable with the six bubble slots, in the grid at a place around the centre.</summary>
    private static Attachable Node(GridFixture f, string name, Vector3 gridPlace)
    {
        var go = new GameObject(name);
        var a = go.AddComponent<Attachable>();
        a.InitializeRelativeAttachementPoints(Hex6);
        a.SetPoppable(true);
        a.SetCarrier(f.Center);
        a.LocalAnchorPosition = gridPlace;
        // The world position is derived from the grid place through the centre's transform, so the
        // two agree even when a test has moved or turned the centre first.
        go.transform.position = f.Center.transform.TransformPoint(gridPlace);
        a.BecomeReadyForAttachment();
        return a;
    }

    /// <summary>
    /// Writes the link from each end, because AddNeighborToIndex fills only the slot of the
    /// attachable it is called on. The list passed along names the slots on the other side that
    /// face back.
    /// </summary>
    private static void LinkBoth(Attachable a, int slotInA, Attachable b, int slotInB)
    {
        a.AddNeighborToIndex(b, slotInA, [slotInB]);
        b.AddNeighborToIndex(a, slotInB, [slotInA]);
    }

    /// <summary>
    /// The height is 0.6 * sqrt(3), about 1.0392, so every slot lies 1.2 from the middle (0.36 +
    /// 1.08 = 1.44) and neighbouring slots are 60 degrees apart. Slot ids elsewhere depend on this
    /// order.
    /// </summary>
    [Fact]
    public void Default_positions_are_the_hex_ring_counter_clockwise_from_plus_x()
    {
        float h = 0.6f * MathF.Sqrt(3f);
        var expected = new[] { new Vector3(1.2f, 0, 0), new(0.6f, h, 0), new(-0.6f, h, 0), new(-1.2f, 0, 0), new(-0.6f, -h, 0), new(0.6f, -h, 0) };
        Assert.Equal(6, Hex6.Length);
        for (int i = 0; i < 6; i++)
            Assert.True(Vector3.Distance(expected[i], Hex6[i]) < 1e-5f, $"slot {i}: {Hex6[i]}");
    }

    /// <summary>
    /// The centre is the root of the grid: it is its own carrier and is not poppable. The children
    /// node sits at its origin, so local places under the node equal those under the centre.
    /// </summary>
    [Fact]
    public void Centre_anchor_is_fixed_its_own_carrier_ready_with_six_empty_slots_and_a_children_node()
    {
        using var f = new GridFixture();
        var c = f.Center;
        Assert.True(c.IsFixed);
        Assert.Same(c, c.GetCarrier());
        Assert.False(c.IsPoppable());
        Assert.True(c.IsReadyAndHasSpareAttachmentPoints());
        Assert.Equal(6, c.GetAllAttachmentPoints().Count());
        Assert.All(c.GetAllAttachmentPoints(), p => Assert.True(p.IsEmpty()));
        var children = c.GetParentForChildrenOfThisFixed();
        Assert.NotNull(children);
        Assert.Equal("Children", children!.gameObject.name);
        Assert.Same(c.transform, children.parent);
        Assert.Equal(Vector3.Zero, children.localPosition);
    }

    [Theory]
    // settler position, expected slot: the nearest empty slot, the lower id on a tie
    [InlineData(1.2f, 0f, 0)]
    [InlineData(-1.1f, 0.1f, 3)]
    [InlineData(0f, 1.0392f, 1)]   // exactly between slots 1 and 2
    [InlineData(0f, -2f, 4)]       // between 4 and 5
    public void Settler_gets_the_nearest_empty_slot_and_the_lower_id_on_a_tie(float x, float y, int slot)
    {
        using var f = new GridFixture();
        var newcomer = Node(f, "new", Vector3.Zero);
        Assert.True(f.Center.IsSettlerAllowedToAttach(newcomer, new Vector3(x, y, 0), out var place, out var facing, out var index));
        Assert.Equal(slot, index);
        Assert.Equal(Hex6[slot], place);
        // The facing vector points from the newcomer back to its holder, so it is the slot's
        // position negated. For slot 1 that is (-0.6, -1.0392), which the newcomer matches to its
        // own slot 4.
        Assert.Equal([-Hex6[slot]], facing!);
        Assert.Equal([(slot + 3) % 6], newcomer.GetAttachableIndicesForSuggestedNeighborLocalPositions(facing));
    }

    /// <summary>
    /// The quarter turn maps local (1.2, 0) to world (0, 1.2). A settler is measured from b's grid
    /// place: world (5, 2.4) is local (2.4, 0), one slot beyond b, hence slot 0 and a place of
    /// twice Hex6[0].
    /// </summary>
    [Fact]
    public void Slot_positions_follow_the_carrier_frame_for_settlers_and_incomers()
    {
        using var f = new GridFixture();
        f.Center.transform.position = new Vector3(5, 0, 0);
        f.Center.transform.eulerZ = 90f; // slot 0 now points up in the world
        var b = Node(f, "b", Hex6[0]);   // sits at (5, 1.2)
        var newcomer = Node(f, "new", Vector3.Zero);

        Assert.True(b.IsSettlerAllowedToAttach(newcomer, new Vector3(5, 2.4f, 0), out var place, out _, out var index));
        Assert.Equal(0, index);
        Assert.True(Vector3.Distance(2 * Hex6[0], place) < 1e-4f);

        // The incomer variant measures round where b physically is now, not its grid place.
        b.transform.position = new Vector3(3, 1.2f, 0);
        newcomer.transform.position = new Vector3(3, 0, 0);
        // The world offset from b is (0, -1.2), which is (-1.2, 0) in the turned frame and so slot
        // 3. Measured from b's grid place at world (5, 1.2), the local offset would be (-1.2, 2)
        // and slot 2 would win, so the two ways of measuring give different answers here.
        Assert.True(b.IsIncomerAllowedToAttach(newcomer, out _, out _, out index));
        Assert.Equal(3, index); // world -y is slot 3 after the 90 degree turn
    }

    [Fact]
    public void A_full_attachable_refuses_at_once()
    {
        using var f = new GridFixture();
        var hub = Node(f, "hub", Vector3.Zero);
        // Each neighbour sits in hub slot i and holds the hub in its opposite slot, which leaves
        // the hub with no empty slot.
        for (int i = 0; i < 6; i++) LinkBoth(hub, i, Node(f, $"n{i}", Hex6[i]), (i + 3) % 6);
        Assert.False(hub.IsReadyAndHasSpareAttachmentPoints());
        Assert.False(hub.IsSettlerAllowedToAttach(Node(f, "late", Vector3.Zero), Hex6[0], out var place, out var facing, out var index));
        // A full attachable leaves the index at 0, which is also a valid slot id, whereas refusals
        // for distance or direction give -1. Callers must go by the returned bool, not by the
        // index.
        Assert.Equal((Vector3.Zero, (IReadOnlyList<Vector3>?)null, 0), (place, facing, index));
    }

    /// <summary>
    /// The limit is 1.2, compared as squares. By default a settler beyond it still gets its slot
    /// and only an error is logged; the flag on the attachable turns the same case into a refusal.
    /// </summary>
    [Fact]
    public void Too_far_is_reported_by_default_and_refused_only_with_the_rejecting_flag()
    {
        using var f = new GridFixture();
        var newcomer = Node(f, "new", Vector3.Zero);
        var p = Hex6[0] + new Vector3(1.3f, 0, 0); // 1.69 > 1.44 from slot 0

        Assert.True(f.Center.IsSettlerAllowedToAttach(newcomer, p, out _, out _, out var index));
        Assert.Equal(0, index);
        Assert.Contains("StickyStaticBubble rejects new because of distance?", Log.Errors);

        f.Center.IsRejectingBecauseOfDistance = true;
        Assert.False(f.Center.IsSettlerAllowedToAttach(newcomer, p, out var place, out var facing, out index));
        Assert.Equal((Vector3.Zero, (IReadOnlyList<Vector3>?)null, -1), (place, facing, index));
        Assert.True(f.Host.Logged("rejected bc of distance"));
    }

    [Fact]
    public void Direction_test_refuses_a_newcomer_behind_the_chosen_slot()
    {
        using var f = new GridFixture();
        var b = Node(f, "b", Vector3.Zero);
        b.IsRejectingBecauseOfDirection = true;
        // Slots 1 to 5 are filled so that slot 0 is the only choice, whichever side the newcomer
        // comes from.
        for (int i = 1; i < 6; i++) LinkBoth(b, i, Node(f, $"n{i}", Hex6[i]), (i + 3) % 6);
        var newcomer = Node(f, "new", Vector3.Zero);
        // Only slot 0 (+x) is free; a newcomer at -x is behind it.
        Assert.False(b.IsSettlerAllowedToAttach(newcomer, new Vector3(-0.5f, 0, 0), out _, out _, out var index));
        Assert.Equal(-1, index);
        // The newcomer is also 1.7 away from slot 0, so the log line is what shows that direction
        // caused the refusal.
        Assert.True(f.Host.Logged("rejected bc of direction"));
        Assert.True(b.IsSettlerAllowedToAttach(newcomer, new Vector3(0.5f, 0, 0), out _, out _, out index));
        Assert.Equal(0, index);
    }

    /// <summary>
    /// A newcomer slot faces the wall when it points against the normal. With normal (0, 1) those
    /// are slots 4 and 5, the two with negative y; with (1, 0) they are 2, 3 and 4, the three with
    /// negative x.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, new[] { 4, 5 })]
    [InlineData(1f, 0f, new[] { 2, 3, 4 })]
    public void A_wall_slot_faces_every_newcomer_slot_that_points_into_it(float nx, float ny, int[] newcomerSlots)
    {
        using var f = new GridFixture();
        var wallGo = new Prefab("Wall", go =>
        {
            go.AddComponent<Attachable>();
            var w = go.AddComponent<StickyStaticWall>();
            w.FirstPoint = new Vector3(0, 0, 0);
            // The normal turned a quarter clockwise, so the row of points runs along the wall: (0,
            // 1) gives (1, 0).
            w.DirectionOfPoints = new Vector3(ny, -nx, 0);
            w.NumberOfPoints = 3;
            w.Normal = new Vector3(nx, ny, 0);
        }).Instantiate();
        var wall = wallGo.GetComponent<StickyStaticWall>()!.Attachable;
        Assert.True(wall.IsFixed);
        Assert.Equal(3, wall.GetAllAttachmentPoints().Count());
        // Points are 1.2 apart starting from the first, so the third lies at 2 * 1.2 = 2.4.
        Assert.Equal(new Vector3(ny, -nx, 0) * 2.4f, wall.GetAllAttachmentPoints().Last().LocalPosition);

        // One bubble spacing out from the first point along the normal, which makes wall slot 0
        // the nearest.
        var bubble = f.NewBubble(BubbleKind.Kinds.Red, new Vector3(nx, ny, 0) * 1.2f);
        var records = new List<OrbitPop.Game.Bubble.Bubble.ConnectionRecord>();
        Assert.True(bubble.OverlappingAttachableAcceptsThis(wall, bubble.transform.position, records));
        var record = Assert.Single(records);
        Assert.Equal(0, record.IndexInOther);
        Assert.Equal(newcomerSlots, record.IndicesInThis);

        // One record fills several slots of the bubble but a single wall slot, which keeps all the
        // facing ids. Breaking must empty that wall slot although two or three bubble slots refer
        // to it.
        bubble.CompleteConnections(records);
        foreach (var s in newcomerSlots)
            Assert.Same(wall, bubble.Attachable.GetAttachmentPoints()[s].OtherAttachable);
        var wallSlot = wall.GetAttachmentPoints()[0];
        Assert.Same(bubble.Attachable, wallSlot.OtherAttachable);
        Assert.Equal(newcomerSlots, wallSlot.IdsInOther!);

        bubble.Attachable.BreakAllNeighbors();
        Assert.True(wallSlot.IsEmpty());
        Assert.False(bubble.Attachable.IsAttachedToAnyone());
    }

    [Fact]
    public void Linking_is_recorded_on_both_sides_and_breaking_clears_both_sides()
    {
        using var f = new GridFixture();
        // a goes in the centre's slot 0 and b in slot 1. From a, b lies at (-0.6, 1.0392), which
        // is a's slot 2, so b closes a triangle with two links.
        var a = f.Place(BubbleKind.Kinds.Red, Hex6[0], f.Center);
        var b = f.Place(BubbleKind.Kinds.Blue, Hex6[1], f.Center, a.Attachable);

        // b sits in the centre's slot 1 and in a's slot 2; its own slots 4 and 5 face back.
        Assert.Same(b.Attachable, f.Center.GetAttachmentPoints()[1].OtherAttachable);
        Assert.Equal([4], f.Center.GetAttachmentPoints()[1].IdsInOther!);
        Assert.Same(b.Attachable, a.Attachable.GetAttachmentPoints()[2].OtherAttachable);
        Assert.Equal([5], a.Attachable.GetAttachmentPoints()[2].IdsInOther!);
        Assert.Same(f.Center, b.Attachable.GetAttachmentPoints()[4].OtherAttachable);
        Assert.Same(a.Attachable, b.Attachable.GetAttachmentPoints()[5].OtherAttachable);
        Assert.Equal([2], b.Attachable.GetAttachmentPoints()[5].IdsInOther!);
        Assert.Equal(2, b.Attachable.GetAttachedNeighbors().Count());

        // Called on b alone; the slots of the centre and of a have to be emptied through b's own
        // links.
        b.Attachable.BreakAllNeighbors();
        Assert.False(b.Attachable.IsAttachedToAnyone());
        Assert.True(f.Center.GetAttachmentPoints()[1].IsEmpty());
        Assert.True(a.Attachable.GetAttachmentPoints()[2].IsEmpty());
        Assert.True(a.Attachable.IsReadyAndHasSpareAttachmentPoints());
        Assert.True(a.Attachable.IsAttachedTo(f.Center)); // a's other link stays
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// Adding the same neighbour to the records twice logs an error but still appends the second
    /// record. On completion the first record makes the link; the second finds b already attached
    /// and a's slot 2 taken, logs both, and leaves the first link standing.
    /// </summary>
    [Fact]
    public void Linking_errors_are_reported_and_play_goes_on()
    {
        using var f = new GridFixture();
        var a = f.Place(BubbleKind.Kinds.Red, Hex6[0], f.Center);
        var b = f.NewBubble(BubbleKind.Kinds.Red, Hex6[1], "b");
        var records = new List<OrbitPop.Game.Bubble.Bubble.ConnectionRecord>();
        Assert.True(b.OverlappingAttachableAcceptsThis(a.Attachable, Hex6[1], records));
        Assert.True(b.OverlappingAttachableAcceptsThis(a.Attachable, Hex6[1], records));
        Assert.Contains(a.name + " was already there", Log.Errors);
        Assert.Equal(2, records.Count);

        b.CompleteConnections(records);
        Assert.Contains("b is already attached to " + a.name, Log.Errors);
        Assert.Contains(a.name + " <- b 2 not empty!!", Log.Errors);
        Assert.Same(b.Attachable, a.Attachable.GetAttachmentPoints()[2].OtherAttachable);
    }

    [Fact]
    public void A_leaver_only_clears_back_links_that_still_point_at_it()
    {
        using var f = new GridFixture();
        var hub = Node(f, "hub", Vector3.Zero);
        var old = Node(f, "old", Hex6[0]);
        var usurper = Node(f, "usurper", Hex6[0]);
        LinkBoth(hub, 0, old, 3);
        LinkBoth(hub, 0, usurper, 3); // overwrites hub's slot 0, old keeps a dangling end

        // old still holds the hub in its slot 3, but the hub's slot 0 now names usurper. Clearing
        // that slot without checking who is in it would cut usurper off from one side only.
        old.BreakAllNeighbors();
        Assert.Same(usurper, hub.GetAttachmentPoints()[0].OtherAttachable);
        Assert.True(usurper.IsAttachedTo(hub));
        Assert.False(old.IsAttachedToAnyone());
    }

    [Fact]
    public void A_recycled_bubble_carries_no_links_carrier_or_readiness()
    {
        using var f = new GridFixture();
        var a = f.Place(BubbleKind.Kinds.Red, Hex6[0], f.Center);
        var attachable = a.Attachable;
        Assert.True(attachable.IsAttachedToAnyone());

        // Clears the links, the carrier and the readiness but keeps the six slots, so a reused
        // bubble must be given a carrier and made ready again before others can attach to it.
        a.InitializeAfterPool();
        Assert.False(attachable.IsAttachedToAnyone());
        Assert.Null(attachable.GetCarrier());
        Assert.False(attachable.IsReadyAndHasSpareAttachmentPoints());
        Assert.True(attachable.GetAttachmentPoints().HasEmpty());
        Assert.Equal(6, attachable.GetAllAttachmentPoints().Count());
    }

    [Fact]
    public void Grid_set_adds_and_raises_the_stuck_event_and_removes_silently()
    {
        using var f = new GridFixture();
        var stuck = new List<OrbitPop.Game.Bubble.Bubble>();
        // Subscribed before the bubble is placed, since the event is raised during placing.
        // Removal raises nothing, so the list still holds one entry at the end.
        f.Manager.NewBubbleStuckEvent += (sender, e) =>
        {
            Assert.Same(f.Manager, sender);
            stuck.Add(e.GetBubble());
        };
        var a = f.Place(BubbleKind.Kinds.Red, Hex6[0], f.Center);
        Assert.Equal([a], stuck);
        Assert.Contains(a, f.Manager.GetBubblesInGrid());
        f.Manager.BubbleRemovedFromGrid(a);
        Assert.Empty(f.Manager.GetBubblesInGrid());
        Assert.Single(stuck);
    }

    // Landings use their records again; the links must keep ids of their own, or the next
    // landing would rewrite what the last one linked.
    [Fact]
    public void Links_keep_their_ids_when_the_next_landing_uses_the_records_again()
    {
        using var f = new GridFixture();
        var a = f.Place(BubbleKind.Kinds.Red, Hex6[0], f.Center);
        var records = new List<OrbitPop.Game.Bubble.Bubble.ConnectionRecord>();
        // Goes through a whole landing: collect records from both neighbours, set the carrier and
        // place, make the links, then give the records back. GiveBack also empties the list, so
        // the next landing starts with none.
        OrbitPop.Game.Bubble.Bubble Land(Vector3 place)
        {
            var b = f.NewBubble(BubbleKind.Kinds.Blue, place);
            Assert.True(b.OverlappingAttachableAcceptsThis(f.Center, place, records));
            Assert.True(b.OverlappingAttachableAcceptsThis(a.Attachable, place, records));
            b.Attachable.SetCarrier(f.Center);
            b.Attachable.LocalAnchorPosition = place;
            b.CompleteConnections(records);
            OrbitPop.Game.Bubble.Bubble.ConnectionRecord.GiveBack(records);
            return b;
        }

        var up = Land(Hex6[1]);
        // This landing has facing ids 2 and 1 where the first had 4 and 5. If a link shared its id
        // list with a record, the first landing's ids would have changed by the checks below.
        var down = Land(Hex6[5]);

        // (holder, its slot, who is there, that one's facing slots)
        var expected = new (Attachable, int, Attachable, int[])[]
        {
            (f.Center, 1, up.Attachable, [4]), (a.Attachable, 2, up.Attachable, [5]),
            (up.Attachable, 4, f.Center, [1]), (up.Attachable, 5, a.Attachable, [2]),
            (f.Center, 5, down.Attachable, [2]), (a.Attachable, 4, down.Attachable, [1]),
            (down.Attachable, 2, f.Center, [5]), (down.Attachable, 1, a.Attachable, [4]),
        };
        foreach (var (holder, slot, other, ids) in expected)
        {
            Assert.Same(other, holder.GetAttachmentPoints()[slot].OtherAttachable);
            Assert.Equal(ids, holder.GetAttachmentPoints()[slot].IdsInOther!);
        }
        Assert.Empty(records);

        // Taking one bubble off must leave the other's links and ids as they were.
        down.Attachable.BreakAllNeighbors();
        Assert.True(f.Center.GetAttachmentPoints()[5].IsEmpty());
        Assert.True(a.Attachable.GetAttachmentPoints()[4].IsEmpty());
        Assert.Equal([4], f.Center.GetAttachmentPoints()[1].IdsInOther!);
        Assert.Equal([5], a.Attachable.GetAttachmentPoints()[2].IdsInOther!);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Linking_a_newcomer_and_breaking_it_off_again_allocates_nothing()
    {
        using var f = new GridFixture();
        var wallGo = new Prefab("Wall", go =>
        {
            go.AddComponent<Attachable>();
            var w = go.AddComponent<StickyStaticWall>();
            // One point is enough, as the bubble only needs a single wall slot to take and
            // release.
            w.NumberOfPoints = 1;
            w.Normal = Vector3.UnitY;
        }).Instantiate();
        var wall = wallGo.GetComponent<StickyStaticWall>()!.Attachable;
        var place = Hex6[0];
        var bubble = f.NewBubble(BubbleKind.Kinds.Red, place);
        var records = new List<OrbitPop.Game.Bubble.Bubble.ConnectionRecord>();
        // Anchors only: a line between two bubbles comes from the pool, which is not measured here.
        void Cycle()
        {
            Assert.True(bubble.OverlappingAttachableAcceptsThis(f.Center, place, records));
            // The place is an argument, so the bubble can be offered to the wall at (0, 1.2)
            // although it was offered to the centre at slot 0. Its slot 3 faces the centre and
            // slots 4 and 5 face the wall, so the two links do not clash.
            Assert.True(bubble.OverlappingAttachableAcceptsThis(wall, new Vector3(0, 1.2f, 0), records));
            bubble.CompleteConnections(records);
            OrbitPop.Game.Bubble.Bubble.ConnectionRecord.GiveBack(records);
            Assert.True(bubble.Attachable.IsAttachedTo(wall));
            bubble.Attachable.BreakAllNeighbors();
        }

        var level = Log.MinimumLevel;
        // Keeps messages below error level out of the measurement. The level is static, so it is
        // put back even when a check fails.
        Log.MinimumLevel = LogLevel.Error;
        try
        {
            // One unmeasured cycle first, so that growing the list and making the first records do
            // not count. The three measured cycles must then manage with what is kept.
            Cycle();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 3; i++) Cycle();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            Log.MinimumLevel = level;
        }
        Assert.False(bubble.Attachable.IsAttachedToAnyone());
        Assert.True(wall.GetAttachmentPoints()[0].IsEmpty());
    }
}
