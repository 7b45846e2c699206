/*
 * Runs RelativeJoint2D in a stepped host and checks that it pulls its body to a linear and angular
 * offset measured in the connected body's frame. Most tests make an anchor and a bubble with Ball,
 * tie them with Hold, step, and compare the bubble's pose with the offset carried through the
 * anchor's pose. The host comes first in each test, since bodies and joints are made while it is
 * live. Others watch the engine object behind j.Joint: a step builds it, it goes away when an end
 * leaves the simulation, and it can be reused when the joint is enabled again.
 */
using System.Numerics;
using static OrbitPop.Engine.Tests.Physics.PhysicsFixture;

namespace OrbitPop.Engine.Tests.Physics;

public class RelativeJointTests
{
    /// <summary>
    /// The joint sits on body, and offset is the place it should take in the frame of to. Angular
    /// offset and correction scale keep their defaults, so a test that needs others sets them on
    /// the returned joint before stepping.
    /// </summary>
    private static RelativeJoint2D Hold(Rigidbody2D body, Rigidbody2D? to, Vector2 offset, float maxForce = 1000f)
    {
        var j = body.gameObject.AddComponent<RelativeJoint2D>();
        j.connectedBody = to;
        j.linearOffset = offset;
        j.maxForce = maxForce;
        return j;
    }

    // A joint is Aether's object: the frame's byte count by phase gives it to the step, so what the
    // bridge makes for it stays small. Warmed on another pair first, so only the joint is new.
    [Fact]
    public void The_bytes_of_a_joint_built_in_a_frame_count_as_the_physics_steps()
    {
        using var host = Host();
        var anchor = Ball("anchor", Vector2.Zero, type: RigidbodyType2D.Kinematic);
        Hold(Ball("warm", new Vector2(2f, 0f)), anchor, new Vector2(2f, 0f));
        var bubble = Ball("bubble", new Vector2(0f, 2f));
        host.Step(3);
        var rt = host.Runtime;
        // Measuring covers just the making of the component and the one step that builds its
        // engine joint, so the three warm-up steps stay out of the counts.
        rt.MeasurePhases = true;
        var j = Hold(bubble, anchor, new Vector2(0f, 2f));
        host.Step();
        rt.MeasurePhases = false;
        // Shows that the joint was built inside the measured step; without it the byte counts
        // below would prove nothing.
        Assert.NotNull(j.Joint);
        long bridge = rt.PhaseBytes[(int)FramePhase.PhysicsBridge], step = rt.PhaseBytes[(int)FramePhase.PhysicsStep];
        Assert.True(step >= 200, $"step {step} B: the joint's objects are not counted there");
        Assert.True(bridge < 200, $"bridge {bridge} B: the joint's objects are counted there");
    }

    [Fact]
    public void HoldsTheBodyAtItsOffsetInTheConnectedBodysFrameAsItTurns()
    {
        using var host = Host();
        var anchor = Ball("anchor", new Vector2(1f, 2f), type: RigidbodyType2D.Kinematic);
        var bubble = Ball("bubble", new Vector2(4f, -1f)); // starts off its place
        // The target is (1, 2) + (2, 0) = (3, 2), so the bubble has to travel from (4, -1).
        Hold(bubble, anchor, new Vector2(2f, 0f));
        host.Step(100);
        Near(new Vector2(3f, 2f), Xy(bubble.transform.position), 0.01f);

        // 90 degrees per second for 50 steps, which is one second, gives a quarter turn. The
        // offset (2, 0) then points along (0, 2), so the place to reach is (1, 4); the 100 steps
        // after the stop let the bubble catch up.
        anchor.angularVelocity = 90f;
        host.Step(50);
        anchor.angularVelocity = 0f;
        host.Step(100);
        Assert.Equal(90f, anchor.rotation, 0.01f);
        Near(new Vector2(1f, 2f) + Rotate(new Vector2(2f, 0f), 90f), Xy(bubble.transform.position), 0.01f);
        // Angular offset 0: the bubble turns with the anchor.
        Assert.Equal(90f, bubble.transform.eulerZ, 0.5f);
    }

