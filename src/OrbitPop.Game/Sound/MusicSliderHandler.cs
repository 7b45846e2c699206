/*
 * Supplies VolumeSliderHandler with the music key, the manager's current value and its setter; the
 * base class does the rest.
 */
namespace OrbitPop.Game.Sound;

/// <summary>The music volume's slider.</summary>
public sealed class MusicSliderHandler : VolumeSliderHandler
{
    protected override string Key => VolumeLevels.MusicVolumeKey;
    protected override float Current(VolumeLevelsManager manager) => manager.MusicVolume;
    protected override void Apply(VolumeLevelsManager manager, float volume) => manager.SetMusicVolume(volume);
}
