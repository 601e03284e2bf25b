using System.Numerics;
using Rickshaw.Content.Scenes;
using Rickshaw.Content.Tests.Scenes;
using Rickshaw.Game.Core;
using Rickshaw.Game.Failing;
using Rickshaw.Game.Modes;
using Rickshaw.Game.Vehicles;
using Rickshaw.Platform.VehicleKit;

namespace Rickshaw.Content.Tests.Levels;

/// <summary>Stunt tracks driven in the real level by the autopilot, through the same controls as a player.</summary>
public class StuntDriveTests
{
    private static GameplayHarness Start(int track)
    {
        var h = new GameplayHarness();
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = ModeType.ImpossibleTrackMode;
        MySceneManager.levelToLoad = track;
        h.Harness.World.Scenes.LoadNow(GameScenes.GameplayIndex);
        h.Harness.WaitFor("the stunt controller", () => ImpossibleTracksModeController.instance?.IsActiveMode == true);
        ImpossibleTracksModeController.instance!.SkipImpossibleTrackStoryCamera();
        AutopilotSwitch.Of(h.Harness.World).On = true;
        return h;
    }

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
        Wait(h, "the finish", () =>
        {
            var route = pilot.Route;
            if (route != null && route.TryFind(RouteStationKind.Gap, out var gap) && pilot.Distance > gap.distance + 1f && pilot.Distance < gap.distance + gap.length - 1f)
            {
                airborneOverGap |= vehicle.Get<KitVehicleController>()!.WheelsGrounded == 0;
            }

            highestRoll = MathF.Max(highestRoll, MathF.Abs(MathF.Asin(Math.Clamp(Vector3.Dot(vehicle.Right, Vector3.UnitY), -1f, 1f))) * 180f / MathF.PI);
            return stunt.vehicleStopped;
        }, 90f);

        Assert.True(airborneOverGap, "it crossed the gap in the air");
        Assert.Equal(0, stunt.Respawns);
        Assert.Equal(1f, stunt.Health);
        Assert.Equal("", pilot.Problem);
        Assert.True(highestRoll < 25f, $"it rolled {highestRoll:F0} degrees");
        Assert.True(pilot.Route!.TryFind(RouteStationKind.Finish, out var finish) && pilot.Distance > finish.distance - finish.length, $"it stopped at {pilot.Distance:F0} m, before the platform");
    }
    [Fact]
    public void A_fall_into_the_gap_respawns_the_rickshaw_at_the_ramp_checkpoint_facing_along_the_track_and_a_revive_there_does_the_same_with_full_health()
    {
        using var h = Start(2);
        var stunt = ImpossibleTracksModeController.instance!;
        var pilot = Pilot();
        var vehicle = pilot.Owner;
        var route = pilot.Route ?? h.Harness.World.FindFirst<RoadRoute>()!;
        var checkpoint = route.stations.Single(st => st.name == "Ramp checkpoint");
        Wait(h, "the ramp checkpoint", () => pilot.Distance > checkpoint.distance + 3f, 60f);

        // Too slow for the jump: the player brakes and creeps over the kicker's lip on the pedals, and drops into the gap.
        AutopilotSwitch.Of(h.Harness.World).On = false;
        var controls = vehicle.Get<KitVehicleController>()!.controls!;
        Wait(h, "the fall", () =>
        {
            var kmh = vehicle.Get<KitVehicleController>()!.SpeedKmh;
            controls.Gas!.isPressed = kmh < 12f;
            controls.brake!.isPressed = kmh > 18f;
            return stunt.Respawns > 0;
        }, 60f, () => $"at {route.Locate(vehicle.WorldPosition, out _):F0} m, {vehicle.WorldPosition}, {vehicle.Get<KitVehicleController>()!.SpeedKmh:F0} km/h, health {stunt.Health}");
        controls.Gas!.isPressed = false;
        controls.brake!.isPressed = false;
        h.Harness.Host.Frames(10);
        Assert.Equal(0.75f, stunt.Health, 3);
        AssertAtCheckpointFacingAlong(route, vehicle, "Ramp checkpoint");

        // The paid revive after a failure puts it at the same checkpoint, with the whole bar back.
        CrashCheck.instance!.ActiveCheckpoint!.Revive();
        h.Harness.Host.Frames(10);
        Assert.Equal(1f, stunt.Health, 3);
        AssertAtCheckpointFacingAlong(route, vehicle, "Ramp checkpoint");
        Assert.False(vehicle.Get<Runtime.Physics.RigidBody>()!.IsKinematic);
    }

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
