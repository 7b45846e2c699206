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
}
