using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Shooter;

using OrbitPop.Game.Bubble;

/// <summary>
/// The shooter's queue: the bubble in the firing slot and the next one behind it, both made from
/// the kinds the grid still has groups of, and the shot that leaves the firing slot.
/// </summary>
public class Shooter : Behaviour
{
    public const string BubbleNameFormat = "nb {0}";
    public const string NoThrowableBallsMessage = "There are no throwable balls. ";
    public const string NoBubblesOfThisColorMessage = "There are no bubbles of this color in the grid";

    // The next bubble sits behind the current one.
    public const int CurrentBubbleSortingOrder = 0;
    public const int NextBubbleSortingOrder = -1;

    /// <summary>The bubble a shot launches; empty between a shot and the next placement.</summary>
    protected Bubble? _bubbleOnShooter;

    /// <summary>Holder of the grid's bubbles; a shot joins it.</summary>
    public Transform? BubblesParent;

    public BubbleManager? BubbleManager;

    /// <summary>World units per second.</summary>
    public float ShootSpeed = 20f;

    /// <summary>The firing slot.</summary>
    public Transform? target;

    /// <summary>The next slot, where every new bubble is put.</summary>
    public Transform? start;

    /// <summary>Holder of both queued bubbles; the swap turns it.</summary>
    public Transform? parent;

    /// <summary>Bubbles made since the last reset.</summary>
    public int shotCount;

    /// <summary>Every shot of the run; only ever grows.</summary>
    public static int ShotBubbleCount;

    // The grid draws kind visuals at their own order; a shot gets it back when it leaves the queue.
    private readonly Dictionary<Bubble, int> _gridSortingOrders = new();

    public Bubble? BubbleOnShooter => _bubbleOnShooter;

    protected override void OnEnable() => Actions.BubbleSwapFinished.Subscribe(SwapBubbles);

    protected override void OnDisable() => Actions.BubbleSwapFinished.Unsubscribe(SwapBubbles);

    protected BubbleManager? Manager => BubbleManager is { IsAlive: true } m ? m : BubbleManager.Instance;

    public bool IsThereABubbleOnShooter() => _bubbleOnShooter != null;

    public bool IsThereABubbleOnShooterReadyToShoot() =>
        _bubbleOnShooter != null && _bubbleOnShooter.IsState(States.InShooter);

    /// <summary>Makes the next queued bubble and returns the one that is to go on the shooter, or nothing.</summary>
    public Bubble? AddNewBubbleToQueue()
    {
        string name = NextName();
        if (TiledLevelInitializer.BubbleList.Count == 0) HandleBubbleGroups.UpdateShooterList();
        var list = TiledLevelInitializer.BubbleList;

        if (shotCount == 1)
        {
            RevolvingShooter.BubbleToShoot = null;
            RevolvingShooter.NextBubbleToShoot = null;
            if (list.Count == 0) return null;
            int count = list.Count;
            var current = CreateQueued(name, list[0], CurrentBubbleSortingOrder);
            var next = CreateQueued(NextName(), count > 1 ? list[1] : list[0], NextBubbleSortingOrder);
            list.RemoveAt(0);
            if (count >= 2) list.RemoveAt(0);
            RevolvingShooter.BubbleToShoot = current;
            RevolvingShooter.NextBubbleToShoot = next;
            return current;
        }

        if (RevolvingShooter.NextBubbleToShoot is not { } waiting)
        {
            RevolvingShooter.BubbleToShoot = null;
            return null;
        }

        RevolvingShooter.BubbleToShoot = waiting;
        SetSortingOrder(waiting, CurrentBubbleSortingOrder);
        // The last move has no next bubble.
        if (RevolvingShooter.RemainingMovesCount < 2 || list.Count == 0)
        {
            RevolvingShooter.NextBubbleToShoot = null;
            return waiting;
        }

        int index = list[0];
        if (HandleBubbleGroups.ColorMap.TryGetValue(index, out int groups) && groups == 0)
        {
            Log.Info(NoBubblesOfThisColorMessage);
            HandleBubbleGroups.UpdateShooterList();
            list = TiledLevelInitializer.BubbleList;
            if (list.Count == 0)
            {
                RevolvingShooter.NextBubbleToShoot = null;
                return waiting;
            }
            index = list[0];
        }
        RevolvingShooter.NextBubbleToShoot = CreateQueued(name, index, NextBubbleSortingOrder);
        list.RemoveAt(0);
        return waiting;
    }

    private string NextName() => Names.Of(shotCount++);

    /// <summary>The queue's bubble names "nb 0", "nb 1", ...; made at the level's set-up for its moves.</summary>
    public static readonly NumberTexts Names = new(BubbleNameFormat);

