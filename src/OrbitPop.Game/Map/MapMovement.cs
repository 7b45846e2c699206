using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>The level-select map's scroll; the level end asks it for the unlock animation.</summary>
public partial class MapMovement : Behaviour
{
    /// <summary>A win raised the highest level: the map plays the unlock when it opens next.</summary>
    public static bool IsMapMovementNeeded;
}
