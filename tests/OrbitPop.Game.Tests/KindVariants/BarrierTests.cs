/*
 * Checks the fixed-element aligner, the screen-fitted element and the revolving and test barriers,
 * building them through GameMainSpecialsWiring in a bare headless host. The host-based tests get
 * their host from Host, add objects, step some frames and then read transforms, velocities or
 * flags, since the effects under test show only once frames have run. The lattice test needs no
 * host: it calls FixedElementAligner.NearestLatticePoint directly with random points. Expected
 * places are written in R and H, the measures of a hexagonal lattice whose neighbours lie 2R
 * apart.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter.Barriers;

namespace OrbitPop.Game.Tests.KindVariants;

public sealed class BarrierTests
{
    private const float R = 0.6f;                       // bubble radius
    /// <summary>
    /// Distance between lattice rows: a neighbour 2R away at 60 degrees rises 2R * sin 60 = R *
    /// sqrt 3, about 1.039 for R = 0.6.
    /// </summary>
    private static readonly float H = R * MathF.Sqrt(3f);

    private static HeadlessHost Host(int width = 1080, int height = 1920)
    {
        // These tests do not build a SpecialsScene, so they must clear the shared static state
        // themselves before a host exists; otherwise handlers left by an earlier test could leak
        // in.
        SpecialsScene.ResetStatics();
        var host = new HeadlessHost(seed: 5, frameTime: SpecialsScene.Step, screenWidth: width, screenHeight: height);
        BubblePrefabs.ConfigurePhysicsLayers(host.Runtime.Physics);
        return host;
    }

    /// <summary>
    /// The Attachable goes on before the StickyStaticBubble, the same order SpecialsScene uses for
    /// its centre, and is then read back through the sticky bubble.
    /// </summary>
    private static Attachable Anchor(string name, Vector3 position, float zDegrees)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, QuaternionExt.FromZ(zDegrees));
        go.AddComponent<Attachable>();
        return go.AddComponent<StickyStaticBubble>().Attachable;
    }

    /// <summary>
    /// Takes the first slot from the anchor's own frame to world space, so the result reflects both
    /// the position and the turn that the aligner gave the anchor.
    /// </summary>
    private static Vector3 FirstSlotWorld(Attachable a) =>
        a.GetParentForChildrenOfThisFixed()!.TransformPoint(a.GetAllAttachmentPoints().First().LocalPosition);

    // Reference at the origin, unturned: its first slot sits at (2R, 0), and lattice points are
    // (2R m + R (k mod 2), H k).
    public static TheoryData<string, Vector3, float, Vector3, float> Elements => new()
    {
        // name, element position, element turn (deg), expected first slot afterwards, expected turn
        { "on the lattice", new(5 * R, H, 0), 0f, new(7 * R, H, 0), 0f },
        { "61 degrees turns back 1", new(4 * R, 2 * H, 0), 61f, new(4 * R + 2 * R * MathF.Cos(MathF.PI / 3), 2 * H + 2 * R * MathF.Sin(MathF.PI / 3), 0), 60f },
        { "59 degrees turns back 59", new(4 * R, 2 * H, 0), 59f, new(6 * R, 2 * H, 0), 0f },
        { "a little ahead along the rows", new(4.3f * R, 0, 0), 0f, new(6 * R, 0, 0), 0f },
        // Behind the reference's first slot: a plain remainder would send this one a lattice step away.
        { "a little behind along the rows", new(-6.4f * R, 0, 0), 0f, new(-4 * R, 0, 0), 0f },
        { "between rows, below", new(1.1f * R, -1.4f * H, 0), 0f, new(3 * R, -H, 0), 0f },
    };

    [Theory]
    [MemberData(nameof(Elements))]
    public void The_aligner_snaps_an_anchor_onto_the_first_ones_lattice(string name, Vector3 position, float turn, Vector3 expectedSlot, float expectedTurn)
    {
        using var host = Host();
        var first = Anchor("first", Vector3.Zero, 0f);
        var element = Anchor(name, position, turn);
        var aligner = GameMainSpecialsWiring.AddFixedElementAligner([first, element]);
        // The anchors are compared only after a frame has run. The first in the list is the
        // reference, which is why its position is checked to be still zero below.
        host.Step();

        var slot = FirstSlotWorld(element);
        Assert.True(Vector3.Distance(expectedSlot, slot) < 1e-3f, $"{name}: first slot at {slot}, expected {expectedSlot}");
        // The % operator keeps the sign of its left side, so 360 is added and the remainder taken
        // again: -300 becomes 60, and 60 stays 60.
        float z = ((element.transform.eulerZ % 360f) + 360f) % 360f;
        Assert.Equal(expectedTurn, z, 2);
        Assert.Equal(Vector3.Zero, first.transform.position);
        Assert.NotNull(aligner);
    }

    [Fact]
    public void Any_point_snaps_to_a_lattice_point_no_farther_than_the_lattice_allows()
    {
        // The farthest a point can be from a hexagonal lattice is the circumradius of its cells.
        float worst = 2f * R / MathF.Sqrt(3f);
        // The fixed seed gives the same 500 points on each run, so a failure can be repeated.
        var random = new RandomSource(11);
        for (int i = 0; i < 500; i++)
        {
            var p = new Vector3(random.Range(-20f, 20f), random.Range(-20f, 20f), 0f);
            var c = FixedElementAligner.NearestLatticePoint(p, Vector3.Zero, Vector3.UnitX, R);
            Assert.True(Vector3.Distance(p, c) <= worst + 1e-4f, $"{p} -> {c}");
            // The row number must come out whole, and so must the column once the shift is
            // removed. Odd rows are shifted by R: for c = (3R, -H), k is -1 and m is (3R - R) / 2R
            // = 1.
            float k = c.Y / H;
            Assert.Equal(MathF.Round(k), k, 3);
            float m = (c.X - R * (MathF.Abs(MathF.Round(k)) % 2)) / (2 * R);
            Assert.Equal(MathF.Round(m), m, 3);
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void A_screen_fitted_element_covers_the_whole_view(int width, int height)
    {
        using var host = Host(width, height);
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.orthographicSize = 8f;
        var element = GameMainSpecialsWiring.AddScreenFittedElement("Tint", null, Color.white, 0);
        host.Step();
        // An orthographic size is half the view height, so 8 gives a height of 16. The width
        // follows the screen's shape: 16 * 1080 / 1920 = 9 upright, about 28.4 on its side.
        Assert.Equal(new Vector3(16f * width / height, 16f, 0f), element.transform.localScale);

        // Changing the size after the first fit shows that the element follows the camera later
        // too, and does not fit itself just once.
        camera.orthographicSize = 11f;
        host.Step();
        Assert.Equal(new Vector3(22f * width / height, 22f, 0f), element.transform.localScale);
    }

    [Fact]
    public void The_revolving_barrier_circles_the_centre_and_sends_a_shot_back()
    {
        using var host = Host();
        var barrier = GameMainSpecialsWiring.AddRevolvingBarrier(Vector3.Zero);
        host.Step();
        // The parent does the turning; the barrier sits at a fixed offset along the parent's X
        // axis, as the local position check below confirms.
        float z0 = barrier.transform.parent!.eulerZ;
        host.RunFor(0.5f);
        // Brings the difference into 0 to 360, so passing the zero mark does no harm: from 350 to
        // 80 gives -270, then 90. A turn in the other direction would show as 270 and fail.
        float turned = ((barrier.transform.parent!.eulerZ - z0) % 360f + 360f) % 360f;
        Assert.InRange(turned, 90f - 2f, 90f + 2f);                  // 180 degrees/s
        Assert.Equal(barrier.yLocalOffset, barrier.transform.localPosition.X, 4);

        // Off its turning parent it stands still; fire a shot and a plain bubble at it from the outside in.
        barrier.transform.SetParent(null, true);
        host.Step();
        var at = barrier.transform.position;
        // The centre is at the origin, so the barrier's own position, made unit length, points
        // away from the centre.
        var outward = Vector3.Normalize(at);
        // Aims a body from the given place straight at the barrier, at speed 10 and without
        // gravity, so that only a collision can change its velocity.
        Rigidbody2D Fire(string name, Vector3 from)
        {
            var go = new GameObject(name) { layer = BubblePrefabs.BubbleInGridOrShotLayer };
            go.transform.position = from;
            var body = go.AddComponent<Rigidbody2D>();
            body.gravityScale = 0f;
            go.AddComponent<CircleCollider2D>().radius = R;
            var v = at - from;
            body.velocity = 10f * Vector2.Normalize(new Vector2(v.X, v.Y));
            return body;
        }
        // The two bodies differ in name alone, so the name is what makes the barrier turn this one
        // back. From 3 units away at speed 10 it arrives within about 0.3 s, leaving time to fly
        // back out.
        var shot = Fire(string.Format(OrbitPop.Game.Shooter.Shooter.BubbleNameFormat, 7), at + 3f * outward);
        host.RunFor(0.8f);
        Assert.True(barrier.isVelocityReversed);
        // The shot flies back the way it came: outwards.
        var out2 = new Vector2(outward.X, outward.Y);
        Assert.True(Vector2.Dot(shot.velocity, out2) > 9f, $"shot velocity {shot.velocity}");

        GameObject.Destroy(shot.gameObject);
        host.Step();
        // Cleared by hand because the first shot set it; left true, the check after the plain
        // bubble could not tell the two apart.
        barrier.isVelocityReversed = false;
        var plain = Fire("Bubble", at + 3f * outward);
        host.RunFor(0.8f);
        Assert.False(barrier.isVelocityReversed);
        Assert.True(Vector2.Dot(plain.velocity, out2) < -9f); // passes through unturned
    }

    [Fact]
    public void Test_barriers_come_up_while_K_is_held_and_each_goes_after_3_s()
    {
        using var host = Host();
        var activator = GameMainSpecialsWiring.AddTestBarriers(Vector3.Zero);
        var posts = new[] { activator.Barrier1!, activator.Barrier2!, activator.Barrier3!, activator.Barrier4! };
        host.KeyDown(KeyCode.K);
        host.RunFor(0.5f);
        host.KeyUp(KeyCode.K);
        // One more frame after the key goes up lets the release be noticed before the posts are
        // read.
        host.Step();
        Assert.Contains(posts[..3], p => p.activeSelf);
        Assert.False(posts[3].activeSelf); // the fourth is never drawn

        // Longer than the 3 s a post stays up, counted from the release, so even one raised in the
        // last held frame has gone.
        host.RunFor(3.2f);
        Assert.All(posts, p => Assert.False(p.activeSelf));
        Assert.All(posts, p => Assert.Equal(0, p.GetComponent<OrbitPop.Game.Shooter.Barriers.Barrier>()!.counter));
    }
}
