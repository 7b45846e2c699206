using System.Globalization;
using System.Text;
using OrbitPop.Game.Core;
using K = OrbitPop.Game.Core.BubbleKind.Kinds;

namespace OrbitPop.Game.Level;

/// <summary>
/// Writes the built-in level maps. Every level is drawn from fixed seeds, so the same code always
/// gives the same bytes. The band table (LevelMapGenerator.Bands.cs) sets size, colours and specials.
/// </summary>
public static partial class LevelMapGenerator
{
    public const int LevelCount = 300;

    /// <summary>No map holds more bubbles than this.</summary>
    public const int MaxMapBubbles = 300;

    private const ulong PlanSeed = 0x0B17_90B0_1E7E_1500UL;
    private const ulong LevelSeed = 0x5EED_0F1E_7E15_0001UL;

    /// <summary>The file of one level below the resources folder: "Procedural Maps 1-300/12.txt".</summary>
    public static string RelativeFilePath(int level) =>
        Path.Combine("Procedural Maps 1-300", level.ToString(CultureInfo.InvariantCulture) + ".txt");

    /// <summary>The map text of one level, 1 to 300.</summary>
    public static string GenerateMapText(int level) => WriteMap(GenerateCells(level));

    /// <summary>Writes every level under the resources folder; returns the number of files written.</summary>
    public static int WriteAll(string resourcesFolder)
    {
        string folder = Path.Combine(resourcesFolder, "Procedural Maps 1-300");
        Directory.CreateDirectory(folder);
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        for (int level = 1; level <= LevelCount; level++)
            File.WriteAllText(Path.Combine(resourcesFolder, RelativeFilePath(level)), GenerateMapText(level), utf8);
        TiledTileset.WriteBeside(Path.Combine(folder, "1.txt"));
        return LevelCount;
    }

    // ---- the plan: what each level should be ----

    private sealed record LevelPlan(
        int Level, int TargetBubbles, K[] Colors, Shape Shape, (K Kind, int Count)[] Specials, double Clumpiness);

    private static readonly Lazy<LevelPlan[]> _plans = new(BuildPlans);

    private static LevelPlan[] BuildPlans()
    {
        var rng = new Rng(PlanSeed);
        var plans = new LevelPlan[LevelCount + 1];
        Shape previous = Shape.Rings, beforePrevious = Shape.Rings;
        for (int level = 1; level <= LevelCount; level++)
        {
            var band = BandOf(level);
            double t = band.LastLevel == band.FirstLevel
                ? 0 : (level - band.FirstLevel) / (double)(band.LastLevel - band.FirstLevel);
            double size = (band.MinBubbles + t * (band.MaxBubbles - band.MinBubbles)) * (0.9 + 0.2 * rng.NextDouble());
            size = Math.Min(size, band.MaxBubbles);
            bool breather = band.Breathers && level % 10 == 7;
            if (breather)
                size *= BreatherSize;
            int target = (int)Math.Round(size);

            int colorCount = breather ? Math.Min(3, band.Colors) : band.Colors;
            K[] colors = colorCount >= _plainColors.Length || level < 12
                ? _plainColors[..colorCount]
                : Shuffled(_plainColors, ref rng)[..colorCount];

            // Never the same shape twice within three levels, when the band has enough of them.
            var choices = band.Shapes.Where(s => s != previous && s != beforePrevious).ToArray();
            if (choices.Length == 0)
                choices = band.Shapes.Where(s => s != previous).ToArray();
            if (choices.Length == 0)
                choices = band.Shapes;
            Shape shape = choices[rng.Next(choices.Length)];
            (beforePrevious, previous) = (previous, shape);

            plans[level] = new LevelPlan(level, target, colors, shape, DrawSpecials(band.SpecialsAt(t), target, breather, ref rng),
                Clumpiness(level));
        }
        return plans;
    }

