/*
 * Tests how a gameplay scene is set up for the chosen mode and level, and how broken level tables
 * are refused. The fixture builds a small scene whose table entries carry their own index, so a
 * wrong lookup shows in a name or number. Loading sets the static selection in MySceneManager,
 * registers the scene and loads it, and the manager applies the level during that load. The tests
 * then read the manager, the scene objects and the lighting. A change callback lets a test spoil
 * or adjust the tables before the manager uses them.
 */
using System.Numerics;
using Rickshaw.Game.Audio;
using Rickshaw.Game.Core;
using Rickshaw.Game.Level;
using Rickshaw.Game.Ui;
using Rickshaw.Game.Util;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Randomness;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Scenes;
using Rickshaw.Runtime.UI;
using Rickshaw.TestSupport;

namespace Rickshaw.Game.Tests.Level;

/// <summary>A gameplay scene in miniature: eight levels of each mode, every table filled, entries telling their index.</summary>
internal static class LevelFixture
{
    /// <summary>
    /// Matches the length of both level sequences below and the highest level number in them.
    /// </summary>
    public const int Levels = 8;

    /// <summary>
    /// Builds the scene objects and fills the manager's tables, then runs the change callback last,
    /// so it can override anything set here. It must run inside a scene build, as the manager
    /// checks and applies the tables when the load completes.
    /// </summary>
    public static LevelSettingManager Setup(World w, Action<LevelSettingManager>? change = null)
    {
        w.Create("MySceneManager").Add<MySceneManager>();
        var audio = w.Create("MyAudioManager").Add<MyAudioManager>();
        // These names must match missionAudioNames below, since a mission voice unknown to the
        // audio manager fails the build.
        audio.sounds = [.. Enumerable.Range(0, 17).Select(k => new Sound { name = "Voice" + k })];
        var s = w.Create("LevelSettingManager").Add<LevelSettingManager>();
        s.maximumLevelsInLevelMap = Levels;
        // The order is shuffled on purpose: the third level to play is level 7, so using the play
        // position instead of the level number gives a visibly wrong result.
        s.passengerModeLevelSequence = [1, 2, 7, 4, 5, 6, 3, 8];
        s.impossibleTracksModeLevelSequence = [2, 1, 3, 4, 5, 6, 7, 8];
        var environment = w.Create("passengerModeEnvironment");
        s.passengerModeEnvironment = environment;
        // The levels start switched off, so an active one can only have been switched on by the
        // manager.
        s.levels = [.. Enumerable.Range(1, Levels).Select(n => Inactive(w, "Level " + n, environment))];
        s.ImpossibleTracklevels = [.. Enumerable.Range(1, Levels).Select(n => Inactive(w, "Stunt track " + n, null))];
        s.levelObjectsToActivate = [.. Enumerable.Range(1, Levels).Select(n => new LevelObjectsToActivate { objectsToActivate = [Inactive(w, "extra on " + n, null)] })];
        s.levelObjectsToDeactivate = [.. Enumerable.Range(1, Levels).Select(n => new LevelObjectsToDeactivate { objectsToDeactivate = [w.Create("extra off " + n)] })];
        s.challangeModeObjectsToActivate = [Inactive(w, "fuel gauge", null)];
        s.challangeModeObjectsToDeactivate = [w.Create("passengers")];
        // The mission tables need 17 entries, and the last, index 16, belongs to the challenge
        // mode.
        s.missionStatements = [.. Enumerable.Range(0, 17).Select(k => "Mission text " + k)];
        s.missionAudioNames = [.. Enumerable.Range(0, 17).Select(k => "Voice" + k)];
        // Minutes are the index plus one and seconds the index, so entry 6 reads 7:06 and entry 0
        // still starts above zero.
        s.timerMinutes = [.. Enumerable.Range(0, 17).Select(k => k + 1)];
        s.timerSeconds = [.. Enumerable.Range(0, 17).Select(k => k)];
        // The stunt timers start at 20:30, so they cannot be mistaken for passenger timers: entry
        // 1 reads 21:31.
        s.timerMinutesImpossibleTracks = [.. Enumerable.Range(0, Levels).Select(k => 20 + k)];
        s.timerSecondsImpossibleTracks = [.. Enumerable.Range(0, Levels).Select(k => 30 + k)];
        var typed = w.Create("uiMissionStatement");
        s.uiMissionStatement = typed.Add<UiText>();
        typed.Add<TypeWriterEffect>();
        // Walks the manager's own lists of material slots, so a slot added there is filled here
        // too, provided its fields follow the naming pattern.
        foreach (var slot in LevelSettingManager.AlwaysApplied.Concat(LevelSettingManager.Trees))
        {
            Fill(s, slot.Name);
        }

        s.skyBoxMaterialPallete = [.. Enumerable.Range(0, Levels).Select(k => new Material("sky " + k))];
        s.impossibleTracksSkyBoxMaterialPallete = [.. Enumerable.Range(0, Levels).Select(k => new Material("stunt sky " + k))];
        // The red part carries the index in tenths, so level index 6 gives 0.6.
        s.skyLighting = [.. Enumerable.Range(0, Levels).Select(k => new LevelLighting { ambient = new Rgba(k / 10f, 0, 0) })];
        var pivot = w.Create("cameraPivot");
        var camera = w.Create("Main Camera", pivot);
        s.followCamera = camera.Add<Camera>();
        // Differs from the 1000 a stunt track sets, so a test can tell whether the far clip was
        // changed.
        s.followCamera.FarClip = 500f;
        camera.Add<CullingLayerDistance>();
        s.waterCamera = w.Create("waterCamera").Add<Camera>();
        s.miniMapCanvas = w.Create("MiniMapCanvas");
        s.trafficSpawnerParent = w.Create("trafficSpawnerParent");
        // Built directly instead of through the world, as it serves as a template; the spawner
        // placed in the scene is read from SpawnedVehicleSpawner.
        s.vehicleSpawner = new SceneObject("VehicleSpawnerGamePlay");
        // Passenger starts lie at X 0 to 7 facing yaw 0, stunt starts from X 100 facing yaw 90, so
        // position and heading both tell which table was used.
        s.vehicleSpawnPositions = [.. Enumerable.Range(0, Levels).Select(k => Point(w, "start " + k, k, 0f))];
        s.ImpossibleTracksVehicleSpawnPositions = [.. Enumerable.Range(0, Levels).Select(k => Point(w, "stunt start " + k, 100 + k, 90f))];
        change?.Invoke(s);
        return s;
    }

