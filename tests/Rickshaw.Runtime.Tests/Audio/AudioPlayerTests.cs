/*
 * Tests the audio player component, which drives a mixer channel from its public fields and its
 * owner's state. Most tests register a one-object scene, load it and step a headless host; one
 * spawns copies of a template instead. Together they follow the channel from creation through
 * enabling and disabling to its release.
 */
using System.Numerics;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.Runtime.Tests.Audio;

public class AudioPlayerTests
{
    /// <summary>
    /// One second of silence shared by the tests, which look at positions and states rather than
    /// sound.
    /// </summary>
    private static readonly AudioClip Tone = AudioClip.FromSamples("tone", new float[22050], 22050, 1);

    private static (HeadlessHost Host, AudioPlayer Player) SceneWithPlayer(Action<AudioPlayer> configure)
    {
        var host = new HeadlessHost();
        AudioPlayer? player = null;
        host.World.Scenes.Register(new DelegateScene("Sounds", w =>
        {
            player = w.Create("radio").Add<AudioPlayer>();
            configure(player);
        }));
        // Loading runs the scene's builder before it returns, which is what sets the player;
        // without it the result would be null.
        host.World.Scenes.LoadNow(0);
        return (host, player!);
    }

    [Fact]
    public void A_player_plays_on_enable_stops_when_disabled_and_releases_its_channel_when_destroyed()
    {
        var (host, player) = SceneWithPlayer(p =>
        {
            p.clip = Tone;
            p.loop = true;
            p.playOnEnable = true;
        });
        var mixer = host.World.Service<AudioMixer>();
        host.Seconds(0.5f);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.5f, player.PlaybackTime, 1e-3f);

        player.Owner.SetActive(false);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.PlaybackTime);

        // Enabling again plays from the start, so one frame later the position is 1/60 and not 0.5
        // plus a frame.
        player.Owner.SetActive(true);
        host.Frame();
        Assert.True(player.IsPlaying);
        Assert.Equal(1f / 60f, player.PlaybackTime, 1e-3f);

        // Taken before the destruction, so that the channel itself can be checked for release
        // afterwards.
        var channel = player.Channel!;
        host.World.Destroy(player.Owner);
        host.Frame();
        Assert.True(channel.IsReleased);
        Assert.Equal(0, mixer.ChannelCount);
    }

    [Fact]
    public void Field_changes_reach_the_channel_within_the_frame()
    {
        var (host, player) = SceneWithPlayer(p => p.clip = Tone);
        host.Frame();
        player.Play();
        // The fields change after Play, yet pitch 2 must count from the first frame: 0.25 * 2 =
        // 0.5. One frame at the old pitch would leave the position 1/60 short, well outside the
        // tolerance.
        player.pitch = 2f;
        player.mute = true;
        player.ignoreGlobalVolume = true;

        host.Seconds(0.25f);

        var channel = player.Channel!;
        Assert.Equal(2f, channel.Pitch);
        Assert.True(channel.Mute);
        Assert.True(channel.IgnoreGlobalVolume);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.5f, player.PlaybackTime, 1e-3f);

        // Pause, Resume and Stop take effect at once, with no frame in between.
        player.Pause();
        Assert.True(player.IsPaused);
        player.Resume();
        Assert.True(player.IsPlaying);
        player.Stop();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Copies_of_a_player_get_channels_of_their_own()
    {
        var host = new HeadlessHost();
        var template = new SceneObject("horn");
        // The template stays outside the world, so the two copies account for both channels
        // counted below. The copies share the clip but not the channel.
        template.Add<AudioPlayer>().clip = Tone;

        var a = host.World.Spawn(template, Vector3.Zero, Quaternion.Identity).Get<AudioPlayer>()!;
        var b = host.World.Spawn(template, Vector3.Zero, Quaternion.Identity).Get<AudioPlayer>()!;
        host.Frame();
        a.Play();
        // Six frames stay well within the one-second clip, so the playing copy has not reached its
        // end.
        host.Frames(6);

        Assert.NotNull(a.Channel);
        Assert.NotSame(a.Channel, b.Channel);
        Assert.Same(Tone, b.Channel!.Clip);
        Assert.True(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.Equal(2, host.World.Service<AudioMixer>().ChannelCount);
    }

    [Fact]
    public void An_inactive_player_refuses_to_play_with_a_warning()
    {
        var (host, player) = SceneWithPlayer(p => p.clip = Tone);
        player.Owner.SetActive(false);
        Log.ConsoleEnabled = false;
        using var log = new LogCapture();

        player.Play();
        // A further frame shows that the refused call was not merely put off. The warning must
        // name the owner, radio.
        host.Frame();

        Assert.False(player.IsPlaying);
        Assert.True(log.Contains(LogLevel.Warning, "radio"));
    }
}
