/*
 * Loads the gameplay scene for passenger levels, stunt tracks and challenge runs and checks what
 * the scene set up for them: level object, mission, clock, sky, vehicle, materials and minimap
 * icons. The mode, the level and the save are static, so a test sets them before LoadNow, and the
 * scene picks them up while it is built. Results are then read through the static instances of the
 * level setup, the clock and the minimap, which belong to the scene loaded last. GameplayHarness
 * at the end supplies a world with the scenes already registered and is disposed by the test that
 * made it.
 */
using Rickshaw.Content;
using Rickshaw.Content.Scenes;
using Rickshaw.Content.Textures;
using Rickshaw.Game.Core;
using Rickshaw.Game.Level;
using Rickshaw.TestSupport;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Tests.Scenes;

public class GameplaySceneTests
{
    /// <summary>
    /// Loads one level at once, without the loading screen. The statics come first because the load
    /// reads them; the caller owns the returned harness and must dispose it.
    /// </summary>
    private static (GameplayHarness H, LevelSettingManager Setup) Play(ModeType mode, int level)
    {
        var h = new GameplayHarness();
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = mode;
        MySceneManager.levelToLoad = level;
        h.Harness.World.Scenes.LoadNow(GameScenes.GameplayIndex);
        return (h, LevelSettingManager.instance!);
    }

    [Theory]
    [InlineData(ModeType.PassengerMode, 4, "Level 4", "Mission4", "Two students are late")]
    [InlineData(ModeType.ImpossibleTrackMode, 9, "Stunt track 9", "", "A long way down")]
    public void A_level_shows_its_own_object_mission_voice_sky_and_start_and_builds_no_other_level(ModeType mode, int level, string shown, string voice, string mission)
    {
        var (h, s) = Play(mode, level);
        // Takes over the disposal of the harness that Play made; without it the world would
        // outlive the test.
        using var _ = h;
        var w = h.Harness.World;
        Assert.Equal(shown, s.LevelObject!.Name);
        var content = s.LevelObject.Get<LevelContent>()!;
        Assert.True(content.WasPrepared, "the loading screen built the level before the switch");
        Assert.NotNull(s.LevelObject.FindChild("Road"));
        // The content is counted by what has been built, so a second level built alongside the
        // shown one fails here.
        Assert.Single(w.FindAll<LevelContent>(), c => c.Built != null);
        var typewriter = s.uiMissionStatement!.Owner.Get<TypeWriterEffect>()!;
        Assert.Equal(voice, typewriter.musicFileNameToPlay);
        Assert.StartsWith(mission, typewriter.textToWrite, StringComparison.Ordinal);
        // Minutes and seconds are two fields, so they are joined before the comparison: 1 and 30
        // count as 90 seconds. The least a level may give is one minute.
        Assert.True((s.uiTimerMinutes * 60) + s.uiTimerSeconds >= 60);
        var sky = SceneLighting.Of(w).Sky.Material!;
        Assert.EndsWith(shown, sky.Name, StringComparison.Ordinal);
        Assert.Equal(s.LevelObject.FindChild("Vehicle spawn point")!.WorldPosition, s.SpawnedVehicleSpawner!.WorldPosition);
        // Stunt tracks are seen from further away than streets: the camera reaches 1000 units
        // there and 650 on a passenger level.
        Assert.Equal(mode == ModeType.ImpossibleTrackMode ? 1000f : 650f, s.followCamera!.FarClip);
    }

    [Fact]
    public void The_story_shows_the_vehicle_the_player_chose_in_its_shape_not_only_in_its_paint()
    {
        using var h = new GameplayHarness();
        // Vehicle numbers start at 1 and the texture list at 0, so vehicle 5 is checked against
        // entry 4 below. The choice has to be stored before the scene loads.
        h.Harness.Prefs.SetInt("CurrentVehicle", 5);
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = ModeType.PassengerMode;
        MySceneManager.levelToLoad = 2;
        h.Harness.World.Scenes.LoadNow(GameScenes.GameplayIndex);
        var story = h.Harness.World.FindAll<Game.Passengers.StoryController>().Single().StoryAIvehicle!;
        // The mesh name proves the shape; the texture on the next line proves the paint. Checking
        // the texture alone would pass for a repainted default body.
        Assert.Equal("rickshaw body Sunset", story.FindChild("Body")!.Get<MeshRenderer>()!.Mesh!.Name);
        Assert.Same(Content.Models.Rickshaws.RikshawsTextures[4], story.FindChild("Body")!.Get<MeshRenderer>()!.SharedMaterial!.MainTexture);
    }

