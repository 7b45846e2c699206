using OrbitPop.Engine;

namespace OrbitPop.Game.Sound;

/// <summary>The twinkle of one star of the level-complete panel; its appearance animation calls it.</summary>
public sealed class LevelCompleteStarSoundPlayer : Behaviour
{
    public AudioSource? starAudioSource;
    public AudioClip? clip;
    public float pitch = 1f;

    public void PlayTwinkleSound()
    {
        if (starAudioSource is null || clip is null) return;
        starAudioSource.pitch = pitch;
        starAudioSource.PlayOneShot(clip);
    }
}
