using System.Collections;
using OrbitPop.Engine;

namespace OrbitPop.Game.Pause;

/// <summary>Clears the pause flag a moment after a control that closed the panel by other means.</summary>
public sealed class PausePanelMethods : Behaviour
{
    public static PausePanelMethods? instance;

    /// <summary>Real seconds before the flag clears.</summary>
    public const float ClearDelay = 0.1f;

    protected override void Awake()
    {
        if (instance is not { IsAlive: true }) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void changePauseState() => StartRoutine(ClearAfterDelay());

    private static IEnumerator ClearAfterDelay()
    {
        yield return new WaitForSecondsRealtime(ClearDelay);
        PausePanelButtons.isPaused = false;
    }
}
