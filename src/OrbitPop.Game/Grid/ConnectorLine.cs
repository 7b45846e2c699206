using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Grid;

using OrbitPop.Game.Bubble;

/// <summary>
/// A line between two linked bubbles: in the kind's colour, thickening with the group, when the
/// two draw lines with each other; faint and behind otherwise.
/// </summary>
public sealed class ConnectorLine : Behaviour, ITransformChangeListener
{
    public const string DestroyContainerName = "DestroyContainer";
    private const float FaintAlpha = 0.5f;
    private const int FaintSortingOrder = -2;
    private const float StartWeight = 2f;
    private static readonly Vector3 BehindBubbles = new(0, 0, 1);

    private BubbleKind? _kind;
    private LineRenderer? _lineRenderer;

    // Drawn in the bubbles' palette and faded as the line stretches; the colours set below stay
    // the kind colours.
    private float _restLength;
    private float _stretchAlpha = 1f;
    private Func<Color, Color>? _screenColor;
    private EndMark _mark1, _mark2;

    // While both ends hang still in the carrier's space, the four transforms the points are
    // worked out from (each end and its holder) are watched and the line is left alone until one
    // of them changes, is re-parented or destroyed, or a bubble's kind changes.
    private bool _settled;
    private Transform? _watchedEnd1, _watchedHolder1, _watchedEnd2, _watchedHolder2;

    // The template's look, restored whenever the line is reused.
    private Material? _templateMaterial;
    private int _templateSortingOrder;
    private bool _templateLookKnown;

    public Bubble? Bubble1 { get; private set; }
    public Bubble? Bubble2 { get; private set; }

    protected override void Awake()
    {
        FindRenderer();
        ConnectorLineUpdater.Ensure();
    }

    public LineRenderer? GetLineRenderer() => FindRenderer();

    private LineRenderer? FindRenderer()
    {
        if (_lineRenderer is null && IsAlive) _lineRenderer = GetComponent<LineRenderer>();
        if (_lineRenderer is not null && _screenColor is null)
        {
            _screenColor = c =>
            {
                var shown = OrbitPop.Game.Content.KindPalette.OnScreen(c);
                return shown.WithAlpha(shown.a * _stretchAlpha);
            };
            _lineRenderer.screenColor = _screenColor;
        }
        if (_lineRenderer is not null && !_templateLookKnown)
        {
            _templateMaterial = _lineRenderer.material;
            _templateSortingOrder = _lineRenderer.sortingOrder;
            _templateLookKnown = true;
        }
        return _lineRenderer;
    }

    /// <summary>Called each time the line leaves the pool: no ends, the template's look, under the scene's container.</summary>
    public void InitializeAfterPool()
    {
        Bubble1 = null;
        Bubble2 = null;
        _kind = null;
        _mark1 = default;
        _mark2 = default;
        Unsettle();
        if (FindRenderer() is { } lr)
        {
            lr.useWorldSpace = true;
            lr.pointSpace = null;
            // A reused faint line would otherwise keep its white material and stay behind.
            lr.material = _templateMaterial;
            lr.sortingOrder = _templateSortingOrder;
        }
        var container = GameObject.Find(DestroyContainerName);
        if (container != null) transform.SetParent(container.transform, true);
    }

    public void SetMaterial(Material? material)
    {
        if (FindRenderer() is { } lr) lr.material = material;
    }

    public void InitializeWithBubbles(Bubble bubble1, Bubble bubble2)
    {
        Bubble1 = bubble1;
        Bubble2 = bubble2;
        bubble1.AddConnectorLine(this);
        bubble2.AddConnectorLine(this);
        _kind = KindShownFor(bubble1, bubble2);
        NoteRestLength(bubble1, bubble2);
        if (FindRenderer() is { } lr)
        {
            PlacePoints(lr);
            var color = _kind?.GetColor() ?? Color.white;
            lr.startColor = color;
            lr.endColor = color;
        }
        SetWeight(StartWeight);
    }

