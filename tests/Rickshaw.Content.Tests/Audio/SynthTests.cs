/*
 * Checks the sound synthesis blocks by measuring their output against values worked out by hand.
 * Filters, oscillators and noise are run sample by sample and judged by level, peak or roughness,
 * while envelopes, loop buffers and the limiter are probed at chosen times or frames. The score
 * reader is compared with exact notes and beats, and seeded voices with their own repeat. Each
 * test builds its own objects, because oscillators and filters carry state from one sample to the
 * next.
 */
using Rickshaw.Content.Audio;

namespace Rickshaw.Content.Tests.Audio;

public class SynthTests
{
    // Filter kind, corner, test tone, expected gain range at the tone (steady state).
    public static TheoryData<FilterKind, double, double, double, double> FilterCases => new()
    {
        { FilterKind.LowPass, 1000, 100, 0.95, 1.05 },
        { FilterKind.LowPass, 1000, 8000, 0.0, 0.03 },
        { FilterKind.HighPass, 1000, 8000, 0.95, 1.05 },
        { FilterKind.HighPass, 1000, 100, 0.0, 0.03 },
        { FilterKind.BandPass, 1000, 1000, 0.95, 1.05 },
        { FilterKind.BandPass, 1000, 4000, 0.0, 0.15 },
    };

    /// <summary>
    /// Feeds a sine through the filter and takes the gain as output RMS over input RMS. Both sums
    /// cover the same samples, so the count cancels out and the root of their ratio is enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Biquad_passes_and_stops_the_right_frequencies(FilterKind kind, double corner, double tone, double min, double max)
    {
        var filter = new Biquad(kind, corner, kind == FilterKind.BandPass ? 4.0 : 0.707);
        var oscillator = new Oscillator(Waveform.Sine);
        double input = 0, output = 0;
        for (var n = 0; n < Synth.SampleRate / 2; n++)
        {
            var x = oscillator.Next(tone);
            var y = filter.Process(x);
            // The first quarter of a second is left out, so that the filter's start-up transient
            // does not count towards the steady gain.
            if (n > Synth.SampleRate / 4)
            {
                input += x * x;
                output += y * y;
            }
        }

        Assert.InRange(Math.Sqrt(output / input), min, max);
    }

