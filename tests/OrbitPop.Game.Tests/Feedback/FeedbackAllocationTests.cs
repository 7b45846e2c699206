using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Tests.Feedback;

using OrbitPop.Game.Bubble;

/// <summary>
/// What the feedback makes in play once its kept objects and the tween pool are warm: a praised
/// wave with its coin flight, a streak shown, raised and hidden, and bottom-exit coins flying while
/// others still fly. Nothing but what the engine's path tween makes for each bottom-exit coin (it
/// copies the points and builds its length table), measured on bare path tweens. Each round must
/// also pay and count exactly what the first did, so an object used again with a stale amount or
/// a callback lost on the way shows.
/// </summary>
public sealed class FeedbackAllocationTests
{
    private const int BottomExitsPerRound = 4;

    [Fact]
    public void A_round_of_play_feedback_allocates_nothing_once_warm_and_pays_the_same_each_round()
    {
        using var f = new FeedbackFixture();
        var wave = Enumerable.Range(0, 4).Select(_ => FeedbackFixture.MakeBubble(BubbleKind.Kinds.Blue)).ToArray();
        var shots = Enumerable.Range(0, 3).Select(_ => FeedbackFixture.MakeBubble()).ToArray();
        var miss = FeedbackFixture.MakeBubble();
        var runtime = f.Host.Runtime;
        void Frames(float seconds)
        {
            for (float t = 0f; t < seconds; t += f.Host.FrameTime) runtime.Frame(f.Host.FrameTime);
        }

        var paid = new List<(int Coins, int BottomExits, int Best)>();
        void Round()
        {
            int coins = f.Data.totalCoinCount, exits = f.Points.coinCount;
            foreach (var b in wave)
            {
                Actions.PopStarted.Raise();
                Actions.BubblePopping.Raise(b);
            }
            Frames(0.02f);
            foreach (var _ in wave) Actions.PopFinished.Raise();
            foreach (var shot in shots)
            {
                Actions.ShotBubbleCollidedParam.Raise(shot);
                Actions.BubblePopping.Raise(shot);
                Frames(0.3f);
            }
            Actions.ShotBubbleCollidedParam.Raise(miss);
            Frames(0.1f);
            for (int i = 0; i < 3; i++) f.Rig.Show.CoinMoveToCounter(new Vector3(i, -9, 0), new Vector3(0, -6, 0));
            Frames(0.5f);
            f.Rig.Show.CoinMoveToCounter(new Vector3(0, -9, 0), new Vector3(0, -6, 0));
            Frames(4f);
            paid.Add((f.Data.totalCoinCount - coins, f.Points.coinCount - exits, f.Rig.Streak.finalStreakCount));
        }

        var bare = new GameObject("bare path").transform;
        var points = new Vector3[2];
        void BarePaths()
        {
            for (int i = 0; i < BottomExitsPerRound; i++) bare.DOPath(points, 2f).SetEase(Ease.Linear);
            Frames(2.5f);
        }

        Round();
        Round();
        BarePaths();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        BarePaths();
        long pathBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((2, BottomExitsPerRound, 3), paid[0]);
        Assert.All(paid, p => Assert.Equal(paid[0], p));
        Assert.False(f.StreakLabel.enabled);
        Assert.True(f.Rig.CoinBadge.IsCoinCounterDisabledCompletely);
        Assert.Equal(pathBytes, bytes);
    }
}
