using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>A press that fades to a scene in one colour, through the run's transition (straight there without one).</summary>
public sealed class LevelStartClickHandler : Behaviour
{
    public string scene = "<Insert scene name>";
    /// <summary>Seconds of the loading bar's fills.</summary>
    public float duration = 1f;
    public Color color = new(0f, 0f, 0f, 1f);

    public void PerformTransition()
    {
        Time.timeScale = 1f;
        if (SceneLoadManager.Instance is { IsAlive: true } manager) manager.LoadLevel(scene, duration, color, Theme.Cloud);
        else Runtime.Current.Scenes.LoadScene(scene);
    }
}
