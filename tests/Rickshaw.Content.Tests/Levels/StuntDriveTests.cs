/*
 * Drives stunt tracks in the loaded gameplay scene and checks the run from intro to finish,
 * including a fall and a revive. Start loads a track, skips the intro, accepts the mission and
 * hands the rickshaw to the autopilot; the intro test does its own loading because it needs the
 * steps that Start skips. Tests move time forward through Wait, whose conditions also take
 * measurements or work the pedals while they are polled. The game objects are reached through
 * static instances, so a scene must be loaded before any of them is read.
 */
using System.Numerics;
using Rickshaw.Content.Scenes;
using Rickshaw.Content.Tests.Scenes;
using Rickshaw.Content.Roads;
using Rickshaw.Game.Core;
using Rickshaw.Game.Failing;
using Rickshaw.Game.Level;
using Rickshaw.Game.Modes;
using Rickshaw.Game.Ui;
using Rickshaw.Game.Vehicles;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Content.Tests.Levels;

/// <summary>Stunt tracks driven in the real level by the autopilot, through the same controls as a player.</summary>
public class StuntDriveTests
{
    /// <summary>
    /// Starts a track with the autopilot driving. The save, mode and level are static state that
    /// must be set before the scene loads, and the controller must be active before its intro can
    /// be skipped. MissionOk then lets time run, as the mission panel holds the time scale at 0.
    /// The caller owns the harness and disposes it.
    /// </summary>
    private static GameplayHarness Start(int track)
    {
        var h = new GameplayHarness();
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = ModeType.ImpossibleTrackMode;
        MySceneManager.levelToLoad = track;
        h.Harness.World.Scenes.LoadNow(GameScenes.GameplayIndex);
        h.Harness.WaitFor("the stunt controller", () => ImpossibleTracksModeController.instance?.IsActiveMode == true);
        ImpossibleTracksModeController.instance!.SkipImpossibleTrackStoryCamera();
        UIGamePlay.instance!.MissionOk();
        AutopilotSwitch.Of(h.Harness.World).On = true;
        return h;
    }

    /// <summary>
    /// Needs a spawned vehicle, so call it only after Start has returned.
    /// </summary>
    private static KitAutopilot Pilot() => VehicleSpawnerGamePlay.instance!.activeVehicle!.Get<KitAutopilot>()!;

    [Fact]
    public void The_autopilot_drives_the_track_with_the_longest_gap_and_narrowest_beam_over_the_jump_and_the_beam_to_rest_on_the_finish_platform()
    {
        using var h = Start(15);
        var stunt = ImpossibleTracksModeController.instance!;
        var pilot = Pilot();
        var vehicle = pilot.Owner;
        var airborneOverGap = false;
        var highestRoll = 0f;
        var finishCamera = new FinishFraming(h, vehicle);
        // The condition is also the sampler: each poll checks the finish camera and updates the
        // gap and roll records before it says whether the vehicle has stopped.
        Wait(h, "the finish", () =>
        {
            finishCamera.Check();
            var route = pilot.Route;
            // Only the inside of the gap counts, 1 m clear of both edges: a 20 m gap starting at
            // 100 m is watched from 101 m to 119 m. The route can still be null in early polls.
            if (route != null && route.TryFind(RouteStationKind.Gap, out var gap) && pilot.Distance > gap.distance + 1f && pilot.Distance < gap.distance + gap.length - 1f)
            {
                // One poll with no wheel on the ground is enough, and the result stays true after
                // landing.
                airborneOverGap |= vehicle.Get<KitVehicleController>()!.WheelsGrounded == 0;
            }

            // The height component of the vehicle's right axis is the sine of its roll, so 0.42
            // means about 25 degrees, to either side. The clamp keeps a rounding error just past 1
            // from turning Asin into NaN, which would spoil the maximum.
            highestRoll = MathF.Max(highestRoll, MathF.Abs(MathF.Asin(Math.Clamp(Vector3.Dot(vehicle.Right, Vector3.UnitY), -1f, 1f))) * 180f / MathF.PI);
            return stunt.vehicleStopped;
        }, 90f);

        Assert.True(airborneOverGap, "it crossed the gap in the air");
        Assert.Equal(0, stunt.Respawns);
        Assert.Equal(1f, stunt.Health);
        Assert.Equal("", pilot.Problem);
        Assert.True(highestRoll < 25f, $"it rolled {highestRoll:F0} degrees");
        // The platform is taken to begin at the finish station's distance less its length, so the
        // vehicle must have stopped beyond that point.
        Assert.True(pilot.Route!.TryFind(RouteStationKind.Finish, out var finish) && pilot.Distance > finish.distance - finish.length, $"it stopped at {pilot.Distance:F0} m, before the platform");

        // The finish camera keeps the rickshaw in view from its cut to the level-complete screen.
        Wait(h, "the level-complete screen", () =>
        {
            finishCamera.Check();
            return UIGamePlay.instance!.levelComplete!.ActiveInTree;
        }, 10f);
        Assert.True(stunt.hudCanvas!.ActiveInTree);
        // Frames last 0.1 s here, so more than 20 of them means the camera was watched for over
        // two seconds.
        Assert.True(finishCamera.Frames > 20, $"the finish camera was seen for {finishCamera.Frames} frames");
        Assert.True(finishCamera.Turned > 30f, $"it went {finishCamera.Turned:F0} degrees round");
    }

