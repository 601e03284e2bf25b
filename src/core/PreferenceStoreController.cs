using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Core;

/// <summary>
/// The one-time clearing of this version: the first start wipes the preference store and the save
/// file once. It must be created before anything else of the first scene reads the store or the save.
/// When the store itself came up empty because its file was unreadable, the save file is spared: a lost
/// store must not cost the player's progress.
/// </summary>
public sealed class PreferenceStoreController : Component
{
    protected override void OnCreated() => ClearOnceForThisVersion();

    /// <summary>The clearing itself: does nothing once the store says it was done for this version.</summary>
    public static void ClearOnceForThisVersion()
    {
        var prefs = GameServices.Prefs;
        if (!prefs.GetString(PreferenceKeys.PrefesClearedForVersion, "false").Contains("false", StringComparison.Ordinal))
        {
            return;
        }

        prefs.DeleteAll();
        if (prefs.RecoveredFromBadFile)
        {
            Log.Warning("The preference store was rebuilt from an unreadable file; the save file is kept.");
        }
        else if (!MySaveLoad.DeleteProgress())
        {
            Log.Error("The one-time clearing could not delete the save file " + MySaveLoad.GetSavePath() + "; it goes on without.");
        }

        prefs.SetString(PreferenceKeys.PrefesClearedForVersion, "true");
    }
}

/// <summary>Empties the preference store whenever its scene starts (a tool for test scenes; no shipped scene has it).</summary>
public sealed class PreferenceStoreDeleter : Component
{
    protected override void OnStarted() => GameServices.Prefs.DeleteAll();
}