    public void InitializeWithBubblesNotSameColor(Bubble bubble1, Bubble bubble2)
    {
        Bubble1 = bubble1;
        Bubble2 = bubble2;
        bubble1.AddConnectorLineNotSameColor(this);
        bubble2.AddConnectorLineNotSameColor(this);
        _kind = KindShownFor(bubble1, bubble2);
        NoteRestLength(bubble1, bubble2);
        if (FindRenderer() is { } lr)
        {
            PlacePoints(lr);
            lr.startColor = (bubble1.BubbleKind?.GetColor() ?? Color.white).WithAlpha(FaintAlpha);
            lr.endColor = (bubble2.BubbleKind?.GetColor() ?? Color.white).WithAlpha(FaintAlpha);
            lr.sortingOrder = FaintSortingOrder;
        }
        SetWeight(StartWeight);
    }

    // A rainbow, bomb or multi-kind newcomer shows its partner's colour.
    private static BubbleKind? KindShownFor(Bubble bubble1, Bubble bubble2)
    {
        var k1 = bubble1.BubbleKind;
        return k1 is not null && k1.CanPopWithMoreThanOneKind() ? bubble2.BubbleKind : k1;
    }

    /// <summary>Width grows from the thinnest at weight 1 to the thickest at the pop threshold.</summary>
    public void SetWeight(float weight)
    {
        float span = Parameters.PopNumBalloons - 1;
        float t = span > 0 ? Math.Clamp((weight - 1f) / span, 0f, 1f) : 1f;
        float width = Parameters.MinLineWidth + (Parameters.MaxLineWidth - Parameters.MinLineWidth) * t;
        if (FindRenderer() is { } lr)
        {
            lr.startWidth = width;
            lr.endWidth = width;
        }
    }

    public float GetWidth() => FindRenderer()?.startWidth ?? 0f;

    // The frame's placing, done by the updater for the lines that are not settled, in one loop
    // (a LateUpdate of each of hundreds of lines cost more than the placing); false once the line
    // needs no more frames.
    internal bool PlaceForFrame()
    {
        if (Bubble1 is null || Bubble2 is null || _lineRenderer is null || _settled || !IsAlive) return false;
        if (!receivesFrameCalls) return true; // off, or not started yet: kept for later frames
        PlacePoints(_lineRenderer);
        return !_settled;
    }

    /// <summary>Waiting in the updater's list.</summary>
    internal bool Queued;

    void ITransformChangeListener.TransformChanged(Transform transform) => Unsettled();

    /// <summary>Whether the line is left alone until one of the transforms it is drawn from changes.</summary>
    internal bool IsSettled => _settled;

    /// <summary>An end bubble's kind changed: the end the line meets may be another transform now.</summary>
    public void EndKindChanged() => Unsettled();

    private void Unsettled()
    {
        _settled = false;
        ConnectorLineUpdater.Queue(this);
    }

    private void Settle(Transform end1, Transform end2)
    {
        var holder1 = end1.parent!;
        var holder2 = end2.parent!;
        if (!ReferenceEquals(end1, _watchedEnd1) || !ReferenceEquals(holder1, _watchedHolder1)
            || !ReferenceEquals(end2, _watchedEnd2) || !ReferenceEquals(holder2, _watchedHolder2))
        {
            Unwatch();
            _watchedEnd1 = end1;
            _watchedHolder1 = holder1;
            _watchedEnd2 = end2;
            _watchedHolder2 = holder2;
            end1.AddChangeListener(this);
            holder1.AddChangeListener(this);
            end2.AddChangeListener(this);
            holder2.AddChangeListener(this);
        }
        _settled = true;
    }

    private void Unsettle()
    {
        Unsettled();
        Unwatch();
    }

    private void Unwatch()
    {
        if (_watchedEnd1 is null) return;
        _watchedEnd1.RemoveChangeListener(this);
        _watchedHolder1!.RemoveChangeListener(this);
        _watchedEnd2!.RemoveChangeListener(this);
        _watchedHolder2!.RemoveChangeListener(this);
        _watchedEnd1 = _watchedHolder1 = _watchedEnd2 = _watchedHolder2 = null;
    }

