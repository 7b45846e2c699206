/*
 * Checks where the camera stands, how large its view is and when it changes mode. Below the zoom
 * start magnitude it stands on the centre and sizes itself to the orbit; from there on it moves
 * between shooter and centre. Most tests move the shooter or its pivot in an InputFixture, step a
 * frame and read the camera back. Mode and touch permission are statics on RevolvingCamera, and a
 * test that needs standing mode from the outset sets it through beforeStart.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Input;

// The rig as the fixture sets it: default size 8, shooter-to-view distance 3.6 at zoom rate 1,
// standing below radius 7, an upright view unless a test turns it.
public sealed class CameraTests
{
    /// <summary>
    /// The camera keeps its own Z of -10, so positions are compared in the plane only.
    /// </summary>
    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void Moving_camera_rides_between_the_shooter_and_the_centre_round_the_orbit()
    {
        using var f = new InputFixture(orbitRadius: 10f);
        Assert.False(RevolvingCamera.DynamicZoom);
        Assert.Equal(0.9f, f.Revolving.ZoomRate, 4);
        // e = 3.6 / 0.9 = 4 short of the shooter.
        AssertNear(new Vector2(0, -6), XY(f.Camera.transform.position));
        Assert.Equal(8f / 0.9f, f.Camera.orthographicSize, 3);
        Assert.Equal(-10f, f.Camera.transform.position.Z);

        // A quarter turn carries the shooter from (0, -10) to (10, 0), and the view follows to 10
        // - 4 = 6 on the X axis within one step.
        f.Pivot.localEulerZ = 90f;
        f.Step();
        AssertNear(new Vector2(6, 0), XY(f.Camera.transform.position));

        // The offset the shooter has not drained yet keeps the view where it was.
        f.Shooter.PositionFromCenterOffset = 1f;
        f.Step();
        // The undrained offset is added to the shooter's distance: 10 + 1 - 4 = 7.
        AssertNear(new Vector2(7, 0), XY(f.Camera.transform.position));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void Turning_view_keeps_the_shooter_straight_below_the_centre_on_screen(float orbitAngle)
    {
        using var f = new InputFixture(orbitRadius: 10f, turnCamera: true);
        f.Pivot.localEulerZ = orbitAngle;
        f.Step();
        var shooter = f.Camera.WorldToScreenPoint(f.Shooter.ShooterTransform!.position);
        var centre = f.Camera.WorldToScreenPoint(Vector3.Zero);
        // Equal X on screen means the view has turned with the orbit; the comparison is in pixels,
        // hence the coarse precision.
        Assert.Equal(centre.X, shooter.X, 1);
        Assert.True(shooter.Y < centre.Y, $"shooter at {shooter.Y} px should be below the centre at {centre.Y} px");
        // Touch positions map back through the turn.
        AssertNear(Vector2.Zero, XY(f.Camera.ScreenToWorldPoint(new Vector2(centre.X, centre.Y))));
    }

    /// <summary>
    /// The target lies along the shooter's direction at c + d - e, where c is its distance from the
    /// centre, d the offset and e = 3.6 / zoom, and it stops at the centre instead of crossing it.
    /// For (8, 6) that is 10 + 0 - 4 = 6 along (0.8, 0.6), giving (4.8, 3.6).
    /// </summary>
    [Theory]
    [InlineData(0f, -10f, 0f, 0.9f, 0f, -6f)]
    [InlineData(0f, -10f, 2f, 0.9f, 0f, -8f)]
    [InlineData(3f, 0f, 0f, 0.9f, 0f, 0f)]     // e = 4 > c + d: the view sits on the centre
    [InlineData(10f, 0f, 0f, 0.3f, 0f, 0f)]    // zoomed far out: e = 12 > 10
    [InlineData(0f, 0f, -5f, 0.9f, 0f, 0f)]    // a shooter on the centre has no direction
    [InlineData(8f, 6f, 0f, 0.9f, 4.8f, 3.6f)] // along (0.8, 0.6)
    public void Moving_target(float x, float y, float offset, float zoom, float tx, float ty)
    {
        using var f = new InputFixture();
        f.Revolving.ZoomRate = zoom;
        var p = new Vector2(x, y);
        AssertNear(new Vector2(tx, ty), f.Revolving.MovingTarget(p, p.Length(), offset));
    }

    [Fact]
    public void Standing_camera_stays_on_the_centre_and_sizes_itself_to_the_orbit()
    {
        // Starting in the mode that radius 5 calls for avoids a mode change during the run.
        using var f = new InputFixture(orbitRadius: 5f, beforeStart: _ => StandingAtFirst());
        f.Run(4f);
        Assert.True(RevolvingCamera.DynamicZoom);
        // The screen is 1920 high and 1080 wide, so fitting radius 5 across takes 5 x 1.78 = 8.89
        // in height, plus a margin of 2.5.
        Assert.Equal(5f * 1920f / 1080f + 2.5f, f.Camera.orthographicSize, 2);
        AssertNear(Vector2.Zero, XY(f.Camera.transform.position));
    }

    /// <summary>
    /// The comparison is strict: at exactly 7 the camera already moves.
    /// </summary>
    [Theory]
    [InlineData(6.99f, true)]
    [InlineData(7f, false)]
    [InlineData(7.01f, false)]
    public void Mode_boundary_at_the_zoom_start_magnitude(float radius, bool standing)
    {
        using var f = new InputFixture(orbitRadius: radius);
        f.Step();
        Assert.Equal(standing, RevolvingCamera.DynamicZoom);
    }

    [Fact]
    public void Remote_value_replaces_the_zoom_start_magnitude()
    {
        // Radius 10 would normally mean a moving camera; with the remote limit of 12 it counts as
        // small and the camera stands.
        using var f = new InputFixture(orbitRadius: 10f, beforeStart: _ => RevolvingCamera.RemoteDynamicZoomStartMagnitude = () => 12f);
        f.Step();
        Assert.Equal(12f, f.Revolving.dynamicZoomStartMagnitude);
        Assert.True(RevolvingCamera.DynamicZoom);
    }

    /// <summary>
    /// Zoom falls evenly from 0.9 at distance 4.2 to 0.7 at 22.5 and is held at those values
    /// outside. 13.35 is the midpoint, hence 0.8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.9f)]
    [InlineData(4.2f, 0.9f)]
    [InlineData(13.35f, 0.8f)]
    [InlineData(22.5f, 0.7f)]
    [InlineData(40f, 0.7f)]
    public void Resting_zoom_follows_the_cluster_size(float furthest, float zoom)
    {
        using var f = new InputFixture(furthestBubble: furthest);
        Assert.Equal(zoom, f.Revolving.ZoomRate, 4);
        // Current and target rate agree from the start, so there is no opening zoom movement.
        Assert.Equal(zoom, f.Revolving.TargetZoomRate, 4);
    }

    [Fact]
    public void A_mode_change_is_smoothed_then_followed_exactly_and_reported()
    {
        var events = new List<string>();
        using var f = new InputFixture(orbitRadius: 5f, beforeStart: _ =>
        {
            StandingAtFirst();
            RevolvingCamera.SendAnalyticsEvent = events.Add;
        });
        f.Run(2f);
        // The starting mode is not a change and must not be reported.
        Assert.Empty(events);

        // Going from radius 5 to 10 crosses the limit of 7 while the game is running.
        f.Shooter.ShooterTransform!.localPosition = new Vector3(0, -10, 0);
        f.Step();
        Assert.False(RevolvingCamera.DynamicZoom);
        Assert.Equal(["Moving camera on."], events);
        Assert.True(f.Host.Logged("Moving camera on"));
        var early = XY(f.Camera.transform.position);
        Assert.True(Vector2.Distance(early, new Vector2(0, -6)) > 1f, "the first frame of a mode change only starts the move");

        f.Run(3f);
        AssertNear(new Vector2(0, -6), XY(f.Camera.transform.position));
        Assert.Equal(8f / 0.9f, f.Camera.orthographicSize, 3);
        // Settled: the view now follows the orbit exactly, frame by frame.
        f.Pivot.localEulerZ = 180f;
        // The smoothing has to be over by now: a half turn is followed in a single step, where a
        // camera still easing would lag behind.
        f.Step();
        AssertNear(new Vector2(0, 6), XY(f.Camera.transform.position));

        f.Shooter.ShooterTransform.localPosition = new Vector3(0, -5, 0);
        f.Step();
        // The whole list is compared, so repeating a report while the mode stays the same would
        // fail too.
        Assert.Equal(["Moving camera on.", "Moving camera off."], events);
        Assert.True(f.Host.Logged("Moving camera off"));
    }

    [Fact]
    public void Transitions_forbid_and_allow_touches()
    {
        using var f = new InputFixture();
        Core.Actions.TransitionStarted.Raise();
        Assert.False(RevolvingCamera.IsTouchAllowed);
        Core.Actions.TransitionFinished.Raise();
        Assert.True(RevolvingCamera.IsTouchAllowed);
    }

    [Fact]
    public void Standing_camera_sizes_to_the_shooter_distance()
    {
        // StandingCamera is tested on a bare host, without the rig and its settings.
        using var host = new HeadlessHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var shooter = new GameObject("Shooter").transform;
        shooter.position = new Vector3(3, 4, 0);
        var standing = camera.gameObject.AddComponent<StandingCamera>();
        standing.Shooter = shooter;
        host.Step();
        // The shooter at (3, 4) is 5 from the centre: 5 x 1.78 + 0.8 = 9.69, with a smaller margin
        // than the rig's 2.5.
        Assert.Equal(5f * 1920f / 1080f + 0.8f, camera.orthographicSize, 3);
    }

    // The level reader's first guess for a small level.
    private static void StandingAtFirst() => OrbitPop.Game.Bubble.TiledLevelInitializer.DynamicZoom = true;

    /// <summary>
    /// Measures straight-line distance, not each axis apart. The cursor tests share it with a
    /// tolerance of half a pixel.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
