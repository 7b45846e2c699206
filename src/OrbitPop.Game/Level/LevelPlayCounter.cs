/*
 * Keeps one count running across scene loads: the first live instance is kept, and its two event
 * handlers add one per created level and return the count to zero when an interstitial starts. A
 * later copy flags itself in Awake and destroys its own object.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Level;

/// <summary>Counts the levels started since the last interstitial advert; lives for the whole run.</summary>
public sealed class LevelPlayCounter : Behaviour
{
    public static LevelPlayCounter? Instance;

    public int LevelPlayCountSinceLastAd;

    private bool _isDuplicate;

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            // Every play scene brings one; the first keeps counting.
            _isDuplicate = true;
            Destroy(gameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the reference to the counter that stays.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable()
    {
        // The flag from Awake keeps a duplicate off both events, even if this runs before its
        // object is gone.
        if (_isDuplicate) return;
        Actions.LevelCreated.Subscribe(OnLevelCreated);
        Actions.InterstitialAdStarted.Subscribe(OnInterstitialAdStarted);
    }

    protected override void OnDisable()
    {
        Actions.LevelCreated.Unsubscribe(OnLevelCreated);
        Actions.InterstitialAdStarted.Unsubscribe(OnInterstitialAdStarted);
    }

    private void OnLevelCreated() => LevelPlayCountSinceLastAd++;

    private void OnInterstitialAdStarted() => LevelPlayCountSinceLastAd = 0;
}
