/*
 * Checks that LevelMapReader accepts several layer encodings of Tiled and says what is wrong with
 * those it cannot read. CsvTwin is the reference: TiledMap puts it, or an encoded body, into the
 * same 5 x 5 map, and Cluster reduces the results to comparable tuples. The last tests go the
 * other way, from LevelMapWriter back through the reader, and to the tileset image that
 * TiledTileset puts beside a map.
 */
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Level;

namespace OrbitPop.Game.Tests.Levels;

/// <summary>The layer formats the Tiled map editor saves, read as the CSV map they stand for.</summary>
public class TiledLayerFormatTests
{
    // The CSV twin: five by five, the centre in the middle, one cell of every sort of value.
    private const string CsvTwin = """
        0,0,0,0,0,
        0,2,3,0,0,
        0,4,1,5,0,
        0,6,12,0,0,
        0,0,0,0,0
        """;

    // The same tiles as Tiled saves them, as little-endian 32-bit numbers, with Tiled's flags on
    // three of them: 3 flipped horizontally, the centre flipped diagonally, 12 flipped vertically.
    // Written with another program's Base64, zlib and gzip, so they are no echo of our decoder.
    private const string Base64Plain = "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAgAAAAMAAIAAAAAAAAAAAAAAAAAEAAAAAQAAIAUAAAAAAAAAAAAAAAYAAAAMAABAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA==";
    private const string Base64Zlib = "eJxjYMAOmICYmYGhAVmMBYgZGRgUWJHE2ICYh4HBAYcxYAAANhABAg==";
    private const string Base64Gzip = "H4sIAAAAAAACA2NgwA6YgJiZgaEBWYwFiBkZGBRYkcTYgJiHgcGBAQ8AAAgpgVZkAAAA";

