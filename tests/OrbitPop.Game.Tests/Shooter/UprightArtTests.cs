using OrbitPop.Engine;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Shooter;
using OrbitPop.Game.Tests.Setup;

namespace OrbitPop.Game.Tests.Shooter;

public class UprightArtTests
{
    // Shooter positions round the orbit and turns of the cluster after a hit, in degrees.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(180f, 35f)]
    [InlineData(247f, -120f)]
    [InlineData(333f, 200f)]
    public void Every_bubble_and_its_symbol_draw_upright_however_the_view_and_the_cluster_turn(float orbitAngle, float clusterTurn)
    {
        using var s = new SetupScope(35);
        s.PlayGameMain(frames: 2);
        var pivot = GameObject.Find("Shooter Pivot")!.transform;
        var camera = Camera.main!;
        pivot.eulerZ = orbitAngle;
        s.Center.GetComponent<Rigidbody2D>()!.rotation = clusterTurn;
        s.Host.Step(1);

        // The view has turned with the shooter and the cluster has its own turn, so an unflagged
        // sprite would show at an angle; the bubbles' art must not.
        var renderers = s.Bubbles.SelectMany(b => b.BubbleKind!.GetComponentsInChildren<SpriteRenderer>()).ToList();
        Assert.Contains(renderers, r => r.gameObject.name == "Symbol");
        float turned = Angle(RenderMath.Project2D(renderers[0].transform).angle - camera.transform.eulerZ);
        if (orbitAngle != 0f || clusterTurn != 0f) Assert.True(MathF.Abs(turned) > 1f, $"the view did not turn against the cluster ({turned})");
        foreach (var r in renderers)
            Assert.True(MathF.Abs(Angle(RenderMath.ScreenAngle(r, camera))) < 0.01f, $"{r.transform.parent?.name}/{r.gameObject.name} at {RenderMath.ScreenAngle(r, camera)}");
    }

    // Degrees folded into -180..180.
    private static float Angle(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
