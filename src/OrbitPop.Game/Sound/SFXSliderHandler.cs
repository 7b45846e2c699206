/*
 * Binds the slider logic of VolumeSliderHandler to the effects volume through its key, the
 * manager's value and setter.
 */
namespace OrbitPop.Game.Sound;

/// <summary>The effects volume's slider.</summary>
public sealed class SFXSliderHandler : VolumeSliderHandler
{
    protected override string Key => VolumeLevels.SFXVolumeKey;
    protected override float Current(VolumeLevelsManager manager) => manager.SFXVolume;
    protected override void Apply(VolumeLevelsManager manager, float volume) => manager.SetSFXVolume(volume);
}
