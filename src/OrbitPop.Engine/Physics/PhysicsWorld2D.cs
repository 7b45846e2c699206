namespace OrbitPop.Engine;

/// <summary>The physics world of a run (bridge over Aether.Physics2D).</summary>
public sealed partial class PhysicsWorld2D
{
    private readonly Runtime _runtime;

    internal PhysicsWorld2D(Runtime runtime) => _runtime = runtime;

    /// <summary>Syncs moved transforms into bodies, steps the world, writes bodies back to transforms.</summary>
    internal void Step(float dt) { }

    /// <summary>Delivers the contacts queued during the step, after the world is unlocked.</summary>
    internal void DispatchContacts() { }
}
