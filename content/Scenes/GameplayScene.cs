using Rickshaw.Content.Audio;
using Rickshaw.Content.Levels;
using Rickshaw.Content.Pictures;
using Rickshaw.Content.Roads;
using Rickshaw.Content.Textures;
using Rickshaw.Content.Vehicles;
using Rickshaw.Game.Core;
using Rickshaw.Game.Level;
using Rickshaw.Game.Util;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Scenes;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Scenes;

/// <summary>What the loading screen made off the main thread for the gameplay scene.</summary>
public sealed record GameplayPreparation(GameplayMaterials Materials, LookSet? Set, int Number, LevelSceneryResult? Level);

/// <summary>
/// The gameplay scene: every passenger level and stunt track as a light root (its start point and
/// the holders later parts fill), the level set-up with all its tables, the shared scenery materials,
/// the camera rig and the mission line. Only the level that is played builds its road and scenery;
/// when mode and level are known before the switch, the loading screen builds it on a worker thread.
/// </summary>
public sealed class GameplayScene : SceneDefinition
{
    public const string SceneName = "Gameplay";

    public override string Name => SceneName;

    public override object? Prepare(IProgress<float> progress)
    {
        // The gameplay screen's pictures and the scene's sounds (mission voices among them) are made off the main thread first.
        ContentWarmUp.Run(UiPictures.InGroups(UiPictures.HudGroup, UiPictures.ControlsGroup, UiPictures.MinimapGroup, UiPictures.GameplayGroup), SceneSounds.Gameplay, new ProgressSpan(progress, 0f, 0.25f));

        // The table textures were started at program start; the loading screen waits for them here.
        GameplayTextures.WaitUntilWarm();
        progress.Report(0.3f);
        var materials = GameplayMaterials.Create();
        GameplayLevels.WarmCentreLines();
        progress.Report(0.4f);
        if (GameplayLevels.Chosen(MySceneManager.modeSelected, MySceneManager.levelToLoad) is not { } chosen)
        {
            return new GameplayPreparation(materials, null, 0, null);
        }

        var level = LevelContent.Make(chosen.Set, chosen.Number, materials);
        progress.Report(1f);
        return new GameplayPreparation(materials, chosen.Set, chosen.Number, level);
    }

    public override void Build(World w, object? prepared)
    {
        // First: the ad manager must exist when the gameplay screen is enabled.
        AdsContent.Build(w);
        var ready = prepared as GameplayPreparation ?? new GameplayPreparation(GameplayMaterials.Create(), null, 0, null);
        w.Create("MySceneManager").Add<MySceneManager>();
        SceneSounds.Build(w, SceneSounds.Gameplay);

        var setup = w.Create("LevelSettingManager").Add<LevelSettingManager>();
        setup.maximumLevelsInLevelMap = LoadingScene.LevelsInLevelMap;
        setup.passengerModeLevelSequence = [.. GameplayLevels.PassengerSequence];
        setup.impossibleTracksModeLevelSequence = [.. GameplayLevels.StuntSequence];
        // The stunt tracks have missions of their own; the passenger roads and the challenge share the recorded ones.
        var stuntMode = MySceneManager.modeSelected == ModeType.ImpossibleTrackMode;
        setup.missionStatements = stuntMode ? GameplayLevels.StuntMissionStatements() : GameplayLevels.MissionStatements();
        setup.missionAudioNames = stuntMode ? GameplayLevels.StuntMissionVoices() : GameplayLevels.MissionVoices();

        var environment = w.Create("passengerModeEnvironment");
        var stunts = w.Create("ImpossibleTracks");
        setup.passengerModeEnvironment = environment;
        setup.levels = BuildLevels(w, environment, LookSet.Passenger, ready, out var starts, out var passengerSeconds);
        setup.vehicleSpawnPositions = starts;
        setup.ImpossibleTracklevels = BuildLevels(w, stunts, LookSet.StuntTrack, ready, out var stuntStarts, out var stuntSeconds);
        setup.ImpossibleTracksVehicleSpawnPositions = stuntStarts;
        setup.challangeModeObjectsToDeactivate = [.. setup.levels.Select(l => l!.FindChild(PassengerCourse.StopsHolder))];
        setup.challangeModeObjectsToActivate = [.. setup.levels.Select(l => l!.FindChild(PassengerCourse.ChallengeHolder))];

        // Entry 15 stands for a sixteenth level there is none of; entry 16 is the challenge run's (its
        // clock counts up, but the entry must start above zero like the others).
        int[] withChallenge = [.. passengerSeconds, passengerSeconds[^1], passengerSeconds.Max()];
        setup.timerMinutes = [.. withChallenge.Select(s => s / 60)];
        setup.timerSeconds = [.. withChallenge.Select(s => s % 60)];
        setup.timerMinutesImpossibleTracks = [.. stuntSeconds.Select(s => s / 60)];
        setup.timerSecondsImpossibleTracks = [.. stuntSeconds.Select(s => s % 60)];
        setup.levelObjectsToActivate = [.. setup.levels.Select(_ => new LevelObjectsToActivate())];
        setup.levelObjectsToDeactivate = [.. setup.levels.Select(_ => new LevelObjectsToDeactivate())];

        FillLooks(setup, ready.Materials);
        BuildCameras(w, setup);

        // The gameplay screen's mission panel types the level's mission.
        var screen = GameplayScreen.Build(w);
        setup.uiMissionStatement = screen.mission?.FindDescendant("uiMissionStatement")?.Get<UiText>();
        setup.vehicleSpawner = PlayerVehicleSet.Build(w, setup.cameraPivot!, screen);
        GameplayScreen.WireDriving(screen, setup.cameraPivot, setup.miniMapCanvas);
        LevelPlay.WireScene(w, screen, setup, setup.vehicleSpawner.Get<Game.Vehicles.VehicleSpawnerGamePlay>());

        // The minimap on the level's minimap canvas, which the story and the passenger stops switch.
        MinimapContent.Build(w, setup.miniMapCanvas!);
        screen.MiniMapCanvas ??= setup.miniMapCanvas;
        if (setup.vehicleSpawner.Get<Game.Vehicles.VehicleSpawnerGamePlay>() is { } spawner)
        {
            MinimapContent.MarkPlayerVehicles(spawner);
        }
    }

