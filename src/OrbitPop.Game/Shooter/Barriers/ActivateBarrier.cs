using OrbitPop.Engine;

namespace OrbitPop.Game.Shooter.Barriers;

/// <summary>Test scenes: while K is held, barriers pop up at random for a few seconds.</summary>
public sealed class ActivateBarrier : Behaviour
{
    public const KeyCode HoldKey = KeyCode.K;

    public GameObject? Barrier1;
    public GameObject? Barrier2;
    public GameObject? Barrier3;
    public GameObject? Barrier4;

    /// <summary>Off switches the key off without removing the component.</summary>
    public bool WillBarriersBeActivated = true;

    private RandomSource _random = null!;
    private int _randomIntegerOutOfTen;
    private int _whichBarrier;
    private readonly bool _readyToGoAgain = true;

    public bool ReadyToGoAgain => _readyToGoAgain;

    // Seeded from the game's source, so a seeded run shows the same barriers.
    protected override void Awake() => _random = new RandomSource(GameRandom.Range(0, int.MaxValue));

    protected override void Update()
    {
        if (!WillBarriersBeActivated || !Input.GetKey(HoldKey)) return;
        _randomIntegerOutOfTen = _random.Range(0, 10);
        if (_randomIntegerOutOfTen > 8) return;
        _whichBarrier = _random.Range(0, 4);
        var barrier = _whichBarrier switch
        {
            1 => Barrier1,
            2 => Barrier2,
            3 => Barrier3,
            _ => null,
        };
        barrier?.SetActive(true);
    }
}
