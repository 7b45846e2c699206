using OrbitPop.Engine;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Level;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Lives;

/// <summary>
/// Leaving the game in the middle of a level costs a life: pausing the application takes one and
/// coming back gives it back; quitting takes one unless a pause already has.
/// </summary>
public sealed class DecreaseLifeOnQuitManager : Behaviour
{
    public static DecreaseLifeOnQuitManager? Instance;

    private bool _isPaused;
    private bool _isLifeDecremented;
    private bool _left;

    public bool IsPaused
    {
        get => _isPaused;
        set
        {
            _isPaused = value;
            CheckPause();
        }
    }

    public bool IsLifeDecremented => _isLifeDecremented;

    protected override void Awake()
    {
        if (Instance is not { IsAlive: true }) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The level was abandoned by a control that took its life already.</summary>
    public void MarkLeft() => _left = true;

    protected override void OnApplicationPause(bool paused) => IsPaused = paused;

    protected override void OnApplicationFocus(bool focused) => IsPaused = !focused;

    protected override void OnApplicationQuit()
    {
        if (LevelIsSettled() || _isPaused || LoadedData.Data is not { lifeCount: > 0 } data) return;
        data.DecrementLifeCount();
        Log.Info("Life decreased because of quit");
    }

    private void CheckPause()
    {
        if (LevelIsSettled()) return;
        Log.Info("Pause state changed to " + (_isPaused ? "True" : "False"));
        var data = LoadedData.Data;
        if (data is null) return;
        if (_isPaused)
        {
            // With no life there is none to take, and none must come back on resume.
            if (_isLifeDecremented || data.lifeCount < 1) return;
            data.DecrementLifeCount();
            _isLifeDecremented = true;
            Log.Info("Life decreased because of pause");
        }
        else if (_isLifeDecremented)
        {
            _isLifeDecremented = false;
            data.IncrementLifeCount();
            Log.Info("Life increment because of unpause");
        }
    }

    // The lost level took its life already, the level is won, it was left another way, or it never
    // got going (its map could not be set up).
    private bool LevelIsSettled() =>
        _left
        || Bubble.TiledLevelInitializer.SetupFailed
        || HealthBreakAnimation.Instance is { IsAlive: true, IsLifeCountDecremented: true }
        || LevelEnder.Instance is { IsAlive: true, IsCompleted: true };
}
