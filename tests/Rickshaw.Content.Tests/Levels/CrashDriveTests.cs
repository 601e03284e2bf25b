/*
 * Plays real passenger levels up to a crash and checks the failure that follows. Drive loads a
 * level, clicks through its panels and returns once the autopilot is under way; the tests then put
 * an obstacle in the oncoming lane and set the autopilot reckless so that it hits it. One crash is
 * with a traffic car and goes on to a revive at the checkpoint, the other is with the level's cow
 * and times the failure. The game is reached through its static instances, which exist only once
 * the scene is loaded, and Wait moves the simulation on.
 */
using System.Numerics;
using Rickshaw.Content.Scenes;
using Rickshaw.Content.Tests.Scenes;
using Rickshaw.Game.Core;
using Rickshaw.Game.Failing;
using Rickshaw.Game.Gameplay;
using Rickshaw.Game.Level;
using Rickshaw.Game.Passengers;
using Rickshaw.Game.Traffic;
using Rickshaw.Game.Ui;
using Rickshaw.Game.Vehicles;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Content.Tests.Levels;

/// <summary>A crash driven in a real passenger level, and the revive that follows it.</summary>
public class CrashDriveTests
{
    [Fact]
    public void Driving_into_a_traffic_car_fails_the_level_with_the_crash_banner_and_a_revive_puts_the_rickshaw_back_at_the_checkpoint_facing_along_the_road()
    {
        using var h = Drive(6);
        var w = h.Harness.World;
        var ui = UIGamePlay.instance!;
        var vehicle = VehicleSpawnerGamePlay.instance!.activeVehicle!;
        var pilot = vehicle.Get<KitAutopilot>()!;

        // A car of the level's traffic, parked across the oncoming lane ahead; the reckless drive takes that lane.
        var route = pilot.Route!;
        var car = TrafficPoolManager.instance!.RequestVehicle()!;
        var at = route.FrameAt(pilot.Distance + 45f);
        // With its AI off, the car stays where it is put instead of driving off along its own
        // route.
        car.Get<CarAIControl>()!.Enabled = false;
        // The negated lane offset mirrors the driving lane to the other side of the route. The
        // rotation below turns the car against the route's direction, as oncoming traffic would
        // face.
        car.WorldPosition = at.Position + (at.Right * -route.laneOffset) + new Vector3(0, 0.3f, 0);
        car.WorldRotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, -at.Forward, Vector3.UnitY));
        car.SetActive(true);
        // A kinematic body is not pushed by contacts, so the car stands like a wall when it is
        // hit.
        car.Get<RigidBody>()!.IsKinematic = true;
        AutopilotSwitch.Of(w).Reckless = true;

        var crash = CrashCheck.instance!;
        Wait(h, "the crash", () => crash.collisionCounter == 1, 30f);
        Assert.Equal(GameLayers.AiTrafficName, crash.LastCrashLayer);
        Assert.False(ui.levelHasFailed, "the level fails a second after the crash, not at once");
        Wait(h, "the failure", () => ui.levelHasFailed, 5f);
        Assert.True(ui.youCrashed!.ActiveInTree);
        Assert.False(ui.youKilledAnimal!.ActiveInTree);

        // The paid revive: back at the last checkpoint passed, facing the way the road runs, with two more minutes.
        AutopilotSwitch.Of(w).On = false;
        // Switched off before the revive, or the autopilot could drive away from the checkpoint
        // before the position is checked.
        var checkpoint = crash.ActiveCheckpoint!;
        var clock = MyTimeManager.instance!;
        var secondsLeft = clock.totalSecond;
        checkpoint.Revive();
        h.Harness.Host.Frames(5);
        Assert.Equal(1f, w.Time.TimeScale);
        Assert.Equal(0, crash.collisionCounter);
        // The clock may tick once during the frames after the revive, so one second less than the
        // full bonus is accepted.
        Assert.InRange(clock.totalSecond, secondsLeft + UIGamePlay.ReviveSeconds - 1, secondsLeft + UIGamePlay.ReviveSeconds);
        Assert.True(Vector3.Distance(vehicle.WorldPosition, checkpoint.respawnPosition) < 1.5f, $"revived at {vehicle.WorldPosition}, the checkpoint is at {checkpoint.respawnPosition}");
        var s = route.Locate(vehicle.WorldPosition, out _);
        // The heading is compared with the road at the nearest point of the route, not with the
        // checkpoint's own rotation.
        var along = RespawnVehicle.YawDifference(route.FrameAt(s).Forward, vehicle.Forward);
        Assert.True(MathF.Abs(along) < 10f, $"revived {along:F0} degrees off the road's heading");
        Assert.False(vehicle.Get<RigidBody>()!.IsKinematic);
        Assert.False(ui.levelFailed!.ActiveInTree);
    }

    [Fact]
    public void Driving_into_the_cow_of_a_passenger_level_fails_the_level_with_the_animal_banner_after_a_second_and_a_quarter()
    {
        using var h = Drive(3);
        var w = h.Harness.World;
        var ui = UIGamePlay.instance!;
        var pilot = VehicleSpawnerGamePlay.instance!.activeVehicle!.Get<KitAutopilot>()!;
        var route = pilot.Route!;
        var pickUp = w.FindFirst<PassengerLevelData>()!.pickUpDistance;
        // The cow is placed 40 m ahead, so a pick-up more than 45 m ahead lies beyond it and the
        // rickshaw has no reason to stop first.
        Assert.True(pickUp > pilot.Distance + 45f, $"the pick-up at {pickUp:F0} m leaves room for the drive from {pilot.Distance:F0} m");

        // The level's own cow, with its colliders and its body as the level made them, walks out onto the
        // oncoming lane well before its stop; the reckless drive takes that lane and brakes for nothing.
        var cow = w.FindAll<AnimalRikhsawEnteryExitController>().Single().Owner;
        Assert.Equal("Cow", cow.Name);
        var at = route.FrameAt(pilot.Distance + 40f);
        cow.WorldPosition = at.Position + (at.Right * -route.laneOffset);
        cow.Get<RigidBody>()!.Velocity = Vector3.Zero;
        AutopilotSwitch.Of(w).Reckless = true;

        var crash = CrashCheck.instance!;
        var kit = pilot.Owner.Get<KitVehicleController>()!;
        var speedBefore = 0f;
        // The condition also records the speed on each check before the crash. Once the crash has
        // counted it returns before the assignment, so speedBefore keeps the last reading from
        // before the impact.
        Wait(h, "the crash", () =>
        {
            if (crash.collisionCounter == 1)
            {
                return true;
            }

            speedBefore = kit.SpeedKmh;
            return false;
        }, 30f);
        Assert.Equal(GameLayers.BirdsAndAnimalsName, crash.LastCrashLayer);
        Assert.True(speedBefore > 20f, $"it drove into the cow at {speedBefore:F0} km/h");
        Assert.True(Vector3.Distance(pilot.Owner.WorldPosition, cow.WorldPosition) < 4f, "the rickshaw is at the cow when it crashes");
        Wait(h, "the failure", () => ui.levelHasFailed, 5f);
        // A delay of 1.25 s is seen in frames of a tenth of a second, so the measured time can
        // come out somewhat later; the range allows for that.
        Assert.InRange(w.Time.Now - crash.LastCrashTime, 1.2f, 1.45f);
        Assert.True(ui.youKilledAnimal!.ActiveInTree);
        Assert.False(ui.youCrashed!.ActiveInTree);
        Assert.True(ui.levelFailed!.ActiveInTree);
    }

    /// <summary>Passenger level <paramref name="level"/> past its story and mission, the autopilot driving 30 m in.</summary>
    private static GameplayHarness Drive(int level)
    {
        var h = new GameplayHarness();
        var w = h.Harness.World;
        // The save and the level choice are passed through static fields, so they are set before
        // the scene is loaded. They outlast the test, which is why each drive sets them anew.
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = ModeType.PassengerMode;
        MySceneManager.levelToLoad = level;
        w.Scenes.LoadNow(GameScenes.GameplayIndex);
        var ui = UIGamePlay.instance!;
        // Each panel has to be showing before its button is pressed, so the waits and clicks have
        // to keep this order.
        Wait(h, "the story's call", () => ui.storyMission!.ActiveInTree, 60f);
        ui.StoryMissionOK();
        Wait(h, "the mission panel", () => ui.mission!.ActiveInTree, 60f);
        ui.MissionOk();
        var pilot = VehicleSpawnerGamePlay.instance!.activeVehicle!.Get<KitAutopilot>()!;
        AutopilotSwitch.Of(w).On = true;
        // Being under way takes all four: the autopilot driving, a route to follow, the controls
        // released and more than 30 m covered. The tests rely on this when they use pilot.Route
        // without a check.
        Wait(h, "driving", () => pilot.Driving && pilot.Route != null && GameManagerGamePlay.instance!.controllsActive && pilot.Distance > 30f, 60f);
        return h;
    }

    /// <summary>Tenth-second frames (the physics still steps every 0.02 s); fails saying what it waited for.</summary>
    private static void Wait(GameplayHarness h, string what, Func<bool> condition, float maxSeconds) =>
        Assert.True(h.Harness.Host.Until(condition, maxSeconds, 0.1f), $"waited {maxSeconds} s for {what}");
}
