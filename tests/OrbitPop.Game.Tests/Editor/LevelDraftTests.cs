/*
 * Tests the level editor's draft: painting and erasing cells, undo and redo, and saving to map
 * text that the game's reader takes. The round-trip tests send a draft through ToMapText,
 * LevelMapReader.Read and often FromMap, then compare positions, cells or the text itself. Others
 * check the counts an author is shown: bubbles cut off by an empty row, groups and moves. The last
 * covers the summary of a level check, which needs no draft.
 */
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;
using OrbitPop.Game.Editor;
using K = OrbitPop.Game.Core.BubbleKind.Kinds;

namespace OrbitPop.Game.Tests.Editor;

public class LevelDraftTests
{
    // Every kind, on odd and even rows either side of the centre, out to the far edge of what may be painted.
    private static readonly (int Row, int Col, K Kind)[] Painted =
    {
        (0, -1, K.Red), (0, 1, K.Green), (-1, 0, K.Blue), (-1, -1, K.Yellow), (1, 0, K.Gray), (1, -1, K.Rainbow),
        (-2, 0, K.Bomb), (2, 1, K.Chained), (-3, 2, K.Flower), (3, -2, K.Random), (4, 4, K.MultiKind),
        (-4, LevelDraft.MaxReach, K.Red), (4, -LevelDraft.MaxReach, K.Blue),
    };

    private static LevelDraft PaintAll()
    {
        // Rows -4 to 4 each hold at least one bubble, so no empty row separates any of them from
        // the centre.
        var draft = new LevelDraft();
        foreach (var (row, col, kind) in Painted) Assert.True(draft.Paint(row, col, kind));
        return draft;
    }

    [Fact]
    public void A_saved_level_reads_back_as_painted_in_the_same_places()
    {
        var draft = PaintAll();
        var map = LevelMapReader.Read(draft.ToMapText());

        Assert.Equal(Painted.Length, map.Cells.Count);
        // Cells are matched by world position, since equal row and column numbers can mean
        // different places when the stagger differs. Single throws if a cell lands on no painted
        // place or on more than one.
        foreach (var cell in map.Cells)
        {
            // The game builds the bubble where the reader places it: that must be where it was painted.
            var (row, col, kind) = Painted.Single(p => LevelMapReader.GetPositionForHexCoords(p.Row, p.Col, true)
                == LevelMapReader.GetPositionForHexCoords(cell.CenteredRow, cell.CenteredCol, map.StaggerOdd));
            Assert.Equal(kind, cell.Kind);
        }
        // Both sides are sorted by cell, so the order in which cells were added does not matter.
        Assert.Equal(draft.Cells.OrderBy(c => c.Key), LevelDraft.FromMap(map).Cells.OrderBy(c => c.Key));
    }

    [Fact]
    public void A_built_in_level_opened_and_saved_unchanged_gives_its_own_bytes()
    {
        // The built-in maps come from the same writer, so an untouched round trip changes nothing.
        string text = OrbitPop.Game.Level.LevelMapGenerator.GenerateMapText(57);
        // Comparing the text and not just the cells means that the map's size, header and layout
        // must survive too.
        Assert.Equal(text, LevelDraft.FromMap(LevelMapReader.Read(text)).ToMapText());
    }

    [Fact]
    public void A_map_staggered_the_other_way_keeps_its_bubbles_in_place()
    {
        const string text = "<map width=\"4\" height=\"3\" staggeraxis=\"y\" staggerindex=\"even\">\n<data encoding=\"csv\">\n"
            + "0,2,3,0\n0,1,4,0\n0,5,0,0\n</data></map>";
        var map = LevelMapReader.Read(text);
        var draft = LevelDraft.FromMap(map);
        var back = LevelMapReader.Read(draft.ToMapText());
        // The row and column numbers may change when the draft is saved, so each map is turned
        // into positions with its own stagger. Sorting by X and then Y pairs the bubbles up.
        var before = map.Cells.Select(c => (LevelMapReader.GetPositionForHexCoords(c.CenteredRow, c.CenteredCol, map.StaggerOdd), c.Kind)).OrderBy(p => p.Item1.X).ThenBy(p => p.Item1.Y);
        var after = back.Cells.Select(c => (LevelMapReader.GetPositionForHexCoords(c.CenteredRow, c.CenteredCol, back.StaggerOdd), c.Kind)).OrderBy(p => p.Item1.X).ThenBy(p => p.Item1.Y);
        Assert.Equal(before, after);
    }

    [Fact]
    public void The_largest_draft_is_a_map_the_reader_takes()
    {
        var draft = new LevelDraft();
        // Paint's result is ignored here because the loop also crosses the centre, which is
        // refused. For the same reason the map is compared with the draft's own count and not with
        // the number of cells visited.
        for (int row = -LevelDraft.MaxReach; row <= LevelDraft.MaxReach; row++)
            for (int col = -LevelDraft.MaxReach; col <= LevelDraft.MaxReach; col++)
                draft.Paint(row, col, K.Red);
        var map = LevelMapReader.Read(draft.ToMapText());
        Assert.Equal(draft.Cells.Count, map.Cells.Count);
        Assert.False(draft.Paint(LevelDraft.MaxReach + 1, 0, K.Red));
        Assert.False(draft.Paint(0, 0, K.Red)); // the centre is the anchor's
    }

