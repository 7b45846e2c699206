using OrbitPop.Engine;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>Starts the run over from "Start Scene": the run's objects go, the transition fades in the sky colour.</summary>
public static class StartSceneRestart
{
    public const float FadeSeconds = 0.5f;
    public static readonly Color FadeColor = new(0.4078f, 0.8118f, 0.9294f, 1f);

    public static void Run()
    {
        var transition = SceneLoadManager.Instance is { IsAlive: true } m ? m : null;
        if (DontDestroyParentManager.Instance is { IsAlive: true } container)
        {
            var t = container.transform;
            for (int i = t.childCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i).gameObject;
                // The transition that carries the restart stays; it covers the change and is reused.
                if (transition is not null && ReferenceEquals(child, transition.gameObject)) continue;
                Component.Destroy(child);
            }
        }
        if (transition is null)
        {
            Runtime.Current.Scenes.LoadScene(SceneNames.Start);
            return;
        }
        transition.LoadLevel(SceneNames.Start, FadeSeconds, FadeColor, Theme.Cloud);
    }
}