    private static SceneObject Inactive(World w, string name, SceneObject? parent)
    {
        var o = w.Create(name, parent);
        o.SetActive(false);
        return o;
    }

    private static SceneObject Point(World w, string name, float x, float yaw)
    {
        var o = w.Create(name);
        // Pitched like a start on a climb: the camera pivot must not inherit the pitch.
        o.SetWorldPose(new Vector3(x, 1f, 0f), MathX.Euler(-6f, yaw, 0f));
        return o;
    }

    /// <summary>
    /// Finds a slot's fields by name through reflection. "cliffMaterial" gives the prefix "cliff",
    /// which leads to cliffLevelTextures, xTilingCliffMaterials and yTilingCliffMaterials. GetField
    /// returns null for a field that is missing or not public, so renaming one breaks the fixture
    /// with a null reference.
    /// </summary>
    private static void Fill(LevelSettingManager s, string materialField)
    {
        var prefix = materialField[..^"Material".Length];
        var upper = char.ToUpperInvariant(prefix[0]) + prefix[1..];
        var t = typeof(LevelSettingManager);
        t.GetField(materialField)!.SetValue(s, new Material(materialField));
        t.GetField(prefix + "LevelTextures")!.SetValue(s, Enumerable.Range(0, Levels).Select(k => new Texture(1, 1, prefix + " " + k)).ToArray<Texture?>());
        // X tiling is the index and Y tiling the index plus a half, so swapped axes show up: index
        // 6 gives 6 and 6.5.
        t.GetField("xTiling" + upper + "Materials")!.SetValue(s, Enumerable.Range(0, Levels).Select(k => (float)k).ToArray());
        t.GetField("yTiling" + upper + "Materials")!.SetValue(s, Enumerable.Range(0, Levels).Select(k => k + 0.5f).ToArray());
    }

