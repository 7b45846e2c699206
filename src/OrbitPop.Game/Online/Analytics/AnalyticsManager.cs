/*
 * Connects gameplay to analytics: each handler turns a notification into the call list built by
 * AnalyticsEvents and passes it to AnalyticsServices.Record. Awake claims the static Instance,
 * OnEnable subscribes to the game's actions and fills the single-delegate report hooks, and
 * OnDisable takes them back. Start separately asks the cloud backend whether it is available, and
 * recording here does not wait for the answer. Calls needed during play are built ahead, in
 * OnEnable and at level start, so that a later event finds them in the AnalyticsEvents caches.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Level;
using OrbitPop.Game.Lives;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Online.Analytics;

/// <summary>
/// Turns the game's notifications and report hooks into analytics events. One for the run, under
/// the persistent container; a second one destroys its own object.
/// </summary>
public sealed class AnalyticsManager : Behaviour
{
    public const string ObjectName = "Analytics Manager";

    public static AnalyticsManager? Instance;

    /// <summary>The cloud backend answered its dependency check.</summary>
    public bool isCloudInitialized;

    /// <summary>
    /// Set in Awake and read by Start, OnEnable and OnDisable, so Awake has to run before them.
    /// </summary>
    private bool _isDuplicate;

    public static AnalyticsManager Ensure()
    {
        // A destroyed manager may still be referenced, so being non-null is not enough; without a
        // live one, a new object is built with the power-up logger beside the manager.
        if (Instance is { IsAlive: true } existing) return existing;
        var go = new GameObject(ObjectName);
        go.AddComponent<PowerUpEventsLogger>();
        return go.AddComponent<AnalyticsManager>();
    }

    protected override void Awake()
    {
        if (!RunSingleton.Claim(ref Instance, this))
        {
            _isDuplicate = true;
            return;
        }
    }

    protected override void Start()
    {
        if (_isDuplicate) return;
        CloudServices.Backend.CheckDependencies(status =>
        {
            if (status == DependencyStatus.Available)
            {
                // The handlers below do not check this flag, so events are recorded whether or not
                // the check succeeds.
                isCloudInitialized = true;
                Log.Info("Analytics: cloud collection on");
                Actions.CloudInitialized.Raise();
            }
            else
            {
                // Offline is the normal default, not a fault: the local files keep recording.
                Log.Warning($"Analytics: cloud dependency check failed ({status}); events stay on this device");
            }
        });
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the reference to the manager that holds the
        // claim.
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        AnalyticsServices.Flush();
    }

    protected override void OnApplicationQuit() => AnalyticsServices.Flush();

    protected override void OnEnable()
    {
        if (_isDuplicate) return;
        Actions.BubbleShootStarted.Subscribe(OnBubbleShootStarted);
        Actions.BubbleGroupPopped.Subscribe(OnBubbleGroupPopped);
        Actions.BubbleSwapStarted.Subscribe(OnSwap);
        Actions.ShootCancelled.Subscribe(OnShootCancelled);
        Actions.PlayerZoomOutStarted.Subscribe(OnZoomOut);
        Actions.FlowerPoppedGroup.Subscribe(OnFlowerPoppedGroup);
        // These hooks are plain delegate slots, not subscriptions: assigning one replaces whatever
        // reporter it held.
        TiledLevelInitializer.LevelStartReporter = OnLevelStarted;
        LevelEndLinks.ReportLevelFailed = OnLevelFailed;
        FeedbackHooks.ReportLevelEnded = OnLevelEnded;
        LivesLinks.ReportLifeCountChanged = OnLivesBought;
        RevolvingCamera.SendAnalyticsEvent = OnCameraLog;
        // The camera's two lines are sent in play: their calls are made here, before it.
        AnalyticsEvents.Log(RevolvingCamera.CameraOnLog);
        // The returned calls are dropped; what counts is that the text is now cached. That cache
        // stops accepting new texts at 32, after which calls are built on each request.
        AnalyticsEvents.Log(RevolvingCamera.CameraOffLog);
    }

    protected override void OnDisable()
    {
        Actions.BubbleShootStarted.Unsubscribe(OnBubbleShootStarted);
        Actions.BubbleGroupPopped.Unsubscribe(OnBubbleGroupPopped);
        Actions.BubbleSwapStarted.Unsubscribe(OnSwap);
        Actions.ShootCancelled.Unsubscribe(OnShootCancelled);
        Actions.PlayerZoomOutStarted.Unsubscribe(OnZoomOut);
        Actions.FlowerPoppedGroup.Unsubscribe(OnFlowerPoppedGroup);
        // The handlers are static, so a duplicate's delegates equal the live manager's and the
        // comparisons below could not tell them apart. Without this return a duplicate would empty
        // the live manager's hooks.
        if (_isDuplicate) return;
        // Each hook is cleared only while it still holds this class's handler, so a reporter
        // assigned later by other code survives.
        if (TiledLevelInitializer.LevelStartReporter == OnLevelStarted) TiledLevelInitializer.LevelStartReporter = null;
        if (LevelEndLinks.ReportLevelFailed == OnLevelFailed) LevelEndLinks.ReportLevelFailed = null;
        if (FeedbackHooks.ReportLevelEnded == OnLevelEnded) FeedbackHooks.ReportLevelEnded = null;
        if (LivesLinks.ReportLifeCountChanged == OnLivesBought) LivesLinks.ReportLifeCountChanged = null;
        if (RevolvingCamera.SendAnalyticsEvent == OnCameraLog) RevolvingCamera.SendAnalyticsEvent = null;
    }

    // ---- advertising reports ----

    public static void OnInterstitialAdShowed(string? levelId) => AnalyticsServices.Record(AnalyticsEvents.InterstitialAdShowed(levelId));

    /// <summary>
    /// A null level id is sent as empty text, and the reward event goes out before the show event.
    /// </summary>
    public static void OnRewardedAdFinished(string? levelId) => AnalyticsServices.Record(AnalyticsEvents.RewardedAdFinished(levelId));

    // ---- handlers ----

    private static void OnBubbleShootStarted(Bubble.Bubble bubble)
    {
        // A bubble with no kind records nothing.
        if (bubble.BubbleKind is { } kind) AnalyticsServices.Record(AnalyticsEvents.BubbleShot(kind.Kind));
    }

    private static void OnBubbleGroupPopped(BubbleKind.Kinds kind) => AnalyticsServices.Record(AnalyticsEvents.BubbleGroupPopped(kind));

    private static void OnSwap() => AnalyticsServices.Record(AnalyticsEvents.Swap());

    private static void OnShootCancelled() => AnalyticsServices.Record(AnalyticsEvents.ShootCancel());

    private static void OnZoomOut() => AnalyticsServices.Record(AnalyticsEvents.ZoomOut());

    private static void OnFlowerPoppedGroup() => AnalyticsServices.Record(AnalyticsEvents.FlowerPoppedBubbleGroup());

    private static void OnLevelStarted(int level, string levelId)
    {
        AnalyticsServices.Record(AnalyticsEvents.LevelStarted(level, levelId));
        // Made now, in the set-up, rather than at a use in play; a record that names the level
        // differently only makes its own at the use.
        if (AnalyticsServices.Enabled)
        {
            // Fills the cache that ReportPowerUp reads, keyed by level number, level name and
            // power-up. It keeps the last eight combinations, so a use hits it only if LoadedData
            // gives the same number and id as this notification.
            foreach (var powerUp in PowerUpEventsLogger.Names) AnalyticsEvents.PowerUpUsed(level, levelId, powerUp);
        }
    }

    private static void OnLevelFailed(int level, string? levelId) => AnalyticsServices.Record(AnalyticsEvents.LevelFailed(level, levelId));

    /// <summary>
    /// The hook passes the score before the level id, while the event takes it last.
    /// </summary>
    private static void OnLevelEnded(int level, int score, string? levelId) => AnalyticsServices.Record(AnalyticsEvents.LevelEnded(level, levelId, score));

    /// <summary>
    /// The order is swapped here too: the hook gives the reason first, the event the count.
    /// </summary>
    private static void OnLivesBought(string reason, int lifeCountBefore) => AnalyticsServices.Record(AnalyticsEvents.HealthChanged(lifeCountBefore, reason));

    private static void OnCameraLog(string text) => AnalyticsServices.Record(AnalyticsEvents.Log(text));

    /// <summary>A power-up use on the current level.</summary>
    internal static void ReportPowerUp(string powerUp)
    {
        if (!AnalyticsServices.Enabled) return; // nothing would be sent: make nothing
        var data = LoadedData.Data;
        // With no loaded data the use is still recorded, as level 0 with an empty name, giving an
        // id that starts PowerUpUsed:LevelNo_0:LevelName_:PowerUp_ and ends with the power-up.
        AnalyticsServices.Record(AnalyticsEvents.PowerUpUsed(data?.currentLevel ?? 0, data?.CurrentLevelID, powerUp));
    }
}
