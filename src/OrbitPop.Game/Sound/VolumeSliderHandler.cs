using OrbitPop.Engine;

namespace OrbitPop.Game.Sound;

/// <summary>
/// A volume slider: shows the current volume on its first frame; each change is applied at once
/// and stored under its key.
/// </summary>
public abstract class VolumeSliderHandler : Behaviour
{
    public Slider? slider;

    protected abstract string Key { get; }
    protected abstract float Current(VolumeLevelsManager manager);
    protected abstract void Apply(VolumeLevelsManager manager, float volume);

    protected override void Start()
    {
        if (slider is null) return;
        var manager = VolumeLevelsManager.Instance;
        float shown = manager is { IsAlive: true } ? Current(manager) : VolumeLevels.Sanitize(PlayerPrefs.GetFloat(Key, 1f), out _);
        slider.SetValueWithoutNotify(shown);
        slider.onValueChanged.AddListener(OnValueChanged);
    }

    protected override void OnDestroy() => slider?.onValueChanged.RemoveListener(OnValueChanged);

    private void OnValueChanged(float value)
    {
        float volume = VolumeLevels.Sanitize(value, out _);
        if (VolumeLevelsManager.Instance is { IsAlive: true } manager) Apply(manager, volume);
        PlayerPrefs.SetFloat(Key, volume);
    }
}
