using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>A sound that lasts as long as its object is shown.</summary>
public sealed class PlayAudioOnEnable : Behaviour
{
    public AudioSource? source;

    protected override void OnEnable()
    {
        source ??= GetComponent<AudioSource>();
        source?.Play();
    }

    protected override void OnDisable() => source?.Stop();
}
