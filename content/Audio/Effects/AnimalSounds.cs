namespace Rickshaw.Content.Audio;

/// <summary>
/// The farm animals of the story's ambience, made as formant voices: each call's pitch contour and
/// vowel movement follow the real animal's (the moo opens from a hum into "oo-aa", the bleat trembles,
/// the whinny trills down and ends in a snort, the meow moves from "ee" through "aa" to "oo").
/// </summary>
public static class AnimalSounds
{
    /// <summary>A cow's moo, about 2 s: a deep hum that opens and falls.</summary>
    public static SoundBuffer CowMoo()
    {
        var voice = new FormantVoice
        {
            Pitch = new Curve(0, 92, 0.35, 122, 0.9, 118, 1.45, 104, 1.85, 80),
            Loudness = new Curve(0, 0, 0.12, 0.35, 0.35, 0.8, 0.6, 1, 1.3, 0.9, 1.7, 0.45, 1.95, 0),
            Formants =
            [
                new Formant(new Curve(0, 260, 0.3, 380, 0.6, 620, 1.2, 680, 1.6, 450, 1.95, 320), 110, 1.0),
                new Formant(new Curve(0, 800, 0.3, 850, 0.6, 1050, 1.2, 1120, 1.6, 880, 1.95, 760), 150, new Curve(0, 0.25, 0.5, 0.7, 1.3, 0.7, 1.9, 0.3)),
                new Formant(new Curve(0, 2300, 1.95, 2400), 250, new Curve(0, 0.05, 0.6, 0.22, 1.5, 0.15)),
                new Formant(new Curve(0, 180, 1.95, 180), 80, 0.6),
            ],
            VibratoRate = new Curve(0, 4.5),
            VibratoDepth = new Curve(0, 0, 0.8, 0.012, 1.8, 0.02),
            Jitter = 0.035,
            Growl = 0.35,
            Breath = new Curve(0, 0.25, 0.4, 0.08, 1.6, 0.12, 1.95, 0.4),
            PulseWidth = 0.3,
            Seed = 11,
        };
        return Finish(voice.Render(), 2.3, 0.25);
    }

    /// <summary>A sheep's "baa", about 1.3 s, with the trembling bleat.</summary>
    public static SoundBuffer SheepSound()
    {
        var voice = new FormantVoice
        {
            Pitch = new Curve(0, 330, 0.12, 410, 0.5, 395, 0.95, 360, 1.2, 300),
            Loudness = new Curve(0, 0, 0.05, 0.7, 0.15, 1, 0.8, 0.85, 1.1, 0.4, 1.25, 0),
            Formants =
            [
                new Formant(new Curve(0, 400, 0.1, 780, 0.6, 860, 1.25, 700), 120, 1.0),
                new Formant(new Curve(0, 1000, 0.1, 1250, 0.6, 1380, 1.25, 1200), 160, 0.7),
                new Formant(new Curve(0, 2600, 1.25, 2700), 220, 0.3),
                new Formant(new Curve(0, 3500, 1.25, 3600), 300, 0.12),
            ],
            VibratoRate = new Curve(0, 21),
            VibratoDepth = new Curve(0, 0.0, 0.15, 0.03, 1.25, 0.045),
            TremoloRate = new Curve(0, 21),
            TremoloDepth = new Curve(0, 0.0, 0.15, 0.45, 1.25, 0.6),
            Jitter = 0.02,
            Growl = 0.15,
            Breath = new Curve(0, 0.15, 1.25, 0.25),
            PulseWidth = 0.22,
            Seed = 23,
        };
        return Finish(voice.Render(), 1.6, 0.18);
    }