    [Fact]
    public void A_passenger_level_wears_its_look_on_the_shared_materials()
    {
        var (h, s) = Play(ModeType.PassengerMode, 3);
        using var _ = h;
        var look = LevelLooks.For(LookSet.Passenger, 3);
        Assert.Same(look.TextureFor(SceneryMaterial.Road), s.roadMaterial!.MainTexture);
        var road = s.LevelObject!.FindChild("Road")!;
        // Compared by reference, since the level's look is set on the shared material: a road
        // piece with a copy of it would not follow the change.
        Assert.Contains(road.FindAllInChildren<MeshRenderer>(), r => ReferenceEquals(r.SharedMaterials[0], s.roadMaterial));
    }

    [Fact]
    public void A_challenge_run_builds_the_drawn_level_on_showing_and_records_the_draw()
    {
        var (h, s) = Play(ModeType.ChallengeMode, 1);
        using var _ = h;
        // The level is drawn at random, so the expected name is put together from the number the
        // setup reports and not from the level asked for.
        Assert.Equal("Level " + s.currentLevelNumber, s.LevelObject!.Name);
        var content = s.LevelObject.Get<LevelContent>()!;
        // The draw happens when the scene is shown, so the content cannot have been prepared
        // beforehand and is built on the spot.
        Assert.False(content.WasPrepared);
        Assert.NotNull(content.Built);
        Assert.Equal("Mission16", s.uiMissionStatement!.Owner.Get<TypeWriterEffect>()!.musicFileNameToPlay);
        // The save started empty, so the record holds exactly the one number drawn in this run.
        Assert.Equal([s.currentLevelNumber], SaveData.instance!.LastLevelStats);
    }
}

/// <summary>
/// Checks which icons the minimap holds in each mode. Markers loads level 2 and lets the map
/// settle, and the tests then compare icon names, switching zones by hand where the game would do
/// so during play.
/// </summary>
public class LevelMinimapTests
{
    /// <summary>
    /// Waits until the map has a target and then a further 1.2 seconds, so that objects of the
    /// level have time to register their icons. The list returned is the map's own, and a caller
    /// sees markers that are added later without asking again.
    /// </summary>
    private static IReadOnlyList<Platform.Minimap.MinimapMarker> Markers(ModeType mode, GameplayHarness h)
    {
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = mode;
        MySceneManager.levelToLoad = 2;
        h.Harness.World.Scenes.LoadNow(GameScenes.GameplayIndex);
        var map = Platform.Minimap.MinimapController.instance!;
        h.Harness.WaitFor("the minimap follows the player's vehicle", () => map.target != null);
        h.Harness.Host.Seconds(1.2f);
        return map.Markers;
    }

    /// <summary>
    /// Gives null for a marker without an icon, so such a marker fails a comparison by name instead
    /// of throwing.
    /// </summary>
    private static string? Icon(Platform.Minimap.MinimapMarker m) => m.Description.icon?.Name;

    [Fact]
    public void A_passenger_level_pins_its_pick_up_at_once_and_its_destination_once_that_zone_is_switched_on()
    {
        using var h = new GameplayHarness();
        var markers = Markers(ModeType.PassengerMode, h);
        // The player's vehicle waits out the story, and the destination the pick-up: neither has started yet.
        Assert.Equal(["MinimapPassenger"], markers.Select(Icon));
        Assert.True(markers[0].Shown);
        var data = LevelSettingManager.instance!.LevelObject!.FindAllInChildren<PassengerLevelData>(includeInactive: true).Single();
        // Stands in for the pick-up being finished, which is what would switch the destination on
        // in play. The 1.2 seconds after it leave time for the new icon to register.
        data.dropOffZone!.SetActive(true);
        h.Harness.Host.Seconds(1.2f);
        Assert.Contains(markers, m => Icon(m) == "MinimapDestination" && m.Owner == data.dropOffZone);
    }

    [Fact]
    public void A_challenge_run_pins_its_fuel_cans_and_no_stop()
    {
        using var h = new GameplayHarness();
        var markers = Markers(ModeType.ChallengeMode, h);
        // A challenge run uses a passenger road, so the stops are present in the level but
        // switched off; the second check makes sure they leave no icon.
        Assert.Contains(markers, m => Icon(m) == "MinimapFuelCan");
        Assert.DoesNotContain(markers, m => Icon(m) is "MinimapPassenger" or "MinimapDestination");
    }

    [Fact]
    public void A_stunt_track_registers_no_icon()
    {
        using var h = new GameplayHarness();
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = ModeType.ImpossibleTrackMode;
        MySceneManager.levelToLoad = 2;
        h.Harness.World.Scenes.LoadNow(GameScenes.GameplayIndex);
        h.Harness.Host.Seconds(3f);
        // A scene without a minimap counts as one without icons, hence the empty list when there
        // is no instance.
        Assert.Empty(Platform.Minimap.MinimapController.instance?.Markers ?? []);
    }
}

