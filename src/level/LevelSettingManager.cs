using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Game.Util;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Randomness;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Level;

/// <summary>The objects one level switches on.</summary>
[Serializable]
public sealed class LevelObjectsToActivate
{
    public SceneObject?[] objectsToActivate = [];
}

/// <summary>The objects one level switches off.</summary>
[Serializable]
public sealed class LevelObjectsToDeactivate
{
    public SceneObject?[] objectsToDeactivate = [];
}

/// <summary>
/// The light of a level beside its sky material: sun, ambient light and fog. The sky material alone
/// would leave every level lit the same.
/// </summary>
[Serializable]
public sealed class LevelLighting
{
    public Rgba ambient = SceneLighting.DefaultAmbient;
    public Rgba sunColor = SceneLighting.DefaultSunColor;

    /// <summary>Degrees above the horizon, and the compass bearing the sunlight comes from.</summary>
    public float sunElevation = 45f;
    public float sunBearing = 35f;
    public Rgba fogColor = new(0.7f, 0.78f, 0.86f);
    public float fogStart = 120f;
    public float fogEnd = 600f;
}

/// <summary>
/// Turns the mode and level carried between scenes into the running level, once, at the scene's creation:
/// the level object and its extra objects, the mission text and voice, the countdown's start, the textures
/// and tiling of the shared scenery materials, the sky and light, and the player's start. In challenge
/// mode it draws the level and writes the draw to the save file. Every table is checked when the scene is
/// built, so a level can never start without its data.
/// </summary>
public sealed partial class LevelSettingManager : Component, ISceneDataCheck
{
    /// <summary>Index of the challenge mode's entry in the mission, voice and timer tables.</summary>
    public const int ChallengeEntry = 16;

    /// <summary>The home scene takes the look of level 6.</summary>
    public const int HomeLevelNumber = 6;

    /// <summary>Recent challenge draws kept before the list starts over.</summary>
    public const int RecentDrawsKept = 5;

    private static readonly InstanceSlot<LevelSettingManager> slot = new();

    public ModeType currentMode;
    public int totalLevels;
    public int currentLevelNumber;
    public int uiTimerMinutes;
    public int uiTimerSeconds;

    public int[] passengerModeLevelSequence = [];
    public int[] impossibleTracksModeLevelSequence = [];
    public SceneObject?[] levels = [];
    public SceneObject?[] ImpossibleTracklevels = [];
    public LevelObjectsToActivate[] levelObjectsToActivate = [];
    public LevelObjectsToDeactivate[] levelObjectsToDeactivate = [];
    public SceneObject?[] challangeModeObjectsToActivate = [];
    public SceneObject?[] challangeModeObjectsToDeactivate = [];
    public SceneObject? passengerModeEnvironment;
    public string[] missionStatements = [];
    public string[] missionAudioNames = [];
    public int[] timerMinutes = [];
    public int[] timerSeconds = [];
    public int[] timerMinutesImpossibleTracks = [];
    public int[] timerSecondsImpossibleTracks = [];
    public UiText? uiMissionStatement;

    public Material?[] skyBoxMaterialPallete = [];
    public Material?[] impossibleTracksSkyBoxMaterialPallete = [];

    /// <summary>Sun, ambient light and fog that go with each sky, by level index.</summary>
    public LevelLighting[] skyLighting = [];
    public LevelLighting[] impossibleTracksSkyLighting = [];

    public Camera? followCamera;
    public Camera? waterCamera;
    public SceneObject? miniMapCanvas;
    public SceneObject? trafficSpawnerParent;

    /// <summary>
    /// The camera pivot the start pose is given to. The gameplay screen owns it; until that screen exists
    /// in a scene, the follow camera's parent stands in.
    /// </summary>
    public SceneObject? cameraPivot;

    public SceneObject? vehicleSpawner;
    public SceneObject?[] vehicleSpawnPositions = [];
    public SceneObject?[] ImpossibleTracksVehicleSpawnPositions = [];

    public List<int> randomList = [];
    public int sceneStoreCoutner;
    public bool currentSceneIsMainMenu;

    /// <summary>Levels each level map needs; the tables are checked against it.</summary>
    public int maximumLevelsInLevelMap = 15;

    private bool failed;

    public static LevelSettingManager? instance => slot.Value;

    /// <summary>The mission sentence and voice handed to the mission panel.</summary>
    public string MissionText { get; private set; } = "";

    public string MissionVoice { get; private set; } = "";

