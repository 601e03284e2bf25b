/*
 * Runs a whole passenger level headlessly to see how its pooled traffic and birds behave on the
 * roads. The first test samples the pools once per simulated second for five minutes and checks
 * lane distance, pool sizes and logged errors. The second lets the autopilot reach the pick-up,
 * places a pooled car behind the standing rickshaw and follows the gap between them frame by
 * frame, with ContactRecorder noting what the car touches. Both set the static save data, mode and
 * level before loading the scene.
 */
using System.Numerics;
using Rickshaw.Content.Scenes;
using Rickshaw.Content.Tests.Scenes;
using Rickshaw.Content.Traffic;
using Rickshaw.Game.Core;
using Rickshaw.Game.Traffic;
using Rickshaw.Game.Gameplay;
using Rickshaw.Game.Vehicles;
using Rickshaw.Platform.Paths;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Physics;
using Rickshaw.TestSupport;

namespace Rickshaw.Content.Tests.Traffic;

public class LevelLifeTests
{
    [Fact]
    public void A_passenger_level_runs_five_minutes_of_traffic_and_birds_on_its_roads_without_leaks_or_errors()
    {
        using var h = new GameplayHarness();
        var world = h.Harness.World;
        // The save, mode and level are static state that outlives a test, so they are set afresh,
        // before the load that builds the level.
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = ModeType.PassengerMode;
        MySceneManager.levelToLoad = 2;
        world.Scenes.LoadNow(GameScenes.GameplayIndex);
        var life = world.FindFirst<LevelLife>()!;
        var traffic = life.TrafficPool!;
        var birds = life.BirdPool!;
        // The pool is filled during the load with every car switched off; the same count at the
        // end shows that cars were reused, neither added nor lost.
        Assert.Equal(life.trafficPoolSize, traffic.trafficPool.Count);
        Assert.All(traffic.trafficPool, c => Assert.False(c.ActiveSelf));
        Assert.Equal(2, life.Routes.Count);

        var maxCars = 0;
        var maxBirds = 0;
        var checks = 0;
        for (var second = 0; second < 300; second++)
        {
            // Quarter-second frames: the physics still steps every 0.02 s, the rest of the level's
            // frame work (which this test does not look at) runs less often.
            h.Harness.Host.Seconds(1f, 0.25f);
            var active = traffic.trafficPool.Where(c => c.ActiveSelf).ToList();
            maxCars = Math.Max(maxCars, active.Count);
            maxBirds = Math.Max(maxBirds, birds.birdsPool.Count(b => b.ActiveSelf));
            foreach (var car in active)
            {
                // On its lane's road: near one of the two lane lines, not under the road.
                var off = life.Routes.Min(r => Vector3.Distance(r.PointAt(r.ClosestDistance(car.WorldPosition)), car.WorldPosition));
                Assert.True(off < 6f, $"{car.Name} is {off:0.0} m off its lanes at {car.WorldPosition} after {second} s");
                checks++;
            }
        }

        Assert.Equal(life.trafficPoolSize, traffic.trafficPool.Count);
        Assert.Equal(life.birdPoolSize, birds.birdsPool.Count);
        Assert.True(maxCars >= 2, $"at most {maxCars} cars drove");
        Assert.True(maxBirds >= 1, "no bird flew");
        // Guards the lane check against passing because hardly any car was ever out to be
        // measured.
        Assert.True(checks > 100);
        Assert.Equal(0, h.Harness.LogLines.Count(LogLevel.Error, ""));
    }

