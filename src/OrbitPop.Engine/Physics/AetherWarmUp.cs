using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace OrbitPop.Engine;

/// <summary>
/// Runs a small private Aether world the way the game's physics uses it, so that the code Aether has
/// no ahead-of-time copy of (its broad phase over its proxy struct, the sort of its pairs, ...) is
/// compiled on the calling thread and not in the game's first level. The world shares nothing with
/// the game's (Aether keeps no state between worlds that circles touch), so any thread may run it.
/// </summary>
public static class AetherWarmUp
{
    private const float Step = 0.02f;

    /// <summary>Builds, steps and takes apart the world; returns the contacts begun, a figure a caller can ignore.</summary>
    public static int Run()
    {
        var world = new World(new AVec(0f, 0f));
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        int begun = 0;
        world.ContactManager.BeginContact = contact =>
        {
            contact.GetWorldManifold(out _, out _);
            begun += contact.Manifold.PointCount;
            return true;
        };
        world.ContactManager.EndContact = static _ => { };

        // A cluster: circles on one big body, and a few bodies held to it by motor joints.
        var anchor = world.CreateBody(new AVec(0f, 0f), 0f, BodyType.Dynamic);
        for (int i = 0; i < 9; i++) anchor.Add(new Fixture(new CircleShape(0.5f, 1f) { Position = new AVec(i % 3 - 1f, i / 3 - 1f) }));
        var held = new List<Body>();
        var joints = new List<MotorJoint>();
        for (int i = 0; i < 6; i++)
        {
            var body = new Body { SleepingAllowed = true };
            world.Add(body);
            body.BodyType = BodyType.Dynamic;
            body.Position = new AVec(i - 2.5f, 2.2f);
            body.Add(new Fixture(new CircleShape(0.5f, 1f)));
            var joint = new MotorJoint(anchor, body, useWorldCoordinates: false) { MaxForce = 50f, MaxTorque = 50f, LinearOffset = new AVec(i - 2.5f, 2f) };
            world.Add(joint);
            held.Add(body);
            joints.Add(joint);
        }
        // A static circle, a sensor, and a fast shot that meets the static one (time of impact) and the cluster.
        var post = new Body { BodyType = BodyType.Static };
        world.Add(post);
        post.Add(new Fixture(new CircleShape(0.5f, 0f)));
        post.Position = new AVec(0f, -4f);
        var sensor = world.CreateBody(new AVec(0f, 0f), 0f, BodyType.Static);
        sensor.Add(new Fixture(new CircleShape(3f, 0f)) { IsSensor = true });
        var shot = world.CreateBody(new AVec(0f, -12f), 0f, BodyType.Dynamic);
        shot.IsBullet = true;
        shot.Add(new Fixture(new CircleShape(0.5f, 1f)));
        shot.LinearVelocity = new AVec(0f, 120f);

        int found = 0;
        var box = new AABB(new AVec(-3f, -3f), new AVec(3f, 3f));
        for (int i = 0; i < 30; i++)
        {
            foreach (var body in held) body.ApplyForce(new AVec(0f, -9.8f * body.Mass));
            anchor.ApplyTorque(0.5f);
            world.Step(Step);
            world.QueryAABB(f => { found++; return true; }, ref box);
            world.RayCast((f, point, normal, fraction) => fraction, new AVec(-6f, 0.1f), new AVec(6f, 0.1f));
        }
        // Take pieces out as a pop does: a fixture off the big body, a joint, a body.
        anchor.Remove(anchor.FixtureList[0]);
        anchor.ResetMassData();
        world.Remove(joints[0]);
        world.Remove(held[0]);
        world.Step(Step);
        world.Clear();
        return begun + found;
    }
}
