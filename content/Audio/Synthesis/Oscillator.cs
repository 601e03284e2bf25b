namespace Rickshaw.Content.Audio;

/// <summary>The basic wave shapes of <see cref="Oscillator"/>.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}

/// <summary>
/// A band-limited oscillator: the square and saw edges are smoothed with a polynomial step (so high notes
/// do not alias into hiss); the triangle, whose corners carry little energy, is left plain. The frequency may
/// change on every sample, which is how glides and vibrato are made.
/// </summary>
public struct Oscillator
{
    private double phase;

    /// <summary>An oscillator of <paramref name="shape"/> starting at <paramref name="startPhase"/> (0..1).</summary>
    public Oscillator(Waveform shape, double startPhase = 0.0)
    {
        Shape = shape;
        phase = startPhase - Math.Floor(startPhase);
        PulseWidth = 0.5;
    }

    public Waveform Shape { get; set; }

    /// <summary>Share of the period the square spends high, 0.05..0.95 (0.5 is a plain square).</summary>
    public double PulseWidth { get; set; }

    /// <summary>The current phase in [0, 1).</summary>
    public readonly double Phase => phase;

    /// <summary>The next sample (about -1..1) at <paramref name="hz"/>, then advances one frame.</summary>
    public float Next(double hz)
    {
        var step = Math.Clamp(hz * Synth.Dt, 0.0, 0.5);
        double value;
        switch (Shape)
        {
            case Waveform.Sine:
                value = Math.Sin(2.0 * Math.PI * phase);
                break;
            case Waveform.Saw:
                value = 2.0 * phase - 1.0 - Blep(phase, step);
                break;
            case Waveform.Square:
                value = Square(step);
                break;
            default:
                // Starts at zero and rises like a sine. Its harmonics fall so fast (12 dB an octave)
                // that it needs no smoothing of its corners at the pitches a game plays.
                value = phase < 0.25 ? 4.0 * phase : phase < 0.75 ? 2.0 - 4.0 * phase : 4.0 * phase - 4.0;
                break;
        }

        phase += step;
        if (phase >= 1.0)
        {
            phase -= 1.0;
        }

        return (float)value;
    }

    private readonly double Square(double step)
    {
        var width = Math.Clamp(PulseWidth, 0.05, 0.95);
        var value = phase < width ? 1.0 : -1.0;
        value += Blep(phase, step);
        var shifted = phase - width;
        if (shifted < 0.0)
        {
            shifted += 1.0;
        }

        return value - Blep(shifted, step);
    }

    // The polynomial band-limited step: a correction around the discontinuity at phase 0.
    private static double Blep(double t, double dt)
    {
        if (dt <= 0.0)
        {
            return 0.0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }

        return 0.0;
    }
}
