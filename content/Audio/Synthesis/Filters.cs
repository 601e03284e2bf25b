namespace Rickshaw.Content.Audio;

/// <summary>A first-order low-pass or high-pass filter: a gentle 6 dB/octave slope, cheap to retune.</summary>
public struct OnePole
{
    private double a;
    private double low;

    /// <summary>A filter with its corner at <paramref name="cutoffHz"/>.</summary>
    public OnePole(double cutoffHz)
    {
        a = 0.0;
        low = 0.0;
        SetCutoff(cutoffHz);
    }

    /// <summary>Moves the corner frequency; the state is kept, so sweeps are smooth.</summary>
    public void SetCutoff(double hz)
    {
        hz = Math.Clamp(hz, 1.0, Synth.SampleRate * 0.49);
        a = 1.0 - Math.Exp(-2.0 * Math.PI * hz * Synth.Dt);
    }

    /// <summary>Filters one sample and gives the low-pass output.</summary>
    public float LowPass(float x)
    {
        low += a * (x - low);
        return (float)low;
    }

    /// <summary>Filters one sample and gives the high-pass output (the input minus its low part).</summary>
    public float HighPass(float x) => x - LowPass(x);
}

/// <summary>The responses of <see cref="Biquad"/>.</summary>
public enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
    Peak,
}

/// <summary>
/// A second-order filter (the usual audio-cookbook biquads): 12 dB/octave low- and high-pass with a
/// resonance, a constant-peak band-pass for formants and resonances, and a peaking equaliser.
/// </summary>
public struct Biquad
{
    private double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    public Biquad(FilterKind kind, double hz, double q, double gainDb = 0.0)
    {
        b0 = b1 = b2 = a1 = a2 = 0.0;
        x1 = x2 = y1 = y2 = 0.0;
        Set(kind, hz, q, gainDb);
    }

    /// <summary>Retunes the filter, keeping its state (call it every few samples for sweeps).</summary>
    public void Set(FilterKind kind, double hz, double q, double gainDb = 0.0)
    {
        hz = Math.Clamp(hz, 10.0, Synth.SampleRate * 0.45);
        q = Math.Max(q, 0.05);
        var w = 2.0 * Math.PI * hz * Synth.Dt;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2.0 * q);
        double n0, n1, n2, d0, d1, d2;
        switch (kind)
        {
            case FilterKind.LowPass:
                n0 = (1.0 - cos) / 2.0;
                n1 = 1.0 - cos;
                n2 = n0;
                d0 = 1.0 + alpha;
                d1 = -2.0 * cos;
                d2 = 1.0 - alpha;
                break;
            case FilterKind.HighPass:
                n0 = (1.0 + cos) / 2.0;
                n1 = -(1.0 + cos);
                n2 = n0;
                d0 = 1.0 + alpha;
                d1 = -2.0 * cos;
                d2 = 1.0 - alpha;
                break;
            case FilterKind.BandPass:
                n0 = alpha;
                n1 = 0.0;
                n2 = -alpha;
                d0 = 1.0 + alpha;
                d1 = -2.0 * cos;
                d2 = 1.0 - alpha;
                break;
            default:
                var g = Math.Pow(10.0, gainDb / 40.0);
                n0 = 1.0 + alpha * g;
                n1 = -2.0 * cos;
                n2 = 1.0 - alpha * g;
                d0 = 1.0 + alpha / g;
                d1 = -2.0 * cos;
                d2 = 1.0 - alpha / g;
                break;
        }

        b0 = n0 / d0;
        b1 = n1 / d0;
        b2 = n2 / d0;
        a1 = d1 / d0;
        a2 = d2 / d0;
    }

    /// <summary>Filters one sample.</summary>
    public float Process(float x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return (float)y;
    }

    /// <summary>Filters a whole buffer in place.</summary>
    public void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Process(samples[i]);
        }
    }
}
