using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Setup;

/// <summary>The pop effects' pool, grown at a level's set-up for its bubbles.</summary>
public sealed class PopEffectPoolTests
{
    // Level 120 (bombs, chains) holds more bubbles than the scene's pool: a wave of every bubble
    // and the shot at once takes pooled effects only, and all of them come back to the pool when
    // their particles have died, none destroyed as an extra nor left out.
    [Fact]
    public void A_wave_of_the_whole_cluster_plays_pooled_effects_that_all_come_back()
    {
        using var s = new SetupScope(120).PlayGameMain();
        var entry = GameObject.FindObjectOfType<ObjectPool>()!.GetPoolEntryForTemplateByName(GameMainPopWiring.PopEffectTemplate.Name)!;
        int wave = s.Manager.GetBubblesInGrid().Count + 1;
        Assert.True(wave > GameMainPopWiring.PopEffectPoolCount, "the level should outgrow the scene's pool");
        Assert.True(entry.objectsInPool >= wave, $"{entry.objectsInPool} pooled effects for a wave of {wave}");

        int before = entry.objectsInPool;
        for (int i = 0; i < wave; i++) s.Manager.ShowPopEffectAt(new Vector3(i * 0.1f, 0f, 0f), Vector3.Zero, 0f, Color.red);
        Assert.Equal(before - wave, entry.objectsInPool);
        s.Host.RunFor(1f);
        Assert.Equal(before, entry.objectsInPool);
        Assert.Empty(s.Errors);
    }
}