    /// <summary>The level object shown, the vehicle spawner made and the start point used (null before).</summary>
    public SceneObject? LevelObject { get; private set; }

    public SceneObject? SpawnedVehicleSpawner { get; private set; }

    public SceneObject? StartPoint { get; private set; }

    /// <summary>True when a table could not serve the level and the scene went home.</summary>
    public bool Failed => failed;

    protected override void OnCreated()
    {
        slot.Claim(this);
        randomList = [];
        sceneStoreCoutner = 0;
        currentMode = MySceneManager.modeSelected;
        totalLevels = MySceneManager.totalLevels;
        var look = HomeLevelNumber - 1;
        if (MySceneManager.levelToLoad == 0)
        {
            currentLevelNumber = 0;
            currentSceneIsMainMenu = true;
        }
        else if (currentMode == ModeType.ImpossibleTrackMode)
        {
            passengerModeEnvironment?.SetActive(false);
            currentLevelNumber = Entry(impossibleTracksModeLevelSequence, MySceneManager.levelToLoad - 1, nameof(impossibleTracksModeLevelSequence));
        }
        else if (currentMode == ModeType.PassengerMode)
        {
            currentLevelNumber = Entry(passengerModeLevelSequence, MySceneManager.levelToLoad - 1, nameof(passengerModeLevelSequence));
        }

        if (failed)
        {
            return;
        }

        if (currentSceneIsMainMenu)
        {
            currentLevelNumber = HomeLevelNumber;
        }
        else
        {
            SetMissionAndTimer(currentLevelNumber - 1);
            if (currentMode == ModeType.ChallengeMode)
            {
                GenerateRandomLevelNumber();
                SetChallangeModeObjectstoHideAndShow();
            }

            var i = currentLevelNumber - 1;
            ShowSelectedLevel(i);
            SetLevelsObjectstoShow(i);
            SetLevelsObjectstoHide(i);
            look = i;
        }

        if (failed)
        {
            return;
        }

        SetMaterials(look);
        if (!currentSceneIsMainMenu && !failed)
        {
            SpawnVehicle(currentLevelNumber - 1);
        }

        if (!failed && !currentSceneIsMainMenu)
        {
            Log.Info($"LevelSettingManager: {currentMode} level {MySceneManager.levelToLoad} plays level {currentLevelNumber} ({LevelObject?.Name ?? "no level object"}).");
        }
    }

    /// <summary>The mission text and voice, and the countdown's start; the challenge mode has its own entry.</summary>
    public void SetMissionAndTimer(int myArrayIndexForCurrenLevel)
    {
        var k = currentMode == ModeType.ChallengeMode ? ChallengeEntry : myArrayIndexForCurrenLevel;
        if (!InRange(k, nameof(missionStatements), missionStatements.Length, missionAudioNames.Length))
        {
            return;
        }

        MissionText = missionStatements[k] ?? "";
        MissionVoice = missionAudioNames[k] ?? "";
        if (uiMissionStatement?.Owner.Get<TypeWriterEffect>() is { } typewriter)
        {
            // The typewriter types it with its voice line when the mission panel shows.
            typewriter.textToWrite = MissionText;
            typewriter.musicFileNameToPlay = MissionVoice;
        }
        else if (uiMissionStatement != null)
        {
            uiMissionStatement.Text = MissionText;
        }

        if (currentMode == ModeType.ImpossibleTrackMode)
        {
            if (InRange(k, nameof(timerMinutesImpossibleTracks), timerMinutesImpossibleTracks.Length, timerSecondsImpossibleTracks.Length))
            {
                uiTimerMinutes = timerMinutesImpossibleTracks[k];
                uiTimerSeconds = timerSecondsImpossibleTracks[k];
            }
        }
        else if (InRange(k, nameof(timerMinutes), timerMinutes.Length, timerSeconds.Length))
        {
            uiTimerMinutes = timerMinutes[k];
            uiTimerSeconds = timerSeconds[k];
        }
    }

