namespace Rickshaw.Content.Audio;

/// <summary>
/// The hand drums and small percussion of the music: the two-headed folk drum's deep stroke and its
/// sharp treble stroke, a frame-drum kick, a slap, a shaker and a finger cymbal. Each stroke is a
/// stand-alone sound; <see cref="Stroke"/> picks one by its score letter.
/// </summary>
public static class Drums
{
    /// <summary>True when <paramref name="letter"/> names a stroke (either case).</summary>
    public static bool IsStroke(char letter) => char.ToLowerInvariant(letter) is 'd' or 't' or 'k' or 's' or 'h' or 'c';

    /// <summary>
    /// The stroke written as <paramref name="letter"/> in a drum line: 'd' deep drum, 't' treble stroke,
    /// 'k' kick, 's' slap, 'h' shaker, 'c' finger cymbal; null for anything else (a rest).
    /// </summary>
    public static float[]? Stroke(char letter, ulong seed) => char.ToLowerInvariant(letter) switch
    {
        'd' => Deep(seed),
        't' => Treble(seed),
        'k' => Kick(),
        's' => Slap(seed),
        'h' => Shaker(seed),
        'c' => Cymbal(),
        _ => null,
    };

    private static float[] Deep(ulong seed)
    {
        var skin = Modal.Render(0.5, [new Mode(105, 0.4, 1.0), new Mode(168, 0.25, 0.35), new Mode(240, 0.15, 0.2)], pitchDrop: 0.35, dropTime: 0.06);
        Add(skin, Modal.NoiseBurst(0.03, 900, 0.8, 0.01, seed), 0.4f);
        return skin;
    }

    private static float[] Treble(ulong seed)
    {
        var skin = Modal.Render(0.25, [new Mode(420, 0.14, 1.0), new Mode(655, 0.09, 0.5), new Mode(980, 0.05, 0.25)]);
        Add(skin, Modal.NoiseBurst(0.02, 3000, 1.0, 0.004, seed), 0.5f);
        return skin;
    }

    private static float[] Kick() => Modal.Render(0.4, [new Mode(58, 0.3, 1.0), new Mode(95, 0.1, 0.3)], pitchDrop: 1.0, dropTime: 0.03);

    private static float[] Slap(ulong seed)
    {
        var slap = Modal.NoiseBurst(0.15, 1600, 0.7, 0.08, seed, NoiseColor.Pink);
        for (var i = 0; i < slap.Length; i++)
        {
            slap[i] *= 2.2f;
        }

        Add(slap, Modal.Render(0.1, [new Mode(210, 0.06, 0.6)]), 1f);
        return slap;
    }

    private static float[] Shaker(ulong seed)
    {
        var frames = Synth.Frames(0.07);
        var output = new float[frames];
        var noise = new NoiseSource(NoiseColor.White, seed);
        var high = new Biquad(FilterKind.HighPass, 5500, 0.8);
        var soft = new Biquad(FilterKind.LowPass, 11000, 0.7);
        for (var n = 0; n < frames; n++)
        {
            var x = (double)n / frames;
            var shape = Math.Min(1.0, x * 6) * Math.Pow(1 - x, 2.5);
            output[n] = (float)(0.7 * shape * soft.Process(high.Process(noise.Next())));
        }

        return output;
    }

    private static float[] Cymbal() =>
        Modal.Render(1.2, [new Mode(2960, 0.9, 0.5), new Mode(4130, 0.7, 0.4), new Mode(5520, 0.5, 0.3), new Mode(7310, 0.35, 0.2)]);

    private static void Add(float[] into, float[] sound, float gain)
    {
        for (var i = 0; i < sound.Length && i < into.Length; i++)
        {
            into[i] += gain * sound[i];
        }
    }
}
