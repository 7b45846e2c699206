using System.Globalization;
using System.Text;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Level;

/// <summary>
/// Writes bubble cells (row and column from the centre; odd rows sit half a cell to the right) as
/// level map text that <see cref="Bubble.LevelMapReader"/> reads back. The same bytes for the same cells.
/// The text is also a hexagonal Tiled map that shows the bubbles from <see cref="TiledTileset"/>'s
/// image, written beside the map (tile N + 1 is map value N + 1: the centre, then the kinds).
/// </summary>
public static class LevelMapWriter
{
    public static string Write(IReadOnlyDictionary<(int Row, int Col), BubbleKind.Kinds> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        // A margin of one empty cell all round, and the centre on an even row so the map also
        // looks right in a map editor that staggers by absolute row.
        int minRow = -1, maxRow = 1, minCol = -1, maxCol = 1;
        foreach (var (row, col) in cells.Keys)
        {
            minRow = Math.Min(minRow, row - 1);
            maxRow = Math.Max(maxRow, row + 1);
            minCol = Math.Min(minCol, col - 1);
            maxCol = Math.Max(maxCol, col + 1);
        }
        if ((-minRow & 1) != 0)
            minRow--;
        int width = maxCol - minCol + 1, height = maxRow - minRow + 1;

        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        // The map's own width and height come before the tile sizes: the reader takes the first of each.
        sb.Append(CultureInfo.InvariantCulture,
            $"<map version=\"1.10\" orientation=\"hexagonal\" renderorder=\"right-down\" width=\"{width}\" height=\"{height}\" tilewidth=\"{TiledTileset.TileWidth}\" tileheight=\"{TiledTileset.TileHeight}\" infinite=\"0\" hexsidelength=\"{TiledTileset.HexSideLength}\" staggeraxis=\"y\" staggerindex=\"odd\" nextlayerid=\"2\" nextobjectid=\"1\">\n");
        sb.Append(CultureInfo.InvariantCulture,
            $" <tileset firstgid=\"1\" name=\"{TiledTileset.Name}\" tilewidth=\"{TiledTileset.TileWidth}\" tileheight=\"{TiledTileset.TileHeight}\" tilecount=\"{TiledTileset.TileCount}\" columns=\"{TiledTileset.TileCount}\">\n");
        sb.Append(CultureInfo.InvariantCulture,
            $"  <image source=\"{TiledTileset.ImageFileName}\" width=\"{TiledTileset.TileWidth * TiledTileset.TileCount}\" height=\"{TiledTileset.TileHeight}\"/>\n");
        sb.Append(" </tileset>\n");
        sb.Append(CultureInfo.InvariantCulture, $" <layer id=\"1\" name=\"Bubbles\" width=\"{width}\" height=\"{height}\">\n");
        sb.Append("  <data encoding=\"csv\">\n");
        for (int row = minRow; row <= maxRow; row++)
        {
            for (int col = minCol; col <= maxCol; col++)
            {
                int value = row == 0 && col == 0 ? 1 : cells.TryGetValue((row, col), out var k) ? BubbleKind.TileValueOf(k) : 0;
                if (col > minCol)
                    sb.Append(',');
                sb.Append(value.ToString(CultureInfo.InvariantCulture));
            }
            // Tiled reads the layer as one list: every row but the last ends with its comma.
            if (row < maxRow)
                sb.Append(',');
            sb.Append('\n');
        }
        sb.Append("  </data>\n");
        sb.Append(" </layer>\n");
        sb.Append("</map>\n");
        return sb.ToString();
    }
}
