using OrbitPop.Engine;

namespace OrbitPop.Desktop;

/// <summary>
/// Collects the young generations in the frame that loads a scene, a loading frame where the pause
/// is not seen: start-up and the last scene left megabytes there, and the new scene's pools are
/// promoted out of them at once, so the first collection in play comes thousands of frames later.
/// A full collection here cost 30-40 ms after start-up; this one 8-15.
/// </summary>
public static class LoadingFrameCollector
{
    public static void Attach(Runtime runtime)
    {
        runtime.Scenes.SceneLoaded += _ => GC.Collect(1, GCCollectionMode.Forced, blocking: true);
    }
}
