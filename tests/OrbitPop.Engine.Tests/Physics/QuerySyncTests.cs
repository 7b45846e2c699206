using System.Numerics;
using static OrbitPop.Engine.Tests.Physics.PhysicsFixture;

namespace OrbitPop.Engine.Tests.Physics;

/// <summary>
/// A query sees what game code moved since the last step, whichever way it moved, whether a few
/// things moved (followed one by one) or very many (looked at all at once).
/// </summary>
public class QuerySyncTests
{
    private static string Found(Vector2 at, float radius = 0.3f) =>
        string.Join(",", Physics2D.OverlapCircleAll(at, radius).Select(c => c.name).Order());

    // A kinematic anchor carrying a row of shapes, as the cluster's anchor carries its sleepers.
    private static (Rigidbody2D anchor, List<CircleCollider2D> shapes) Anchor(int count)
    {
        var anchor = Ball("anchor", Vector2.Zero, radius: 0.2f, type: RigidbodyType2D.Kinematic);
        var shapes = Enumerable.Range(1, count).Select(i => Circle($"s{i}", new Vector2(2f * i, 0f), parent: anchor.transform)).ToList();
        return (anchor, shapes);
    }

    public static TheoryData<int> MoveCounts => new() { 1, 3, 400 };

    [Theory]
    [MemberData(nameof(MoveCounts))]
    public void Shapes_moved_on_their_body_are_found_where_they_now_are(int moved)
    {
        using var host = Host();
        var (_, shapes) = Anchor(400);
        host.Step();

        for (int i = 0; i < moved; i++) shapes[i].transform.localPosition = new Vector3(2f * (i + 1), 5f, 0f);

        Assert.Equal("s1", Found(new Vector2(2f, 5f)));
        Assert.Equal("", Found(new Vector2(2f, 0f)));
        Assert.Equal(moved > 1 ? "s2" : "", Found(new Vector2(4f, 5f)));
        Assert.Equal("s400", Found(new Vector2(800f, moved == 400 ? 5f : 0f)));
    }

    [Fact]
    public void A_shape_under_a_moved_parent_and_a_body_under_a_moved_parent_follow_it()
    {
        using var host = Host();
        var holder = new GameObject("holder");
        var loose = Circle("loose", new Vector2(1f, 0f), parent: holder.transform);
        var ball = Ball("ball", new Vector2(3f, 0f), parent: holder.transform, type: RigidbodyType2D.Kinematic);
        host.Step();

        holder.transform.position = new Vector3(0f, 10f, 0f);

        Assert.Equal("loose", Found(new Vector2(1f, 10f)));
        Assert.Equal("ball", Found(new Vector2(3f, 10f)));
        Assert.Equal("", Found(new Vector2(1f, 0f)));
        Near(new Vector2(3f, 10f), ball.position, 1e-4f);
    }

    [Fact]
    public void After_a_step_a_query_finds_moved_bodies_their_own_shapes_and_a_body_below_a_moved_one_where_the_step_left_them()
    {
        using var host = Host();
        // A moving carrier with a shape of its own and a body hanging below it, and a lone moving body.
        var carrier = Ball("carrier", Vector2.Zero, radius: 0.2f, type: RigidbodyType2D.Kinematic);
        Circle("carried shape", new Vector2(2f, 0f), parent: carrier.transform);
        Ball("rider", new Vector2(4f, 0f), parent: carrier.transform, type: RigidbodyType2D.Kinematic);
        var lone = Ball("lone", new Vector2(0f, -20f), type: RigidbodyType2D.Kinematic);
        host.Step();
        carrier.velocity = new Vector2(0f, 75f); // 1.5 units a step
        lone.velocity = new Vector2(0f, 75f);
        host.Step();

        Near(new Vector2(0f, 1.5f), Xy(carrier.transform.position), 1e-4f);
        // A body of its own keeps the place the step gave it, whatever its parent did.
        Assert.Equal("rider", Found(new Vector2(4f, 0f)));
        Assert.Equal("", Found(new Vector2(4f, 1.5f)));
        Assert.Equal("carried shape", Found(new Vector2(2f, 1.5f)));
        Assert.Equal("lone", Found(new Vector2(0f, -18.5f)));
    }

    [Fact]
    public void A_shape_moved_to_another_body_between_steps_moves_with_that_body()
    {
        using var host = Host();
        var (anchor, shapes) = Anchor(3);
        var other = Ball("other", new Vector2(0f, -10f), type: RigidbodyType2D.Kinematic);
        host.Step();

        shapes[0].transform.SetParent(other.transform, false);
        shapes[0].transform.localPosition = new Vector3(1f, 0f, 0f);

        Assert.Equal("s1", Found(new Vector2(1f, -10f)));
        Assert.Same(other, shapes[0].attachedRigidbody);
        Assert.Equal(2, anchor.attachedColliderCount - 1);
    }

    [Fact]
    public void Mass_read_between_steps_counts_the_shapes_and_densities_changed_since()
    {
        using var host = Host();
        var body = Ball("body", Vector2.Zero, radius: 1f);
        host.Step();
        float one = body.mass;

        var extra = Circle("extra", new Vector2(3f, 0f), parent: body.transform); // a quarter of the area
        Assert.Equal(1.25f * one, body.mass, 3);
        Assert.Equal(0.6f, body.centerOfMass.X, 3);

        extra.density = 3f;
        Assert.Equal(1.75f * one, body.mass, 3);

        // A push right after the change moves the body as its new mass says.
        body.AddForce(new Vector2(1.75f * one, 0f), ForceMode2D.Impulse);
        Near(new Vector2(1f, 0f), body.velocity, 1e-3f);
    }
}
