using System.Collections;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Content;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// A physics playground: a ring of bubbles hung on a centre body by relative joints, with
/// balls dropping onto it so the ring springs and the centre turns. Reached with --sandbox.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    // Tuning, all in one place.
    private const float CameraHalfHeight = 9f;        // world units
    private const float BubbleRadius = 0.6f;          // world units
    private const int RingCount = 18;                 // bubbles on the ring
    private const float RingRadius = 3.3f;            // world units
    private const float JointMaxForce = 40f;          // N: low enough that a hit visibly springs
    private const float JointMaxTorque = 10f;         // N m
    private const float JointCorrection = 0.3f;       // 0..1 of the error corrected per step
    private const float CentreHoldForce = 400f;       // N: pulls the centre back to the middle
    private const float CentreHoldTorque = 30f;       // N m: lets the centre turn under hits, then return
    private const float DropEvery = 0.9f;             // s between falling balls
    private const float DropHeight = 8f;              // world units above the centre
    private const float BallGravityScale = 1.5f;

    private static readonly string[] Colours = { "bubble_red", "bubble_green", "bubble_blue", "bubble_yellow" };

    public static void Build(Scene scene)
    {
        GameSprites.EnsureLoaded();

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = CameraHalfHeight;
        camera.backgroundColor = new Color(0.09f, 0.12f, 0.22f);
        cam.transform.position = new Vector3(0, 0, -10);

        var bg = new GameObject("Background");
        var bgr = bg.AddComponent<SpriteRenderer>();
        bgr.sprite = GameSprites.Get("bg_winter");
        bgr.drawMode = SpriteDrawMode.Sliced;
        bgr.size = new Vector2(CameraHalfHeight * 2 * 1080f / 1920f + 1, CameraHalfHeight * 2 + 1);
        bgr.sortingOrder = -100;

        // The centre hangs on an invisible static pin, so hits turn and shift it and it comes back.
        var pin = new GameObject("Pin");
        var pinBody = pin.AddComponent<Rigidbody2D>();
        pinBody.bodyType = RigidbodyType2D.Static;

        var centre = new GameObject("Centre");
        var centreBody = centre.AddComponent<Rigidbody2D>();
        centreBody.gravityScale = 0;
        centreBody.angularDamping = 1.5f;
        centreBody.linearDamping = 1.5f;
        var cc = centre.AddComponent<CircleCollider2D>();
        cc.radius = BubbleRadius;
        cc.density = 20;
        var centreSprite = centre.AddComponent<SpriteRenderer>();
        centreSprite.sprite = GameSprites.Get("center_anchor");
        centreSprite.sortingOrder = 5;
        var hold = centre.AddComponent<RelativeJoint2D>();
        hold.connectedBody = pinBody;
        hold.maxForce = CentreHoldForce;
        hold.maxTorque = CentreHoldTorque;
        hold.correctionScale = 0.1f;

        for (int i = 0; i < RingCount; i++)
        {
            float a = i * MathF.Tau / RingCount;
            var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * RingRadius;
            var b = MakeBall("Ring " + i, offset, Colours[i % Colours.Length], 0f);
            var joint = b.AddComponent<RelativeJoint2D>();
            joint.connectedBody = centreBody;
            joint.linearOffset = offset;
            joint.maxForce = JointMaxForce;
            joint.maxTorque = JointMaxTorque;
            joint.correctionScale = JointCorrection;
        }

        var label = new GameObject("Title");
        label.transform.position = new Vector3(0, CameraHalfHeight - 1.4f, 0);
        var text = label.AddComponent<TextLabel>();
        text.text = "Physics sandbox";
        text.fontSize = 0.9f;
        text.sortingOrder = 50;
        text.outlineWidth = 0.06f;
        text.outlineColor = new Color(0.1f, 0.1f, 0.25f);

        new GameObject("Dropper").AddComponent<Dropper>();
    }

    private static GameObject MakeBall(string name, Vector2 at, string sprite, float gravityScale)
    {
        var b = new GameObject(name);
        b.transform.position = new Vector3(at, 0);
        var body = b.AddComponent<Rigidbody2D>();
        body.gravityScale = gravityScale;
        body.linearDamping = 0.4f;
        var c = b.AddComponent<CircleCollider2D>();
        c.radius = BubbleRadius;
        c.density = 1;
        c.bounciness = 0.3f;
        var r = b.AddComponent<SpriteRenderer>();
        r.sprite = GameSprites.Get(sprite);
        r.sortingOrder = 10;
        return b;
    }

    /// <summary>Drops a ball above the ring now and then, and clears the ones that fell away.</summary>
    private sealed class Dropper : Behaviour
    {
        private int _count;

        protected override void Start() => StartRoutine(Drop());

        private IEnumerator Drop()
        {
            var wait = new WaitForSeconds(DropEvery);
            while (true)
            {
                yield return wait;
                float x = Runtime.Current.Random.Range(-2.5f, 2.5f);
                var ball = MakeBall("Ball " + _count, new Vector2(x, DropHeight), Colours[_count % Colours.Length], BallGravityScale);
                _count++;
                GameObject.Destroy(ball, 6f);
            }
        }
    }
}
