/*
 * Checks how a level is failed and how the vehicle comes back, on the road and on the stunt
 * tracks. A FailFixture builds the scene for one mode; the tests strike the vehicle with Hit, send
 * it through checkpoints with Pass or call the controllers directly, then run the clock, because
 * failing and respawning are timed. On the road a hit fails the level after a delay, and
 * GiveReward revives the vehicle at the active checkpoint. On the stunt tracks a respawn costs a
 * quarter of the health, and the level fails once that is used up.
 */
using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Game.Failing;
using Rickshaw.Game.Modes;
using Rickshaw.Game.Traffic;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Tests.Failing;

public class CrashAndRespawnTests
{
    /// <summary>
    /// An animal counts even at 0.5, a speed at which traffic would be a mere brush.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.BirdsAndAnimals, 0.5f, 1.25f, "youKilledAnimal")]
    [InlineData(GameLayers.AiTraffic, 6f, 1f, "youCrashed")]
    public void A_hit_fails_the_level_with_its_banner_after_its_delay_and_a_second_hit_changes_nothing(int layer, float speed, float delay, string banner)
    {
        using var f = new FailFixture();
        f.Hit(layer, speed);
        f.S.Seconds(delay - 0.15f);
        // Comes 0.15 s before the first hit's delay ends. If it restarted the delay, the level
        // would not have failed 0.3 s later; if it replaced the cause, the animal case would show
        // the wrong banner.
        f.Hit(GameLayers.AiTraffic, 10f);
        Assert.False(f.Ui.levelHasFailed);
        Assert.Equal(1, f.Crash.collisionCounter);
        f.S.Seconds(0.3f);
        Assert.True(f.Ui.levelHasFailed);
        var shown = banner == "youCrashed" ? f.Ui.youCrashed : f.Ui.youKilledAnimal;
        var other = banner == "youCrashed" ? f.Ui.youKilledAnimal : f.Ui.youCrashed;
        Assert.True(shown!.ActiveSelf);
        Assert.False(other!.ActiveSelf);
    }

    [Fact]
    public void A_brush_below_impact_speed_a_wall_or_traffic_while_the_controls_are_taken_is_no_crash()
    {
        using var f = new FailFixture();
        f.Hit(GameLayers.AiTraffic, 1f);
        f.Hit(GameLayers.Default, 20f);
        // Set only after the first two hits, so those are judged by speed and layer while the
        // controls are still the player's.
        PlayerControlsState.Source = () => false;
        f.Hit(GameLayers.AiTraffic, 8f);
        f.Hit(GameLayers.BirdsAndAnimals, 3f);
        // Longer than both delays, 1 s and 1.25 s, so a hit that was wrongly accepted would have
        // failed the level by now.
        f.S.Seconds(2f);
        Assert.False(f.Ui.levelHasFailed);
        Assert.Equal(0, f.Crash.collisionCounter);
    }

    [Fact]
    public void Before_any_checkpoint_the_revive_goes_to_the_start_checkpoint_with_two_more_minutes_and_a_stale_crash_cannot_fail_it_again()
    {
        using var f = new FailFixture();
        Assert.Same(f.Checkpoints[0].Owner, f.Crash.activeRespawnPosition);
        f.S.Vehicle.WorldPosition = new Vector3(3, 0, 60);

        // A crash waits out its second while the time runs out and fails the level first.
        f.Hit(GameLayers.AiTraffic, 9f);
        f.S.Frames(2);
        f.Ui.timeOver!.SetActive(true);
        f.Ui.LevelFailed();
        // Read before the reward so that the added 120 seconds can be measured. With 200 left, the
        // end value must lie between 316 and 320, as the clock may run during the 3 seconds below.
        var left = f.S.Clock.totalSecond;
        f.Ui.GiveReward();
        // Outlasts the crash's one-second delay, so a crash still pending after the revive would
        // show here.
        f.S.Seconds(3f);

        Assert.False(f.Ui.levelHasFailed);
        Assert.False(f.Ui.youCrashed!.ActiveSelf);
        Assert.False(f.Ui.timeOver.ActiveSelf);
        Assert.Equal(0, f.Crash.collisionCounter);
        Assert.False(f.S.Body.IsKinematic);
        Assert.InRange(Vector3.Distance(f.S.Vehicle.WorldPosition, f.Checkpoints[0].respawnPosition), 0f, 0.5f);
        Assert.InRange(f.S.Clock.totalSecond, left + 120 - 4, left + 120);
    }

