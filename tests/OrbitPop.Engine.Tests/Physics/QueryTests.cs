using System.Numerics;
using static OrbitPop.Engine.Tests.Physics.PhysicsFixture;

namespace OrbitPop.Engine.Tests.Physics;

public class QueryTests
{
    private const int NoCollision = 8;
    private const int Shots = 9;

    /// <summary>Four circles on the x axis: plain, trigger, "No collision" sleeper, other layer.</summary>
    private static (CircleCollider2D plain, CircleCollider2D trigger, CircleCollider2D sleeper, CircleCollider2D shot) Row()
    {
        Physics2D.SetLayerName(NoCollision, "No collision");
        Physics2D.SetLayerName(Shots, "Shots");
        for (int i = 0; i < PhysicsWorld2D.LayerCount; i++) Physics2D.IgnoreLayerCollision(NoCollision, i);
        var plain = Circle("plain", new Vector2(2f, 0f));
        var trigger = Circle("trigger", new Vector2(4f, 0f));
        trigger.isTrigger = true;
        var anchor = Ball("anchor", new Vector2(0f, 10f), type: RigidbodyType2D.Kinematic);
        var sleeper = Circle("sleeper", new Vector2(6f, 0f), parent: anchor.transform, layer: NoCollision);
        var shot = Circle("shot", new Vector2(8f, 0f), layer: Shots);
        return (plain, trigger, sleeper, shot);
    }

