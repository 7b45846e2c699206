/*
 * Option values for bodies; the physics step branches on body type and constraint bits.
 */
namespace OrbitPop.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    /// <summary>
    /// 1 | 2 = 3, so a nonzero AND means either axis is frozen.
    /// </summary>
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeRotation = 4,
    FreezeAll = FreezePosition | FreezeRotation,
}