    /// <summary>
    /// Draws the challenge level from the first <see cref="MySceneManager.totalLevels"/> entries of the passenger
    /// sequence, leaving out the recent draws, and records the draw in the save file before the level starts.
    /// </summary>
    public void GenerateRandomLevelNumber()
    {
        // Only as many candidates as the sequence holds; a recent list that would leave none starts over
        // rather than looping for ever.
        var candidates = Math.Min(MySceneManager.totalLevels, passengerModeLevelSequence.Length);
        if (candidates <= 0)
        {
            Fail($"the challenge draw has no candidates (totalLevels {MySceneManager.totalLevels}, {nameof(passengerModeLevelSequence)} has {passengerModeLevelSequence.Length} entries)");
            return;
        }

        var free = 0;
        for (var r = 0; r < candidates; r++)
        {
            free += randomList.Contains(passengerModeLevelSequence[r]) ? 0 : 1;
        }

        if (free == 0)
        {
            randomList.Clear();
            free = candidates;
        }

        // The n-th free candidate, n uniform: the same distribution as drawing again until one is free.
        var pick = GameRandom.Range(0, free);
        for (var r = 0; r < candidates; r++)
        {
            var level = passengerModeLevelSequence[r];
            if (!randomList.Contains(level) && pick-- == 0)
            {
                currentLevelNumber = level;
                break;
            }
        }

        randomList.Add(currentLevelNumber);
        sceneStoreCoutner++;
        if (sceneStoreCoutner == RecentDrawsKept)
        {
            sceneStoreCoutner = 0;
            randomList.Clear();
        }

        if (SaveData.instance is { } save)
        {
            // A copy: the save must not change when this list does.
            save.LastLevelStats = [.. randomList];
            MySaveLoad.SaveProgress();
        }
        else
        {
            Log.Warning("LevelSettingManager: no progress record is loaded; the challenge draw is not saved.");
        }
    }

    public void SetChallangeModeObjectstoHideAndShow()
    {
        foreach (var o in challangeModeObjectsToActivate)
        {
            o?.SetActive(true);
        }

        foreach (var o in challangeModeObjectsToDeactivate)
        {
            o?.SetActive(false);
        }
    }

    public void ShowSelectedLevel(int myArrayIndexForCurrenLevel)
    {
        var table = currentMode == ModeType.ImpossibleTrackMode ? ImpossibleTracklevels : levels;
        var name = currentMode == ModeType.ImpossibleTrackMode ? nameof(ImpossibleTracklevels) : nameof(levels);
        if (!InRange(myArrayIndexForCurrenLevel, name, table.Length))
        {
            return;
        }

        LevelObject = table[myArrayIndexForCurrenLevel];
        LevelObject?.SetActive(true);
    }

    public void SetLevelsObjectstoShow(int myArrayIndexForCurrenLevel)
    {
        if (InRange(myArrayIndexForCurrenLevel, nameof(levelObjectsToActivate), levelObjectsToActivate.Length))
        {
            foreach (var o in levelObjectsToActivate[myArrayIndexForCurrenLevel]?.objectsToActivate ?? [])
            {
                o?.SetActive(true);
            }
        }
    }

