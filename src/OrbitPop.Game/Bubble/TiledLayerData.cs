using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using OrbitPop.Engine;

namespace OrbitPop.Game.Bubble;

/// <summary>
/// The other layer formats the Tiled map editor can save besides CSV: Base64 of the tiles as
/// little-endian 32-bit numbers, plain or compressed with zlib or gzip. Each format becomes the
/// same rows of cell texts that a CSV layer gives. Tiled keeps a tile's flips in the top four bits
/// of its number; a bubble has no orientation, so they are dropped.
/// </summary>
public static class TiledLayerData
{
    /// <summary>Tiled's flip and rotation flags (horizontal, vertical, diagonal, hexagonal 120°).</summary>
    public const uint FlagBits = 0xF0000000u;

    private const string DataTag = "<data";
    private const string DataEnd = "</data>";

    /// <summary>
    /// The text of a cell with Tiled's flags cleared, when the flags are all that stop it from
    /// being a map cell (1 to 12); any other text is given back as it is.
    /// </summary>
    public static string WithoutFlags(string cell)
    {
        if (cell.Length < 9 || !uint.TryParse(cell, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || (value & FlagBits) == 0)
            return cell;
        var tile = value & ~FlagBits;
        return tile is >= 1 and <= 12 ? tile.ToString(CultureInfo.InvariantCulture) : cell;
    }

    /// <summary>
    /// The rows of the first layer of a map whose data is not CSV. Throws
    /// <see cref="LevelMapException"/> with what is wrong and what to do about it.
    /// </summary>
    public static string[][] ReadRows(string text, int width, int height)
    {
        int tag = text.IndexOf(DataTag, StringComparison.Ordinal);
        if (tag < 0)
            throw new LevelMapException("messed up level file, no csv data");
        int tagEnd = text.IndexOf('>', tag);
        if (tagEnd < 0)
            throw new LevelMapException("messed up level file, the data tag is not closed");
        string attributes = text.Substring(tag + DataTag.Length, tagEnd - tag - DataTag.Length);
        string? encoding = Attribute(attributes, "encoding");
        string compression = Attribute(attributes, "compression") ?? "";
        if (encoding is null)
            throw new LevelMapException("the layer's tiles are stored as XML elements; save the map with the layer format CSV or Base64");
        if (encoding != "base64")
            throw new LevelMapException($"the layer encoding \"{ShortText.Of(encoding)}\" is not known; save the map with the layer format CSV or Base64");
        if (compression is not ("" or "zlib" or "gzip"))
            throw new LevelMapException($"the layer is compressed with \"{ShortText.Of(compression)}\", which the game cannot read; use CSV, or Base64 uncompressed, zlib or gzip");

        int end = text.IndexOf(DataEnd, tagEnd, StringComparison.Ordinal);
        if (end < 0)
            throw new LevelMapException("messed up level file, the data is not closed");
        string body = text.Substring(tagEnd + 1, end - tagEnd - 1);
        if (body.Contains("<chunk", StringComparison.Ordinal))
            throw new LevelMapException("the map is infinite (its layer is in chunks); turn Infinite off in the map's properties");

        byte[] packed;
        try { packed = Convert.FromBase64String(string.Concat(body.Where(c => !char.IsWhiteSpace(c)))); }
        // Not Base64 at all (CSV under the wrong label, say): the format's own message.
        catch (FormatException) { throw new LevelMapException("messed up level file, no csv data"); }

        int expected = checked(width * height * 4);
        byte[] bytes = compression == "" ? packed : Inflate(packed, compression, expected);
        if (bytes.Length != expected)
            throw new LevelMapException($"messed up level file, the layer holds {bytes.Length / 4} tiles, not {width} x {height}");

        var rows = new string[height][];
        for (int r = 0; r < height; r++)
        {
            rows[r] = new string[width];
            for (int c = 0; c < width; c++)
            {
                uint gid = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((r * width + c) * 4, 4)) & ~FlagBits;
                rows[r][c] = gid.ToString(CultureInfo.InvariantCulture);
            }
        }
        return rows;
    }

    // Reads at most one byte past the expected size, so a bomb of a stream is cut off early.
    private static byte[] Inflate(byte[] packed, string compression, int expected)
    {
        try
        {
            using var input = new MemoryStream(packed);
            using Stream inflater = compression == "zlib"
                ? new ZLibStream(input, CompressionMode.Decompress)
                : new GZipStream(input, CompressionMode.Decompress);
            var buffer = new byte[expected + 1];
            int total = 0, read;
            while (total < buffer.Length && (read = inflater.Read(buffer, total, buffer.Length - total)) > 0)
                total += read;
            return buffer.AsSpan(0, total).ToArray();
        }
        catch (InvalidDataException)
        {
            throw new LevelMapException($"messed up level file, the layer's {compression} data is damaged");
        }
    }

    private static string? Attribute(string attributes, string name)
    {
        string key = " " + name + "=\"";
        int at = attributes.IndexOf(key, StringComparison.Ordinal);
        if (at < 0) return null;
        int start = at + key.Length;
        int close = attributes.IndexOf('"', start);
        return close < 0 ? null : attributes[start..close];
    }
}