    [Fact]
    public void Undo_and_redo_walk_the_history_both_ways()
    {
        var draft = new LevelDraft();
        var states = new List<string> { Snapshot(draft) };
        // Each recorded change must report true and adds one snapshot, so an index in states
        // equals the number of undo steps taken so far.
        void Record(bool changed) { Assert.True(changed); states.Add(Snapshot(draft)); }

        Record(draft.Paint(0, 1, K.Red));
        Record(draft.Paint(0, 1, K.Blue));      // painting over
        Record(draft.Paint(1, 0, K.Green));
        Record(draft.Erase(0, 1));
        draft.BeginStroke();                     // a drag: three cells, one step
        draft.Paint(2, 0, K.Yellow);
        draft.Paint(2, 1, K.Yellow);
        // This paints over the green bubble from before, so undoing the stroke has to bring it
        // back as well as clear the other two cells.
        draft.Paint(1, 0, K.Yellow);
        draft.EndStroke();
        states.Add(Snapshot(draft));
        // Neither call may add to the history; if one did, the first undo below would give the
        // current picture again and not the one before the stroke.
        Assert.False(draft.Paint(2, 0, K.Yellow)); // the same kind again is no step
        Assert.False(draft.Erase(5, 5));

        // There are six snapshots and the last is the current one, so undo runs from index 4 down
        // to 0: five steps, and a sixth must be refused.
        for (int i = states.Count - 2; i >= 0; i--)
        {
            Assert.True(draft.Undo());
            Assert.Equal(states[i], Snapshot(draft));
        }
        Assert.False(draft.Undo());
        for (int i = 1; i < states.Count; i++)
        {
            Assert.True(draft.Redo());
            Assert.Equal(states[i], Snapshot(draft));
        }
        Assert.False(draft.Redo());

        // A change after an undo starts a new branch: the undone steps cannot come back.
        draft.Undo();
        draft.Paint(-1, 0, K.Gray);
        Assert.False(draft.CanRedo);
        Assert.True(draft.Undo());
        // The undo above went back to just before the stroke, where the new branch began, so that
        // snapshot is the second from the end.
        Assert.Equal(states[^2], Snapshot(draft));
    }

    [Fact]
    public void Bubbles_beyond_an_empty_row_are_counted_as_left_out()
    {
        var draft = PaintAll();
        Assert.Equal(0, draft.CutOffCount());
        // Rows 5 and 6 are empty below this bubble, and -5 to -8 lie between the centre and the
        // next two. Row -10 touches -9 but is cut off with it, which makes three.
        draft.Paint(7, 0, K.Red);
        draft.Paint(-9, 1, K.Green);
        draft.Paint(-10, 1, K.Green);
        Assert.Equal(3, draft.CutOffCount());
        Assert.Equal(draft.Cells.Count - 3, LevelMapReader.Read(draft.ToMapText()).Cells.Count);
    }

    /// <summary>
    /// Writes the cells in sorted order, so two drafts with the same bubbles give the same text
    /// whatever order they were painted in.
    /// </summary>
    private static string Snapshot(LevelDraft d) =>
        string.Join(";", d.Cells.OrderBy(c => c.Key).Select(c => $"{c.Key.Row},{c.Key.Col}={c.Value}"));

    [Theory]
    // Picture rows from the centre row 0; odd rows sit half a cell right. R G B Y gray(.) empty(_), C the centre.
    [InlineData(new[] { "R R C G G" }, 2)]
    [InlineData(new[] { "R _ C _ R" }, 2)]
    [InlineData(new[] { "R . C . R" }, 2)]          // gray joins nothing and counts as no group
    [InlineData(new[] { "_ R C _ _", " _ R _ _ _" }, 1)] // (0,-1) and (1,-1): odd row shifted right, touching
    [InlineData(new[] { "R _ C _ _", " _ _ R _ _" }, 2)]
    public void Groups_are_same_kind_neighbours_and_moves_add_the_fixed_extra(string[] rows, int groups)
    {
        var draft = new LevelDraft();
        for (int r = 0; r < rows.Length; r++)
        {
            // Trimming drops the leading space that only draws the half-cell shift; the column
            // comes from the token's index alone.
            var tokens = rows[r].Trim().Split(' ');
            // The first row must hold the C and start without a space, since its index is the zero
            // column for every row. In "_ R C _ _" it is 2, so the R lands in column -1.
            int centreAt = Array.IndexOf(rows[0].Split(' '), "C");
            for (int c = 0; c < tokens.Length; c++)
            {
                var kind = tokens[c] switch { "R" => K.Red, "G" => K.Green, "B" => K.Blue, "Y" => K.Yellow, "." => K.Gray, _ => (K?)null };
                // Both the centre and the empty mark give no kind and are skipped.
                if (kind is { } k) draft.Paint(r, c - centreAt, k);
            }
        }
        Assert.Equal(groups, draft.GroupCount());
        Assert.Equal(groups + OrbitPop.Game.Shooter.RevolvingShooter.MovesOnTopOfGroups, draft.Moves());
    }

    [Theory]
    [InlineData(new[] { false, false, false }, 0, "Not won in 3 tries: this level cannot be won")]
    [InlineData(new[] { true, false, true }, 2, "Won 2 of 3 tries, best in 17 shots")]
    public void A_check_says_whether_the_level_was_won_and_in_how_many_shots(bool[] won, int wins, string line)
    {
        // With wins in the first and third runs, the best is the smaller of 30 and 17. The 4 is
        // the lowest number but belongs to a lost run.
        int[] shots = { 30, 4, 17 };  // the lost run's few shots must not count
        var runs = won.Select((w, i) => (w, shots[i])).ToList();
        var result = LevelCheckResult.Of(runs);
        Assert.Equal(wins, result.Wins);
        Assert.Equal(line, result.Describe());
    }
}
