/*
 * Checks which clip, volume and pitch result when a play-scene notification is raised, with no
 * real play behind it. Each test raises notifications on the static Actions, steps the headless
 * host and reads the starts that NullAudioBackend has recorded. The record grows through the whole
 * test, so later counts include earlier sounds. Static state outlives a test, so GameStatics.Reset
 * runs both before the host is built and after it is disposed.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Level;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Sound;
using OrbitPop.Game.Tests.Feedback;

namespace OrbitPop.Game.Tests.Audio;

/// <summary>
/// The play scene's effects, heard through the recording backend: which clip starts, at what
/// volume and pitch, in which frame. Notifications are raised where the game's code would.
/// </summary>
public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly NullAudioBackend _heard;
    private readonly LevelEnder _ender;

    public SoundManagerTests()
    {
        GameStatics.Reset();
        _host = new HeadlessHost();
        _heard = (NullAudioBackend)_host.Runtime.Audio.Backend;
        // Kept in a field because the bomb test sets its count of popping bubbles by hand, in
        // place of a real pop wave.
        _ender = new GameObject("Level Ender").AddComponent<LevelEnder>();
        SoundWiring.AddSoundManager();
        // The new components go through one frame before a test raises its first notification.
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Filters the record in start order and copies it, so an array taken earlier does not show
    /// sounds started later; call again after each step.
    /// </summary>
    private AudioVoiceStart[] Heard(string clip) => _heard.Started.Where(s => s.ClipName == clip).ToArray();

    // One pop per frame, as the staggered pop waves do.
    private void PopFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The step after each raise puts every pop in a frame of its own.
            Actions.IndividualPopStarted.Raise();
            _host.Step();
        }
    }

    [Fact]
    public void APopWaveRisesInStepsToTheTopPitchAndStartsLowAgainAfterTheWave()
    {
        PopFrames(20);

        var pops = Heard("pop");
        Assert.Equal(20, pops.Length);
        for (int i = 0; i < pops.Length; i++)
        {
            // The first pop is already one step up, at 1.05; i = 9 gives 1 + 0.05 * 10 = 1.5, and
            // from there Math.Min holds the expected pitch at 1.5.
            Assert.Equal(Math.Min(1f + 0.05f * (i + 1), 1.5f), pops[i].Pitch, 4);
            Assert.Equal(0.5f, pops[i].Volume, 4);
            Assert.True(pops[i].IsOneShot);
        }
        Assert.Equal(1.5f, pops[9].Pitch, 4); // the tenth reaches the top

        Actions.AllPopsFinished.Raise();
        PopFrames(1);
        // The record still holds the twenty pops of the first wave, so only the last entry belongs
        // to the new one.
        Assert.Equal(1.05f, Heard("pop").Last().Pitch, 4);
    }

    [Fact]
    public void ABombWavePlaysOneBombSoundInPlaceOfThePopsThatOverlap()
    {
        // The bomb's own node starts while nothing else pops: a plain pop.
        PopFrames(1);
        Actions.BubblePopping.Raise(FeedbackFixture.MakeBubble(BubbleKind.Kinds.Bomb));
        _ender.CurrentlyPoppingCount = 12;
        // Twelve neighbours go, several in the same frame.
        for (int frame = 0; frame < 4; frame++)
        {
            // Three raises in each of four frames make the twelve pops that the count above
            // announces.
            for (int i = 0; i < 3; i++) Actions.IndividualPopStarted.Raise();
            _host.Step();
        }

        Assert.Single(Heard("bomb pop"));
        // The one pop heard is the bomb's own from the start; the twelve neighbours added none.
        Assert.Single(Heard("pop"));

        // The next wave, without a bomb, pops again even while many bubbles pop together.
        _ender.CurrentlyPoppingCount = 0;
        Actions.AllPopsFinished.Raise();
        // A high count alone must not silence pops: with no bomb in this wave, all three are
        // expected to sound.
        _ender.CurrentlyPoppingCount = 5;
        PopFrames(3);
        Assert.Single(Heard("bomb pop"));
        // One pop from the first wave and three from this one.
        Assert.Equal(4, Heard("pop").Length);
    }

    public static TheoryData<string, string, float> Effects => new()
    {
        { nameof(Actions.ShootStarted), "shoot", 1f },
        { nameof(Actions.ShotBubbleCollided), "bubble collision", 1f },
        { nameof(Actions.BubbleSwapStarted), "swap", 1.1f },
        { nameof(Actions.ChainDestroyed), "chain", 1f },
        { nameof(Actions.FlowerStarted), "flower appear", 1f },
        { nameof(Actions.FlowerShootStarted), "flower shoot", 1f },
        { nameof(Actions.FreezePowerUsed), "freeze", 1f },
        { nameof(Actions.RainbowPowerUsed), "power up", 1f },
        { nameof(Actions.BombPowerUsed), "power up", 1f },
        { nameof(Actions.ShrinkPowerUsed), "power up", 1f },
        { nameof(Actions.CoinMoveToCounterFinished), "coin", 0.7f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void EachNotificationPlaysItsEffect(string notification, string clip, float volume)
    {
        ((Notification)Actions.All.Single(n => n.Name == notification)).Raise();
        _host.Step();

        // Single also proves that the notification started no second sound beside the expected
        // one.
        var start = Assert.Single(_heard.Started);
        Assert.Equal(clip, start.ClipName);
        Assert.Equal(volume, start.Volume, 4);
        Assert.Equal(1f, start.Pitch, 4);
    }

    [Fact]
    public void CoinsRiseInSmallerStepsAndTheCoinSourceStartsLowAfterTheFlight()
    {
        for (int i = 0; i < 3; i++)
        {
            Actions.CoinMoveToCounterStarted.Raise();
            _host.Step();
        }
        var coins = Heard("coin move start");
        // Rounded to four places because the list is compared exactly, and float steps of 0.02
        // need not land on the literals.
        Assert.Equal([1.02f, 1.04f, 1.06f], coins.Select(c => MathF.Round(c.Pitch, 4)));
        Assert.All(coins, c => Assert.Equal(0.4f, c.Volume, 4));

        Actions.AllCoinsMoveToCounterFinished.Raise();
        Actions.CoinMoveToCounterStarted.Raise();
        _host.Step();
        Assert.Equal(1.02f, Heard("coin move start").Last().Pitch, 4);
    }

    [Fact]
    public void TheEffectsVolumeScalesEveryEffectAndZeroSilencesThem()
    {
        var mixer = _host.Runtime.Audio.Mixer;
        VolumeLevelsManager.ExposeParameters(mixer);
        // Half volume is 20 * log10(0.5), about -6.02 dB, and must come back as a voice volume of
        // 0.5.
        mixer.SetFloat(VolumeLevels.SFXVolumeKey, VolumeLevels.ToDecibels(0.5f));
        Actions.ShootStarted.Raise();
        _host.Step();
        mixer.SetFloat(VolumeLevels.SFXVolumeKey, VolumeLevels.ToDecibels(0f));
        Actions.ShootStarted.Raise();
        _host.Step();

        var shots = Heard("shoot");
        Assert.Equal(0.5f, shots[0].Volume, 3);
        // A silenced effect still starts and is recorded, with volume 0, so the second entry
        // exists.
        Assert.Equal(0f, shots[1].Volume);
    }
}
