/*
 * Checks the one-time wipe of preferences and save file that PreferenceStoreController does when
 * it is added to the world. A mark in the preference store keeps later starts from wiping again.
 * The second test covers the exception: a store rebuilt from a damaged file has lost its mark, yet
 * the save must survive.
 */
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Tests.Core;

public class OneTimeClearingTests
{
    /// <summary>
    /// The controller does its work as soon as it is added, so the tests check the outcome without
    /// running a frame.
    /// </summary>
    private static void CreateController(GameHarness h) => h.World.Create("clearing").Add<PreferenceStoreController>();

    [Fact]
    public void The_first_start_of_this_version_wipes_store_and_save_once()
    {
        using var h = new GameHarness();
        h.Prefs.SetInt("playerGold", 50);
        File.WriteAllText(h.SavePath, "{}");

        CreateController(h);
        Assert.False(h.Prefs.HasKey("playerGold"));
        Assert.False(File.Exists(h.SavePath));
        // The mark lives in the very store that is wiped, so it has to be written after the wipe
        // to survive it.
        Assert.Equal("true", h.Prefs.GetString("prefesClearedForVersion"));

        h.Prefs.SetInt("playerGold", 70);
        File.WriteAllText(h.SavePath, "{}");
        CreateController(h);
        Assert.Equal(70, h.Prefs.GetInt("playerGold"));
        Assert.True(File.Exists(h.SavePath));
    }

    [Fact]
    public void A_store_rebuilt_from_an_unreadable_file_spares_the_save()
    {
        string folder;
        using (var first = new GameHarness())
        {
            folder = first.DataFolder;
        }

        using var probe = new GameHarness(folder);
        var prefsPath = probe.App.PreferencesPath;
        // Quit now, because quitting writes the store and would otherwise replace the damaged file
        // prepared below. The later Dispose does not quit again.
        probe.Quit();
        Directory.CreateDirectory(Path.GetDirectoryName(prefsPath)!);
        File.WriteAllText(prefsPath, "{ this is not json");
        File.WriteAllText(Path.Combine(folder, MySaveLoad.FileName), "{\"PassengerModeLevel\": 4}");

        using var h = new GameHarness(folder);
        Assert.True(h.Prefs.RecoveredFromBadFile);
        CreateController(h);
        Assert.True(File.Exists(h.SavePath));
        // The mark is set even though the save was spared, so the next start won't take the store
        // for an uncleared one.
        Assert.Equal("true", h.Prefs.GetString("prefesClearedForVersion"));
        Assert.True(h.LogLines.Contains(LogLevel.Warning, "save file is kept"));
    }
}
