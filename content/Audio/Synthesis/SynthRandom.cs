namespace Rickshaw.Content.Audio;

/// <summary>
/// A small seeded generator (xorshift64*) for the sound generator's noise and variation. The same seed
/// always gives the same numbers on every machine, so every sound renders to the same samples.
/// </summary>
public struct SynthRandom
{
    private ulong state;

    /// <summary>Starts the sequence for <paramref name="seed"/> (any value, zero included).</summary>
    public SynthRandom(ulong seed)
    {
        // Spread the seed so that neighbouring seeds give unrelated sequences.
        state = seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;
        if (state == 0)
        {
            state = 0x2545F4914F6CDD1DUL;
        }

        NextULong();
    }

    /// <summary>The next 64 random bits.</summary>
    public ulong NextULong()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => (float)(NextDouble() * 2.0 - 1.0);

    /// <summary>Uniform in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public double Range(double min, double max) => min + (max - min) * NextDouble();

    /// <summary>Uniform integer in [0, <paramref name="count"/>) for a positive count.</summary>
    public int Below(int count) => (int)(NextDouble() * count);
}
