using System.Security.Cryptography;
using System.Text;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Persistence;

namespace Rickshaw.Game.Core;

/// <summary>
/// Writes <see cref="SaveData.instance"/> to "SavedGame.json" in the data folder with its SHA-256 digest,
/// reads it back and deletes it. Writes replace the file atomically, so a crash leaves the old file or
/// the new one; a file that cannot be taken is kept aside and the game starts from the default record.
/// </summary>
public static class MySaveLoad
{
    public const string FileName = "SavedGame.json";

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

        var warnings = new List<string>();
        try
        {
            SaveFileFormat.Read(ReadText(path), record, warnings);
        }
        catch (SaveFileFormat.UnreadableFileException e)
        {
            // The file system refused: keep the record in memory and the file untouched.
            Log.Warning($"The save {path} could not be read ({e.Message}); progress of this run stays in memory and the file is left alone.");
            return;
        }
        catch (SaveFileFormat.BadFileException e)
        {
            var fresh = new SaveData();
            record.PassengerModeLevel = fresh.PassengerModeLevel;
            record.ImpossibleTrackModeLevel = fresh.ImpossibleTrackModeLevel;
            record.ChallengeModeLevel = fresh.ChallengeModeLevel;
            record.LastLevelStats = fresh.LastLevelStats;
            record.hashOfSaveData = fresh.hashOfSaveData;
            if (KeepAside(path, e.Message))
            {
                TrySave();
            }

            return;
        }

        foreach (var w in warnings)
        {
            Log.Warning($"Save {path}: {w}.");
        }

        Log.Info("Game Load Successful: " + path);
    }

    /// <summary>
    /// The save's text: at most <see cref="StoredFile.MaxBytes"/> (a larger file is not read at all),
    /// UTF-8 strictly decoded, a byte-order mark allowed.
    /// </summary>
    private static string ReadText(string path)
    {
        switch (StoredFile.TryRead(path, StoredFile.MaxBytes, out var bytes, out var problem))
        {
            case StoredFileStatus.Read:
                return StoredFile.DecodeText(bytes, out problem) ?? throw new SaveFileFormat.BadFileException(problem);
            case StoredFileStatus.TooLarge:
                throw new SaveFileFormat.BadFileException(problem);
            default:
                throw new SaveFileFormat.UnreadableFileException(problem);
        }
    }

    /// <summary>Moves the bad save to the next free numbered name beside it; false (logged) when it stays.</summary>
    private static bool KeepAside(string path, string why)
    {
        if (StoredFile.KeepAside(path, out var problem) is { } aside)
        {
            Log.Warning($"The save {path} could not be used: {why}. It was kept as {aside}; the game starts from a new record.");
            return true;
        }

        Log.Warning($"The save {path} could not be used: {why}; keeping it aside failed too ({problem}). "
            + "The game starts from a new record, and the file is not written over until it can be kept.");
        return false;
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
