using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Shooter;

using OrbitPop.Game.Bubble;

/// <summary>
/// A faint ghost of the bubble on the shooter at the free place where it would land if fired now:
/// the first thing its path touches, with the landing's own rules applied at the point of touch.
/// The cluster's motion after the shot is not foreseen. Shown only while aiming, with the setting on.
/// </summary>
public sealed class LandingPreview : Behaviour
{
    public const float CastDistance = 100f;   // world units
    public const float GhostAlpha = 0.45f;
    public const int GhostSortingOrder = 30;  // over the grid's bubbles, under the HUD

    /// <summary>Read at scene build from the player's settings; off shows nothing and casts nothing.</summary>
    public static bool Enabled;

    public Shooter? shooter;
    public SpriteRenderer? ghost;
    public Func<BubbleKind.Kinds, Sprite>? spriteOf;

    /// <summary>The last prediction: the carrier and the place in its frame; null when there is none.</summary>
    public Attachable? PredictedCarrier { get; private set; }
    public Vector3 PredictedPlace { get; private set; }

    private int _castMask;

    // Share of the overlap the solver's position correction undoes in one step.
    private const float PushOutShare = 0.2f;

    /// <summary>
    /// Where the landing will measure the shot from. The physics moves the shot in whole steps of
    /// <paramref name="dt"/>, its speed damped each step: it first overlaps what it meets at the end
    /// of a step, the contact begins in the next, where the solver stops its push into the bubble
    /// while it slides along, and the landing is decided after that step. A speed of 0 gives the
    /// first touch itself.
    /// </summary>
    public static Vector2 WhereContactIsMeasured(Vector2 origin, Vector2 direction, float touchDistance, Vector2 hitCentre, float reach,
        float speed, float damping, float dt)
    {
        if (speed <= 0f || dt <= 0f) return origin + direction * touchDistance;
        float keep = DampingKept(damping, dt);
        float v = speed, travelled = 0f;
        // Bounded: a shot slowed to a stop before the touch never gets there in this model either.
        for (int k = 0; k < MaxSteps && travelled <= touchDistance; k++)
        {
            v *= keep;
            travelled += v * dt;
        }
        var first = origin + direction * travelled;
        var offset = first - hitCentre;
        float dist = offset.Length();
        var n = dist > 1e-6f ? offset / dist : -direction;
        var move = direction * (v * keep * dt);
        float into = Vector2.Dot(move, n);
        var slide = into < 0f ? move - n * into : move;
        return first + slide + n * (PushOutShare * MathF.Max(0f, reach - dist));
    }

    private const int MaxSteps = 2000;

    /// <summary>The share of its speed a body keeps over one step of damping (as the physics applies it).</summary>
    public static float DampingKept(float damping, float dt) => 1f / (1f + dt * damping);

    protected override void Start()
    {
        _castMask = LayerMask.GetMask(Layers.SleeperInGridName, Layers.BubbleInGridOrShotName, Layers.DefaultName);
        if (ghost is not null) ghost.enabled = false;
    }

    protected override void LateUpdate()
    {
        bool show = Enabled && GuideLine.IsGuideLineOn && shooter?.BubbleOnShooter is { } shot && shot.IsState(States.InShooter)
            && Predict(shot, transform.position, transform.up);
        if (ghost is null) return;
        ghost.enabled = show;
        if (!show) return;
        var at = PredictedCarrier!.GetGlobalPositionFor(PredictedPlace);
        ghost.transform.position = new Vector3(at.X, at.Y, 0f);
        if (shooter!.BubbleOnShooter!.BubbleKind is { } kind) ghost.sprite = spriteOf?.Invoke(kind.Kind);
        ghost.color = Color.white.WithAlpha(GhostAlpha);
    }

    /// <summary>Where <paramref name="shot"/> fired from <paramref name="from"/> along <paramref name="up"/> would land; false when nowhere.</summary>
    public bool Predict(Bubble shot, Vector3 from, Vector3 up)
    {
        PredictedCarrier = null;
        var origin = new Vector2(from.X, from.Y);
        var direction = Vector2.Normalize(new Vector2(up.X, up.Y));
        var hit = Physics2D.CircleCast(origin, shot.ContactRadius, direction, CastDistance, _castMask);
        if (!hit || ReceiverOf(hit.collider!.gameObject) is not { } receiving) return false;
        var centre = hit.collider!.transform.position;
        float reach = shot.ContactRadius + ((hit.collider as CircleCollider2D)?.worldRadius ?? shot.ContactRadius);
        var touch = WhereContactIsMeasured(origin, direction, hit.distance, new Vector2(centre.X, centre.Y), reach,
            shooter?.ShootSpeed ?? 0f, shot.LinearDamping, Time.fixedDeltaTime);
        // The landing's traces are for real landings; asking every frame must not fill the log.
        var level = Log.MinimumLevel;
        if (level < LogLevel.Warning) Log.MinimumLevel = LogLevel.Warning;
        try
        {
            if (!shot.TryFindLandingPlace(receiving, new Vector3(touch, 0f), null, out var carrier, out var place)) return false;
            PredictedCarrier = carrier;
            PredictedPlace = place;
            return true;
        }
        finally
        {
            Log.MinimumLevel = level;
        }
    }

    // What the shot would land on: a grid bubble, or the bubble of the sleeper it wakes on its way.
    // The centre anchor swallows the shot, and walls only bounce it: no landing place there.
    private static Attachable? ReceiverOf(GameObject touched)
    {
        if (touched.name == StickyStaticBubble.ObjectName) return null;
        if (touched.GetComponent<Attachable>() is { } attachable) return attachable;
        return touched.GetComponent<Sleeper>()?.ActiveBubble?.Attachable;
    }
}
