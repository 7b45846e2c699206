namespace OrbitPop.Game.PowerUps;

/// <summary>The four power-ups; the values pick a power-up in the lock, price, notice and unlock parts.</summary>
public enum PowerUpType
{
    Freeze = 0,
    Rainbow = 1,
    Bomb = 2,
    Shrink = 3,
}
