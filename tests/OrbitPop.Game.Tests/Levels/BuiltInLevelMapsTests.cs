/*
 * Tests the committed level maps as a set: they parse, hang together, can be cleared, grow in size
 * and match the generator's output. Texts and parsed maps are loaded on first use and then shared
 * by the tests, so they must be treated as read-only. Reachability comes from Flood, which spreads
 * over the places Neighbours returns: one test floods from the centre to find loose bubbles,
 * another from outside the map to find walled-in ones.
 */
using System.Numerics;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;
using OrbitPop.Game.Level;
using K = OrbitPop.Game.Core.BubbleKind.Kinds;

namespace OrbitPop.Game.Tests.Levels;

/// <summary>The 300 committed maps: valid, connected, winnable in shape, and growing in difficulty.</summary>
public class BuiltInLevelMapsTests
{
    private const int Levels = 300;
    private static readonly K[] _plain = { K.Red, K.Green, K.Blue, K.Yellow };
    /// <summary>
    /// The order matters: the test for special kinds expects them to make their first appearance in
    /// exactly this sequence.
    /// </summary>
    private static readonly K[] _specials = { K.Gray, K.Chained, K.Rainbow, K.Bomb, K.Flower, K.Random, K.MultiKind };

    /// <summary>
    /// Walks up from the test binaries to the folder with OrbitPop.sln, so the result does not
    /// depend on the working directory.
    /// </summary>
    private static readonly Lazy<string> _resourcesFolder = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "OrbitPop.sln")))
                return Path.Combine(dir.FullName, "assets", "Resources");
        }
        throw new InvalidOperationException("OrbitPop.sln not found above " + AppContext.BaseDirectory);
    });

    /// <summary>
    /// The empty text in front makes the index equal the level number.
    /// </summary>
    private static readonly Lazy<string[]> _texts = new(() =>
        Enumerable.Range(1, Levels)
            .Select(n => File.ReadAllText(Path.Combine(_resourcesFolder.Value, "Procedural Maps 1-300", $"{n}.txt")))
            .Prepend("")
            .ToArray());

    /// <summary>
    /// Index 0 holds null and must be skipped, which AllMaps does by starting at 1.
    /// </summary>
    private static readonly Lazy<LevelMap[]> _maps = new(() =>
        _texts.Value.Select((text, n) => n == 0 ? null! : LevelMapReader.Read(text)).ToArray());

    private static IEnumerable<(int Level, LevelMap Map)> AllMaps() =>
        Enumerable.Range(1, Levels).Select(n => (n, _maps.Value[n]));

    /// <summary>
    /// ToDictionary throws on a repeated key, so two bubbles in one place fail the test. Keys count
    /// from the centre, which is (0, 0) and has no entry here.
    /// </summary>
    private static Dictionary<(int, int), K> Places(LevelMap map) =>
        map.Cells.ToDictionary(c => (c.CenteredRow, c.CenteredCol), c => c.Kind);

    // Neighbours by the reader's own geometry: the places exactly two radii away.
    private static IEnumerable<(int Row, int Col)> Neighbours((int Row, int Col) at, bool staggerOdd)
    {
        // Of the eight places around a cell in the 3 by 3 block, the distance check keeps the six
        // that touch it in a hex grid. Which ones these are depends on how the rows are staggered,
        // so the positions decide and not a fixed list of offsets.
        var here = LevelMapReader.GetPositionForHexCoords(at.Row, at.Col, staggerOdd);
        for (int dr = -1; dr <= 1; dr++)
        {
            for (int dc = -1; dc <= 1; dc++)
            {
                var there = LevelMapReader.GetPositionForHexCoords(at.Row + dr, at.Col + dc, staggerOdd);
                if ((dr != 0 || dc != 0) && MathF.Abs(Vector2.Distance(here, there) - 2 * Parameters.BubbleRadius) < 1e-3f)
                    yield return (at.Row + dr, at.Col + dc);
            }
        }
    }

    private static HashSet<(int, int)> Flood(IEnumerable<(int, int)> starts, Func<(int, int), bool> open, bool staggerOdd)
    {
        // Starts count as reached without being put to the open test, which lets a flood begin at
        // the centre although it is not a bubble. Add returns false for a place already seen, so
        // each place is queued once and the loop ends as long as open limits the area.
        var seen = new HashSet<(int, int)>(starts);
        var queue = new Queue<(int, int)>(seen);
        while (queue.Count > 0)
        {
            foreach (var n in Neighbours(queue.Dequeue(), staggerOdd))
            {
                if (open(n) && seen.Add(n))
                    queue.Enqueue(n);
            }
        }
        return seen;
    }

    [Fact]
    public void Every_map_parses_and_every_bubble_hangs_on_the_centre()
    {
        foreach (var (level, map) in AllMaps())
        {
            Assert.True(map.Cells.Count > 0, $"level {level} has no bubble");

            // Nothing in the file lies outside the block, where the reader would drop it silently.
            int filled = _texts.Value[level].Split("<data encoding=\"csv\">")[1].Split("</data>")[0]
                .Split(new[] { ',', '\n', '\r', ' ' }, StringSplitOptions.RemoveEmptyEntries).Count(v => v != "0");
            // The extra filled cell is the centre itself, which is not among Cells.
            Assert.Equal(map.Cells.Count + 1, filled);

            var places = Places(map);
            var reached = Flood(new[] { (0, 0) }, places.ContainsKey, map.StaggerOdd);
            var cutOff = places.Keys.Where(p => !reached.Contains(p)).ToList();
            Assert.True(cutOff.Count == 0, $"level {level}: {cutOff.Count} bubbles are cut off from the centre");
        }
    }

    [Fact]
    public void Every_map_can_be_cleared()
    {
        foreach (var (level, map) in AllMaps())
        {
            var places = Places(map);

            // Only plain colours hold the anchor, so popping them drops whatever else is left.
            var ring = Neighbours((0, 0), map.StaggerOdd).Where(places.ContainsKey).Select(p => places[p]).ToList();
            Assert.True(ring.All(_plain.Contains), $"level {level}: a special kind touches the centre");

            foreach (var color in _plain)
            {
                int count = places.Values.Count(k => k == color);
                Assert.True(count == 0 || count >= 3, $"level {level}: only {count} {color}");
            }

            int specials = places.Values.Count(k => !_plain.Contains(k));
            // Integer division rounds the limit down: a map of 24 bubbles may have 4 specials, not
            // 5.
            Assert.True(specials <= places.Count / 5, $"level {level}: {specials} of {places.Count} are special");

            // Gray, chained and flower bubbles don't pop from a normal shot; they must never wall off bubbles that do.
            bool IsWall(K k) => k is K.Gray or K.Chained or K.Flower;
            // One empty row or column is added on each side, so rows -2 to 3 become -3 to 4. The
            // outer ring then holds no bubbles and joins up all round the map.
            int minRow = places.Keys.Min(p => p.Item1) - 1, maxRow = places.Keys.Max(p => p.Item1) + 1;
            int minCol = places.Keys.Min(p => p.Item2) - 1, maxCol = places.Keys.Max(p => p.Item2) + 1;
            // Keeps the flood within the box; the empty space beyond has no end, and the flood
            // would never stop.
            bool Inside((int Row, int Col) p) => p.Row >= minRow && p.Row <= maxRow && p.Col >= minCol && p.Col <= maxCol;
            var border = Enumerable.Range(minRow, maxRow - minRow + 1)
                .SelectMany(r => Enumerable.Range(minCol, maxCol - minCol + 1).Select(c => (r, c)))
                .Where(p => p.r == minRow || p.r == maxRow || p.c == minCol || p.c == maxCol);
            // The flood passes through empty places and through bubbles that pop, and is stopped
            // by walls and the centre. What it reaches can be opened up from outside without
            // breaking a wall.
            var outside = Flood(border, p => Inside(p) && p != (0, 0) && !(places.TryGetValue(p, out var k) && IsWall(k)),
                map.StaggerOdd);
            // Wall bubbles are left out here, since only the ones that pop need a way in.
            var sealedIn = places.Where(p => !IsWall(p.Value) && !outside.Contains(p.Key)).ToList();
            Assert.True(sealedIn.Count == 0, $"level {level}: {sealedIn.Count} bubbles are walled in");
        }
    }

    [Fact]
    public void Levels_grow_from_small_three_colour_maps_to_large_ones()
    {
        var first = _maps.Value[1];
        Assert.InRange(first.Cells.Count, 12, 20);
        Assert.Equal(3, first.Cells.Select(c => c.Kind).Distinct().Count());

        double early = AllMaps().Take(10).Average(m => m.Map.Cells.Count);
        double late = AllMaps().TakeLast(10).Average(m => m.Map.Cells.Count);
        // Averages over ten levels are compared, so a single small or large map does not decide
        // the result.
        Assert.True(late > 5 * early, $"first ten average {early}, last ten {late}");
        Assert.All(AllMaps(), m => Assert.InRange(m.Map.Cells.Count, 1, 300));
        // The slice starts at index 200, so Yellow, the fourth plain colour, has to appear
        // somewhere in levels 200 to 300.
        Assert.Contains(_maps.Value[200..].SelectMany(m => m.Cells), c => c.Kind == K.Yellow);
    }

    [Fact]
    public void Special_kinds_enter_one_by_one_and_recur_in_the_first_eighty_levels()
    {
        int previousEntry = 0;
        foreach (var kind in _specials)
        {
            // AllMaps runs in level order, so the first element is the level where the kind first
            // appears.
            var levels = AllMaps().Where(m => m.Map.Cells.Any(c => c.Kind == kind)).Select(m => m.Level).ToList();
            Assert.NotEmpty(levels);
            // The comparison is strict, so two kinds cannot make their first appearance in the
            // same level.
            Assert.True(levels[0] > previousEntry, $"{kind} enters at {levels[0]}, not after the kind before it");
            Assert.True(levels.Count(l => l <= 80) >= 4, $"{kind} shows in {levels.Count(l => l <= 80)} of the first 80 levels");
            previousEntry = levels[0];
        }
    }

    [Fact]
    public void The_generator_writes_the_committed_maps_byte_for_byte()
    {
        // The random part of the name keeps test runs at the same time from writing into each
        // other's folder.
        string temp = Path.Combine(Path.GetTempPath(), "orbitpop-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            LevelMapGenerator.WriteAll(temp);
            for (int level = 1; level <= Levels; level++)
            {
                string name = Path.Combine("Procedural Maps 1-300", $"{level}.txt");
                // Comparing bytes also catches a change in line endings or encoding that a
                // comparison of parsed maps would miss.
                Assert.True(
                    File.ReadAllBytes(Path.Combine(temp, name)).AsSpan()
                        .SequenceEqual(File.ReadAllBytes(Path.Combine(_resourcesFolder.Value, name))),
                    $"level {level} differs from the committed map; run tools/LevelGen");
            }
        }
        finally
        {
            // Runs after a failed comparison too, so the 300 written maps do not pile up in the
            // temp folder.
            Directory.Delete(temp, recursive: true);
        }
    }
}
