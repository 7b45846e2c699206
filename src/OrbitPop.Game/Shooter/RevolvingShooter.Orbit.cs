using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Shooter;

using OrbitPop.Game.Bubble;

// The orbit: its radius follows the furthest grid bubble, its turn rate keeps the path speed.
public partial class RevolvingShooter
{
    public const float RepositionSeconds = 0.5f;
    /// <summary>World units per second: the offset drain when no camera does it.</summary>
    public const float CameraMaxSpeedForAbruptChangesDefault = 1f;
    private const float SpeedEasePerSecond = 2f;

    /// <summary>Degrees per second the pivot turns now.</summary>
    public float AnglesPerSecond = 20f;
    /// <summary>Degrees per second <see cref="AnglesPerSecond"/> moves towards.</summary>
    public float TargetAnglesPerSecond;
    /// <summary>World units: the smallest orbit radius.</summary>
    public float MinPositionFromCenter = 6f;
    /// <summary>World units between the furthest bubble's centre and the orbit.</summary>
    public float DistanceToClear = 3f;
    /// <summary>World units of radius change the camera has not followed yet.</summary>
    public float PositionFromCenterOffset;

    private Bubble? _furthestBubble;
    private float _furthestBubbleDistanceSq;
    private readonly HashSet<Bubble> _goneScratch = new();
    /// <summary>World units: the furthest bubble's distance from the centre, read by the camera.</summary>
    public static float furthestBubbleDist;
    public bool isFirstReposition = true;
    private TweenHandle _currentRepositionSequence;
    // The reposition's getters and setters, made once: a new set at every reposition was garbage.
    private Func<float>? _getOffset, _getTargetSpeed;
    private Action<float>? _setOffset, _setTargetSpeed;

    // Joint tuning handed to the grid every frame.
    public bool UseValuesBelow = true;
    public float CorrectionScaleBase = 0.05f;
    public float CorrectionScaleSlope = 0.1f;
    public float ForceBase = 15f;
    public float ForceSlope = 40f;
    public float DoubleAfterSecs = 0.5f;

    private BubbleManager? _subscribedManager;

    public Bubble? FurthestBubble => _furthestBubble;

    /// <summary>The orbit radius the shooter is at now (world units).</summary>
    public float Radius => -transform.localPosition.Y;

    private void StartOrbit()
    {
        // A pop and its drop never outnumber the cluster: room for it now, not at a big pop in play.
        if (Manager is { } m) _goneScratch.EnsureCapacity(m.GetBubblesInGrid().Count + 1);
        FindFurthestBubbleAndReposition(RepositionSeconds);
        PositionFromCenterOffset = 0f;
        AnglesPerSecond = TargetAnglesPerSecond;
    }

    private void SubscribeToGrid()
    {
        var m = Manager;
        if (m is null)
        {
            Log.Error($"{name}: no bubble manager to follow");
            return;
        }
        _subscribedManager = m;
        m.NewBubbleStuckEvent += OnNewBubbleStuck;
        m.GroupDropOverEvent += OnGroupDropOver;
    }

    private void UnsubscribeFromGrid()
    {
        if (_subscribedManager is not { } m) return;
        m.NewBubbleStuckEvent -= OnNewBubbleStuck;
        m.GroupDropOverEvent -= OnGroupDropOver;
        _subscribedManager = null;
    }

    // The orbit grows only here.
    private void OnNewBubbleStuck(object? sender, BubbleEventArgs e)
    {
        var b = e.GetBubble();
        float sq = b.Attachable.LocalAnchorPosition.LengthSquared();
        if (_furthestBubble is null || sq > _furthestBubbleDistanceSq) SetFurthestBubble(b, sq, RepositionSeconds);
    }

    // And shrinks only here.
    private void OnGroupDropOver(object? sender, BubbleListEventArgs e)
    {
        if (_furthestBubble is null) return;
        // Scratch kept between drops: a set each time was garbage at every pop.
        var gone = _goneScratch;
        gone.Clear();
        for (int i = 0; i < e.pop.Count; i++) gone.Add(e.pop[i]);
        for (int i = 0; i < e.drop.Count; i++) gone.Add(e.drop[i]);
        if (gone.Contains(_furthestBubble)) FindFurthestBubbleAndReposition(gone, RepositionSeconds);
        gone.Clear();
    }