    protected override void OnDestroy() => Unwatch();

    /// <summary>Works the points out anew from scratch, as if nothing had been placed before (tests hold a settled line to this).</summary>
    internal void PlaceAfresh()
    {
        _mark1 = default;
        _mark2 = default;
        Unsettle();
        if (Bubble1 is not null && Bubble2 is not null && _lineRenderer is not null) PlacePoints(_lineRenderer);
    }

    // Every line of the cluster, every frame. The points are kept in the space of the node that
    // carries both ends (their kind visuals hang on sleepers under it), so while the cluster only
    // turns, nothing here changes and the drawing turns the points with the node.
    private void PlacePoints(LineRenderer lr)
    {
        if (lr.positionCount != 2) lr.positionCount = 2;
        if (Bubble1 is null || Bubble2 is null)
        {
            PlaceInWorld(lr);
            return;
        }
        var end1 = EndOf(Bubble1);
        var end2 = EndOf(Bubble2);
        var space = end1.parent?.parent;
        if (space is null)
        {
            PlaceInWorld(lr);
            return;
        }
        if (!ReferenceEquals(space, lr.pointSpace) || lr.useWorldSpace)
        {
            lr.useWorldSpace = false;
            lr.pointSpace = space;
            _mark1 = default;
            _mark2 = default;
        }
        bool moved1 = _mark1.Update(end1, space, out var p1);
        bool moved2 = _mark2.Update(end2, space, out var p2);
        if (_mark1.Held && _mark2.Held) Settle(end1, end2);
        else Unsettle();
        if (!moved1 && !moved2) return;
        if (moved1) lr.SetPosition(0, p1 - BehindBubbles);
        if (moved2) lr.SetPosition(1, p2 - BehindBubbles);
        float length = Vector3.Distance(lr.GetPosition(0), lr.GetPosition(1)) * space.lossyScale.X;
        _stretchAlpha = ConnectorLineLook.StretchAlpha(length, _restLength);
    }

    private void PlaceInWorld(LineRenderer lr)
    {
        Unsettle();
        if (!lr.useWorldSpace) lr.useWorldSpace = true;
        lr.pointSpace = null;
        _mark1 = default;
        _mark2 = default;
        if (Bubble1 is null || Bubble2 is null)
        {
            if (Bubble1 is not null) lr.SetPosition(0, Bubble1.PositionForConnectorLine() - BehindBubbles);
            if (Bubble2 is not null) lr.SetPosition(1, Bubble2.PositionForConnectorLine() - BehindBubbles);
            return;
        }
        var p0 = Bubble1.PositionForConnectorLine() - BehindBubbles;
        var p1 = Bubble2.PositionForConnectorLine() - BehindBubbles;
        lr.SetPosition(0, p0);
        lr.SetPosition(1, p1);
        _stretchAlpha = ConnectorLineLook.StretchAlpha(Vector3.Distance(p0, p1), _restLength);
    }

    // The transform whose position the line meets: see Bubble.PositionForConnectorLine.
    private static Transform EndOf(Bubble bubble) =>
        bubble.BubbleKind is { IsAlive: true } kind ? kind.transform : bubble.transform;

    /// <summary>
    /// One end's point in the carrying node's space, and what it was worked out from: the end and
    /// its holder (the transforms between it and the node) with their change counts.
    /// </summary>
    private struct EndMark
    {
        private Transform? _end, _holder;
        private int _endVersion, _holderVersion;

        /// <summary>Whether the end hangs on a holder in the carrier's space (else it is worked out afresh each frame).</summary>
        public readonly bool Held => _end is not null;

