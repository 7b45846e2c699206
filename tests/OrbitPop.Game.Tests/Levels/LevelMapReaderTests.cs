/*
 * Checks how LevelMapReader turns Tiled map text into a level: the centre cell, the block of rows
 * kept around it, the stagger, and the messages for text it refuses. Map wraps bare CSV lines in
 * the XML a map needs, so a case states just the rows or attributes it is about, and some broken
 * cases then alter that text with Replace. Other tests check the hexagon geometry against the
 * bubble radius, and the naming of levels and map paths.
 */
using System.Numerics;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Tests.Levels;

public class LevelMapReaderTests
{
    private static readonly float _r = Parameters.BubbleRadius;
    /// <summary>
    /// Rows lie sqrt(3) radii apart: with the sideways shift of one radius, the distance between
    /// touching bubbles is sqrt(1 + 3) = 2 radii, the same as within a row.
    /// </summary>
    private static readonly float _rowPitch = MathF.Sqrt(3) * Parameters.BubbleRadius;

    /// <summary>A minimal hand-written map around the given CSV lines.</summary>
    private static string Map(string[] lines, string stagger = "odd", string? width = null, string? height = null,
        string newline = "\n")
    {
        // Empty fields are dropped, so "0,0,0,0,0," counts as 5. Width and height are strings so
        // that a case can state a wrong or non-numeric size.
        width ??= lines[0].Split(',', StringSplitOptions.RemoveEmptyEntries).Length.ToString();
        height ??= lines.Length.ToString();
        return string.Join(newline,
            "<?xml version=\"1.0\" encoding=\"UTF-8\"?>",
            $"<map width=\"{width}\" height=\"{height}\" tilewidth=\"64\" tileheight=\"56\" staggeraxis=\"y\" staggerindex=\"{stagger}\">",
            $" <layer name=\"Bubbles\" width=\"{width}\" height=\"{height}\">",
            "  <data encoding=\"csv\">",
            string.Join(newline, lines),
            "  </data>",
            " </layer>",
            "</map>",
            "");
    }

    [Fact]
    public void Reads_the_block_around_the_centre_row_by_row()
    {
        // Tiled writes a trailing comma on every line but the last; the field count ignores it.
        var map = LevelMapReader.Read(Map(new[]
        {
            "0,0,0,0,0,",
            "0,3,4,0,0,",
            "2,0,1,12,0,",
            "0,0,0,0,0,",
            "0,0,7,0,0",
        }));

        // The 1 at row 2, column 2 is the centre, and cells are placed relative to it: the 3 at
        // (1, 1) becomes (-1, -1). Row 3 is empty and ends the block, so the 7 below it is not
        // among the cells, and neither is the centre itself.
        Assert.Equal((5, 5, true), (map.Width, map.Height, map.StaggerOdd));
        Assert.Equal((2, 2), (map.CenterRow, map.CenterCol));
        Assert.Equal((1, 2), (map.TopRow, map.BottomRow));
        Assert.Equal((0, 3), (map.FirstCol, map.LastCol));
        Assert.Equal(
            new[]
            {
                new LevelMapCell(-1, -1, "3", 1, 1, BubbleKind.Kinds.Green),
                new LevelMapCell(-1, 0, "4", 1, 2, BubbleKind.Kinds.Blue),
                new LevelMapCell(0, -2, "2", 2, 0, BubbleKind.Kinds.Red),
                new LevelMapCell(0, 1, "12", 2, 3, BubbleKind.Kinds.MultiKind),
            },
            map.Cells);
    }

    [Fact]
    public void Centre_in_the_first_row_starts_the_block_there_and_CRLF_lines_read_alike()
    {
        var map = LevelMapReader.Read(Map(new[] { "0,1,5", "6,0,0", "0,0,0" }, stagger: "even", newline: "\r\n"));

        Assert.False(map.StaggerOdd);
        Assert.Equal((0, 1), (map.TopRow, map.BottomRow));
        // The centre is at (0, 1), so the 6 at (1, 0) lies one row down and one column left: (1,
        // -1).
        Assert.Equal(new[] { (0, 1, BubbleKind.Kinds.Rainbow), (1, -1, BubbleKind.Kinds.Yellow) },
            map.Cells.Select(c => (c.CenteredRow, c.CenteredCol, c.Kind)));
    }

