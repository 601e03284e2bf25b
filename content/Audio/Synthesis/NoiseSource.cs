namespace Rickshaw.Content.Audio;

/// <summary>The noise colours of <see cref="NoiseSource"/>.</summary>
public enum NoiseColor
{
    /// <summary>Equal energy at every frequency: hiss.</summary>
    White,

    /// <summary>Falls 3 dB an octave: rain, wind, leaves.</summary>
    Pink,

    /// <summary>Falls 6 dB an octave: rumble, surf.</summary>
    Brown,
}

/// <summary>A seeded noise source of a given colour, about -1..1.</summary>
public struct NoiseSource
{
    private SynthRandom random;
    private float b0, b1, b2, b3, b4, b5, b6;

    public NoiseSource(NoiseColor color, ulong seed)
    {
        Color = color;
        random = new SynthRandom(seed);
        b0 = b1 = b2 = b3 = b4 = b5 = b6 = 0f;
    }

    public NoiseColor Color { get; }

    /// <summary>The next sample.</summary>
    public float Next()
    {
        var white = random.NextSigned();
        switch (Color)
        {
            case NoiseColor.Pink:
                // A sum of first-order filters that approximates the -3 dB/octave slope within 0.05 dB.
                b0 = 0.99886f * b0 + white * 0.0555179f;
                b1 = 0.99332f * b1 + white * 0.0750759f;
                b2 = 0.96900f * b2 + white * 0.1538520f;
                b3 = 0.86650f * b3 + white * 0.3104856f;
                b4 = 0.55000f * b4 + white * 0.5329522f;
                b5 = -0.7616f * b5 - white * 0.0168980f;
                var pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + white * 0.5362f;
                b6 = white * 0.115926f;
                return pink * 0.11f;
            case NoiseColor.Brown:
                // Leaky integration: a random walk that stays near zero.
                b0 = (b0 + 0.02f * white) / 1.02f;
                return b0 * 3.5f;
            default:
                return white;
        }
    }
}
