using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Grid;

using OrbitPop.Game.Bubble;

/// <summary>
/// Finds the same-kind groups once the level is built, counts them per colour and turns them
/// into the shooter's list of kinds, furthest group first.
/// </summary>
public sealed class HandleBubbleGroups : Behaviour
{
    private const float SameColorSq = 1e-10f;
    private const int ShooterListFromBubblesCount = 3;

    // The colours that have a throwable kind index; anything else gets one of these at random.
    private static readonly int[] _colorCodes = { 0, 1, 2, 4 };
    private static readonly (Color color, int code)[] _knownColors =
    {
        (new Color(1, 0, 0, 1), 0),
        (new Color(0, 1, 0, 1), 1),
        (new Color(0, 0, 1, 1), 2),
        (new Color(1, 0.92156863f, 0.015686275f, 1), 4),
    };

    public static List<BubbleGroup> BubbleGroups = new();

    /// <summary>Colour code to the number of live groups of that colour.</summary>
    public static Dictionary<int, int> ColorMap = new();

    private BubbleManager? _bubbleManager;
    private StickyStaticBubble? _centerStickyStaticBubble;

    /// <summary>Scene references; the manager falls back to <see cref="BubbleManager.Instance"/>.</summary>
    public void SetReferences(BubbleManager? bubbleManager, StickyStaticBubble? centerStickyStaticBubble)
    {
        _bubbleManager = bubbleManager;
        _centerStickyStaticBubble = centerStickyStaticBubble;
    }

    public StickyStaticBubble? GetCenterStickyStaticBubble() => _centerStickyStaticBubble;

    protected override void OnEnable()
    {
        Actions.BubblePopping.Subscribe(RemoveFromGroup);
        Actions.LevelCreated.Subscribe(FindGroupFromConnectorLines);
    }

    protected override void OnDisable()
    {
        Actions.BubblePopping.Unsubscribe(RemoveFromGroup);
        Actions.LevelCreated.Unsubscribe(FindGroupFromConnectorLines);
    }

    /// <summary>Empties the shared lists (a fresh run, and tests).</summary>
    public static void ResetStatics()
    {
        BubbleGroups = new List<BubbleGroup>();
        ColorMap = new Dictionary<int, int>();
    }

    public void FindGroupFromConnectorLines()
    {
        var groups = new List<BubbleGroup>();
        var colorMap = new Dictionary<int, int>();
        BubbleGroups = groups;
        ColorMap = colorMap;

        var manager = _bubbleManager ?? BubbleManager.Instance;
        if (manager is null)
        {
            Log.Error("HandleBubbleGroups: no BubbleManager");
            UpdateShooterList();
            return;
        }

        var visited = new HashSet<Bubble>();
        int n = 1;
        foreach (var b in manager.GetBubblesInGrid())
        {
            if (b.BubbleKind is { Kind: BubbleKind.Kinds.Gray } || visited.Contains(b)) continue;
            var component = SameKindComponentOf(b);
            visited.UnionWith(component);
            var color = b.BubbleKind?.GetColor() ?? Color.white;
            var group = new BubbleGroup(component, n, color, groups, colorMap);
            group.CalculateFurthestBubbleDistance();
            group.CalculateCenter();
            int code = group.GetColorCode();
            colorMap[code] = colorMap.GetValueOrDefault(code) + 1;
            groups.Add(group);
            n++;
        }

        // Stable, so groups at equal distances keep their discovery order.
        var sorted = groups.OrderBy(g => g.GetFurthestBubbleDistance()).ToList();
        groups.Clear();
        groups.AddRange(sorted);
        UpdateShooterList();
    }

    // Breadth-first over same-kind lines, taking both ends of each line.
    private static List<Bubble> SameKindComponentOf(Bubble start)
    {
        var seen = new HashSet<Bubble> { start };
        var order = new List<Bubble> { start };
        var queue = new Queue<Bubble>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var x = queue.Dequeue();
            foreach (var line in x.GetConnectorLines())
            {
                foreach (var end in (ReadOnlySpan<Bubble?>)[line.Bubble1, line.Bubble2])
                {
                    if (end is null || !seen.Add(end)) continue;
                    order.Add(end);
                    queue.Enqueue(end);
                }
            }
        }
        return order;
    }

    /// <summary>Fills the shooter's kind list: the furthest group's colour first.</summary>
    public static void UpdateShooterList()
    {
        // The shooter asks again in play when its list runs dry or a colour is gone: the codes
        // gather in a kept list and refill the shooter's list in place, with nothing made.
        var pushed = s_pushedCodes;
        pushed.Clear();
        foreach (var group in BubbleGroups) pushed.Add(group.GetColorCode());
        if (pushed.Count == 0 && BubbleManager.Instance is { } manager)
        {
            int taken = 0;
            foreach (var b in manager.GetBubblesInGrid())
            {
                if (taken++ == ShooterListFromBubblesCount) break;
                var kind = b.BubbleKind;
                if (kind is { Kind: BubbleKind.Kinds.Random }) pushed.Add(RandomColorCode());
                else pushed.Add(ColorToInt(kind?.GetColor() ?? Color.white));
            }
        }
        // Last found first, as a stack of them would give them: the code found last leads the list.
        var list = TiledLevelInitializer.BubbleList ??= new List<int>(pushed.Count);
        list.Clear();
        for (int i = pushed.Count - 1; i >= 0; i--) list.Add(pushed[i]);
        pushed.Clear();
    }

    private static readonly List<int> s_pushedCodes = new();

    public void RemoveFromGroup(Bubble bubble) => bubble.GetBubbleGroup()?.RemoveBubble(bubble);

    /// <summary>The throwable kind index of a colour; other colours get a random one of them each time.</summary>
    public static int ColorToInt(Color color) => TryPlainColorCode(color, out int code) ? code : RandomColorCode();

    /// <summary>
    /// The one code a group is counted and offered under for its whole life: its colour's when
    /// that is plain, else the first plain colour among its members (a rainbow or bomb found
    /// first, a multi-kind's partner), else one drawn now. A code drawn afresh at every count
    /// would raise one colour's count and lower another's.
    /// </summary>
    public static int GroupColorCode(Color groupColor, IEnumerable<Bubble> members)
    {
        if (TryPlainColorCode(groupColor, out int code)) return code;
        int partner = -1;
        foreach (var b in members)
        {
            if (b.BubbleKind is not { } kind) continue;
            if (TryPlainColorCode(kind.GetColor(), out code)) return code;
            if (partner < 0 && kind is MultiKind multi && TryPlainColorCode(BubbleKind.ColorOf(multi.OtherKind), out code)) partner = code;
        }
        return partner >= 0 ? partner : RandomColorCode();
    }

    private static bool TryPlainColorCode(Color color, out int code)
    {
        foreach (var (known, c) in _knownColors)
        {
            if (DistanceSq(color, known) <= SameColorSq)
            {
                code = c;
                return true;
            }
        }
        code = -1;
        return false;
    }

    private static int RandomColorCode() => _colorCodes[GameRandom.Range(0, _colorCodes.Length)];

    private static float DistanceSq(Color x, Color y)
    {
        float dr = x.r - y.r, dg = x.g - y.g, db = x.b - y.b, da = x.a - y.a;
        return dr * dr + dg * dg + db * db + da * da;
    }
}
