using System.Reflection;
using OrbitPop.Engine;

namespace OrbitPop.Game.Core;

using OrbitPop.Game.Bubble;

/// <summary>
/// The game's notification hub. Subsystems talk through these instead of holding references to
/// each other. Add a notification by adding one field:
/// <c>public static readonly Notification Something = new(nameof(Something));</c>
/// (or <c>Notification&lt;T&gt;</c> for one argument). Components subscribe when enabled and
/// unsubscribe when disabled, best from one list through <c>SetSubscribed(callback, on)</c>.
/// </summary>
public static class Actions
{
    // Level set-up and play.
    public static readonly Notification LevelCreated = new(nameof(LevelCreated));
    public static readonly Notification ShootStarted = new(nameof(ShootStarted));
    public static readonly Notification PopStarted = new(nameof(PopStarted));
    public static readonly Notification<Bubble> BubblePopping = new(nameof(BubblePopping));
    public static readonly Notification<Bubble> BubbleDropping = new(nameof(BubbleDropping));
    public static readonly Notification PopFinished = new(nameof(PopFinished));
    public static readonly Notification AllPopsFinished = new(nameof(AllPopsFinished));
    public static readonly Notification FallingBubblesPopped = new(nameof(FallingBubblesPopped));

    // One node of a pop list starts its wait, and pops (every bubble of a pop wave, a rainbow once per list).
    public static readonly Notification IndividualPopStarted = new(nameof(IndividualPopStarted));
    public static readonly Notification IndividualPopFinished = new(nameof(IndividualPopFinished));
    public static readonly Notification BubbleSwapStarted = new(nameof(BubbleSwapStarted));

    // Shooter: the queue, the shot leaving it, and its flight.
    public static readonly Notification<Bubble> BubbleShootStarted = new(nameof(BubbleShootStarted));
    public static readonly Notification ShootFinished = new(nameof(ShootFinished));
    public static readonly Notification ShooterBubbleChanged = new(nameof(ShooterBubbleChanged));
    public static readonly Notification BubbleSwapFinished = new(nameof(BubbleSwapFinished));
    public static readonly Notification OnSpecialBubblePlaceStarted = new(nameof(OnSpecialBubblePlaceStarted));
    public static readonly Notification RemainingMovesCountChanged = new(nameof(RemainingMovesCountChanged));
    public static readonly Notification ShotBubbleCollided = new(nameof(ShotBubbleCollided));
    public static readonly Notification<Bubble> ShotBubbleCollidedParam = new(nameof(ShotBubbleCollidedParam));
    public static readonly Notification UserTouchEnded = new(nameof(UserTouchEnded));

    // Touch gestures and the camera's press zoom.
    public static readonly Notification ShootCancelled = new(nameof(ShootCancelled));
    public static readonly Notification PlayerZoomOutStarted = new(nameof(PlayerZoomOutStarted));

    // Chains and flowers: an overlay broke; a loose flower appeared, flew at a bubble (FlowerPoppedGroup is below).
    public static readonly Notification ChainDestroyed = new(nameof(ChainDestroyed));
    public static readonly Notification FlowerStarted = new(nameof(FlowerStarted));
    public static readonly Notification FlowerShootStarted = new(nameof(FlowerShootStarted));

    // Groups: the last bubble of a same-kind group found at level start has popped.
    public static readonly Notification BubbleGroupDestroyed = new(nameof(BubbleGroupDestroyed));

