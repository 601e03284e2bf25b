namespace Rickshaw.Content.Audio;

/// <summary>
/// The rickshaw's own sounds: the engine (loops built from single firings, so that playing them faster
/// sounds like higher revs), the bulb horn, tyre squeal and a crash.
/// </summary>
public static class Vehicles
{
    /// <summary>Firings per second of <see cref="EngineLoop"/> at pitch 1.</summary>
    public const double EngineLoopFiringRate = 30.0;

    /// <summary>Pitch of <see cref="EngineLoop"/> at idle.</summary>
    public const float EngineIdlePitch = 0.55f;

    /// <summary>Pitch of <see cref="EngineLoop"/> at the top of the revs.</summary>
    public const float EngineTopPitch = 2.0f;

    /// <summary>
    /// The playback pitch of <see cref="EngineLoop"/> for revs from 0 (idle) to 1 (top); values outside
    /// are clamped. The curve rises quickly at first, as a small engine's note does when it picks up.
    /// </summary>
    public static float EnginePitch(float revs)
    {
        var r = float.IsFinite(revs) ? Math.Clamp(revs, 0f, 1f) : 0f;
        return EngineIdlePitch + (EngineTopPitch - EngineIdlePitch) * MathF.Sqrt(r);
    }

    /// <summary>
    /// The engine at middle revs, 1 s, loopable. Played at pitch 0.55 it idles (about 16 firings a
    /// second), at pitch 2 it is flat out; the idle and high-rev loops sound better at the two ends.
    /// </summary>
    public static SoundBuffer EngineLoop() => Engine(EngineLoopFiringRate, 1.0, brightness: 2600, grit: 1.6f, seed: 101);

    /// <summary>The engine ticking over, 1 s, loopable: slow, uneven, deep firings.</summary>
    public static SoundBuffer EngineIdle() => Engine(15.0, 1.0, brightness: 1800, grit: 1.3f, seed: 102);

    /// <summary>The engine near its top revs, 1 s, loopable: fast, bright and rasping.</summary>
    public static SoundBuffer EngineHigh() => Engine(62.0, 1.0, brightness: 4200, grit: 2.2f, seed: 103);

    /// <summary>The squeaky rubber-bulb horn: two quick honks, about 0.75 s.</summary>
    public static SoundBuffer Horn()
    {
        var buffer = SoundBuffer.OfSeconds(0.8, 1);
        buffer.Mix(Honk(0.22, 1.0, 7), 0, 0.9f);
        buffer.Mix(Honk(0.32, 0.97, 8), Synth.Frames(0.3), 1.0f);
        Reverb.Room(buffer, 0.15, 0.5, 0.08f);
        return buffer.RemoveOffset().Fade(0.002, 0.04).Normalise(0.85f);
    }

    /// <summary>Tyres sliding on tarmac, 1.2 s, loopable: a wavering rubber squeal over scrubbing noise.</summary>
    public static SoundBuffer TyreSqueal()
    {
        const double loopSeconds = 1.2;
        const double fadeSeconds = 0.15;
        var raw = SoundBuffer.OfSeconds(loopSeconds + fadeSeconds, 1);
        var squeal = new Oscillator(Waveform.Triangle);
        var overtone = new Oscillator(Waveform.Sine);
        var wander = new NoiseSource(NoiseColor.Brown, 71);
        var scrub = new NoiseSource(NoiseColor.Pink, 72);
        var band = new Biquad(FilterKind.BandPass, 2400, 1.4);
        var body = new Biquad(FilterKind.BandPass, 1150, 2.5);
        for (var n = 0; n < raw.Length; n++)
        {
            var t = n * Synth.Dt;
            var hz = 1080 + 55 * Math.Sin(2 * Math.PI * 0.9 * t) + 22 * Math.Sin(2 * Math.PI * 3.7 * t) + 30 * wander.Next();
            var wobble = 0.7 + 0.2 * Math.Sin(2 * Math.PI * 5.3 * t) + 0.1 * Math.Sin(2 * Math.PI * 11.9 * t);
            var tone = body.Process(squeal.Next(hz)) * 1.4f + 0.25f * overtone.Next(hz * 2.01);
            var noise = band.Process(scrub.Next()) * 2.2f;
            raw.Left[n] = (float)(wobble * tone + (0.6 + 0.4 * wobble) * noise);
        }

        return SoundBuffer.LoopFrom(raw, Synth.Frames(loopSeconds), Synth.Frames(fadeSeconds)).RemoveOffset().Normalise(0.8f);
    }