    [Fact]
    public void The_intro_flies_with_no_head_up_display_and_the_mission_panel_after_it_holds_the_game_until_its_OK()
    {
        using var h = new GameplayHarness();
        var w = h.Harness.World;
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = ModeType.ImpossibleTrackMode;
        MySceneManager.levelToLoad = 4;
        w.Scenes.LoadNow(GameScenes.GameplayIndex);
        h.Harness.WaitFor("the stunt controller", () => ImpossibleTracksModeController.instance?.IsActiveMode == true);
        var stunt = ImpossibleTracksModeController.instance!;
        var ui = UIGamePlay.instance!;
        var hud = stunt.hudCanvas!;
        Assert.Equal("HUD Canvas", hud.Name);
        // The controls canvas marks the hand-over. It is tested first because the display and the
        // mission panel are expected to be on from that moment, which would break the two
        // assertions that hold during the flight.
        Wait(h, "the intro's hand-over", () =>
        {
            if (ui.controlsCanvas!.ActiveInTree)
            {
                return true;
            }

            Assert.False(hud.ActiveInTree, $"the head-up display is on while the intro flies ({w.Time.Now:F1} s)");
            Assert.False(ui.mission!.ActiveInTree, "the mission waits for the end of the intro");
            return false;
        }, 20f);

        Assert.True(hud.ActiveInTree);
        Assert.True(ui.mission!.ActiveInTree);
        Assert.Equal(0f, w.Time.TimeScale);
        var vehicle = VehicleSpawnerGamePlay.instance!.activeVehicle!;
        var at = vehicle.WorldPosition;
        var clock = MyTimeManager.instance!.totalSecond;
        // The throttle key is held for 120 frames while the time scale is 0, so neither the
        // vehicle nor the game clock may move. It is let go before MissionOk so that no key press
        // carries over into play.
        h.Harness.Host.Input.SetKey(Runtime.Input.Key.W, true);
        h.Harness.Host.Frames(120);
        h.Harness.Host.Input.SetKey(Runtime.Input.Key.W, false);
        Assert.True(Vector3.Distance(at, vehicle.WorldPosition) < 0.01f, "the rickshaw waits under the mission panel");
        Assert.Equal(clock, MyTimeManager.instance.totalSecond);

        ui.MissionOk();
        h.Harness.Host.Frames(5);
        Assert.Equal(1f, w.Time.TimeScale);
        Assert.True(ui.IsPlaying);
    }

