using OrbitPop.Engine;

namespace OrbitPop.Game.Core;

/// <summary>
/// The physics layers the game moves objects between, looked up by name once. The scene set-up
/// names them in the engine's layer table before anything here is read.
/// </summary>
public static class Layers
{
    public const string SleeperInGridName = "Sleeper in grid";
    public const string BubbleInGridOrShotName = "Bubble in grid or shot";
    public const string BubbleFallingToDeathName = "Bubble falling to death";
    public const string NoCollisionName = "No collision";
    public const string DefaultName = "Default";
    public const string BubbleInShooterOrShotName = "Bubble in shooter or shot";
    public const string BubblePoppingName = "Bubble popping";

    public static int SleeperInGrid => Lookup(0, SleeperInGridName);
    public static int BubbleInGridOrShot => Lookup(1, BubbleInGridOrShotName);
    public static int BubbleFallingToDeath => Lookup(2, BubbleFallingToDeathName);
    public static int NoCollision => Lookup(3, NoCollisionName);
    public static int Default => Lookup(4, DefaultName);
    public static int BubbleInShooterOrShot => Lookup(5, BubbleInShooterOrShotName);
    public static int BubblePopping => Lookup(6, BubblePoppingName);

    // Found layers are kept; a name read before the scene named it is looked up again next time.
    private static readonly int[] _found = { -1, -1, -1, -1, -1, -1, -1 };

    private static int Lookup(int slot, string layerName)
    {
        int cached = _found[slot];
        if (cached >= 0) return cached;
        int layer = LayerMask.NameToLayer(layerName);
        if (layer < 0)
        {
            // A stray layer number would collide with anything; the default layer at least behaves.
            Log.Error($"Layer \"{layerName}\" is missing from the layer table");
            return 0;
        }
        _found[slot] = layer;
        return layer;
    }
}
