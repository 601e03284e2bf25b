/*
 * Reports gaps in the level tables before play and writes the chosen level into the state dump.
 * CheckSceneData appends one message per problem to the caller's list and carries on, so a single
 * pass shows everything; its helpers mirror the way OnCreated and the methods it calls index the
 * same tables. Need compares lengths, and the other checks build on it to test entries as well.
 * WriteFields only reads: it reports what OnCreated left in the fields, together with the live
 * camera and sky.
 */
using System.Text.Json;
using Rickshaw.Game.Audio;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Level;

/// <summary>The tables' checks at scene build, and the level set-up's part of the state dump.</summary>
public sealed partial class LevelSettingManager : IStateDumpFields
{
    public string Section => "level";

    /// <summary>
    /// Every level of both level maps and the challenge entry must be served by every table: a missing
    /// entry, an unknown voice, a countdown of zero or a missing start point would otherwise give a level
    /// that starts broken or without a vehicle.
    /// </summary>
    public void CheckSceneData(List<string> problems)
    {
        // The home scene runs no level, so only the look is needed: SetMaterials reads index 5
        // there, hence tables of at least HomeLevelNumber (6) entries.
        if (currentSceneIsMainMenu)
        {
            CheckLooks(problems, HomeLevelNumber);
            return;
        }

        // At least one level is demanded even when the setting is 0 or negative, so empty level
        // tables are still reported.
        var count = Math.Max(maximumLevelsInLevelMap, 1);
        CheckObjects(problems, nameof(levels), levels, count);
        CheckObjects(problems, nameof(ImpossibleTracklevels), ImpossibleTracklevels, count);
        // Sequence entries are level numbers into the actual level tables, so they are bounded by
        // the table's real length, not by count.
        CheckSequence(problems, nameof(passengerModeLevelSequence), passengerModeLevelSequence, levels.Length);
        CheckSequence(problems, nameof(impossibleTracksModeLevelSequence), impossibleTracksModeLevelSequence, ImpossibleTracklevels.Length);

        // Both modes index these two tables by level number, so the longer map decides: 15
        // passenger levels and 12 impossible tracks need 15 entries.
        var levelCount = Math.Max(levels.Length, ImpossibleTracklevels.Length);
        Need(problems, nameof(levelObjectsToActivate), levelObjectsToActivate.Length, levelCount);
        Need(problems, nameof(levelObjectsToDeactivate), levelObjectsToDeactivate.Length, levelCount);

        // Index 16 must exist, so these tables need 17 entries, even if the level maps hold only
        // 15 levels.
        const int missionEntries = ChallengeEntry + 1;
        Need(problems, nameof(missionStatements), missionStatements.Length, missionEntries, " (entry 16 is the challenge mode's)");
        Need(problems, nameof(missionAudioNames), missionAudioNames.Length, missionEntries, " (entry 16 is the challenge mode's)");
        CheckVoices(problems);
        // SetMissionAndTimer reads these timers at entry 16 in challenge mode, so they need 17
        // entries; the impossible-tracks timers are read by level index only and need just count.
        CheckCountdowns(problems, nameof(timerMinutes), timerMinutes, timerSeconds, missionEntries);
        CheckCountdowns(problems, nameof(timerMinutesImpossibleTracks), timerMinutesImpossibleTracks, timerSecondsImpossibleTracks, count);

        CheckLooks(problems, levelCount);
        Need(problems, nameof(impossibleTracksSkyBoxMaterialPallete), impossibleTracksSkyBoxMaterialPallete.Length, ImpossibleTracklevels.Length);
        // SpawnVehicle returns quietly when its table is empty, so a level without start points is
        // reported here.
        CheckObjects(problems, nameof(vehicleSpawnPositions), vehicleSpawnPositions, levels.Length);
        CheckObjects(problems, nameof(ImpossibleTracksVehicleSpawnPositions), ImpossibleTracksVehicleSpawnPositions, ImpossibleTracklevels.Length);
        // SpawnVehicle only logs a warning for this and lets the level start.
        if (vehicleSpawner == null)
        {
            problems.Add($"{nameof(vehicleSpawner)} is not set: no level would have a vehicle");
        }

        // The null-conditional chain gives null both for an unset text and for one without the
        // component, so one message covers both.
        if (uiMissionStatement?.Owner.Get<Ui.TypeWriterEffect>() == null)
        {
            problems.Add($"{nameof(uiMissionStatement)} is not set or carries no TypeWriterEffect to type the mission");
        }
    }

