/*
 * Runs adverts for the game through one advertising service, driven by its callbacks. Awake claims
 * the single instance and makes the service, Start initialises it, and Update advances its clock.
 * Once initialised, both placements are loaded, and each finished load sets a ready flag. Showing
 * an advert sets adStarted, which blocks further shows until a completion or failure callback
 * clears it. Completion also requests both loads again and, for a rewarded view, runs the callback
 * stored when it was requested.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Online.Analytics;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Online.Ads;

/// <summary>
/// Keeps the rewarded and interstitial placements loaded, shows them, and hands a completed
/// rewarded view to whoever asked for it. One for the run, under the persistent container; a
/// second one destroys its object.
/// </summary>
public sealed class AdsManager : Behaviour, IAdInitializationListener, IAdLoadListener, IAdShowListener
{
    public const string ObjectName = "Ads Manager";

    public static AdsManager? Instance;

    /// <summary>Makes the service (null: none, no advert ever loads); the shell sets it to the test-mode service with the game's card.</summary>
    public static Func<IAdvertisingService?>? ServiceFactory;

    public string androidGameId = "5120431";
    public string iosGameId = "5120430";
    public string adUnitIdAndroid = "Rewarded_Android";
    public string adUnitIdIOS = "Rewarded_iOS";
    public string? gameId;
    public string? myAdUnitId;
    /// <summary>
    /// True from just before Show until OnShowComplete, or until a failure other than
    /// AlreadyShowing; both play methods refuse while it is set.
    /// </summary>
    public bool adStarted;
    public bool testMode = true;
    /// <summary>
    /// These three placement values hold only until Start overwrites them, so setting them
    /// beforehand has no lasting effect.
    /// </summary>
    public string rewardedAdPlacementId = "rewardedVideo";
    public string interstitialAdPlacementId = "video";
    public string bannerAdPlacementId = "banner";
    /// <summary>
    /// Reward of the view in progress; cleared on completion, on failure and on destroy, so it
    /// cannot leak into a later view.
    /// </summary>
    public Action? onRewardedFinished;
    public bool isRewardedAdReady;

    /// <summary>An interstitial has been loaded (the scene-start trigger does not ask for one before).</summary>
    public bool isInterstitialAdReady;

    private IAdvertisingService? _service;
    /// <summary>
    /// Set when Awake loses the claim; it keeps the extra copy from initialising or touching the
    /// LivesLinks delegates.
    /// </summary>
    private bool _isDuplicate;

    public IAdvertisingService? Service => _service;

    public static AdsManager Ensure()
    {
        // A destroyed manager counts as absent, so a stale reference leads to a new object.
        if (Instance is { IsAlive: true } existing) return existing;
        return new GameObject(ObjectName).AddComponent<AdsManager>();
    }

    protected override void Awake()
    {
        if (!RunSingleton.Claim(ref Instance, this))
        {
            _isDuplicate = true;
            return;
        }
        // Read only here, so ServiceFactory must be set before this runs; without a service, both
        // play methods return without showing anything.
        _service = ServiceFactory?.Invoke();
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the reference to the manager that holds the
        // claim.
        if (ReferenceEquals(Instance, this)) Instance = null;
        onRewardedFinished = null;
    }

    protected override void Start()
    {
        if (_isDuplicate) return;
        myAdUnitId = adUnitIdAndroid;
        rewardedAdPlacementId = "Rewarded_Android";
        interstitialAdPlacementId = "Interstitial_Android";
        bannerAdPlacementId = "Banner_Android";
        gameId = androidGameId;
        // The pattern also fails on a null service, so that case needs no check of its own.
        if (_service is { IsInitialized: false, IsSupported: true }) _service.Initialize(gameId, testMode, this);
    }

    /// <summary>
    /// Unscaled time keeps load delays and callbacks moving while a card holds game time at 0.
    /// </summary>
    protected override void Update() => _service?.Tick(Time.unscaledDeltaTime);

    protected override void OnEnable()
    {
        if (_isDuplicate) return;
        Lives.LivesLinks.IsRewardedAdReady = IsRewardedAdsReady;
        Lives.LivesLinks.PlayRewardedAd = PlayRewardedAdForLives;
    }

    protected override void OnDisable()
    {
        if (_isDuplicate) return;
        // Delegates are equal when target and method match, so links since taken over by another
        // manager are left alone.
        if (Lives.LivesLinks.PlayRewardedAd == PlayRewardedAdForLives) Lives.LivesLinks.ResetAdvertLinks();
    }

    /// <summary>
    /// Matches the one-argument link, which PlayRewardedAd cannot do directly because of its
    /// optional owner parameter.
    /// </summary>
    private void PlayRewardedAdForLives(Action onReward) => PlayRewardedAd(onReward);

    public bool IsRewardedAdsReady() => isRewardedAdReady;

    /// <summary>
    /// Shows a rewarded view; <paramref name="onReward"/> runs at most once, only if it completes.
    /// With <paramref name="owner"/> given, the reward is dropped when that object is gone by then.
    /// </summary>
    public void PlayRewardedAd(Action onReward, Component? owner = null)
    {
        // Refusing before onRewardedFinished is assigned keeps the reward of a view already on
        // screen.
        if (_service is null || adStarted)
        {
            Log.Warning("Rewarded ad not shown: " + (_service is null ? "no advertising service" : "an ad is already showing"));
            return;
        }
        // The owner is checked when the view completes, not now, because it may be destroyed while
        // the advert plays.
        onRewardedFinished = owner is null ? onReward : () =>
        {
            if (owner.IsAlive) onReward();
            else Log.Info("Rewarded ad finished after its button was gone; no reward run");
        };
        adStarted = true;
        _service.Show(rewardedAdPlacementId, this);
    }

    public void PlayInterstitialAd()
    {
        if (_service is null || adStarted) return;
        Log.Info("Showing Ad: " + interstitialAdPlacementId);
        adStarted = true;
        _service.Show(interstitialAdPlacementId, this);
    }

    private void LoadAll()
    {
        if (_service is null) return;
        _service.Load(interstitialAdPlacementId, this);
        _service.Load(rewardedAdPlacementId, this);
    }

    // ---- service callbacks ----

    public void OnInitializationComplete()
    {
        Log.Info("Advertising initialisation complete.");
        LoadAll();
    }

    public void OnInitializationFailed(AdInitializationError kind, string message) =>
        Log.Error($"Advertising initialisation failed: {kind} - {message}");

    public void OnAdLoaded(string placementId)
    {
        Log.Info("Ad Loaded: " + placementId);
        if (placementId == interstitialAdPlacementId) isInterstitialAdReady = true;
        // Only the rewarded placement goes on to raise the event; an interstitial has just its
        // flag set.
        if (placementId != rewardedAdPlacementId) return;
        isRewardedAdReady = true;
        Actions.RewardedAdLoaded.Raise();
    }

    public void OnAdFailedToLoad(string placementId, AdLoadError kind, string message) =>
        Log.Error($"Ad failed to load: {placementId}error: {kind} message: {message}");

    public void OnShowStart(string placementId)
    {
        // Interstitials are reported when they start, rewarded views only once completed.
        if (placementId != interstitialAdPlacementId) return;
        Log.Info("interstitial ad start");
        AnalyticsManager.OnInterstitialAdShowed(LoadedData.Data?.CurrentLevelID);
        Actions.InterstitialAdStarted.Raise();
    }

    public void OnShowClick(string placementId) => Log.Info("Ad Clicked: " + placementId);

    public void OnShowFailure(string placementId, AdShowError kind, string message)
    {
        Log.Error($"Ad failed to show: {placementId}error: {kind} message: {message}");
        // AlreadyShowing means another advert is still up, so the flag stays set until that one
        // ends.
        if (kind != AdShowError.AlreadyShowing) adStarted = false;
        if (placementId == rewardedAdPlacementId) onRewardedFinished = null;
    }

    public void OnShowComplete(string placementId, AdCompletionState state)
    {
        adStarted = false;
        // Reloads after a skipped view too; the ready flags are not lowered meanwhile.
        LoadAll();
        if (placementId != rewardedAdPlacementId) return;
        // Taken before it runs: a second completion of the same view grants nothing.
        var reward = onRewardedFinished;
        onRewardedFinished = null;
        // SKIPPED and UNKNOWN end here with the reward already discarded.
        if (state != AdCompletionState.COMPLETED) return;
        Log.Info("Rewarded ad finished");
        // A throwing reward is logged, so the analytics call below still runs.
        try { reward?.Invoke(); }
        catch (Exception e) { Log.Error($"Rewarded ad reward failed: {e}"); }
        AnalyticsManager.OnRewardedAdFinished(LoadedData.Data?.CurrentLevelID);
    }
}
