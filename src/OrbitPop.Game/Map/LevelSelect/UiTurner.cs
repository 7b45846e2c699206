using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Turns its object slowly while it is shown (the glow of the highest level).</summary>
public sealed class UiTurner : Behaviour
{
    public float DegreePerSecond = 20f;

    private float _angle;

    protected override void Update()
    {
        _angle = (_angle + DegreePerSecond * Time.unscaledDeltaTime) % 360f;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * (MathF.PI / 180f));
    }
}
