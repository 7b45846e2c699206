namespace OrbitPop.Game.Map;

/// <summary>
/// The three scenes by name. Some callers know the map and the game scene by their older names
/// ("Level Select Scene", "Game Scene"); those resolve to the same scenes.
/// </summary>
public static class SceneNames
{
    public const string Start = "Start Scene";
    public const string Map = "LevelDesignNew";
    public const string Game = "GameMain";

    public const string MapAlias = "Level Select Scene";
    public const string GameAlias = "Game Scene";

    /// <summary>The scene a name stands for; unknown names are returned as they are.</summary>
    public static string Resolve(string sceneName) => sceneName switch
    {
        MapAlias => Map,
        GameAlias => Game,
        _ => sceneName,
    };

    public static bool IsMap(string sceneName) => Resolve(sceneName) == Map;

    public static bool IsGame(string sceneName) => Resolve(sceneName) == Game;
}
