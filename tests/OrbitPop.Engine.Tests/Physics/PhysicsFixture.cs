/*
 * Builds the hosts, bodies and circles that the physics tests start from, and offers the vector
 * helpers and the callback recorder they check results with. A test calls Host first, then Ball
 * for a body with its own circle or Circle for a bare collider, and may add a ContactLog to an
 * object to record its contacts.
 */
using System.Numerics;

namespace OrbitPop.Engine.Tests.Physics;

/// <summary>Small builders shared by the physics tests; frame time 0.02 s = one physics step per frame.</summary>
internal static class PhysicsFixture
{
    public const float Dt = 0.02f;

    public static HeadlessHost Host() => new(frameTime: Dt);

    /// <summary>
    /// Gravity is off by default, so a ball moves only as a test makes it.
    /// </summary>
    public static Rigidbody2D Ball(string name, Vector2 position, float radius = 0.5f,
        RigidbodyType2D type = RigidbodyType2D.Dynamic, float gravityScale = 0f, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        // Sets the world position after parenting, so the position argument means world space even
        // under a moved parent.
        go.transform.position = new Vector3(position, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        rb.gravityScale = gravityScale;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        return rb;
    }

    /// <summary>
    /// Adds no body: the collider is static unless an object above it has a Rigidbody2D, which it
    /// then belongs to.
    /// </summary>
    public static CircleCollider2D Circle(string name, Vector2 position, float radius = 0.5f, Transform? parent = null, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        if (parent != null) go.transform.SetParent(parent, true);
        go.transform.position = new Vector3(position, 0f);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        return c;
    }

    public static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Turns counterclockwise for positive angles: (2, 0) by 90 degrees gives (0, 2).
    /// </summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a) * v.X - MathF.Sin(a) * v.Y, MathF.Sin(a) * v.X + MathF.Cos(a) * v.Y);
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    /// <summary>Records contact callbacks as text, and keeps the collisions.</summary>
    public sealed class ContactLog : Behaviour
    {
        public readonly List<string> Calls = new();
        public readonly List<Collision2D> Enters = new();
        /// <summary>
        /// Receives the engine's shared collision object, not the copy kept in Enters, so a handler
        /// must read what it needs during the call.
        /// </summary>
        public Action<Collision2D>? OnEnter;

        protected internal override void OnCollisionEnter2D(Collision2D c)
        {
            Calls.Add("enter:" + c.gameObject.name);
            Enters.Add(c.Copy()); // the engine refills one object for every callback
            OnEnter?.Invoke(c);
        }

        protected internal override void OnCollisionExit2D(Collision2D c) => Calls.Add("exit:" + c.gameObject.name);
        protected internal override void OnTriggerEnter2D(Collider2D other) => Calls.Add("tenter:" + other.gameObject.name);
        protected internal override void OnTriggerExit2D(Collider2D other) => Calls.Add("texit:" + other.gameObject.name);
    }
}
