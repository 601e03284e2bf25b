using Rickshaw.Runtime.Audio;

namespace Rickshaw.Content.Audio;

/// <summary>
/// A mixing surface of float samples at <see cref="Synth.SampleRate"/>, mono or stereo (separate left and
/// right arrays; a mono buffer uses <see cref="Left"/> only). Sounds are built by adding voices into it,
/// then finished (reverb, fades, level) and turned into an <see cref="AudioClip"/>. Writes past the end are
/// dropped, or wrapped round to the start when the buffer is a loop (<see cref="IsLoop"/>).
/// </summary>
public sealed class SoundBuffer
{
    public SoundBuffer(int frames, int channels, bool loop = false)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A sound has 1 or 2 channels.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        Left = new float[frames];
        Right = channels == 2 ? new float[frames] : null;
        IsLoop = loop;
    }

    /// <summary>A buffer of <paramref name="seconds"/> seconds.</summary>
    public static SoundBuffer OfSeconds(double seconds, int channels, bool loop = false) =>
        new(Math.Max(1, Synth.Frames(seconds)), channels, loop);

    public float[] Left { get; }

    /// <summary>The right channel, or null for a mono buffer.</summary>
    public float[]? Right { get; }

    public int Channels => Right is null ? 1 : 2;

    public int Length => Left.Length;

    public double Seconds => (double)Length / Synth.SampleRate;

    /// <summary>
    /// A loop: writes past the end continue at the start, so tails of notes near the end ring on into the
    /// beginning and the clip repeats without a seam.
    /// </summary>
    public bool IsLoop { get; }

    /// <summary>
    /// Adds one sample at <paramref name="frame"/>, panned (-1 left .. 1 right, equal power; ignored for
    /// mono). Out-of-range frames wrap for loops and are dropped otherwise.
    /// </summary>
    public void Add(int frame, float value, float pan = 0f)
    {
        if (!Index(ref frame))
        {
            return;
        }

        if (Right is null)
        {
            Left[frame] += value;
            return;
        }

        var (l, r) = PanGains(pan);
        Left[frame] += value * l;
        Right[frame] += value * r;
    }

    /// <summary>Adds a stereo pair at <paramref name="frame"/> (a mono buffer gets their average).</summary>
    public void AddStereo(int frame, float left, float right)
    {
        if (!Index(ref frame))
        {
            return;
        }

        if (Right is null)
        {
            Left[frame] += 0.5f * (left + right);
            return;
        }

        Left[frame] += left;
        Right[frame] += right;
    }

    /// <summary>Adds mono samples starting at <paramref name="start"/>, scaled by <paramref name="gain"/> and panned.</summary>
    public void Mix(ReadOnlySpan<float> samples, int start, float gain = 1f, float pan = 0f)
    {
        var (l, r) = Right is null ? (1f, 0f) : PanGains(pan);
        for (var i = 0; i < samples.Length; i++)
        {
            var frame = start + i;
            if (!Index(ref frame))
            {
                continue;
            }

            var v = samples[i] * gain;
            if (Right is null)
            {
                Left[frame] += v;
            }
            else
            {
                Left[frame] += v * l;
                Right[frame] += v * r;
            }
        }
    }

    /// <summary>Adds another buffer (mono into both sides of a stereo one) starting at <paramref name="start"/>.</summary>
    public void Mix(SoundBuffer other, int start = 0, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(other);
        for (var i = 0; i < other.Length; i++)
        {
            var l = other.Left[i] * gain;
            var r = (other.Right ?? other.Left)[i] * gain;
            AddStereo(start + i, l, r);
        }
    }

    /// <summary>
    /// Makes a loop of <paramref name="loopFrames"/> frames from a longer rendering: the part after the
    /// loop's end is faded in over the first <paramref name="fadeFrames"/> frames (equal power), so the
    /// last frame runs straight on into the first. The source must hold loopFrames + fadeFrames frames.
    /// </summary>
    public static SoundBuffer LoopFrom(SoundBuffer source, int loopFrames, int fadeFrames)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (loopFrames <= 0 || fadeFrames < 0 || fadeFrames > loopFrames || source.Length < loopFrames + fadeFrames)
        {
            throw new ArgumentException("The source is too short for this loop and fade.", nameof(source));
        }

        var loop = new SoundBuffer(loopFrames, source.Channels, loop: true);
        CopyLoop(source.Left, loop.Left, loopFrames, fadeFrames);
        if (source.Right is not null)
        {
            CopyLoop(source.Right, loop.Right!, loopFrames, fadeFrames);
        }

        return loop;
    }

    /// <summary>The largest absolute sample value.</summary>
    public float Peak()
    {
        var peak = 0f;
        foreach (var v in Left)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        if (Right is not null)
        {
            foreach (var v in Right)
            {
                peak = Math.Max(peak, Math.Abs(v));
            }
        }

        return peak;
    }

    /// <summary>Scales every sample so that the loudest one is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public SoundBuffer Normalise(float peak = 0.89f)
    {
        var current = Peak();
        if (current > 1e-9f)
        {
            Scale(peak / current);
        }

        return this;
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/>.</summary>
    public SoundBuffer Scale(float gain)
    {
        for (var i = 0; i < Length; i++)
        {
            Left[i] *= gain;
            if (Right is not null)
            {
                Right[i] *= gain;
            }
        }

        return this;
    }

    /// <summary>Smooth (raised-cosine) fades at the start and end, so one-shot sounds never click.</summary>
    public SoundBuffer Fade(double inSeconds, double outSeconds)
    {
        var fadeIn = Math.Min(Length, Synth.Frames(inSeconds));
        var fadeOut = Math.Min(Length, Synth.Frames(outSeconds));
        for (var i = 0; i < fadeIn; i++)
        {
            ScaleFrame(i, (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn)));
        }

        for (var i = 0; i < fadeOut; i++)
        {
            ScaleFrame(Length - 1 - i, (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut)));
        }

        return this;
    }

    /// <summary>Removes any constant offset (a loop must swing round zero, or its level would creep).</summary>
    public SoundBuffer RemoveOffset()
    {
        RemoveOffset(Left);
        if (Right is not null)
        {
            RemoveOffset(Right);
        }

        return this;
    }

    /// <summary>
    /// Runs a filter over each channel. For a loop the filter first runs over the end of the buffer to
    /// settle, then over the whole, so its output continues across the seam.
    /// </summary>
    public SoundBuffer Filter(Biquad filter)
    {
        FilterChannel(Left, filter);
        if (Right is not null)
        {
            FilterChannel(Right, filter);
        }

        return this;
    }

    /// <summary>
    /// A peak limiter: wherever the sound rises above <paramref name="ceiling"/> its gain drops at once
    /// to hold it there, then recovers smoothly over <paramref name="releaseSeconds"/>. Tames the sharp
    /// attacks of plucks and drums so that the whole piece can sit louder. Both sides share one gain, so
    /// the stereo image stays put; a loop's gain is first settled on its end.
    /// </summary>
    public SoundBuffer Limit(float ceiling, double releaseSeconds = 0.08)
    {
        ceiling = Math.Max(ceiling, 1e-4f);
        var release = (float)Math.Exp(-1.0 / (Math.Max(releaseSeconds, 1e-3) * Synth.SampleRate));
        var envelope = ceiling;
        var settle = IsLoop ? Math.Min(Length, Synth.Frames(releaseSeconds * 10)) : 0;
        for (var step = -settle; step < Length; step++)
        {
            var n = step < 0 ? Length + step : step;
            var level = Math.Abs(Left[n]);
            if (Right is not null)
            {
                level = Math.Max(level, Math.Abs(Right[n]));
            }

            envelope = level > envelope ? level : Math.Max(ceiling, envelope * release + level * (1f - release));
            if (step < 0)
            {
                continue;
            }

            var gain = ceiling / envelope;
            Left[n] *= gain;
            if (Right is not null)
            {
                Right[n] *= gain;
            }
        }

        return this;
    }

    /// <summary>Gentle saturation (soft clipping) with <paramref name="drive"/> ≥ 1; keeps every value within ±1.</summary>
    public SoundBuffer Saturate(float drive)
    {
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < Length; i++)
        {
            Left[i] = MathF.Tanh(Left[i] * drive) / norm;
            if (Right is not null)
            {
                Right[i] = MathF.Tanh(Right[i] * drive) / norm;
            }
        }

        return this;
    }

    /// <summary>The samples interleaved as an <see cref="AudioClip"/> named <paramref name="name"/>.</summary>
    public AudioClip ToClip(string name)
    {
        if (Right is null)
        {
            return AudioClip.FromSamples(name, Left, Synth.SampleRate, 1);
        }

        var interleaved = new float[Length * 2];
        for (var i = 0; i < Length; i++)
        {
            interleaved[2 * i] = Left[i];
            interleaved[2 * i + 1] = Right[i];
        }

        return AudioClip.FromSamples(name, interleaved, Synth.SampleRate, 2);
    }

    private void FilterChannel(float[] channel, Biquad filter)
    {
        if (IsLoop)
        {
            // Half a second of the end settles the filter (its memory lasts milliseconds).
            for (var i = Math.Max(0, channel.Length - Synth.SampleRate / 2); i < channel.Length; i++)
            {
                filter.Process(channel[i]);
            }
        }

        filter.Process(channel);
    }

    private static void CopyLoop(float[] from, float[] to, int loopFrames, int fadeFrames)
    {
        for (var i = 0; i < loopFrames; i++)
        {
            if (i < fadeFrames)
            {
                var w = 0.5 * Math.PI * (i + 0.5) / fadeFrames;
                to[i] = (float)(from[i] * Math.Sin(w) + from[loopFrames + i] * Math.Cos(w));
            }
            else
            {
                to[i] = from[i];
            }
        }
    }

    private static void RemoveOffset(float[] channel)
    {
        double sum = 0;
        foreach (var v in channel)
        {
            sum += v;
        }

        var mean = (float)(sum / channel.Length);
        for (var i = 0; i < channel.Length; i++)
        {
            channel[i] -= mean;
        }
    }

    private void ScaleFrame(int i, float g)
    {
        Left[i] *= g;
        if (Right is not null)
        {
            Right[i] *= g;
        }
    }

    private bool Index(ref int frame)
    {
        if ((uint)frame < (uint)Length)
        {
            return true;
        }

        if (!IsLoop)
        {
            return false;
        }

        frame %= Length;
        if (frame < 0)
        {
            frame += Length;
        }

        return true;
    }

    private static (float Left, float Right) PanGains(float pan)
    {
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }
}
