using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.Audio;

/// <summary>
/// One voice of the <see cref="AudioMixer"/>: a clip with its own volume, pitch, looping, mute and
/// global-volume choice, and a play position that advances with real time (so it runs on while the game
/// is frozen). Made by <see cref="AudioMixer.CreateChannel"/> and given back with
/// <see cref="AudioMixer.Release"/>. Main thread only.
/// </summary>
public sealed class PlaybackChannel
{
    /// <summary>The highest playback rate; higher values are clamped to it.</summary>
    public const float MaxPitch = 8f;

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private State state;

    // Position in the clip's sample frames (fractional when the rates differ or the pitch is not 1).
    private double position;

    // The gain of the last mixed block, so that a change of volume, mute or the global volume ramps
    // over one block instead of clicking; NaN when the channel (re)starts.
    private float lastGain = float.NaN;

    internal PlaybackChannel(AudioMixer mixer, AudioClip? clip)
    {
        Mixer = mixer;
        this.clip = clip;
    }

    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }

    public AudioMixer Mixer { get; }

    /// <summary>True once given back to the mixer; a released channel ignores every call.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>The sound to play. Setting a different clip stops the channel and rewinds it.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            clip = value;
            Stop();
        }
    }

    /// <summary>The channel's own volume in [0, 1]; values outside are clamped, non-finite ones ignored.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (float.IsFinite(value))
            {
                volume = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>
    /// Playback rate: 1 is the clip's own speed, 2 plays it twice as fast and an octave higher (linear
    /// resampling). Clamped to [0, <see cref="MaxPitch"/>]; non-finite values are ignored.
    /// </summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (float.IsFinite(value))
            {
                pitch = Math.Clamp(value, 0f, MaxPitch);
            }
        }
    }

    /// <summary>Start again from the beginning at the end of the clip instead of stopping.</summary>
    public bool Loop { get; set; }

    /// <summary>Silent, while the position keeps advancing and <see cref="IsPlaying"/> stays true.</summary>
    public bool Mute { get; set; }

    /// <summary>Not scaled by the mixer's global <see cref="AudioMixer.Volume"/> (music keeps its own switch).</summary>
    public bool IgnoreGlobalVolume { get; set; }

    /// <summary>Which of the player's volume sliders scales this channel (<see cref="AudioMixer.SetGroupVolume"/>).</summary>
    public AudioGroup Group { get; set; }

    /// <summary>Playing (muted or not); false while paused or stopped.</summary>
    public bool IsPlaying => state == State.Playing;

    /// <summary>Paused by <see cref="Pause"/>, waiting for <see cref="Resume"/>.</summary>
    public bool IsPaused => state == State.Paused;

    /// <summary>
    /// The play position in seconds of the clip. Clamped to [0, clip length] when set; non-finite values
    /// are ignored. A clip that played to its end without looping reads 0 again (it stopped).
    /// </summary>
    public float Time
    {
        get => clip == null ? 0f : (float)(position / clip.SampleRate);
        set
        {
            if (IsReleased || clip == null || !float.IsFinite(value))
            {
                return;
            }

            position = Math.Clamp((double)value, 0.0, clip.Length) * clip.SampleRate;
        }
    }

    /// <summary>Plays from the beginning (restarting if already playing). Without a clip it logs and does nothing.</summary>
    public void Play() => PlayFrom(0f);

    /// <summary>Plays from a position in seconds (clamped to the clip).</summary>
    public void PlayFrom(float seconds)
    {
        if (Refused(nameof(Play)))
        {
            return;
        }

        if (clip == null)
        {
            Log.Warning("A playback channel was asked to play without a clip.");
            return;
        }

        position = 0;
        Time = seconds;
        state = State.Playing;
        lastGain = float.NaN;
    }

    /// <summary>Pauses a playing channel; the position stays where it was.</summary>
    public void Pause()
    {
        if (!Refused(nameof(Pause)) && state == State.Playing)
        {
            state = State.Paused;
        }
    }

    /// <summary>Resumes a paused channel from its kept position; does nothing otherwise.</summary>
    public void Resume()
    {
        if (!Refused(nameof(Resume)) && state == State.Paused)
        {
            state = State.Playing;
            lastGain = float.NaN;
        }
    }

    /// <summary>Stops and rewinds to the beginning.</summary>
    public void Stop()
    {
        state = State.Stopped;
        position = 0;
    }

    internal void MarkReleased()
    {
        Stop();
        IsReleased = true;
    }

    private bool Refused(string operation)
    {
        if (IsReleased)
        {
            Log.Warning($"{operation} was called on a released playback channel{(clip != null ? " of '" + clip.Name + "'" : string.Empty)}; it was ignored.");
        }

        return IsReleased;
    }

    // ---------------------------------------------------------------- mixing (called by the mixer)

    private float Gain(float globalVolume, float groupVolume) => Mute ? 0f : volume * groupVolume * (IgnoreGlobalVolume ? 1f : globalVolume);

    // Source frames per output frame.
    private double Step => pitch * (double)clip!.SampleRate / AudioMixer.OutputRate;

    /// <summary>Advances the position by a number of output frames without producing sound.</summary>
    internal void Skip(long outputFrames, float globalVolume, float groupVolume)
    {
        if (state != State.Playing || clip == null)
        {
            return;
        }

        lastGain = Gain(globalVolume, groupVolume);
        position += outputFrames * Step;
        WrapOrFinish();
    }

    /// <summary>Adds this channel's next frames to an interleaved stereo block and advances.</summary>
    internal void MixInto(Span<float> mix, int frames, float globalVolume, float groupVolume)
    {
        if (state != State.Playing || clip == null)
        {
            return;
        }

        var target = Gain(globalVolume, groupVolume);
        var gain = float.IsNaN(lastGain) ? target : lastGain;
        lastGain = target;
        if (gain == 0f && target == 0f)
        {
            position += frames * Step;
            WrapOrFinish();
            return;
        }

        var data = clip.Data;
        var count = clip.FrameCount;
        var stereo = clip.Channels == 2;
        var step = Step;
        var gainStep = (target - gain) / frames;
        var pos = position;
        for (var i = 0; i < frames; i++)
        {
            if (pos >= count)
            {
                position = pos;
                if (!WrapOrFinish())
                {
                    return;
                }

                pos = position;
            }

            var i0 = (int)pos;
            var i1 = i0 + 1 < count ? i0 + 1 : (Loop ? 0 : i0);
            var frac = (float)(pos - i0);
            if (stereo)
            {
                var l = data[i0 * 2] + ((data[i1 * 2] - data[i0 * 2]) * frac);
                var r = data[(i0 * 2) + 1] + ((data[(i1 * 2) + 1] - data[(i0 * 2) + 1]) * frac);
                mix[i * 2] += l * gain;
                mix[(i * 2) + 1] += r * gain;
            }
            else
            {
                var s = (data[i0] + ((data[i1] - data[i0]) * frac)) * gain;
                mix[i * 2] += s;
                mix[(i * 2) + 1] += s;
            }

            pos += step;
            gain += gainStep;
        }

        position = pos;
        WrapOrFinish();
    }

    // At or past the end: a looping channel wraps round, any other stops and rewinds to 0 (callers test
    // for position 0 to tell a finished sound from a paused one). True while still playing.
    private bool WrapOrFinish()
    {
        var count = clip!.FrameCount;
        if (position < count)
        {
            return true;
        }

        if (Loop && count > 0)
        {
            position %= count;
            return true;
        }

        Stop();
        return false;
    }
}
