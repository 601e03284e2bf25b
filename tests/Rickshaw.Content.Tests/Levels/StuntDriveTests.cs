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
        h.Harness.WaitFor("the finish", () =>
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
}
