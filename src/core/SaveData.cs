namespace Rickshaw.Game.Core;

/// <summary>
/// The player's level progress and the recent challenge draws: the record behind "SavedGame.json".
/// The whole game reads and changes <see cref="instance"/>; the home menu creates it once per process.
/// </summary>
[Serializable]
public sealed class SaveData
{
    /// <summary>The record of this process; null until the home menu creates it.</summary>
    public static SaveData? instance;

    /// <summary>Highest unlocked passenger level, 1-based.</summary>
    public int PassengerModeLevel = 1;

    /// <summary>Highest unlocked stunt track, 1-based.</summary>
    public int ImpossibleTrackModeLevel = 1;

    /// <summary>Carried through loads and saves; the game never changes it.</summary>
    public int ChallengeModeLevel;

    /// <summary>Challenge levels drawn, most recent last.</summary>
    public List<int> LastLevelStats = [];

    /// <summary>SHA-256 of the file's text as it reads with an empty digest; written, never compared.</summary>
    public string hashOfSaveData = "";
}
