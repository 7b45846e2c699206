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

    /// <summary>Key of the analytics setting: 1 (default) records play events; 0 sends none anywhere.</summary>
    public const string AnalyticsKey = "Analytics";

    /// <summary>Key of the advert setting: 1 (default) shows interstitials between levels; rewarded adverts stay either way.</summary>
    public const string AdsKey = "Ads";

    public static bool Analytics
    {
        get => PlayerPrefs.GetInt(AnalyticsKey, 1) != 0;
        set => PlayerPrefs.SetInt(AnalyticsKey, value ? 1 : 0);
    }

    /// <summary>Key of the landing preview: 1 shows a faint ghost where the aimed shot would land; 0 (default) shows none.</summary>
    public const string LandingPreviewKey = "LandingPreview";

    public static bool LandingPreview
    {
        get => PlayerPrefs.GetInt(LandingPreviewKey, 0) != 0;
        set => PlayerPrefs.SetInt(LandingPreviewKey, value ? 1 : 0);
    }

    public static bool Ads
    {
        get => PlayerPrefs.GetInt(AdsKey, 1) != 0;
        set => PlayerPrefs.SetInt(AdsKey, value ? 1 : 0);
    }
}
