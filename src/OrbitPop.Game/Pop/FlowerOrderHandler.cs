using OrbitPop.Engine;

namespace OrbitPop.Game.Pop;

/// <summary>Lets one flower attack at a time: the others wait until the attacker hands back the turn.</summary>
public sealed class FlowerOrderHandler : Behaviour
{
    /// <summary>No flower is attacking now.</summary>
    public static bool IsAvailable = true;

    protected override void Awake() => IsAvailable = true;

    /// <summary>A fresh scene, and tests.</summary>
    public static void ResetStatics() => IsAvailable = true;
}
