using System.Collections;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Bubble;

using OrbitPop.Game.Pop;

// Popping, going back to the pool, and the start of a fall.
public partial class Bubble
{
    private const float HideAfterPopSecs = 0.1f;
    private const float SamePlaceSq = 0.00001f * 0.00001f;

    public void EnteredPopState()
    {
        Attachable.BecomeNotReadyForAttachment();
        BreakAllNeighbors();
        gameObject.layer = Layers.BubblePopping;
    }

    /// <summary>Pops with the effect flying away from the pop centre.</summary>
    public void Pop(Vector3 popCenter)
    {
        var away = transform.position - popCenter;
        var direction = away.LengthSquared() <= SamePlaceSq ? Vector3.Zero : Vector3.Normalize(away);
        _popRoutine = StartRoutine(PopAndThenHide(direction * Parameters.PopDisperseSpeed));
    }

    public void Pop() => _popRoutine = StartRoutine(PopAndThenHide(Vector3.Zero));

    // Made with the bubble and used again at each pop (bubbles come back from the pool): a
    // routine body made by the compiler at every pop was garbage. The body is free once its
    // routine is over, ended or stopped on the way (a stopped routine never steps it again);
    // a bubble popped again while its last pop still runs gets a new one and leaves that be.
    private PopAndThenHideBody? _popBody;
    private RoutineHandle _popRoutine;

    private PopAndThenHideBody PopAndThenHide(Vector3 disperseVelocity)
    {
        var body = _popBody is { } spare && (!spare.IsRunning || _popRoutine.IsDone) ? spare : (_popBody = new PopAndThenHideBody(this));
        body.Begin(disperseVelocity);
        return body;
    }

    private void ShowPopAndLeaveGrid(Vector3 disperseVelocity)
    {
        var v = _rigidbody2D?.velocity ?? Vector2.Zero;
        BubbleManager?.ShowPopEffectAt(transform.position, disperseVelocity + new Vector3(v.X, v.Y, 0f),
            _rigidbody2D?.angularVelocity ?? 0f, BubbleKind?.GetColor() ?? Color.white);
        if (_isInGrid) SetInGrid(false);
    }

    /// <summary>The pop routine by hand: the effect and leaving the grid, a short wait, then hidden.</summary>
    private sealed class PopAndThenHideBody(Bubble bubble) : IEnumerator
    {
        private Vector3 _disperseVelocity;
        private int _step = Done;
        private const int Start = 0, Waiting = 1, Done = 2;

        public bool IsRunning => _step != Done;

        public object? Current { get; private set; }

        public void Begin(Vector3 disperseVelocity)
        {
            _disperseVelocity = disperseVelocity;
            _step = Start;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case Start:
                    _step = Waiting;
                    bubble.ShowPopAndLeaveGrid(_disperseVelocity);
                    Current = WaitForSeconds.Of(HideAfterPopSecs);
                    return true;
                case Waiting:
                    _step = Done;
                    Current = null;
                    // The state machine pools it when the pop sequence lets it leave "Popping".
                    if (bubble.gameObject.activeSelf) bubble.gameObject.SetActive(false);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Back to the pool with its kind visual; the sleeper comes home first.</summary>
    public void PoolBackBubble()
    {
        if (Log.IsEnabled(LogLevel.Info)) Log.Info($"Pooling back {name}");
        SleeperGetFromCarrier();
        var kind = BubbleKind;
        BubbleKind = null;
        TellConnectorLinesTheKindChanged();
        kind?.transform.SetParent(null, true);
        ObjectPool.PoolBackOrDestroy(gameObject);
        if (kind != null) ObjectPool.PoolBackOrDestroy(kind.gameObject);
    }

    public void SwitchToFallingToDeathState(DropNode dropNode)
    {
        _dropNode = dropNode;
        Attachable.BecomeNotReadyForAttachment();
        gameObject.layer = Layers.BubbleFallingToDeath;
        RaiseTrigger(Triggers.FallToDeath);
    }

    /// <summary>Leaves the grid and starts falling under gravity.</summary>
    public void EnteredFallingToDeath()
    {
        SetInGrid(false);
        SetGravityScale(GravityScaleOn);
        Actions.BubbleDropping.Raise(this);
    }
}
