using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Ui;

/// <summary>
/// Puts the player's stored volumes (effects, music, voices) on the mixer when the scene starts, whether
/// or not the page that sets them is ever opened.
/// </summary>
public sealed class StoredVolumes : Component
{
    protected override void OnCreated() => Apply(World);

    public static void Apply(World world)
    {
        var mixer = AudioMixer.Install(world);
        mixer.SetGroupVolume(AudioGroup.Effects, DesktopSettings.StoredVolume(DesktopSettings.EffectsVolumeKey));
        mixer.SetGroupVolume(AudioGroup.Music, DesktopSettings.StoredVolume(DesktopSettings.MusicVolumeKey));
        mixer.SetGroupVolume(AudioGroup.Voices, DesktopSettings.StoredVolume(DesktopSettings.VoicesVolumeKey));
    }
}
