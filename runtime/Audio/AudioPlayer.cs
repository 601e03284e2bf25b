using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.Audio;

/// <summary>
/// A sound source on an object, for scene data: it owns one <see cref="PlaybackChannel"/> of the world's
/// mixer from its creation step to its destroy step. Its fields are the channel's settings and are
/// applied on every operation and once per frame, so changing one (an engine's pitch) takes effect in
/// the same frame. Disabling the player (or its object) stops the sound; destroying it releases the
/// channel.
/// </summary>
public sealed class AudioPlayer : Component
{
    public AudioClip? clip;

    /// <summary>0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Playback rate, 1 = the clip's own speed.</summary>
    public float pitch = 1f;

    public bool loop;

    /// <summary>Start playing from the beginning whenever the player is enabled.</summary>
    public bool playOnEnable;

    /// <summary>Silent, the position still advancing.</summary>
    public bool mute;

    /// <summary>Not scaled by the global output volume (music).</summary>
    public bool ignoreGlobalVolume;

    private PlaybackChannel? channel;

    /// <summary>The owned channel, null before the creation step and after destruction.</summary>
    public PlaybackChannel? Channel => channel;

    public bool IsPlaying => channel?.IsPlaying ?? false;

    public bool IsPaused => channel?.IsPaused ?? false;

    /// <summary>
    /// The play position in seconds (0 without a channel). Named apart from <see cref="Component.Time"/>,
    /// which is the world's clock.
    /// </summary>
    public float PlaybackTime
    {
        get => channel?.Time ?? 0f;
        set
        {
            if (channel != null)
            {
                Apply(channel);
                channel.Time = value;
            }
        }
    }

    /// <summary>Plays from the beginning. A player that is not active and enabled logs a warning instead.</summary>
    public void Play() => PlayFrom(0f);

    /// <summary>Plays from a position in seconds (clamped to the clip).</summary>
    public void PlayFrom(float seconds)
    {
        if (channel == null || !IsActiveAndEnabled)
        {
            Log.Warning($"Sound '{clip?.Name}' on {Owner?.Path} cannot play: its player is not active.");
            return;
        }

        Apply(channel);
        channel.PlayFrom(seconds);
    }

    public void Pause() => channel?.Pause();

    public void Resume()
    {
        if (channel != null && IsActiveAndEnabled)
        {
            Apply(channel);
            channel.Resume();
        }
    }

    public void Stop() => channel?.Stop();

    protected internal override void OnCreated() => channel = AudioMixer.Install(World).CreateChannel(clip);

    protected internal override void OnEnabled()
    {
        if (playOnEnable && clip != null)
        {
            Play();
        }
    }

    protected internal override void OnLateFrame()
    {
        if (channel != null)
        {
            Apply(channel);
        }
    }

    protected internal override void OnDisabled() => channel?.Stop();

    protected internal override void OnDestroyed()
    {
        channel?.Mixer.Release(channel);
        channel = null;
    }

    private void Apply(PlaybackChannel c)
    {
        c.Clip = clip;
        c.Volume = volume;
        c.Pitch = pitch;
        c.Loop = loop;
        c.Mute = mute;
        c.IgnoreGlobalVolume = ignoreGlobalVolume;
    }
}