    /// <summary>
    /// Sets the selection before loading, since the manager reads it while the scene is built. It
    /// overwrites totalLevels with 8, so a test that needs another value must set it in the change
    /// callback. A level of 0 stands for the home scene.
    /// </summary>
    public static LevelSettingManager Load(GameHarness h, ModeType mode, int levelToLoad, Action<LevelSettingManager>? change = null)
    {
        MySceneManager.modeSelected = mode;
        MySceneManager.levelToLoad = levelToLoad;
        MySceneManager.totalLevels = Levels;
        LevelSettingManager? made = null;
        h.World.Scenes.Register(new DelegateScene("Gameplay", w => made = Setup(w, change)));
        // An empty loading scene gives the manager somewhere to go when it sends the player home.
        h.World.Scenes.Register(new DelegateScene(MySceneManager.LoadingSceneName, _ => { }));
        h.World.Scenes.LoadNow("Gameplay");
        return made!;
    }
}

public class LevelSettingManagerTests
{
    [Fact]
    public void A_passenger_level_takes_everything_from_the_index_its_sequence_gives()
    {
        using var h = new GameHarness();
        var s = LevelFixture.Load(h, ModeType.PassengerMode, 3);

        Assert.Same(s, LevelSettingManager.instance);
        // The third sequence entry is level 7, and its tables are read at index 6 from here on.
        Assert.Equal(7, s.currentLevelNumber);
        Assert.Equal("Level 7", s.LevelObject!.Name);
        Assert.True(s.levels[6]!.ActiveSelf);
        Assert.Equal(1, s.levels.Count(l => l!.ActiveSelf));
        Assert.True(s.levelObjectsToActivate[6].objectsToActivate[0]!.ActiveSelf);
        Assert.False(s.levelObjectsToDeactivate[6].objectsToDeactivate[0]!.ActiveSelf);
        // The neighbouring level's object must stay on, which shows that only the chosen entry was
        // applied.
        Assert.True(s.levelObjectsToDeactivate[5].objectsToDeactivate[0]!.ActiveSelf);
        Assert.Equal("Mission text 6", s.uiMissionStatement!.Owner.Get<TypeWriterEffect>()!.textToWrite);
        Assert.Equal("Voice6", s.uiMissionStatement.Owner.Get<TypeWriterEffect>()!.musicFileNameToPlay);
        Assert.Equal((7, 6), (s.uiTimerMinutes, s.uiTimerSeconds));
        Assert.Equal("road 6", s.roadMaterial!.MainTexture!.Name);
        Assert.Equal(new Vector2(6f, 6.5f), s.tunnelMaterial!.TextureScale);
        Assert.Equal("tree4 6", s.tree4Material!.MainTexture!.Name);
        var lighting = SceneLighting.Of(h.World);
        Assert.Equal("sky 6", lighting.Sky.Material!.Name);
        Assert.Equal(0.6f, lighting.AmbientColor.R, 4);
        Assert.True(s.miniMapCanvas!.ActiveSelf);
        Assert.Equal(500f, s.followCamera!.FarClip);

        // The vehicle spawner stands on start point 7; the pivot sits 2 right, 2 up, 7 back, level, yawed -50.
        var start = s.vehicleSpawnPositions[6]!;
        Assert.Equal(start.WorldPosition, s.SpawnedVehicleSpawner!.WorldPosition);
        var pivot = s.followCamera!.Owner.Parent!;
        Assert.True(MathX.Approximately(start.WorldPosition + Vector3.Transform(new Vector3(2, 2, -7), start.WorldRotation), pivot.WorldPosition, 1e-4f));
        // The offset above follows the start's pitch of 6 degrees, but the pivot's own rotation
        // must stay level. Wrap180 keeps an angle just under 360 from failing the comparison with
        // 0.
        var euler = MathX.ToEuler(pivot.WorldRotation);
        Assert.Equal(0f, MathX.Wrap180(euler.X), 3);
        Assert.Equal(0f, MathX.Wrap180(euler.Z), 3);
        Assert.Equal(-50f, MathX.Wrap180(euler.Y), 3);
    }

