/*
 * Checks the camera's flight along a path and the punch tween. Both components are driven by
 * running the harness host for a number of seconds or frames, after which the camera's position
 * and facing or the object's scale are compared with what that much time should give.
 */
using System.Numerics;
using Rickshaw.Platform.CameraPath;
using Rickshaw.Platform.Tweening;
using Rickshaw.TestSupport;

namespace Rickshaw.Game.Tests.Failing;

public class CameraPathAndTweenTests
{
    [Fact]
    public void A_held_path_waits_at_its_first_point_then_flies_to_the_last_in_its_duration_and_reports_complete()
    {
        using var h = new GameHarness();
        var w = h.World;
        var camera = w.Create("intro");
        var player = camera.Add<CameraPathPlayer>();
        // The points ride under the camera, as the stunt tracks build them: they must not move with it.
        player.points = [w.Create("a", camera), w.Create("b", camera), w.Create("c", camera)];
        player.points[0]!.WorldPosition = new Vector3(0, 10, 0);
        player.points[1]!.WorldPosition = new Vector3(0, 10, 50);
        player.points[2]!.WorldPosition = new Vector3(0, 10, 100);
        player.duration = 4f;
        player.paused = true;
        player.playing = true;
        // The player is both playing and paused, so this second must not count towards the
        // four-second duration.
        h.Host.Seconds(1f);
        Assert.Equal(new Vector3(0, 10, 0), camera.WorldPosition);

        player.paused = false;
        h.Host.Seconds(2f);
        // Half the duration is gone, which at an even pace means z = 50. The wide range leaves
        // room for easing.
        Assert.InRange(camera.WorldPosition.Z, 30f, 70f);
        Assert.False(player.pathComplete);
        // That makes 4.1 seconds since the pause ended, just past the duration.
        h.Host.Seconds(2.1f);
        Assert.True(player.pathComplete);
        Assert.False(player.playing);
        Assert.InRange(Vector3.Distance(camera.WorldPosition, new Vector3(0, 10, 100)), 0f, 0.5f);
    }

    [Fact]
    public void With_aim_points_the_camera_looks_at_the_aim_that_has_come_as_far_along_as_it_has()
    {
        using var h = new GameHarness();
        var w = h.World;
        var camera = w.Create("intro");
        var player = camera.Add<CameraPathPlayer>();
        // The points are children of the camera but are placed in world space, so the parent's own
        // position does not matter.
        PlaceAt(player.points = [w.Create("a", camera), w.Create("b", camera)], new(0, 10, 0), new(0, 10, 100));
        // The aim runs 40 m ahead along the ground, whatever the fixed target says.
        PlaceAt(player.lookAtPoints = [w.Create("aim a", camera), w.Create("aim b", camera)], new(0, 0, 40), new(0, 0, 140));
        player.lookAt = w.Create("ignored");
        player.lookAt.WorldPosition = new Vector3(500, 0, 0);
        player.duration = 4f;
        player.playing = true;
        h.Host.Seconds(2f);
        var z = camera.WorldPosition.Z;
        // The aim is 40 m ahead and 10 m below wherever the camera is, so the direction is (0,
        // -10, 40) made unit length. A dot product above 0.99 allows about 8 degrees of error.
        var expected = Vector3.Normalize(new Vector3(0, 0, z + 40f) - camera.WorldPosition);
        Assert.True(Vector3.Dot(camera.Forward, expected) > 0.99f, $"it looks along {camera.Forward}, not at the aim {expected}");
    }

    /// <summary>
    /// Needs at least as many objects as positions, and none of those may be null.
    /// </summary>
    private static void PlaceAt(Runtime.Core.SceneObject?[] objects, params Vector3[] at)
    {
        for (var i = 0; i < at.Length; i++)
        {
            objects[i]!.WorldPosition = at[i];
        }
    }

    [Fact]
    public void A_restarted_punch_swells_and_settles_back_in_real_time_even_while_the_game_is_frozen()
    {
        using var h = new GameHarness();
        var o = h.World.Create("health");
        var punch = o.Add<TweenAnimation>();
        h.Host.Frame();
        // Game time stands still from here, so growth seen below can only come from real time.
        h.World.Time.TimeScale = 0f;
        punch.Restart();
        h.Host.Frames(12);
        Assert.True(o.LocalScale.X > 1.05f);
        h.Host.Frames(20);
        Assert.False(punch.IsPlaying);
        // An exact match: a tween that stops just short of its end would leave the object slightly
        // off size.
        Assert.Equal(Vector3.One, o.LocalScale);
    }
}
