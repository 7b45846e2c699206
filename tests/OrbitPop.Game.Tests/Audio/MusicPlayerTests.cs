/*
 * Follows the music player through menu, level, win, failure and the offer of more moves, by
 * raising the game's events and loading scenes. The backend's list of started voices tells which
 * clip began and at what position, while the two audio sources tell what is playing now. xUnit
 * builds the class anew for each test, so every run begins with fresh static state, a new host and
 * one player that has had a single frame. Each clip has its own short name, by which the tests
 * recognise it. Waiting times are built from the fade length and the clip lengths set in the
 * constructor, so a change to those affects the expected positions.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Content.Audio;
using OrbitPop.Game.Core;
using OrbitPop.Game.Sound;

namespace OrbitPop.Game.Tests.Audio;

/// <summary>
/// The run's music through the recording backend, with short tones standing in for the tunes so
/// the runs stay quick. The game scene and the map are empty scenes of the real names.
/// </summary>
public sealed class MusicPlayerTests : IDisposable
{
    private const float Fade = 0.25f;   // real seconds, each half of a cross-fade
    private readonly HeadlessHost _host;
    private readonly NullAudioBackend _heard;
    private readonly MusicPlayer _player;

    public MusicPlayerTests()
    {
        GameStatics.Reset();
        _host = new HeadlessHost();
        _heard = (NullAudioBackend)_host.Runtime.Audio.Backend;
        // The scenes need no content, because the tests only use the change of scene under each
        // name.
        _host.RegisterScene("GameMain", _ => { });
        _host.RegisterScene("LevelDesignNew", _ => { });
        var go = new GameObject("Music Player");
        var music = go.AddComponent<AudioSource>();
        var sfx = go.AddComponent<AudioSource>();
        _player = go.AddComponent<MusicPlayer>();
        _player.musicAudioSource = music;
        _player.sfxAudioSource = sfx;
        _player.fadeDuration = Fade;
        // The two tunes last 20 s, longer than any run here, so they don't reach their end by
        // themselves; the jingles last 1.5 s at most, so a test can wait for them.
        _player.menuMusic = Tune("menu", 20f);
        _player.gameMusic = Tune("game", 20f);
        _player.successMusic = Tune("success", 1f);
        _player.completeMusic = Tune("complete", 1.5f);
        _player.failMusic = Tune("fail", 1f);
        _player.clockTick = Tune("tick", 0.5f);
        _player.earnMovesSuccessSound = Tune("earned", 0.5f);
        _player.healthBreakMusic = Tune("break", 0.5f);
        _player.levelUnlockSound = Tune("unlock", 0.5f);
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    private static AudioClip Tune(string name, float seconds) =>
        AudioClip.Create(name, Synth.Tone(440f, seconds, 8000).Data.ToArray(), 1, 8000);

    private AudioSource Music => _player.musicAudioSource!;
    private AudioSource Sfx => _player.sfxAudioSource!;
    /// <summary>
    /// A clip may start several times in one test, and the latest start is the one that shows where
    /// it resumed.
    /// </summary>
    private AudioVoiceStart LastStart(string clip) => _heard.Started.Last(s => s.ClipName == clip);

    private void PlayLevelFor(float seconds)
    {
        _host.LoadScene("GameMain");
        // The game tune starts once the old one has faded out, so on return it has been playing
        // for one fade plus the given seconds: 3.25 s for a value of 3.
        _host.RunFor(2 * Fade + seconds);
        Assert.Equal("game", Music.clip?.name);
        Assert.True(Music.isPlaying);
    }

    [Fact]
    public void TheMenuTunePlaysFirstAndTheGameSceneCrossFadesToTheGameTune()
    {
        _host.RunFor(2 * Fade + 0.1f);
        Assert.Equal("menu", Music.clip?.name);
        Assert.True(Music.loop);
        Assert.Equal(1f, Music.volume, 3);

        _host.LoadScene("GameMain");
        // Half of the first fade has passed, so the volume must be on its way down with the menu
        // clip still in place.
        _host.RunFor(Fade * 0.5f);
        Assert.Equal("menu", Music.clip?.name);   // still fading out
        Assert.InRange(Music.volume, 0.05f, 0.95f);
        // Together with the wait above this makes 2.1 fades, just past the end of both halves.
        _host.RunFor(Fade * 1.6f);
        Assert.Equal("game", Music.clip?.name);
        Assert.Equal(1f, Music.volume, 3);
        Assert.Equal(0d, LastStart("game").Position, 3);
    }

    [Fact]
    public void AfterAWinTheGameTuneResumesWhereTheSuccessJingleStoppedIt()
    {
        PlayLevelFor(3f);
        Actions.CenterBubbleShaking.Raise();
        // The position is read before another frame runs, so it is the place where the event
        // stopped the tune.
        float stoppedAt = _player.GameMusicTime;
        Assert.InRange(stoppedAt, Fade + 2.95f, Fade + 3.05f); // it started after the first half of the fade
        _host.Step();
        Assert.False(Music.isPlaying);
        Assert.Equal("success", LastStart("success").ClipName);

        _host.RunFor(0.5f);
        Actions.LevelCompleted.Raise();
        _host.Step();
        Assert.Equal("complete", Sfx.clip?.name);
        Assert.False(Music.isPlaying);

        // The jingle ends, then the tune fades back in from where it stopped.
        _host.RunFor(1.5f + 2 * Fade + 0.1f);
        Assert.True(Music.isPlaying);
        Assert.Equal("game", Music.clip?.name);
        Assert.Equal(stoppedAt, LastStart("game").Position, 2);
        Assert.Equal(1f, Music.volume, 3);
    }

    [Fact]
    public void LeavingForTheMapBeforeTheJingleEndsPlaysTheMenuTuneInstead()
    {
        PlayLevelFor(3f);
        Actions.CenterBubbleShaking.Raise();
        Actions.LevelCompleted.Raise();
        _host.RunFor(0.3f);
        _host.LoadScene("LevelDesignNew");
        // These 2.5 s outlast what is left of the 1.5 s jingle, so a return to the game tune that
        // was still pending would have shown itself by now.
        _host.RunFor(2 * Fade + 2f);

        Assert.True(_player.IsReturnCancelled);
        Assert.Equal("menu", Music.clip?.name);
        Assert.True(Music.isPlaying);
        Assert.Equal(0d, LastStart("menu").Position, 3);
        Assert.Equal(1, _heard.Started.Count(s => s.ClipName == "game")); // never came back
    }

    [Fact]
    public void PlayingTheNextLevelBeforeTheJingleEndsKeepsTheNewTuneFromItsStart()
    {
        PlayLevelFor(3f);
        Actions.CenterBubbleShaking.Raise();
        Actions.LevelCompleted.Raise();
        _host.RunFor(0.3f);
        _host.LoadScene("GameMain");
        _host.RunFor(2 * Fade + 2f);

        var gameStarts = _heard.Started.Where(s => s.ClipName == "game").ToArray();
        Assert.Equal(2, gameStarts.Length);
        Assert.Equal(0d, gameStarts[1].Position, 3);
        // Resuming the old level's place would put the time above 3.25 s, outside this range, so
        // the check tells a fresh start from a resumed one.
        Assert.InRange(Music.time, 1.5f, 2.5f); // running on from the start, not from the old level's place
    }

    [Fact]
    public void TheEarnMovesOfferTicksWhileGameTimeStandsStillAndBuyingMovesBringsTheTuneBack()
    {
        PlayLevelFor(4f);
        Actions.EarnMovesPanelOpened.Raise();
        Time.timeScale = 0f;   // the offer's pop-up stops game time
        float stoppedAt = _player.GameMusicTime;
        // The wait is more than twice the tick's 0.5 s, and it passes although the time scale is
        // zero.
        _host.RunFor(1.2f);
        Assert.False(Music.isPlaying);
        Assert.Equal("tick", Sfx.clip?.name);
        Assert.True(Sfx.loop);
        Assert.True(Sfx.isPlaying); // a half-second tick loops past its end

        Actions.EarnMovesSuccess.Raise();
        _host.Step();
        Assert.Equal("earned", Sfx.clip?.name);
        Assert.False(Sfx.loop);
        // The cross-fade runs on real time, with the game still paused.
        _host.RunFor(2 * Fade + 0.05f);
        Assert.True(Music.isPlaying);
        // The start position must match the place saved when the offer opened, however long the
        // ticking lasted.
        Assert.Equal(stoppedAt, LastStart("game").Position, 2);
        Time.timeScale = 1f;
    }

    [Fact]
    public void TurningDownTheOfferStopsTheTickForTheFailJingle()
    {
        PlayLevelFor(1f);
        Actions.EarnMovesPanelOpened.Raise();
        // After 0.7 s the half-second tick is in its second round, so it would go on sounding if
        // nothing stopped it.
        _host.RunFor(0.7f);
        Actions.LevelFailed.Raise();
        // The fail jingle lasts 1 s, so it is still an active voice 0.6 s after the event.
        _host.RunFor(0.6f);

        Assert.DoesNotContain(_heard.ActiveVoices, v => v.Clip.name == "tick");
        Assert.Contains(_heard.ActiveVoices, v => v.Clip.name == "fail");
    }

    [Fact]
    public void ASecondPlayerRemovesItselfAndTheFirstKeepsPlaying()
    {
        var copy = new GameObject("Music Player (copy)").AddComponent<MusicPlayer>();
        // The copy is checked after a frame has run, with the first player still holding the
        // shared instance.
        _host.Step();
        Assert.False(copy.IsAlive);
        Assert.Same(_player, MusicPlayer.Instance);

        // The player must also outlive a scene change, or the music would end with the scene it
        // was created in.
        _host.LoadScene("GameMain");
        _host.Step();
        Assert.True(_player.IsAlive);
    }

    [Fact]
    public void TheUnlockChimeAndTheHealthBreakPlayOnTheEffectSource()
    {
        Actions.LevelTransitionAnimationFinished.Raise();
        Actions.HealthBreakAnimationStarted.Raise();
        _host.Step();
        // Both sounds start in the same frame on one source. The chime is a one-shot and leaves
        // the source's clip alone, so the clip found there is the health break's.
        Assert.True(LastStart("unlock").IsOneShot);
        Assert.Equal("break", Sfx.clip?.name);
    }
}