    [Fact]
    public void A_stunt_track_switches_off_the_passenger_world_and_uses_its_own_timer_sky_and_start()
    {
        using var h = new GameHarness();
        var s = LevelFixture.Load(h, ModeType.ImpossibleTrackMode, 1);

        // The first stunt entry is level 2, so the stunt tables are read at index 1.
        Assert.Equal(2, s.currentLevelNumber);
        Assert.Equal("Stunt track 2", s.LevelObject!.Name);
        Assert.False(s.passengerModeEnvironment!.ActiveSelf);
        Assert.False(s.miniMapCanvas!.ActiveSelf);
        Assert.False(s.trafficSpawnerParent!.ActiveSelf);
        Assert.False(s.waterCamera!.Owner.ActiveSelf);
        Assert.Equal(1000f, s.followCamera!.FarClip);
        Assert.Equal(CameraClear.Sky, s.followCamera.Clear);
        // The per-layer culling distances are switched off along with the passenger world, while
        // the far clip doubles from 500 to 1000.
        Assert.False(s.followCamera.Owner.Get<CullingLayerDistance>()!.Enabled);
        Assert.Equal((21, 31), (s.uiTimerMinutes, s.uiTimerSeconds));
        Assert.Equal("stunt sky 1", SceneLighting.Of(h.World).Sky.Material!.Name);
        Assert.Equal(s.ImpossibleTracksVehicleSpawnPositions[1]!.WorldPosition, s.SpawnedVehicleSpawner!.WorldPosition);
        // The pivot's -50 degrees are added to the start's heading of 90, which gives 40.
        Assert.Equal(-50f + 90f, MathX.Wrap180(MathX.ToEuler(s.followCamera.Owner.Parent!.WorldRotation).Y), 3);
    }

    [Fact]
    public void A_challenge_run_draws_from_the_first_total_levels_entries_and_saves_the_draw_before_play()
    {
        using var h = new GameHarness();
        SaveData.instance = new SaveData();
        GameRandom.Seed(3);
        MySceneManager.totalLevels = 3;
        // Load has put the total back to 8, so the callback lowers it to 3 again before the
        // manager draws.
        var s = LevelFixture.Load(h, ModeType.ChallengeMode, 1, m => MySceneManager.totalLevels = 3);

        // The first three entries of the passenger sequence are 1, 2 and 7; the draw takes from
        // these and not from levels 1 to 3.
        Assert.Contains(s.currentLevelNumber, new[] { 1, 2, 7 });
        Assert.Equal("Level " + s.currentLevelNumber, s.LevelObject!.Name);
        // Texts and timer come from the challenge entry 16 whichever level is drawn, so the timer
        // reads 17:16.
        Assert.Equal("Mission text 16", s.uiMissionStatement!.Owner.Get<TypeWriterEffect>()!.textToWrite);
        Assert.Equal((17, 16), (s.uiTimerMinutes, s.uiTimerSeconds));
        Assert.True(s.challangeModeObjectsToActivate[0]!.ActiveSelf);
        Assert.False(s.challangeModeObjectsToDeactivate[0]!.ActiveSelf);
        Assert.Equal([s.currentLevelNumber], SaveData.instance.LastLevelStats);
        Assert.Contains("\"LastLevelStats\"", File.ReadAllText(h.SavePath), StringComparison.Ordinal);
        // The saved list must be a copy, or later draws would change the save data without a save.
        Assert.NotSame(s.randomList, SaveData.instance.LastLevelStats);
    }

    [Fact]
    public void The_challenge_draw_starts_over_instead_of_looping_when_every_candidate_was_drawn_recently()
    {
        using var h = new GameHarness();
        SaveData.instance = new SaveData();
        var s = LevelFixture.Load(h, ModeType.ChallengeMode, 1);

        // More levels asked for than the sequence holds, and all of them drawn lately.
        MySceneManager.totalLevels = 40;
        s.randomList = [1, 2, 7, 4, 5, 6, 3, 8];
        s.sceneStoreCoutner = 0;
        s.GenerateRandomLevelNumber();
        Assert.InRange(s.currentLevelNumber, 1, LevelFixture.Levels);
        // Only the new draw is left, which shows that the list of recent levels was emptied
        // instead of extended.
        Assert.Equal([s.currentLevelNumber], s.randomList);

        // Draws that leave one candidate free take that one.
        MySceneManager.totalLevels = 3;
        // The candidates are 1, 2 and 7; with 1 and 7 drawn lately only 2 is left, so the result
        // needs no seed.
        s.randomList = [1, 7];
        s.GenerateRandomLevelNumber();
        Assert.Equal(2, s.currentLevelNumber);
    }

