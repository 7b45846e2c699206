using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Map;

/// <summary>
/// The look of one level button: locked with its theme's padlock, or unlocked in its theme's
/// colours with the stars earned, and glowing when it is the highest level reached.
/// </summary>
public sealed class LevelButtonsNewDataSetter : Behaviour
{
    public const string UnlockedName = "Unlocked", LockedName = "Locked", ShineName = "Radial Shine";
    public const string ButtonName = "Button", StarsName = "Stars", LinesName = "Lines", LockName = "Lock", NailName = "Nail";
    public const string GoldName = "Star", GrayName = "Star Gray";
    public const string SavedNewDataMessage = "saved new data";

    public GameObject? grass, cloud, desert, winter;
    public Sprite? green, blue, yellow, white;
    public Color greenColor = Color.white, blueColor = Color.white;
    public Color yellowColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color whiteColor = Color.white;

    /// <summary>
    /// Makes the button's look (its "Unlocked", "Locked" and "Radial Shine" children) the first time
    /// it is needed: most of the 300 buttons are out of view when the map is built.
    /// </summary>
    public Action<LevelButtonsNewDataSetter>? buildLook;

    private Transform? _unlocked, _locked, _shine;
    private bool _isSet;
    private bool _lookBuilt;

    public bool IsLookBuilt => _lookBuilt;

    private void EnsureLook()
    {
        if (_lookBuilt) return;
        _lookBuilt = true;
        buildLook?.Invoke(this);
        // The number on the button is its name.
        if (gameObject.GetComponentInChildren<Label>(true) is { } label) label.text = gameObject.name;
    }

    // A refresh may come before the first frame (a culled button under an unlock animation); it wins.
    protected override void Start()
    {
        if (!_isSet) SetData();
    }

    public Transform? Unlocked => _unlocked ??= Child(UnlockedName);
    public Transform? Locked => _locked ??= Child(LockedName);
    public Transform? Shine => _shine ??= Child(ShineName);

    private Transform? Child(string name)
    {
        EnsureLook();
        return transform.Find(name);
    }

    /// <summary>Brings the look up to date with the save record.</summary>
    public void SetData()
    {
        _isSet = true;
        EnsureLook();
        grass?.SetActive(false);
        cloud?.SetActive(false);
        desert?.SetActive(false);
        winter?.SetActive(false);
        Unlocked?.gameObject.SetActive(false);
        Locked?.gameObject.SetActive(false);
        Shine?.gameObject.SetActive(false);

        if (!int.TryParse(gameObject.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) return;
        var data = LoadedData.Data;
        if (data is null) return;
        var record = EnsureLevelData(data, index);
        var theme = ThemeUtility.GetThemeFromLevelNumber(index);

        if (IsShownLocked(index, data.maxLevel, MapMovement.IsMapMovementNeeded))
        {
            Locked?.gameObject.SetActive(true);
            PadlockOf(theme)?.SetActive(true);
            return;
        }

        if (Unlocked is { } unlocked)
        {
            var (sprite, lineColor) = theme switch
            {
                Theme.Winter => (white, new Color(1f, 1f, 1f, 1f)),
                Theme.Desert => (yellow, new Color(1f, 0.92156863f, 0.015686275f, 1f)),
                Theme.Grass => (green, greenColor),
                _ => (blue, blueColor),
            };
            if (unlocked.Find(ButtonName)?.gameObject.GetComponent<Image>() is { } image && sprite is not null) image.sprite = sprite;
            if (unlocked.Find(LinesName) is { } lines)
                for (int i = 0; i < lines.childCount; i++)
                    if (lines.GetChild(i).gameObject.GetComponent<Image>() is { } line) line.color = lineColor;
            unlocked.gameObject.SetActive(true);
            ShowStars(unlocked.Find(StarsName), record.starCount);
        }
        if (index == data.maxLevel) Shine?.gameObject.SetActive(true);
    }

    /// <summary>Locked above the highest level, and the highest itself while its unlock is still to be shown.</summary>
    public static bool IsShownLocked(int index, int maxLevel, bool unlockPending) => index > maxLevel || (index == maxLevel && unlockPending);

    /// <summary>The record of a level, added (and the save written) if missing.</summary>
    public static LevelData EnsureLevelData(SaveData data, int index)
    {
        if (data.levelDataList.Count > index && data.levelDataList[index] is { } existing) return existing;
        // Fill every gap up to this level: an insert past the end of the list would fail.
        while (data.levelDataList.Count <= index) data.levelDataList.Add(new LevelData(data.levelDataList.Count));
        data.levelDataList[index] ??= new LevelData(index);
        SaveSystem.SaveObject(data);
        Log.Info(SavedNewDataMessage);
        return data.levelDataList[index];
    }

    private GameObject? PadlockOf(Theme theme) => theme switch
    {
        Theme.Winter => winter,
        Theme.Desert => desert,
        Theme.Grass => grass,
        _ => cloud,
    };

    private static void ShowStars(Transform? stars, int starCount)
    {
        if (stars is null) return;
        for (int i = 0; i < stars.childCount; i++)
        {
            var slot = stars.GetChild(i);
            bool gold = i < starCount;
            slot.Find(GoldName)?.gameObject.SetActive(gold);
            slot.Find(GrayName)?.gameObject.SetActive(!gold);
        }
    }
}
