using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Grid;

using OrbitPop.Game.Bubble;

/// <summary>
/// The scene's owner of the grid: which bubbles are in it, the pools bubbles, kind visuals,
/// lines and wake-up circles come from, and the events other parts listen to.
/// </summary>
public partial class BubbleManager : Behaviour
{
    public const string ObjectPoolName = "Object Pool";
    public const string BubbleTemplateName = "Bubble";
    public const string WakeUpCircleTemplateName = "Wake Up Circle";
    public const string ConnectorLineTemplateName = "Connector Line";
    private const int KindVisualPoolCount = 30;

    public static BubbleManager? Instance;

    private ObjectPool? _objectPool;
    private ObjectPool.ObjectPoolEntry? _wakeUpCirclePoolEntry;
    private ObjectPool.ObjectPoolEntry? _bubblePoolEntry;
    private ObjectPool.ObjectPoolEntry? _connectorLinePoolEntry;

    /// <summary>Kind templates: 0..10 by kind value, 15 the shooter's bomb. Set by the scene builder.</summary>
    public List<Prefab?> ThrowableBubbleKinds = new();

    /// <summary>The bubbles currently in the grid.</summary>
    public readonly HashSet<Bubble> bubblesInGrid = new();

    /// <summary>A bubble has entered the grid.</summary>
    public event EventHandler<BubbleEventArgs>? NewBubbleStuckEvent;

    /// <summary>A pop and its drops have been decided: the popped bubbles, then the dropped ones.</summary>
    public event EventHandler<BubbleListEventArgs>? GroupDropOverEvent;

