/*
 * Runs the end of a won level on a timeline of routines and tweens, and flies single coins to the
 * centre bubble before that. StartLevelCompleteShow fires the spare moves as bonus bubbles, while
 * WhenBubblesDone polls isBubblePopFinished, pulls the camera back and then picks Stream or Burst.
 * Either finale raises the counter coin by coin and sets isCoinPopFinished, and isFinished needs
 * both flags. Bonus bubbles leave their coins in coinObjects for the finale, and the reward comes
 * from the point screen's coinCount. _showStarted hands the counter text from the play count to
 * the show.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Pop;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Feedback;

/// <summary>
/// The closing show of a won level: the shooter fires its remaining moves as bonus bubbles that burst
/// into coins, the camera pulls back, and the coins stream or burst into the counter as it counts up.
/// Also flies the coin of a bubble that left through the bottom of the view.
/// </summary>
public sealed class LevelCompleteCoinTweens : Behaviour
{
    public static LevelCompleteCoinTweens? Instance;

    // ---- timings and sizes (seconds, world units, degrees) ----
    public const float BarSlideSeconds = 1f;
    public const float ShooterShrinkSeconds = 1f;
    public const float ShooterShakeSeconds = 0.2f;
    public const float ShooterShakeStrength = 0.6f;
    public const int ShakeVibrato = 300;
    public const float ShakeRandomness = 50f;
    public const float BonusImpulseMin = 10f;
    public const float BonusImpulseMax = 20f;
    public const float BetweenBonusSeconds = 0.01f;
    /// <summary>
    /// Together with the camera pull of 0.6 s this covers the last bonus bubble, which bursts at
    /// most about 0.8 s after it is fired (0.2 + 0.6). A shorter wait could start the finale before
    /// its coin is in coinObjects.
    /// </summary>
    public const float AfterLastBonusSeconds = 0.5f;
    public const float BonusFirstWaitSeconds = 0.2f;
    public const float BonusFlightMinSeconds = 0.1f;
    public const float BonusFlightMaxSeconds = 0.6f;
    /// <summary>
    /// World units taken off each side of the view: with a half height of 10, a bubble more than 8
    /// units above or below the camera counts as near the edge.
    /// </summary>
    public const float ViewEdgeMargin = 2f;
    public const float CameraPullSeconds = 0.6f;
    public const float EndCameraSize = 10f;
    public const float CounterIconShowSeconds = 0.5f;
    public const int CentreSpriteFront = 5;
    public const int CentreSpriteBehind = -1;
    public const float StreamBonusSeconds = 0.7f;
    public const float PathSpread = 3f;
    public const float BlackHoleGrowSeconds = 0.05f;
    public const float BlackHoleSpinSeconds = 1f;
    public const float BlackHoleSpinPerCoinSeconds = 0.01f;
    public const float BlackHoleTurns = 6f;
    public const float BlackHoleShrinkSeconds = 0.4f;
    public const float CoinSpinDegrees = 1800f;
    public const float CoinSpinSeconds = 1f;
    public const float StreamCoinScale = 1.4f;
    public const float StreamCoinGrowSeconds = 0.1f;
    public const float StreamCoinFlightSeconds = 1f;
    public const float BetweenCoinsSeconds = 0.01f;
    /// <summary>
    /// Stream ends on this wait, not on a count of landings, so it must not be shorter than
    /// StreamCoinFlightSeconds or the show would report its end with coins still in the air.
    /// </summary>
    public const float AfterStreamSeconds = 1f;
    public const float CentreShakeSeconds = 0.3f;
    public const float BurstRingInner = 2f;
    public const float BurstRingOuter = 4f;
    public const float BurstRingFallback = 3f;
    public const float BurstSpread = 5f;
    public const float BurstOutSeconds = 0.7f;
    public const float AfterBurstSeconds = 0.1f;
    public const float BurstToCounterSeconds = 0.7f;
    public const float BurstToCounterDelay = 0.01f;
    public const float BottomExitSpinSeconds = 1f;
    public const float BottomExitFlightSeconds = 2f;
    /// <summary>
    /// Multiplies the shooter bubble's position, measured from the world origin, to get the path's
    /// first point: (1, -2) becomes (3, -6), so the coin swings wide before it turns to the centre.
    /// </summary>
    public const float BottomExitShooterFactor = 3f;
    public const int ReadyCoins = 150;
    public const int MaxPooledCoins = 200;
    /// <summary>
    /// Blue lost over a whole finale: the text starts white with blue at 1 and ends near 0.51,
    /// whatever the number of coins.
    /// </summary>
    private const float BlueDropPerShow = 125f / 255f;

    public BubbleManager? BubbleManager;
    public RevolvingShooter? _revolvingShooter;
    public GameObject? _shooterObject;
    public Transform? _ShooterBubblesParent;
    /// <summary>The camera component that follows the shooter; switched off for the show.</summary>
    public Behaviour? _cameraFollower;
    public Camera? _camera;
    public Prefab? _bubble;
    /// <summary>
    /// Indexed by the numbers KindIndexFor gives. A null entry or an index past the end leaves the
    /// bonus bubble with its prefab's sprite.
    /// </summary>
    public List<Sprite?> _spritesByIndex = new();
    public Prefab? _coinObject;
    public Transform? _target;
    public SpriteRenderer? _centerBubble;
    public Label? _coinText;
    public RectTransform? _topBar, _bottomBar, topBarTarget, bottomBarTarget;
    /// <summary>Where the world coins live.</summary>
    public Transform? _worldCoinParent;

    public int coinTextValue;
    /// <summary>
    /// Coins waiting in the world for the finale. Burst bonus bubbles add theirs here, and the
    /// Burst finale adds the reward coins too, so that one loop can send them all.
    /// </summary>
    public readonly List<GameObject> coinObjects = new();
    public bool isBubblePopFinished;
    public bool isCoinPopFinished;

    private IconPool? _coinPool;
    private Vector3 _coinIconScale = Vector3.One;
    /// <summary>
    /// Latched by the LevelFinished event and not cleared here; from then on CoinMoveToCounter
    /// sends no new coins.
    /// </summary>
    private bool _levelFinished;
    /// <summary>
    /// Set once and not cleared, so an instance plays one show. It also stops play-time updates
    /// from overwriting the count-up.
    /// </summary>
    private bool _showStarted;
    private TweenHandle _textPunch;
    /// <summary>
    /// Blue taken from the text for each coin counted, worked out again for each finale.
    /// </summary>
    private float _blueStep;

    public bool isFinished => isBubblePopFinished && isCoinPopFinished;

    public bool IsShowFinished => isFinished;

    /// <summary>Bonus bubbles fired in the show (one coin each).</summary>
    public int BonusCoins { get; private set; }

    /// <summary>Which finale played: true for the stream, false for the burst; null before it starts.</summary>
    public bool? PlayedStream { get; private set; }

    /// <summary>Forces the finale (tests and the gallery); random when null.</summary>
    public bool? ForceStream;

    protected override void Awake()
    {
        // The first live instance keeps the slot. A later one is not destroyed; it just isn't
        // reachable through Instance.
        if (Instance is null || !Instance.IsAlive) Instance = this;
    }

    protected override void OnDestroy()
    {
        // Clears the slot if this instance holds it, so the end of another copy does not unset the
        // live one.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable()
    {
        Actions.LevelFinished.Subscribe(OnLevelFinished);
        Actions.CoinCountChanged.Subscribe(ShowPlayCount);
    }

    protected override void OnDisable()
    {
        Actions.LevelFinished.Unsubscribe(OnLevelFinished);
        Actions.CoinCountChanged.Unsubscribe(ShowPlayCount);
    }

    protected override void Start()
    {
        EnsurePool();
        // Called for its side effect: the reusable flights are made at the start, not at the first
        // drop in play.
        BottomExits();
        ShowPlayCount();
    }

    private void OnLevelFinished() => _levelFinished = true;

    private IconPool? EnsurePool()
    {
        // Made on first need and tried again at each call, so a prefab set late still works.
        // Callers must handle null, which is the result while _coinObject is unset.
        if (_coinPool is null && _coinObject is not null)
            _coinPool = new IconPool(_coinObject, _worldCoinParent, ReadyCoins, MaxPooledCoins);
        return _coinPool;
    }

    private Camera? ViewCamera => _camera ?? Camera.main;

    private static int PendingBottomExitCoins => LevelCompletePointScreen.instance?.coinCount ?? 0;

    // During play the counter shows the coins held plus the bottom-exit coins on their way.
    private void ShowPlayCount()
    {
        // Once the show runs, the text counts up by landings; a CoinCountChanged event must not
        // jump it to the total.
        if (_showStarted) return;
        coinTextValue = (LoadedData.Data?.totalCoinCount ?? 0) + PendingBottomExitCoins;
        ShowCount();
    }

    private void ShowCount()
    {
        if (_coinText is not null) _coinText.text = coinTextValue.ToString(CultureInfo.InvariantCulture);
    }

    // ---- coins during play ----

    /// <summary>One coin for a bubble that left through the bottom of the view, flying to the centre.</summary>
    public void CoinMoveToCounter(Vector3 startPos, Vector3 shooterBubblePos)
    {
        if (FeedbackHooks.Finished(_levelFinished)) return;
        var pool = EnsurePool();
        if (pool is null) return;
        var coin = pool.Get();
        var t = coin.transform;
        t.position = startPos with { Z = 0f };
        t.localScale = Vector3.One;
        // Spin and Fly must both follow before the next Take: the entry counts as free until it
        // holds a running tween, and could be handed out twice.
        var flight = BottomExits().Take();
        flight.Spin(t, Tweens.To(flight.GetAngle, flight.SetAngle, CoinSpinDegrees, BottomExitSpinSeconds).SetEase(Ease.Linear).SetTarget(t));
        var centre = _centerBubble?.transform.position ?? Vector3.Zero;
        // The path tween copies its points, so one array serves every coin.
        _bottomExitPath[0] = shooterBubblePos * BottomExitShooterFactor;
        _bottomExitPath[1] = centre;
        var path = t.DOPath(_bottomExitPath, BottomExitFlightSeconds).SetEase(Ease.Linear);
        path.OnComplete(flight.Fly(path, pool, coin));
    }

    // A bottom exit coin's spin and flight callbacks, kept and used again once both are over: the
    // closures and the path's array made per coin were garbage. A wave of drops sends many at once.
    private Spares<BottomExitCoin>? _bottomExits;

    // One for each coin made ready: a wave of drops sends as many as it drops.
    private Spares<BottomExitCoin> BottomExits() => _bottomExits ??= new Spares<BottomExitCoin>(() => new BottomExitCoin(this), ready: ReadyCoins);
    private readonly Vector3[] _bottomExitPath = new Vector3[2];

    private sealed class BottomExitCoin : IReusable
    {
        private readonly LevelCompleteCoinTweens _show;
        private readonly Action _landed;
        /// <summary>
        /// Handles of the two tweens that write through this entry; IsFree reads them to tell when
        /// it can serve another coin.
        /// </summary>
        private TweenHandle _spin, _flight;
        private Transform? _t;
        private IconPool? _pool;
        private GameObject? _coin;
        private float _angle;

        public BottomExitCoin(LevelCompleteCoinTweens show)
        {
            _show = show;
            // One delegate kept for the entry's lifetime, so passing it to OnComplete allocates
            // nothing per coin.
            _landed = Landed;
            GetAngle = () => _angle;
            SetAngle = a =>
            {
                _angle = a;
                // The tween counts in degrees but CreateFromAxisAngle takes radians, so 90 becomes
                // about 1.57.
                _t!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * QuaternionExt.Deg2Rad);
            };
        }

        /// <summary>
        /// Both must be over. The spin takes 1 s and the flight 2 s, and reuse while either runs
        /// would let an old tween turn or release the new coin.
        /// </summary>
        public bool IsFree => !_spin.IsActive && !_flight.IsActive;

        public Func<float> GetAngle { get; }
        public Action<float> SetAngle { get; }

        public void Spin(Transform t, Tween spin)
        {
            _t = t;
            _angle = 0f;
            _spin = spin;
        }

        public Action Fly(Tween flight, IconPool pool, GameObject coin)
        {
            _flight = flight;
            _pool = pool;
            _coin = coin;
            return _landed;
        }

        private void Landed()
        {
            var coin = _coin;
            _coin = null;
            _pool!.Release(coin);
            if (LevelCompletePointScreen.instance is { } points) points.coinCount++;
            // A coin that lands after the show has begun still adds to the point screen, but the
            // text now belongs to the count-up.
            if (_show._showStarted) return;
            // Adds one rather than summing again: coinCount has just risen by one, so the text
            // still equals coins held plus coinCount, as in ShowPlayCount.
            _show.coinTextValue++;
            _show.ShowCount();
        }
    }

    private static Tweener<float> SpinAboutY(Transform t, float degrees, float seconds)
    {
        // The angle is kept apart from the rotation because a rotation cannot hold full turns:
        // 1800 degrees would read back as 0 and the five turns would be lost.
        float angle = 0f;
        return Tweens.To(() => angle, a =>
        {
            angle = a;
            t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * QuaternionExt.Deg2Rad);
        }, degrees, seconds).SetEase(Ease.Linear).SetTarget(t);
    }

    // ---- the show ----

    /// <summary>Starts the closing show of a won level; <see cref="isFinished"/> tells when it is over.</summary>
    public void StartLevelCompleteShow()
    {
        if (_showStarted) return;
        _showStarted = true;
        isBubblePopFinished = false;
        isCoinPopFinished = false;
        SlideBars();

        int reward = LevelCompletePointScreen.instance?.coinCount ?? 0;
        // Steps back by the reward so the finale can count it up again. With 120 in the record and
        // a reward of 20 the text starts at 100; three bonus coins then bring it to 123, which
        // matches the record after three AddCoin calls.
        coinTextValue = (LoadedData.Data?.totalCoinCount ?? 0) - reward;
        ShowCount();
        if (_coinText is not null) _coinText.enabled = true;

        StopShooterAndCamera();
        int moves = RevolvingShooter.RemainingMovesCount;
        var shooter = _shooterObject;
        // Without moves or without a shooter there is nothing to fire, so the bubble stage is
        // marked done at once and the shooter shrinks while the camera pulls back.
        if (moves <= 0 || shooter is null)
        {
            if (shooter is not null)
                shooter.transform.DOScale(0f, ShooterShrinkSeconds).SetEase(Ease.OutExpo).OnComplete(() => shooter.SetActive(false));
            isBubblePopFinished = true;
        }
        else
        {
            // Firing waits for the shake to end, because FireBonusBubbles reads the shooter's
            // position once at its start and would otherwise fire from a shaken place.
            shooter.transform.DOShakePosition(ShooterShakeSeconds, ShooterShakeStrength, ShakeVibrato, ShakeRandomness)
                .SetEase(Ease.OutExpo).OnComplete(() => StartRoutine(FireBonusBubbles(moves)));
        }
        // Started in both cases; with nothing to fire it finds the flag already set and goes
        // straight to the camera.
        StartRoutine(WhenBubblesDone());
    }

    private void SlideBars()
    {
        Slide(_topBar, topBarTarget, BarSlideSeconds);
        Slide(_bottomBar, bottomBarTarget, BarSlideSeconds);
    }

    private static void Slide(RectTransform? bar, RectTransform? target, float seconds)
    {
        if (bar is null || target is null) return;
        // Takes only the height from the target and keeps the bar's own X: a bar at (12, 40) with
        // a target at (0, 300) slides to (12, 300).
        var end = new Vector2(bar.anchoredPosition.X, target.anchoredPosition.Y);
        Tweens.To(() => bar.anchoredPosition, v => bar.anchoredPosition = v, end, seconds).SetEase(Ease.OutExpo).SetTarget(bar);
    }

    private void StopShooterAndCamera()
    {
        // The follower must be off before PullCameraBack, or both would write the camera's
        // position.
        if (_cameraFollower is not null) _cameraFollower.enabled = false;
        _revolvingShooter?.ChangeAnglesPerSecond(0f);
        if (_revolvingShooter is not null) _revolvingShooter.enabled = false;
    }

    /// <summary>The bonus bubble's sprite index: the two queued kinds first, then random plain colours.</summary>
    private static int KindIndexFor(int i)
    {
        // With no bubble queued in the first or second place, that shot falls through to the
        // random index.
        if (i == 0 && RevolvingShooter.BubbleToShoot?.BubbleKind is { } current) return current.GetIndex();
        if (i == 1 && RevolvingShooter.NextBubbleToShoot?.BubbleKind is { } next) return next.GetIndex();
        return GameRandom.Range(0, 5);
    }

    /// <summary>Pop colour of a bonus bubble by sprite index.</summary>
    public static Color PopColorOf(int index) => index switch
    {
        0 => new Color(1, 0, 0, 1),
        1 => new Color(0, 1, 0, 1),
        2 => new Color(0, 0, 1, 1),
        3 => new Color(1, 0, 1, 1),
        4 => new Color(1, 0.92156863f, 0.015686275f, 1),
        _ => new Color(1, 1, 1, 1),
    };

    private IEnumerator FireBonusBubbles(int moves)
    {
        var shooter = _shooterObject!.transform;
        var from = shooter.position;
        _ShooterBubblesParent?.gameObject.SetActive(false);
        var up = shooter.up;
        var right = shooter.right;
        // The two corners of the range for the random direction. For an upright shooter they are
        // (-0.5, 0.5) and (0.5, 0.5), so after normalizing the shots spread up to 45 degrees to
        // either side of up.
        var a = 0.5f * (up - right);
        var b = 0.5f * (up + right);
        for (int i = 0; i < moves; i++)
        {
            // The coin goes into the record when the shot is made, before its bubble bursts, so
            // the player's total does not depend on the animation.
            LoadedData.Data?.AddCoin(1);
            BonusCoins++;
            int index = KindIndexFor(i);
            if (_bubble is not null)
            {
                var go = _bubble.Instantiate(from, Quaternion.Identity);
                var dummy = go.GetComponent<ShooterDummyBubble>();
                if (dummy is not null)
                {
                    dummy.color = PopColorOf(index);
                    if (dummy.spriteRenderer is not null && index >= 0 && index < _spritesByIndex.Count && _spritesByIndex[index] is { } sprite)
                        dummy.spriteRenderer.sprite = sprite;
                    var dir = new Vector2(GameRandom.Range(MathF.Min(a.X, b.X), MathF.Max(a.X, b.X)),
                        GameRandom.Range(MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y)));
                    // Normalizing a zero vector gives NaN, which would spoil the impulse, so that
                    // case fires straight along up.
                    dir = dir.LengthSquared() > 0f ? Vector2.Normalize(dir) : new Vector2(up.X, up.Y);
                    dummy.rb?.AddForce(dir * GameRandom.Range(BonusImpulseMin, BonusImpulseMax), ForceMode2D.Impulse);
                    // Each bubble gets its own routine, so the next shot need not wait for this
                    // one to burst.
                    StartRoutine(BurstBonusBubble(dummy));
                }
            }
            yield return new WaitForSeconds(BetweenBonusSeconds);
        }
        // The bonus coins are in the record now; write them rather than wait for the next save.
        if (moves > 0 && LoadedData.Data is { } data) SaveSystem.SaveObject(data);
        yield return new WaitForSeconds(AfterLastBonusSeconds);
        isBubblePopFinished = true;
    }

    private IEnumerator BurstBonusBubble(ShooterDummyBubble dummy)
    {
        // The edge check starts after this wait, so a shooter close to the edge still sends its
        // bubble some way out. With the random part the whole flight lasts 0.3 to 0.8 s.
        yield return new WaitForSeconds(BonusFirstWaitSeconds);
        float flight = GameRandom.Range(BonusFlightMinSeconds, BonusFlightMaxSeconds);
        float until = Time.time + flight;
        while (Time.time < until && dummy.IsAlive && !NearViewEdge(dummy.transform.position)) yield return null;
        // A bubble destroyed in flight ends here without a pop effect and without a coin for the
        // finale.
        if (!dummy.IsAlive) yield break;
        var at = dummy.transform.position;
        var v = dummy.rb?.velocity ?? Vector2.Zero;
        BubbleManager?.ShowPopEffectAt(at, new Vector3(v, 0f), 0f, dummy.color);
        if (dummy.coin is not null)
        {
            // This coin does not come from the pool. It stays where the bubble burst until the
            // finale picks it up from coinObjects.
            var coin = dummy.coin.Instantiate(_worldCoinParent);
            coin.transform.position = at with { Z = 0f };
            coinObjects.Add(coin);
        }
        dummy.gameObject.SetActive(false);
        Actions.IndividualPopStarted.Raise();
    }

    private bool NearViewEdge(Vector3 p)
    {
        var camera = ViewCamera;
        // Without a camera no edge is known, so the flight time alone decides when the bubble
        // bursts.
        if (camera is null) return false;
        var c = camera.transform.position;
        float halfH = camera.orthographicSize;
        // orthographicWidth is used as half the view's width, the counterpart of orthographicSize
        // for the height.
        float halfW = camera.orthographicWidth;
        return MathF.Abs(p.X - c.X) + ViewEdgeMargin > halfW || MathF.Abs(p.Y - c.Y) + ViewEdgeMargin > halfH;
    }

    private IEnumerator WhenBubblesDone()
    {
        while (!isBubblePopFinished) yield return null;
        bool pulled = false;
        // The callback may run at once, when there is no camera, or at the end of the tween; the
        // flag serves both cases.
        PullCameraBack(() => pulled = true);
        while (!pulled) yield return null;
        StartCoinFinale();
    }

    private void PullCameraBack(Action then)
    {
        var camera = ViewCamera;
        if (camera is null)
        {
            // The callback must run even without a camera, or WhenBubblesDone would wait for ever
            // and the show would not end.
            then();
            return;
        }
        var ct = camera.transform;
        var cam = camera;
        var seq = Tweens.Sequence().SetTarget(this);
        // Moves to the world origin but keeps the camera's own depth. The origin matters later:
        // Burst forms its ring around it.
        seq.Append(ct.DOMove(new Vector3(0f, 0f, ct.position.Z), CameraPullSeconds).SetEase(Ease.OutExpo));
        seq.Join(Tweens.To(() => cam.orthographicSize, s => cam.orthographicSize = s, EndCameraSize, CameraPullSeconds)
            .SetEase(Ease.OutExpo).OnComplete(() => cam.orthographicSize = EndCameraSize));
        seq.OnComplete(then);
    }

    /// <summary>The camera pull-back of the level end (the life break uses it too).</summary>
    public void LevelEndCameraTween(Action? callback)
    {
        // Shares the bars, the stop and the pull with the show but leaves _showStarted and the
        // finish flags alone, so no finale follows.
        SlideBars();
        StopShooterAndCamera();
        PullCameraBack(() => callback?.Invoke());
    }

    /// <summary>Shows the counter icon with a grow.</summary>
    public void EnableCoinCounter()
    {
        if (_target is null) return;
        // A target hidden by zero scale would grow from zero to zero and stay unseen, so its full
        // size is taken as one.
        _coinIconScale = _target.localScale == Vector3.Zero ? Vector3.One : _target.localScale;
        // Shrunk before it is switched on, so it does not flash at full size ahead of the grow.
        _target.localScale = Vector3.Zero;
        _target.gameObject.SetActive(true);
        _target.DOScale(_coinIconScale, CounterIconShowSeconds).SetEase(Ease.OutExpo);
    }

    // ---- the coin finale ----

    private void StartCoinFinale()
    {
        Actions.CenterBubbleShaking.Raise();
        if (_centerBubble is not null) _centerBubble.sortingOrder = CentreSpriteFront;
        bool stream = ForceStream ?? GameRandom.value < 0.5f;
        PlayedStream = stream;
        int reward = LevelCompletePointScreen.instance?.coinCount ?? 0;
        // With 5 bonus coins and a reward of 20 the total is 25, and each landing takes about 0.02
        // of blue. A total of zero skips the division.
        int total = coinObjects.Count + reward;
        // One show lowers the blue by the same amount in all: the text ends pale yellow.
        _blueStep = total > 0 ? BlueDropPerShow / total : 0f;
        if (_coinText is not null) _coinText.color = Color.white;
        StartRoutine(stream ? Stream(reward) : Burst(reward));
    }

    /// <summary>
    /// The world point under the counter icon depends on the camera, so read it after the
    /// pull-back; a point taken earlier would miss the icon.
    /// </summary>
    private Vector3 TargetWorld => _target is null ? Vector3.Zero : UiSpace.WorldPointOf(_target, ViewCamera);

    private Vector3 ShowPosition => transform.position with { Z = 0f };

    private Vector3[] CurvedPath(Vector3 from, Vector3 to)
    {
        var r = GameRandom.insideUnitCircle;
        // The middle point lies up to 3 units to either side and, through Abs, not below the
        // start, so coins rise or drift sideways before they turn to the target.
        return [from + new Vector3(PathSpread * r.X, PathSpread * MathF.Abs(r.Y), 0f), to];
    }

    private void CountOneCoin()
    {
        coinTextValue++;
        ShowCount();
        if (_coinText is null) return;
        var c = _coinText.color;
        // Held at zero in case rounding or extra landings take more than the planned drop.
        _coinText.color = c with { b = MathF.Max(0f, c.b - _blueStep) };
    }

    private void PunchText(float amount, float seconds, int vibrato, float elasticity, bool unlessRunning)
    {
        if (_coinText is null) return;
        // Stream coins are sent 0.01 s apart but a punch lasts 0.1 s. Letting the running one
        // finish keeps the text from restarting its punch at each landing.
        if (unlessRunning && _textPunch is { IsActive: true }) return;
        _textPunch.Kill();
        var t = _coinText.transform;
        // A killed punch leaves the text at whatever size it had reached; without this reset the
        // next one would build on that size.
        t.localScale = Vector3.One;
        _textPunch = t.DOPunchScale(new Vector3(amount), seconds, vibrato, elasticity).OnComplete(() => t.localScale = Vector3.One);
    }

    private IEnumerator Stream(int reward)
    {
        EnableCoinCounter();
        var target = TargetWorld;
        // Taken before the flights so the last landing can be told: the bonus coins share one
        // punch and one finished event. With no bonus coins neither happens.
        int bonus = coinObjects.Count;
        int arrived = 0;
        foreach (var coin in coinObjects)
        {
            var c = coin;
            c.transform.DOPath(CurvedPath(c.transform.position, target), StreamBonusSeconds).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                c.SetActive(false);
                CountOneCoin();
                if (++arrived < bonus) return;
                PunchText(0.2f, 0.01f, 10, 1f, unlessRunning: false);
                Actions.CoinMoveToCounterFinished.Raise();
            });
        }

        if (_centerBubble is not null) _centerBubble.sortingOrder = CentreSpriteBehind;
        var hole = BlackHoleSpriteObject.Instance?.transform;
        if (hole is not null)
        {
            var centre = _centerBubble;
            // The centre bubble goes off once the hole has grown, so the swap happens behind it.
            hole.DOScale(1f, BlackHoleGrowSeconds).SetEase(Ease.OutSine)
                .OnComplete(() => centre?.gameObject.SetActive(false));
            // The spin lasts as long as the sending: 50 coins give 1 + 0.5 s. FastBeyond360 lets
            // it make all six turns instead of the shortest way to the same angle.
            hole.DOLocalRotate(hole.localEulerZ - 360f * BlackHoleTurns, BlackHoleSpinSeconds + BlackHoleSpinPerCoinSeconds * reward,
                RotateMode.FastBeyond360).SetEase(Ease.OutSine);
        }
        else _centerBubble?.gameObject.SetActive(false);

        var pool = EnsurePool();
        // Read before any punch of the reward coins, so a text caught in mid-punch does not make
        // the later punches larger.
        float textScale = _coinText?.transform.localScale.X ?? 1f;
        for (int i = 0; i < reward && pool is not null; i++)
        {
            var coin = pool.Get();
            var t = coin.transform;
            t.position = ShowPosition;
            t.localScale = Vector3.Zero;
            // Coins 0, 5, 10 and so on raise the started and finished events, as a pair from the
            // same coin. Twelve coins give three pairs rather than twelve.
            bool fifth = i % 5 == 0;
            if (fifth) Actions.CoinMoveToCounterStarted.Raise();
            SpinAboutY(t, CoinSpinDegrees, CoinSpinSeconds);
            t.DOScale(StreamCoinScale, StreamCoinGrowSeconds).SetEase(Ease.InOutSine);
            t.DOPath(CurvedPath(t.position, target), StreamCoinFlightSeconds).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                pool.Release(coin);
                if (fifth) Actions.CoinMoveToCounterFinished.Raise();
                CountOneCoin();
                PunchText(textScale / 4.5f, 0.1f, 10, 1f, unlessRunning: true);
            });
            yield return new WaitForSeconds(BetweenCoinsSeconds);
        }

        hole?.DOScale(0f, BlackHoleShrinkSeconds).SetEase(Ease.OutSine);
        yield return new WaitForSeconds(AfterStreamSeconds);
        isCoinPopFinished = true;
    }

    private IEnumerator Burst(int reward)
    {
        // Lets the routine wait for the shake's callback; without a centre bubble it is set
        // directly and the wait falls through.
        bool shaken = false;
        if (_centerBubble is not null)
        {
            var centre = _centerBubble.gameObject;
            centre.transform.DOShakePosition(CentreShakeSeconds, ShooterShakeStrength, ShakeVibrato, ShakeRandomness)
                .SetEase(Ease.OutExpo).OnComplete(() =>
                {
                    centre.SetActive(false);
                    EnableCoinCounter();
                    shaken = true;
                });
        }
        else
        {
            EnableCoinCounter();
            shaken = true;
        }
        while (!shaken) yield return null;
        yield return new WaitForSeconds(CentreShakeSeconds);

        var pool = EnsurePool();
        // No wait inside the loop: the coins leave together, unlike in Stream, which sends them
        // one by one.
        for (int i = 0; i < reward && pool is not null; i++)
        {
            var coin = pool.Get();
            var t = coin.transform;
            t.position = ShowPosition;
            t.localScale = Vector3.One;
            var v = GameRandom.insideUnitCircle * BurstSpread;
            // Shapes a random point in a disc of radius 5 into a ring: length 4.6 is cut to 4, 2.5
            // stays, and 1.2 is pushed out to 3. A zero vector has no direction, so it goes
            // straight up.
            if (v.Length() > BurstRingOuter) v = Vector2.Normalize(v) * BurstRingOuter;
            if (v.Length() < BurstRingInner) v = (v.LengthSquared() > 0f ? Vector2.Normalize(v) : Vector2.UnitY) * BurstRingFallback;
            t.DOMove(new Vector3(v, 0f), BurstOutSeconds).SetEase(Ease.OutExpo);
            // Puts the reward coins beside the bonus coins, so the loop below sends and counts
            // both kinds alike.
            coinObjects.Add(coin);
        }
        // The ring forms before the coins head in; both moves at once would fight over the position.
        yield return new WaitForSeconds(BurstOutSeconds + AfterBurstSeconds);

        var target = TargetWorld;
        int sent = coinObjects.Count;
        int arrived = 0;
        float textScale = _coinText?.transform.localScale.X ?? 1f;
        // Worked out again from the coins that really fly: without a pool no reward coins were
        // added, and the earlier step would leave the text too white.
        _blueStep = sent > 0 ? BlueDropPerShow / sent : 0f;
        foreach (var coin in coinObjects)
        {
            var c = coin;
            c.transform.DOMove(target, BurstToCounterSeconds).SetEase(Ease.InBack).SetDelay(BurstToCounterDelay).OnComplete(() =>
            {
                c.SetActive(false);
                CountOneCoin();
                PunchText(textScale / 5.5f, 0.1f, 10, 1f, unlessRunning: true);
                Actions.CoinMoveToCounterFinished.Raise();
                // Counts landings for the wait below, so the show ends when the last coin is in,
                // however long the flights take. With no coins sent it ends at once.
                arrived++;
            });
        }
        while (arrived < sent) yield return null;
        isCoinPopFinished = true;
    }
}