/// <summary>
/// Runs the same start checks over all levels of the two modes with fixed levels, and one check of
/// a challenge run. A level's data is found by searching below its level object, with inactive
/// objects included, because parts of it may be switched off at the start.
/// </summary>
public class EveryLevelTests
{
    /// <summary>
    /// Gives one row for each mode and level number, from 1 up to and including PerMode. Challenge
    /// mode is left out, since its level is drawn and not chosen.
    /// </summary>
    public static TheoryData<ModeType, int> AllLevels()
    {
        var data = new TheoryData<ModeType, int>();
        foreach (var mode in new[] { ModeType.PassengerMode, ModeType.ImpossibleTrackMode })
        {
            for (var n = 1; n <= GameplayLevels.PerMode; n++)
            {
                data.Add(mode, n);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_of_every_mode_starts_with_its_own_object_mission_clock_and_vehicle_and_passes_its_data_checks(ModeType mode, int level)
    {
        using var h = new GameplayHarness();
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = mode;
        MySceneManager.levelToLoad = level;
        h.Harness.World.Scenes.LoadNow(GameScenes.GameplayIndex);
        var s = LevelSettingManager.instance!;
        // Data checks report their findings as errors in the log, so an error line fails the level
        // even when the scene came up.
        Assert.DoesNotContain(h.Harness.LogLines.Lines, l => l.Level == Runtime.Logging.LogLevel.Error);
        Assert.False(s.Failed);
        Assert.Equal((mode == ModeType.ImpossibleTrackMode ? "Stunt track " : "Level ") + level, s.LevelObject!.Name);
        Assert.NotNull(s.LevelObject.Get<LevelContent>()!.Built);
        // Stunt tracks type missions of their own, without a voice.
        Assert.Equal(mode == ModeType.ImpossibleTrackMode ? "" : "Mission" + level, s.MissionVoice);
        if (mode == ModeType.ImpossibleTrackMode)
        {
            // The first letter is left off so that both "Pick up" and "pick up" are caught: a
            // stunt track has no passenger to fetch.
            Assert.DoesNotContain("ick up", s.MissionText, StringComparison.Ordinal);
        }
        Assert.True((s.uiTimerMinutes * 60) + s.uiTimerSeconds >= 60);
        // The gameplay screen's clock starts from the level's own countdown.
        var clock = MyTimeManager.instance!;
        // The total is read after the clock starts, because starting is what takes over the
        // countdown; 2 minutes and 5 seconds must give 125.
        clock.StartClock();
        Assert.Equal((s.uiTimerMinutes * 60) + s.uiTimerSeconds, clock.initialTotalSeconds);
        Assert.NotNull(s.SpawnedVehicleSpawner);
        if (mode == ModeType.PassengerMode)
        {
            var data = s.LevelObject.FindAllInChildren<PassengerLevelData>(includeInactive: true).Single();
            // The ride begins with the pick-up open and the destination closed, and the riders
            // have to be visible for the player to find them.
            Assert.True(data.pickUpZone!.ActiveInTree);
            Assert.False(data.dropOffZone!.ActiveInTree);
            Assert.All(data.riders, r => Assert.True(r.rider!.ActiveInTree));
        }
    }

    [Fact]
    public void A_challenge_run_switches_the_drawn_road_s_stops_and_riders_off_and_its_challenge_objects_on()
    {
        using var h = new GameplayHarness();
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = ModeType.ChallengeMode;
        MySceneManager.levelToLoad = 1;
        h.Harness.World.Scenes.LoadNow(GameScenes.GameplayIndex);
        var s = LevelSettingManager.instance!;
        var root = s.LevelObject!;
        // The drawn road keeps its passenger data, so the test can look at the same stops and
        // riders that a passenger level would use and see them off.
        var data = root.FindAllInChildren<PassengerLevelData>(includeInactive: true).Single();
        Assert.False(data.pickUpZone!.ActiveInTree);
        Assert.All(data.riders, r => Assert.False(r.rider!.ActiveInTree));
        Assert.True(root.FindChild(Rickshaw.Content.Levels.PassengerCourse.ChallengeHolder)!.ActiveInTree);
        Assert.True(data.gasCanSpawnPoints!.ActiveInTree);
        Assert.Equal("Mission16", s.MissionVoice);
    }
}

/// <summary>The game's scenes over a fresh harness.</summary>
internal sealed class GameplayHarness : IDisposable
{
    /// <summary>
    /// Registers the scenes but loads none, which leaves the test free to set the statics and
    /// preferences first.
    /// </summary>
    public GameplayHarness()
    {
        Harness = new GameHarness();
        GameScenes.Register(Harness.World.Scenes);
    }

    public GameHarness Harness { get; }

    public void Dispose() => Harness.Dispose();
}