    private static (K Kind, int Count)[] DrawSpecials(SpecialRule[] specials, int target, bool breather, ref Rng rng)
    {
        var chosen = new List<(K Kind, int Count)>();
        // The band's new kind comes first; the others take turns for the remaining places.
        var rules = specials.Where(r => r.Chance >= 1)
            .Concat(Shuffled(specials.Where(r => r.Chance < 1).ToArray(), ref rng));
        foreach (var rule in rules)
        {
            bool featured = rule.Chance >= 1;
            // A breather keeps only the band's new kind; draw the chance anyway so later levels don't shift.
            bool pass = rng.Chance(rule.Chance);
            int count = rule.Min + rng.Next(rule.Max - rule.Min + 1);
            if (!pass || (breather && !featured) || chosen.Count >= MaxSpecialKindsPerLevel)
                continue;
            chosen.Add((rule.Kind, count));
        }
        // Trim from the last (least important) kind until the share fits.
        int budget = (int)(target * MaxSpecialShare);
        while (chosen.Sum(c => c.Count) > budget && chosen.Count > 0)
        {
            int last = chosen.Count - 1;
            var (kind, count) = chosen[last];
            if (count > 1 && (chosen.Count == 1 || count > 2))
                chosen[last] = (kind, count - 1);
            else
                chosen.RemoveAt(last);
        }
        return chosen.ToArray();
    }

    // ---- one level's cells ----

    /// <summary>
    /// Levels whose first layout the bot could not win in eight tries (tools/LevelCheck): each is
    /// drawn again from the same plan (size, colours, shape, specials) with the n-th other layout.
    /// </summary>
    private static readonly Dictionary<int, int> Redraws = new()
    {
        [35] = 1, [89] = 1, [159] = 1, [186] = 1, [255] = 1, [258] = 1, [280] = 1,
    };

    private const ulong RedrawStride = 1000;

    /// <summary>Levels the bot lost in every try even when redrawn: their walls are left out.</summary>
    private static readonly HashSet<int> WithoutWalls = [255, 280];

    /// <summary>Lost even without walls: only the specials that help (bomb, rainbow) are kept.</summary>
    private static readonly HashSet<int> OnlyHelpers = [255];

    /// <summary>The kinds of the level's bubble cells, keyed by place relative to the centre.</summary>
    private static Dictionary<Hex, K> GenerateCells(int level)
    {
        if (level < 1 || level > LevelCount)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"levels run from 1 to {LevelCount}");
        var plan = _plans.Value[level];
        ulong draw = (ulong)level + RedrawStride * (ulong)(Redraws.TryGetValue(level, out var redraw) ? redraw : 0);
        var rng = new Rng(LevelSeed ^ (draw * 0x9E3779B97F4A7C15UL));

