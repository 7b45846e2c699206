namespace OrbitPop.Game.Map;

/// <summary>The statics of the map, themes, transitions and persistence, back to a fresh run.</summary>
public static class ShellStatics
{
    public static void Reset()
    {
        DontDestroyParentManager.Instance = null;
        DestroyContainer.Container = null;
        MapMovement.IsMapMovementNeeded = false;
        ThemeUtility.Instance = null;
        SpriteHolder.Instance = null;
        SceneLoadManager.Instance = null;
        SceneLoadManager.m_canvas = null;
    }
}
