using System.Globalization;
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>
/// A simple lock look: each button past the stored highest level shows its second child (the
/// lock) instead of its first (the open face). The level is the first run of digits in the name.
/// </summary>
public sealed class LevelLockHandler : Behaviour
{
    public readonly List<GameObject> levelButtons = new();

    public int MaxLevel { get; private set; } = 1;

    protected override void Start()
    {
        if (!PlayerPrefs.HasKey(LevelKeyDefaultsSetter.MaxLevelKey)) PlayerPrefs.SetInt(LevelKeyDefaultsSetter.MaxLevelKey, 1);
        MaxLevel = PlayerPrefs.GetInt(LevelKeyDefaultsSetter.MaxLevelKey, 1);
    }

    protected override void Update()
    {
        foreach (var button in levelButtons)
        {
            var t = button.transform;
            if (t.childCount < 2 || LevelOf(button.name) is not { } level) continue;
            bool locked = level > MaxLevel;
            SetShown(t.GetChild(0).gameObject, !locked);
            SetShown(t.GetChild(1).gameObject, locked);
        }
    }

    /// <summary>The first run of digits in a name ("Level 12 (Clone)" is 12); none without digits.</summary>
    public static int? LevelOf(string name)
    {
        int start = 0;
        while (start < name.Length && !char.IsAsciiDigit(name[start])) start++;
        int end = start;
        while (end < name.Length && char.IsAsciiDigit(name[end])) end++;
        return end > start && int.TryParse(name.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    private static void SetShown(GameObject go, bool shown)
    {
        if (go.activeSelf != shown) go.SetActive(shown);
    }
}