    public void SetLevelsObjectstoHide(int myArrayIndexForCurrenLevel)
    {
        if (InRange(myArrayIndexForCurrenLevel, nameof(levelObjectsToDeactivate), levelObjectsToDeactivate.Length))
        {
            foreach (var o in levelObjectsToDeactivate[myArrayIndexForCurrenLevel]?.objectsToDeactivate ?? [])
            {
                o?.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Dresses the shared scenery materials in the level's textures and tiling, sets the sky and its light,
    /// and in impossible-tracks mode turns off what the stunt tracks do without.
    /// </summary>
    public void SetMaterials(int myArrayIndexForCurrenLevel)
    {
        var i = myArrayIndexForCurrenLevel;
        foreach (var slot in AlwaysApplied)
        {
            Apply(slot, i);
        }

        foreach (var slot in Trees)
        {
            if (slot.Textures(this).Length > 0)
            {
                Apply(slot, i);
            }
        }

        if (miniMapLevelTextures.Length > 0 && miniMapMaterial != null && InRange(i, nameof(miniMapLevelTextures), miniMapLevelTextures.Length))
        {
            miniMapMaterial.MainTexture = miniMapLevelTextures[i];
        }

        var stunt = currentMode == ModeType.ImpossibleTrackMode;
        var skies = stunt ? impossibleTracksSkyBoxMaterialPallete : skyBoxMaterialPallete;
        var lighting = SceneLighting.Of(World);
        if (InRange(i, stunt ? nameof(impossibleTracksSkyBoxMaterialPallete) : nameof(skyBoxMaterialPallete), skies.Length))
        {
            lighting.Sky.Material = skies[i];
        }

        var lights = stunt ? impossibleTracksSkyLighting : skyLighting;
        if (i >= 0 && i < lights.Length && lights[i] is { } light)
        {
            ApplyLighting(lighting, light);
        }

        if (stunt && !currentSceneIsMainMenu)
        {
            miniMapCanvas?.SetActive(false);
            trafficSpawnerParent?.SetActive(false);
            waterCamera?.Owner.SetActive(false);
            if (followCamera != null)
            {
                followCamera.FarClip = 1000f;
                followCamera.Clear = CameraClear.Sky;
                if (followCamera.Owner.Get<CullingLayerDistance>() is { } culling)
                {
                    culling.Enabled = false;
                }
            }
        }
    }

    /// <summary>
    /// Makes the vehicle spawner at the level's start point, and puts the camera pivot 2 m to the right,
    /// 2 m up and 7 m behind it, looking back at the vehicle from 50 degrees to its left.
    /// </summary>
    public void SpawnVehicle(int myArrayIndexForCurrenLevel)
    {
        var stunt = currentMode == ModeType.ImpossibleTrackMode;
        var points = stunt ? ImpossibleTracksVehicleSpawnPositions : vehicleSpawnPositions;
        if (points.Length == 0)
        {
            return;
        }

        if (!InRange(myArrayIndexForCurrenLevel, stunt ? nameof(ImpossibleTracksVehicleSpawnPositions) : nameof(vehicleSpawnPositions), points.Length))
        {
            return;
        }

        var point = points[myArrayIndexForCurrenLevel];
        if (!Alive.Is(point))
        {
            Fail($"start point {myArrayIndexForCurrenLevel + 1} is missing");
            return;
        }

        StartPoint = point;
        var position = point!.WorldPosition;
        var rotation = point.WorldRotation;
        if (vehicleSpawner != null)
        {
            SpawnedVehicleSpawner = World.Spawn(vehicleSpawner, position, rotation);
        }
        else
        {
            Log.Warning($"LevelSettingManager on {Owner.Path}: no vehicle spawner is set; the level starts without a vehicle.");
        }

        var pivot = cameraPivot ?? followCamera?.Owner.Parent;
        if (pivot != null)
        {
            // The pivot keeps only the start point's heading: a start on a slope must not tilt the horizon.
            var yaw = YawOnly(rotation);
            pivot.SetWorldPose(position + Vector3.Transform(new Vector3(2f, 2f, -7f), rotation), yaw * MathX.Euler(0f, -50f, 0f));
        }
    }

    internal static Quaternion YawOnly(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        return flat.LengthSquared() < 1e-8f ? Quaternion.Identity : MathX.LookRotation(Vector3.Normalize(flat));
    }

    private static void ApplyLighting(SceneLighting lighting, LevelLighting light)
    {
        lighting.AmbientColor = light.ambient;
        lighting.FixedSunColor = light.sunColor;
        var e = light.sunElevation * MathF.PI / 180f;
        var b = light.sunBearing * MathF.PI / 180f;
        // The direction the light travels: down from the sun, away from its bearing.
        lighting.FixedSunDirection = Vector3.Normalize(new Vector3(-MathF.Sin(b) * MathF.Cos(e), -MathF.Sin(e), -MathF.Cos(b) * MathF.Cos(e)));
        lighting.FogEnabled = light.fogEnd > light.fogStart;
        lighting.FogColor = light.fogColor;
        lighting.FogStart = light.fogStart;
        lighting.FogEnd = light.fogEnd;
    }

    private int Entry(int[] table, int index, string name) =>
        InRange(index, name, table.Length) ? table[index] : 0;

    /// <summary>True when the index is inside every length given; otherwise the level cannot be played.</summary>
    private bool InRange(int index, string table, params int[] lengths)
    {
        foreach (var length in lengths)
        {
            if (index < 0 || index >= length)
            {
                Fail($"table '{table}' has no entry {index} (mode {currentMode}, level {MySceneManager.levelToLoad})");
                return false;
            }
        }

        return true;
    }

    /// <summary>A level that cannot be served goes home instead of starting broken.</summary>
    private void Fail(string why)
    {
        if (failed)
        {
            return;
        }

        failed = true;
        Log.Error($"LevelSettingManager on {Owner.Path}: {why}; going home.");
        MySceneManager.levelToLoad = 0;
        if (MySceneManager.instance is { } scenes)
        {
            scenes.LoadHome();
        }
        else
        {
            World.Scenes.Load(MySceneManager.LoadingSceneName);
        }
    }

    /// <summary>Puts the class-wide instance back to empty (tests and a fresh run of the host).</summary>
    internal static void ResetStatics() => slot.Set(null);
}
