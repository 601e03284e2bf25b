/*
 * Checks how the audio mixer moves channel positions and mixes sound, and how the ring buffer
 * carries that sound to a reader. The mixer tests get a host and mixer from Rig, start channels on
 * clips of known values, and step the host by frames or seconds. Where an AudioRing is attached,
 * that stepping also renders into it, and Drain takes the samples out so their values reveal the
 * gain applied. The last two tests drive the ring directly, one of them from two threads. Samples
 * are interleaved left then right, so mix[^2] is the left side of the newest frame and mix[^1] the
 * right.
 */
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// In seconds. It has to absorb clip lengths that are not a whole number of frames, as well as
    /// float rounding over many small steps.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Stepping the returned host is what advances the mixer. No output is attached yet, so a test
    /// that wants samples must attach a ring before it steps.
    /// </summary>
    private static (HeadlessHost Host, AudioMixer Mixer) Rig()
    {
        var host = new HeadlessHost();
        return (host, AudioMixer.Install(host.World));
    }

    /// <summary>A clip holding one value throughout, so every rendered sample shows its gain.</summary>
    private static AudioClip Level(float seconds, float left, float? right = null, int rate = 22050)
    {
        // The cast drops a partial frame: 0.25 s at 22050 Hz is 5512.5 and becomes 5512, so the
        // clip is about 0.00002 s shorter than asked.
        var frames = (int)(seconds * rate);
        var channels = right == null ? 1 : 2;
        var samples = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            samples[i * channels] = left;
            if (right is { } r)
            {
                samples[(i * channels) + 1] = r;
            }
        }

        return AudioClip.FromSamples("level", samples, rate, channels);
    }

    private static float[] Drain(AudioRing ring)
    {
        // Sized to exactly what is queued. Read fills the unused part of a larger buffer with
        // zeros, which a test would mistake for rendered silence.
        var buffer = new float[ring.AvailableFrames * AudioRing.Channels];
        ring.Read(buffer);
        return buffer;
    }

    [Fact]
    public void Play_pause_resume_and_position_follow_real_time()
    {
        var (host, mixer) = Rig();
        var channel = mixer.CreateChannel(Level(1f, 0.1f));
        Assert.Equal(0f, channel.Time);

        channel.Play();
        host.Seconds(0.2f);
        Assert.True(channel.IsPlaying);
        Assert.Equal(0.2f, channel.Time, Tolerance);

        channel.Pause();
        host.Seconds(0.2f);
        Assert.False(channel.IsPlaying);
        Assert.True(channel.IsPaused);
        Assert.Equal(0.2f, channel.Time, Tolerance);

        channel.Resume();
        host.Seconds(0.1f);
        Assert.True(channel.IsPlaying);
        Assert.Equal(0.3f, channel.Time, Tolerance);

        // Play on a channel that is already running starts it over from zero, unlike Resume, which
        // carried on from 0.2 above.
        channel.Play();
        Assert.Equal(0f, channel.Time);
        host.Frame();
        Assert.Equal(1f / 60f, channel.Time, Tolerance);

        // Positions set from outside are clamped to the clip: -3 becomes 0 and 30 becomes the
        // clip's length of 1 s.
        channel.Time = 0.75f;
        Assert.Equal(0.75f, channel.Time, Tolerance);
        channel.Time = -3f;
        Assert.Equal(0f, channel.Time);
        channel.Time = 30f;
        Assert.Equal(1f, channel.Time, Tolerance);

        // Stop rewinds and also clears the paused state, so the Resume after it has nothing to
        // continue and the channel stays at zero.
        channel.Stop();
        channel.Resume();
        host.Frame();
        Assert.False(channel.IsPlaying);
        Assert.Equal(0f, channel.Time);
    }

    [Fact]
    public void Position_advances_while_muted_and_while_the_game_is_frozen()
    {
        var (host, mixer) = Rig();
        var ring = new AudioRing(AudioMixer.OutputRate);
        mixer.AttachOutput(ring);
        var music = mixer.CreateChannel(Level(2f, 0.5f));
        music.Mute = true;
        music.Play();
        // A time scale of zero holds GameTime at 0, so the half second the channel gains below can
        // only come from real time.
        host.World.Time.TimeScale = 0f;

        host.Seconds(0.5f);

        Assert.True(music.IsPlaying);
        Assert.Equal(0.5f, music.Time, Tolerance);
        Assert.Equal(0.0, host.World.Time.GameTime);
        Assert.All(Drain(ring), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_clip_played_to_its_end_stops_at_zero_and_a_looping_one_wraps()
    {
        var (host, mixer) = Rig();
        var once = mixer.CreateChannel(Level(0.25f, 0.1f));
        var looping = mixer.CreateChannel(Level(0.25f, 0.1f));
        looping.Loop = true;
        once.Play();
        looping.Play();

        host.Seconds(0.3f);

        Assert.False(once.IsPlaying);
        Assert.False(once.IsPaused);
        Assert.Equal(0f, once.Time);
        Assert.True(looping.IsPlaying);
        // The loop carries the overshoot on instead of restarting at zero: 0.3 s into a 0.25 s
        // clip leaves 0.05 s.
        Assert.Equal(0.05f, looping.Time, Tolerance);

        // Rendering takes the same path through the end as the silent advance.
        var ring = new AudioRing(AudioMixer.OutputRate);
        mixer.AttachOutput(ring);
        once.Play();
        host.Seconds(0.3f);
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);
        // The looping channel has now run for 0.6 s in total, which is two full passes of 0.25 s
        // and 0.1 s of the third.
        Assert.Equal(0.1f, looping.Time, Tolerance);
        var mix = Drain(ring);
        // Frame OutputRate / 5 lies 0.2 s into this stretch, where both channels sound (0.1 +
        // 0.1). By the last frame the single-shot clip has ended and only the looping 0.1 is left.
        Assert.Equal(0.2f, mix[(AudioMixer.OutputRate / 5) * 2], 1e-5f);
        Assert.Equal(0.1f, mix[^2], 1e-5f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Pitch_scales_the_rate_at_which_the_position_advances(float pitch)
    {
        var (host, mixer) = Rig();
        mixer.AttachOutput(new AudioRing(AudioMixer.OutputRate));
        // The clip's rate differs from the output rate, so the step through it must combine rate
        // conversion with pitch. At 2 s long it outlasts the furthest case, 0.3 × 2 = 0.6 s, and
        // no end or wrap disturbs the result.
        var channel = mixer.CreateChannel(Level(2f, 0.1f, rate: 44100));
        channel.Pitch = pitch;
        channel.Play();

        host.Seconds(0.3f);

        Assert.Equal(0.3f * pitch, channel.Time, Tolerance);
    }

    [Fact]
    public void Pitch_resamples_by_linear_interpolation()
    {
        var (host, mixer) = Rig();
        var ring = new AudioRing();
        mixer.AttachOutput(ring);
        var ramp = new float[1000];
        for (var i = 0; i < ramp.Length; i++)
        {
            ramp[i] = i / 2000f;
        }

        // Giving the ramp the output rate leaves pitch as the only cause of resampling.
        var channel = mixer.CreateChannel(AudioClip.FromSamples("ramp", ramp, AudioMixer.OutputRate, 1));
        channel.Pitch = 0.5f;
        channel.Play();
        host.Frame(0.01f);

        var mix = Drain(ring);
        Assert.Equal(480, mix.Length / 2);
        for (var i = 0; i < 480; i++)
        {
            // At half pitch, output frame i reads source position i / 2. Frame 3 falls midway
            // between samples 1 and 2, (1/2000 + 2/2000) / 2 = 0.00075, which is 3 / 4000; picking
            // the nearest sample would miss this.
            Assert.Equal(i / 4000f, mix[i * 2], 1e-6f);
        }
    }

    [Fact]
    public void Global_volume_scales_the_mix_except_channels_that_ignore_it()
    {
        var (host, mixer) = Rig();
        var ring = new AudioRing();
        mixer.AttachOutput(ring);
        var effect = mixer.CreateChannel(Level(5f, 0.4f));
        // The two sides differ so that a swap or a blend of left and right would show. The mono
        // effect clip is heard equally on both.
        var music = mixer.CreateChannel(Level(5f, 0.3f, -0.1f));
        music.IgnoreGlobalVolume = true;
        music.Volume = 0.5f;
        effect.Play();
        music.Play();

        mixer.Volume = 0.25f;
        host.Frame();
        var mix = Drain(ring);
        Assert.Equal(800, mix.Length / 2);
        // The effect gives 0.4 × 0.25 = 0.1. The music skips the global 0.25 and gives 0.3 × 0.5 =
        // 0.15 on the left and -0.1 × 0.5 = -0.05 on the right. The first block already has its
        // full gain, so every frame in it can be checked.
        Assert.All(mix.Chunk(2), f => Assert.Equal(0.1f + 0.15f, f[0], 1e-5f));
        Assert.All(mix.Chunk(2), f => Assert.Equal(0.1f - 0.05f, f[1], 1e-5f));

        // The change ramps over one block; after it only the music is heard.
        mixer.Volume = 0f;
        host.Frames(2);
        mix = Drain(ring);
        Assert.Equal(0.15f, mix[^2], 1e-5f);
        Assert.Equal(-0.05f, mix[^1], 1e-5f);

        music.Mute = true;
        host.Frames(2);
        // Muting fades over a block as well, so only the end of the second frame is expected to be
        // zero. The channel goes on playing underneath.
        Assert.Equal(0f, Drain(ring)[^2]);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Each_group_s_volume_scales_its_channels_on_top_of_the_global_volume()
    {
        var (host, mixer) = Rig();
        var ring = new AudioRing();
        mixer.AttachOutput(ring);
        // No group is set here, yet the Effects volume scales this channel in the sum below: that
        // is the group a new channel starts in.
        var effect = mixer.CreateChannel(Level(5f, 0.4f));
        var music = mixer.CreateChannel(Level(5f, 0.2f));
        music.Group = AudioGroup.Music;
        music.IgnoreGlobalVolume = true;
        var voice = mixer.CreateChannel(Level(5f, 0.1f));
        voice.Group = AudioGroup.Voices;
        effect.Play();
        music.Play();
        voice.Play();

        mixer.Volume = 0.5f;
        mixer.SetGroupVolume(AudioGroup.Effects, 0.5f);
        mixer.SetGroupVolume(AudioGroup.Music, 0.25f);
        mixer.SetGroupVolume(AudioGroup.Voices, 2f);
        mixer.SetGroupVolume(AudioGroup.Voices, float.NaN);
        // After 2 and then NaN the group still reads 1, so neither value can boost the voices or
        // spread NaN through the mix.
        Assert.Equal(1f, mixer.GroupVolume(AudioGroup.Voices));
        host.Frames(2);
        var mix = Drain(ring);

        // Effects 0.4 × 0.5 × 0.5, music 0.2 × 0.25 (it ignores the global volume), voices 0.1 × 0.5.
        Assert.Equal(0.1f + 0.05f + 0.05f, mix[^2], 1e-5f);
    }

    [Fact]
    public void A_loud_mix_is_limited_softly_into_the_unit_range()
    {
        var (host, mixer) = Rig();
        var ring = new AudioRing();
        mixer.AttachOutput(ring);
        for (var i = 0; i < 3; i++)
        {
            mixer.CreateChannel(Level(1f, 0.9f, -0.9f)).Play();
        }

        host.Frame();

        var mix = Drain(ring);
        // Three channels add up to 2.7 on the left and -2.7 on the right. The limiter must bring
        // both within 1 while keeping them loud, hence the lower bound of 0.95.
        Assert.All(mix, s => Assert.InRange(MathF.Abs(s), 0.95f, 1f));
        // Quiet samples pass unchanged, while 0.85 is already bent slightly downwards: the curve
        // sets in before full scale instead of clipping at 1. NaN comes out as silence.
        Assert.Equal(0.5f, AudioMixer.Limit(0.5f));
        Assert.True(AudioMixer.Limit(0.85f) is > 0.84f and < 0.85f);
        Assert.Equal(0f, AudioMixer.Limit(float.NaN));
    }

    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(1f / 144f, 144)]
    [InlineData(0.0173f, 57)]
    public void The_mixer_renders_as_many_frames_as_real_time_passed(float frameTime, int frames)
    {
        var (host, mixer) = Rig();
        // Holds two seconds, about twice what any of the cases renders, so with nobody reading the
        // count is not cut short by a full ring.
        var ring = new AudioRing(2 * AudioMixer.OutputRate);
        mixer.AttachOutput(ring);

        host.Frames(frames, frameTime);

        // The fraction of a frame must carry over between steps. A step of 0.0173 s is 830.4
        // output frames; losing the 0.4 each time would leave the total about 23 short after 57
        // steps, well outside the margin of one.
        var expected = frameTime * frames * AudioMixer.OutputRate;
        Assert.InRange(ring.AvailableFrames, expected - 1, expected + 1);
        Assert.Equal(0, ring.DroppedFrames);
    }

    [Fact]
    public void A_full_ring_drops_the_newest_sound_while_positions_keep_time()
    {
        var (host, mixer) = Rig();
        var ring = new AudioRing(1000);
        mixer.AttachOutput(ring);
        var channel = mixer.CreateChannel(Level(2f, 0.2f));
        channel.Play();

        host.Seconds(0.5f);

        Assert.Equal(1000, ring.AvailableFrames);
        // Half a second renders 24000 frames. Nothing reads the ring, so the first 1000 fill it
        // and the other 23000 count as dropped.
        Assert.Equal(24000 - 1000, ring.DroppedFrames);
        Assert.Equal(0.5f, channel.Time, Tolerance);
    }

    [Fact]
    public void A_released_channel_is_silent_and_ignores_calls()
    {
        var (host, mixer) = Rig();
        var ring = new AudioRing();
        mixer.AttachOutput(ring);
        var channel = mixer.CreateChannel(Level(1f, 0.5f));
        channel.Play();
        mixer.Release(channel);
        Log.ConsoleEnabled = false;
        // Capture begins after the release, so the warning found below comes from a call made on
        // the released channel.
        using var log = new LogCapture();

        channel.Play();
        host.Frame();

        Assert.True(channel.IsReleased);
        Assert.False(channel.IsPlaying);
        Assert.Equal(0, mixer.ChannelCount);
        Assert.All(Drain(ring), s => Assert.Equal(0f, s));
        Assert.True(log.Contains(LogLevel.Warning, "released"));
    }

    [Fact]
    public void The_ring_reads_and_writes_across_its_wrap_point()
    {
        var ring = new AudioRing(5);
        var read = new float[6];

        Assert.Equal(3, ring.Write([1, -1, 2, -2, 3, -3]));
        Assert.Equal(2, ring.Read(read.AsSpan(0, 4)));
        Assert.Equal([1f, -1f, 2f, -2f], read[..4]);

        // Four frames fit (one queued, four free): they run over the end of the buffer; the fifth is dropped.
        Assert.Equal(4, ring.Write([4, -4, 5, -5, 6, -6, 7, -7, 8, -8]));
        Assert.Equal(1, ring.DroppedFrames);
        Assert.Equal(0, ring.FreeFrames);

        Assert.Equal(3, ring.Read(read));
        Assert.Equal([3f, -3f, 4f, -4f, 5f, -5f], read);
        Assert.Equal(2, ring.Read(read));
        // The buffer still held 5 and -5 in its last frame, so the zeros show that a short read
        // clears the part it could not fill.
        Assert.Equal([6f, -6f, 7f, -7f, 0f, 0f], read);
        Assert.Equal(0, ring.AvailableFrames);
    }

    [Fact]
    public void The_ring_hands_every_frame_over_intact_between_two_threads()
    {
        // Floats hold whole numbers of this size exactly, so a frame's number can serve as its
        // sample value and be compared without a tolerance.
        const int total = 200_000;
        // The capacity of 97, reads of up to 37 and writes of up to 29 share no common factor, so
        // the wrap point falls at changing places within the transfers.
        var ring = new AudioRing(97);
        string? fault = null;
        var done = false;
        var consumer = new Thread(() =>
        {
            var buffer = new float[2 * 37];
            var next = 0;
            while (next < total && fault == null)
            {
                var n = ring.Read(buffer);
                for (var i = 0; i < n && fault == null; i++, next++)
                {
                    if (buffer[i * 2] != next || buffer[(i * 2) + 1] != -next)
                    {
                        fault = $"frame {next} arrived as ({buffer[i * 2]}, {buffer[(i * 2) + 1]})";
                    }
                }
            }

            // Set on success and on a fault alike. Without it the producer would spin forever on a
            // full ring once the consumer had stopped at a bad frame.
            Volatile.Write(ref done, true);
        });
        consumer.Start();

        var chunk = new float[2 * 29];
        for (var sent = 0; sent < total && !Volatile.Read(ref done);)
        {
            var n = Math.Min(29, total - sent);
            for (var i = 0; i < n; i++)
            {
                chunk[i * 2] = sent + i;
                chunk[(i * 2) + 1] = -(sent + i);
            }

            // Only offer what fits, so nothing is dropped and the consumer can check the whole sequence.
            n = Math.Min(n, ring.FreeFrames);
            sent += ring.Write(chunk.AsSpan(0, n * 2));
        }

        // Joining first also makes it sound to read fault here, since the consumer has finished
        // writing it.
        Assert.True(consumer.Join(TimeSpan.FromMinutes(1)), "the consumer never received every frame");
        Assert.Null(fault);
        Assert.Equal(0, ring.DroppedFrames);
    }
}