    /// <summary>
    /// Covers what SetMaterials reads; count is the number of level indexes it may be asked for.
    /// </summary>
    private void CheckLooks(List<string> problems, int count)
    {
        foreach (var slot in AlwaysApplied)
        {
            CheckSlot(problems, slot, count, required: true);
        }

        // SetMaterials skips a tree whose texture table is empty, so that case is no problem here;
        // a partly filled one is.
        foreach (var slot in Trees)
        {
            CheckSlot(problems, slot, count, required: false);
        }

        // An empty table means the mini map keeps its texture; a filled one must reach every entry
        // of levels.
        if (miniMapLevelTextures.Length > 0)
        {
            Need(problems, nameof(miniMapLevelTextures), miniMapLevelTextures.Length, levels.Length);
        }

        Need(problems, nameof(skyBoxMaterialPallete), skyBoxMaterialPallete.Length, count);
    }

    /// <summary>
    /// With required false, an empty texture table ends the check before the material and tiling
    /// are looked at.
    /// </summary>
    private void CheckSlot(List<string> problems, MaterialSlot slot, int count, bool required)
    {
        var textures = slot.Textures(this);
        if (!required && textures.Length == 0)
        {
            return;
        }

        // A missing material does not end the check, so its short tables are listed in the same
        // pass.
        if (slot.Material(this) == null)
        {
            problems.Add($"{slot.Name} is not set");
        }

        // Apply uses one index for all three arrays, so each must be long enough by itself.
        Need(problems, slot.Name + " textures", textures.Length, count);
        Need(problems, slot.Name + " x tiling", slot.XTiling(this).Length, count);
        Need(problems, slot.Name + " y tiling", slot.YTiling(this).Length, count);
    }

    private void CheckVoices(List<string> problems)
    {
        var audio = World.FindFirst<MyAudioManager>(includeInactive: true);
        if (audio == null)
        {
            problems.Add("no MyAudioManager in the scene plays the mission voices");
            return;
        }

        // Names must match exactly, including case: "Intro" does not match "intro".
        var known = audio.sounds.Select(s => s.name).ToHashSet(StringComparer.Ordinal);
        for (var k = 0; k < missionAudioNames.Length; k++)
        {
            // An empty name types the mission without a voice.
            if (!string.IsNullOrEmpty(missionAudioNames[k]) && !known.Contains(missionAudioNames[k]))
            {
                problems.Add($"{nameof(missionAudioNames)}[{k}] '{missionAudioNames[k]}' is not a sound of the scene's MyAudioManager");
            }
        }
    }

    private static void CheckCountdowns(List<string> problems, string name, int[] minutes, int[] seconds, int count)
    {
        Need(problems, name, minutes.Length, count);
        // The seconds table's name is derived from the minutes one, timerMinutes giving
        // timerSeconds, so the field pairs must keep this naming for the message to be right.
        Need(problems, name.Replace("Minutes", "Seconds", StringComparison.Ordinal), seconds.Length, count);
        // Stops at the shorter table, whose missing entries Need has already reported, so neither
        // index runs out of range.
        for (var k = 0; k < Math.Min(minutes.Length, seconds.Length); k++)
        {
            // 0:30 gives 30 and passes, 0:00 gives 0 and is reported; 1:-5 would total 55 but is
            // reported for its negative part.
            if (minutes[k] < 0 || seconds[k] < 0 || (minutes[k] * 60) + seconds[k] <= 0)
            {
                problems.Add($"{name}[{k}] starts the countdown at {minutes[k]}:{seconds[k]:00}; it must start above zero");
            }
        }
    }

