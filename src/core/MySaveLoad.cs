using System.Security.Cryptography;
using System.Text;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Core;

/// <summary>
/// Writes <see cref="SaveData.instance"/> to "SavedGame.json" in the data folder with its SHA-256 digest,
/// reads it back and deletes it. Writes replace the file atomically, so a crash leaves the old file or
/// the new one; a file that cannot be taken is kept aside and the game starts from the default record.
/// </summary>
public static class MySaveLoad
{
    public const string FileName = "SavedGame.json";

    /// <summary>Where a save that could not be read is kept, beside the save.</summary>
    public const string BadFileName = FileName + ".bad";

    public static string GetSavePath() => Path.Combine(GameServices.App.DataFolder, FileName);

    /// <summary>Fills in the digest and writes the file (replacing it as a whole).</summary>
    public static void SaveProgress() => TrySave();

    /// <summary>The save, as <see cref="SaveProgress"/>; false (logged) when the file could not be written.</summary>
    internal static bool TrySave()
    {
        var record = SaveData.instance ??= new SaveData();
        var copy = SaveObjectCreator();
        record.hashOfSaveData = HashGenerator(SaveFileFormat.Write(copy));
        return GameServices.App.WriteAllTextAtomic(FileName, SaveFileFormat.Write(record));
    }

    /// <summary>Reads the file into the record, or creates the file from the record when there is none.</summary>
    public static void LoadProgress()
    {
        var app = GameServices.App;
        var record = SaveData.instance ??= new SaveData();
        var path = GetSavePath();
        if (!app.FileExists(FileName))
        {
            if (TrySave())
            {
                Log.Info("New Game Creation Successful: " + path);
            }

            return;
        }

        var text = app.ReadAllText(FileName);
        if (text == null)
        {
            // Unreadable (logged by the services): keep the record in memory and the file untouched.
            Log.Warning($"The save {path} could not be read; progress of this run stays in memory and the file is left alone.");
            return;
        }

        var warnings = new List<string>();
        try
        {
            SaveFileFormat.Read(text, record, warnings);
        }
        catch (SaveFileFormat.BadFileException e)
        {
            KeepAside(path, e.Message);
            var fresh = new SaveData();
            record.PassengerModeLevel = fresh.PassengerModeLevel;
            record.ImpossibleTrackModeLevel = fresh.ImpossibleTrackModeLevel;
            record.ChallengeModeLevel = fresh.ChallengeModeLevel;
            record.LastLevelStats = fresh.LastLevelStats;
            record.hashOfSaveData = fresh.hashOfSaveData;
            TrySave();
            return;
        }

        foreach (var w in warnings)
        {
            Log.Warning($"Save {path}: {w}.");
        }

        Log.Info("Game Load Successful: " + path);
    }

    private static void KeepAside(string path, string why)
    {
        var aside = Path.Combine(Path.GetDirectoryName(path)!, BadFileName);
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning($"The save {path} could not be used: {why}. It was kept as {aside}; the game starts from a new record.");
        }
        catch (Exception e)
        {
            Log.Warning($"The save {path} could not be used: {why}; keeping it aside as {aside} failed too ({e.Message}). The game starts from a new record.");
        }
    }

    /// <summary>Deletes the file if it exists; the record in memory is not touched. False (logged) when it stays.</summary>
    public static bool DeleteProgress()
    {
        var app = GameServices.App;
        return !app.FileExists(FileName) || app.DeleteFile(FileName);
    }

    /// <summary>SHA-256 of the UTF-8 text, as 64 lowercase hexadecimal characters.</summary>
    public static string HashGenerator(string saveContent) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(saveContent)));

    /// <summary>A copy of the current record's progress with an empty digest.</summary>
    public static SaveData SaveObjectCreator()
    {
        var record = SaveData.instance ?? new SaveData();
        return new SaveData
        {
            PassengerModeLevel = record.PassengerModeLevel,
            ImpossibleTrackModeLevel = record.ImpossibleTrackModeLevel,
            ChallengeModeLevel = record.ChallengeModeLevel,
            LastLevelStats = [.. record.LastLevelStats],
            hashOfSaveData = "",
        };
    }
}
