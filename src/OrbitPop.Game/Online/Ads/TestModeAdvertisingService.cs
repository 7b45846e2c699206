using OrbitPop.Engine;

namespace OrbitPop.Game.Online.Ads;

/// <summary>
/// The advertising service the game ships: test mode only, no network. Loading a placement takes
/// <see cref="LoadSeconds"/>; showing opens the game's own test advertisement card (made by the
/// card factory). Placements whose name contains "Rewarded" are rewarded views, the rest
/// interstitials. A loaded placement stays loaded (a test card can be shown again).
/// </summary>
public sealed class TestModeAdvertisingService(Func<TestAdCard.Kind, TestAdCard> makeCard) : IAdvertisingService
{
    public const float LoadSeconds = 1.2f;    // real s from a load request to "loaded"
    public const float InitSeconds = 0.3f;    // real s from initialise to "initialised"

    private readonly List<(float Due, Action Call)> _pending = new();
    private readonly HashSet<string> _loaded = new();
    private readonly HashSet<string> _loading = new();
    private float _now;
    private TestAdCard? _showing;

    public bool IsSupported => true;

    public bool IsInitialized { get; private set; }

    public string NetworkName => Analytics.AnalyticsEvents.AdNetwork;

    public bool IsShowing => _showing is { IsAlive: true };

    public static bool IsRewardedPlacement(string placementId) => placementId.Contains("Rewarded", StringComparison.OrdinalIgnoreCase);

    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener)
    {
        if (!testMode)
        {
            Later(0f, () => listener.OnInitializationFailed(AdInitializationError.InvalidArgument, "only test advertisements are available"));
            return;
        }
        Later(InitSeconds, () =>
        {
            IsInitialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string placementId, IAdLoadListener listener)
    {
        if (!IsInitialized)
        {
            Later(0f, () => listener.OnAdFailedToLoad(placementId, AdLoadError.NotInitialized, "the service is not initialised"));
            return;
        }
        if (!_loading.Add(placementId)) return;
        Later(LoadSeconds, () =>
        {
            _loading.Remove(placementId);
            _loaded.Add(placementId);
            listener.OnAdLoaded(placementId);
        });
    }

    public void Show(string placementId, IAdShowListener listener)
    {
        if (IsShowing)
        {
            Later(0f, () => listener.OnShowFailure(placementId, AdShowError.AlreadyShowing, "an advertisement is already showing"));
            return;
        }
        if (!_loaded.Contains(placementId))
        {
            Later(0f, () => listener.OnShowFailure(placementId, AdShowError.NotReady, "the placement has not loaded"));
            return;
        }
        var card = makeCard(IsRewardedPlacement(placementId) ? TestAdCard.Kind.Rewarded : TestAdCard.Kind.Interstitial);
        _showing = card;
        card.Clicked = () => listener.OnShowClick(placementId);
        card.Finished = state =>
        {
            _showing = null;
            listener.OnShowComplete(placementId, state);
        };
        listener.OnShowStart(placementId);
    }

    public void Tick(float unscaledDeltaTime)
    {
        _now += unscaledDeltaTime;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due > _now) continue;
            var call = _pending[i].Call;
            _pending.RemoveAt(i--);
            try { call(); }
            catch (Exception e) { Log.Error($"Advertising callback failed: {e}"); }
        }
    }

    private void Later(float seconds, Action call) => _pending.Add((_now + seconds, call));
}
