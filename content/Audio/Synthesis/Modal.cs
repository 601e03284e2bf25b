namespace Rickshaw.Content.Audio;

/// <summary>One ringing mode of a struck object: frequency, time to fall by 60 dB, and level.</summary>
public readonly record struct Mode(double Hz, double Decay, double Gain);

/// <summary>
/// Struck and plucked bodies as sums of decaying sine modes: bells, marimba bars, coins, metal panels,
/// drum skins. Each mode is a damped sine computed by a two-term recurrence (cheap and exact).
/// </summary>
public static class Modal
{
    /// <summary>
    /// Adds the modes to <paramref name="output"/> from <paramref name="start"/> on, for as long as the
    /// span lasts, with an optional pitch drop (<paramref name="pitchDrop"/> octaves over the first
    /// <paramref name="dropTime"/> seconds) as a drum skin has.
    /// </summary>
    public static void Strike(Span<float> output, int start, ReadOnlySpan<Mode> modes, float gain = 1f, double pitchDrop = 0.0, double dropTime = 0.05)
    {
        foreach (var mode in modes)
        {
            if (mode.Hz >= Synth.SampleRate * 0.45)
            {
                continue;
            }

            // exp(-6.9 t / T60) falls by 60 dB over the decay time.
            var fall = Math.Exp(-6.9 * Synth.Dt / Math.Max(mode.Decay, 1e-3));
            var amp = mode.Gain * gain;
            double phase = 0;
            var level = 1.0;
            for (var n = start; n < output.Length; n++)
            {
                var t = (n - start) * Synth.Dt;
                var bend = pitchDrop > 0 ? Math.Pow(2.0, pitchDrop * Math.Exp(-t / dropTime)) : 1.0;
                phase += mode.Hz * bend * Synth.Dt;
                output[n] += (float)(amp * level * Math.Sin(2.0 * Math.PI * phase));
                level *= fall;
                if (level < 1e-4)
                {
                    break;
                }
            }
        }
    }

    /// <summary>The modes as a stand-alone sound of <paramref name="seconds"/> seconds.</summary>
    public static float[] Render(double seconds, ReadOnlySpan<Mode> modes, double pitchDrop = 0.0, double dropTime = 0.05)
    {
        var output = new float[Synth.Frames(seconds)];
        Strike(output, 0, modes, 1f, pitchDrop, dropTime);
        return output;
    }

    /// <summary>A short burst of noise through a band: the contact click of a strike, a key, a pop.</summary>
    public static float[] NoiseBurst(double seconds, double hz, double q, double decay, ulong seed, NoiseColor color = NoiseColor.White)
    {
        var frames = Synth.Frames(seconds);
        var output = new float[frames];
        var noise = new NoiseSource(color, seed);
        var band = new Biquad(FilterKind.BandPass, hz, q);
        var fall = Math.Exp(-6.9 * Synth.Dt / Math.Max(decay, 1e-4));
        var level = 1.0;
        for (var n = 0; n < frames; n++)
        {
            output[n] = (float)(band.Process(noise.Next()) * level);
            level *= fall;
        }

        return output;
    }
}
