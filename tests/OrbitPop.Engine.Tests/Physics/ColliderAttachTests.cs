/*
 * Checks which body a collider belongs to and that its fixture, its mass share and the results of
 * point queries follow changes in the hierarchy. Tests build bodies with Ball and bare colliders
 * with Circle, change a parent, a transform or an enabled state, and usually step the host so the
 * physics world takes the change in. The outcome is read back through attachedRigidbody, mass and
 * Physics2D.OverlapPoint. Both builders default to radius 0.5, so a body's mass is a multiple of
 * Area(0.5f).
 */
using System.Numerics;
using static OrbitPop.Engine.Tests.Physics.PhysicsFixture;

namespace OrbitPop.Engine.Tests.Physics;

public class ColliderAttachTests
{
    /// <summary>
    /// Expected mass of one circle, which equals its area because these tests leave the density at
    /// its default. Radius 0.5 gives about 0.785.
    /// </summary>
    private static float Area(float r) => MathF.PI * r * r;

    [Fact]
    public void ColliderReparentedUnderAnotherBodyMovesItsMassAndFollowsIt()
    {
        using var host = Host();
        var first = Ball("first", new Vector2(-4f, 0f));
        var anchor = Ball("anchor", new Vector2(3f, 0f));
        var sleeper = Circle("sleeper", new Vector2(-2f, 0f), radius: 0.5f, parent: first.transform);
        host.Step();
        Assert.Same(first, sleeper.attachedRigidbody);
        Assert.Equal(2 * Area(0.5f), first.mass, 1e-4f);
        Assert.Equal(Area(0.5f), anchor.mass, 1e-4f);

        // Keeping the world position leaves the sleeper at (-2, 0), now 5 units to the left of its
        // new body.
        sleeper.transform.SetParent(anchor.transform, worldPositionStays: true);
        host.Step();
        Assert.Same(anchor, sleeper.attachedRigidbody);
        Assert.Equal(Area(0.5f), first.mass, 1e-4f);
        Assert.Equal(2 * Area(0.5f), anchor.mass, 1e-4f);
        // Centre of mass halfway between the anchor (3, 0) and the sleeper (-2, 0).
        Near(new Vector2(0.5f, 0f), anchor.worldCenterOfMass, 1e-3f);

        anchor.velocity = new Vector2(0f, 2f);
        // 50 steps of 0.02 s are one second, so at 2 units per second the anchor carries the
        // sleeper from y = 0 to y = 2.
        host.Step(50);
        Near(new Vector2(-2f, 2f), Xy(sleeper.transform.position), 1e-2f);
        Assert.Same(sleeper, Physics2D.OverlapPoint(new Vector2(-2f, 2f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-2f, 0f)));
    }

    [Fact]
    public void ReparentingInsideAPrefabBuildIsNoticedAtTheNextStep()
    {
        using var host = Host();
        var anchor = Ball("anchor", new Vector2(3f, 0f));
        var loose = Circle("loose", new Vector2(-2f, 0f));
        // No parent-change message is sent while a prefab builds.
        new Prefab("adopter", _ => loose.transform.SetParent(anchor.transform, true)).Instantiate();
        // The step has to find the new parent by itself, and must move the mass along with the
        // attachment.
        host.Step();
        Assert.Same(anchor, loose.attachedRigidbody);
        Assert.Equal(2 * Area(0.5f), anchor.mass, 1e-4f);
    }

    [Fact]
    public void ColliderWithoutBodyIsStaticAndJoinsABodyAddedAboveIt()
    {
        using var host = Host();
        var holder = new GameObject("holder");
        var c = Circle("c", new Vector2(1f, 0f), parent: holder.transform);
        host.Step();
        Assert.Null(c.attachedRigidbody);
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(1f, 0f)));

        var rb = holder.AddComponent<Rigidbody2D>();
        // Without gravity the new body stays put, so the point query at (1, 0) still holds at the
        // end.
        rb.gravityScale = 0f;
        host.Step();
        Assert.Same(rb, c.attachedRigidbody);
        Assert.Equal(Area(0.5f), rb.mass, 1e-4f);

        // Destroys the component and not its object, so the collider lives on and has to become
        // static again in the same place.
        GameObject.Destroy(rb);
        host.Step(2);
        Assert.Null(c.attachedRigidbody);
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(1f, 0f)));
    }

    [Theory]
    [InlineData(false)] // the collider object itself moves
    [InlineData(true)]  // an object between it and the body moves
    public void LocalMovesUnderABodyMoveTheFixture(bool moveIntermediate)
    {
        using var host = Host();
        var body = Ball("body", Vector2.Zero, type: RigidbodyType2D.Kinematic);
        var mid = new GameObject("mid");
        mid.transform.SetParent(body.transform, false);
        var c = Circle("c", new Vector2(2f, 0f), parent: mid.transform);
        host.Step();
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(2f, 0f)));

        // Both branches bring the collider to world (2, 3): the first through the parent, with its
        // own local (2, 0) unchanged, the second directly.
        if (moveIntermediate) mid.transform.localPosition = new Vector3(0f, 3f, 0f);
        else c.transform.localPosition = new Vector3(2f, 3f, 0f);
        // Queries see the move before the next step.
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(2f, 3f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2f, 0f)));

        body.angularVelocity = 90f;
        host.Step(50);
        // 90 degrees per second for one second turns (2, 3) about the origin to (-3, 2).
        Assert.Same(c, Physics2D.OverlapPoint(Rotate(new Vector2(2f, 3f), 90f)));
    }

    [Fact]
    public void ScaleSizesTheCircleAndOffsetMovesIt()
    {
        using var host = Host();
        var c = Circle("c", Vector2.Zero, radius: 0.5f);
        c.transform.localScale = new Vector3(2f, 2f, 1f);
        c.offset = new Vector2(1f, 0f); // 2 world units at scale 2
        // The scale doubles both radius and offset: a circle of radius 1 around (2, 0) spans x
        // from 1 to 3. Hence 2.9 hits, while 3.1 and 0.9 miss. No step is taken, so the query
        // itself has to pick up the new collider.
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(2.9f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3.1f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.9f, 0f)));
    }

    [Fact]
    public void DisableOrDeactivateRemovesTheFixtureAndItsMass()
    {
        using var host = Host();
        var body = Ball("body", Vector2.Zero);
        var c = Circle("extra", new Vector2(2f, 0f), parent: body.transform);
        host.Step();
        Assert.Equal(2 * Area(0.5f), body.mass, 1e-4f);

        c.enabled = false;
        host.Step();
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2f, 0f)));
        // The body's own circle remains, so its mass drops to one area and not to zero.
        Assert.Equal(Area(0.5f), body.mass, 1e-4f);

        c.enabled = true;
        host.Step();
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(2f, 0f)));
        Assert.Equal(2 * Area(0.5f), body.mass, 1e-4f);

        c.gameObject.SetActive(false);
        host.Step();
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2f, 0f)));
        // The body goes off and on while its extra collider is inactive too. Once both are back,
        // the collider must have a fixture again and be attached to the same body.
        body.gameObject.SetActive(false);
        host.Step();
        body.gameObject.SetActive(true);
        c.gameObject.SetActive(true);
        host.Step();
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(2f, 0f)));
        Assert.Same(body, c.attachedRigidbody);
    }

    [Fact]
    public void StaticColliderFollowsItsTransform()
    {
        using var host = Host();
        var c = Circle("wall", Vector2.Zero);
        host.Step();
        c.transform.position = new Vector3(4f, 4f, 0f);
        host.Step();
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(4f, 4f)));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }
}
