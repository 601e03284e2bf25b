namespace Rickshaw.Content.Audio;

/// <summary>Sounds of the world around the road: birdsong and fire crackers.</summary>
public static class Ambience
{
    /// <summary>
    /// Birds chirping in the trees, 8 s, stereo, loopable: three kinds of bird (a whistler, a trill, a
    /// twittering sparrow) at different places, over a faint breeze in the leaves.
    /// </summary>
    public static SoundBuffer BirdsSoundLoopShort()
    {
        const double seconds = 8.0;
        var buffer = SoundBuffer.OfSeconds(seconds, 2, loop: true);
        var random = new SynthRandom(401);

        // The whistler: two or three slurred notes, sometimes answered.
        for (var at = 0.3; at < seconds; at += random.Range(1.6, 2.6))
        {
            var first = random.Range(2300, 2900);
            var notes = 2 + random.Below(2);
            for (var i = 0; i < notes; i++)
            {
                var from = first * (i % 2 == 0 ? 1.0 : 1.25);
                var to = from * random.Range(0.85, 1.3);
                buffer.Mix(Chirp(from, to, 0.14, 0.3), Synth.Frames(at + i * 0.19), 0.35f, -0.55f);
            }
        }

        // The trill: a quick run of identical chirps, rising or falling as a whole.
        for (var at = 1.1; at < seconds; at += random.Range(2.8, 3.6))
        {
            var count = 6 + random.Below(5);
            var hz = random.Range(3800, 4600);
            var drift = random.Range(-0.02, 0.02);
            for (var i = 0; i < count; i++)
            {
                var f = hz * (1 + drift * i);
                buffer.Mix(Chirp(f * 1.15, f * 0.85, 0.035, 0.15), Synth.Frames(at + i * 0.055), 0.22f, 0.5f);
            }
        }

        // The sparrow: short, busy twitters scattered through.
        for (var at = 0.05; at < seconds; at += random.Range(0.35, 0.9))
        {
            var f = random.Range(3200, 5200);
            buffer.Mix(Chirp(f, f * random.Range(0.7, 1.4), random.Range(0.03, 0.07), 0.2), Synth.Frames(at), (float)random.Range(0.08, 0.16), random.NextSigned() * 0.4f + 0.1f);
        }

        // Breeze: soft pink noise, crossfaded across the seam so it never clicks.
        var breezeFade = 0.5;
        var breeze = SoundBuffer.OfSeconds(seconds + breezeFade, 2);
        var left = new NoiseSource(NoiseColor.Pink, 402);
        var right = new NoiseSource(NoiseColor.Pink, 403);
        var hiL = new Biquad(FilterKind.HighPass, 600, 0.7);
        var hiR = new Biquad(FilterKind.HighPass, 600, 0.7);
        var loL = new Biquad(FilterKind.LowPass, 5000, 0.7);
        var loR = new Biquad(FilterKind.LowPass, 5000, 0.7);
        for (var n = 0; n < breeze.Length; n++)
        {
            var t = n * Synth.Dt;
            var gust = 0.6 + 0.4 * Math.Sin(2 * Math.PI * t / seconds) * Math.Sin(2 * Math.PI * 3 * t / seconds);
            breeze.Left[n] = (float)(0.05 * gust * loL.Process(hiL.Process(left.Next())));
            breeze.Right![n] = (float)(0.05 * gust * loR.Process(hiR.Process(right.Next())));
        }

        buffer.Mix(SoundBuffer.LoopFrom(breeze, buffer.Length, Synth.Frames(breezeFade)));
        Reverb.Room(buffer, 0.5, 0.3, 0.18f);
        return buffer.RemoveOffset().Normalise(0.7f);
    }

