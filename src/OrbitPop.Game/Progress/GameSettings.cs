using OrbitPop.Engine;

namespace OrbitPop.Game.Progress;

/// <summary>Player settings kept in the per-player key-value store.</summary>
public static class GameSettings
{
    /// <summary>Key of the colour-symbol setting: 1 (default) draws a symbol on each plain colour bubble.</summary>
    public const string ColorSymbolsKey = "ColorSymbols";

    public static bool ColorSymbols
    {
        get => PlayerPrefs.GetInt(ColorSymbolsKey, 1) != 0;
        set => PlayerPrefs.SetInt(ColorSymbolsKey, value ? 1 : 0);
    }
}