    /// <summary>The light root of every level of a set: inactive, with its start point and its content built on showing.</summary>
    private static SceneObject?[] BuildLevels(World w, SceneObject parent, LookSet set, GameplayPreparation ready, out SceneObject?[] starts, out int[] countdowns)
    {
        var roots = new SceneObject?[GameplayLevels.PerMode];
        starts = new SceneObject?[GameplayLevels.PerMode];
        countdowns = new int[GameplayLevels.PerMode];
        for (var i = 0; i < roots.Length; i++)
        {
            var number = i + 1;
            var root = w.Create((set == LookSet.StuntTrack ? "Stunt track " : "Level ") + number, parent);
            root.SetActive(false);
            var path = GameplayLevels.CentreLine(set, number);
            var start = path.FrameAt(GameplayLevels.StartDistance);
            var point = w.Create("Vehicle spawn point", root);
            point.SetLocalPose(start.Position + (start.Up * GameplayLevels.StartLift), MathX.LookRotation(start.Forward));
            starts[i] = point;
            RoadRoutes.Add(root, set, number, path, GameplayLevels.StartDistance);
            var driven = set == LookSet.StuntTrack ? path.Length + LevelScenery.StuntCourseLength(number) : path.Length;
            countdowns[i] = LevelTimers.CountdownSeconds(set, number, driven);

            if (set == LookSet.Passenger)
            {
                // The holders the challenge run switches: the stops and riders off, its own objects on.
                w.Create(PassengerCourse.StopsHolder, root);
                w.Create(PassengerCourse.ChallengeHolder, root).SetActive(false);
            }

            var content = root.Add<LevelContent>();
            content.set = set;
            content.number = number;
            content.Configure(ready.Materials, ready.Set == set && ready.Number == number ? ready.Level : null);
            if (set == LookSet.Passenger)
            {
                // Traffic and birds join the level once its content is built.
                root.Add<Traffic.LevelLife>();
            }
            roots[i] = root;
        }

        return roots;
    }

