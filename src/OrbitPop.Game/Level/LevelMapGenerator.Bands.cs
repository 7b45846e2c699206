using K = OrbitPop.Game.Core.BubbleKind.Kinds;

namespace OrbitPop.Game.Level;

public static partial class LevelMapGenerator
{
    /// <summary>A special kind a band may scatter: how many bubbles, and how often it shows up.</summary>
    /// <param name="Chance">1 for the kind the band introduces; below 1 for the ones it mixes in.</param>
    private sealed record SpecialRule(K Kind, int Min, int Max, double Chance);

    /// <summary>A run of levels that share size range, colour count, shapes and specials.</summary>
    private sealed record LevelBand(
        int FirstLevel, int LastLevel,
        int MinBubbles, int MaxBubbles,   // target size grows across the band, ±10 % noise
        int Colors,                       // plain colours: Red, Green, Blue, then Yellow
        bool Breathers,                   // every level ending in 7 is a smaller, calmer one
        Shape[] Shapes,
        SpecialRule[] Specials,
        Func<double, SpecialRule[]>? Growing = null) // specials by the level's place in the band, 0 to 1
    {
        public SpecialRule[] SpecialsAt(double t) => Growing?.Invoke(t) ?? Specials;
    }

    private static readonly Shape[] _firstShapes = { Shape.Disc, Shape.Hexagon };
    private static readonly Shape[] _earlyShapes = { Shape.Disc, Shape.Hexagon, Shape.Clover, Shape.Diamond, Shape.Flower };
    private static readonly Shape[] _midShapes =
    {
        Shape.Disc, Shape.Hexagon, Shape.Clover, Shape.Diamond, Shape.Flower, Shape.Star, Shape.Cross,
        Shape.RingSpokes, Shape.Snowflake,
    };
    private static readonly Shape[] _allShapes = Enum.GetValues<Shape>();

    // Kinds enter one by one: gray 8, chained 15, rainbow 22, bomb 30, flower 40, random 50, multi-kind 60.
    // Three colours until level 40 and gentle growth before it: the bot (and a new player) wins the
    // first fifty almost always; the fourth colour and the bigger clusters make the later ones harder.
    // Walls (gray, chained, flower) stay few: the placer also refuses any that would seal bubbles in.
    // Chained ones cost the most wins, so the early bands keep them to small clumps.
    // From 81 on one band grows by level, not in steps, so no run of levels is easier than the one before.
    private static readonly LevelBand[] _bands =
    {
        new(1, 3, 14, 20, 3, false, _firstShapes, []),
        new(4, 7, 22, 32, 3, false, _earlyShapes, []),
        new(8, 11, 30, 42, 3, false, _earlyShapes, [new(K.Gray, 2, 3, 1)]),
        new(12, 14, 34, 44, 3, false, _earlyShapes, [new(K.Gray, 2, 4, 0.7)]),
        new(15, 21, 40, 54, 3, true, _midShapes, [new(K.Chained, 2, 3, 1), new(K.Gray, 2, 4, 0.5)]),
        new(22, 29, 46, 64, 3, true, _midShapes,
            [new(K.Rainbow, 1, 2, 1), new(K.Chained, 2, 3, 0.4), new(K.Gray, 2, 5, 0.5)]),
        new(30, 39, 54, 74, 3, true, _midShapes,
            [new(K.Bomb, 1, 2, 1), new(K.Rainbow, 1, 2, 0.4), new(K.Chained, 2, 3, 0.3), new(K.Gray, 2, 5, 0.4)]),
        new(40, 49, 66, 94, 4, true, _allShapes,
            [new(K.Flower, 2, 3, 1), new(K.Bomb, 1, 2, 0.4), new(K.Rainbow, 1, 2, 0.4), new(K.Chained, 2, 3, 0.25),
             new(K.Gray, 3, 6, 0.4)]),
        new(50, 59, 84, 110, 4, true, _allShapes,
            [new(K.Random, 2, 4, 1), new(K.Flower, 2, 3, 0.4), new(K.Bomb, 1, 2, 0.3), new(K.Rainbow, 1, 2, 0.3),
             new(K.Chained, 2, 4, 0.25), new(K.Gray, 3, 6, 0.4)]),
        new(60, 80, 100, 136, 4, true, _allShapes,
            [new(K.MultiKind, 2, 4, 1), new(K.Random, 2, 4, 0.4), new(K.Flower, 2, 3, 0.35), new(K.Bomb, 1, 2, 0.3),
             new(K.Rainbow, 1, 2, 0.3), new(K.Chained, 2, 3, 0.2), new(K.Gray, 3, 5, 0.4)]),
        new(81, 300, LateMinBubbles, LateMaxBubbles, 4, true, _allShapes, [], LateSpecials),
    };

    private const int LateMinBubbles = 138, LateMaxBubbles = 285;
    private const double LateScaleFrom = 0.6, LateScaleTo = 2.8;

    // After level 80 every special may show up; counts grow level by level across the late band,
    // faster at first, and walls turn up more often towards the end: they are what makes a level hard.
    private static SpecialRule[] LateSpecials(double t)
    {
        double scale = LateScaleFrom + Math.Pow(t, 0.6) * (LateScaleTo - LateScaleFrom);
        int N(int n) => (int)Math.Round(n * scale);
        return
        [
            new(K.Gray, N(4), N(9), 0.35 + 0.4 * t), new(K.Chained, N(2), N(5), 0.25 + 0.4 * t),
            new(K.Rainbow, 1, N(2), 0.4),
            new(K.Bomb, 1, N(2), 0.35), new(K.Flower, 2, 3, 0.3), new(K.Random, N(2), N(5), 0.4),
            new(K.MultiKind, N(2), N(4), 0.4),
        ];
    }

    // Early maps come in bigger groups of one colour that pop in few shots; later ones in a finer mosaic.
    // 1 at level 1 down to 0 at the last level, the same small step from each level to the next.
    // The first maps are too small for big clumps: one colour would swallow the others.
    private static double Clumpiness(int level) =>
        level < FirstClumpyLevel ? 0.2 : (LevelCount - level) / (double)(LevelCount - 1);

    private const int FirstClumpyLevel = 8;

    /// <summary>How often a clump may take a colour it touches, on the least and the most clumpy level.</summary>
    private const double ClumpMeetChanceLow = 0.05, ClumpMeetChanceHigh = 0.5;

    /// <summary>At most this many special kinds in one level, so each stays readable.</summary>
    private const int MaxSpecialKindsPerLevel = 3;

    /// <summary>Specials may take at most this share of a level's bubbles.</summary>
    private const double MaxSpecialShare = 0.17;

    /// <summary>Breather levels are this much smaller than their neighbours.</summary>
    private const double BreatherSize = 0.6;

    private static readonly K[] _plainColors = { K.Red, K.Green, K.Blue, K.Yellow };

    /// <summary>Kinds a normal shot cannot pop: they only go by falling, so they must never seal bubbles in.</summary>
    private static bool IsWall(K kind) => kind is K.Gray or K.Chained or K.Flower;

    private static bool IsPlain(K kind) => Array.IndexOf(_plainColors, kind) >= 0;

    private static LevelBand BandOf(int level)
    {
        foreach (var band in _bands)
        {
            if (level >= band.FirstLevel && level <= band.LastLevel)
                return band;
        }
        throw new ArgumentOutOfRangeException(nameof(level), level, $"levels run from 1 to {LevelCount}");
    }
}
