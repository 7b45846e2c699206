using OrbitPop.Engine;

namespace OrbitPop.Game.Online.Ads;

/// <summary>
/// The full-screen test advertisement. A rewarded card counts down and completes at zero; closed
/// earlier it is skipped. An interstitial can be closed once its short wait is over. Game time
/// stands still while it shows and goes back to what it was after. Runs on real time.
/// </summary>
public sealed class TestAdCard : Behaviour
{
    public enum Kind { Rewarded, Interstitial }

    public const float RewardedSeconds = 5f;         // real s a rewarded view lasts
    public const float InterstitialCloseDelay = 2f;  // real s before an interstitial can be closed

    public Kind kind;
    public Label? countdownText;
    public Button? closeButton;
    public Button? bodyButton;

    /// <summary>Told once when the card ends.</summary>
    public Action<AdCompletionState>? Finished;

    public Action? Clicked;

    private float _elapsed;
    private float _timeScaleBefore = 1f;
    private bool _isDone;

    public bool IsDone => _isDone;

    public float SecondsLeft => Math.Max(0f, (kind == Kind.Rewarded ? RewardedSeconds : InterstitialCloseDelay) - _elapsed);

    protected override void Awake()
    {
        _timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        closeButton?.onClick.AddListener(OnClosePressed);
        bodyButton?.onClick.AddListener(() => Clicked?.Invoke());
        Refresh();
    }

    protected override void Update()
    {
        if (_isDone) return;
        _elapsed += Time.unscaledDeltaTime;
        if (kind == Kind.Rewarded && _elapsed >= RewardedSeconds)
        {
            End(AdCompletionState.COMPLETED);
            return;
        }
        Refresh();
    }

    public void OnClosePressed()
    {
        if (_isDone) return;
        if (kind == Kind.Interstitial)
        {
            if (SecondsLeft > 0f) return;
            End(AdCompletionState.COMPLETED);
        }
        else End(SecondsLeft > 0f ? AdCompletionState.SKIPPED : AdCompletionState.COMPLETED);
    }

    private void Refresh()
    {
        int seconds = (int)MathF.Ceiling(SecondsLeft);
        if (countdownText is not null)
        {
            countdownText.text = kind == Kind.Rewarded
                ? (seconds > 0 ? $"Reward in {seconds}" : "Reward earned")
                : (seconds > 0 ? $"You can close this in {seconds}" : "You can close this now");
        }
        // An interstitial's close button shows only once it works.
        if (closeButton is not null && kind == Kind.Interstitial) closeButton.gameObject.SetActive(seconds <= 0);
    }

    private void End(AdCompletionState state)
    {
        _isDone = true;
        Time.timeScale = _timeScaleBefore;
        var root = transform.root.gameObject;
        Destroy(root);
        var finished = Finished;
        Finished = null;
        finished?.Invoke(state);
    }
}
