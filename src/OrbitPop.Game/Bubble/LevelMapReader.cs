using System.Globalization;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Bubble;

/// <summary>
/// Reads the text of a staggered hex level map (Tiled XML with CSV data, or one of Tiled's Base64
/// layer formats) into the centre's block of cells. Only a few pieces of the text are looked at;
/// the XML is not parsed.
/// </summary>
public static class LevelMapReader
{
    public const string BuiltInMapPathFormat = "Procedural Maps 1-300/{0}";
    public const string OriginalLevelID = "original";
    public const string AlternativeLevelKeyFormat = "levelSpot{0}";

    private const string StaggerAxisY = "staggeraxis=\"y\"";
    private const string StaggerIndexOdd = "staggerindex=\"odd\"";
    private const string DataStart = "<data encoding=\"csv\">";
    private const string DataEnd = "</data>";
    private const string EmptyCell = "0";
    private const string CenterCell = "1";

    /// <summary>
    /// Largest map played, in cells per side: 64 x 64 holds 4,095 bubbles, whose game update stays
    /// near 3 ms a frame; at 100 x 100 it is 15 ms, too slow to play.
    /// </summary>
    public const int MaxSide = 64;

    // s = R / cos 30°: the hex cell's circumradius for bubbles of radius R touching side by side.
    private const float Cos30 = 0.8660254f;
    private const float Sqrt3 = 1.7320508f;

    private static readonly string[] _lineBreaks = { "\r\n", "\n", "\r" };

    public static LevelMap Read(string mapText)
    {
        ArgumentNullException.ThrowIfNull(mapText);

        if (!mapText.Contains(StaggerAxisY, StringComparison.Ordinal))
            throw new LevelMapException("staggerY is assumed");

        int width = ReadSize(mapText, "width");
        int height = ReadSize(mapText, "height");
        if (width > MaxSide || height > MaxSide)
            throw new LevelMapException($"map too large: {width} x {height} cells, at most {MaxSide} x {MaxSide}");
        bool staggerOdd = mapText.Contains(StaggerIndexOdd, StringComparison.Ordinal);

        string[][] rows = ReadRows(mapText, width, height);
        (int centerRow, int centerCol) = FindCenter(rows);

        int top = centerRow;
        while (top > 0 && !IsEmptyRow(rows[top - 1]))
            top--;
        int bottom = centerRow;
        while (bottom < height - 1 && !IsEmptyRow(rows[bottom + 1]))
            bottom++;

        int firstCol = centerCol, lastCol = centerCol;
        for (int r = top; r <= bottom; r++)
        {
            for (int c = 0; c < width; c++)
            {
                if (rows[r][c] == EmptyCell)
                    continue;
                firstCol = Math.Min(firstCol, c);
                lastCol = Math.Max(lastCol, c);
            }
        }

        var cells = new List<LevelMapCell>();
        for (int r = top; r <= bottom; r++)
        {
            for (int c = firstCol; c <= lastCol; c++)
            {
                string text = rows[r][c];
                if (text == EmptyCell || (r == centerRow && c == centerCol))
                    continue;
                // FindCenter has already vetted every cell, so this always succeeds.
                BubbleKind.TryGetKindOfTileValue(int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture), out var kind);
                cells.Add(new LevelMapCell(r - centerRow, c - centerCol, text, r, c, kind));
            }
        }

