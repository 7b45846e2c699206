using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrbitPop.Engine;

namespace OrbitPop.Benchmarks;

/// <summary>
/// One engine frame (0.02 s: updates plus one physics step) of a big cluster: 1,000 sleeper
/// circles on the anchor's body (still, or turning) and 50 awake bubbles held to it by relative joints
/// whose offsets change every step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsFrameBenchmark
{
    private const int Sleepers = 1000;
    private const int AwakeBubbles = 50;
    private const float BubbleRadius = 0.5f;       // world units

    private HeadlessHost _host = null!;

    /// <summary>Degrees/s. A turning anchor moves all 1,000 fixtures through the broad phase every step.</summary>
    [Params(0f, 10f)]
    public float AnchorTurnSpeed;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, frameTime: 0.02f);
        var anchorObject = new GameObject("anchor");
        var anchor = anchorObject.AddComponent<Rigidbody2D>();
        anchor.bodyType = RigidbodyType2D.Kinematic;

        // Sleepers on a hex grid, spiralling out from the centre.
        int placed = 0;
        float outer = 0f;
        for (int ring = 1; placed < Sleepers; ring++)
        {
            for (int side = 0; side < 6 && placed < Sleepers; side++)
                for (int k = 0; k < ring && placed < Sleepers; k++)
                {
                    var corner = Polar(ring, side * 60f);
                    var step = Polar(1f, side * 60f + 120f);
                    var p = (corner + step * k) * (2f * BubbleRadius);
                    var go = new GameObject("sleeper" + placed);
                    go.transform.SetParent(anchorObject.transform, false);
                    go.transform.localPosition = new Vector3(p, 0f);
                    go.AddComponent<CircleCollider2D>().radius = BubbleRadius;
                    outer = Math.Max(outer, p.Length());
                    placed++;
                }
        }

        for (int i = 0; i < AwakeBubbles; i++)
        {
            var place = Polar(outer + 2f * BubbleRadius, i * 360f / AwakeBubbles);
            var go = new GameObject("bubble" + i);
            go.transform.position = new Vector3(place, 0f);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.gravityScale = 0f;
            rb.linearDamping = 1f;
            go.AddComponent<CircleCollider2D>().radius = BubbleRadius * 0.9f;
            var joint = go.AddComponent<RelativeJoint2D>();
            joint.connectedBody = anchor;
            joint.linearOffset = place;
            joint.maxForce = 20f;
            go.AddComponent<Wobble>().Place = place;
        }

        anchor.angularVelocity = AnchorTurnSpeed;
        _host.Step(100); // settle, fill Aether's pools
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    private static Vector2 Polar(float r, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }

    /// <summary>Springs a bubble about its place, as hits do in play.</summary>
    private sealed class Wobble : Behaviour
    {
        private const float Amplitude = 0.1f;      // world units
        private const float Frequency = 1.5f;      // cycles/s
        private RelativeJoint2D _joint = null!;
        private float _phase;
        public Vector2 Place;

        protected internal override void Awake() => _joint = GetComponent<RelativeJoint2D>()!;

        protected internal override void FixedUpdate()
        {
            _phase += Time.fixedDeltaTime * Frequency * 2f * MathF.PI;
            _joint.linearOffset = Place * (1f + Amplitude * MathF.Sin(_phase) / Math.Max(1f, Place.Length()));
        }
    }
}
