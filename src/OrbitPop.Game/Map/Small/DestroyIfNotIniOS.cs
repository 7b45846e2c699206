using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Something only an iPhone build shows (its own sign-in): hidden everywhere else, the desktop included.</summary>
public sealed class DestroyIfNotIniOS : Behaviour
{
    protected override void Awake()
    {
        if (!OperatingSystem.IsIOS()) gameObject.SetActive(false);
    }
}
