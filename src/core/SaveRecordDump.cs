/*
 * Reports the in-memory `SaveData.instance` as one JSON value, without reading the save file, so
 * progress not yet saved shows up too.
 */
using System.Text.Json;
using Rickshaw.Runtime.Hosting;

namespace Rickshaw.Game.Core;

/// <summary>The save record as the "saveRecord" section of the automation's state dump.</summary>
public sealed class SaveRecordDump : IStateDumpContributor
{
    public static readonly SaveRecordDump Instance = new();

    private SaveRecordDump()
    {
    }

    public string Section => "saveRecord";

    public void WriteState(Utf8JsonWriter json)
    {
        if (SaveData.instance is not { } record)
        {
            /// <summary>
            /// Null tells a record not yet created from one holding defaults; nothing is created
            /// here.
            /// </summary>
            json.WriteNullValue();
            return;
        }

        json.WriteStartObject();
        // Renaming a field changes its key here and in the save file.
        json.WriteNumber(nameof(SaveData.PassengerModeLevel), record.PassengerModeLevel);
        json.WriteNumber(nameof(SaveData.ImpossibleTrackModeLevel), record.ImpossibleTrackModeLevel);
        json.WriteNumber(nameof(SaveData.ChallengeModeLevel), record.ChallengeModeLevel);
        json.WriteStartArray(nameof(SaveData.LastLevelStats));
        foreach (var level in record.LastLevelStats)
        {
            json.WriteNumberValue(level);
        }

        json.WriteEndArray();
        // Refreshed only by a save or load, so it can lag behind the values above.
        json.WriteString(nameof(SaveData.hashOfSaveData), record.hashOfSaveData);
        json.WriteEndObject();
    }
}
