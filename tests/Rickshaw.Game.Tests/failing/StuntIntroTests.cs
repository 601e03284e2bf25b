/*
 * Checks the camera flight that opens a stunt track: a four-second hold, the flight along a path,
 * then the handover to driving. The builder prepares the controller through the fixture's
 * callback, which runs before the fixture's first frames, so the intro is already under way when a
 * test gets it. Tests then move simulated time across the expected moments, or press a skip key,
 * and look at the camera, the canvases and the time scale.
 */
using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Platform.CameraPath;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Tests.Failing;

public class StuntIntroTests
{
    /// <summary>
    /// Gives the controller a two-point path of 40 units that takes three seconds. With pathReports
    /// false the path player is disabled, so it never reports its end and only the controller's own
    /// time limit can finish the intro.
    /// </summary>
    private static FailFixture Intro(bool pathReports = true) => new(ModeType.ImpossibleTrackMode, stunt: (f, c) =>
    {
        var w = f.S.H.World;
        var camera = w.Create("storyCamera");
        camera.SetActive(false);
        camera.Add<Camera>();
        var path = camera.Add<CameraPathPlayer>();
        path.points = [w.Create("a"), w.Create("b")];
        path.points[1]!.WorldPosition = new Vector3(0, 0, 40);
        path.duration = 3f;
        path.Enabled = pathReports;
        c.storyCamera = [camera];
        c.currentLevelIndex = 0;
        c.hudCanvas = w.Create("HUD Canvas");
        f.S.Ui.controlsCanvas!.SetActive(false);

        // The level's task is up when the level starts; the intro puts it off until it hands over.
        f.S.Ui.mission!.SetActive(true);
    });

    [Fact]
    public void The_intro_holds_four_seconds_flies_its_path_and_hands_over_to_driving_half_a_second_after()
    {
        using var f = Intro();
        var camera = f.Stunt.storyCamera[0]!;
        Assert.True(camera.ActiveSelf);
        Assert.True(f.Stunt.skipButton!.ActiveSelf);
        Assert.False(f.Ui.controlsCanvas!.ActiveSelf);
        // Hold and flight end at 7 seconds and the handover comes at 7.5, so 7.3 and 7.8 lie on
        // either side of it.
        f.S.Seconds(7.3f);
        Assert.False(f.Ui.controlsCanvas.ActiveSelf);
        f.S.Seconds(0.5f);
        Assert.True(f.Ui.controlsCanvas.ActiveSelf);
        Assert.False(camera.ActiveSelf);
        Assert.False(f.Stunt.skipButton.ActiveSelf);
    }

    [Fact]
    public void The_intro_flies_with_no_head_up_display_and_the_mission_panel_after_it_holds_the_game_until_its_OK()
    {
        using var f = Intro();
        var w = f.S.H.World;
        var hud = f.Stunt.hudCanvas!;
        Assert.False(hud.ActiveSelf);
        Assert.False(f.Ui.mission!.ActiveSelf);
        f.S.Seconds(7.3f);
        Assert.False(hud.ActiveSelf);
        Assert.False(f.Ui.mission.ActiveSelf);
        // The mission panel is what stops time, so the scale must stay 1 while the panel is put
        // off.
        Assert.Equal(1f, w.Time.TimeScale);

        f.S.Seconds(0.5f);
        Assert.True(hud.ActiveSelf);
        Assert.True(f.Ui.mission.ActiveSelf);
        Assert.Equal(0f, w.Time.TimeScale);
        var now = w.Time.Now;
        var seconds = f.S.Clock.totalSecond;
        // With the time scale at 0, 120 frames must move neither the world's time nor the level
        // clock.
        f.S.Frames(120);
        Assert.Equal(now, w.Time.Now);
        Assert.Equal(seconds, f.S.Clock.totalSecond);
        Assert.False(f.Ui.IsPlaying);

        f.Ui.MissionOk();
        f.S.Frames(2);
        Assert.Equal(1f, w.Time.TimeScale);
        Assert.True(f.Ui.IsPlaying);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Escape")]
    [InlineData("pad A")]
    [InlineData("pad B")]
    [InlineData("pad Start")]
    public void A_skip_key_during_the_hold_skips_the_intro_at_once(string key)
    {
        using var f = Intro();
        f.S.Seconds(1f);
        var input = f.S.H.Host.Input;
        // Turns the test's text into a device button: "pad A" loses its first four characters and
        // becomes the pad button A, while other names are parsed as keys.
        void Set(bool down)
        {
            if (key.StartsWith("pad ", StringComparison.Ordinal))
            {
                input.SetPadButton(Enum.Parse<PadButton>(key[4..]), down);
            }
            else
            {
                input.SetKey(Enum.Parse<Key>(key), down);
            }
        }

        Set(true);
        f.S.Frames(1);
        Set(false);
        f.S.Frames(1);
        Assert.True(f.Ui.controlsCanvas!.ActiveSelf);
        Assert.False(f.Stunt.storyCamera[0]!.ActiveSelf);
        // Skipping also has to mark the path as complete, though only about one of its seven
        // seconds has passed.
        Assert.True(f.Stunt.storyCamera[0]!.Get<CameraPathPlayer>()!.pathComplete);
        Assert.True(f.Stunt.hudCanvas!.ActiveSelf);
        Assert.True(f.Ui.mission!.ActiveSelf);
        Assert.Equal(0f, f.S.H.World.Time.TimeScale);
    }

    [Fact]
    public void A_path_that_never_reports_ends_the_intro_at_its_duration_and_two_seconds_more()
    {
        using var f = Intro(pathReports: false);
        // This stops at 8.7 seconds, short of the 9 second limit; one more second passes it.
        f.S.Seconds(4f + 3f + 2f - 0.3f);
        Assert.False(f.Ui.controlsCanvas!.ActiveSelf);
        f.S.Seconds(1f);
        Assert.True(f.Ui.controlsCanvas.ActiveSelf);
    }
}