        return new LevelMap
        {
            Width = width,
            Height = height,
            StaggerOdd = staggerOdd,
            CenterRow = centerRow,
            CenterCol = centerCol,
            TopRow = top,
            BottomRow = bottom,
            FirstCol = firstCol,
            LastCol = lastCol,
            Cells = cells,
        };
    }

    /// <summary>
    /// Offset of a cell from the centre, rows growing along +y (the grid builder flips y so rows grow
    /// downward on screen). Neighbouring cells lie exactly two radii apart.
    /// </summary>
    public static Vector2 GetPositionForHexCoords(int centeredRow, int centeredCol, bool staggerOdd)
    {
        float s = Parameters.BubbleRadius / Cos30;
        // Lowest bit, so rows -1 and -3 count as odd too.
        bool oddRow = (centeredRow & 1) != 0;
        float shift = oddRow ? (staggerOdd ? 0.5f : -0.5f) : 0f;
        return new Vector2(s * Sqrt3 * (centeredCol + shift), s * 1.5f * centeredRow);
    }

    /// <summary>The map identifier of a level: its cloud map's name when one is configured, otherwise "original".</summary>
    public static string GetLevelID(int levelNumber, IReadOnlyDictionary<string, string>? alternativeLevels)
    {
        string key = string.Format(CultureInfo.InvariantCulture, AlternativeLevelKeyFormat, levelNumber);
        if (alternativeLevels != null
            && alternativeLevels.TryGetValue(key, out string? id)
            && IsUsableMapID(id))
            return id!;
        return OriginalLevelID;
    }

    /// <summary>What the save record keeps as the current level: e.g. original_level12.</summary>
    public static string GetCurrentLevelID(string levelID, int levelNumber) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_level{1}", levelID, levelNumber);

    public static string GetBuiltInMapPath(int levelNumber) =>
        string.Format(CultureInfo.InvariantCulture, BuiltInMapPathFormat, levelNumber);

    public static bool UsesBuiltInMap(string levelID) => levelID.Contains(OriginalLevelID, StringComparison.Ordinal);

    /// <summary>
    /// A cloud map name becomes a file name under the data folder, so it must be a plain file name:
    /// not empty, no folder separators, no "..".
    /// </summary>
    private static readonly System.Buffers.SearchValues<char> PathSeparators = System.Buffers.SearchValues.Create("/\\:");

    public static bool IsUsableMapID(string? id) =>
        !string.IsNullOrWhiteSpace(id)
        && id.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && id.AsSpan().IndexOfAny(PathSeparators) < 0
        && !id.Contains("..", StringComparison.Ordinal);

    // The value is the text between the quote after the first "width"/"height" and the next quote;
    // the closing quote is looked for from the value's second character on, so it is never empty.
    private static int ReadSize(string text, string name)
    {
        int at = text.IndexOf(name, StringComparison.Ordinal);
        int open = at < 0 ? -1 : text.IndexOf('"', at);
        int close = open < 0 || open + 2 > text.Length ? -1 : text.IndexOf('"', open + 2);
        if (close < 0)
            throw new LevelMapException($"messed up level file, no {name}");

        string value = text.Substring(open + 1, close - open - 1);
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int size) || size <= 0)
            throw new LevelMapException($"messed up level file, {name} is not a positive number: \"{ShortText.Of(value)}\"");
        return size;
    }

    private static string[][] ReadRows(string text, int width, int height)
    {
        int start = text.IndexOf(DataStart, StringComparison.Ordinal);
        if (start < 0)
            return TiledLayerData.ReadRows(text, width, height);
        start += DataStart.Length;

        // Only the data block counts: a short map must read as a wrong height,
        // not as a closing tag with the wrong number of fields.
        int end = text.IndexOf(DataEnd, start, StringComparison.Ordinal);
        if (end < 0)
            end = text.Length;
        while (start < end && text[start] < '0')
            start++;

        // Blank lines count as empty too: the indentation before the closing tag is one.
        string[] lines = text.Substring(start, end - start).Split(_lineBreaks, StringSplitOptions.RemoveEmptyEntries)
            .Where(line => !string.IsNullOrWhiteSpace(line)).ToArray();
        if (lines.Length < height)
            throw new LevelMapException($"messed up level file, wrong height. {lines.Length} != {height}");

        var rows = new string[height][];
        for (int r = 0; r < height; r++)
        {
            rows[r] = lines[r].Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (rows[r].Length != width)
                throw new LevelMapException($"messed up level file, wrong width @ {r}, {rows[r].Length} != {width}");
            for (int c = 0; c < width; c++)
                rows[r][c] = TiledLayerData.WithoutFlags(rows[r][c]);
        }
        return rows;
    }

    // Vets every cell of the map, not only the block: a cell that is no kind or a second centre
    // means the file is broken, wherever it sits.
    private static (int Row, int Col) FindCenter(string[][] rows)
    {
        (int Row, int Col) center = (-1, -1);
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c < rows[r].Length; c++)
            {
                string text = rows[r][c];
                if (text == EmptyCell)
                    continue;
                if (text == CenterCell)
                {
                    if (center.Row >= 0)
                        throw new LevelMapException($"messed up level file, second center @ {r}, {c}");
                    center = (r, c);
                    continue;
                }
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value)
                    || !BubbleKind.TryGetKindOfTileValue(value, out _))
                    throw new LevelMapException($"messed up level file, bad cell @ {r}, {c}: \"{ShortText.Of(text)}\"");
            }
        }
        if (center.Row < 0)
            throw new LevelMapException("Could not find center");
        return center;
    }

    private static bool IsEmptyRow(string[] row)
    {
        foreach (string cell in row)
        {
            if (cell != EmptyCell)
                return false;
        }
        return true;
    }
}