        /// <summary>False when the end still sits where it was last placed.</summary>
        public bool Update(Transform end, Transform space, out Vector3 local)
        {
            var holder = end.parent;
            if (holder is not null && ReferenceEquals(holder.parent, space))
            {
                if (ReferenceEquals(end, _end) && ReferenceEquals(holder, _holder)
                    && end.LocalVersion == _endVersion && holder.LocalVersion == _holderVersion)
                {
                    local = default;
                    return false;
                }
                _end = end;
                _holder = holder;
                _endVersion = end.LocalVersion;
                _holderVersion = holder.LocalVersion;
                local = holder.localPosition + Vector3.Transform(end.localPosition * holder.localScale, holder.localRotation);
                return true;
            }
            // Carried some other way (awake, or by another node): worked out afresh each frame.
            _end = null;
            _holder = null;
            local = space.InverseTransformPoint(end.position);
            return true;
        }
    }

    /// <summary>How much of the line's alpha its stretch leaves (1 at rest).</summary>
    public float StretchAlpha => _stretchAlpha;

    // The distance of the two grid places: what the line spans when the cluster is at rest.
    private void NoteRestLength(Bubble bubble1, Bubble bubble2)
    {
        var d = Vector3.Distance(bubble1.Attachable.LocalAnchorPosition, bubble2.Attachable.LocalAnchorPosition);
        _restLength = d > 0.01f ? d : 2f * Parameters.BubbleRadius;
        _stretchAlpha = 1f;
    }

    public bool HasBubble(Bubble? bubble) =>
        bubble is not null && (ReferenceEquals(bubble, Bubble1) || ReferenceEquals(bubble, Bubble2));

    public Bubble? GetOtherBubble(Bubble? bubble) => ReferenceEquals(bubble, Bubble1) ? Bubble2 : Bubble1;

    public BubbleKind? GetKind() => _kind;

    public void RemoveFromOtherBubble(Bubble bubble) => GetOtherBubble(bubble)?.RemoveConnectorLine(this);

    public void RemoveFromOtherBubbleNotSameColor(Bubble bubble) => GetOtherBubble(bubble)?.RemoveConnectorLineNotSameColor(this);

    public void ReturnToPool()
    {
        Unsettle();
        Bubble1 = null;
        Bubble2 = null;
        _kind = null;
        ObjectPool.PoolBackOrDestroy(gameObject);
    }
}

/// <summary>
/// Places, after all updates of a frame, the connector lines that are not settled (those with an
/// end that moved, or that is carried some other way than hanging still on the carrier).
/// </summary>
public sealed class ConnectorLineUpdater : Behaviour
{
    public const string ObjectName = "Connector Line Updater";

    private static ConnectorLineUpdater? _instance;
    private readonly List<ConnectorLine> _queued = new(256);

    /// <summary>Makes the scene's updater if it has none yet (lines do on waking up).</summary>
    public static void Ensure()
    {
        if (_instance is { IsAlive: true }) return;
        _instance = new GameObject(ObjectName).AddComponent<ConnectorLineUpdater>();
    }

    internal static void Queue(ConnectorLine line)
    {
        if (line.Queued || _instance is not { IsAlive: true } updater) return;
        line.Queued = true;
        updater._queued.Add(line);
    }

    public static void ResetStatics() => _instance = null;

    protected override void LateUpdate()
    {
        // Lines queued while this runs are placed in the same pass.
        int kept = 0;
        for (int i = 0; i < _queued.Count; i++)
        {
            var line = _queued[i];
            if (line.PlaceForFrame()) _queued[kept++] = line;
            else line.Queued = false;
        }
        _queued.RemoveRange(kept, _queued.Count - kept);
    }

    protected override void OnDestroy()
    {
        foreach (var line in _queued) line.Queued = false;
        _queued.Clear();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

/// <summary>Holds the plain look given to lines between bubbles that do not match.</summary>
public sealed class ConnectorLineMaterialHolder : Behaviour
{
    public static ConnectorLineMaterialHolder? instance;

    public Material? whiteMaterial;

    protected override void Awake()
    {
        if (instance is null || !instance.IsAlive) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
