/*
 * Checks the lines drawn between linked bubbles and the ConnectedPoly groups built over them, on a
 * headless grid. Each test owns a GridFixture and places bubbles one by one, naming the neighbours
 * already there; linking makes the lines, and the newcomer becomes Bubble1 of its line. Linking
 * makes no polygon, so the polygon tests build theirs by hand, mostly from RedRow and LinesAmong.
 * Several tests also read Log.Errors, because the bubble's polygon list reports misuse there
 * instead of throwing.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Tests.Grid;

using OrbitPop.Game.Bubble;
using K = OrbitPop.Game.Core.BubbleKind.Kinds;

public class ConnectorLineAndPolyTests
{
    /// <summary>
    /// Offsets of the slots around a bubble. Hex6[0] is the same place as GridFixture.Hex(1, 0),
    /// and Hex6[1] the same as Hex(0, 1).
    /// </summary>
    private static readonly IReadOnlyList<Vector3> Hex6 = AttachmentPoint.DefaultBubbleNeighborsLocalPositions;

    private static LineRenderer Renderer(ConnectorLine line) => line.GetLineRenderer()!;

    [Fact]
    public void Red_newcomer_gets_a_red_line_to_red_and_a_faint_line_behind_to_blue()
    {
        using var f = new GridFixture();
        var red = f.Place(K.Red, Hex6[0], f.Center);
        var blue = f.Place(K.Blue, Hex6[1], f.Center, red.Attachable);
        // Hex(1, 1) is slot 0 plus slot 1, so it lies one step from red and one step from blue.
        // One placement therefore yields both sorts of line.
        var newcomer = f.Place(K.Red, GridFixture.Hex(1, 1), red.Attachable, blue.Attachable);

        var same = Assert.Single(newcomer.GetConnectorLines());
        Assert.Same(newcomer, same.Bubble1);
        Assert.Same(red, same.Bubble2);
        Assert.Contains(same, red.GetConnectorLines());
        Assert.Equal(K.Red, same.GetKind()!.Kind);
        var lr = Renderer(same);
        Assert.Equal((Color.red, Color.red), (lr.startColor, lr.endColor));
        // 0.45 is the width that weight 2 gives in the width theory below.
        Assert.Equal(0.45f, lr.startWidth, 5);
        Assert.Equal(0.45f, lr.endWidth, 5);
        Assert.Equal(GridFixture.LineTemplateSortingOrder, lr.sortingOrder);
        Assert.Same(f.LineTemplateMaterial, lr.material);

        var faint = Assert.Single(newcomer.GetConnectorLinesNotSameColor());
        Assert.Contains(faint, blue.GetConnectorLinesNotSameColor());
        var flr = Renderer(faint);
        Assert.Equal(Color.red.WithAlpha(0.5f), flr.startColor);
        Assert.Equal(Color.blue.WithAlpha(0.5f), flr.endColor);
        // The template's order is 1, so -2 puts the faint line behind the full ones.
        Assert.Equal(-2, flr.sortingOrder);
        Assert.Same(f.WhiteMaterial, flr.material);

        // The blue-red pair placed earlier has a faint line too; the centre gets none.
        Assert.Single(red.GetConnectorLinesNotSameColor());
    }

    [Fact]
    public void A_rainbow_newcomer_draws_a_line_in_its_partners_colour()
    {
        using var f = new GridFixture();
        var red = f.Place(K.Red, Hex6[0], f.Center);
        // Two steps out along slot 0, so the rainbow touches red and not the centre. Red is its
        // sole partner and the only source for the line's kind.
        var rainbow = f.Place(K.Rainbow, GridFixture.Hex(2, 0), red.Attachable);
        var line = Assert.Single(rainbow.GetConnectorLines());
        Assert.Equal(K.Red, line.GetKind()!.Kind);
        Assert.Equal(Color.red, Renderer(line).startColor);
    }

    [Theory]
    [InlineData(1f, 0.2f)]
    [InlineData(2f, 0.45f)]
    [InlineData(3f, 0.7f)]
    [InlineData(10f, 0.7f)]
    [InlineData(0f, 0.2f)]
    public void Width_grows_with_the_weight_up_to_the_pop_threshold(float weight, float width)
    {
        using var f = new GridFixture();
        var a = f.Place(K.Green, Hex6[0], f.Center);
        var b = f.Place(K.Green, GridFixture.Hex(2, 0), a.Attachable);
        var line = b.GetConnectorLines()[0];
        line.SetWeight(weight);
        // The width runs straight from 0.2 at weight 1 to 0.7 at weight 3, so weight 2 gives 0.2 +
        // 0.25 = 0.45. Weights outside that range are held at its ends: 0 gives 0.2 and 10 gives
        // 0.7.
        Assert.Equal(width, line.GetWidth(), 5);
    }

    [Fact]
    public void Line_ends_follow_the_kind_visuals_each_frame_just_in_front()
    {
        using var f = new GridFixture();
        var a = f.Place(K.Green, Hex6[0], f.Center);
        var b = f.Place(K.Green, GridFixture.Hex(2, 0), a.Attachable);
        var line = b.GetConnectorLines()[0];
        b.transform.position = new Vector3(7, 8, 0);
        // The ends are worked out during a frame, so moving the transform shows in the renderer
        // only after a step.
        f.Host.Step();
        var lr = Renderer(line);
        // Point 0 belongs to Bubble1, here b as the later placed, and point 1 to a. Both are
        // shifted by -1 in z.
        Assert.Equal(new Vector3(7, 8, -1), lr.GetWorldPosition(0));
        Assert.Equal(a.PositionForConnectorLine() - Vector3.UnitZ, lr.GetWorldPosition(1));
        Assert.Same(b, line.GetOtherBubble(a));
        Assert.Same(a, line.GetOtherBubble(b));
        Assert.Same(b, line.GetOtherBubble(null)); // anything but Bubble1 gets Bubble1
    }

    [Fact]
    public void A_line_keeps_the_kind_colour_but_draws_in_the_bubble_palette_and_fades_as_it_stretches()
    {
        using var f = new GridFixture();
        var a = f.Place(K.Red, Hex6[0], f.Center);
        var b = f.Place(K.Red, GridFixture.Hex(2, 0), a.Attachable);
        var line = b.GetConnectorLines()[0];
        var lr = Renderer(line);
        f.Host.Step();

        // The stored colour is the key; what is drawn is the red of the bubble art, fully at rest.
        Assert.Equal(Color.red, lr.startColor);
        var atRest = lr.ScreenColor(lr.startColor);
        Assert.Equal(OrbitPop.Game.Content.KindPalette.OnScreen(Color.red), atRest);
        Assert.NotEqual(Color.red, atRest);
        Assert.Equal(1f, atRest.a, 3);

        // Sprung out to twice its rest length, the line has faded out; back in place it returns.
        b.transform.position = a.PositionForConnectorLine() + new Vector3(2f * GridFixture.Spacing, 0f, 0f);
        // The ends are now 2 x 1.2 = 2.4 units apart. Only the drawn alpha falls to 0; startColor
        // has to stay plain red, because the drawn colour is looked up from it.
        f.Host.Step();
        Assert.Equal(0f, lr.ScreenColor(lr.startColor).a, 3);
        Assert.Equal(Color.red, lr.startColor);
        b.transform.position = a.PositionForConnectorLine() + new Vector3(GridFixture.Spacing, 0f, 0f);
        f.Host.Step();
        Assert.Equal(1f, lr.ScreenColor(lr.startColor).a, 3);
    }

    [Fact]
    public void Breaking_a_bubbles_links_returns_its_lines_and_a_reused_faint_line_regains_the_template_look()
    {
        using var f = new GridFixture();
        var red = f.Place(K.Red, Hex6[0], f.Center);
        var blue = f.Place(K.Blue, Hex6[1], f.Center, red.Attachable);
        var faint = Assert.Single(blue.GetConnectorLinesNotSameColor());

        // One call on blue must clear both sides: red's list loses the line too, and the line
        // itself forgets its bubbles and is switched off.
        blue.BreakAllNeighbors();
        Assert.Empty(blue.GetConnectorLinesNotSameColor());
        Assert.Empty(red.GetConnectorLinesNotSameColor());
        Assert.Null(faint.Bubble1);
        Assert.False(faint.gameObject.activeSelf);

        // The faint line had been given the white material and order -2. A line taken from the
        // pool must show neither, and must have no bubbles until it is linked.
        var again = f.Manager.GetConnectorLineFromPool()!;
        Assert.Null(again.Bubble1);
        Assert.Null(again.Bubble2);
        Assert.Equal(GridFixture.LineTemplateSortingOrder, Renderer(again).sortingOrder);
        Assert.Same(f.LineTemplateMaterial, Renderer(again).material);
        Assert.Equal(ConnectorLine.DestroyContainerName, again.transform.parent?.gameObject.name);
    }

    // ---- polygons ----

    private static (GridFixture f, Bubble a, Bubble b, Bubble c) RedRow()
    {
        // The fixture is handed over undisposed, since the bubbles live in its host. The caller
        // has to dispose it.
        var f = new GridFixture();
        var a = f.Place(K.Red, Hex6[0], f.Center);
        var b = f.Place(K.Red, GridFixture.Hex(2, 0), a.Attachable);
        var c = f.Place(K.Red, GridFixture.Hex(3, 0), b.Attachable);
        return (f, a, b, c);
    }

    private static HashSet<ConnectorLine> LinesAmong(params Bubble[] bubbles)
    {
        var set = new HashSet<ConnectorLine>();
        // A line is listed by both its bubbles, so it is met twice. For the row a, b, c that makes
        // 1 + 2 + 1 = 4 finds, which the set reduces to 2 lines.
        foreach (var x in bubbles) x.AddConnectorLinesToSet(bubbles, set);
        return set;
    }

    [Fact]
    public void A_polygon_lists_itself_on_its_bubbles_and_sets_the_line_weights()
    {
        var (f, a, b, c) = RedRow();
        using var _ = f;
        var lines = LinesAmong(a, b, c);
        Assert.Equal(2, lines.Count);
        // The constructor also enters the polygon in each bubble's list, which is why no AddPoly
        // call follows.
        var poly = new ConnectedPoly(a.BubbleKind, [a, b, c], lines);
        poly.UpdateLineWeights();
        // Three bubbles bring the weight to the top of the range, hence 0.7.
        Assert.All(lines, l => Assert.Equal(0.7f, l.GetWidth(), 5));
        Assert.All(new[] { a, b, c }, x => Assert.Same(poly, x.GetConnectedPolyOfKind(a.BubbleKind)));
        // A fresh kind object with an equal value finds the same polygon, so the lookup does not
        // depend on the instance.
        Assert.Same(poly, c.GetConnectedPolyOfKind(f.NewKind(K.Red)));
        Assert.Null(c.GetConnectedPolyOfKind(f.NewKind(K.Blue)));
        Assert.Equal((3, 2), (poly.GetNumBubbles(), poly.GetNumConnectorLines()));
    }

    [Fact]
    public void Growing_merging_and_leaving_keep_each_bubble_on_one_polygon()
    {
        var (f, a, b, c) = RedRow();
        using var _ = f;
        var ab = new ConnectedPoly(a.BubbleKind, [a, b], LinesAmong(a, b));
        var cOnly = new ConnectedPoly(c.BubbleKind, [c], []);

        // Merge: c's polygon is replaced by the bigger one, which then takes the whole set.
        cOnly.GetReplacedInBubblesBy(ab);
        // By now c already lists ab through the replacement. Update must take c in without listing
        // ab twice or logging an error.
        ab.Update([a, b, c], LinesAmong(a, b, c));
        Assert.All(new[] { a, b, c }, x => Assert.Equal([ab], x.GetConnectedPolys()));
        Assert.Equal(3, ab.GetNumBubbles());
        Assert.Empty(Log.Errors);

        // Leaving: the polygon drops the bubble and its lines; the bubble's list is its own business.
        ab.DetachBubbleOneSided(c);
        Assert.Equal(2, ab.GetNumBubbles());
        // Of the lines a-b and b-c, the one that ended at c goes with it and a-b stays.
        Assert.Equal(1, ab.GetNumConnectorLines());
        Assert.DoesNotContain(c, ab.GetBubbles());

        ab.DisconnectCompletely();
        Assert.Empty(a.GetConnectedPolys());
        Assert.Empty(b.GetConnectedPolys());
        Assert.Equal((0, 0), (ab.GetNumBubbles(), ab.GetNumConnectorLines()));
    }

    [Fact]
    public void Bubble_polygon_list_errors_leave_the_list_as_it_should_be()
    {
        var (f, a, b, _) = RedRow();
        using var __ = f;
        var p1 = new ConnectedPoly(a.BubbleKind, [a], []);
        // The constructor has already listed p1 on a, so this second add must be refused and
        // logged.
        a.AddPoly(p1);
        Assert.Contains("this poly object was already in this bubble. won't add again.", Log.Errors);
        Assert.Single(a.GetConnectedPolys());

        // A second polygon of the same kind is logged as well but, unlike the repeated add, it
        // still joins the list.
        var p2 = new ConnectedPoly(a.BubbleKind, [a], []);
        Assert.Contains("Should not have had this kind already", Log.Errors);
        Assert.Equal([p1, p2], a.GetConnectedPolys());

        a.ReplacePolyWith(p1, p2); // a already lists p2: no duplicate
        Assert.Equal([p2], a.GetConnectedPolys());

        b.RemovePoly(p1);
        Assert.Contains("DID NOT FIND EXISTING POLY TO REMOVE", Log.Errors);
        // With p1 not in b's list there is nothing to replace, so p2 must not be added either.
        b.ReplacePolyWith(p1, p2);
        Assert.Contains("DID NOT FIND EXISTING POLY", Log.Errors);
        Assert.Empty(b.GetConnectedPolys());
    }

    [Fact]
    public void A_searched_polygon_serves_again_only_once_no_bubble_lists_it_and_no_pop_holds_polygons()
    {
        var (f, a, b, c) = RedRow();
        using var _ = f;
        var red = a.BubbleKind;
        var ab = ConnectedPoly.Rent(red, [a, b], LinesAmong(a, b));

        // Still listed by a bubble that left it: kept as it is.
        a.RemovePoly(ab);
        var cOnly = ConnectedPoly.Rent(red, [c], new List<ConnectorLine>());
        // Rent reuses polygons that were let go, but b still lists ab. Reusing it here would
        // change the group under b.
        Assert.NotSame(ab, cOnly);
        Assert.Equal(2, ab.GetNumBubbles());

        // Unlisted while a pop holds its polygons, then listed again and let go again: it waits
        // for the pop, and serves one polygon only.
        ConnectedPoly.HeldByPop();
        b.RemovePoly(ab);
        b.AddPoly(ab);
        b.RemovePoly(ab);
        // No bubble lists ab any more, yet the pop's hold must still keep it out of use.
        Assert.NotSame(ab, ConnectedPoly.Rent(red, [a], new List<ConnectorLine>()));
        ConnectedPoly.ReleasedByPop();

        // This lets go of c's polygon too, so more than one may be waiting for reuse.
        c.RemoveAllPolys();
        // Blue is used because a still lists the red polygon rented during the hold; another red
        // one would log an error and fail the last check.
        var first = ConnectedPoly.Rent(f.NewKind(K.Blue), [a], new List<ConnectorLine>());
        var second = ConnectedPoly.Rent(f.NewKind(K.Blue), [b], new List<ConnectorLine>());
        // ab was unlisted twice during the hold. Were it queued twice, both rents could return the
        // same object.
        Assert.NotSame(first, second);
        Assert.Contains(ab, new[] { first, second });
        // Nothing of its last group is left in it.
        Assert.True(ab.IsOfKind(f.NewKind(K.Blue)));
        // ab last held two bubbles and one line, so leftovers would show in these counts.
        Assert.Equal((1, 0), (ab.GetNumBubbles(), ab.GetNumConnectorLines()));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Polygon_kind_match_is_by_object_then_by_kind_value()
    {
        using var f = new GridFixture();
        var red = f.NewKind(K.Red);
        var poly = new ConnectedPoly(red, [], []);
        Assert.True(poly.IsOfKind(red));
        // Another object with an equal kind value counts as a match.
        Assert.True(poly.IsOfKind(f.NewKind(K.Red)));
        Assert.False(poly.IsOfKind(f.NewKind(K.Green)));
        // A missing kind matches nothing, whether it is the one asked for or the polygon's own.
        Assert.False(poly.IsOfKind(null));
        Assert.False(new ConnectedPoly(null, [], []).IsOfKind(red));
    }
}
