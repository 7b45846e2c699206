using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.DailyReward;

/// <summary>
/// The daily reward's period clock, one per run under the persistent container. At start-up and
/// on resume it adds the time since the stored quit; then it counts game seconds. A period that
/// ends moves the cycle on (claimed) or back to day 1 (unclaimed). At pause and quit it stores
/// the counted span and the quit time.
/// </summary>
public sealed class DailyRewardTimeManager : Behaviour
{
    public static DailyRewardTimeManager? Instance;

    /// <summary>Time counted in the current period.</summary>
    public static TimeSpan PassedTime;

    public static readonly Notification TimeSpanUpdated = new(nameof(TimeSpanUpdated));
    public static readonly Notification DailyRewardTimePassed = new(nameof(DailyRewardTimePassed));
    public static readonly Notification DailyRewardReset = new(nameof(DailyRewardReset));
    public static readonly Notification DailyRewardReady = new(nameof(DailyRewardReady));

    private bool _isInitialized = true;
    private bool _running;
    private float _carry;

    public static TimeSpan Period => TimeSpan.FromHours(Parameters.DailyRewardHourCount) + TimeSpan.FromSeconds(Parameters.DailyRewardSecondCount);

    /// <summary>The record's day and claim with the counted time.</summary>
    public static DailyRewardState State(SaveData data) => new(data.dailyRewardDay, data.isDailyRewardClaimed, PassedTime);

    public static void ResetStatics()
    {
        Instance = null;
        PassedTime = TimeSpan.Zero;
        TimeSpanUpdated.Clear();
        DailyRewardTimePassed.Clear();
        DailyRewardReset.Clear();
        DailyRewardReady.Clear();
    }

    protected override void Awake() => RunSingleton.Claim(ref Instance, this);

    protected override void OnEnable() => Actions.DailyRewardClaimed.Subscribe(OnDailyRewardClaimed);

    protected override void OnDisable()
    {
        Actions.DailyRewardClaimed.Unsubscribe(OnDailyRewardClaimed);
        StoreTime();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this)) return;
        DailyRewardReset.Subscribe(LogReset);
        Initialize();
    }

    private static void LogReset() => Log.Info("Daily reward reset");

    private void Initialize()
    {
        Log.Info("Init");
        _isInitialized = true;
        if (LoadedData.Data is not { } data)
        {
            Log.Warning("No save record; the daily reward clock waits for one");
            return;
        }
        DateTime? quit = null;
        if (data.quitTime is { } stored && stored.TryGetDateTime(out var quitAt)) quit = quitAt;
        var storedState = new DailyRewardState(data.dailyRewardDay, data.isDailyRewardClaimed, data.dailyRewardPassedTime.GetTimeSpan());
        var (state, reset) = DailyRewardCycle.AtStartUp(storedState, quit, GameClock.Now, Period);
        Apply(data, state);
        if (reset)
        {
            DailyRewardReset.Raise();
            DailyRewardTimePassed.Raise();
        }
        TimeSpanUpdated.Raise();
        _running = true;
        _carry = 0f;
    }

    protected override void Update()
    {
        if (!_running || LoadedData.Data is not { } data) return;
        // Game time, as the period clock stands while a panel holds the time.
        _carry += Time.deltaTime;
        while (_carry >= 1f)
        {
            _carry -= 1f;
            var (state, step) = DailyRewardCycle.Tick(State(data), TimeSpan.FromSeconds(1), Period, Parameters.DailyRewardDayCount);
            Apply(data, state);
            if (step != DailyRewardStep.None)
            {
                Log.Info("Increase day count");
                if (step == DailyRewardStep.Ready) DailyRewardReady.Raise();
                else DailyRewardReset.Raise();
                DailyRewardTimePassed.Raise();
            }
            TimeSpanUpdated.Raise();
        }
    }

    private static void Apply(SaveData data, DailyRewardState state)
    {
        PassedTime = state.Passed;
        data.DailyRewardDay = state.Day;
        data.isDailyRewardClaimed = state.Claimed;
    }

    private void OnDailyRewardClaimed()
    {
        Log.Info("OnDailyRewardClaimed reset time");
        if (LoadedData.Data is { } data) data.dailyRewardPassedTime = new DateAndTime(TimeSpan.Zero);
        PassedTime = TimeSpan.FromSeconds(1);
        _carry = 0f;
        TimeSpanUpdated.Raise();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            StoreTime();
            _running = false;
            _isInitialized = false;
            if (LoadedData.Data is { } data) SaveSystem.SaveObject(data);
        }
        else if (!_isInitialized) Initialize();
    }

    protected override void OnApplicationQuit()
    {
        // Quitting from the background keeps the pause's moment.
        if (!_isInitialized) return;
        StoreTime();
        if (LoadedData.Data is { } data) SaveSystem.SaveObject(data);
    }

    /// <summary>Writes the counted span and the quit time into the record (the file is written by the caller or the next save).</summary>
    private void StoreTime()
    {
        if (!_running || LoadedData.Data is not { } data) return;
        data.dailyRewardPassedTime = new DateAndTime(PassedTime);
        data.quitTime = new DateAndTime(GameClock.Now);
    }
}