    /// <summary>The shared materials with every passenger level's textures and tiling, and each level's sky and light.</summary>
    private static void FillLooks(LevelSettingManager setup, GameplayMaterials m)
    {
        void Slot(SceneryMaterial slot, Action<Material, Texture?[], float[], float[]> set)
        {
            var (x, y) = LevelLooks.Tiling(LookSet.Passenger, slot);
            set(m.For(slot), GameplayTextures.Table(slot), x, y);
        }

        Slot(SceneryMaterial.Road, (mat, t, x, y) => (setup.roadMaterial, setup.roadLevelTextures, setup.xTilingRoadMaterials, setup.yTilingRoadMaterials) = (mat, t, x, y));
        Slot(SceneryMaterial.SideRocks, (mat, t, x, y) => (setup.sideRocksMaterial, setup.sideRocksLevelTextures, setup.xTilingSideRocksMaterials, setup.yTilingSideRocksMaterials) = (mat, t, x, y));
        Slot(SceneryMaterial.RoadBridges, (mat, t, x, y) => (setup.roadBridgesMaterial, setup.roadBridgesLevelTextures, setup.xTilingRoadBridgesMaterials, setup.yTilingRoadBridgesMaterials) = (mat, t, x, y));
        Slot(SceneryMaterial.Wall, (mat, t, x, y) => (setup.wallMaterial, setup.wallLevelTextures, setup.xTilingWallMaterials, setup.yTilingWallMaterials) = (mat, t, x, y));
        Slot(SceneryMaterial.Ground, (mat, t, x, y) => (setup.groundMaterial, setup.groundLevelTextures, setup.xTilingGroundMaterials, setup.yTilingGroundMaterials) = (mat, t, x, y));
        Slot(SceneryMaterial.GrandGround, (mat, t, x, y) => (setup.grandGroundMaterial, setup.grandGroundLevelTextures, setup.xTilingGrandGroundMaterials, setup.yTilingGrandGroundMaterials) = (mat, t, x, y));
        Slot(SceneryMaterial.CowboyLand, (mat, t, x, y) => (setup.cowboyLandMaterial, setup.cowboyLandLevelTextures, setup.xTilingCowboyLandMaterials, setup.yTilingCowboyLandMaterials) = (mat, t, x, y));
        Slot(SceneryMaterial.Cliff, (mat, t, x, y) => (setup.cliffMaterial, setup.cliffLevelTextures, setup.xTilingCliffMaterials, setup.yTilingCliffMaterials) = (mat, t, x, y));
        Slot(SceneryMaterial.Tunnel, (mat, t, x, y) => (setup.tunnelMaterial, setup.tunnelLevelTextures, setup.xTilingTunnelMaterials, setup.yTilingTunnelMaterials) = (mat, t, x, y));
        Slot(SceneryMaterial.Tree1, (mat, t, x, y) => (setup.tree1Material, setup.tree1LevelTextures, setup.xTilingTree1Materials, setup.yTilingTree1Materials) = (mat, t, x, y));
        Slot(SceneryMaterial.Tree2, (mat, t, x, y) => (setup.tree2Material, setup.tree2LevelTextures, setup.xTilingTree2Materials, setup.yTilingTree2Materials) = (mat, t, x, y));
        Slot(SceneryMaterial.Tree3, (mat, t, x, y) => (setup.tree3Material, setup.tree3LevelTextures, setup.xTilingTree3Materials, setup.yTilingTree3Materials) = (mat, t, x, y));
        Slot(SceneryMaterial.Tree4, (mat, t, x, y) => (setup.tree4Material, setup.tree4LevelTextures, setup.xTilingTree4Materials, setup.yTilingTree4Materials) = (mat, t, x, y));

        // Each level draws its own minimap picture with its road; the table stays empty so the material keeps it.
        setup.miniMapMaterial = m.MiniMap;
        setup.skyBoxMaterialPallete = Skies(LookSet.Passenger, out var passengerLight);
        setup.skyLighting = passengerLight;
        setup.impossibleTracksSkyBoxMaterialPallete = Skies(LookSet.StuntTrack, out var stuntLight);
        setup.impossibleTracksSkyLighting = stuntLight;
    }

    private static Material?[] Skies(LookSet set, out LevelLighting[] lighting)
    {
        var looks = Enumerable.Range(1, GameplayLevels.PerMode).Select(n => LevelLooks.For(set, n)).ToArray();
        lighting = [.. looks.Select(l => new LevelLighting
        {
            ambient = l.Sky.Ambient,
            sunColor = l.Sky.Sun,
            sunElevation = l.Sky.SunElevation,
            sunBearing = l.Sky.SunBearing,
            fogColor = l.Sky.Fog,
            fogStart = l.Sky.FogStart,
            fogEnd = l.Sky.FogEnd,
        })];
        return [.. looks.Select(l => new Material($"sky {(set == LookSet.StuntTrack ? "Stunt track" : "Level")} {l.Number}")
        {
            MainTexture = l.Sky.ToPicture(),
            Shading = ShadingModel.Unlit,
        })];
    }

    /// <summary>
    /// The camera pivot with the main camera; the vehicle kit's follow camera drives the pivot. The water
    /// camera and the minimap canvas are the objects the stunt tracks switch off.
    /// </summary>
    private static void BuildCameras(World w, LevelSettingManager setup)
    {
        var pivot = w.Create("cameraPivot");
        var main = w.Create("Main Camera", pivot);
        main.Tag = Camera.MainCameraTag;
        var camera = main.Add<Camera>();
        camera.FarClip = 650f;
        camera.Clear = CameraClear.Sky;
        main.Add<CullingLayerDistance>();
        setup.followCamera = camera;
        setup.cameraPivot = pivot;

        var water = w.Create("waterCamera");
        var waterCamera = water.Add<Camera>();
        // It renders nothing until the water surfaces get their reflections.
        waterCamera.Enabled = false;
        setup.waterCamera = waterCamera;
        setup.miniMapCanvas = UiKit.Canvas(w, "MiniMapCanvas", sortOrder: 5);
        setup.trafficSpawnerParent = w.Create("trafficSpawnerParent");
    }
}