    /// <summary>
    /// Fire crackers at the finish, about 5 s, stereo: a chain of crackers popping, rockets that whistle
    /// up and burst with a crackle, echoing off the hills.
    /// </summary>
    public static SoundBuffer FireCrackers()
    {
        var buffer = SoundBuffer.OfSeconds(5.0, 2);
        var random = new SynthRandom(421);

        // A string of crackers: sharp pops that come quickly and unevenly.
        var at = 0.05;
        while (at < 2.6)
        {
            var pop = Pop(random.NextULong(), random.Range(900, 2200));
            buffer.Mix(pop, Synth.Frames(at), (float)random.Range(0.4, 0.8), random.NextSigned() * 0.5f - 0.2f);
            at += random.Range(0.03, 0.13);
        }

        double[] rockets = [0.4, 1.5, 2.6];
        foreach (var launch in rockets)
        {
            var pan = random.NextSigned() * 0.7f;
            buffer.Mix(Whistle(0.7, random.Range(900, 1200), random.Range(2300, 2900), random.NextULong()), Synth.Frames(launch), 0.18f, pan);
            var burst = launch + 0.72;
            buffer.Mix(Bang(random.NextULong()), Synth.Frames(burst), 0.9f, pan);
            for (var i = 0; i < 40; i++)
            {
                var t = burst + 0.08 + 0.9 * Math.Pow(random.NextDouble(), 0.8);
                buffer.Mix(Crackle(random.NextULong()), Synth.Frames(t), (float)random.Range(0.05, 0.16), Math.Clamp(pan + random.NextSigned() * 0.5f, -1f, 1f));
            }
        }

        Reverb.Echo(buffer, 0.32, 0.35f, 0.3f);
        Reverb.Room(buffer, 0.6, 0.4, 0.25f);
        return buffer.RemoveOffset().Fade(0.001, 0.4).Normalise(0.9f);
    }

    private static float[] Chirp(double fromHz, double toHz, double seconds, double roundness)
    {
        var frames = Synth.Frames(seconds);
        var output = new float[frames];
        var tone = new Oscillator(Waveform.Sine);
        var warble = new Oscillator(Waveform.Sine);
        for (var n = 0; n < frames; n++)
        {
            var x = (double)n / frames;
            var hz = fromHz + (toHz - fromHz) * (x * x * (3 - 2 * x));
            hz *= 1 + 0.02 * warble.Next(60);

            // A bell-shaped rise and fall; a rounder call holds its level longer.
            var shape = Math.Pow(Math.Sin(Math.PI * x), 1.0 + 2.0 * (1 - roundness));
            output[n] = (float)(shape * (tone.Next(hz) + 0.15 * Math.Sin(4 * Math.PI * tone.Phase)));
        }

        return output;
    }

    private static float[] Pop(ulong seed, double hz)
    {
        var crack = Modal.NoiseBurst(0.12, hz, 0.6, 0.035, seed);
        Modal.Strike(crack, 0, [new Mode(hz * 0.12, 0.05, 0.8)]);
        return crack;
    }

    private static float[] Bang(ulong seed)
    {
        var bang = Modal.NoiseBurst(0.9, 600, 0.4, 0.45, seed, NoiseColor.Pink);
        for (var i = 0; i < bang.Length; i++)
        {
            bang[i] *= 3f;
        }

        Modal.Strike(bang, 0, [new Mode(55, 0.5, 1.2), new Mode(90, 0.3, 0.6)], 1f, 0.7, 0.05);
        return bang;
    }

    private static float[] Crackle(ulong seed)
    {
        var random = new SynthRandom(seed);
        return Modal.NoiseBurst(0.03, random.Range(2500, 6000), 1.0, 0.006, seed);
    }

    private static float[] Whistle(double seconds, double fromHz, double toHz, ulong seed)
    {
        var frames = Synth.Frames(seconds);
        var output = new float[frames];
        var tone = new Oscillator(Waveform.Sine);
        var hiss = new NoiseSource(NoiseColor.White, seed);
        var band = new Biquad(FilterKind.BandPass, 3000, 1.0);
        for (var n = 0; n < frames; n++)
        {
            var x = (double)n / frames;
            var level = Math.Min(1.0, x * 8) * (1 - 0.3 * x);
            output[n] = (float)(level * (tone.Next(fromHz + (toHz - fromHz) * x) + 0.5 * band.Process(hiss.Next())));
        }

        return output;
    }
}