    /// <summary>
    /// Each entry pairs a text with the whole message expected. Rows and columns in messages count
    /// from 0, and the first mismatch met is the one reported: in the wrong-width case row 2 has 2
    /// fields and row 3 has 4, and row 2 is named.
    /// </summary>
    public static TheoryData<string, string> BrokenMaps => new()
    {
        { Map(new[] { "0,1,0" }).Replace("staggeraxis=\"y\"", "staggeraxis=\"x\""), "staggerY is assumed" },
        { Map(Enumerable.Repeat("0,0,0", 13).Append("0,1,0").ToArray(), height: "15"),
            "messed up level file, wrong height. 14 != 15" },
        { Map(new[] { "0,0,0", "0,1,0", "0,0", "0,0,0,0" }), "messed up level file, wrong width @ 2, 2 != 3" },
        { Map(new[] { "0,0,0", "0,2,0" }), "Could not find center" },
        { Map(new[] { "0,1,0" }, width: "three"), "messed up level file, width is not a positive number: \"three\"" },
        { Map(new[] { "0,1,0" }, height: "-1"), "messed up level file, height is not a positive number: \"-1\"" },
        // The first "width" in the text wins, even a tile width written before the map's own.
        { Map(new[] { "0,1,0" }).Replace("<map width", "<map tilewidth=\"2\" width"), "messed up level file, wrong width @ 0, 3 != 2" },
        { Map(new[] { "0,1,0" }).Replace("<data encoding=\"csv\">", "<data encoding=\"base64\">"), "messed up level file, no csv data" },
        { Map(new[] { "0,1,13" }), "messed up level file, bad cell @ 0, 2: \"13\"" },
        { Map(new[] { "0,1,2", "0, 3,0" }), "messed up level file, bad cell @ 1, 1: \" 3\"" },
        { Map(new[] { "0,1,2", "00,0,0" }), "messed up level file, bad cell @ 1, 0: \"00\"" },
        { Map(Enumerable.Repeat(string.Join(",", Enumerable.Repeat("0", 65)), 2).Append(string.Join(",", Enumerable.Repeat("1", 1).Concat(Enumerable.Repeat("0", 64)))).ToArray()),
            "map too large: 65 x 3 cells, at most 64 x 64" },
        { Map(Enumerable.Repeat("0,0", 64).Append("0,1").ToArray()), "map too large: 2 x 65 cells, at most 64 x 64" },
        // The size is checked before the rows are read: a huge size stated with no rows is refused as too large.
        { Map(new[] { "0,1,0" }, width: "2000000000"), "map too large: 2000000000 x 1 cells, at most 64 x 64" },
        // Broken cells are refused even beyond the block, where they would be ignored.
        { Map(new[] { "0,1,2", "0,0,0", "0,1,0" }), "messed up level file, second center @ 2, 1" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void Broken_maps_are_refused_with_a_message_saying_why(string mapText, string message)
    {
        var error = Assert.Throws<LevelMapException>(() => LevelMapReader.Read(mapText));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_map_of_the_largest_size_is_read_whole()
    {
        // The centre sits at (32, 32) and all other cells hold 2, so no empty row cuts the block
        // short and the count is the whole square less the centre: 64 x 64 - 1 = 4095.
        var rows = Enumerable.Range(0, LevelMapReader.MaxSide)
            .Select(r => string.Join(",", Enumerable.Range(0, LevelMapReader.MaxSide).Select(c => r == 32 && c == 32 ? "1" : "2")))
            .ToArray();

        var map = LevelMapReader.Read(Map(rows));

        Assert.Equal(LevelMapReader.MaxSide * LevelMapReader.MaxSide - 1, map.Cells.Count);
    }

    [Fact]
    public void Cells_beyond_an_empty_row_are_ignored_on_both_sides()
    {
        var map = LevelMapReader.Read(Map(new[]
        {
            "4,0,0,0",
            "0,0,0,0",
            "0,2,1,0",
            "0,0,0,3",
            "0,0,0,0",
            "6,0,0,0",
        }));

        // The centre is at (2, 2), and the empty rows 1 and 4 bound the block. The 3 at (3, 3) is
        // kept although it touches neither the centre nor the 2: what counts is an unbroken run of
        // non-empty rows, not bubbles that touch.
        Assert.Equal((2, 3), (map.TopRow, map.BottomRow));
        Assert.Equal(new[] { "2 - 2,1", "3 - 3,3" }, map.Cells.Select(c => $"{c.Text} - {c.Row},{c.Col}"));
    }

    /// <summary>
    /// Row, column and stagger, then the expected x and y. Even rows are not shifted; odd ones move
    /// one radius right when staggerOdd is true and left when it is false. Negative rows matter
    /// because -1 % 2 is -1 in C#, so a parity test against 1 would miss them.
    /// </summary>
    public static TheoryData<int, int, bool, float, float> HexPositions => new()
    {
        { 1, 0, true, _r, _rowPitch },
        { 1, 0, false, -_r, _rowPitch },
        { -1, 0, true, _r, -_rowPitch },
        { -3, 0, false, -_r, -3 * _rowPitch },
        { 0, -2, true, -4 * _r, 0 },
        { 2, 1, false, 2 * _r, 2 * _rowPitch },
    };

    /// <summary>Offsets grow +y with the row; the grid builder flips y so rows run down the screen.</summary>
    [Theory]
    [MemberData(nameof(HexPositions))]
    public void Hex_positions_stagger_odd_rows_half_a_cell(int row, int col, bool staggerOdd, float x, float y)
    {
        var p = LevelMapReader.GetPositionForHexCoords(row, col, staggerOdd);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_cell_has_exactly_six_neighbours_at_two_radii_and_none_closer(bool staggerOdd)
    {
        // Rows -2 to 1 cover both parities on each side of zero. The six neighbours are two
        // beside, two above and two below; cells two rows off are already at least 2 * sqrt(3),
        // about 3.46, radii away, so the window is wide enough.
        for (int row = -2; row <= 1; row++)
        {
            var here = LevelMapReader.GetPositionForHexCoords(row, 0, staggerOdd);
            var distances = new List<float>();
            for (int r = row - 2; r <= row + 2; r++)
            {
                for (int c = -3; c <= 3; c++)
                {
                    if (r != row || c != 0)
                        distances.Add(Vector2.Distance(here, LevelMapReader.GetPositionForHexCoords(r, c, staggerOdd)));
                }
            }
            Assert.Equal(6, distances.Count(d => MathF.Abs(d - 2 * _r) < 1e-4f));
            Assert.DoesNotContain(distances, d => d < 2 * _r - 1e-4f);
        }
    }

    /// <summary>
    /// The test asks for level 7 in each case, so an entry for levelSpot8 changes nothing.
    /// </summary>
    public static TheoryData<Dictionary<string, string>?, string> LevelIDs => new()
    {
        { null, "original" },
        { new() { ["levelSpot8"] = "summer_cup" }, "original" },
        { new() { ["levelSpot7"] = "summer_cup" }, "summer_cup" },
        // The name becomes a file name under the data folder: anything that could leave it is not used.
        { new() { ["levelSpot7"] = "../Saves/save" }, "original" },
        { new() { ["levelSpot7"] = "" }, "original" },
    };

    [Theory]
    [MemberData(nameof(LevelIDs))]
    public void Level_id_comes_from_the_alternative_levels_or_is_original(Dictionary<string, string>? alternatives, string id)
    {
        Assert.Equal(id, LevelMapReader.GetLevelID(7, alternatives));
        Assert.Equal(id + "_level7", LevelMapReader.GetCurrentLevelID(id, 7));
    }

    [Fact]
    public void Built_in_map_path_names_the_level()
    {
        Assert.Equal("Procedural Maps 1-300/12", LevelMapReader.GetBuiltInMapPath(12));
        Assert.True(LevelMapReader.UsesBuiltInMap("original"));
        Assert.False(LevelMapReader.UsesBuiltInMap("summer_cup"));
    }
}
