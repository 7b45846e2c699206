using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Plays its source when a control asks.</summary>
public sealed class PlayAudio : Behaviour
{
    public AudioSource? source;

    protected override void Awake() => source ??= GetComponent<AudioSource>();

    public void PlaySound() => source?.Play();
}