    // Feedback: pop streak, praise, coins in play and the level-end shows.
    public static readonly Notification FlowerPoppedGroup = new(nameof(FlowerPoppedGroup));
    public static readonly Notification<BubbleKind.Kinds> BubbleGroupPopped = new(nameof(BubbleGroupPopped));
    public static readonly Notification CoinMoveToCounterStarted = new(nameof(CoinMoveToCounterStarted));
    public static readonly Notification CoinMoveToCounterFinished = new(nameof(CoinMoveToCounterFinished));
    public static readonly Notification AllCoinsMoveToCounterFinished = new(nameof(AllCoinsMoveToCounterFinished));
    public static readonly Notification CenterBubbleShaking = new(nameof(CenterBubbleShaking));
    public static readonly Notification HealthBreakAnimationStarted = new(nameof(HealthBreakAnimationStarted));
    public static readonly Notification HealthBroken = new(nameof(HealthBroken));
    public static readonly Notification EarnMovesPanelOpened = new(nameof(EarnMovesPanelOpened));

    // Level end.
    public static readonly Notification LevelFinished = new(nameof(LevelFinished));
    public static readonly Notification LevelCompleted = new(nameof(LevelCompleted));
    public static readonly Notification LevelFailed = new(nameof(LevelFailed));
    public static readonly Notification MaxLevelChanged = new(nameof(MaxLevelChanged));
    public static readonly Notification EarnMovesSuccess = new(nameof(EarnMovesSuccess));

    // Rewards: the daily reward claimed; an achievement's coins claimed.
    public static readonly Notification DailyRewardClaimed = new(nameof(DailyRewardClaimed));
    public static readonly Notification AchievementClaimed = new(nameof(AchievementClaimed));

    // Power-ups used (their sounds listen).
    public static readonly Notification FreezePowerUsed = new(nameof(FreezePowerUsed));
    public static readonly Notification RainbowPowerUsed = new(nameof(RainbowPowerUsed));
    public static readonly Notification BombPowerUsed = new(nameof(BombPowerUsed));
    public static readonly Notification ShrinkPowerUsed = new(nameof(ShrinkPowerUsed));

    // Map: the unlock animation of a newly opened level finished.
    public static readonly Notification LevelTransitionAnimationFinished = new(nameof(LevelTransitionAnimationFinished));

    // Advertising: an interstitial started (the levels-since-last-advert count restarts).
    public static readonly Notification InterstitialAdStarted = new(nameof(InterstitialAdStarted));
    // Advertising: a rewarded advert has loaded (reward buttons may enable themselves).
    public static readonly Notification RewardedAdLoaded = new(nameof(RewardedAdLoaded));

    // Save record.
    public static readonly Notification CoinCountChanged = new(nameof(CoinCountChanged));
    public static readonly Notification LifeCountChanged = new(nameof(LifeCountChanged));
    public static readonly Notification FreezePowerUpCountChanged = new(nameof(FreezePowerUpCountChanged));
    public static readonly Notification RainbowPowerUpCountChanged = new(nameof(RainbowPowerUpCountChanged));
    public static readonly Notification BombPowerUpCountChanged = new(nameof(BombPowerUpCountChanged));
    public static readonly Notification ShrinkPowerUpCountChanged = new(nameof(ShrinkPowerUpCountChanged));

    // Scenes and online services.
    public static readonly Notification TransitionStarted = new(nameof(TransitionStarted));
    // The level-select map: its buttons exist, its start-up scroll is done, its unlock animation is at its last step.
    public static readonly Notification AllButtonsCreated = new(nameof(AllButtonsCreated));
    public static readonly Notification ScrolledToMaxLevel = new(nameof(ScrolledToMaxLevel));
    public static readonly Notification TransitionFinished = new(nameof(TransitionFinished));
    public static readonly Notification CloudInitialized = new(nameof(CloudInitialized));
    public static readonly Notification RemoteConfigInitialized = new(nameof(RemoteConfigInitialized));
    // An upload was refused because the cloud copy is newer than the one this device last saw.
    public static readonly Notification CloudWriteRefused = new(nameof(CloudWriteRefused));

