namespace OrbitPop.Engine;

/// <summary>Routes pointer input to UI canvases before game code sees it.</summary>
public sealed partial class UISystem
{
    private readonly Runtime _runtime;

    internal UISystem(Runtime runtime) => _runtime = runtime;

    internal void ProcessInput() { }
}
