using System.Collections;
using OrbitPop.Engine;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Level;
using Kinds = OrbitPop.Game.Core.BubbleKind.Kinds;

namespace OrbitPop.Game.Core;

using OrbitPop.Game.Bubble;

/// <summary>
/// Recolours the random bubbles: each group of them takes one of the four colours shortly after
/// the level starts, and a fresh one after each burst of shot contacts, once every pop has ended.
/// </summary>
public sealed class RandomBubbleKindHandler : Behaviour
{
    /// <summary>Seconds before the first colours, and between a contact and its recolouring.</summary>
    public const float ChangeDelaySecs = 0.1f;

    public static RandomBubbleKindHandler? Instance;

    public List<Kinds> kinds = new();

    // A set by meaning; kept in registration order so a seeded run draws the same colours.
    private readonly List<BubbleGroup> _bubbleGroupsRandomKind = new();
    private bool _isGonnaChange;
    private RoutineHandle _pendingChange;

    /// <summary>The groups that hold random bubbles, each once.</summary>
    public IReadOnlyList<BubbleGroup> BubbleGroupsRandomKind => _bubbleGroupsRandomKind;

    /// <summary>A recolouring has been asked for and has not run yet.</summary>
    public bool IsGonnaChange => _isGonnaChange;

    protected override void Awake()
    {
        if (Instance is null || !Instance.IsAlive) Instance = this;
        _bubbleGroupsRandomKind.Clear();
        _isGonnaChange = false;
        _changeBody ??= new ChangeBody(this); // at set-up, not at the first shot
        kinds = [Kinds.Red, Kinds.Green, Kinds.Blue, Kinds.Yellow];
    }

    protected override void OnEnable() => Actions.ShotBubbleCollided.Subscribe(OnShotBubbleCollided);

    protected override void OnDisable()
    {
        Actions.ShotBubbleCollided.Unsubscribe(OnShotBubbleCollided);
        // A wait cut short would otherwise leave the request pending for good.
        StopRoutine(_pendingChange);
        _pendingChange = default;
        _isGonnaChange = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start() => StartRoutine(FirstColours());

    /// <summary>Adds a group that holds random bubbles; a group already known is not added twice.</summary>
    public void RegisterGroup(BubbleGroup group)
    {
        if (!_bubbleGroupsRandomKind.Contains(group)) _bubbleGroupsRandomKind.Add(group);
    }

    private IEnumerator FirstColours()
    {
        yield return WaitForSeconds.Of(ChangeDelaySecs);
        ChangeKindOfGroups();
    }

    // A wall bounce and the landing after it are one burst if they come within the wait.
    private void OnShotBubbleCollided()
    {
        if (_isGonnaChange) return;
        _isGonnaChange = true;
        _pendingChange = StartRoutine(ChangeWhenPopsAreOver());
    }

    // Made once and used again at each burst: the compiler's body was made at every shot. A body
    // stopped on the way (the handler disabled) never ends, so it is left alone and a new one made.
    private ChangeBody? _changeBody;

    private ChangeBody ChangeWhenPopsAreOver()
    {
        var body = _changeBody is { IsRunning: false } spare ? spare : (_changeBody = new ChangeBody(this));
        body.Begin();
        return body;
    }

    /// <summary>The recolouring by hand: the wait, then every frame until no pop is left, then the colours.</summary>
    private sealed class ChangeBody(RandomBubbleKindHandler handler) : IEnumerator
    {
        private int _step = Done;
        private const int Start = 0, WaitingForPops = 1, Done = 2;

        public bool IsRunning => _step != Done;

        public object? Current { get; private set; }

        public void Begin()
        {
            _step = Start;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case Start:
                    _step = WaitingForPops;
                    Current = WaitForSeconds.Of(ChangeDelaySecs);
                    return true;
                case WaitingForPops:
                    Current = null;
                    if (CurrentlyPoppingCount() > 0) return true;
                    _step = Done;
                    handler.ChangeKindOfGroups();
                    handler._isGonnaChange = false;
                    handler._pendingChange = default;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Each group draws one colour; its bubbles that are not popping take it.</summary>
    public void ChangeKindOfGroups()
    {
        foreach (var group in _bubbleGroupsRandomKind)
        {
            var kind = kinds[GameRandom.Range(0, kinds.Count)];
            // Walked as the set it is: through the interface its enumerator is made at every change.
            var bubbles = group.GetBubbles();
            if (bubbles is HashSet<Bubble> set)
                foreach (var bubble in set) ChangeKindIfNotPopping(bubble, kind);
            else
                foreach (var bubble in bubbles) ChangeKindIfNotPopping(bubble, kind);
        }
    }

    private void ChangeKindIfNotPopping(Bubble bubble, Kinds kind)
    {
        if (bubble.IsAlive && bubble.gameObject.layer != Layers.BubblePopping) ChangeKind(bubble, kind);
    }

    /// <summary>Gives a random bubble a colour: its kind, its mass and its shown layer.</summary>
    public void ChangeKind(Bubble bubble, Kinds kind)
    {
        if (bubble.BubbleKind is not RandomBubbleKind random) return;
        random.Kind = kind;
        bubble.SetDensityForKind();
        random.ShowLayerOf(kind);
    }

    /// <summary>Forgets the scene's handler (a fresh scene, and tests).</summary>
    public static void ResetStatics()
    {
        Instance = null;
    }

    // The level end counts the pops; a scene without one (test rigs) is counted here.
    private static int CurrentlyPoppingCount()
    {
        if (LevelEnder.Instance is { IsAlive: true } ender) return ender.CurrentlyPoppingCount;
        int n = 0;
        foreach (var b in FindObjectsOfType<Bubble>(includeInactive: true))
            if (b.IsState(States.Popping)) n++;
        return n;
    }
}