    private Bubble? CreateQueued(string name, int throwableKindIndex, int sortingOrder)
    {
        var bubble = Manager?.CreateBubble(name, throwableKindIndex);
        if (bubble is null) return null;
        if (KindRenderer(bubble) is { } r) _gridSortingOrders[bubble] = r.sortingOrder;
        SetSortingOrder(bubble, sortingOrder);
        bubble.GotInsertedToQueue();
        return bubble;
    }

    /// <summary>Puts a bubble (and the waiting next one) under the holder and makes it the one to fire.</summary>
    public void PlaceOnShooter(Bubble? bubble)
    {
        if (bubble is null)
        {
            Log.Info(NoThrowableBallsMessage);
            return;
        }
        if (RevolvingShooter.NextBubbleToShoot is { } next) PutAtStart(next);
        PutAtStart(bubble);
        bubble.GotPlacedOnShooter();
        _bubbleOnShooter = bubble;
        SetColliderEnabled(bubble, false);
        Actions.ShootFinished.Raise();
        Actions.ShooterBubbleChanged.Raise();
    }

    private void PutAtStart(Bubble bubble)
    {
        var t = bubble.transform;
        t.SetParent(parent, false);
        if (start != null) t.localPosition = start.localPosition;
        t.localScale = Vector3.One;
        SetColliderEnabled(bubble, false);
    }

    /// <summary>
    /// Puts a new bubble of a throwable kind straight into the firing slot as the one to shoot, in
    /// place of the bubble there (a power-up's rainbow or bomb); the next bubble stays as it was.
    /// </summary>
    public Bubble? PlaceSpecialOnShooter(string bubbleName, int throwableKindIndex)
    {
        if (_bubbleOnShooter is { } old) _gridSortingOrders.Remove(old);
        _bubbleOnShooter = null;
        RevolvingShooter.BubbleToShoot = null;
        var bubble = CreateQueued(bubbleName, throwableKindIndex, CurrentBubbleSortingOrder);
        if (bubble is null) return null;
        RevolvingShooter.BubbleToShoot = bubble;
        var t = bubble.transform;
        t.SetParent(parent, false);
        t.localRotation = Quaternion.Identity;
        if (target != null) t.localPosition = target.localPosition;
        t.localScale = Vector3.One;
        bubble.GotPlacedOnShooter();
        _bubbleOnShooter = bubble;
        SetColliderEnabled(bubble, false);
        return bubble;
    }

    /// <summary>Launches the bubble on the shooter along the shooter's up direction.</summary>
    public virtual void ShootTheBubbleOnShooter()
    {
        Actions.ShootStarted.Raise();
        // Finishing a running swap may have changed which bubble is on the shooter.
        var bubble = _bubbleOnShooter;
        if (bubble is null) return;
        Actions.BubbleShootStarted.Raise(bubble);
        ShotBubbleCount++;
        RevolvingShooter.RemainingMovesCount -= 1;
        if (_gridSortingOrders.Remove(bubble, out int order)) SetSortingOrder(bubble, order);
        SetColliderEnabled(bubble, true);
        bubble.transform.SetParent(BubblesParent, true);
        var up = transform.up;
        bubble.GotShot(Vector2.Normalize(new Vector2(up.X, up.Y)) * ShootSpeed);
        _bubbleOnShooter = null;
    }

    /// <summary>Exchanges the current and the next bubble once the swap animation has ended. A swap uses no move.</summary>
    public void SwapBubbles()
    {
        var current = RevolvingShooter.BubbleToShoot;
        var next = RevolvingShooter.NextBubbleToShoot;
        if (current is null || next is null) return;
        current.GotInsertedToQueue();
        RevolvingShooter.BubbleToShoot = next;
        RevolvingShooter.NextBubbleToShoot = current;
        if (target != null) next.transform.localPosition = target.localPosition;
        if (start != null) current.transform.localPosition = start.localPosition;
        _bubbleOnShooter = next;
        next.GotPlacedOnShooter();
    }

    internal static SpriteRenderer? KindRenderer(Bubble bubble) =>
        bubble.BubbleKind is { IsAlive: true } kind ? kind.GetComponent<SpriteRenderer>() : null;

    internal static void SetSortingOrder(Bubble? bubble, int order)
    {
        if (bubble != null && KindRenderer(bubble) is { } r) r.sortingOrder = order;
    }

    private static void SetColliderEnabled(Bubble bubble, bool on)
    {
        if (bubble.GetComponent<CircleCollider2D>() is { } c) c.enabled = on;
    }

    /// <summary>Empties the run-wide queue statics (a fresh run, and tests).</summary>
    public static void ResetStatics()
    {
        ShotBubbleCount = 0;
        RevolvingShooter.ResetQueueStatics();
    }
}
