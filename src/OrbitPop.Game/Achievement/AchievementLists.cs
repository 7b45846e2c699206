using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Achievement;

/// <summary>The small rules of the achievement lists: growing a short stored list, the screen's order, and what the marker shows.</summary>
public static class AchievementLists
{
    /// <summary>Appends false until the list has <paramref name="count"/> entries; it never shrinks.</summary>
    public static void Extend(List<bool> list, int count)
    {
        while (list.Count < count) list.Add(false);
    }

    /// <summary>
    /// The screen's order: unclaimed before claimed; among unclaimed ones the nearer to its target
    /// first, and at an equal share the smaller target first.
    /// </summary>
    public static int Compare(AchievementObject a, AchievementObject b, SaveData data)
    {
        bool ca = a.IsClaimed(data), cb = b.IsClaimed(data);
        if (ca && cb) return 0;
        if (ca != cb) return ca ? 1 : -1;
        double ra = Ratio(a, data), rb = Ratio(b, data);
        if (Math.Abs(ra - rb) < 0.001) return a.achievementCompleteValue.CompareTo(b.achievementCompleteValue);
        return rb.CompareTo(ra);
    }

    /// <summary>
    /// The achievements in screen order. A stable sort, so claimed ones keep their catalogue order
    /// from one opening to the next.
    /// </summary>
    public static List<AchievementObject> Sorted(IEnumerable<AchievementObject> all, SaveData data) =>
        all.Select((a, i) => (a, i)).OrderBy(x => x.a, Comparer<AchievementObject>.Create((x, y) => Compare(x, y, data)))
            .ThenBy(x => x.i).Select(x => x.a).ToList();

    /// <summary>Some achievement is complete and its reward not yet claimed (a missing claim entry counts as unclaimed).</summary>
    public static bool AnyToClaim(SaveData data)
    {
        var complete = data.achievementData.achievementCompleteList;
        for (int i = 0; i < complete.Count; i++)
            if (complete[i] && !(i < data.achievementClaimList.Count && data.achievementClaimList[i])) return true;
        return false;
    }

    /// <summary>The measure clamped to 0..target, as the label "n / target" and the bar's fill.</summary>
    public static (int Shown, string Text, float Fill) ProgressOf(int measure, int target)
    {
        int shown = Math.Clamp(measure, 0, Math.Max(0, target));
        return (shown, $"{shown} / {target}", target > 0 ? (float)shown / target : 1f);
    }

    private static double Ratio(AchievementObject a, SaveData data) =>
        a.achievementCompleteValue > 0 ? (double)a.Progress(data) / a.achievementCompleteValue : double.PositiveInfinity;
}