    // Held, pushed and let go; then put back at a set pose, still, and held again (its joint made
    // again at that moment, or for the first time).
    private static (Vector3 Position, float Rotation, bool Reused) HeldAgainAfterAPush(bool heldBefore)
    {
        using var host = Host();
        var anchor = Ball("anchor", Vector2.Zero, type: RigidbodyType2D.Kinematic);
        var bubble = Ball("bubble", new Vector2(2f, 0f));
        var j = Hold(bubble, anchor, new Vector2(2f, 0f), maxForce: 50f);
        // When false, the joint is off before the first step, so none is built, first stays null
        // and Reused comes out false.
        j.enabled = heldBefore;
        host.Step(2);
        // Pushes the bubble off its place while the joint, if on, works against it with at most 50
        // of force, so a reused joint has past effort it could wrongly bring back.
        bubble.AddForce(new Vector2(0f, 40f), ForceMode2D.Impulse);
        host.Step(5);
        var first = j.Joint;
        j.enabled = false;
        // A step with the joint off makes the release real to the physics before the joint is
        // enabled again.
        host.Step();
        // Pose and both velocities are set to the same values in both runs, so a difference after
        // the last 20 steps can only come from the joint.
        bubble.position = new Vector2(3f, 1f);
        bubble.rotation = 20f;
        bubble.velocity = Vector2.Zero;
        bubble.angularVelocity = 0f;
        j.enabled = true;
        host.Step(20);
        return (bubble.transform.position, bubble.rotation, first != null && ReferenceEquals(first, j.Joint));
    }

    /// <summary>
    /// Positions and rotations are compared with no tolerance, so even a small leftover impulse in
    /// the reused joint would fail the test.
    /// </summary>
    [Fact]
    public void A_joint_made_again_for_the_same_bodies_is_reused_and_holds_as_a_new_one()
    {
        var again = HeldAgainAfterAPush(heldBefore: true);
        var fresh = HeldAgainAfterAPush(heldBefore: false);
        Assert.True(again.Reused);
        Assert.False(fresh.Reused);
        // No push carried over from before it was let go.
        Assert.Equal(fresh.Position, again.Position);
        Assert.Equal(fresh.Rotation, again.Rotation);
    }

    [Fact]
    public void AngularOffsetIsDegreesRelativeToTheConnectedBody()
    {
        using var host = Host();
        var anchor = Ball("anchor", Vector2.Zero, type: RigidbodyType2D.Kinematic);
        anchor.rotation = 30f;
        var bubble = Ball("bubble", new Vector2(0f, 2f));
        var j = Hold(bubble, anchor, new Vector2(0f, 2f));
        j.angularOffset = 45f;
        // The angle settles at the anchor's 30 degrees plus the offset's 45, which is 75.
        host.Step(150);
        Assert.Equal(75f, bubble.rotation, 0.5f);
    }

    /// <summary>
    /// The anchor jumps 3 units, and the bubble's distance from its new place is read after 20
    /// steps: the strong joint has closed the gap to under 0.05, while the weak one still lags by
    /// more than 1. After 500 more steps both must have arrived, so a small force delays the body
    /// but doesn't lose it.
    /// </summary>
    [Theory]
    [InlineData(1000f, false)]
    [InlineData(2f, true)]
    public void ASmallMaxForceLetsTheBodyLagLikeASpring(float maxForce, bool lags)
    {
        using var host = Host();
        var anchor = Ball("anchor", Vector2.Zero, type: RigidbodyType2D.Kinematic);
        var bubble = Ball("bubble", new Vector2(2f, 0f));
        bubble.linearDamping = 2f; // settles instead of swinging about the place
        Hold(bubble, anchor, new Vector2(2f, 0f), maxForce);
        host.Step(10);

        anchor.transform.position = new Vector3(0f, 3f, 0f); // the cluster jumps
        host.Step(20);
        float lag = Vector2.Distance(new Vector2(2f, 3f), bubble.position);
        if (lags) Assert.True(lag > 1f, $"lag {lag}");
        else Assert.True(lag < 0.05f, $"lag {lag}");

        host.Step(500);
        Near(new Vector2(2f, 3f), bubble.position, 0.05f);
    }

