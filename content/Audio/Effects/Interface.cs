namespace Rickshaw.Content.Audio;

/// <summary>The small sounds of menus, the HUD and the phone: coin, click, typing, the fuel warning, the ringtone.</summary>
public static class Interface
{
    /// <summary>A bright two-note coin chime, about 0.7 s.</summary>
    public static SoundBuffer Coin()
    {
        var buffer = SoundBuffer.OfSeconds(0.7, 2);
        buffer.Mix(Bell(988, 0.45), 0, 0.6f, -0.15f);
        buffer.Mix(Bell(1319, 0.6), Synth.Frames(0.075), 0.75f, 0.15f);
        Reverb.Echo(buffer, 0.09, 0.3f, 0.25f);
        return buffer.RemoveOffset().Fade(0.001, 0.08).Normalise(0.8f);
    }

    /// <summary>A soft, woody button click, 80 ms.</summary>
    public static SoundBuffer ButtonClick()
    {
        var buffer = SoundBuffer.OfSeconds(0.08, 1);
        Modal.Strike(buffer.Left, 0, [new Mode(1650, 0.025, 0.7), new Mode(3100, 0.012, 0.25), new Mode(420, 0.03, 0.5)]);
        buffer.Mix(Modal.NoiseBurst(0.01, 5000, 1.0, 0.002, 301), 0, 0.4f);
        return buffer.RemoveOffset().Fade(0.0005, 0.02).Normalise(0.7f);
    }

    /// <summary>
    /// Typing on a keyboard, 3 s, loopable: uneven key clicks with now and then the space bar. It plays
    /// under a typewriter text and is paused when the text is complete.
    /// </summary>
    public static SoundBuffer Typing()
    {
        var buffer = SoundBuffer.OfSeconds(3.0, 1, loop: true);
        var random = new SynthRandom(311);
        var at = 0.03;
        var key = 0;
        while (at < buffer.Seconds - 0.05)
        {
            var space = key % 6 == 5;
            buffer.Mix(KeyClick(space, random.NextULong()), Synth.Frames(at), (float)random.Range(0.7, 1.0));
            at += random.Range(0.075, 0.16) + (space ? 0.05 : 0.0);
            key++;
        }

        return buffer.RemoveOffset().Normalise(0.6f);
    }

    /// <summary>The fuel warning: a gentle two-tone chime, about 0.75 s.</summary>
    public static SoundBuffer FuelLowBeep()
    {
        var buffer = SoundBuffer.OfSeconds(0.75, 1);
        buffer.Mix(Beep(1318.5, 0.16), 0, 0.8f);
        buffer.Mix(Beep(1046.5, 0.22), Synth.Frames(0.2), 0.8f);
        Reverb.Room(buffer, 0.2, 0.5, 0.12f);
        return buffer.RemoveOffset().Fade(0.001, 0.1).Normalise(0.8f);
    }

    /// <summary>
    /// A cheerful marimba ringtone, 1.9 s: one ring. It is a little shorter than the 2 s at which a
    /// ringing phone asks for the next ring, so that each ring has finished by then and none is skipped.
    /// </summary>
    public static SoundBuffer PhoneRinging()
    {
        var buffer = SoundBuffer.OfSeconds(1.9, 2);
        double[] tune = [79, 84, 88, 84, 79, 84, 88, 91, 79, 84, 88, 84, 91, 88, 96];
        for (var i = 0; i < tune.Length; i++)
        {
            var at = i * 0.11 + (i >= 8 ? 0.06 : 0.0);
            var pan = i % 2 == 0 ? -0.25f : 0.25f;
            buffer.Mix(Marimba(Synth.MidiToHz(tune[i]), i == tune.Length - 1 ? 0.6 : 0.3), Synth.Frames(at), i == tune.Length - 1 ? 0.8f : 0.6f, pan);
        }

        Reverb.Room(buffer, 0.25, 0.4, 0.15f);
        return buffer.RemoveOffset().Fade(0.001, 0.1).Normalise(0.8f);
    }

    /// <summary>A small bell: a sine with its inharmonic partials, bright at the start, mellow at the end.</summary>
    public static float[] Bell(double hz, double decay) =>
        Modal.Render(decay * 1.2, [new Mode(hz, decay, 1.0), new Mode(hz * 2.0, decay * 0.5, 0.35), new Mode(hz * 3.01, decay * 0.3, 0.2), new Mode(hz * 4.2, decay * 0.15, 0.1)]);

    /// <summary>A marimba bar: fundamental, the bar's fourth and tenth-order partials, and a soft mallet knock.</summary>
    public static float[] Marimba(double hz, double decay)
    {
        // The highest partial is kept soft on high bars, where it would only add a sharp tick.
        var top = 0.08 * Math.Min(1.0, 800.0 / hz);
        var bar = Modal.Render(decay * 1.3, [new Mode(hz, decay, 1.0), new Mode(hz * 3.93, decay * 0.25, 0.3), new Mode(hz * 9.2, decay * 0.08, top)]);
        var knock = Modal.NoiseBurst(0.01, hz * 2, 1.0, 0.003, (ulong)hz);
        for (var i = 0; i < knock.Length && i < bar.Length; i++)
        {
            bar[i] += 0.2f * knock[i];
        }

        return bar;
    }

    private static float[] Beep(double hz, double seconds)
    {
        var frames = Synth.Frames(seconds + 0.1);
        var output = new float[frames];
        var tone = new Oscillator(Waveform.Triangle);
        var shimmer = new Oscillator(Waveform.Sine);
        var envelope = new Envelope(0.012, 0.08, 0.6, 0.08);
        for (var n = 0; n < frames; n++)
        {
            var t = n * Synth.Dt;
            output[n] = (float)(envelope.At(t, seconds) * (0.8 * tone.Next(hz) + 0.25 * shimmer.Next(hz * 2)));
        }

        return output;
    }

    private static float[] KeyClick(bool space, ulong seed)
    {
        var output = new float[Synth.Frames(0.05)];
        var random = new SynthRandom(seed);
        var body = space ? 260.0 : random.Range(380, 520);
        Modal.Strike(output, 0, [new Mode(body, 0.02, 0.6), new Mode(body * 2.7, 0.01, 0.3)]);
        var click = Modal.NoiseBurst(0.02, random.Range(2800, 4200), 1.2, 0.004, seed);
        var release = Modal.NoiseBurst(0.015, random.Range(2000, 3000), 1.5, 0.003, seed + 1);
        for (var i = 0; i < click.Length; i++)
        {
            output[i] += 0.9f * click[i];
        }

        var later = Synth.Frames(0.028);
        for (var i = 0; i < release.Length && later + i < output.Length; i++)
        {
            output[later + i] += 0.35f * release[i];
        }

        return output;
    }
}