    /// <summary>A horse's whinny, about 2.2 s: a high trill that falls away, then a snort.</summary>
    public static SoundBuffer HorseSound()
    {
        var voice = new FormantVoice
        {
            Pitch = new Curve(0, 620, 0.14, 1150, 0.4, 1050, 0.8, 820, 1.15, 560, 1.45, 420),
            Loudness = new Curve(0, 0, 0.06, 0.8, 0.2, 1, 0.9, 0.75, 1.3, 0.45, 1.5, 0),
            Formants =
            [
                new Formant(new Curve(0, 900, 0.5, 1200, 1.5, 800), 250, 1.0),
                new Formant(new Curve(0, 1800, 0.5, 2100, 1.5, 1500), 300, 0.6),
                new Formant(new Curve(0, 3000, 1.5, 2800), 400, 0.25),
            ],
            VibratoRate = new Curve(0, 17, 0.9, 15, 1.5, 9),
            VibratoDepth = new Curve(0, 0.01, 0.3, 0.04, 1.0, 0.09, 1.5, 0.12),

            // The trill slows at the end into the "huh-huh" of the whinny's last breaths.
            TremoloRate = new Curve(0, 17, 0.9, 15, 1.5, 9),
            TremoloDepth = new Curve(0, 0, 0.5, 0.3, 1.1, 0.55, 1.5, 0.85),
            Jitter = 0.02,
            Breath = new Curve(0, 0.2, 1.5, 0.45),
            PulseWidth = 0.18,
            Seed = 37,
        };
        var whinny = voice.Render();
        var buffer = SoundBuffer.OfSeconds(2.4, 1);
        buffer.Mix(whinny, 0, 0.9f);
        buffer.Mix(Snort(0.5, 41), Synth.Frames(1.62), 0.8f);
        Reverb.Room(buffer, 0.3, 0.6, 0.15f);
        return buffer.RemoveOffset().Fade(0.005, 0.1).Normalise(0.85f);
    }

    /// <summary>A cat's meow, about 1 s.</summary>
    public static SoundBuffer CatMeow()
    {
        var voice = new FormantVoice
        {
            Pitch = new Curve(0, 520, 0.22, 760, 0.5, 720, 0.8, 560, 0.98, 470),
            Loudness = new Curve(0, 0, 0.06, 0.6, 0.25, 1, 0.7, 0.8, 0.95, 0.25, 1.02, 0),
            Formants =
            [
                new Formant(new Curve(0, 330, 0.12, 420, 0.35, 950, 0.6, 900, 0.95, 480), 130, 1.0),
                new Formant(new Curve(0, 2400, 0.12, 2200, 0.35, 1700, 0.6, 1500, 0.95, 1000), 200, 0.75),
                new Formant(new Curve(0, 3300, 0.5, 3100, 1.0, 2900), 300, 0.3),
            ],
            VibratoRate = new Curve(0, 6.5),
            VibratoDepth = new Curve(0, 0, 0.4, 0.012, 1.0, 0.025),
            Jitter = 0.012,
            Breath = new Curve(0, 0.12, 0.8, 0.1, 1.0, 0.3),
            PulseWidth = 0.3,
            Seed = 53,
        };
        return Finish(voice.Render(), 1.2, 0.12);
    }

    // A lip-fluttered exhale: filtered noise chopped by the fluttering lips.
    private static float[] Snort(double seconds, ulong seed)
    {
        var frames = Synth.Frames(seconds);
        var output = new float[frames];
        var noise = new NoiseSource(NoiseColor.Pink, seed);
        var band = new Biquad(FilterKind.BandPass, 650, 1.2);
        var body = new Biquad(FilterKind.LowPass, 1800, 0.7);
        var loud = new Curve(0, 0, 0.03, 1, 0.25, 0.7, seconds, 0);
        for (var n = 0; n < frames; n++)
        {
            var t = n * Synth.Dt;
            var flutter = 0.55 + 0.45 * Math.Sin(2.0 * Math.PI * (32 - 14 * t) * t);
            output[n] = (float)(body.Process(band.Process(noise.Next())) * 2.5 * flutter * loud.At(t));
        }

        return output;
    }

    // Places a call in a buffer with a breath of air after it, a touch of outdoor room, and a clean level.
    private static SoundBuffer Finish(float[] call, double seconds, double room)
    {
        var buffer = SoundBuffer.OfSeconds(seconds, 1);
        buffer.Mix(call, Synth.Frames(0.01));
        Reverb.Room(buffer, 0.3, 0.6, (float)room);
        return buffer.RemoveOffset().Fade(0.005, 0.12).Normalise(0.85f);
    }
}
