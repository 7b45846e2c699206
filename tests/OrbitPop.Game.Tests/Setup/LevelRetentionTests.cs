using System.Runtime.CompilerServices;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Setup;

public sealed class LevelRetentionTests
{
    // One process plays level after level. Scene singletons may hold the last level until the
    // next replaces it, but anything that keeps older levels alive (a static list, a subscription,
    // a pool) piles up over a session.
    [Fact]
    public void Levels_played_one_after_another_do_not_pile_up()
    {
        var runs = new List<WeakReference[]>();
        for (int i = 0; i < 3; i++) runs.Add(PlayLevelOneAndLeave());
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var kept = runs.Take(2).SelectMany((run, i) => run.Where(w => w.IsAlive).Select(w => $"run {i + 1}: {w.Target!.GetType().Name}"));
        Assert.Empty(kept);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] PlayLevelOneAndLeave()
    {
        using var s = new SetupScope(level: 1);
        GameMainInputWiring.AutoplayEnabled = true;
        try
        {
            s.PlayGameMain(frames: 300);
            return [new(s.Host.Runtime), new(s.Manager), new(s.Manager.GetBubblesInGrid().First())];
        }
        finally { GameMainInputWiring.AutoplayEnabled = false; }
    }
}
