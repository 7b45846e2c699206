using OrbitPop.Engine;
using OrbitPop.Game.Content.Audio;
using OrbitPop.Game.Sound;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The sound rigs the scenes carry: the run's music player and volume keeper (made by the first
/// scene, kept for the whole run), the play scene's effects, and the level-complete stars' twinkle.
/// </summary>
public static class SoundWiring
{
    // ---- tuning, all in one place ----
    private const float FadeDuration = 0.6f;              // real seconds, each half of a cross-fade
    private const float StarBasePitch = 1f;               // the first star's twinkle
    private const float StarPitchStep = 1.122462f;        // a whole tone up per star: they climb
    private const float ButtonTapVolume = 0.6f;           // 0..1, under the play effects

    /// <summary>
    /// The music player and the volume keeper. The tunes render on a worker at start-up; the
    /// player gets every clip as soon as they are ready (silence until then).
    /// </summary>
    public static MusicPlayer AddMusicAndVolumes()
    {
        if (VolumeLevelsManager.Instance is not { IsAlive: true })
            new GameObject("Volume Levels Manager").AddComponent<VolumeLevelsManager>();
        if (MusicPlayer.Instance is { IsAlive: true } existing) return existing;

        var mixer = Runtime.Current.Audio.Mixer;
        var go = new GameObject("Music Player");
        var music = go.AddComponent<AudioSource>();
        music.outputGroup = mixer.music;
        music.loop = true;
        var sfx = go.AddComponent<AudioSource>();
        sfx.outputGroup = mixer.sfx;
        var player = go.AddComponent<MusicPlayer>();
        player.musicAudioSource = music;
        player.sfxAudioSource = sfx;
        player.fadeDuration = FadeDuration;
        var taps = go.AddComponent<AudioSource>();
        taps.outputGroup = mixer.sfx;
        var clicks = go.AddComponent<ButtonClickSound>();
        clicks.source = taps;
        clicks.volume = ButtonTapVolume;
        go.AddComponent<MusicClipsLoader>();
        GameClips.WarmUp();
        return player;
    }

    /// <summary>Sets every clip of the player from the game's clip library.</summary>
    public static void SetClips(MusicPlayer player)
    {
        player.menuMusic = GameClips.MenuMusic;
        player.gameMusic = GameClips.GameMusic;
        player.successMusic = GameClips.SuccessMusic;
        player.completeMusic = GameClips.CompleteMusic;
        player.failMusic = GameClips.FailMusic;
        player.clockTick = GameClips.ClockTick;
        player.earnMovesSuccessSound = GameClips.MovesEarned;
        player.healthBreakMusic = GameClips.HealthBreak;
        player.levelUnlockSound = GameClips.LevelUnlock;
    }

    /// <summary>The play scene's effects on three sources through the effects group.</summary>
    public static SoundManager AddSoundManager()
    {
        var mixer = Runtime.Current.Audio.Mixer;
        var go = new GameObject("Sound Manager");
        AudioSource Source()
        {
            var source = go.AddComponent<AudioSource>();
            source.outputGroup = mixer.sfx;
            return source;
        }
        var manager = go.AddComponent<SoundManager>();
        manager.bubbleAudioSource = Source();
        manager.chainAudioSource = Source();
        manager.coinAudioSource = Source();
        manager.popSound = GameClips.Pop;
        manager.bombPopSound = GameClips.BombPop;
        manager.shootSound = GameClips.Shoot;
        manager.chainSound = GameClips.Chain;
        manager.flowerAppearSound = GameClips.FlowerAppear;
        manager.flowerShootSound = GameClips.FlowerShoot;
        manager.coinMoveStartSound = GameClips.CoinMoveStart;
        manager.coinMoveEndSound = GameClips.CoinMoveEnd;
        manager.bubbleCollisionSound = GameClips.BubbleCollision;
        manager.swapSound = GameClips.Swap;
        manager.powerUpSound = GameClips.PowerUp;
        manager.freezeSound = GameClips.Freeze;
        return manager;
    }

    /// <summary>A twinkle on each star under <paramref name="stars"/>, each a step higher than the last.</summary>
    public static void AddStarTwinkles(Transform stars)
    {
        var mixer = Runtime.Current.Audio.Mixer;
        float pitch = StarBasePitch;
        for (int i = 0; i < stars.childCount; i++)
        {
            var star = stars.GetChild(i).gameObject;
            var source = star.AddComponent<AudioSource>();
            source.outputGroup = mixer.sfx;
            var player = star.AddComponent<LevelCompleteStarSoundPlayer>();
            player.starAudioSource = source;
            player.clip = GameClips.Twinkle;
            player.pitch = pitch;
            pitch *= StarPitchStep;
        }
    }

    /// <summary>Hands the clips to the music player once the worker has rendered the tunes.</summary>
    private sealed class MusicClipsLoader : Behaviour
    {
        protected override void Update()
        {
            if (!GameClips.AllReady) return;
            var player = GetComponent<MusicPlayer>();
            if (player is { IsAlive: true })
            {
                SetClips(player);
                player.ClipsArrived();
            }
            if (GetComponent<ButtonClickSound>() is { } clicks) clicks.clip = GameClips.ButtonTap;
            Destroy(this);
        }
    }
}
