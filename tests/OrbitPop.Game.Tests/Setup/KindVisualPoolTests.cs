/*
 * Loads a level's play scene and checks where the kind visuals come from: bubbles in the cluster
 * carry copies marked by a name suffix, while the two queued shots take theirs from the pools.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Setup;

public sealed class KindVisualPoolTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(300)]
    public void The_cluster_is_built_with_copies_and_leaves_the_pooled_visuals_to_the_shots(int level)
    {
        using var s = new SetupScope(level).PlayGameMain();
        var pool = GameObject.FindObjectOfType<ObjectPool>()!;
        var shots = new[] { RevolvingShooter.BubbleToShoot, RevolvingShooter.NextBubbleToShoot };

        Assert.All(s.Bubbles, b => Assert.EndsWith(ObjectPool.NotPooledSuffix, b.BubbleKind!.gameObject.name));
        Assert.All(shots, b => Assert.False(b!.BubbleKind!.gameObject.name.EndsWith(ObjectPool.NotPooledSuffix, StringComparison.Ordinal)));
        // Only the two queued shots have taken from the kind pools.
        int taken = 0;
        foreach (var template in s.Manager.ThrowableBubbleKinds)
        {
            if (template is null) continue;
            var entry = pool.GetPoolEntryForTemplate(template)!;
            // Entries owned minus entries still waiting gives those handed out. One per queued
            // shot makes 2; a cluster bubble drawing on a pool would raise it.
            taken += entry.Count - entry.objectsInPool;
        }
        Assert.Equal(2, taken);
    }
}
