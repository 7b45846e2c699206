/*
 * Checks Rigidbody2D against motion worked out by hand. Each test makes a host, builds bodies with
 * Ball, sets velocities, forces or flags, steps a fixed number of times and compares the body and
 * its transform, which must agree after a step. Fifty steps make one second, and angles are in
 * degrees, positive counterclockwise. Impulses and the simulated flag are also read back without a
 * step, because they act at once.
 */
using System.Numerics;
using static OrbitPop.Engine.Tests.Physics.PhysicsFixture;

namespace OrbitPop.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(10f)]
    public void GravityScaleMultipliesTheFall(float scale)
    {
        using var host = Host();
        var rb = Ball("ball", new Vector2(0, 100), gravityScale: scale);
        host.Step(25);
        // Semi-implicit Euler: after n steps the fall is g dt² n(n+1)/2.
        float expected = 9.81f * scale * Dt * Dt * 25 * 26 / 2f;
        float fallen = 100f - rb.transform.position.Y;
        // At scale 1 the fall is 9.81 * 0.0004 * 325, about 1.275. The fixed part of the tolerance
        // keeps it above zero at scale 0, where the expected fall is 0.
        Assert.Equal(expected, fallen, expected * 0.01f + 1e-4f);
        Assert.Equal(0f, rb.transform.position.X, 1e-5f);
        Assert.Equal(-9.81f * scale * Dt * 25, rb.velocity.Y, 0.01f * scale + 1e-4f);
    }

    [Fact]
    public void WorldGravityIsReadFromPhysics2D()
    {
        using var host = Host();
        Physics2D.gravity = new Vector2(3f, 0f);
        var rb = Ball("ball", Vector2.Zero, gravityScale: 2f);
        host.Step(10);
        // Gravity 3 times scale 2 gives 6 units per second squared, so 0.2 s of it gives 1.2.
        Assert.Equal(6f * Dt * 10, rb.velocity.X, 1e-3f);
        Assert.Equal(0f, rb.velocity.Y, 1e-6f);
    }

    [Fact]
    public void AngularVelocityIsDegreesPerSecondOnBodyAndTransform()
    {
        using var host = Host();
        var rb = Ball("spinner", Vector2.Zero);
        rb.angularVelocity = 90f;
        host.Step(50); // 1 s
        Assert.Equal(90f, rb.angularVelocity, 1e-3f);
        Assert.Equal(90f, rb.rotation, 0.01f);
        Assert.Equal(90f, rb.transform.eulerZ, 0.01f);
    }

    [Fact]
    public void VelocityMovesTheTransformAndGameMovesTeleportTheBody()
    {
        using var host = Host();
        var rb = Ball("ball", new Vector2(1, 1));
        rb.velocity = new Vector2(2f, 0f);
        host.Step(50);
        Near(new Vector2(3f, 1f), Xy(rb.transform.position), 1e-3f);

        // Writing the transform moves the body at the next step, before that step's travel is
        // added.
        rb.transform.position = new Vector3(-5f, 4f, 0f);
        host.Step();
        // Teleported, then one step of travel; the velocity is kept.
        Near(new Vector2(-5f + 2f * Dt, 4f), rb.position, 1e-3f);
        Near(new Vector2(2f, 0f), rb.velocity, 1e-4f);
    }

    [Fact]
    public void AutoMassComesFromDensityAndManualMassIsKept()
    {
        using var host = Host();
        var rb = Ball("ball", Vector2.Zero, radius: 0.5f);
        var col = rb.GetComponent<CircleCollider2D>()!;
        col.density = 2f;
        host.Step();
        // Density 2 times the circle's area, pi * 0.25, gives about 1.571.
        Assert.Equal(2f * MathF.PI * 0.25f, rb.mass, 1e-4f);

        // Automatic mass is switched off before a mass is chosen, so the later radius change can't
        // recompute it from density.
        rb.useAutoMass = false;
        rb.mass = 3f;
        col.radius = 1f; // a shape change keeps the chosen mass
        host.Step();
        Assert.Equal(3f, rb.mass, 1e-5f);
        rb.AddForce(new Vector2(3f, 0f), ForceMode2D.Impulse);
        // No step is needed: an impulse of 3 on mass 3 changes the velocity by 1 immediately.
        Assert.Equal(1f, rb.velocity.X, 1e-4f);
    }

    [Fact]
    public void ImpulseAtAPointOffCentreAlsoSpins()
    {
        using var host = Host();
        var rb = Ball("ball", Vector2.Zero);
        // The lever arm (0, 0.5) crossed with the push (1, 0) gives -0.5, a negative and so
        // clockwise turn.
        rb.AddForceAtPosition(new Vector2(1f, 0f), new Vector2(0f, 0.5f), ForceMode2D.Impulse);
        Assert.True(rb.velocity.X > 0f);
        Assert.True(rb.angularVelocity < 0f, "a push above the centre to the right turns clockwise");
    }

    [Fact]
    public void ConstraintsFreezeAxesAndRotation()
    {
        using var host = Host();
        var rb = Ball("ball", new Vector2(2f, 0f), gravityScale: 1f);
        rb.constraints = RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation;
        // The push is off centre and gravity is on, so without the constraints the ball would both
        // spin and fall; only x is left free.
        rb.AddForceAtPosition(new Vector2(5f, 0f), new Vector2(2f, 0.5f), ForceMode2D.Impulse);
        host.Step(20);
        Assert.Equal(0f, rb.transform.position.Y, 1e-5f);
        Assert.True(rb.transform.position.X > 2.5f);
        Assert.Equal(0f, rb.angularVelocity, 1e-5f);
    }

    [Fact]
    public void KinematicMovePositionSweepsThereInOneStep()
    {
        using var host = Host();
        var rb = Ball("mover", Vector2.Zero, type: RigidbodyType2D.Kinematic);
        rb.MovePosition(new Vector2(1f, 0.5f));
        host.Step();
        Near(new Vector2(1f, 0.5f), Xy(rb.transform.position), 1e-4f);
        Near(Vector2.Zero, rb.velocity, 1e-6f);
        // A second step shows that the move was used up by the first and doesn't carry on.
        host.Step();
        Near(new Vector2(1f, 0.5f), rb.position, 1e-4f);
    }

    [Fact]
    public void ChildBodyUnderAMovingBodyKeepsItsOwnWorldPose()
    {
        using var host = Host();
        var parent = Ball("parent", Vector2.Zero);
        // By plain transform parenting the child would be carried along to (6, 0); the physics
        // pose must win and keep it at (5, 0).
        var child = Ball("child", new Vector2(5f, 0f), parent: parent.transform);
        child.transform.position = new Vector3(5f, 0f, 0f);
        parent.velocity = new Vector2(1f, 0f);
        host.Step(50);
        // The parent moved 1 unit; the child has no velocity and stays where physics put it.
        Near(new Vector2(1f, 0f), Xy(parent.transform.position), 1e-3f);
        Near(new Vector2(5f, 0f), Xy(child.transform.position), 1e-3f);
        Near(new Vector2(5f, 0f), child.position, 1e-3f);
    }

    [Fact]
    public void SimulatedOffStopsTheBodyAndHidesItFromQueries()
    {
        using var host = Host();
        var rb = Ball("ball", Vector2.Zero, gravityScale: 1f);
        rb.simulated = false;
        host.Step(10);
        Assert.Equal(0f, rb.transform.position.Y, 1e-6f);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        rb.simulated = true;
        // Asked before any step, so turning simulation back on must reach queries at once.
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.Zero));
        host.Step(10);
        Assert.True(rb.transform.position.Y < 0f);
    }
}
