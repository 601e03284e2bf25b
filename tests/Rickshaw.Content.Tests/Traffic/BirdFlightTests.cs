/*
 * Flies one bird along a path that falls, climbs and then runs level, and reads the wing
 * animation's state at times chosen to land in each part. Each slope is about 102 m long, so at
 * speed 6 the elapsed time tells which part the bird is on.
 */
using System.Numerics;
using Rickshaw.Content.Models;
using Rickshaw.Game.Traffic;
using Rickshaw.Platform.Paths;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Hosting;

namespace Rickshaw.Content.Tests.Traffic;

public class BirdFlightTests
{
    [Fact]
    public void A_bird_glides_coming_down_beats_its_wings_climbing_and_on_the_level_does_both_in_turn()
    {
        Runtime.Logging.Log.ConsoleEnabled = false;
        var host = new HeadlessHost();
        AnimationSystem.Register(host.World);
        // Down 20 m over the first 100 m, up 20 m over the next 100, then 200 m on the level.
        var path = host.World.Create("flight path").Add<FlightPath>();
        path.SetControlPoints([new(0, 40, 0), new(0, 20, 100), new(0, 40, 200), new(0, 40, 300), new(0, 40, 400)], false);

        var template = Birds.Build();
        var follower = template.Add<PathFollower>();
        follower.flightPath = path;
        follower.speed = 6f;
        template.SetActive(false);
        var bird = host.World.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var wings = bird.Get<AnimationController>()!;
        bird.SetActive(true);

        host.Seconds(3f);
        Assert.Equal("Glide", wings.CurrentStateName);
        // Now 23 s in, about 138 m along and well into the climb.
        host.Seconds(20f);
        Assert.True(bird.WorldPosition.Y < 38f && wings.GetFloat(Clips.BirdClimb) > 0.4f, $"climbing at {bird.WorldPosition}");
        Assert.Equal("Flap", wings.CurrentStateName);

        // After 35 s the bird is some 210 m along, just past the climb.
        host.Seconds(12f);
        var seen = new HashSet<string>();
        // Sixteen looks half a second apart cover 8 s, or 48 m, which ends well before the level
        // part does.
        for (var i = 0; i < 16; i++)
        {
            host.Seconds(0.5f);
            seen.Add(wings.CurrentStateName!);
        }

        Assert.Equal(["Flap", "Glide"], seen.Order());
    }
}