    private static string TiledMap(string dataTag, string body) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <map version="1.10" tiledversion="1.10.2" orientation="hexagonal" renderorder="right-down" width="5" height="5" tilewidth="64" tileheight="74" infinite="0" hexsidelength="37" staggeraxis="y" staggerindex="odd" nextlayerid="2" nextobjectid="1">
         <tileset firstgid="1" source="bubbles.tsx"/>
         <layer id="1" name="Bubbles" width="5" height="5">
          {dataTag}
           {body}
          </data>
         </layer>
        </map>
        """;

    private static IEnumerable<(int, int, OrbitPop.Game.Core.BubbleKind.Kinds)> Cluster(LevelMap map) =>
        map.Cells.Select(c => (c.CenteredRow, c.CenteredCol, c.Kind));

    /// <summary>
    /// The flip flags are the top bits of a number: 2147483651 is 2^31 + 3, 1073741836 is 2^30 + 12
    /// and 536870913 is 2^29 + 1, so clearing them gives the twin's values again. The commas in
    /// each Replace pin a whole field, so that replacing 1 leaves 12 alone.
    /// </summary>
    public static TheoryData<string, string> Encodings => new()
    {
        { "Base64", TiledMap("<data encoding=\"base64\">", Base64Plain) },
        { "zlib", TiledMap("<data encoding=\"base64\" compression=\"zlib\">", Base64Zlib) },
        { "gzip", TiledMap("<data encoding=\"base64\" compression=\"gzip\">", Base64Gzip) },
        { "CSV with Tiled's flags", TiledMap("<data encoding=\"csv\">", CsvTwin.Replace(",3,", ",2147483651,").Replace(",1,", ",536870913,").Replace(",12,", ",1073741836,")) },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Each_layer_format_builds_the_same_cluster_as_its_csv_twin(string format, string text)
    {
        var twin = LevelMapReader.Read(TiledMap("<data encoding=\"csv\">", CsvTwin));

        var map = LevelMapReader.Read(text);

        // SequenceEqual covers the order of the cells as well as their place and kind. The count
        // of 6 below keeps two equally empty clusters from passing.
        Assert.True(Cluster(twin).SequenceEqual(Cluster(map)), format);
        Assert.Equal((twin.CenterRow, twin.CenterCol, twin.StaggerOdd), (map.CenterRow, map.CenterCol, map.StaggerOdd));
        Assert.Equal(6, map.Cells.Count);
    }

    /// <summary>
    /// The messages are fragments, matched with Contains. Forty Base64 characters make 30 bytes,
    /// which is 7 whole 4-byte tiles and 2 bytes over, hence "7 tiles". The chunk element alone
    /// marks the last map as infinite, since its header still says infinite="0".
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { TiledMap("<data encoding=\"base64\" compression=\"zstd\">", "KLUv/SBkHQEA"), "compressed with \"zstd\"" },
        { TiledMap("<data>", "<tile gid=\"1\"/>"), "stored as XML elements" },
        { TiledMap("<data encoding=\"hex\">", "00"), "layer encoding \"hex\" is not known" },
        { TiledMap("<data encoding=\"base64\">", "@@not base64@@"), "messed up level file, no csv data" },
        { TiledMap("<data encoding=\"base64\" compression=\"zlib\">", Base64Plain), "zlib data is damaged" },
        { TiledMap("<data encoding=\"base64\">", Base64Plain[..40]), "holds 7 tiles, not 5 x 5" },
        { TiledMap("<data encoding=\"base64\">", "<chunk x=\"0\" y=\"0\" width=\"16\" height=\"16\">AAAA</chunk>"), "the map is infinite" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_layer_the_game_cannot_read_says_what_to_change(string text, string message)
    {
        var e = Assert.Throws<LevelMapException>(() => LevelMapReader.Read(text));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("2147483661", "2147483661")] // a flipped 13 is still no kind: the message shows the cell as written
    [InlineData("4294967295", "4294967295")]
    public void Flags_over_a_value_that_is_no_cell_keep_the_bad_cell_error(string cell, string shown)
    {
        // The 5 stands at row 2, column 3, which gives the position in the message. 2147483661 is
        // 2^31 + 13, so clearing the flag leaves 13, yet the message must quote the number as
        // written.
        var text = TiledMap("<data encoding=\"csv\">", CsvTwin.Replace(",5,", "," + cell + ","));

        var e = Assert.Throws<LevelMapException>(() => LevelMapReader.Read(text));

        Assert.Equal($"messed up level file, bad cell @ 2, 3: \"{shown}\"", e.Message);
    }

    [Fact]
    public void A_written_map_is_a_hexagonal_tiled_map_naming_its_tileset_and_reads_back()
    {
        // Keys are (row, column) offsets from the centre, which is not in the dictionary: the
        // writer has to add it, or reading back would find no centre. The entries are given out of
        // row order and expected back row by row.
        var cells = new Dictionary<(int, int), OrbitPop.Game.Core.BubbleKind.Kinds>
        {
            [(0, 1)] = OrbitPop.Game.Core.BubbleKind.Kinds.Red,
            [(-1, 0)] = OrbitPop.Game.Core.BubbleKind.Kinds.MultiKind,
        };

        var text = LevelMapWriter.Write(cells);

        Assert.Contains("orientation=\"hexagonal\"", text, StringComparison.Ordinal);
        Assert.Contains($"hexsidelength=\"{TiledTileset.HexSideLength}\"", text, StringComparison.Ordinal);
        Assert.Contains($"<image source=\"{TiledTileset.ImageFileName}\" width=\"{64 * 12}\" height=\"74\"/>", text, StringComparison.Ordinal);
        var map = LevelMapReader.Read(text);
        Assert.Equal([(-1, 0, OrbitPop.Game.Core.BubbleKind.Kinds.MultiKind), (0, 1, OrbitPop.Game.Core.BubbleKind.Kinds.Red)], Cluster(map));
    }

    [Fact]
    public void The_tileset_image_has_one_drawn_tile_per_map_value_and_is_written_once()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orbitpop-tileset-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet, so WriteBeside has to create it; the map path just
            // tells it where the image goes.
            Assert.True(TiledTileset.WriteBeside(Path.Combine(folder, "level.txt")));
            var path = Path.Combine(folder, TiledTileset.ImageFileName);
            var written = File.GetLastWriteTimeUtc(path);
            using var png = SkiaSharp.SKBitmap.Decode(path);
            Assert.Equal((64 * 12, 74), (png.Width, png.Height));
            // Tiles are 64 wide and 74 high, so this samples the middle of each.
            for (int tile = 0; tile < 12; tile++)
                Assert.True(png.GetPixel(tile * 64 + 32, 37).Alpha > 200, $"tile {tile} is empty in its middle");
            Assert.Equal(0, png.GetPixel(32, 2).Alpha); // the hex's top corner row lies outside the bubble

            // A second map in the same folder also gets true, but the unchanged write time shows
            // that the existing image was kept.
            Assert.True(TiledTileset.WriteBeside(Path.Combine(folder, "other.txt")));
            Assert.Equal(written, File.GetLastWriteTimeUtc(path));
        }
        finally
        {
            // IOException includes DirectoryNotFoundException, so a folder that was never made
            // does not hide the test's own failure.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
