using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Something an iPhone build leaves out: hidden there, kept everywhere else.</summary>
public sealed class DestroyIfIniOS : Behaviour
{
    protected override void Awake()
    {
        if (OperatingSystem.IsIOS()) gameObject.SetActive(false);
    }
}
