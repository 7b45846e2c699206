/*
 * Compares play frames of level 12 with its progress objects present and absent, through hooks
 * that the base benchmark class declares. Prepare pins the game clock, adds two managers by hand
 * and returns the save to play from; RemovePieces destroys the objects by name. ResetExtra clears
 * static state that would outlive those objects.
 */
using BenchmarkDotNet.Attributes;
using OrbitPop.Engine;
using OrbitPop.Game.Achievement;
using OrbitPop.Game.DailyReward;
using OrbitPop.Game.Progress;

namespace OrbitPop.Benchmarks;

/// <summary>
/// Level 12 with the daily reward clock, the achievement counter, the tutorial handler, the swipe
/// prompt's timer and the banner in the run, and without them.
/// </summary>
[MemoryDiagnoser]
[GameRuntimeJob(iterationCount: 6)]
public class ProgressFrameBenchmark : PiecesInOrOutBenchmark
{
    /// <summary>
    /// Prepare uses entries 0 and 1 as object names, so keep those two first; RemovePieces looks up
    /// the whole list by exact name.
    /// </summary>
    private static readonly string[] Pieces = ["Daily Reward Time Manager", "Achievement Event Manager", "Tutorial Handler", "In Game Prompt Manager", "Swipe Prompt", "Achievement Banner Holder"];

    protected override string What => "progress pieces";

    protected override int Level => 12;

    protected override SaveData Prepare()
    {
        // Fixed at 11:00 against a quitTime of 10:00, so the save is one hour old whatever the
        // machine's date.
        GameClock.SetNow(new DateTime(2026, 12, 24, 11, 0, 0));
        new GameObject(Pieces[0]).AddComponent<DailyRewardTimeManager>();
        new GameObject(Pieces[1]).AddComponent<AchievementEventManager>();
        return new SaveData { currentLevel = 12, maxLevel = 13, quitTime = new DateAndTime(new DateTime(2026, 12, 24, 10, 0, 0)) };
    }

    protected override void RemovePieces()
    {
        foreach (var name in Pieces)
            if (GameObject.Find(name) is { } go) GameObject.Destroy(go);
    }

    protected override void ResetExtra()
    {
        DailyRewardTimeManager.ResetStatics();
        AchievementEventManager.Instance = null;
    }

    public static void RunHere(int runs) => RunHere<ProgressFrameBenchmark>(runs);
}