    protected override void Awake()
    {
        if (Instance is null || !Instance.IsAlive) Instance = this;
        FindPool(quiet: true);
        // The pool makes its objects when it is set up; these entries must be in its list by then.
        if (_objectPool is not null)
            foreach (var template in ThrowableBubbleKinds)
                if (template is not null && _objectPool.GetPoolEntryForTemplateByName(template.Name) is null)
                    _objectPool.AddNewEntryForTemplate(null, template, KindVisualPoolCount);
        AwakeStateTables();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // The bubble state machine fills its name tables here (see the physics part of this class).
    partial void AwakeStateTables();

    // The scene may build the pool after the manager; it is looked up again when first needed.
    private ObjectPool? FindPool(bool quiet = false)
    {
        if (_objectPool is { IsAlive: true }) return _objectPool;
        _objectPool = GameObject.Find(ObjectPoolName)?.GetComponent<ObjectPool>();
        if (_objectPool is null)
        {
            if (!quiet) Log.Error($"{name}: no \"{ObjectPoolName}\" object with an ObjectPool");
            return null;
        }
        _bubblePoolEntry = _objectPool.GetPoolEntryForTemplateByName(BubbleTemplateName);
        _wakeUpCirclePoolEntry = _objectPool.GetPoolEntryForTemplateByName(WakeUpCircleTemplateName);
        _connectorLinePoolEntry = _objectPool.GetPoolEntryForTemplateByName(ConnectorLineTemplateName);
        return _objectPool;
    }

    private ObjectPool.ObjectPoolEntry? Entry(ref ObjectPool.ObjectPoolEntry? entry, string templateName)
    {
        if (entry is null && FindPool() is { } pool) entry = pool.GetPoolEntryForTemplateByName(templateName);
        if (entry is null) Log.Error($"{name}: the pool has no \"{templateName}\" entry");
        return entry;
    }

    internal ObjectPool.ObjectPoolEntry? WakeUpCirclePoolEntry => Entry(ref _wakeUpCirclePoolEntry, WakeUpCircleTemplateName);

    // ---- the grid set ----

    public void BubbleAddedToGrid(Bubble bubble)
    {
        bubblesInGrid.Add(bubble);
        NewBubbleStuckEvent?.Invoke(this, bubble.GridEventArgs);
    }

    public void BubbleRemovedFromGrid(Bubble bubble) => bubblesInGrid.Remove(bubble);

    /// <summary>
    /// Made while the level is built: room in the grid set and the polygons' scratch for the
    /// map's bubbles and as many shots again, so landings in play grow neither; and pooled pop
    /// effects for the map's bubbles (see <see cref="MostPooledPopEffects"/>).
    /// </summary>
    public void MakeRoomForLevel(int mapBubbles)
    {
        int room = 2 * Math.Max(0, mapBubbles);
        bubblesInGrid.EnsureCapacity(room);
        ConnectedPoly.MakeRoomForGroupsOf(room);
        ConnectedPoly.PrepareForLevel(mapBubbles);
        ReservePopEffects(mapBubbles);
    }

    /// <summary>
    /// The most pop effects a level's set-up pools; 0 leaves the pool as the scene made it. Set by
    /// the scene builder.
    /// </summary>
    public int MostPooledPopEffects;

    // A bomb, a chain or a big drop pops much of the cluster within an effect's half second of life
    // (up to two thirds of the bubbles in the bot's runs): an effect for every bubble and the shot,
    // pooled now, so such a wave builds none in play. More than the pool had stay extras, as before.
    private void ReservePopEffects(int mapBubbles)
    {
        int wanted = Math.Min(mapBubbles + 1, MostPooledPopEffects);
        if (wanted <= 0 || PopEffectTemplate is null) return;
        FindPool(quiet: true)?.GetPoolEntryForTemplateByName(PopEffectTemplate.Name)?.EnsureCount(wanted);
    }

    public HashSet<Bubble> GetBubblesInGrid() => bubblesInGrid;

    /// <summary>Raises <see cref="GroupDropOverEvent"/> if anyone listens; the args are valid only during the call.</summary>
    public void SignalGroupPopOver(IReadOnlyList<Bubble> pop, IReadOnlyList<Bubble> drop)
    {
        if (GroupDropOverEvent is not { } handler) return;
        // Args kept between pops, a stack since a listener may start another pop during the raise.
        var args = _spareDropArgs.Count > 0 ? _spareDropArgs.Pop().Set(pop, drop) : new BubbleListEventArgs(pop, drop);
        handler(this, args);
        _spareDropArgs.Push(args.Set(Array.Empty<Bubble>(), Array.Empty<Bubble>()));
    }

    private readonly Stack<BubbleListEventArgs> _spareDropArgs = new();

    // ---- pools ----

    public Bubble? GetBubbleFromPool()
    {
        var go = Entry(ref _bubblePoolEntry, BubbleTemplateName)?.GetObjectFromPool(false, true);
        var bubble = go?.GetComponent<Bubble>();
        if (bubble is null)
        {
            Log.Error($"{name}: could not take a bubble from the pool");
            return null;
        }
        bubble.BubbleManager = this;
        bubble.InitializeAfterPool();
        return bubble;
    }

    /// <summary>
    /// A fresh kind visual for a throwable kind index, detached from any parent: from its pool, or
    /// with <paramref name="leavePooled"/> a copy outside it.
    /// </summary>
    public BubbleKind? GetNewBubbleVisualForKind(int throwableBubbleKind, bool leavePooled = false)
    {
        if ((uint)throwableBubbleKind >= (uint)ThrowableBubbleKinds.Count || ThrowableBubbleKinds[throwableBubbleKind] is null)
        {
            Log.Error($"{name}: no kind template at {throwableBubbleKind}");
            return null;
        }
        var template = ThrowableBubbleKinds[throwableBubbleKind]!;
        var go = leavePooled
            ? FindPool()?.GetPoolEntryForTemplate(template)?.MakeExtraCopy(isActiveDesired: true)
            : FindPool()?.GetObjectForTemplate(template, false);
        var kind = go?.GetComponent<BubbleKind>();
        if (kind is null)
        {
            Log.Error($"{name}: could not take a {template.Name} from the pool");
            return null;
        }
        kind.InitializeAfterPool();
        return kind;
    }

    /// <summary>
    /// A bubble from the pool with a kind visual. The level's set-up passes
    /// <paramref name="leavePooledVisual"/>: its hundreds of bubbles would empty the kind pools, and
    /// every shot after would make a visual that is destroyed when it pops; so they take copies and
    /// leave the pooled visuals, which come back, to the shots.
    /// </summary>
    public Bubble? CreateBubble(string bubbleName, int throwableBubbleKindIndex, bool leavePooledVisual = false)
    {
        var bubble = GetBubbleFromPool();
        if (bubble is null) return null;
        if (Log.IsEnabled(LogLevel.Info)) Log.Info($"CreateBubble {bubbleName}, attached to anyone: {bubble.Attachable.IsAttachedToAnyone()}");
        bubble.name = bubbleName;
        var kind = GetNewBubbleVisualForKind(throwableBubbleKindIndex, leavePooledVisual);
        if (kind is not null) bubble.SetKind(kind);
        return bubble;
    }

    /// <summary>
    /// Gives a bubble (the shooter's, as a rule) the kind of a throwable kind index. A fresh kind
    /// visual takes the shown one's place, pose and drawing order, and the old visual goes back
    /// to its pool: drawing the new sprite on the old visual would leave its symbol and overlays
    /// on show and put a visual with a foreign sprite back into its kind's pool.
    /// </summary>
    public void ChangeKind(int throwableBubbleKindIndex, Bubble bubble)
    {
        var fresh = GetNewBubbleVisualForKind(throwableBubbleKindIndex);
        if (fresh is null) return;
        var old = bubble.ReplaceKind(fresh);
        if (old is not null) ObjectPool.PoolBackOrDestroy(old.gameObject);
        Log.Error("New kind: " + fresh.Kind);
    }

    /// <summary>A line from the pool with no ends yet.</summary>
    public ConnectorLine? GetConnectorLineFromPool()
    {
        var go = Entry(ref _connectorLinePoolEntry, ConnectorLineTemplateName)?.GetObjectFromPool(false, true);
        var line = go?.GetComponent<ConnectorLine>();
        if (line is null)
        {
            Log.Error($"{name}: could not take a connector line from the pool");
            return null;
        }
        line.InitializeAfterPool();
        return line;
    }
}
