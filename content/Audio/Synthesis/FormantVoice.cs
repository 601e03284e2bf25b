namespace Rickshaw.Content.Audio;

/// <summary>One resonance of a <see cref="FormantVoice"/>: centre frequency and gain over time, and its width.</summary>
public sealed record Formant(Curve Hz, double Bandwidth, Curve Gain)
{
    /// <summary>A formant of fixed gain.</summary>
    public Formant(Curve hz, double bandwidth, double gain)
        : this(hz, bandwidth, new Curve(0, gain))
    {
    }
}

/// <summary>
/// A source-filter voice, the way throats, reeds and horns make sound: a band-limited buzz at a gliding
/// pitch (with vibrato, jitter and breath) through a bank of moving resonances (formants). Animal calls
/// and the horn are made with it.
/// </summary>
public sealed class FormantVoice
{
    /// <summary>Fundamental frequency over time (Hz).</summary>
    public required Curve Pitch { get; init; }

    /// <summary>Loudness over time (0..1); the sound lasts until this curve's last point.</summary>
    public required Curve Loudness { get; init; }

    public required IReadOnlyList<Formant> Formants { get; init; }

    /// <summary>Vibrato rate in Hz over time.</summary>
    public Curve VibratoRate { get; init; } = new(0, 5.0);

    /// <summary>Vibrato depth over time, as a fraction of the pitch (0.02 = 2 %).</summary>
    public Curve VibratoDepth { get; init; } = new(0, 0.0);

    /// <summary>Tremolo (loudness wobble) rate in Hz and depth over time (0..1), for bleats, trills and laughs.</summary>
    public Curve TremoloRate { get; init; } = new(0, 0.0);

    public Curve TremoloDepth { get; init; } = new(0, 0.0);

    /// <summary>Slow random pitch wander as a fraction of the pitch: the roughness of a living voice.</summary>
    public double Jitter { get; init; } = 0.01;

    /// <summary>Share of breath noise in the source, 0..1, over time.</summary>
    public Curve Breath { get; init; } = new(0, 0.05);

    /// <summary>Pulse width of the buzz: 0.5 is hollow, small values are bright and nasal.</summary>
    public double PulseWidth { get; init; } = 0.35;

    /// <summary>Adds a subharmonic growl (0..1): the roughness of a moo or a rough bleat.</summary>
    public double Growl { get; init; } = 0.0;

    public ulong Seed { get; init; } = 1;

    /// <summary>Renders the voice to mono samples.</summary>
    public float[] Render()
    {
        var frames = Synth.Frames(Loudness.End);
        var output = new float[frames];
        var source = new Oscillator(Waveform.Square) { PulseWidth = PulseWidth };
        var breath = new NoiseSource(NoiseColor.White, Seed);
        var wander = new NoiseSource(NoiseColor.Brown, Seed + 7);
        var filters = new Biquad[Formants.Count];
        var gains = new float[Formants.Count];
        var warmth = new OnePole(3500);
        double subPhase = 0;
        double vibratoPhase = 0;
        double tremoloPhase = 0;
        for (var n = 0; n < frames; n++)
        {
            var t = n * Synth.Dt;
            if ((n & 15) == 0)
            {
                for (var k = 0; k < filters.Length; k++)
                {
                    var hz = Formants[k].Hz.At(t);
                    var q = hz / Math.Max(Formants[k].Bandwidth, 10.0);
                    if (n == 0)
                    {
                        filters[k] = new Biquad(FilterKind.BandPass, hz, q);
                    }
                    else
                    {
                        filters[k].Set(FilterKind.BandPass, hz, q);
                    }

                    gains[k] = (float)Formants[k].Gain.At(t);
                }
            }

            // Rates may change during the call, so their phases are accumulated rather than computed from t.
            vibratoPhase += VibratoRate.At(t) * Synth.Dt;
            tremoloPhase += TremoloRate.At(t) * Synth.Dt;
            var vibrato = VibratoDepth.At(t) * Math.Sin(2.0 * Math.PI * vibratoPhase);
            var f0 = Pitch.At(t) * (1.0 + vibrato + Jitter * wander.Next());
            var buzz = source.Next(f0);
            subPhase += f0 * 0.5 * Synth.Dt;
            if (Growl > 0)
            {
                // Every other cycle a little louder: the ear hears a rough half-pitch undertone.
                buzz *= (float)(1.0 + Growl * Math.Sin(2.0 * Math.PI * subPhase));
            }

            var air = (float)Breath.At(t);
            var excitation = warmth.LowPass(buzz * (1f - air) + breath.Next() * air * 1.6f);
            var sum = 0f;
            for (var k = 0; k < filters.Length; k++)
            {
                sum += gains[k] * filters[k].Process(excitation);
            }

            var tremolo = 1.0 - TremoloDepth.At(t) * (0.5 + 0.5 * Math.Sin(2.0 * Math.PI * tremoloPhase));
            output[n] = (float)(sum * Loudness.At(t) * tremolo);
        }

        return output;
    }
}
