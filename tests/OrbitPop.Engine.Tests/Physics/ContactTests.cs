/*
 * Checks which contact callbacks reach which behaviours, in what order, and what data they carry.
 * A test places bodies with Ball and Circle, attaches a ContactLog, sets a velocity and steps the
 * host until the circles have met, passed or parted; then it compares the logged texts or the
 * final positions. A frame lasts 0.02 s, so 50 steps are one second. Bodies fly straight unless a
 * test asks for gravity.
 */
using System.Numerics;
using static OrbitPop.Engine.Tests.Physics.PhysicsFixture;

namespace OrbitPop.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The directions have length 1, the last one because 0.36 + 0.64 = 1; the expected speeds and
    /// distances rely on that.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(-0.6f, 0.8f)]
    public void AHitsNormalAndRelativeVelocityPushTheRestingBodyAlongTheShot(float dx, float dy)
    {
        using var host = Host();
        var travel = new Vector2(dx, dy);
        var rest = Ball("rest", Vector2.Zero);
        // Centres start 3 apart and the radii sum to 1, so the shot covers 2 units at speed 6 and
        // hits after about a third of a second.
        var shot = Ball("shot", -travel * 3f);
        var shotLog = shot.gameObject.AddComponent<ContactLog>();
        var restLog = rest.gameObject.AddComponent<ContactLog>();
        shot.velocity = travel * 6f;
        Vector2 impulse = default;
        shotLog.OnEnter = c =>
        {
            var n = c.GetContact(0).normal;
            // The two signs cancel out: with n = -travel and relative velocity 6 * travel the dot
            // product is -6, so the result is 12 * mass * travel, along the shot. Here c.rigidbody
            // is the resting body, so its mass is the one used.
            impulse = n * 2f * c.rigidbody!.mass * Vector2.Dot(c.relativeVelocity, n);
        };
        host.RunUntil(() => shotLog.Enters.Count > 0, 2f);

        var hit = Assert.Single(shotLog.Enters);
        Assert.Same(rest.GetComponent<CircleCollider2D>(), hit.collider);
        Assert.Same(shot.GetComponent<CircleCollider2D>(), hit.otherCollider);
        Assert.Same(rest, hit.rigidbody);
        Assert.Same(shot, hit.otherRigidbody);
        Assert.Same(rest.gameObject, hit.gameObject);
        Assert.Equal(1, hit.contactCount);
        // The shot's velocity relative to the resting body, from before the solver.
        Near(travel * 6f, hit.relativeVelocity, 1e-3f);
        // The normal points from the other collider (the resting body) towards this one.
        Near(-travel, hit.GetContact(0).normal, 1e-3f);
        Assert.True(Vector2.Dot(Vector2.Normalize(impulse), travel) > 0.999f, $"impulse {impulse}");

        var seen = Assert.Single(restLog.Enters);
        Near(-travel * 6f, seen.relativeVelocity, 1e-3f);
        Near(travel, seen.GetContact(0).normal, 1e-3f);
        // Seen from the resting body both the normal and the relative velocity are reversed. The
        // dot product is again -6, but n is now +travel, so the same formula points against the
        // shot.
        var restImpulse = seen.GetContact(0).normal * 2f * seen.rigidbody!.mass * Vector2.Dot(seen.relativeVelocity, seen.GetContact(0).normal);
        Assert.True(Vector2.Dot(restImpulse, travel) < 0f, "the shot itself is pushed back");
        // Contact point halfway between the touching circles.
        Near(-travel * 0.5f, hit.GetContact(0).point, 0.1f);
    }

    [Theory]
    [InlineData(8, 9, true, false)]
    [InlineData(8, 9, false, true)]
    [InlineData(8, 8, true, false)]
    [InlineData(0, 9, true, true)] // only 8 and 9 are kept apart
    public void CollisionMatrixFiltersContacts(int layerA, int layerB, bool ignore89, bool expectContact)
    {
        using var host = Host();
        if (ignore89)
        {
            // Pairs are ignored one by one: 8 with 9 doesn't cover 8 with itself, which the third
            // case needs.
            Physics2D.IgnoreLayerCollision(8, 9);
            Physics2D.IgnoreLayerCollision(8, 8);
        }
        var a = Ball("a", new Vector2(-2f, 0f));
        a.gameObject.layer = layerA;
        var b = Ball("b", new Vector2(2f, 0f));
        b.gameObject.layer = layerB;
        var log = a.gameObject.AddComponent<ContactLog>();
        a.velocity = new Vector2(4f, 0f);
        b.velocity = new Vector2(-4f, 0f);
        host.Step(60);
        Assert.Equal(expectContact, log.Calls.Contains("enter:b"));
        // Unhindered, each body travels 4.8 units in 60 steps, so a ends at 2.8 and b at -2.8. If
        // they collide, they keep their order.
        Assert.Equal(expectContact, a.position.X < b.position.X); // passed through otherwise
        // In the table above, the case with layer 0 is the only one whose pair stays allowed
        // although the matrix was changed.
        Assert.Equal(ignore89 && layerA != 0, Physics2D.GetIgnoreLayerCollision(layerA, layerB));
    }

    [Fact]
    public void ChangingALayerOrTheMatrixUpdatesLiveFixtures()
    {
        using var host = Host();
        Physics2D.IgnoreLayerCollision(8, 0);
        var floor = Circle("floor", new Vector2(0f, -1f), radius: 0.5f);
        var ball = Ball("ball", new Vector2(0f, 3f), gravityScale: 1f);
        ball.gameObject.layer = 8;
        host.Step(100);
        Assert.True(ball.position.Y < -3f, "falls through the floor");

        ball.transform.position = new Vector3(0f, 3f, 0f);
        // Clears the speed gained in the first fall, so the second drop starts from rest.
        ball.velocity = Vector2.Zero;
        ball.gameObject.layer = 0;
        host.Step(100);
        // The floor's top is at -1 + 0.5 = -0.5, so a ball of radius 0.5 comes to rest with its
        // centre at 0.
        Assert.Equal(0f, ball.position.Y, 0.05f);

        // The ball is lying on the floor at this point, so the change has to end a contact that
        // already exists.
        Physics2D.IgnoreLayerCollision(0, 0);
        host.Step(100);
        Assert.True(ball.position.Y < -3f, "falls through once the matrix says so");
        _ = floor;
    }

    [Fact]
    public void TriggerEnterAndExitComeInPairsOnBothSides()
    {
        using var host = Host();
        var zone = Circle("zone", Vector2.Zero, radius: 1f);
        zone.isTrigger = true;
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var ball = Ball("ball", new Vector2(-4f, 0f));
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        ball.velocity = new Vector2(4f, 0f);
        // In 2 s at 4 units per second the ball goes from -4 to 4, right across the zone, whose
        // radius is 1.
        host.Step(100);
        Assert.Equal(new[] { "tenter:zone", "texit:zone" }, ballLog.Calls);
        Assert.Equal(new[] { "tenter:ball", "texit:ball" }, zoneLog.Calls);
        Assert.True(ball.position.X > 3f, "a trigger gives no contact response");

        // Leaving by being switched off also ends the pair.
        ballLog.Calls.Clear();
        ball.transform.position = new Vector3(0f, 0f, 0f);
        ball.velocity = Vector2.Zero;
        // Three steps inside the zone must give a single enter, not one per step.
        host.Step(3);
        Assert.Equal(new[] { "tenter:zone" }, ballLog.Calls);
        ball.GetComponent<CircleCollider2D>()!.enabled = false;
        host.Step();
        Assert.Equal(new[] { "tenter:zone", "texit:zone" }, ballLog.Calls);
    }

    [Fact]
    public void CollisionExitFollowsEnterAndReachesTheBodysObject()
    {
        using var host = Host();
        var rest = Ball("rest", Vector2.Zero);
        var shot = Ball("shot", new Vector2(-3f, 0f));
        // The shot's collider sits on a child: the body's object hears about it too.
        var child = Circle("shotChild", new Vector2(-3f, 0f), radius: 0.5f, parent: shot.transform);
        child.bounciness = 1f; // bounces off, so the contact ends
        // Leaves the child's circle as the only one that can touch, so the entries in the body's
        // log must come from the child's contact.
        shot.GetComponent<CircleCollider2D>()!.enabled = false;
        var bodyLog = shot.gameObject.AddComponent<ContactLog>();
        var childLog = child.gameObject.AddComponent<ContactLog>();
        shot.velocity = new Vector2(5f, 0f);
        host.Step(60);
        Assert.Equal(new[] { "enter:rest", "exit:rest" }, bodyLog.Calls);
        Assert.Equal(new[] { "enter:rest", "exit:rest" }, childLog.Calls);
    }

    [Fact]
    public void AnExceptionInAContactCallbackIsLoggedCountedAndIsolated()
    {
        using var host = Host();
        var rest = Ball("rest", Vector2.Zero);
        var shot = Ball("shot", new Vector2(-2f, 0f));
        shot.gameObject.AddComponent<Thrower>();
        var log = shot.gameObject.AddComponent<ContactLog>();
        shot.velocity = new Vector2(5f, 0f);
        int before = host.Runtime.ExceptionCount;
        host.Step(30);
        // Only one more exception over 30 steps: the hit comes after about 10 of them, and enter
        // is not repeated for the same contact.
        Assert.Equal(before + 1, host.Runtime.ExceptionCount);
        Assert.True(host.LoggedContaining("Thrower.OnCollisionEnter2D on 'shot'"));
        // The log sits on the same object as the thrower and must still hear of the hit.
        Assert.Contains("enter:rest", log.Calls);
        _ = rest;
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEnter2D(Collision2D collision) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void DisabledBehavioursHearNothing()
    {
        using var host = Host();
        Ball("rest", Vector2.Zero);
        var shot = Ball("shot", new Vector2(-2f, 0f));
        var deaf = shot.gameObject.AddComponent<ContactLog>();
        deaf.enabled = false;
        // An enabled twin on the same object proves the contact did happen.
        var hearing = shot.gameObject.AddComponent<ContactLog>();
        shot.velocity = new Vector2(5f, 0f);
        host.Step(30);
        Assert.Contains("enter:rest", hearing.Calls);
        Assert.Empty(deaf.Calls);
    }
}