    /// <summary>A collision, about 1.8 s, stereo: a heavy thump, crumpling metal, rattling debris, a tinkle of glass.</summary>
    public static SoundBuffer Crash()
    {
        var buffer = SoundBuffer.OfSeconds(1.8, 2);
        var random = new SynthRandom(211);
        var thump = Modal.Render(0.6, [new Mode(68, 0.35, 1.0), new Mode(110, 0.2, 0.5)], pitchDrop: 0.8, dropTime: 0.04);
        buffer.Mix(thump, 0, 0.9f);

        var impact = Modal.NoiseBurst(0.5, 1400, 0.5, 0.25, 212, NoiseColor.Pink);
        buffer.Mix(impact, 0, 2.5f, -0.1f);
        buffer.Mix(Modal.NoiseBurst(0.3, 3500, 0.7, 0.12, 213), Synth.Frames(0.004), 1.2f, 0.2f);

        Mode[] panel = [new(410, 0.5, 0.5), new(1130, 0.4, 0.35), new(1790, 0.3, 0.3), new(2650, 0.25, 0.2), new(3420, 0.2, 0.15)];
        buffer.Mix(Modal.Render(0.8, panel), 0, 0.45f, -0.3f);
        Mode[] bumper = [new(530, 0.35, 0.5), new(1470, 0.3, 0.3), new(2210, 0.2, 0.25)];
        buffer.Mix(Modal.Render(0.6, bumper), Synth.Frames(0.11), 0.35f, 0.35f);
        buffer.Mix(Modal.NoiseBurst(0.25, 1800, 0.6, 0.1, 214, NoiseColor.Pink), Synth.Frames(0.11), 1.2f, 0.3f);

        // Debris: small bits of metal and plastic bouncing, thinning out.
        for (var i = 0; i < 22; i++)
        {
            var at = 0.15 + 1.1 * Math.Pow(random.NextDouble(), 1.6);
            var hz = random.Range(900, 4200);
            var bit = Modal.Render(0.12, [new Mode(hz, random.Range(0.03, 0.09), 1.0), new Mode(hz * 2.76, 0.03, 0.4)]);
            buffer.Mix(bit, Synth.Frames(at), (float)(0.18 * (1.3 - at / 1.3)), random.NextSigned() * 0.8f);
        }

        // Glass: bright pings that scatter to both sides.
        for (var i = 0; i < 14; i++)
        {
            var at = 0.05 + 0.5 * random.NextDouble();
            var hz = random.Range(3800, 7500);
            var ping = Modal.Render(0.2, [new Mode(hz, random.Range(0.05, 0.15), 1.0), new Mode(hz * 1.53, 0.05, 0.5)]);
            buffer.Mix(ping, Synth.Frames(at), 0.08f, random.NextSigned());
        }

        Reverb.Room(buffer, 0.35, 0.5, 0.2f);
        return buffer.RemoveOffset().Fade(0.001, 0.2).Normalise(0.9f);
    }

    private static SoundBuffer Engine(double firingRate, double seconds, double brightness, float grit, ulong seed)
    {
        var frames = Synth.Frames(seconds);
        var firings = Math.Max(1, (int)Math.Round(seconds * firingRate));
        var buffer = new SoundBuffer(frames, 1, loop: true);
        var random = new SynthRandom(seed);
        var period = (double)frames / firings;

        // The exhaust pipe's resonances, rung by each firing; the low ones overlap into a drone at speed.
        Mode[] exhaust =
        [
            new(78, 0.09, 1.0),
            new(156, 0.06, 0.55),
            new(290, 0.04, 0.4),
            new(540, 0.025, 0.25),
            new(1150, 0.012, 0.12),
        ];
        var grain = Modal.Render(0.3, exhaust);
        for (var k = 0; k < firings; k++)
        {
            var at = (int)Math.Round(k * period + random.Range(-0.05, 0.05) * period);

            // Every other firing a little weaker: the uneven beat of a small single-cylinder engine.
            var strength = (float)((k % 2 == 0 ? 1.0 : 0.82) * random.Range(0.85, 1.1));
            buffer.Mix(grain, at, strength * 0.8f);
            var puff = Modal.NoiseBurst(0.06, random.Range(700, 1100), 0.8, 0.018, seed * 1000 + (ulong)k, NoiseColor.Pink);
            buffer.Mix(puff, at, strength * 1.6f);
            var tick = Modal.NoiseBurst(0.01, 3800, 2.0, 0.003, seed * 2000 + (ulong)k);
            buffer.Mix(tick, at + (int)(period * 0.45), 0.15f);

            // Loose sheet metal buzzing with each firing; it shakes most at low revs.
            var shake = random.Range(0.5, 1.0) * Math.Min(1.0, 20.0 / firingRate);
            var rattle = Modal.Render(0.06, [new Mode(random.Range(1700, 1900), 0.03, 1.0), new Mode(random.Range(2600, 2900), 0.02, 0.7), new Mode(4100, 0.015, 0.4)]);
            buffer.Mix(rattle, at + (int)(period * 0.1), (float)(0.08 * shake));
        }

        // A faint mechanical whine running under the beat, whole cycles per loop so the seam is clean.
        var whineHz = Math.Round(firingRate * 7.0 * seconds) / seconds;
        for (var n = 0; n < frames; n++)
        {
            buffer.Left[n] += (float)(0.03 * Math.Sin(2 * Math.PI * whineHz * n * Synth.Dt));
        }

        buffer.Filter(new Biquad(FilterKind.LowPass, brightness, 0.8));
        buffer.Filter(new Biquad(FilterKind.HighPass, 45, 0.7));
        return buffer.RemoveOffset().Normalise(0.7f).Saturate(grit).Normalise(0.8f);
    }

    private static float[] Honk(double seconds, double pitchScale, ulong seed)
    {
        var voice = new FormantVoice
        {
            Pitch = new Curve(0, 380 * pitchScale, 0.03, 455 * pitchScale, seconds - 0.05, 445 * pitchScale, seconds, 400 * pitchScale),
            Loudness = new Curve(0, 0, 0.012, 1, seconds - 0.04, 0.85, seconds, 0),
            Formants =
            [
                new Formant(new Curve(0, 1150), 260, 1.0),
                new Formant(new Curve(0, 2350), 380, 0.7),
                new Formant(new Curve(0, 3500), 500, 0.35),
                new Formant(new Curve(0, 460), 120, 0.5),
            ],
            VibratoRate = new Curve(0, 28),
            VibratoDepth = new Curve(0, 0.004),
            Jitter = 0.008,
            Breath = new Curve(0, 0.06),
            PulseWidth = 0.14,
            Seed = seed,
        };
        return voice.Render();
    }
}
