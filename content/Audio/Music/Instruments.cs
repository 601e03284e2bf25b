namespace Rickshaw.Content.Audio;

/// <summary>A playable sound: renders one note (with its natural tail) to mono samples.</summary>
public interface IInstrument
{
    /// <summary>
    /// One note of <paramref name="hz"/> held for <paramref name="seconds"/>, at loudness
    /// <paramref name="velocity"/> 0..1. The same arguments always give the same samples.
    /// </summary>
    float[] Render(double hz, double seconds, float velocity, ulong seed);
}

/// <summary>A bamboo flute: a pure, breathy tone with a soft scoop into each note and a late vibrato.</summary>
public sealed class Flute : IInstrument
{
    public float[] Render(double hz, double seconds, float velocity, ulong seed)
    {
        var envelope = new Envelope(0.05, 0.2, 0.8, 0.14);
        var frames = Synth.Frames(envelope.Duration(seconds));
        var levels = envelope.Render(frames, seconds);
        var output = new float[frames];
        var breath = new NoiseSource(NoiseColor.White, seed);
        var airBand = new Biquad(FilterKind.BandPass, Math.Min(hz * 2, 9000), 2.0);
        var vibratoOnset = Math.Min(0.25, seconds * 0.5);
        var scoop = 0.015;
        var scoopFall = Math.Exp(-Synth.Dt / 0.03);
        var chiff = 0.5;
        var chiffFall = Math.Exp(-Synth.Dt / 0.06);
        var vibrato = 0.0;
        double phase = 0;
        for (var n = 0; n < frames; n++)
        {
            if ((n & 15) == 0)
            {
                var t = n * Synth.Dt;
                vibrato = t > vibratoOnset ? 0.006 * Math.Min(1.0, (t - vibratoOnset) / 0.3) * Math.Sin(2 * Math.PI * 5.2 * t) : 0.0;
            }

            // The tone's second and third harmonics come from the fundamental's sine and cosine.
            var (sin, cos) = Math.SinCos(2 * Math.PI * phase);
            var tone = sin + 0.12 * (2 * sin * cos) + 0.04 * (3 * sin - 4 * sin * sin * sin);
            phase += hz * (1 - scoop) * (1 + vibrato) * Synth.Dt;
            phase -= Math.Floor(phase);
            scoop *= scoopFall;
            var air = airBand.Process(breath.Next()) * (0.25 + chiff);
            chiff *= chiffFall;
            output[n] = (float)(velocity * levels[n] * (tone + air));
        }

        return output;
    }
}

/// <summary>
/// A plucked string (a delay line fed with a burst of noise and damped each round, the classic string
/// model): bright like a mandolin at the start, mellowing as it rings.
/// </summary>
public sealed class PluckedString(double ringSeconds = 1.2, double brightness = 0.6) : IInstrument
{
    public float[] Render(double hz, double seconds, float velocity, ulong seed)
    {
        var ring = Math.Min(ringSeconds, seconds + 0.6);
        var frames = Synth.Frames(ring + 0.05);
        var output = new float[frames];
        var delay = Synth.SampleRate / hz - 0.5;
        var size = (int)Math.Ceiling(delay) + 3;
        var line = new float[size];
        var noise = new NoiseSource(NoiseColor.White, seed);
        // The burst is the pick's scrape: a softer or gentler pick sends less treble into the string.
        var pick = new Biquad(FilterKind.LowPass, 900 + 4500 * brightness * velocity, 0.7);
        var loss = Math.Pow(0.001, 1.0 / (Math.Max(ring, 0.05) * hz));
        var excite = (int)delay;
        var write = 0;
        var previous = 0f;
        var damping = new Envelope(0.001, 0.05, 1.0, 0.08).Render(frames, ring);
        for (var n = 0; n < frames; n++)
        {
            var read = write - delay;
            while (read < 0)
            {
                read += size;
            }

            var i0 = (int)read;
            var i1 = i0 + 1 == size ? 0 : i0 + 1;
            var frac = (float)(read - i0);
            var y = line[i0] * (1 - frac) + line[i1] * frac;
            var input = n < excite ? pick.Process(noise.Next()) : 0f;
            var next = (float)(loss * 0.5 * (y + previous)) + input;
            previous = y;
            line[write] = next;
            if (++write == size)
            {
                write = 0;
            }


            // A player's finger stops the string at the end of the note.
            // The string loses its energy fast after the pluck, so its level is lifted to sit with the others.
            output[n] = 4f * next * velocity * damping[n];
        }

        return output;
    }
}

/// <summary>A reed organ (harmonium): two slightly detuned reeds through a warm filter, with a bellows sway.</summary>
public sealed class ReedOrgan : IInstrument
{
    public float[] Render(double hz, double seconds, float velocity, ulong seed)
    {
        var envelope = new Envelope(0.09, 0.3, 0.85, 0.25);
        var frames = Synth.Frames(envelope.Duration(seconds));
        var levels = envelope.Render(frames, seconds);
        var output = new float[frames];
        var random = new SynthRandom(seed);
        var a = new Oscillator(Waveform.Saw, random.NextDouble());
        var b = new Oscillator(Waveform.Saw, random.NextDouble());
        var c = new Oscillator(Waveform.Square, random.NextDouble());
        var warm = new Biquad(FilterKind.LowPass, Math.Min(1600 + hz * 1.5, 5000), 0.7);
        var sway = 1.0;
        for (var n = 0; n < frames; n++)
        {
            if ((n & 15) == 0)
            {
                sway = 1.0 + 0.06 * Math.Sin(2 * Math.PI * 3.8 * n * Synth.Dt);
            }

            var reeds = 0.5 * a.Next(hz * 1.0025) + 0.5 * b.Next(hz * 0.9975) + 0.2 * c.Next(hz * 0.5);
            output[n] = (float)(velocity * levels[n] * sway * warm.Process((float)reeds));
        }

        return output;
    }
}

/// <summary>A round, plucked bass: triangle and sine with a filter that closes after the pluck.</summary>
public sealed class Bass : IInstrument
{
    public float[] Render(double hz, double seconds, float velocity, ulong seed)
    {
        var envelope = new Envelope(0.006, 0.35, 0.45, 0.08);
        var frames = Synth.Frames(envelope.Duration(seconds));
        var levels = envelope.Render(frames, seconds);
        var output = new float[frames];
        var body = new Oscillator(Waveform.Triangle);
        var sub = new Oscillator(Waveform.Sine);
        var filter = new Biquad(FilterKind.LowPass, 1200, 0.9);
        for (var n = 0; n < frames; n++)
        {
            var t = n * Synth.Dt;
            if ((n & 31) == 0)
            {
                filter.Set(FilterKind.LowPass, 250 + 1400 * Math.Exp(-t / 0.08), 0.9);
            }

            var s = 0.7 * body.Next(hz) + 0.6 * sub.Next(hz);
            output[n] = (float)(velocity * levels[n] * filter.Process((float)s));
        }

        return output;
    }
}

/// <summary>A wooden mallet instrument (marimba), for sparkles and the ringtone.</summary>
public sealed class MalletBars : IInstrument
{
    public float[] Render(double hz, double seconds, float velocity, ulong seed)
    {
        var bar = Interface.Marimba(hz, Math.Clamp(seconds, 0.25, 0.9));
        for (var i = 0; i < bar.Length; i++)
        {
            bar[i] *= velocity;
        }

        return bar;
    }
}
