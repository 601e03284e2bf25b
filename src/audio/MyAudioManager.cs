using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Audio;

/// <summary>One named sound of a scene.</summary>
[Serializable]
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;
    public float Volume = 1f;
    public float pitch = 1f;
    public bool loop;

    /// <summary>Which volume slider the sound follows.</summary>
    public AudioGroup group;

    /// <summary>The sound's own playback channel, made by the manager at creation.</summary>
    [NonSerialized]
    public PlaybackChannel? source;
}

/// <summary>
/// Plays every sound of its scene by name. Each sound gets its own playback channel at creation; a name
/// that matches no sound is logged and ignored (queries then say "not playing" and position 0).
/// </summary>
public sealed class MyAudioManager : Component
{
    private static readonly InstanceSlot<MyAudioManager> slot = new();

    public Sound[] sounds = [];

    public static MyAudioManager? instance => slot.Value;

    /// <summary>No instance, as at program start (see <see cref="Core.GameStatics"/>).</summary>
    internal static void ResetStatics() => slot.Set(null);

    protected override void OnCreated()
    {
        slot.Claim(this);
        var mixer = AudioMixer.Install(World);
        foreach (var s in sounds)
        {
            var channel = mixer.CreateChannel();
            channel.Clip = s.clip;
            channel.Volume = s.Volume;
            channel.Pitch = s.pitch;
            channel.Loop = s.loop;
            channel.Group = s.group;
            s.source = channel;
        }
    }

    protected override void OnDestroyed()
    {
        var mixer = World.FindService<AudioMixer>();
        foreach (var s in sounds)
        {
            if (s.source != null)
            {
                mixer?.Release(s.source);
                s.source = null;
            }
        }
    }

    private PlaybackChannel? Find(string name)
    {
        foreach (var s in sounds)
        {
            if (s.name == name)
            {
                return s.source;
            }
        }

        Log.Warning("Sound Clip with the name '" + name + "' was not found.");
        return null;
    }

    /// <summary>Plays from the beginning (restarts a playing sound).</summary>
    public void PlaySound(string name) => Find(name)?.Play();

    public void PlaySound(string name, bool loop)
    {
        var c = Find(name);
        if (c != null)
        {
            c.Loop = loop;
            c.Play();
        }
    }

    public void PauseSound(string name) => Find(name)?.Pause();

    public void UnpauseSound(string name) => Find(name)?.Resume();

    /// <summary>True while playing (also while muted); false when paused or stopped.</summary>
    public bool IsPlaying(string name) => Find(name)?.IsPlaying ?? false;

    /// <summary>The position in seconds; 0 before the first start and after a one-shot sound ended.</summary>
    public float PlayBackTime(string name) => Find(name)?.Time ?? 0f;

    /// <summary>The sound ignores the global output volume from now on (music does).</summary>
    public void IgnoreAudioListener(string name) => Apply(name, static c => c.IgnoreGlobalVolume = true);

    public void SetAudioListener(string name) => Apply(name, static c => c.IgnoreGlobalVolume = false);

    /// <summary>Silences the sound; its position keeps advancing.</summary>
    public void Mute(string name) => Apply(name, static c => c.Mute = true);

    public void UnMute(string name) => Apply(name, static c => c.Mute = false);

    private void Apply(string name, Action<PlaybackChannel> change)
    {
        if (Find(name) is { } channel)
        {
            change(channel);
        }
    }
}