    [Fact]
    public void A_car_coming_up_behind_the_rickshaw_while_passengers_board_waits_behind_it_and_never_drives_through()
    {
        using var h = new GameplayHarness();
        var world = h.Harness.World;
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = ModeType.PassengerMode;
        MySceneManager.levelToLoad = 2;
        world.Scenes.LoadNow(GameScenes.GameplayIndex);
        var life = world.FindFirst<LevelLife>()!;
        var traffic = life.TrafficPool!;
        var lane = life.Routes.Single(r => r.Name == "Route forward");

        // Drive to the pick-up as a player would; the manager takes the controls for the boarding.
        AutopilotSwitch.Of(world).On = true;
        // The condition also answers the level's panels each time it is polled, so the drive can
        // carry on to the pick-up, where the controls go inactive.
        h.Harness.WaitFor("the boarding at the pick-up", () =>
        {
            LevelPanels.AnswerAsAPlayer();
            return GameManagerGamePlay.instance is { controllsActive: false };
        }, 240f);
        var player = VehicleSpawnerGamePlay.instance!.activeVehicle!;

        // A car from the pool, put on the player's lane 30 m behind the rickshaw, heading after it.
        foreach (var other in traffic.trafficPool.Where(c => c.ActiveSelf))
        {
            // Clears the lane of cars already driving and returns them to the pool before one is
            // requested.
            traffic.ReleaseVehicle(other);
        }

        var at = lane.ClosestDistance(player.WorldPosition);
        // Clamped to the start of the lane: a rickshaw at 120 m puts the car at 90 m, but one at
        // 20 m puts it at 0, only 20 m behind.
        var from = Math.Max(0f, at - 30f);
        var car = traffic.RequestVehicle()!;
        car.SetWorldPose(lane.PointAt(from) + new Vector3(0, 0.5f, 0), Rickshaw.Runtime.Maths.MathX.LookRotation(lane.DirectionAt(from)));
        car.SetActive(true);
        var tracker = car.FindInChildren<RouteTracker>(includeInactive: true)!;
        // The nearest waypoint is looked up from the car's position, so this must come after the
        // car has been placed.
        tracker.SetWaypointIndex(lane.NearestWaypoint(car.WorldPosition));
        tracker.SetRoute(lane);
        tracker.ResetProgress();
        var ai = car.Get<CarAIControl>()!;
        // Added before the next frame runs, so that contacts from the approach are noted from
        // their beginning.
        var contacts = car.Add<ContactRecorder>();

        var closest = float.MaxValue;
        var carBody = car.Get<RigidBody>()!;

        // The rickshaw stays where it stopped for the boarding (the autopilot lets go).
        AutopilotSwitch.Of(world).On = false;
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            h.Harness.Host.Frame();
            Assert.True(car.ActiveSelf, $"the car went back to the pool after {frame} frames");
            // Both positions are projected onto the lane: rickshaw at 120 m and car at 95 m give
            // 25. Zero or less means that the car has drawn level or passed, even beside the
            // rickshaw without touching it.
            var gap = lane.ClosestDistance(player.WorldPosition) - lane.ClosestDistance(car.WorldPosition);
            Assert.True(gap > 0f, $"the car passed through the rickshaw (it is {-gap:0.0} m ahead of it) after {frame} frames");
            closest = Math.Min(closest, Vector3.Distance(car.WorldPosition, player.WorldPosition));
        }

        Assert.DoesNotContain(player, contacts.Touched);
        Assert.True(closest > 3f, $"the car came within {closest:0.0} m of the rickshaw's centre");
        // Together with the lower limit this gives a band: the car must come closer than 25 m, yet
        // stay over 3 m away. Without it a car that never moved could pass the other checks.
        Assert.True(closest < 25f, $"the car stayed {closest:0.0} m away: it never came up behind the rickshaw");
        Assert.False(ai.m_Driving, "the car drives on towards the standing rickshaw");
        Assert.True(carBody.Velocity.Length() < 0.5f, $"the car still moves at {carBody.Velocity.Length():0.0} m/s");
    }
}

/// <summary>Notes the objects a car's contacts began with.</summary>
internal sealed class ContactRecorder : Component, IContactListener
{
    /// <summary>
    /// Only grows: the end of a contact removes nothing, so a brief touch still shows when the run
    /// is over.
    /// </summary>
    public List<SceneObject> Touched { get; } = [];

    /// <summary>
    /// Keeps the root of the other object, which can be compared directly with the vehicle.
    /// </summary>
    public void OnContactBegin(ContactInfo contact) => Touched.Add(contact.OtherRoot);

    public void OnContactEnd(ContactInfo contact)
    {
    }
}