    /// <summary>
    /// At 170 degrees the vehicle comes from the far side and the checkpoint turns to 180. At 80 it
    /// stays at 0, and on a stunt track it stays even at 170.
    /// </summary>
    [Theory]
    [InlineData(ModeType.PassengerMode, 170f, 180f)]
    [InlineData(ModeType.PassengerMode, 80f, 0f)]
    [InlineData(ModeType.ImpossibleTrackMode, 170f, 0f)]
    public void Passing_a_checkpoint_against_its_way_turns_it_round_except_on_the_stunt_tracks(ModeType mode, float vehicleYaw, float checkpointYaw)
    {
        using var f = new FailFixture(mode);
        f.Pass(f.Checkpoints[1], vehicleYaw);
        // The second pass must not flip it back: once turned to 180, it is only 10 degrees off the
        // vehicle.
        f.Pass(f.Checkpoints[1], vehicleYaw);
        var yaw = MathX.Wrap180(MathX.ToEuler(f.Checkpoints[1].Owner.WorldRotation).Y);
        // Wrapping the difference makes -180 and 180 count as the same heading.
        Assert.InRange(MathF.Abs(MathX.Wrap180(yaw - checkpointYaw)), 0f, 0.5f);
        Assert.Same(f.Checkpoints[1].Owner, f.Crash.activeRespawnPosition);
    }

    [Fact]
    public void Clearing_the_checkpoint_sends_back_whole_traffic_cars_whether_their_tagged_collider_or_a_part_was_found_and_leaves_the_rest()
    {
        using var f = new FailFixture();
        var w = f.S.H.World;
        (Runtime.Core.SceneObject Car, Runtime.Core.SceneObject Part) Car(string name, Vector3 at, bool tagPart)
        {
            // Car and part both get the traffic layer, but the tag goes on the part alone, and
            // only when asked for.
            var car = w.Create(name);
            car.Layer = GameLayers.AiTraffic;
            car.WorldPosition = at;
            car.Add<RigidBody>().AffectedByGravity = false;
            var part = w.Create("part", car);
            part.Layer = GameLayers.AiTraffic;
            part.Tag = tagPart ? GameTags.Traffic : "";
            part.Add<BoxCollider>().Size = Vector3.One;
            return (car, part);
        }

        var tagged = Car("tagged", new Vector3(2, 0, 100), tagPart: true);
        var nested = Car("nested", new Vector3(-2, 0, 101), tagPart: false);
        // Puts an untagged collider under a tagged body, so the tag has to be looked for above the
        // collider that was found.
        nested.Part.SetParent(w.Create("body", nested.Car));
        nested.Part.Parent!.Tag = GameTags.Traffic;
        var untagged = Car("untagged", new Vector3(0, 0, 99), tagPart: false);
        var far = Car("far", new Vector3(0, 0, 130), tagPart: true);
        f.S.Frames(2);

        // The result is ignored: the call is made for what it does to the cars nearby.
        f.Checkpoints[1].IsSpawnPositionLegal(f.Checkpoints[1].respawnPosition, 5f);
        Assert.False(tagged.Car.ActiveSelf);
        Assert.False(nested.Car.ActiveSelf);
        // The part's own flag stays set, which shows that the car's root was switched off and not
        // just the collider that was found.
        Assert.True(tagged.Part.ActiveSelf);
        Assert.True(untagged.Car.ActiveSelf);
        Assert.True(far.Car.ActiveSelf);
    }

    [Fact]
    public void Stunt_respawns_cost_a_quarter_each_once_per_two_seconds_hide_the_button_at_a_quarter_and_the_fourth_fails_until_a_revive()
    {
        using var f = new FailFixture(ModeType.ImpossibleTrackMode);
        Assert.True(f.Stunt.respawnButton!.ActiveSelf);
        f.Stunt.LevelFailed();
        // Falls within the two seconds after the first respawn, so the pair costs one quarter: 1
        // becomes 0.75.
        f.Stunt.LevelFailed();
        Assert.Equal(0.75f, f.Health, 3);
        f.S.Seconds(2.1f);
        f.Stunt.LevelFailed();
        f.S.Seconds(2.1f);
        Assert.True(f.Stunt.respawnButton.ActiveSelf);
        // The third respawn takes 0.5 to 0.25. A fall and a LevelFailed call draw on the same
        // health.
        f.Stunt.VehicleFell();
        Assert.Equal(0.25f, f.Health, 3);
        Assert.False(f.Stunt.respawnButton.ActiveSelf);
        Assert.Equal(3, f.Stunt.respawnHealthParentAnimation!.Restarts);

        f.S.Seconds(2.1f);
        f.Stunt.VehicleFell();
        // The fourth does not fail the level at once, so the banner's delay has to pass first.
        f.S.Seconds(1.6f);
        Assert.True(f.Ui.levelHasFailed);
        Assert.True(f.Ui.youCrashed!.ActiveSelf);

        f.Ui.GiveReward();
        f.S.Seconds(1f);
        Assert.Equal(1f, f.Health, 3);
        Assert.True(f.Stunt.respawnButton.ActiveSelf);
        Assert.False(f.Ui.levelHasFailed);
    }

