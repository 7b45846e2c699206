/*
 * Maps game notifications to sounds on three audio sources while the component is enabled.
 * OnEnable and OnDisable both go through Listen, which adds or removes the same handlers. A run of
 * pops or coins keeps its pitch in the audio source itself: PopStep and CoinStep raise it, and the
 * matching "all finished" handlers put it back to 1. For a bomb, OnBubblePopping has to set its
 * flag before PopStep runs, and the flags last until the wave ends.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Level;

namespace OrbitPop.Game.Sound;

using OrbitPop.Game.Bubble;

/// <summary>
/// Turns the play scene's notifications into effects. Consecutive pops and coins rise in pitch,
/// so a long chain sounds like a run up a scale; the pops of a bomb's wave are replaced by one
/// bomb sound. No gameplay code plays a sound itself.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>
    /// Plays pops, the bomb and the Effect sounds; its pitch also remembers how far the current run
    /// of pops has climbed.
    /// </summary>
    public AudioSource? bubbleAudioSource;
    public AudioSource? chainAudioSource;
    public AudioSource? coinAudioSource;

    public AudioClip? popSound;
    public AudioClip? bombPopSound;
    public AudioClip? shootSound;
    public AudioClip? chainSound;
    public AudioClip? flowerAppearSound;
    public AudioClip? flowerShootSound;
    public AudioClip? coinMoveStartSound;
    public AudioClip? coinMoveEndSound;
    public AudioClip? bubbleCollisionSound;
    public AudioClip? swapSound;
    public AudioClip? powerUpSound;
    public AudioClip? freezeSound;

    public float pitchIncreasePerPop = 0.05f;
    /// <summary>
    /// Ceiling for pops and coins alike.
    /// </summary>
    public float maxPitch = 1.5f;
    public float volumeScale = 0.5f;
    public float pitchIncreasePerCoin = 0.02f;

    private bool _isBombPopping;
    /// <summary>
    /// Lasts for the wave, not for the length of the clip: only OnAllPopsFinished clears it.
    /// </summary>
    private bool _isBombSoundPlaying;
    private bool _isBubblePopping;

    /// <summary>A pop wave is running.</summary>
    public bool IsBubblePopping => _isBubblePopping;

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    // One list for both, so every subscription has its unsubscription.
    private void Listen(bool on)
    {
        Actions.BubblePopping.SetSubscribed(OnBubblePopping, on);
        Actions.IndividualPopStarted.SetSubscribed(PopStep, on);
        // A broken health counts as a pop, so it climbs the same pitch and is muted by the same
        // bomb.
        Actions.HealthBroken.SetSubscribed(PopStep, on);
        Actions.AllPopsFinished.SetSubscribed(OnAllPopsFinished, on);
        Actions.ShootStarted.SetSubscribed(OnShootStarted, on);
        Actions.ShotBubbleCollided.SetSubscribed(OnShotBubbleCollided, on);
        Actions.BubbleSwapStarted.SetSubscribed(OnBubbleSwapStarted, on);
        Actions.ChainDestroyed.SetSubscribed(OnChainDestroyed, on);
        Actions.FlowerStarted.SetSubscribed(OnFlowerStarted, on);
        Actions.FlowerShootStarted.SetSubscribed(OnFlowerShootStarted, on);
        Actions.FreezePowerUsed.SetSubscribed(OnFreezePowerUsed, on);
        Actions.RainbowPowerUsed.SetSubscribed(OnPowerUsed, on);
        Actions.BombPowerUsed.SetSubscribed(OnPowerUsed, on);
        Actions.ShrinkPowerUsed.SetSubscribed(OnPowerUsed, on);
        Actions.CoinMoveToCounterStarted.SetSubscribed(CoinStep, on);
        Actions.CoinMoveToCounterFinished.SetSubscribed(OnCoinMoveFinished, on);
        Actions.AllCoinsMoveToCounterFinished.SetSubscribed(OnAllCoinsMoveFinished, on);
    }

    private void OnBubblePopping(Bubble bubble)
    {
        // Only ever sets the flag, so an ordinary bubble popping after the bomb does not undo it.
        if (bubble.IsAlive && bubble.BubbleKind?.Kind == BubbleKind.Kinds.Bomb) _isBombPopping = true;
    }

    private void PopStep()
    {
        _isBubblePopping = true;
        // With no live LevelEnder the count is 0, which leads to the ordinary pop below.
        int popping = LevelEnder.Instance is { IsAlive: true } ender ? ender.CurrentlyPoppingCount : 0;
        // A count of 0 or 1 plays a normal pop and drops the bomb flag; a count of 5 with the flag
        // set plays the bomb sound once and silences the later steps.
        if (popping < 2)
        {
            _isBombPopping = false;
            PlayPop();
        }
        else if (_isBombPopping)
        {
            if (_isBombSoundPlaying || bubbleAudioSource is null) return;
            _isBombSoundPlaying = true;
            bubbleAudioSource.clip = bombPopSound;
            bubbleAudioSource.PlayOneShot(bombPopSound);
        }
        else PlayPop();
    }

    private void PlayPop()
    {
        if (bubbleAudioSource is null) return;
        // The pitch rises before the sound, so with the defaults a run starts at 1.05, reaches 1.5
        // on the tenth pop and stays there.
        bubbleAudioSource.pitch = SoundPitch.Next(bubbleAudioSource.pitch, pitchIncreasePerPop, maxPitch);
        bubbleAudioSource.PlayOneShot(popSound, volumeScale);
    }

    private void OnAllPopsFinished()
    {
        // Without this reset the next bomb would be silent and the next run would start at the old
        // height.
        _isBombPopping = false;
        _isBombSoundPlaying = false;
        _isBubblePopping = false;
        if (bubbleAudioSource is not null) bubbleAudioSource.pitch = 1f;
    }

    private void OnShootStarted() => Effect(shootSound);
    private void OnShotBubbleCollided() => Effect(bubbleCollisionSound);
    private void OnBubbleSwapStarted() => Effect(swapSound, volumeScale + 0.6f);
    private void OnFlowerStarted() => Effect(flowerAppearSound);
    private void OnFlowerShootStarted() => Effect(flowerShootSound);
    private void OnFreezePowerUsed() => Effect(freezeSound);
    private void OnPowerUsed() => Effect(powerUpSound);

    private void OnChainDestroyed()
    {
        if (chainAudioSource is null) return;
        // Played as the source's own clip rather than a one-shot, so another chain restarts the
        // sound instead of overlapping it.
        chainAudioSource.clip = chainSound;
        chainAudioSource.Play();
    }

    private void CoinStep()
    {
        if (coinAudioSource is null) return;
        // With the defaults, 25 coins take the pitch from 1 to 1.5.
        coinAudioSource.pitch = SoundPitch.Next(coinAudioSource.pitch, pitchIncreasePerCoin, maxPitch);
        coinAudioSource.PlayOneShot(coinMoveStartSound, volumeScale - 0.1f);
    }

    private void OnCoinMoveFinished() => coinAudioSource?.PlayOneShot(coinMoveEndSound, volumeScale + 0.2f);

    private void OnAllCoinsMoveFinished()
    {
        if (coinAudioSource is not null) coinAudioSource.pitch = 1f;
    }

    // Effects at full volume (or the one given) as one-shots on the bubble source.
    private void Effect(AudioClip? clip, float volume = 1f) => bubbleAudioSource?.PlayOneShot(clip, volume);
}
