using System.Globalization;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Feedback;

using OrbitPop.Game.Bubble;

/// <summary>
/// Praises every wave of popping of two or more bubbles with a word and the count, and pays coins
/// for it that fly to the coin counter.
/// </summary>
public sealed class AccomplishmentTextManager : Behaviour
{
    public static AccomplishmentTextManager? Instance;

    public const string InitialBestText = "NICE!";
    public const string PoppedSuffix = " popped";
    public const int MaxCoinsPerWave = 10;

    // The coin reward's flight: seconds per coin and between coins.
    public const float CoinFlightSeconds = 0.3f;
    public const float CoinDelaySeconds = 0.05f;
    private const float CounterPunch = 0.2f;
    private const int CounterPunchVibrato = 10;
    private const float CounterPunchElasticity = 1f;
    private const float CounterBlueDrop = 125f / 255f;   // over one reward; the text ends pale yellow
    // The in-game counter pops in while coins fly, and leaves a moment after the last lands.
    private const float CounterShowSeconds = 0.3f;
    private const float CounterHideSeconds = 0.3f;
    private const float CounterHideDelaySeconds = 1f;

    public static readonly IReadOnlyList<string> PraiseWords = Array.AsReadOnly(new[]
    {
        "Great!", "Amazing!", "Legendary!", "Insane!", "Unbelievable!", "Outstanding!", "Spectacular!", "Unmatched!",
    });

    public int currentlyPoppingCount;
    public int poppedCount;
    public int minPop = 2;
    public AccomplishmentText? accomplishmentText;
    public AccomplishmentText? bubblePopText;
    public Transform? coinStart;
    public Transform? coinTarget;
    public Label? coinText;
    public TextInvoker? textInvoker;
    public string bestAccomplishmentText = InitialBestText;

    private readonly string[] _accomplishmentTexts = PraiseWords.ToArray();
    private Color _colorOfLastPopped = new(1, 1, 1, 1);
    private BubbleKind.Kinds _lastPoppedBubbleKind;
    private bool _levelFinished;
    private TweenHandle _counterPunch;
    private Transform? _punched;
    private Action? _punchEnd;

    private void PunchEnd() => _punched!.localScale = Vector3.One;

    /// <summary>Praise coins paid to the player in this level.</summary>
    public int CoinsPaid { get; private set; }

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    // One list for both, so every subscription has its unsubscription.
    private void Listen(bool on)
    {
        Actions.PopStarted.SetSubscribed(OnPopStarted, on);
        Actions.PopFinished.SetSubscribed(OnPopFinished, on);
        Actions.BubblePopping.SetSubscribed(OnBubblePopping, on);
        Actions.LevelFinished.SetSubscribed(OnLevelFinished, on);
    }

    protected override void Start()
    {
        PoppedTexts.Prepare(ReadyPoppedTexts);
        Praises();
        Flights();
        textInvoker ??= GetComponent<TextInvoker>() ?? gameObject.AddComponent<TextInvoker>();
        textInvoker.ExecuteCommands();
    }

    /// <summary>The best praise word in capitals, the same in every language setting.</summary>
    public string GetBestAccomplishmentText()
    {
        // A Turkish upper-casing turns i into a dotted capital the font and the panel do not expect.
        bestAccomplishmentText = bestAccomplishmentText.ToUpper(CultureInfo.CurrentCulture).Replace('\u0130', 'I');
        return bestAccomplishmentText;
    }

    public bool AreCommandsFinished() => textInvoker?.AreCommandsFinished() ?? true;

    // ---- waves ----

    private void OnPopStarted() => currentlyPoppingCount++;

    private void OnBubblePopping(Bubble bubble)
    {
        var kind = bubble.BubbleKind;
        _colorOfLastPopped = kind?.GetColor() ?? Color.white;
        if (kind is not null) _lastPoppedBubbleKind = kind.Kind;
    }

    private void OnPopFinished()
    {
        poppedCount++;
        if (poppedCount != currentlyPoppingCount || FeedbackHooks.Finished(_levelFinished)) return;
        int n = poppedCount;
        if (n >= minPop) Praise(n);
        currentlyPoppingCount = 0;
        poppedCount = 0;
        Actions.BubbleGroupPopped.Raise(_lastPoppedBubbleKind);
    }

    private void OnLevelFinished() => _levelFinished = true;

    /// <summary>Index into the praise words for a wave of <paramref name="n"/> bubbles.</summary>
    public static int WordIndex(int n, int minPop) => Math.Clamp(n - minPop, 0, PraiseWords.Count - 1);

    /// <summary>Coins a wave of <paramref name="n"/> bubbles pays: half the bubbles, 1 to 10.</summary>
    public static int CoinsFor(int n) => Math.Max(1, Math.Min(MaxCoinsPerWave, n / 2));

    /// <summary>The last popped colour, lightened, opaque.</summary>
    public static Color TintOf(Color c) =>
        new(Math.Min(1f, c.r + 0.3f), Math.Min(1f, c.g + 0.3f), Math.Min(1f, c.b + 0.3f), 1f);

