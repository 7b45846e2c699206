namespace OrbitPop.Game.Online.Ads;

/// <summary>How a shown advert ended.</summary>
public enum AdCompletionState { SKIPPED, COMPLETED, UNKNOWN }

public enum AdInitializationError { Unknown, InternalError, InvalidArgument }

public enum AdLoadError { Unknown, NoFill, NotInitialized, InvalidArgument }

public enum AdShowError { Unknown, NotReady, NotInitialized, AlreadyShowing, InvalidArgument }

public interface IAdInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(AdInitializationError kind, string message);
}

public interface IAdLoadListener
{
    void OnAdLoaded(string placementId);

    void OnAdFailedToLoad(string placementId, AdLoadError kind, string message);
}

public interface IAdShowListener
{
    void OnShowStart(string placementId);

    void OnShowClick(string placementId);

    void OnShowFailure(string placementId, AdShowError kind, string message);

    void OnShowComplete(string placementId, AdCompletionState state);
}

/// <summary>
/// An advertising service: initialise once, load a placement, show it. Every listener call comes
/// on the game thread, later than the call that caused it.
/// </summary>
public interface IAdvertisingService
{
    bool IsSupported { get; }

    bool IsInitialized { get; }

    /// <summary>The name sent with advert analytics.</summary>
    string NetworkName { get; }

    void Initialize(string gameId, bool testMode, IAdInitializationListener listener);

    void Load(string placementId, IAdLoadListener listener);

    void Show(string placementId, IAdShowListener listener);

    /// <summary>Advances the service's own clock; the manager calls it every frame with real time.</summary>
    void Tick(float unscaledDeltaTime);
}
