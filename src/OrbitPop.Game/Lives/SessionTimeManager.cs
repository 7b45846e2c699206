using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Lives;

/// <summary>
/// The refill clock of the lives, one per run under the persistent container. At start-up it pays
/// the lives earned while the game was closed; then it counts game seconds towards the next life.
/// At every application pause and at quit it stores the quit time and the progress.
/// </summary>
public sealed class SessionTimeManager : Behaviour
{
    public static SessionTimeManager? Instance;

    public int secondsPassedSinceGameStarted;
    public int minutesPassedSinceGameStarted;

    private int _secondPassedSinceLastQuit;
    private int _minutePassedSinceLastQuit;

    private float _carry;            // game seconds not yet counted
    private bool _started;
    private bool _applicationPaused;

    public LifeProgress Progress => new(minutesPassedSinceGameStarted, secondsPassedSinceGameStarted);

    protected override void Awake() => RunSingleton.Claim(ref Instance, this);

    protected override void Start()
    {
        if (ReferenceEquals(Instance, this)) InitOperations();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The start-up refill from the stored quit time, then the clock.</summary>
    public void InitOperations()
    {
        var data = LoadedData.Data;
        if (data is null)
        {
            Log.Warning("No save record at start-up; the lives clock waits for one");
            StartClock();
            return;
        }
        if (data.lifeCount >= Parameters.MaxLives)
        {
            data.minutesPassedSinceGameStarted = 0;
            data.secondsPassedSinceGameStarted = 0;
            StartClock();
            return;
        }

        var now = GameClock.Now;
        DateTime? quit = null;
        if (data.quitTime is { } stored && stored.TryGetDateTime(out var quitAt)) quit = quitAt;
        else if (data.quitTime is not null) Log.Warning($"The stored quit time {data.quitTime} is no date; no lives are added for the time away");
        Log.Info($"quit time: {quit?.ToString("yyyy-MM-dd HH:mm:ss") ?? "none"}, now: {now:yyyy-MM-dd HH:mm:ss}, difference: {(quit is { } q ? now - q : TimeSpan.Zero)}");
        if (quit is { } qt && now < qt) Log.Warning("The clock is behind the stored quit time; counting no time away");

        var stored_ = new LifeProgress(data.minutesPassedSinceGameStarted, data.secondsPassedSinceGameStarted);
        var result = LifeRefill.AtStartUp(data.lifeCount, quit, stored_, now, Parameters.MaxLives, Parameters.LifeReplenishTimeInMinutes);
        _minutePassedSinceLastQuit = result.Progress.Minutes;
        _secondPassedSinceLastQuit = result.Progress.Seconds;
        Log.Info("life gain: " + result.Gain);
        data.SetLifeCount(result.Lives);
        minutesPassedSinceGameStarted = _minutePassedSinceLastQuit;
        secondsPassedSinceGameStarted = _secondPassedSinceLastQuit;
        StartClock();
    }

    // The first second is counted on the next frame, as the clock's first step comes at once.
    private void StartClock()
    {
        _started = true;
        _carry = 1f;
    }

    protected override void Update()
    {
        if (!_started || _applicationPaused || LoadedData.Data is not { } data) return;
        if (data.lifeCount >= Parameters.MaxLives)
        {
            minutesPassedSinceGameStarted = 0;
            secondsPassedSinceGameStarted = 0;
            _carry = 1f;
            return;
        }
        // Game time: the clock stands while a panel stops time and runs slow under a freeze.
        _carry += Time.deltaTime;
        while (_carry >= 1f && data.lifeCount < Parameters.MaxLives)
        {
            _carry -= 1f;
            var step = LifeRefill.Tick(data.lifeCount, Progress, Parameters.MaxLives, Parameters.LifeReplenishTimeInMinutes);
            minutesPassedSinceGameStarted = step.Progress.Minutes;
            secondsPassedSinceGameStarted = step.Progress.Seconds;
            if (step.Gain > 0) data.SetLifeCount(step.Lives);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        _applicationPaused = paused;
        if (paused) StoreQuitTime();
    }

    protected override void OnApplicationQuit()
    {
        // Quitting from the background keeps the pause's time, so the time away counts at the next start.
        if (!_applicationPaused) StoreQuitTime();
    }

    /// <summary>Writes the quit time and the progress into the record and saves it.</summary>
    public void StoreQuitTime()
    {
        if (LoadedData.Data is not { } data) return;
        data.quitTime = new DateAndTime(GameClock.Now);
        data.minutesPassedSinceGameStarted = minutesPassedSinceGameStarted;
        data.secondsPassedSinceGameStarted = secondsPassedSinceGameStarted;
        SaveSystem.SaveObject(data);
    }
}