    public void FindFurthestBubbleAndReposition(float tweenDuration) =>
        FindFurthestBubbleAndReposition(Array.Empty<Bubble>(), tweenDuration);

    /// <summary>Searches the grid, less <paramref name="poppedButInGrid"/>, for the furthest bubble and repositions.</summary>
    public void FindFurthestBubbleAndReposition(ICollection<Bubble> poppedButInGrid, float tweenDuration)
    {
        Bubble? furthest = null;
        float best = 0f;
        if (Manager is { } m)
        {
            foreach (var b in m.GetBubblesInGrid())
            {
                if (poppedButInGrid.Contains(b)) continue;
                float sq = b.Attachable.LocalAnchorPosition.LengthSquared();
                if (furthest is null || sq > best)
                {
                    furthest = b;
                    best = sq;
                }
            }
        }
        SetFurthestBubble(furthest, best, tweenDuration);
    }

    public void SetFurthestBubble(Bubble? newBubble, float newBubbleSqrMagnitude, float tweenDuration)
    {
        _furthestBubble = newBubble;
        _furthestBubbleDistanceSq = newBubbleSqrMagnitude;
        RepositionWithTweens(tweenDuration);
    }

    /// <summary>Moves the orbit to fit the furthest bubble, keeping the path speed.</summary>
    public void RepositionWithTweens(float tweenDuration)
    {
        _currentRepositionSequence.Kill();
        _currentRepositionSequence = default;
        float a = MathF.Sqrt(_furthestBubbleDistanceSq);
        furthestBubbleDist = a;
        float r = MathF.Max(MinPositionFromCenter, a + DistanceToClear);
        float r0 = Radius;
        // A shooter put on the centre has no path speed to keep.
        float speedScale = r0 > 1e-4f && r > 1e-4f ? r0 / r : 1f;
        var local = transform.localPosition;

        if (isFirstReposition)
        {
            PositionFromCenterOffset += r0 - r;
            TargetAnglesPerSecond *= speedScale;
            transform.localPosition = new Vector3(local.X, -r, local.Z);
            isFirstReposition = false;
            return;
        }

        float offsetEnd = PositionFromCenterOffset + r0 - r;
        float speedEnd = TargetAnglesPerSecond * speedScale;
        var sequence = Tweens.Sequence();
        sequence.Append(transform.DOLocalMove(new Vector3(local.X, -r, local.Z), tweenDuration).SetEase(Ease.InOutSine));
        sequence.Join(Tweens.To(_getOffset ??= () => PositionFromCenterOffset, _setOffset ??= v => PositionFromCenterOffset = v, offsetEnd, tweenDuration).SetEase(Ease.InOutSine));
        sequence.Join(Tweens.To(_getTargetSpeed ??= () => TargetAnglesPerSecond, _setTargetSpeed ??= v => TargetAnglesPerSecond = v, speedEnd, tweenDuration).SetEase(Ease.InOutSine));
        sequence.SetTarget(this);
        _currentRepositionSequence = sequence;
    }

    public void InstantlyEnforcePositionOffset() => PositionFromCenterOffset = 0f;

    /// <summary>Sets the orbit speed at once (0 stops it).</summary>
    public void ChangeAnglesPerSecond(float angle)
    {
        AnglesPerSecond = angle;
        TargetAnglesPerSecond = angle;
    }

    /// <summary>
    /// Drains the radius change the camera has not followed yet and eases the turn rate towards its
    /// target meanwhile; once per frame, after the camera has placed itself.
    /// </summary>
    public void EasePositionOffsetAndSpeed(float cameraMaxSpeedForAbruptChanges, float deltaTime)
    {
        if (PositionFromCenterOffset == 0f) return;
        float before = PositionFromCenterOffset;
        float step = cameraMaxSpeedForAbruptChanges * deltaTime;
        float after = before > 0f ? before - step : before + step;
        if (MathF.Sign(after) != MathF.Sign(before) || after == 0f)
        {
            PositionFromCenterOffset = 0f;
            AnglesPerSecond = TargetAnglesPerSecond;
            return;
        }
        PositionFromCenterOffset = after;
        float f = Math.Clamp(SpeedEasePerSecond * deltaTime, 0f, 1f);
        AnglesPerSecond += (TargetAnglesPerSecond - AnglesPerSecond) * f;
    }
}
