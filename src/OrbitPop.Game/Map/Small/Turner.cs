using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Keeps its body spinning at a steady rate, whatever knocks it.</summary>
public sealed class Turner : Behaviour
{
    public float DegreePerSecond = 30f;

    private Rigidbody2D? _body;

    protected override void Awake() => _body = GetComponent<Rigidbody2D>();

    protected override void Update()
    {
        if (_body is not null) _body.angularVelocity = DegreePerSecond;
    }
}