    [Fact]
    public void The_home_scene_takes_the_look_of_level_six_and_makes_no_vehicle()
    {
        using var h = new GameHarness();
        // Level 0 selects the home scene. One texture table is emptied to show that a missing tree
        // texture is accepted there, although the same gap in a gameplay level fails the build.
        var s = LevelFixture.Load(h, ModeType.PassengerMode, 0, m => m.tree1LevelTextures = []);

        Assert.True(s.currentSceneIsMainMenu);
        Assert.Equal(6, s.currentLevelNumber);
        Assert.All(s.levels, l => Assert.False(l!.ActiveSelf));
        Assert.Null(s.SpawnedVehicleSpawner);
        // Level 6 is read at index 5.
        Assert.Equal("road 5", s.roadMaterial!.MainTexture!.Name);
        Assert.Null(s.tree1Material!.MainTexture);
        Assert.Equal("sky 5", SceneLighting.Of(h.World).Sky.Material!.Name);
        Assert.Null(s.uiMissionStatement!.Owner.Get<TypeWriterEffect>()!.textToWrite);
    }

    [Fact]
    public void A_level_beyond_the_sequence_logs_an_error_and_goes_home_instead_of_starting_without_a_level()
    {
        using var h = new GameHarness();
        // Play position 12 asks for sequence index 11, while the sequence ends at index 7.
        var s = LevelFixture.Load(h, ModeType.PassengerMode, 12);

        Assert.True(s.Failed);
        Assert.True(h.LogLines.Contains(LogLevel.Error, "table 'passengerModeLevelSequence' has no entry 11"));
        Assert.Equal(0, MySceneManager.levelToLoad);
        Assert.All(s.levels, l => Assert.False(l!.ActiveSelf));
        Assert.Null(s.SpawnedVehicleSpawner);
        // The change of scene is only requested during the load; a frame has to pass before the
        // loading scene is active.
        h.Host.Frame();
        Assert.Equal(MySceneManager.LoadingSceneName, h.World.Scenes.ActiveScene!.Name);
    }

    /// <summary>
    /// Pairs the name of a fault, which selects a case in the test below, with text that the build
    /// error must contain. A new row needs a matching case, or the tables stay whole and no
    /// exception comes.
    /// </summary>
    public static TheoryData<string, string> BrokenTables => new()
    {
        { "mission", "table 'missionStatements' has 16 entries, needs 17 (entry 16 is the challenge mode's)" },
        { "voice", "missionAudioNames[4] 'Nobody' is not a sound of the scene's MyAudioManager" },
        { "countdown", "timerMinutesImpossibleTracks[2] starts the countdown at 0:00; it must start above zero" },
        { "spawns", "table 'vehicleSpawnPositions' has 0 entries, needs 8" },
        { "level", "table 'levels' has 7 entries, needs 8" },
        { "sequence", "passengerModeLevelSequence[1] is level 9; levels run from 1 to 8" },
        { "texture", "table 'cliffMaterial textures' has 3 entries, needs 8" },
        { "sky", "table 'skyBoxMaterialPallete' has 0 entries, needs 8" },
        { "spawner", "vehicleSpawner is not set" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_table_that_cannot_serve_every_level_fails_the_scene_build(string broken, string message)
    {
        using var h = new GameHarness();
        MySceneManager.modeSelected = ModeType.PassengerMode;
        MySceneManager.levelToLoad = 1;
        // The scene is loaded as passenger level 1, yet faults in stunt tables and in other
        // levels' entries must fail it too: the check covers the tables as a whole, not just the
        // entries about to be used.
        h.World.Scenes.Register(new DelegateScene("Gameplay", w => LevelFixture.Setup(w, s =>
        {
            switch (broken)
            {
                case "mission": s.missionStatements = s.missionStatements[..16]; break;
                case "voice": s.missionAudioNames[4] = "Nobody"; break;
                // Both parts have to be zero, since 0:32 would still be a valid countdown.
                case "countdown": s.timerMinutesImpossibleTracks[2] = 0; s.timerSecondsImpossibleTracks[2] = 0; break;
                case "spawns": s.vehicleSpawnPositions = []; break;
                case "level": s.levels = s.levels[..7]; break;
                case "sequence": s.passengerModeLevelSequence[1] = 9; break;
                case "texture": s.cliffLevelTextures = s.cliffLevelTextures[..3]; break;
                case "sky": s.skyBoxMaterialPallete = []; break;
                case "spawner": s.vehicleSpawner = null; break;
            }
        })));
        // The fault surfaces as a failed load, so a broken scene is stopped before it can be
        // played.
        var e = Assert.Throws<SceneBuildException>(() => h.World.Scenes.LoadNow("Gameplay"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
