namespace Rickshaw.Content.Audio;

/// <summary>
/// An attack, decay, sustain, release envelope, evaluated at a time rather than stepped, so that any
/// sample of a note can be computed on its own. Times in seconds; the decay and release curves are
/// exponential-like (they fall fast and settle), the attack is linear.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A struck or plucked sound: instant attack, then a fall to silence over <paramref name="decay"/>.</summary>
    public static Envelope Percussive(double decay, double attack = 0.002) => new(attack, decay, 0.0, decay * 0.3);

    /// <summary>
    /// The level (0..1) <paramref name="t"/> seconds after the note starts, for a note held for
    /// <paramref name="gate"/> seconds; zero before the start and once the release is over.
    /// </summary>
    public double At(double t, double gate)
    {
        if (t < 0.0)
        {
            return 0.0;
        }

        var held = HeldLevel(Math.Min(t, gate));
        if (t <= gate)
        {
            return held;
        }

        var r = Math.Max(Release, 1e-4);
        var after = t - gate;
        if (after >= r)
        {
            return 0.0;
        }

        // Falls to about 1 % of its level over the release time, then a short linear tail to exactly 0.
        return held * Fall(after / r);
    }

    /// <summary>
    /// The levels of the first <paramref name="frames"/> frames for a note held for <paramref name="gate"/>
    /// seconds: evaluated every 16 frames and joined by straight lines, which is far cheaper than
    /// <see cref="At"/> on every frame and indistinguishable from it.
    /// </summary>
    public float[] Render(int frames, double gate)
    {
        var levels = new float[frames];
        const int step = 16;
        var previous = At(0.0, gate);
        for (var start = 0; start < frames; start += step)
        {
            var next = At((start + step) * Synth.Dt, gate);
            var end = Math.Min(frames, start + step);
            for (var n = start; n < end; n++)
            {
                levels[n] = (float)(previous + (next - previous) * (n - start) / step);
            }

            previous = next;
        }

        return levels;
    }

    /// <summary>Seconds until the level is zero for a note held for <paramref name="gate"/> seconds.</summary>
    public double Duration(double gate) => gate + Math.Max(Release, 1e-4);

    private double HeldLevel(double t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }

        t -= Attack;
        var d = Math.Max(Decay, 1e-4);
        if (t >= d)
        {
            return Sustain;
        }

        return Sustain + (1.0 - Sustain) * Fall(t / d);
    }

    private static double Fall(double x) => Math.Exp(-4.6 * x) - 0.01 * x;
}
