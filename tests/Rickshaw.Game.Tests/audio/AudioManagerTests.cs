/*
 * Checks the game's manager of named sounds: restarting, pausing, muting, looping and finding a
 * sound by name. MakeCreated returns a harness and a manager with a five-second looping "music"
 * and two sounds called "beep"; the test disposes the harness. The tests step the host's time and
 * compare playback positions, so the ranges they expect follow from those clip lengths.
 */
using Rickshaw.Game.Audio;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Tests.Audio;

public class AudioManagerTests
{
    /// <summary>
    /// A mono sine at 8000 samples a second, so 0.5 s gives 4000 samples. Its peak of 0.5 is well
    /// above the 0.1 that the muting test listens for.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) =>
        AudioClip.FromSamples(name, Enumerable.Range(0, (int)(seconds * 8000)).Select(i => MathF.Sin(i * 0.3f) * 0.5f).ToArray(), 8000, 1);

    [Fact]
    public void Sounds_restart_pause_resume_and_report_their_position()
    {
        var (h, audio) = MakeCreated();
        using var _ = h;
        Assert.Equal(0f, audio.PlayBackTime("music"));
        audio.PlaySound("music");
        h.Host.Seconds(1f);
        Assert.InRange(audio.PlayBackTime("music"), 0.95f, 1.05f);
        audio.PlaySound("music");
        // Playing a sound that is already running starts it again from 0; it neither continues nor
        // layers a second copy.
        Assert.Equal(0f, audio.PlayBackTime("music"));
        h.Host.Seconds(0.5f);
        audio.PauseSound("music");
        Assert.False(audio.IsPlaying("music"));
        h.Host.Seconds(1f);
        var paused = audio.PlayBackTime("music");
        // Half a second was played before the pause. Had the sound run on through the paused
        // second, this would be near 1.5.
        Assert.InRange(paused, 0.45f, 0.55f);
        audio.UnpauseSound("music");
        Assert.True(audio.IsPlaying("music"));
    }

    [Fact]
    public void A_muted_sound_keeps_playing_and_an_ignoring_sound_is_heard_at_volume_zero()
    {
        var (h, audio) = MakeCreated();
        using var _ = h;
        audio.PlaySound("music");
        audio.Mute("music");
        h.Host.Seconds(0.5f);
        Assert.True(audio.IsPlaying("music"));
        // Muting silences the sound but its position moves on, unlike pausing.
        Assert.InRange(audio.PlayBackTime("music"), 0.45f, 0.55f);

        var ring = new AudioRing();
        h.Mixer.AttachOutput(ring);
        // With the mixer at volume 0, a sound can only reach the ring by ignoring the listener's
        // volume.
        h.Mixer.Volume = 0f;
        audio.UnMute("music");
        audio.IgnoreAudioListener("music");
        h.Host.Seconds(0.1f);
        // Two floats for each frame, as the output is stereo.
        var buffer = new float[ring.AvailableFrames * 2];
        ring.Read(buffer);
        Assert.True(buffer.Max(MathF.Abs) > 0.1f);
    }

    [Fact]
    public void The_first_of_two_equal_names_wins_and_an_unknown_name_is_logged()
    {
        var (h, audio) = MakeCreated();
        using var _ = h;
        audio.PlaySound("beep");
        // The second "beep" lasts three seconds and loops, so it would still be playing after this
        // second if the lookup had chosen it.
        h.Host.Seconds(1f);
        // The first "beep" is half a second long and not looping: it ended, stopped at 0.
        Assert.False(audio.IsPlaying("beep"));
        Assert.Equal(0f, audio.PlayBackTime("beep"));

        audio.PlaySound("nothing");
        Assert.False(audio.IsPlaying("nothing"));
        Assert.Equal(0f, audio.PlayBackTime("nothing"));
        Assert.True(h.LogLines.Contains(LogLevel.Warning, "Sound Clip with the name 'nothing' was not found."));
    }

    /// <summary>
    /// Each case asks for the opposite of the sound's own setting, so the result can only come from
    /// the argument.
    /// </summary>
    [Theory]
    [InlineData("beep", true)]
    [InlineData("music", false)]
    public void PlaySound_with_a_loop_switch_overrides_the_sounds_own_setting(string name, bool loop)
    {
        // "beep" lasts half a second and does not loop; "music" lasts five and loops.
        var (h, audio) = MakeCreated();
        using var _ = h;
        audio.PlaySound(name, loop);
        h.Host.Seconds(name == "beep" ? 1.2f : 5.5f);
        Assert.Equal(loop, audio.IsPlaying(name));
        if (loop)
        {
            // After 1.2 s the half-second clip has run twice and is 1.2 - 2 × 0.5 = 0.2 s into its
            // third pass.
            Assert.InRange(audio.PlayBackTime(name), 0.15f, 0.25f);
        }
    }

    private static (GameHarness, MyAudioManager) MakeCreated()
    {
        var h = new GameHarness();
        var template = new Rickshaw.Runtime.Core.SceneObject("Audio");
        var manager = template.Add<MyAudioManager>();
        manager.sounds =
        [
            new Sound { name = "music", clip = Tone("m", 5f), loop = true },
            new Sound { name = "beep", clip = Tone("b", 0.5f) },
            new Sound { name = "beep", clip = Tone("other", 3f), loop = true },
        ];
        // The tests use the spawned copy and not the template, so the sound list has to be set
        // before this call.
        var copy = h.World.Spawn(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        return (h, copy.Get<MyAudioManager>()!);
    }
}