    private void Praise(int n)
    {
        int index = WordIndex(n, minPop);
        var word = _accomplishmentTexts[index];
        if (Array.IndexOf(_accomplishmentTexts, bestAccomplishmentText) < index) bestAccomplishmentText = word;
        int coins = CoinsFor(n);
        var praise = Praises().Take();
        var command = praise.For(coins);
        command.accomplishmentText = accomplishmentText;
        command.bubblePopText = bubblePopText;
        command.accomplishmentTextString = word;
        command.bubblePopTextString = PoppedTexts.Of(n);
        command.color = TintOf(_colorOfLastPopped);
        textInvoker ??= GetComponent<TextInvoker>() ?? gameObject.AddComponent<TextInvoker>();
        textInvoker.AddCommand(command);
    }

    /// <summary>The "n popped" texts; made at start for waves of up to <see cref="ReadyPoppedTexts"/> - 1 bubbles.</summary>
    public static readonly NumberTexts PoppedTexts = new("{0}" + PoppedSuffix);
    public const int ReadyPoppedTexts = 256;

    // The praise commands and their coin flights, kept and used again (a command, a closure and a
    // text per wave and a closure per flight were garbage). A command is taken again once it has run
    // (its coins are paid then); a flight once its coins have all landed.
    // Waves come faster than their words play: a few wait in the queue at once.
    private const int ReadyPraises = 8;
    private Spares<WavePraise>? _praises;
    private Spares<CoinFlight>? _flights;

    private Spares<WavePraise> Praises() => _praises ??= new Spares<WavePraise>(() => new WavePraise(this), ready: ReadyPraises);

    private Spares<CoinFlight> Flights() => _flights ??= new Spares<CoinFlight>(() => new CoinFlight(this), ready: 2);

    /// <summary>A wave's praise: its command, queued until it runs, and the coins it pays then.</summary>
    private sealed class WavePraise : IReusable
    {
        private readonly AccomplishmentTextManager _manager;
        private readonly TextCommand _command = new();
        private int _coins;
        private bool _queued;

        public WavePraise(AccomplishmentTextManager manager)
        {
            _manager = manager;
            _command.coinIncrease = Pay;
        }

        public bool IsFree => !_queued;

        public TextCommand For(int coins)
        {
            _coins = coins;
            _queued = true;
            return _command;
        }

        private void Pay()
        {
            _queued = false;
            _manager.IncreaseCoin(_coins, CoinFlightSeconds, CoinDelaySeconds);
        }
    }

    /// <summary>One wave's coins in flight: what each landing pays.</summary>
    private sealed class CoinFlight : TweenCallbacks
    {
        private readonly AccomplishmentTextManager _manager;
        private int _coinAmount;
        private float _delayPerCoin;

        public CoinFlight(AccomplishmentTextManager manager)
        {
            _manager = manager;
            Arrived = OnArrived;
        }

        public Action Arrived { get; }

        public CoinFlight For(int coinAmount, float delayPerCoin)
        {
            _coinAmount = coinAmount;
            _delayPerCoin = delayPerCoin;
            return this;
        }

        private void OnArrived() => _manager.OnCoinArrived(_coinAmount, _delayPerCoin);
    }

    // ---- coins ----

    public void IncreaseCoin(int coinAmount, float durationPerCoin, float delayPerCoin)
    {
        if (coinText is not null) coinText.color = Color.white;
        var mover = CoinMoveManager.instance;
        if (mover is null || coinStart is null || coinTarget is null || coinAmount <= 0)
        {
            // Nowhere to fly: pay at once.
            for (int i = 0; i < coinAmount; i++) OnCoinArrived(coinAmount, delayPerCoin);
            return;
        }
        InGameCoinCounterManager.Instance?.ActivateCoinCounter(CounterShowSeconds);
        var flight = Flights().Take().For(coinAmount, delayPerCoin);
        flight.For(mover.CreateAndMoveToPositionStraight(coinStart, coinTarget, durationPerCoin, Ease.InOutSine,
            flight.Arrived, coinAmount, delayPerCoin, HideCounter));
    }

    private static readonly Action HideCounter = static () =>
        InGameCoinCounterManager.Instance?.DisableCoinCounter(CounterHideSeconds, CounterHideDelaySeconds);

    private void OnCoinArrived(int coinAmount, float punchSeconds)
    {
        if (LoadedData.Data is { } data)
        {
            data.AddCoin(1);
            CoinsPaid++;
        }
        if (coinText is null) return;
        var t = coinText.transform;
        _counterPunch.Kill();
        t.localScale = Vector3.One;
        // One punch at a time (the last is killed first), so one callback serves.
        _punched = t;
        _counterPunch = t.DOPunchScale(new Vector3(CounterPunch), punchSeconds, CounterPunchVibrato, CounterPunchElasticity)
            .OnComplete(_punchEnd ??= PunchEnd);
        var c = coinText.color;
        coinText.color = c with { b = Math.Max(0f, c.b - CounterBlueDrop / coinAmount) };
    }
}
