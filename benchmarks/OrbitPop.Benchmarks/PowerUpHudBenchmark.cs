using BenchmarkDotNet.Attributes;
using OrbitPop.Engine;
using OrbitPop.Game.PowerUps;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Benchmarks;

/// <summary>Level 40 with the power-up buttons, counts and their handlers in the scene, and without them.</summary>
[MemoryDiagnoser]
[GameRuntimeJob(iterationCount: 6)]
public class PowerUpHudBenchmark : PiecesInOrOutBenchmark
{
    protected override string What => "power-ups";

    protected override int Level => 40;

    // Every power-up unlocked and held; a level passed before, so no unlock pop-up.
    protected override SaveData Prepare() => new()
    {
        currentLevel = 40, maxLevel = 41,
        freezeSpecialBubbleCount = 3, rainbowSpecialBubbleCount = 3, bombSpecialBubbleCount = 3, shrinkSpecialBubbleCount = 3,
    };

    protected override void RemovePieces()
    {
        foreach (var name in new[] { "Power Up System", "Freeze Overlay", GameMainPowerUpWiring.BuyPanelName })
            if (GameObject.Find(name) is { } go) GameObject.Destroy(go);
        foreach (var type in PowerUpCatalog.All)
        {
            if (GameObject.Find(GameMainPowerUpWiring.ButtonName(type)) is { } button) GameObject.Destroy(button);
            if (GameObject.Find(PowerUpCatalog.Title(type) + " Unlock Panel") is { } panel) GameObject.Destroy(panel);
        }
    }

    public static void RunHere(int runs) => RunHere<PowerUpHudBenchmark>(runs);
}