    [Fact]
    public void A_fall_while_respawns_are_blocked_respawns_once_allowed_if_the_vehicle_is_still_falling()
    {
        using var f = new FailFixture(ModeType.ImpossibleTrackMode);
        var zone = f.S.H.World.Create("Fall zone").Add<FallZone>();
        // Starts the two seconds in which no further respawn is allowed, so the fall below can
        // only be remembered.
        f.Stunt.LevelFailed();
        f.S.Vehicle.WorldPosition = new Vector3(0, -30, 50);
        zone.OnTriggerEnter(f.S.Vehicle.Get<BoxCollider>()!);
        Assert.Equal(0.75f, f.Health, 3);
        Assert.True(f.Checkpoints[0].FallRemembered);
        // The block has run out and the vehicle is still down at -30, so the remembered fall is
        // carried out: 0.75 becomes 0.5.
        f.S.Seconds(2.2f);
        Assert.Equal(0.5f, f.Health, 3);
        Assert.InRange(f.S.Vehicle.WorldPosition.Y, -0.1f, 1f);

        // Two zones entered together are one fall: the second is forgotten once the vehicle is out.
        zone.OnTriggerExit(f.S.Vehicle.Get<BoxCollider>()!);
        f.S.Seconds(2.2f);
        f.Stunt.VehicleFell();
        f.Stunt.VehicleFell();
        f.S.Seconds(2.2f);
        // One quarter less than 0.5. Had the second fall been carried out as well, another quarter
        // would be gone.
        Assert.Equal(0.25f, f.Health, 3);
    }

    [Fact]
    public void After_the_finish_nothing_respawns_or_fails_the_vehicle_and_it_is_frozen_once_at_rest()
    {
        using var f = new FailFixture(ModeType.ImpossibleTrackMode);
        // Still rolling when the controls are taken, so the freeze has to wait until the speed is
        // gone.
        f.S.Body.Velocity = new Vector3(0, 0, 5);
        f.Stunt.DisableControlls();
        f.S.Frames(2);
        Assert.False(f.Stunt.vehicleStopped);
        f.S.Body.Velocity = Vector3.Zero;
        f.S.Frames(3);
        Assert.True(f.Stunt.vehicleStopped);
        Assert.Equal(FreezeAxes.All, f.S.Body.Freeze);
        Assert.True(f.S.Clock.timerPaused);

        f.Stunt.LevelFailed();
        f.Stunt.VehicleFell();
        // Long enough for a respawn or a delayed failure to show, had either call been accepted.
        f.S.Seconds(3f);
        Assert.Equal(1f, f.Health, 3);
        Assert.False(f.Ui.levelHasFailed);
    }

    [Fact]
    public void Outside_the_stunt_mode_the_controller_only_registers()
    {
        using var f = new FailFixture(ModeType.ChallengeMode);
        // The instance is set even though the mode is inactive; the health display and the button
        // stay hidden.
        Assert.Same(f.Stunt, ImpossibleTracksModeController.instance);
        Assert.False(f.Stunt.IsActiveMode);
        Assert.False(f.Ui.impossibleTracksHealthParent!.ActiveSelf);
        Assert.False(f.Stunt.respawnButton!.ActiveSelf);
    }

    [Fact]
    public void R_puts_the_rickshaw_back_at_the_last_checkpoint_for_five_seconds_and_lying_on_its_side_three_seconds_does_it_by_itself()
    {
        using var f = new FailFixture();
        var recovery = f.S.Vehicle.Add<RoadRecovery>();
        f.Pass(f.Checkpoints[1], 0f);
        f.S.Vehicle.SetWorldPose(new Vector3(6, 0, 140), MathX.Euler(0, 90, 0));
        var left = f.S.Clock.totalSecond;
        f.S.H.Host.Input.SetKey(Runtime.Input.Key.R, true);
        f.S.Frames(1);
        // Released after one frame, so this is a single press and must give a single recovery.
        f.S.H.Host.Input.SetKey(Runtime.Input.Key.R, false);
        f.S.Frames(3);
        Assert.InRange(Vector3.Distance(f.S.Vehicle.WorldPosition, f.Checkpoints[1].respawnPosition), 0f, 0.5f);
        Assert.InRange(MathF.Abs(MathX.Wrap180(MathX.ToEuler(f.S.Vehicle.WorldRotation).Y)), 0f, 0.5f);
        Assert.Equal(left - 5, f.S.Clock.totalSecond);

        f.S.Vehicle.SetWorldPose(new Vector3(0, 0, 150), MathX.Euler(0, 0, 85));
        // Keeps physics from righting or moving the vehicle while it lies rolled by 85 degrees.
        f.S.Body.IsKinematic = true;
        f.S.Seconds(2.8f);
        // The 1 is the recovery by key. At 2.8 s the three seconds are not up; 0.4 s later they
        // are, and the count goes to 2.
        Assert.Equal(1, recovery.Recoveries);
        f.S.Seconds(0.4f);
        Assert.Equal(2, recovery.Recoveries);
        Assert.InRange(Vector3.Distance(f.S.Vehicle.WorldPosition, f.Checkpoints[1].respawnPosition), 0f, 0.5f);
    }
}