    [Fact]
    public void LayerNamesAndMasks()
    {
        using var host = Host();
        Physics2D.SetLayerName(NoCollision, "No collision");
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(NoCollision, LayerMask.NameToLayer("No collision"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("No collision", LayerMask.LayerToName(NoCollision));
        Assert.Equal(1 | (1 << NoCollision), LayerMask.GetMask("Default", "No collision", "Nope"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(32, 0));
    }

    [Theory]
    [InlineData(null, "plain,trigger,sleeper,shot")]
    [InlineData("Default", "plain,trigger")]
    [InlineData("No collision", "sleeper")]
    [InlineData("Shots", "shot")]
    public void OverlapCircleHonoursTheMaskAndSeesTriggersAndSleepers(string? layer, string expected)
    {
        using var host = Host();
        Row();
        host.Step();
        int mask = layer == null ? Physics2D.AllLayers : LayerMask.GetMask(layer);
        var found = Physics2D.OverlapCircleAll(new Vector2(5f, 0f), 3.2f, mask);
        Assert.Equal(expected, string.Join(",", found.Select(c => c.name)));

        var list = new List<Collider2D> { null! };
        Assert.Equal(found.Length, Physics2D.OverlapCircleAll(new Vector2(5f, 0f), 3.2f, list, mask));
        Assert.Equal(found, list.Skip(1));
    }

    [Theory]
    [InlineData(null, "plain", 2f)]
    [InlineData("No collision", "sleeper", 6f)]
    [InlineData("Shots", "shot", 8f)]
    public void CircleCastFindsTheNearestColliderInTheMask(string? layer, string expected, float distance)
    {
        using var host = Host();
        Row();
        host.Step();
        int mask = layer == null ? Physics2D.AllLayers : LayerMask.GetMask(layer);
        // From the left, a circle of radius 0.5 touches a radius-0.5 circle at centre distance 1.
        var hit = Physics2D.CircleCast(new Vector2(-1f, 0f), 0.5f, new Vector2(2f, 0f), 20f, mask);
        Assert.True(hit);
        Assert.Equal(expected, hit.collider!.name);
        Assert.Equal(distance, hit.distance, 1e-3f);
        Assert.Equal(distance / 20f, hit.fraction, 1e-4f);
        Near(new Vector2(-1f, 0f), hit.normal, 1e-4f);
        Near(new Vector2(distance - 0.5f, 0f), hit.point, 1e-3f);
        Assert.Same(hit.collider.transform, hit.transform);
    }

    [Fact]
    public void CastsMissWhatIsOutOfReachAndHitFromInside()
    {
        using var host = Host();
        var (plain, trigger, _, _) = Row();
        host.Step();
        Assert.False(Physics2D.CircleCast(new Vector2(-1f, 0f), 0.5f, Vector2.UnitX, 0.9f));
        Assert.False(Physics2D.CircleCast(new Vector2(-1f, 2f), 0.4f, Vector2.UnitX, 20f)); // passes above
        Assert.False(Physics2D.Raycast(new Vector2(-1f, 0f), -Vector2.UnitX));

        var ray = Physics2D.Raycast(new Vector2(-1f, 0.3f), Vector2.UnitX, 20f);
        Assert.Same(plain, ray.collider);
        Assert.Equal(3f - MathF.Sqrt(0.25f - 0.09f), ray.distance, 1e-3f);

        var inside = Physics2D.Raycast(new Vector2(4f, 0f), Vector2.UnitX, 20f);
        Assert.Same(trigger, inside.collider);
        Assert.Equal(0f, inside.distance);
        Near(-Vector2.UnitX, inside.normal, 1e-6f);
        Assert.Null(inside.rigidbody);
    }

    /// <summary>
    /// A cast searches its sweep in pieces of growing length; whatever the piece, the hit must be
    /// the first touch over every collider (ties to the older), as one look at all of them finds it.
    /// Circles are strewn along and across long casts so that first touches fall in far pieces,
    /// on piece ends, and nowhere.
    /// </summary>
    [Fact]
    public void LongCastsHitTheFirstTouchOfAllColliders()
    {
        using var host = Host();
        var rng = new Random(7);
        var circles = new List<(CircleCollider2D c, Vector2 at, float r)>();
        for (int i = 0; i < 120; i++)
        {
            var at = new Vector2(rng.NextSingle() * 90f - 10f, rng.NextSingle() * 16f - 8f);
            float r = 0.2f + rng.NextSingle();
            circles.Add((Circle("c" + i, at, r), at, r));
        }
        // Touches right at the first piece ends (4, 12, 28 along +x from the origin, radius 0.5).
        foreach (float x in new[] { 4.5f + 0.5f, 12.5f + 0.5f, 28.5f + 0.5f })
            circles.Add((Circle("edge" + x, new Vector2(x, 30f), 0.5f), new Vector2(x, 30f), 0.5f));
        // A diagonal ray from (0, -40): a big circle reaches into the box of its first piece but
        // is touched later (4.5) than a small one just outside that box (4.32).
        var diagonal = Vector2.Normalize(Vector2.One);
        var side = new Vector2(-diagonal.Y, diagonal.X);
        var big = new Vector2(0f, -40f) + diagonal * 6.5f;
        var small = new Vector2(0f, -40f) + diagonal * 4.45f + side * 0.15f;
        circles.Add((Circle("big", big, 2f), big, 2f));
        circles.Add((Circle("small", small, 0.2f), small, 0.2f));
        host.Step();

        var casts = new List<(Vector2 from, Vector2 dir, float radius, float distance)>
        {
            (new Vector2(0f, -40f), diagonal, 0f, 100f),
            (new Vector2(0f, 30f), Vector2.UnitX, 0.5f, 100f),
            (new Vector2(0f, 30f), Vector2.UnitX, 0.5f, float.PositiveInfinity),
            (new Vector2(0f, 30f), -Vector2.UnitX, 0.5f, float.PositiveInfinity),
        };
        for (int i = 0; i < 300; i++)
        {
            float angle = rng.NextSingle() * 2f * MathF.PI;
            casts.Add((new Vector2(rng.NextSingle() * 110f - 20f, rng.NextSingle() * 30f - 15f),
                new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (0.5f + rng.NextSingle() * 3f),
                rng.NextSingle() * 1.5f, i % 3 == 0 ? float.PositiveInfinity : rng.NextSingle() * 120f));
        }
        int hits = 0;
        foreach (var (from, dir, radius, distance) in casts)
        {
            var d = Vector2.Normalize(dir);
            string? expected = null;
            float expectedT = float.PositiveInfinity;
            foreach (var (c, at, r) in circles)
            {
                // Where the swept circle first meets this one: |from + d t - at| = r + radius.
                var m = from - at;
                float reach = r + radius;
                float cc = m.LengthSquared() - reach * reach;
                float b = Vector2.Dot(m, d);
                float t = cc <= 0f ? 0f : b > 0f || b * b - cc < 0f ? float.NaN : -b - MathF.Sqrt(b * b - cc);
                if (float.IsNaN(t) || t > distance || t >= expectedT) continue;
                expected = c.name;
                expectedT = t;
            }
            var hit = Physics2D.CircleCast(from, radius, dir, distance);
            Assert.Equal(expected, hit ? hit.collider!.name : null);
            if (expected is null) continue;
            hits++;
            Assert.Equal(expectedT, hit.distance, 1e-3f);
        }
        Assert.InRange(hits, 100, casts.Count - 50); // both hits and misses were tried
    }
}
