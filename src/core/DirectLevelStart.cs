using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;

namespace Rickshaw.Game.Core;

/// <summary>
/// Starting a level without the menus (testers and automation): the home scene's once-per-process work,
/// then the statics the level map would have set, so that the loading scene, shown first, loads the
/// level the way a level button does.
/// </summary>
public static class DirectLevelStart
{
    /// <summary>
    /// True when the player has given the general consent in an earlier run (and the store is of this
    /// version: the one-time clearing would wipe the consent along with the rest).
    /// </summary>
    public static bool ConsentGiven()
    {
        var prefs = GameServices.Prefs;
        return prefs.GetString(PreferenceKeys.GeneralConsent, "Unspecified").Contains("Taken", StringComparison.Ordinal)
            && !prefs.GetString(PreferenceKeys.PrefesClearedForVersion, "false").Contains("false", StringComparison.Ordinal);
    }

    /// <summary>Does what home does once per process and points the loading scene at the level.</summary>
    public static void Prepare(ModeType mode, int level)
    {
        PreferenceStoreController.ClearOnceForThisVersion();
        UIManager.InitiateSaveData();
        StateDumpContributors.Register(World.Current, SaveRecordDump.Instance);
        MySceneManager.modeSelected = mode;
        MySceneManager.levelToLoad = level;
        UIManager.isInitialLoadingScreen = false;

        // As if the player left a level by its own buttons: no interstitial on the way in.
        MySceneManager.goToHomeScenePressed = true;
    }
}