    /// <summary>
    /// Entries past count are checked for null too, so a longer table may not contain gaps.
    /// </summary>
    private static void CheckObjects(List<string> problems, string name, SceneObject?[] table, int count)
    {
        Need(problems, name, table.Length, count);
        for (var k = 0; k < table.Length; k++)
        {
            if (table[k] == null)
            {
                problems.Add($"{name}[{k}] is empty");
            }
        }
    }

    /// <summary>
    /// Entries are 1-based because OnCreated subtracts one before indexing: a 0 would become index
    /// -1 and end the level in Fail.
    /// </summary>
    private void CheckSequence(List<string> problems, string name, int[] sequence, int levelCount)
    {
        Need(problems, name, sequence.Length, maximumLevelsInLevelMap);
        for (var k = 0; k < sequence.Length; k++)
        {
            if (sequence[k] < 1 || sequence[k] > levelCount)
            {
                problems.Add($"{name}[{k}] is level {sequence[k]}; levels run from 1 to {levelCount}");
            }
        }
    }

    /// <summary>
    /// Longer tables pass; 14 entries where 15 are needed add a message.
    /// </summary>
    private static void Need(List<string> problems, string name, int length, int needed, string why = "")
    {
        if (length < needed)
        {
            problems.Add($"table '{name}' has {length} entries, needs {needed}{why}");
        }
    }

    /// <summary>The level set-up's fields of the "level" section; the clock, the stops and the fuel add theirs.</summary>
    public void WriteFields(Utf8JsonWriter json)
    {
        // The writer must already be inside an open JSON object, since everything here is written
        // as named properties.
        json.WriteString("mode", currentMode.ToString());
        json.WriteNumber("levelToLoad", MySceneManager.levelToLoad);
        json.WriteNumber("currentLevelNumber", currentLevelNumber);
        json.WriteStartArray("sequence");
        // Challenge mode falls to the passenger sequence, which is also the one its level is drawn
        // from.
        foreach (var n in currentMode == ModeType.ImpossibleTrackMode ? impossibleTracksModeLevelSequence : passengerModeLevelSequence)
        {
            json.WriteNumberValue(n);
        }

        json.WriteEndArray();
        json.WriteString("levelObject", LevelObject?.Name);
        json.WriteStartArray("activeLevelObjects");
        // Both maps are searched whatever the mode, so a level object left on from the other map
        // shows up as well.
        foreach (var o in levels.Concat(ImpossibleTracklevels))
        {
            if (Alive.Is(o) && o!.ActiveInTree)
            {
                json.WriteStringValue(o.Name);
            }
        }

        json.WriteEndArray();
        json.WriteString("mission", MissionText);
        json.WriteString("missionVoice", MissionVoice);
        json.WriteStartObject("timerStart");
        json.WriteNumber("minutes", uiTimerMinutes);
        json.WriteNumber("seconds", uiTimerSeconds);
        json.WriteEndObject();
        // Without a live start point, as in the home scene, "start" is written as null instead of
        // an object.
        if (Alive.Is(StartPoint))
        {
            json.WriteStartObject("start");
            var p = StartPoint!.WorldPosition;
            json.WriteStartArray("position");
            json.WriteNumberValue(MathF.Round(p.X, 3));
            json.WriteNumberValue(MathF.Round(p.Y, 3));
            json.WriteNumberValue(MathF.Round(p.Z, 3));
            json.WriteEndArray();
            json.WriteNumber("yaw", MathF.Round(MathX.Wrap180(MathX.ToEuler(StartPoint.WorldRotation).Y), 2));
            json.WriteEndObject();
        }
        else
        {
            json.WriteNull("start");
        }

        // OnCreated empties this list, and the draw clears it again on reaching RecentDrawsKept.
        json.WriteStartArray("randomList");
        foreach (var n in randomList)
        {
            json.WriteNumberValue(n);
        }

        json.WriteEndArray();
        // With no main camera the name is null and farClip is 0.
        var camera = Camera.Main(World);
        json.WriteStartObject("camera");
        json.WriteString("active", camera?.Owner.Name);
        json.WriteNumber("farClip", camera?.FarClip ?? 0f);
        json.WriteEndObject();
        json.WriteString("sky", SceneLighting.Of(World).Sky.Material?.Name);
    }
}