    [Fact]
    public void One_pole_low_pass_is_half_power_at_its_corner()
    {
        var filter = new OnePole(500);
        var oscillator = new Oscillator(Waveform.Sine);
        var peak = 0f;
        for (var n = 0; n < Synth.SampleRate; n++)
        {
            var y = filter.LowPass(oscillator.Next(500));
            if (n > Synth.SampleRate / 2)
            {
                peak = Math.Max(peak, Math.Abs(y));
            }
        }

        // Half power means an amplitude of 1/√2, about 0.707, for a sine of amplitude 1; the range
        // leaves some room on both sides of it.
        Assert.InRange(peak, 0.65, 0.76);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Oscillators_stay_in_range_and_swing_round_zero(Waveform shape)
    {
        var oscillator = new Oscillator(shape);
        double sum = 0;
        var peak = 0f;
        var frames = Synth.SampleRate;
        for (var n = 0; n < frames; n++)
        {
            // A glide across the whole audible range, where naive edges would alias and overshoot.
            var v = oscillator.Next(50 * Math.Pow(2, 8.5 * n / frames));
            // The pitch glides from 50 Hz up to 50 · 2^8.5, about 18100 Hz. The sum of the samples
            // divided by their number is the DC offset, which has to stay near zero for each
            // shape.
            sum += v;
            peak = Math.Max(peak, Math.Abs(v));
        }

        Assert.InRange(peak, 0.9f, 1.2f);
        Assert.InRange(sum / frames, -0.02, 0.02);
    }

    [Fact]
    public void Noise_colours_fall_off_towards_the_highs_in_order()
    {
        // The step between neighbouring samples measures the high-frequency share.
        double Roughness(NoiseColor color)
        {
            var noise = new NoiseSource(color, 5);
            double level = 0, steps = 0;
            var last = 0f;
            for (var n = 0; n < Synth.SampleRate; n++)
            {
                var v = noise.Next();
                level += v * v;
                steps += (v - last) * (v - last);
                last = v;
            }

            // Dividing by the level makes the result independent of loudness. For independent
            // samples the squared step averages twice the squared level, so white noise should
            // come out near √2, and smoother noise lower.
            return Math.Sqrt(steps / level);
        }

        var white = Roughness(NoiseColor.White);
        var pink = Roughness(NoiseColor.Pink);
        var brown = Roughness(NoiseColor.Brown);
        Assert.True(white > 1.2 * pink && pink > 2 * brown, $"white {white:0.000}, pink {pink:0.000}, brown {brown:0.000}");
    }

    [Fact]
    public void Envelope_rises_holds_and_releases_to_silence()
    {
        // For a note held 1 s: the attack reaches 1 at 0.1 s, so 0.05 s gives 0.5; the decay has
        // settled on the sustain level 0.5 by 0.6 s; the release runs from 1.0 s to 1.3 s, which
        // is also the whole duration.
        var envelope = new Envelope(0.1, 0.2, 0.5, 0.3);

        Assert.Equal(0.0, envelope.At(-0.01, 1.0));
        Assert.Equal(0.5, envelope.At(0.05, 1.0), 6);
        Assert.Equal(1.0, envelope.At(0.1, 1.0), 6);
        Assert.Equal(0.5, envelope.At(0.6, 1.0), 6);
        Assert.InRange(envelope.At(1.15, 1.0), 0.01, 0.5);
        Assert.Equal(0.0, envelope.At(1.3, 1.0), 6);
        Assert.Equal(1.3, envelope.Duration(1.0), 6);

        // A note let go during its attack releases from where it got to, not from the top.
        Assert.True(envelope.At(0.06, 0.05) < 0.5);

        // Rendering 1.4 s goes 0.1 s past the end of the release, so the last frame has to be
        // exactly zero.
        var levels = envelope.Render(Synth.Frames(1.4), 1.0);
        Assert.Equal(envelope.At(0.6, 1.0), levels[Synth.Frames(0.6)], 3);
        Assert.Equal(0f, levels[^1]);
    }

    [Fact]
    public void Loop_buffer_wraps_writes_past_its_end_and_a_crossfaded_loop_runs_on_at_its_seam()
    {
        var loop = new SoundBuffer(100, 1, loop: true);
        // Three samples from frame 98 of 100 land on 98, 99 and, wrapped round, 0. The plain
        // buffer below drops the third one.
        loop.Mix([1f, 2f, 3f], 98);
        Assert.Equal([1f, 2f], loop.Left[98..]);
        Assert.Equal(3f, loop.Left[0]);

        var plain = new SoundBuffer(100, 1);
        plain.Mix([1f, 2f, 3f], 98);
        Assert.Equal(0f, plain.Left[0]);

        // A ramp: made into a loop, the last frame must be followed by the frame after it in the source.
        var ramp = new SoundBuffer(150, 1);
        for (var i = 0; i < 150; i++)
        {
            ramp.Left[i] = i / 150f;
        }

        // A 100-frame loop with a 50-frame fade uses up all 150 source frames. Frame 99 stays as
        // it was, and frame 0 starts from source frame 100 (about 0.67), so playback runs on
        // across the seam. Asking for 120 + 50 = 170 frames exceeds the source and throws.
        var crossfaded = SoundBuffer.LoopFrom(ramp, 100, 50);
        Assert.True(crossfaded.IsLoop);
        Assert.Equal(100, crossfaded.Length);
        Assert.Equal(ramp.Left[99], crossfaded.Left[99]);
        Assert.Equal(ramp.Left[100], crossfaded.Left[0], 2);
        Assert.Throws<ArgumentException>(() => SoundBuffer.LoopFrom(ramp, 120, 50));
    }

    [Fact]
    public void Score_reads_lengths_rests_chords_and_accents_and_rejects_mistakes()
    {
        // D4 has no length and takes over the 1 beat of C4. The rest covers beats 2 to 2.5, so
        // both notes of the chord start at 2.5, and A4 follows at 4.5. The bar line takes no time,
        // and "!" raises the velocity from 0.5 to 0.625.
        var notes = Score.Melody("C4:1 D4 r:.5 E4+G4:2 | A4:1!", velocity: 0.5f);

        Assert.Equal(
            [new Note(0, 1, 60, 0.5f), new Note(1, 1, 62, 0.5f), new Note(2.5, 2, 64, 0.5f), new Note(2.5, 2, 67, 0.5f), new Note(4.5, 1, 69, 0.625f)],
            notes);
        Assert.Equal([50, 54, 57, 60], Score.ChordNotes("D7"));
        // Each space-separated group fills four beats, and a comma splits its group evenly, so G
        // and A get two beats each.
        Assert.Equal([(0.0, 4.0), (4.0, 2.0), (6.0, 2.0)], Score.Chords("Em G,A").Select(c => (c.Beat, c.Beats)));
        // Each character is a quarter-beat step and the pattern repeats, so the third hit is the
        // first one again at beat 1. A capital marks an accent and is reported as the lower-case
        // letter.
        Assert.Equal([(0.0, 'd', true), (0.75, 't', false), (1.0, 'd', true)], Score.DrumLine("D..t", 1).Take(3));

        Assert.Throws<FormatException>(() => Score.Melody("H4:1"));
        Assert.Throws<FormatException>(() => Score.Melody("C:1"));
        Assert.Throws<FormatException>(() => Score.Melody("C4:0"));
        Assert.Throws<FormatException>(() => Score.Chords("Cmaj9"));
        Assert.Throws<FormatException>(() => Score.DrumLine("d.x.", 1));
    }

    [Fact]
    public void The_same_voice_renders_to_the_same_samples_and_another_seed_changes_them()
    {
        FormantVoice Voice(ulong seed) => new()
        {
            Pitch = new Curve(0, 200, 0.3, 300),
            Loudness = new Curve(0, 0, 0.05, 1, 0.3, 0),
            Formants = [new Formant(new Curve(0, 700, 0.3, 900), 120, 1.0)],
            Jitter = 0.02,
            Breath = new Curve(0, 0.2),
            Seed = seed,
        };

        // Each call builds a new voice, so equal samples show that the seed decides the result and
        // not state left from an earlier render.
        Assert.Equal(Voice(3).Render(), Voice(3).Render());
        Assert.NotEqual(Voice(3).Render(), Voice(4).Render());
        Assert.Equal(new PluckedString().Render(440, 0.5, 0.8f, 9), new PluckedString().Render(440, 0.5, 0.8f, 9));
    }

    [Fact]
    public void Limiter_holds_peaks_at_the_ceiling_and_leaves_quiet_sound_alone_once_recovered()
    {
        var buffer = SoundBuffer.OfSeconds(1.0, 2);
        var tone = new Oscillator(Waveform.Sine);
        for (var n = 0; n < buffer.Length; n++)
        {
            // A loud burst in the first tenth of a second, then a quiet tone.
            var v = tone.Next(440) * (n < Synth.SampleRate / 10 ? 0.9f : 0.2f);
            buffer.Left[n] = v;
            buffer.Right![n] = -v;
        }

        // Limit changes the buffer in place, so the quiet sample is kept beforehand. It lies 0.7 s
        // after the burst has ended, late enough for the gain to have recovered.
        var quietBefore = buffer.Left[Synth.Frames(0.8)];
        buffer.Limit(0.5f, 0.05);

        // The lower bound matters too: a limiter that turned the burst down much further than the
        // ceiling would fail.
        Assert.InRange(buffer.Peak(), 0.45f, 0.5f + 1e-6f);
        Assert.Equal(quietBefore, buffer.Left[Synth.Frames(0.8)], 4);
        // The right channel is the left one inverted. It stays an exact mirror only if both
        // channels get the same gain, here in the middle of the burst.
        Assert.Equal(-buffer.Left[Synth.Frames(0.05)], buffer.Right![Synth.Frames(0.05)]);
    }
}
