/*
 * Stops and restarts game time through Time.timeScale, keeping a static flag of its own, separate
 * from PausePanelButtons.isPaused.
 */
using OrbitPop.Engine;

namespace OrbitPop.Game.Pause;

/// <summary>Pause handlers for controls that pause without the panel (the tutorial's prompts).</summary>
public static class PausePanelButtonsHandler
{
    public static bool IsPaused;

    public static void OnPauseButtonClicked()
    {
        if (IsPaused) return;
        Time.timeScale = 0f;
        IsPaused = true;
    }

    public static void OnResumeButtonClicked()
    {
        Time.timeScale = 1f;
        IsPaused = false;
    }

    public static void OnTryAgainButtonClicked()
    {
        Time.timeScale = 1f;
        IsPaused = false;
    }

    /// <summary>
    /// Clears the flag alone: after a pause, Time.timeScale stays at 0 until something else sets
    /// it.
    /// </summary>
    public static void Unpause() => IsPaused = false;
}
