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

    /// <summary>Optional soft band drawn behind the dots, so dark dots (the anchor's black) read on light backgrounds.</summary>
    public LineRenderer? halo;

    /// <summary>The band's colour at full strength; it fades with the line.</summary>
    public Color haloColor = new(1f, 1f, 1f, 0.45f);

    private LineRenderer? _lineRenderer;
    private bool _tweenStarted;
    private float _alpha;
    private TweenHandle _t;
    private Color _goal;
    private TweenHandle _fade;
    private Color _rgb;
    private Func<Color>? _getRgb;
    private Action<Color>? _setRgb;
    private Func<float>? _getAlpha;
    private Action<float>? _setAlpha;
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
        // White, not red: the line colour multiplies the material's, and red times green or blue
        // drew black for every green and blue bubble aimed at. The material carries the colour.
        _lineRenderer.startColor = Color.white;
        _lineRenderer.endColor = Color.white;
        _lineRenderer.enabled = false;
        if (halo is not null) halo.enabled = false;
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
                if (halo is not null) halo.enabled = false;
            }
            return;
        }

        var material = lr.material ??= new Material(name: "guide line");
        if (!_tweenStarted)
        {
            _tweenStarted = true;
            _shown = true;
            lr.enabled = true;
            if (halo is not null) halo.enabled = true;
            _alpha = 0f;
            _rgb = new Color(0, 0, 0, 1);
            _t.Kill();
            _t = default;
            _fade.Kill();
            _fade = Tweens.To(_getAlpha ??= () => _alpha, _setAlpha ??= a => _alpha = a, 1f, FadeInSeconds).SetTarget(this);
        }

        // The hue eases towards the colour of the first hit while the fade runs on its own: a new
        // tween only when the hit's colour changes, its delegates made once (before, a tween and
        // two closures every frame of the fade-in, and a closure every frame even with the line off).
        var goal = new Color(CurrentColor.r, CurrentColor.g, CurrentColor.b, 1f);
        if (_t.IsEmpty || goal != _goal)
        {
            _t.Kill();
            _goal = goal;
            _t = Tweens.To(_getRgb ??= () => _rgb, _setRgb ??= c => _rgb = c, goal, ColorChangeSeconds).SetTarget(this);
        }
        material.color = new Color(_rgb.r, _rgb.g, _rgb.b, _alpha);
        // The material's alpha is the fade-in only; nothing on the line of fire must still show
        // nothing (not a black line), so the line colour carries the hit's own alpha.
        var lineColor = Color.white.WithAlpha(CurrentColor.a);
        lr.startColor = lineColor;
        lr.endColor = lineColor;
        material.mainTextureOffset = new Vector2(-TextureRunSpeed * Time.time, 0f);
        var from = transform.position;
        var to = _center?.position ?? Vector3.Zero;
        lr.SetPosition(0, from);
        lr.SetPosition(1, to);
        if (halo is not null)
        {
            if (halo.positionCount != 2) halo.positionCount = 2;
            halo.SetPosition(0, from);
            halo.SetPosition(1, to);
            // As see-through as the line: nothing on the line of fire shows no band either.
            var band = haloColor.WithAlpha(haloColor.a * material.color.a * CurrentColor.a);
            halo.startColor = band;
            halo.endColor = band;
        }
    }
}

/// <summary>For scenes that keep the guide line on for good.</summary>
public sealed class ToggleGuideLine : Behaviour
{
    public bool isGuideLineOn = true;

    protected override void Update() => GuideLine.IsGuideLineOn = isGuideLineOn;
}
