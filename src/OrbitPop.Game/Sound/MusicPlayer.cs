using System.Collections;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Sound;

/// <summary>
/// The music of the whole run: the menu and game tunes with cross-fades on real time, and the
/// jingles of a level's end on a second source. The first copy survives scene changes; a later
/// copy (a scene built again) removes its own object.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public static MusicPlayer? Instance;

    public AudioSource? musicAudioSource;
    public AudioSource? sfxAudioSource;

    public AudioClip? menuMusic;
    public AudioClip? gameMusic;
    public AudioClip? successMusic;
    public AudioClip? completeMusic;
    public AudioClip? failMusic;
    public AudioClip? clockTick;
    public AudioClip? earnMovesSuccessSound;
    public AudioClip? healthBreakMusic;
    public AudioClip? levelUnlockSound;

    /// <summary>Real seconds of each half of a cross-fade.</summary>
    public float fadeDuration = 0.6f;

    private string? _currentSceneName;
    private TweenHandle _fadeSequence;
    private float _gameMusicTime;
    private bool _isDestroyRoutine;
    private RoutineHandle _returnRoutine;
    private bool _subscribed;

    /// <summary>Where the game music stopped for a jingle, in seconds of the tune.</summary>
    public float GameMusicTime => _gameMusicTime;

    /// <summary>A pending return to the game music was cancelled.</summary>
    public bool IsReturnCancelled => _isDestroyRoutine;

    protected override void Awake()
    {
        DontDestroyParentManager.ClaimRunSingleton(ref Instance, this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable()
    {
        if (!ReferenceEquals(Instance, this)) return;
        _subscribed = true;
        Runtime.Current.Scenes.SceneLoaded += OnSceneLoaded;
        Actions.CenterBubbleShaking.Subscribe(PlaySuccessMusic);
        Actions.LevelCompleted.Subscribe(PlayCompleteMusic);
        Actions.LevelFailed.Subscribe(PlayFailMusic);
        Actions.EarnMovesPanelOpened.Subscribe(PlayClockTick);
        Actions.EarnMovesSuccess.Subscribe(MovesEarned);
        Actions.HealthBreakAnimationStarted.Subscribe(PlayHealthBreakMusic);
        Actions.LevelTransitionAnimationFinished.Subscribe(PlayLevelUnlockSound);
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        Runtime.Current.Scenes.SceneLoaded -= OnSceneLoaded;
        Actions.CenterBubbleShaking.Unsubscribe(PlaySuccessMusic);
        Actions.LevelCompleted.Unsubscribe(PlayCompleteMusic);
        Actions.LevelFailed.Unsubscribe(PlayFailMusic);
        Actions.EarnMovesPanelOpened.Unsubscribe(PlayClockTick);
        Actions.EarnMovesSuccess.Unsubscribe(MovesEarned);
        Actions.HealthBreakAnimationStarted.Unsubscribe(PlayHealthBreakMusic);
        Actions.LevelTransitionAnimationFinished.Unsubscribe(PlayLevelUnlockSound);
    }

    // Until the first scene change the menu tune plays (the start scene and the map).
    protected override void Start()
    {
        if (ReferenceEquals(Instance, this) && menuMusic is not null && musicAudioSource is { clip: null }) DoFadeAndPlay(menuMusic, true, 0f, 1f);
    }

    /// <summary>
    /// The clips were set after the first frame (the tunes render at start-up on a worker): start
    /// the tune of the scene the player is in.
    /// </summary>
    public void ClipsArrived()
    {
        if (!ReferenceEquals(Instance, this) || musicAudioSource is not { clip: null }) return;
        if (IsGameScene(Runtime.Current.Scenes.ActiveScene.name)) PlayGameMusic();
        else DoFadeAndPlay(menuMusic, true, 0f, 1f);
    }

    private static bool IsGameScene(string? name) => name is not null && SceneNames.IsGame(name);
    private static bool IsMapScene(string? name) => name is not null && SceneNames.IsMap(name);

    private void OnSceneLoaded(Scene scene)
    {
        var name = scene.name;
        if (IsGameScene(name))
        {
            // A jingle's pending return would jump the new level's tune back to the old level's place.
            _isDestroyRoutine = true;
            StopClockTick();
            DoFadeAndPlay(gameMusic, true, 0f, 1f);
            _currentSceneName = name;
        }
        else if (IsMapScene(name) && IsGameScene(_currentSceneName))
        {
            _isDestroyRoutine = true;
            StopClockTick();
            if (musicAudioSource is not null && !ReferenceEquals(musicAudioSource.clip, menuMusic))
                DoFadeAndPlay(menuMusic, true, 0f, 1f);
            _currentSceneName = name;
        }
    }

    public void PlayMenuMusic()
    {
        _isDestroyRoutine = true;
        DoFadeAndPlay(menuMusic, true, 0f, 1f);
    }

    public void PlayGameMusic() => DoFadeAndPlay(gameMusic, true, 0f, 1f);

    /// <summary>
    /// Fades the music out, switches to <paramref name="audioClip"/> at <paramref name="time"/>
    /// seconds and fades it in to <paramref name="volume"/>, on real time (pauses and the freeze
    /// power-up do not stretch it).
    /// </summary>
    public void DoFadeAndPlay(AudioClip? audioClip, bool isLooping, float time, float volume)
    {
        var source = musicAudioSource;
        if (source is null) return;
        _fadeSequence.Kill();
        _fadeSequence = Tweens.Sequence()
            .Append(Tweens.To(() => source.volume, v => source.volume = v, 0f, fadeDuration))
            .AppendCallback(() =>
            {
                if (!source.IsAlive) return;
                source.loop = isLooping;
                source.clip = audioClip;
                source.time = time;
                if (audioClip is not null && source.isActiveAndEnabled) source.Play();
            })
            .Append(Tweens.To(() => source.volume, v => source.volume = v, volume, fadeDuration))
            .SetUpdate(true);
    }

    public void PlaySuccessMusic()
    {
        NoteGameMusicTime();
        StopMusic();
        PlayJingle(successMusic);
    }

    public void PlayCompleteMusic()
    {
        StopMusic();
        PlayJingle(completeMusic);
        _isDestroyRoutine = false;
        StopRoutine(_returnRoutine);
        _returnRoutine = StartRoutine(ReturnToGameMusicAfterJingle());
    }

    private IEnumerator ReturnToGameMusicAfterJingle()
    {
        while (musicAudioSource is { isPlaying: true }) yield return null;
        while (sfxAudioSource is { isPlaying: true }) yield return null;
        _returnRoutine = default;
        if (!_isDestroyRoutine) DoFadeAndPlay(gameMusic, true, _gameMusicTime, 1f);
    }

    public void PlayFailMusic()
    {
        StopClockTick();
        sfxAudioSource?.PlayOneShot(failMusic);
    }

    public void PlayHealthBreakMusic() => PlayJingle(healthBreakMusic);

    public void PlayClockTick()
    {
        NoteGameMusicTime();
        StopMusic();
        if (sfxAudioSource is null) return;
        sfxAudioSource.clip = clockTick;
        sfxAudioSource.loop = true;
        sfxAudioSource.Play();
    }

    public void MovesEarned()
    {
        PlayJingle(earnMovesSuccessSound);
        DoFadeAndPlay(gameMusic, true, _gameMusicTime, 1f);
    }

    private void PlayLevelUnlockSound() => sfxAudioSource?.PlayOneShot(levelUnlockSound);

    private void NoteGameMusicTime()
    {
        if (musicAudioSource is { isPlaying: true } source && ReferenceEquals(source.clip, gameMusic)) _gameMusicTime = source.time;
    }

    // A fade under way would start its clip again after the stop.
    private void StopMusic()
    {
        _fadeSequence.Kill();
        _fadeSequence = default;
        musicAudioSource?.Stop();
    }

    // Jingles play once on the effect source; setting the clip also ends a clock tick.
    private void PlayJingle(AudioClip? clip)
    {
        if (sfxAudioSource is null) return;
        sfxAudioSource.loop = false;
        sfxAudioSource.clip = clip;
        if (clip is not null) sfxAudioSource.Play();
    }

    private void StopClockTick()
    {
        if (sfxAudioSource is not { loop: true } source) return;
        source.loop = false;
        source.Stop();
    }
}
