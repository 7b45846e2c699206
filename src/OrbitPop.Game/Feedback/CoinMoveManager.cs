using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Feedback;

/// <summary>Flies coin icons over the screen canvas, from where a reward was earned to the coin counter.</summary>
public sealed class CoinMoveManager : Behaviour
{
    public static CoinMoveManager? instance;

    public const int ReadyCoins = 20;
    public const int MaxPooledCoins = 100;

    /// <summary>The coin icon (a canvas element). Set by the scene builder.</summary>
    public Prefab? coinTemplate;
    /// <summary>The screen canvas the coins fly on.</summary>
    public Canvas? canvas;
    /// <summary>The camera world points are seen through; the main camera when unset.</summary>
    public Camera? WorldCamera;

    private IconPool? _coinPool;

    public IconPool? CoinPool => _coinPool;

    protected override void Awake()
    {
        if (instance is { IsAlive: true } && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start() => EnsurePool();

    private IconPool? EnsurePool()
    {
        if (_coinPool is null && coinTemplate is not null)
            _coinPool = new IconPool(coinTemplate, canvas?.transform ?? transform, ReadyCoins, MaxPooledCoins);
        return _coinPool;
    }

    /// <summary>
    /// Sends <paramref name="coinCount"/> coins together from <paramref name="startTrans"/> to
    /// <paramref name="endTrans"/>: each grows in over <paramref name="delay"/> while it flies for
    /// <paramref name="duration"/>; with two or more the flight starts after <paramref name="delay"/>.
    /// </summary>
    public Sequence CreateAndMoveToPositionStraight(Transform startTrans, Transform endTrans, float duration, Ease ease,
        Action? callbackEach, int coinCount, float delay, Action? callbackFinal)
    {
        var seq = Tweens.Sequence().SetTarget(this);
        var pool = EnsurePool();
        var camera = WorldCamera ?? Camera.main;
        var start = PointOf(startTrans, camera);
        var end = PointOf(endTrans, camera);
        for (int i = 0; i < coinCount && pool is not null; i++)
        {
            var coin = pool.Get();
            var t = coin.transform;
            t.SetAsLastSibling();
            t.localPosition = start;
            t.localScale = Vector3.Zero;
            seq.Insert(0f, t.DOScale(1f, delay).SetEase(Ease.OutCubic)
                .OnComplete(RaiseCoinStarted));
            seq.Insert(0f, t.DOLocalMove(end, duration).SetEase(ease)
                .OnComplete(_landings.Take().For(seq, callbackEach, pool, coin)));
        }
        if (coinCount >= 2) seq.SetDelay(delay);
        seq.OnComplete(_ends.Take().For(seq, callbackFinal));
        return seq;
    }

    private static readonly Action RaiseCoinStarted = Actions.CoinMoveToCounterStarted.Raise;

    // A coin's landing and a flight's end, kept and used again once their flight is over: a
    // closure per coin and per flight was garbage. A wave flies up to ten coins at once.
    private readonly Spares<Landing> _landings = new(static () => new Landing(), ready: ReadyCoins);
    private readonly Spares<FlightEnd> _ends = new(static () => new FlightEnd(), ready: 2);

    /// <summary>A coin at the counter: the caller's callback, the coin back in the pool, the news.</summary>
    private sealed class Landing : TweenEndCallback
    {
        private Action? _each;
        private IconPool? _pool;
        private GameObject? _coin;

        public Action For(Sequence flight, Action? each, IconPool pool, GameObject coin)
        {
            For(flight);
            _each = each;
            _pool = pool;
            _coin = coin;
            return Call;
        }

        protected override void Run()
        {
            var coin = _coin;
            _coin = null;
            _each?.Invoke();
            _pool!.Release(coin);
            Actions.CoinMoveToCounterFinished.Raise();
        }
    }

    /// <summary>The flight's end: the caller's final callback and the news.</summary>
    private sealed class FlightEnd : TweenEndCallback
    {
        private Action? _final;

        public Action For(Sequence flight, Action? final)
        {
            For(flight);
            _final = final;
            return Call;
        }

        protected override void Run()
        {
            _final?.Invoke();
            Actions.AllCoinsMoveToCounterFinished.Raise();
        }
    }

    // Coins live under the canvas root, so their local position is a canvas point.
    private Vector3 PointOf(Transform t, Camera? camera) =>
        canvas is null ? t.position : UiSpace.CanvasPointOf(t, canvas, camera);
}