    /// <summary>
    /// Each frame the finish camera is on: it looks at the rickshaw (within a few degrees), from a few
    /// metres away and above the platform, with no scenery between them.
    /// </summary>
    private sealed class FinishFraming(GameplayHarness h, Runtime.Core.SceneObject vehicle)
    {
        /// <summary>
        /// Null until the camera is first seen; from then on it is the bearing that Turned is
        /// measured from.
        /// </summary>
        private float? firstBearing;

        public int Frames { get; private set; }

        /// <summary>
        /// The widest angle reached from the first bearing, in degrees. It is not the sum of all
        /// movement, so swinging back does not add to it.
        /// </summary>
        public float Turned { get; private set; }

        /// <summary>
        /// Does nothing until the finish camera is active, so it can be called from the start of
        /// the drive. After that it asserts the framing on each call and updates Frames and Turned,
        /// which the test reads at the end.
        /// </summary>
        public void Check()
        {
            var w = h.Harness.World;
            if (w.FindByName("levelCompleteStoryCamera") is not { ActiveInTree: true } eye || eye.Get<FinishOrbitCamera>() is not { } orbit)
            {
                return;
            }

            Frames++;
            var hud = ImpossibleTracksModeController.instance!.hudCanvas!;
            // Comparing the two states covers both phases with one assertion: both off during the
            // orbit, both on with the level-complete screen.
            Assert.True(hud.ActiveInTree == UIGamePlay.instance!.levelComplete!.ActiveInTree, "the head-up display is off under the finish camera and back with the level-complete screen");
            // Aims 0.8 m above the vehicle's origin; angle, distance and line of sight are all
            // measured to this point.
            var focus = vehicle.WorldPosition + new Vector3(0, 0.8f, 0);
            var toFocus = focus - eye.WorldPosition;
            var off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(toFocus), eye.Forward), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(off < 5f, $"the finish camera looks {off:F0} degrees away from the rickshaw");
            Assert.InRange(toFocus.Length(), 3f, 12f);
            var course = w.FindFirst<StuntCourseData>()!;
            Assert.True(eye.WorldPosition.Y > course.platformTop + 2f, $"the finish camera is at {eye.WorldPosition.Y:F1} m, the platform's top at {course.platformTop:F1} m");
            var physics = w.FindService<PhysicsWorld>()!;
            // The ray stops 1.5 m short of the focus, so from 8 m away it covers 6.5 m. The mask
            // leaves out the player's vehicle layer, and a hit that has a rigid body does not
            // count, which leaves only fixed scenery as an obstacle.
            var blocked = physics.CastRay(eye.WorldPosition, Vector3.Normalize(toFocus), toFocus.Length() - 1.5f, out var hit, ~(1 << GameLayers.PlayerVehicle)) && hit.Body == null;
            Assert.False(blocked, $"scenery ({(blocked ? hit.Object.Path : "")}) stands between the finish camera and the rickshaw");
            firstBearing ??= orbit.Bearing;
            // Wrapping takes the short way round: from 170 to -170 degrees the plain difference is
            // -340, but the turn is 20.
            Turned = MathF.Max(Turned, MathF.Abs(Runtime.Maths.MathX.Wrap180(orbit.Bearing - firstBearing.Value)));
        }
    }
    [Fact]
    public void A_fall_into_the_gap_respawns_the_rickshaw_at_the_ramp_checkpoint_facing_along_the_track_and_a_revive_there_does_the_same_with_full_health()
    {
        using var h = Start(2);
        var stunt = ImpossibleTracksModeController.instance!;
        var pilot = Pilot();
        var vehicle = pilot.Owner;
        // If the autopilot has no route yet, the one in the scene is used, so the distances below
        // can still be measured.
        var route = pilot.Route ?? h.Harness.World.FindFirst<RoadRoute>()!;
        var checkpoint = route.stations.Single(st => st.name == "Ramp checkpoint");
        // Going 3 m past the station makes this the checkpoint that the later fall should return
        // to.
        Wait(h, "the ramp checkpoint", () => pilot.Distance > checkpoint.distance + 3f, 60f);

        // Too slow for the jump: the player brakes and creeps over the kicker's lip on the pedals, and drops into the gap.
        AutopilotSwitch.Of(h.Harness.World).On = false;
        var controls = vehicle.Get<KitVehicleController>()!.controls!;
        // The condition works the pedals at each poll: gas below 12 km/h, brake above 18 km/h,
        // coasting in between. The autopilot hands over at driving speed, so braking usually comes
        // first, then a creep that is too slow to clear the gap.
        Wait(h, "the fall", () =>
        {
            var kmh = vehicle.Get<KitVehicleController>()!.SpeedKmh;
            controls.Gas!.isPressed = kmh < 12f;
            controls.brake!.isPressed = kmh > 18f;
            return stunt.Respawns > 0;
        }, 60f, () => $"at {route.Locate(vehicle.WorldPosition, out _):F0} m, {vehicle.WorldPosition}, {vehicle.Get<KitVehicleController>()!.SpeedKmh:F0} km/h, health {stunt.Health}");
        // Both pedals are released so that the rickshaw does not drive away from the checkpoint
        // while its place and heading are checked.
        controls.Gas!.isPressed = false;
        controls.brake!.isPressed = false;
        h.Harness.Host.Frames(10);
        // One fall costs a quarter of the bar, from 1 to 0.75; the 3 is the number of decimals
        // compared.
        Assert.Equal(0.75f, stunt.Health, 3);
        AssertAtCheckpointFacingAlong(route, vehicle, "Ramp checkpoint");

        // The paid revive after a failure puts it at the same checkpoint, with the whole bar back.
        CrashCheck.instance!.ActiveCheckpoint!.Revive();
        h.Harness.Host.Frames(10);
        Assert.Equal(1f, stunt.Health, 3);
        AssertAtCheckpointFacingAlong(route, vehicle, "Ramp checkpoint");
        // The vehicle must be back under the physics after the revive, or it could not drive on.
        Assert.False(vehicle.Get<Runtime.Physics.RigidBody>()!.IsKinematic);
    }

    /// <summary>
    /// The active respawn point must hang under the named station's object. The vehicle is then
    /// projected on the route: within 2 m along it, 1 m across it and 5 degrees of the track's
    /// direction at the spot where it stands. Single makes a missing or repeated station name fail
    /// as well.
    /// </summary>
    private static void AssertAtCheckpointFacingAlong(RoadRoute route, Runtime.Core.SceneObject vehicle, string name)
    {
        var crash = CrashCheck.instance!;
        Assert.Equal(name, crash.activeRespawnPosition!.Parent!.Name);
        var at = route.stations.Single(st => st.name == name).distance;
        var s = route.Locate(vehicle.WorldPosition, out var lateral);
        Assert.True(MathF.Abs(s - at) < 2f && MathF.Abs(lateral) < 1f, $"it is at {s:F1} m, {lateral:F1} m right; the checkpoint is at {at:F1} m");
        var off = RespawnVehicle.YawDifference(route.FrameAt(s).Forward, vehicle.Forward);
        Assert.True(MathF.Abs(off) < 5f, $"it faces {off:F0} degrees off the track");
    }

    /// <summary>Tenth-second frames (the physics still steps every 0.02 s); fails saying what it waited for.</summary>
    private static void Wait(GameplayHarness h, string what, Func<bool> condition, float maxSeconds, Func<string>? state = null) =>
        Assert.True(h.Harness.Host.Until(condition, maxSeconds, 0.1f), $"waited {maxSeconds} s for {what} {state?.Invoke()}");
}