    private static readonly Lazy<NotificationBase[]> _all = new(() => typeof(Actions)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => typeof(NotificationBase).IsAssignableFrom(f.FieldType))
        .Select(f => (NotificationBase)f.GetValue(null)!)
        .ToArray());

    /// <summary>Every notification of the hub.</summary>
    public static IReadOnlyList<NotificationBase> All => _all.Value;

    /// <summary>Drops every subscriber of every notification (tests, and a full restart).</summary>
    public static void ResetAll()
    {
        foreach (var notification in All) notification.Clear();
    }
}

/// <summary>What every notification has, whatever its argument.</summary>
public abstract class NotificationBase
{
    protected NotificationBase(string name) => Name = name;

    public string Name { get; }

    public abstract int SubscriberCount { get; }

    public bool HasSubscribers => SubscriberCount > 0;

    /// <summary>Removes every subscriber.</summary>
    public abstract void Clear();

    public override string ToString() => Name;

    private protected void Report(Exception e) =>
        Log.Error($"Notification {Name}: a subscriber failed: {e}");

    /// <summary>
    /// A copy of <paramref name="subscribers"/> without the last entry of <paramref name="callback"/>
    /// (the same array when it is not there). One new array, copied in two spans: a raise under way
    /// keeps the array it holds.
    /// </summary>
    private protected static T[] Without<T>(T[] subscribers, T callback) where T : Delegate
    {
        int index = Array.LastIndexOf(subscribers, callback);
        if (index < 0) return subscribers;
        if (subscribers.Length == 1) return [];
        var rest = new T[subscribers.Length - 1];
        Array.Copy(subscribers, 0, rest, 0, index);
        Array.Copy(subscribers, index + 1, rest, index, rest.Length - index);
        return rest;
    }
}

/// <summary>
/// A notification without an argument. Subscribers run in the order they subscribed; one that
/// throws is logged and the rest still run. Subscribing or unsubscribing while it is being raised
/// takes effect from the next raise.
/// </summary>
public sealed class Notification : NotificationBase
{
    private Action[] _subscribers = [];

    public Notification(string name) : base(name) { }

    public override int SubscriberCount => _subscribers.Length;

    public void Subscribe(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _subscribers = [.. _subscribers, callback];
    }

    /// <summary>Removes the last subscription of this callback, like <c>-=</c> on an event.</summary>
    public void Unsubscribe(Action callback)
    {
        _subscribers = NotificationBase.Without(_subscribers, callback);
    }

    /// <summary>Subscribes, or unsubscribes when <paramref name="on"/> is false, so enable and disable share one list.</summary>
    public void SetSubscribed(Action callback, bool on)
    {
        if (on) Subscribe(callback);
        else Unsubscribe(callback);
    }

    public void Raise()
    {
        // The array is replaced, never changed, on (un)subscribe: this loop needs no copy.
        var subscribers = _subscribers;
        foreach (var callback in subscribers)
        {
            try { callback(); }
            catch (Exception e) { Report(e); }
        }
    }

    public override void Clear() => _subscribers = [];
}

/// <summary>A notification with one argument (a bubble, a kind, a scene name, ...).</summary>
public sealed class Notification<T> : NotificationBase
{
    private Action<T>[] _subscribers = [];

    public Notification(string name) : base(name) { }

    public override int SubscriberCount => _subscribers.Length;

    public void Subscribe(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _subscribers = [.. _subscribers, callback];
    }

    public void Unsubscribe(Action<T> callback)
    {
        _subscribers = NotificationBase.Without(_subscribers, callback);
    }

    /// <summary>Subscribes, or unsubscribes when <paramref name="on"/> is false, so enable and disable share one list.</summary>
    public void SetSubscribed(Action<T> callback, bool on)
    {
        if (on) Subscribe(callback);
        else Unsubscribe(callback);
    }

    public void Raise(T argument)
    {
        var subscribers = _subscribers;
        foreach (var callback in subscribers)
        {
            try { callback(argument); }
            catch (Exception e) { Report(e); }
        }
    }

    public override void Clear() => _subscribers = [];
}
