using OrbitPop.Engine;

namespace OrbitPop.Game.Shooter.Barriers;

/// <summary>A barrier that circles the cluster on a turning parent and sends shots back the way they came.</summary>
public sealed class RevolvingBarrier : Behaviour
{
    public const float DegreesPerSecond = 180f;
    /// <summary>Queued and shot bubbles carry this in their names.</summary>
    public const string ShotNameMark = "nb";

    public Transform? shooter;
    /// <summary>World units: the barrier's distance from its turning parent, along the parent's x axis.</summary>
    public float yLocalOffset = 5f;
    public bool isVelocityReversed;

    protected override void Start() => isVelocityReversed = false;

    protected override void Update()
    {
        transform.parent?.RotateZ(DegreesPerSecond * Time.deltaTime);
        var p = transform.localPosition;
        transform.localPosition = new System.Numerics.Vector3(yLocalOffset, p.Y, p.Z);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.name.Contains(ShotNameMark, StringComparison.Ordinal)) return;
        if (other.attachedRigidbody is not { } body) return;
        body.velocity = -body.velocity;
        isVelocityReversed = true;
    }
}
