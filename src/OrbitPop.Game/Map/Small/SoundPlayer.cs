using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>A pop on request, over whatever its source already plays.</summary>
public sealed class SoundPlayer : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip? popSound;

    protected override void Awake() => audioSource ??= GetComponent<AudioSource>();

    public void PlayPopSound()
    {
        if (audioSource is not null && popSound is not null) audioSource.PlayOneShot(popSound);
    }
}