    [Fact]
    public void OffsetChangesTakeEffectOnTheLiveJoint()
    {
        using var host = Host();
        var anchor = Ball("anchor", Vector2.Zero, type: RigidbodyType2D.Static);
        var bubble = Ball("bubble", new Vector2(1f, 0f));
        var j = Hold(bubble, anchor, new Vector2(1f, 0f));
        host.Step(50);
        // Kept so that Assert.Same can show the new offset was passed to the existing joint, not
        // to a rebuilt one.
        var joint = j.Joint;
        Assert.NotNull(joint);
        j.linearOffset = new Vector2(-1f, 1f);
        host.Step(100);
        Assert.Same(joint, j.Joint);
        Near(new Vector2(-1f, 1f), bubble.position, 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void CorrectionScaleReachesAether(float scale)
    {
        using var host = Host();
        var anchor = Ball("anchor", Vector2.Zero, type: RigidbodyType2D.Static);
        var bubble = Ball("bubble", new Vector2(2f, 0f));
        var j = Hold(bubble, anchor, new Vector2(2f, 0f));
        j.correctionScale = scale;
        host.Step();
        // Read from the Aether joint itself, to tell a value that was never passed on from one
        // that has no effect.
        Assert.Equal(scale, AetherAccess.GetCorrectionFactor(j.Joint!));

        // The knock makes an error of exactly 1 unit, which 25 steps must leave above 0.99 at
        // scale 0 and bring below 0.01 at scale 1.
        bubble.transform.position = new Vector3(2f, 1f, 0f); // knocked off its place
        host.Step(25);
        float error = Vector2.Distance(new Vector2(2f, 0f), bubble.position);
        // With no correction the joint only damps relative motion, so the error stays.
        if (scale == 0f) Assert.True(error > 0.99f, $"error {error}");
        else Assert.True(error < 0.01f, $"error {error}");
    }

    [Fact]
    public void JointFollowsBodiesLeavingAndReturning()
    {
        using var host = Host();
        var anchor = Ball("anchor", Vector2.Zero, type: RigidbodyType2D.Static);
        var bubble = Ball("bubble", new Vector2(3f, 0f));
        var j = Hold(bubble, anchor, new Vector2(1f, 0f));
        host.Step(50);
        Near(new Vector2(1f, 0f), bubble.position, 0.01f);

        // Losing the connected body drops the engine joint at the next step though j itself stays
        // enabled. The freed bubble then flies 5 units per second for half a second, from x = 1 to
        // about 3.5, well past the limit of 2.
        anchor.gameObject.SetActive(false);
        host.Step();
        Assert.Null(j.Joint);
        bubble.velocity = new Vector2(5f, 0f);
        host.Step(25);
        Assert.True(bubble.position.X > 2f);

        // Nothing is set on j here: the joint has to come back by itself once the anchor is active
        // again.
        anchor.gameObject.SetActive(true);
        host.Step(100);
        Assert.NotNull(j.Joint);
        Near(new Vector2(1f, 0f), bubble.position, 0.01f);

        j.enabled = false;
        bubble.velocity = new Vector2(0f, 5f);
        host.Step(25);
        Assert.True(bubble.position.Y > 2f);
    }

    [Fact]
    public void AutoConfigureTakesTheCurrentOffset()
    {
        using var host = Host();
        var anchor = Ball("anchor", new Vector2(1f, 1f), type: RigidbodyType2D.Static);
        anchor.rotation = 90f;
        var bubble = Ball("bubble", new Vector2(1f, 3f));
        var j = bubble.gameObject.AddComponent<RelativeJoint2D>();
        j.autoConfigureOffset = true;
        j.connectedBody = anchor;
        host.Step();
        // The bubble is (0, 2) from the anchor in world axes; turned back by the anchor's 90
        // degrees that is (2, 0). The angle is 0 - 90 = -90.
        Near(new Vector2(2f, 0f), j.linearOffset, 1e-4f);
        Assert.Equal(-90f, j.angularOffset, 0.01f);
    }
}