        var recipe = DrawShapeRecipe(plan.Shape, ref rng);
        var places = FitShape(recipe, plan.TargetBubbles);
        var cells = ColorInClumps(places, plan.Colors, plan.Clumpiness, ref rng);
        foreach (var (kind, count) in plan.Specials)
        {
            if (WithoutWalls.Contains(level) && kind is K.Gray or K.Chained or K.Flower)
                continue;
            if (OnlyHelpers.Contains(level) && kind is not (K.Bomb or K.Rainbow))
                continue;
            PlaceSpecials(cells, kind, count, ref rng);
        }
        MendThinColors(cells, plan.Colors);
        return cells;
    }

    // Finds the scale whose shape holds the number of bubbles closest to the target.
    private static List<Hex> FitShape(ShapeRecipe recipe, int target)
    {
        double lo = 1.0, hi = 40.0;
        for (int i = 0; i < 24; i++)
        {
            double mid = (lo + hi) / 2;
            if (ShapeCells(recipe, mid).Count < target)
                lo = mid;
            else
                hi = mid;
        }
        var below = ShapeCells(recipe, lo);
        var above = ShapeCells(recipe, hi);
        // A coarse shape can jump far past the target; a map never goes over the cap.
        return target - below.Count < above.Count - target || above.Count > MaxMapBubbles ? below : above;
    }

    // The shape's cells that hang together with the centre; the centre itself is not included.
    private static List<Hex> ShapeCells(ShapeRecipe recipe, double s)
    {
        int maxRow = (int)Math.Ceiling((s + 1) / Hex.RowPitch);
        int maxCol = (int)Math.Ceiling(s + 1);
        var inside = new HashSet<Hex>();
        for (int row = -maxRow; row <= maxRow; row++)
        {
            for (int col = -maxCol; col <= maxCol; col++)
            {
                var h = new Hex(row, col);
                var (x, y) = h.Position;
                if (Contains(recipe, x, y, s))
                    inside.Add(h);
            }
        }

        var reached = new List<Hex>();
        var seen = new HashSet<Hex> { Hex.Center };
        var queue = new Queue<Hex>();
        queue.Enqueue(Hex.Center);
        while (queue.Count > 0)
        {
            foreach (var n in queue.Dequeue().Neighbours())
            {
                if (inside.Contains(n) && seen.Add(n))
                {
                    reached.Add(n);
                    queue.Enqueue(n);
                }
            }
        }
        return reached;
    }

    // Paints the cells in clumps of 2 to 5, neighbouring clumps mostly in different colours; the
    // clumpier the level, the more big clumps and the more often two of one colour meet.
    private static Dictionary<Hex, K> ColorInClumps(List<Hex> places, K[] colors, double clumpiness, ref Rng rng)
    {
        var cells = new Dictionary<Hex, K>();
        var order = Shuffled(places.ToArray(), ref rng);
        var free = new HashSet<Hex>(places);
        foreach (var seed in order)
        {
            if (!free.Contains(seed))
                continue;

            var touching = new HashSet<K>();
            double roll = rng.Next(100) / 100.0;
            int size = roll < 0.3 - 0.15 * clumpiness ? 2 : roll < 0.75 - 0.2 * clumpiness ? 3 : roll < 1 - 0.1 * clumpiness ? 4 : 5;
            var clump = new List<Hex> { seed };
            free.Remove(seed);
            while (clump.Count < size)
            {
                var frontier = clump.SelectMany(c => c.Neighbours()).Where(free.Contains).Distinct().ToList();
                if (frontier.Count == 0)
                    break;
                var next = frontier[rng.Next(frontier.Count)];
                free.Remove(next);
                clump.Add(next);
            }
            foreach (var n in clump.SelectMany(c => c.Neighbours()))
            {
                if (cells.TryGetValue(n, out var k))
                    touching.Add(k);
            }

            K color;
            if (clump.Count == 1 && touching.Count > 0)
            {
                // A lone leftover joins a neighbour's colour rather than standing as a single.
                var options = touching.OrderBy(k => k).ToArray();
                color = options[rng.Next(options.Length)];
            }
            else
            {
                var fresh = colors.Where(c => !touching.Contains(c)).ToArray();
                // Now and then a clump touches its own colour, for the odd bigger group.
                color = fresh.Length > 0 && !rng.Chance(ClumpMeetChanceLow + clumpiness * (ClumpMeetChanceHigh - ClumpMeetChanceLow)) ? fresh[rng.Next(fresh.Length)] : colors[rng.Next(colors.Length)];
            }
            foreach (var c in clump)
                cells[c] = color;
        }
        return cells;
    }

    // Puts `count` bubbles of a special kind on plain cells, never next to the centre (only plain
    // colours hold the anchor, so clearing them drops everything), and never where a wall would
    // seal poppable bubbles off from the outside.
    private static void PlaceSpecials(Dictionary<Hex, K> cells, K kind, int count, ref Rng rng)
    {
        int placed = 0;
        for (int attempt = 0; attempt < 60 && placed < count; attempt++)
        {
            var candidates = cells.Where(c => IsPlain(c.Value) && c.Key.DistanceFromCenter >= 2)
                .Select(c => c.Key).OrderBy(h => h.Row).ThenBy(h => h.Col).ToList();
            if (candidates.Count == 0)
                return;

            // Walls and their kin come in small clumps; rainbows and bombs stand alone in the colours.
            int clumpSize = kind switch
            {
                K.Rainbow or K.Bomb => 1,
                K.Flower => 2 + rng.Next(2),
                _ => 1 + rng.Next(3),
            };
            clumpSize = Math.Min(clumpSize, count - placed);

            var seed = candidates[rng.Next(candidates.Count)];
            var clump = new List<Hex> { seed };
            while (clump.Count < clumpSize)
            {
                var frontier = clump.SelectMany(c => c.Neighbours())
                    .Where(h => !clump.Contains(h) && cells.TryGetValue(h, out var k) && IsPlain(k) && h.DistanceFromCenter >= 2)
                    .Distinct().OrderBy(h => h.Row).ThenBy(h => h.Col).ToList();
                if (frontier.Count == 0)
                    break;
                clump.Add(frontier[rng.Next(frontier.Count)]);
            }

            var before = clump.Select(h => cells[h]).ToArray();
            foreach (var h in clump)
                cells[h] = kind;
            if (IsWall(kind) && !AllReachableFromOutside(cells))
            {
                for (int i = 0; i < clump.Count; i++)
                    cells[clump[i]] = before[i];
                continue;
            }
            placed += clump.Count;
        }
    }

    /// <summary>
    /// True when every bubble a shot can pop can be reached from outside the cluster through empty
    /// places and other poppable bubbles, i.e. the walls leave a way in to each of them.
    /// </summary>
    private static bool AllReachableFromOutside(Dictionary<Hex, K> cells)
    {
        int minRow = cells.Keys.Min(h => h.Row) - 1, maxRow = cells.Keys.Max(h => h.Row) + 1;
        int minCol = cells.Keys.Min(h => h.Col) - 1, maxCol = cells.Keys.Max(h => h.Col) + 1;
        bool Open(Hex h) => h != Hex.Center && !(cells.TryGetValue(h, out var k) && IsWall(k));

        var seen = new HashSet<Hex>();
        var queue = new Queue<Hex>();
        for (int row = minRow; row <= maxRow; row++)
        {
            for (int col = minCol; col <= maxCol; col++)
            {
                var h = new Hex(row, col);
                bool border = row == minRow || row == maxRow || col == minCol || col == maxCol;
                if (border && seen.Add(h))
                    queue.Enqueue(h);
            }
        }
        while (queue.Count > 0)
        {
            foreach (var n in queue.Dequeue().Neighbours())
            {
                if (n.Row >= minRow && n.Row <= maxRow && n.Col >= minCol && n.Col <= maxCol && Open(n) && seen.Add(n))
                    queue.Enqueue(n);
            }
        }
        return cells.All(c => IsWall(c.Value) || seen.Contains(c.Key));
    }

    // A colour with one or two bubbles could never be popped from the map alone: fold them into a neighbour's colour.
    private static void MendThinColors(Dictionary<Hex, K> cells, K[] colors)
    {
        foreach (var color in colors)
        {
            var thin = cells.Where(c => c.Value == color).Select(c => c.Key).OrderBy(h => h.Row).ThenBy(h => h.Col).ToList();
            if (thin.Count == 0 || thin.Count >= 3)
                continue;
            foreach (var h in thin)
            {
                var neighbour = h.Neighbours()
                    .Where(n => cells.TryGetValue(n, out var k) && IsPlain(k) && k != color)
                    .Select(n => cells[n]).FirstOrDefault(colors.First(c => c != color));
                cells[h] = neighbour;
            }
        }
    }

    // ---- the map text ----

    private static string WriteMap(Dictionary<Hex, K> cells) =>
        LevelMapWriter.Write(cells.Where(c => c.Key != Hex.Center).ToDictionary(c => (c.Key.Row, c.Key.Col), c => c.Value));

    private static T[] Shuffled<T>(T[] items, ref Rng rng)
    {
        var copy = (T[])items.Clone();
        for (int i = copy.Length - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        return copy;
    }

    // ---- hex places and a seeded random source of our own, so the maps never depend on the runtime's ----

    /// <summary>A map place relative to the centre; odd rows (from the centre) sit half a cell to the right.</summary>
    private readonly record struct Hex(int Row, int Col)
    {
        public static readonly Hex Center = new(0, 0);
        public const double RowPitch = 0.8660254037844386; // bubble diameters between rows

        public (double X, double Y) Position => (Col + ((Row & 1) != 0 ? 0.5 : 0), Row * RowPitch);

        public IEnumerable<Hex> Neighbours()
        {
            int shift = (Row & 1) != 0 ? 1 : 0;
            yield return new(Row, Col - 1);
            yield return new(Row, Col + 1);
            yield return new(Row - 1, Col - 1 + shift);
            yield return new(Row - 1, Col + shift);
            yield return new(Row + 1, Col - 1 + shift);
            yield return new(Row + 1, Col + shift);
        }

        public int DistanceFromCenter
        {
            get
            {
                int q = Col - (Row - (Row & 1)) / 2;
                int r = Row;
                return Math.Max(Math.Abs(q), Math.Max(Math.Abs(r), Math.Abs(q + r)));
            }
        }
    }

    /// <summary>SplitMix64.</summary>
    private struct Rng(ulong seed)
    {
        private ulong _state = seed;

        public ulong NextULong()
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        public int Next(int maxExclusive) => maxExclusive <= 1 ? 0 : (int)(NextULong() % (ulong)maxExclusive);

        public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

        public bool Chance(double p) => NextDouble() < p;
    }
}
