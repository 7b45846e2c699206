using OrbitPop.Engine;

namespace OrbitPop.Game.Content.Audio;

/// <summary>
/// Every clip of the game, each rendered once on first use and shared by all scenes (clips never
/// change). <see cref="WarmUp"/> renders them on a worker thread at start-up, so the first
/// scene that asks does not wait for the tunes.
/// </summary>
public static class GameClips
{
    private static readonly Dictionary<string, Lazy<AudioClip>> _clips = new(StringComparer.Ordinal);

    private static Lazy<AudioClip> Add(string key, Func<AudioClip> render)
    {
        var lazy = new Lazy<AudioClip>(render, LazyThreadSafetyMode.ExecutionAndPublication);
        _clips.Add(key, lazy);
        return lazy;
    }

    // Effects.
    private static readonly Lazy<AudioClip> _pop = Add("pop", () => SoundEffects.Pop());
    private static readonly Lazy<AudioClip> _bombPop = Add("bomb pop", () => SoundEffects.BombPop());
    private static readonly Lazy<AudioClip> _shoot = Add("shoot", () => SoundEffects.Shoot());
    private static readonly Lazy<AudioClip> _chain = Add("chain", () => SoundEffects.Chain());
    private static readonly Lazy<AudioClip> _flowerAppear = Add("flower appear", () => SoundEffects.FlowerAppear());
    private static readonly Lazy<AudioClip> _flowerShoot = Add("flower shoot", () => SoundEffects.FlowerShoot());
    private static readonly Lazy<AudioClip> _coinMoveStart = Add("coin move start", () => SoundEffects.CoinMoveStart());
    private static readonly Lazy<AudioClip> _coinMoveEnd = Add("coin", () => SoundEffects.Coin());
    private static readonly Lazy<AudioClip> _bubbleCollision = Add("bubble collision", () => SoundEffects.BubbleCollision());
    private static readonly Lazy<AudioClip> _swap = Add("swap", () => SoundEffects.Swap());
    private static readonly Lazy<AudioClip> _powerUp = Add("power up", () => SoundEffects.PowerUp());
    private static readonly Lazy<AudioClip> _freeze = Add("freeze", () => SoundEffects.Freeze());
    private static readonly Lazy<AudioClip> _click = Add("click", () => SoundEffects.Click());
    private static readonly Lazy<AudioClip> _buttonTap = Add("button tap", () => SoundEffects.ButtonTap());

    // Tunes and jingles.
    private static readonly Lazy<AudioClip> _menuMusic = Add("menu music", () => Music.MenuTune());
    private static readonly Lazy<AudioClip> _gameMusic = Add("game music", () => Music.GameTune());
    private static readonly Lazy<AudioClip> _success = Add("success music", () => Jingles.Success());
    private static readonly Lazy<AudioClip> _complete = Add("complete music", () => Jingles.Complete());
    private static readonly Lazy<AudioClip> _fail = Add("fail music", () => Jingles.Fail());
    private static readonly Lazy<AudioClip> _clockTick = Add("clock tick", () => Jingles.ClockTick());
    private static readonly Lazy<AudioClip> _movesEarned = Add("moves earned", () => Jingles.MovesEarned());
    private static readonly Lazy<AudioClip> _healthBreak = Add("health break", () => Jingles.HealthBreak());
    private static readonly Lazy<AudioClip> _levelUnlock = Add("level unlock", () => Jingles.LevelUnlock());
    private static readonly Lazy<AudioClip> _twinkle = Add("star twinkle", () => Jingles.Twinkle());

    public static AudioClip Pop => _pop.Value;
    public static AudioClip BombPop => _bombPop.Value;
    public static AudioClip Shoot => _shoot.Value;
    public static AudioClip Chain => _chain.Value;
    public static AudioClip FlowerAppear => _flowerAppear.Value;
    public static AudioClip FlowerShoot => _flowerShoot.Value;
    public static AudioClip CoinMoveStart => _coinMoveStart.Value;
    public static AudioClip CoinMoveEnd => _coinMoveEnd.Value;
    public static AudioClip BubbleCollision => _bubbleCollision.Value;
    public static AudioClip Swap => _swap.Value;
    public static AudioClip PowerUp => _powerUp.Value;
    public static AudioClip Freeze => _freeze.Value;
    public static AudioClip Click => _click.Value;
    public static AudioClip ButtonTap => _buttonTap.Value;
    public static AudioClip MenuMusic => _menuMusic.Value;
    public static AudioClip GameMusic => _gameMusic.Value;
    public static AudioClip SuccessMusic => _success.Value;
    public static AudioClip CompleteMusic => _complete.Value;
    public static AudioClip FailMusic => _fail.Value;
    public static AudioClip ClockTick => _clockTick.Value;
    public static AudioClip MovesEarned => _movesEarned.Value;
    public static AudioClip HealthBreak => _healthBreak.Value;
    public static AudioClip LevelUnlock => _levelUnlock.Value;
    public static AudioClip Twinkle => _twinkle.Value;

    /// <summary>Every clip by its name, rendering those not made yet (for the sound dump and checks).</summary>
    public static IReadOnlyList<AudioClip> All() => _clips.Values.Select(c => c.Value).ToList();

    private static readonly object _warmUpGate = new();
    private static Task? _warmUp;

    /// <summary>
    /// Renders every clip on worker threads (the two tunes side by side, they take longest); the
    /// game thread takes each when it is ready. Calling it again returns the same task.
    /// </summary>
    public static Task WarmUp()
    {
        lock (_warmUpGate)
            return _warmUp ??= Task.WhenAll(
                Task.Run(() => _menuMusic.Value),
                Task.Run(() => _gameMusic.Value),
                Task.Run(() =>
                {
                    foreach (var clip in _clips.Values)
                        if (clip != _menuMusic && clip != _gameMusic) _ = clip.Value;
                }));
    }

    /// <summary>Every clip is rendered, so asking for any does not wait.</summary>
    public static bool AllReady
    {
        get
        {
            foreach (var clip in _clips.Values)
                if (!clip.IsValueCreated) return false;
            return true;
        }
    }
}
