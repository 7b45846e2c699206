using OrbitPop.Engine;

namespace OrbitPop.Game.Shooter;

/// <summary>A plain camera for test scenes: centred, sized to the shooter's distance from the origin.</summary>
public sealed class StandingCamera : Behaviour
{
    public Camera? Camera;

    /// <summary>The shooter whose distance sizes the view.</summary>
    public Transform? Shooter;

    /// <summary>World units added to the size.</summary>
    public float offset = 0.8f;

    protected override void Awake() => Camera ??= GetComponent<Camera>() ?? Camera.main;

    protected override void Update()
    {
        if (Camera is null || Shooter is null) return;
        var p = Shooter.position;
        float distance = MathF.Sqrt(p.X * p.X + p.Y * p.Y);
        Camera.orthographicSize = distance * Screen.height / Math.Max(1, Screen.width) + offset;
    }
}
