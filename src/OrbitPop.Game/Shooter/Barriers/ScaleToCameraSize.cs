using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Shooter.Barriers;

/// <summary>Stretches a one-world-unit sprite over the camera's whole view, whatever the screen's shape.</summary>
public sealed class ScaleToCameraSize : Behaviour
{
    public Camera? camera;

    protected override void Start() => camera = Camera.main;

    protected override void Update()
    {
        if (camera is null || !camera.IsAlive) return;
        float h = 2f * camera.orthographicSize;
        transform.localScale = new Vector3(h * camera.aspect, h, 0f);
    }
}
