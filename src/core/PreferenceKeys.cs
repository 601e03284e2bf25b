namespace Rickshaw.Game.Core;

/// <summary>
/// Every key the game keeps in the preference store, with the default its readers pass. Yes/no and
/// choice values are strings tested by containment ("on", "true", "Granted", ...), never by equality.
/// </summary>
public static class PreferenceKeys
{
    /// <summary>string, default "false"; "true" once the one-time clearing of this version ran.</summary>
    public const string PrefesClearedForVersion = "prefesClearedForVersion";

    /// <summary>string, default "NotRunnedBefore"; "RunnedAlready" after the first start.</summary>
    public const string RunnedAlready = "RunnedAlready";

    /// <summary>int, default 0: the player's gold.</summary>
    public const string PlayerGold = "playerGold";

    /// <summary>int, default 1: the selected vehicle, 1-based.</summary>
    public const string CurrentVehicle = "CurrentVehicle";

    /// <summary>string "true"/"false" per vehicle number: owned or for sale.</summary>
    public const string BoughtVehiclePrefix = "BoughtVehicle";

    /// <summary>string "on"/"off": sound effects (empty counts as off).</summary>
    public const string Sound = "sound";

    /// <summary>string "on"/"off": music.</summary>
    public const string Music = "music";

    /// <summary>string "buttons"/"tilt"/"steering": the control scheme.</summary>
    public const string Controller = "controller";

    /// <summary>string "low"/"medium"/"high", default "high": graphics quality.</summary>
    public const string QualityLevel = "quality level";

    /// <summary>int, 1 written on the first run; no reader.</summary>
    public const string LevelsUnlocked = "LevelsUnlocked";

    /// <summary>string, default "Unspecified"; "Taken" once the general consent was given.</summary>
    public const string GeneralConsent = "GeneralConsent";

    /// <summary>string "Granted"/"Removed": personalised ads.</summary>
    public const string PersonalizedConsent = "PersonalizedConsent";

    /// <summary>string "Granted"/"Removed", written with the personalised consent; no reader.</summary>
    public const string AgeConsent = "AgeConsent";

    /// <summary>string, default "false": open the garage when the home scene next loads.</summary>
    public const string GoToGarage = "GoToGarage";

    /// <summary>string, default "false": open the level map when the home scene next loads.</summary>
    public const string GoToLevelMap = "GoToLevelMap";

    /// <summary>int, default 0: completed levels since the last rating prompt.</summary>
    public const string LevelCompleteCounter = "LevelCompleteCounter";

    /// <summary>int; reset with the completion counter, never incremented.</summary>
    public const string LevelFailedCounter = "LevelFailedCounter";

    /// <summary>string, default "Unspecified"; "DontAskAgain" after the player declined or rated.</summary>
    public const string RateUsStatus = "RateUsStatus";

    /// <summary>float, default 0: the best distance of the challenge mode's counter.</summary>
    public const string BestKmCounter = "bestKmCounter";

    /// <summary>int, default 0: which spawn point the random-position vehicle spawner uses next.</summary>
    public const string ActiveSpawnPosition = "ActiveSpawnPosition";

    /// <summary>"BoughtVehicle" + n, n 1-based in decimal without leading zeros.</summary>
    public static string BoughtVehicle(int n) => BoughtVehiclePrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
