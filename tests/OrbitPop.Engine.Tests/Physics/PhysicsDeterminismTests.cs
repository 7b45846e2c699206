/*
 * Checks that the physics simulation is repeatable: two runs with one seed must end in
 * bit-identical transforms, while another seed must not. ScriptedRun builds its own host, plays a
 * fixed scene for 240 frames and folds the final poses into one number, which the test compares.
 * The seed acts through the host's random source, which picks the direction of the shots.
 */
using System.Numerics;
using static OrbitPop.Engine.Tests.Physics.PhysicsFixture;

namespace OrbitPop.Engine.Tests.Physics;

public class PhysicsDeterminismTests
{
    /// <summary>A small cluster on a turning anchor, hit by shots, with a falling body; returns a hash of every body transform.</summary>
    private static ulong ScriptedRun(int seed)
    {
        using var host = new HeadlessHost(seed: seed, frameTime: Dt);
        var anchor = Ball("anchor", Vector2.Zero, type: RigidbodyType2D.Kinematic);
        var bodies = new List<Rigidbody2D> { anchor };
        for (int i = 0; i < 24; i++)
        {
            // Integer division makes four rings of six at radii 1 to 4, each turned 30 degrees
            // further. For i = 7 that is radius 2 at 420 + 30 degrees, which is the same as 90.
            var place = Rotate(new Vector2(1f + i / 6, 0f), i * 60f + (i / 6) * 30f);
            var b = Ball("bubble" + i, place, radius: 0.45f);
            var j = b.gameObject.AddComponent<RelativeJoint2D>();
            j.connectedBody = anchor;
            j.linearOffset = place;
            j.maxForce = 20f;
            bodies.Add(b);
        }
        var sleeper = Circle("sleeper", new Vector2(0f, 5f), radius: 0.45f);
        var faller = Ball("faller", new Vector2(3f, 8f), gravityScale: 1f);
        bodies.Add(faller);

        anchor.angularVelocity = 20f;
        for (int frame = 0; frame < 240; frame++)
        {
            // Fires at frames 0, 60, 120 and 180, from 6 units out towards the centre.
            if (frame % 60 == 0)
            {
                var dir = Rotate(Vector2.UnitX, host.Runtime.Random.Range(0f, 360f));
                var shot = Ball("shot" + frame, -dir * 6f, radius: 0.45f);
                shot.velocity = dir * 12f;
                bodies.Add(shot);
            }
            if (frame == 120) sleeper.transform.SetParent(anchor.transform, true);
            host.Step();
        }

        ulong h = 14695981039346656037UL;
        // Works on the raw bits, so even the smallest rounding difference changes the hash. The
        // order of the calls counts too, so bodies has to be filled in the same order in each run.
        void Mix(float f) { h ^= (uint)BitConverter.SingleToInt32Bits(f); h *= 1099511628211UL; }
        foreach (var b in bodies)
        {
            var p = b.transform.position;
            Mix(p.X); Mix(p.Y);
            var q = b.transform.rotation;
            Mix(q.Z); Mix(q.W);
        }
        // The sleeper has no body and so isn't in the list; it is mixed in separately.
        var s = sleeper.transform.position;
        Mix(s.X); Mix(s.Y);
        return h;
    }

    [Fact]
    public void IdenticalRunsGiveTheSameTransforms()
    {
        ulong first = ScriptedRun(7);
        Assert.Equal(first, ScriptedRun(7));
        Assert.NotEqual(first, ScriptedRun(8)); // the hash does see the run
    }
}
