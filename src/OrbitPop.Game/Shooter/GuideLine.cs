using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Shooter;

using OrbitPop.Game.Bubble;

/// <summary>
/// The dotted line from the shooter to the cluster's centre, shown while the player holds a
/// finger down. It takes the colour of the bubble the shot would meet first (black for the
/// centre anchor, see-through for nothing), and its dots run towards the centre.
/// </summary>
public sealed class GuideLine : Behaviour
{
    public const float CastRadius = 0.8f;          // world units
    public const float CastDistance = 100f;        // world units
    public const float FadeInSeconds = 0.4f;
    public const float ColorChangeSeconds = 0.1f;
    public const float TextureRunSpeed = 5f;       // texture repeats per second
    public const float LineWidth = 0.3f;           // world units

    /// <summary>The far end of the line: the cluster's centre.</summary>
    public Transform? _center;

    private LineRenderer? _lineRenderer;
    private bool _tweenStarted;
    private float _alpha;
    private Tween? _t;
    private Color _goal;
    private Tween? _fade;
    private bool _shown;
    private int _castMask;

    public static bool IsGuideLineOn;
    public static Color CurrentColor;

    public float Alpha => _alpha;

    protected override void Start()
    {
        _lineRenderer = GetComponent<LineRenderer>();
        IsGuideLineOn = false;
        _alpha = 0f;
        CurrentColor = new Color(0, 0, 0, 0);
        _castMask = LayerMask.GetMask(Layers.SleeperInGridName, Layers.BubbleInGridOrShotName, Layers.DefaultName);
        if (_lineRenderer is null) return;
        _lineRenderer.positionCount = 2;
        _lineRenderer.startWidth = LineWidth;
        _lineRenderer.endWidth = LineWidth;
        _lineRenderer.textureMode = LineTextureMode.Tile;
        _lineRenderer.startColor = Color.red;
        _lineRenderer.endColor = Color.red;
        _lineRenderer.enabled = false;
    }

    protected override void OnEnable() => Actions.UserTouchEnded.Subscribe(TurnOff);

    protected override void OnDisable() => Actions.UserTouchEnded.Unsubscribe(TurnOff);

    private static void TurnOff() => IsGuideLineOn = false;

    protected override void FixedUpdate()
    {
        if (IsGuideLineOn) CurrentColor = ColorOfFirstHit();
    }

    /// <summary>The colour of what a shot fired now would meet first.</summary>
    public Color ColorOfFirstHit()
    {
        var p = transform.position;
        var up = transform.up;
        var hit = Physics2D.CircleCast(new Vector2(p.X, p.Y), CastRadius, new Vector2(up.X, up.Y), CastDistance, _castMask);
        if (!hit) return new Color(0, 0, 0, 0);
        var go = hit.collider!.gameObject;
        if (go.name == StickyStaticBubble.ObjectName) return new Color(0, 0, 0, 1);
        if (go.layer == Layers.SleeperInGrid)
        {
            if (go.GetComponent<Sleeper>()?.ActiveBubble?.BubbleKind is { } kind) return kind.GetColor();
        }
        else if (go.layer == Layers.BubbleInGridOrShot)
        {
            if (go.GetComponent<Bubble>()?.BubbleKind is { } kind) return kind.GetColor();
        }
        return new Color(0, 0, 0, 0);
    }

    protected override void LateUpdate()
    {
        var lr = _lineRenderer;
        if (lr is null) return;
        if (!IsGuideLineOn)
        {
            if (_shown)
            {
                _shown = false;
                _tweenStarted = false;
                lr.enabled = false;
            }
            return;
        }

        var material = lr.material ??= new Material(name: "guide line");
        if (!_tweenStarted)
        {
            _tweenStarted = true;
            _shown = true;
            lr.enabled = true;
            _alpha = 0f;
            material.color = new Color(0, 0, 0, 0);
            _t?.Kill();
            _t = null;
            _fade?.Kill();
            _fade = Tweens.To(() => _alpha, a => _alpha = a, 1f, FadeInSeconds).SetTarget(this);
        }

        // A new colour tween only when the goal moves: one per frame cost a tween and two
        // closures every frame of aiming.
        var goal = new Color(CurrentColor.r, CurrentColor.g, CurrentColor.b, _alpha);
        if (_t is null || goal != _goal)
        {
            _t?.Kill();
            _goal = goal;
            _t = Tweens.To(() => material.color, c => material.color = c, goal, ColorChangeSeconds).SetTarget(this);
        }
        material.mainTextureOffset = new Vector2(-TextureRunSpeed * Time.time, 0f);
        lr.SetPosition(0, transform.position);
        lr.SetPosition(1, _center?.position ?? Vector3.Zero);
    }
}

/// <summary>For scenes that keep the guide line on for good.</summary>
public sealed class ToggleGuideLine : Behaviour
{
    public bool isGuideLineOn = true;

    protected override void Update() => GuideLine.IsGuideLineOn = isGuideLineOn;
}
