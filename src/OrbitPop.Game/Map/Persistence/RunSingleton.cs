using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>The run-wide singletons: the first instance is kept under the persistent container, later ones remove their object.</summary>
public static class RunSingleton
{
    /// <summary>True when <paramref name="self"/> became the instance; otherwise its object is destroyed (after logging <paramref name="duplicateError"/>, if given).</summary>
    public static bool Claim<T>(ref T? instance, T self, string? duplicateError = null) where T : Behaviour
    {
        if (instance is { IsAlive: true } && !ReferenceEquals(instance, self))
        {
            if (duplicateError != null) Log.Error(duplicateError);
            Component.Destroy(self.gameObject);
            return false;
        }
        instance = self;
        DontDestroyParentManager.Ensure().MakeChild(self.gameObject);
        return true;
    }
}
