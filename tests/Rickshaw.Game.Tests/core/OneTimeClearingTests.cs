/*
 * Checks the clearing a PreferenceStoreController does: it empties the preference store, deletes
 * the save and sets a marker key in the store, so that a later start leaves new data alone. Each
 * test lays out the store and the save file through a GameHarness, then calls CreateController and
 * looks at what is left on disk, in the store and in the log. The nested Undeletable helper blocks
 * the delete of a file until it is disposed, which opens up the path where the delete fails.
 */
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Tests.Core;

public class OneTimeClearingTests
{
    /// <summary>
    /// The asserts follow this call with no frame run between, so the clearing has to happen while
    /// the component is being added. Calling it twice on one harness plays two program starts.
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
        Assert.Equal("true", h.Prefs.GetString("prefesClearedForVersion"));

        // The marker is set by now. A second clearing would take both the 70 and the new file
        // away.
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

        // This harness only tells where the preferences file lies. It quits before the bad text is
        // written, so nothing it might store on the way out can land on top of that text.
        using var probe = new GameHarness(folder);
        var prefsPath = probe.App.PreferencesPath;
        probe.Quit();
        Directory.CreateDirectory(Path.GetDirectoryName(prefsPath)!);
        File.WriteAllText(prefsPath, "{ this is not json");
        File.WriteAllText(Path.Combine(folder, MySaveLoad.FileName), "{\"PassengerModeLevel\": 4}");

        using var h = new GameHarness(folder);
        // A store rebuilt from unreadable text holds no marker, just as on a first start. This
        // flag tells the two apart, and the save has to survive.
        Assert.True(h.Prefs.RecoveredFromBadFile);
        CreateController(h);
        Assert.True(File.Exists(h.SavePath));
        Assert.Equal("true", h.Prefs.GetString("prefesClearedForVersion"));
        Assert.True(h.LogLines.Contains(LogLevel.Warning, "save file is kept"));
    }

    [Fact]
    public void A_save_that_cannot_be_deleted_is_logged_and_the_clearing_still_counts_as_done()
    {
        using var h = new GameHarness();
        h.Prefs.SetInt("playerGold", 50);
        File.WriteAllText(h.SavePath, "{}");
        // Disposal runs in reverse order, so the pin is released before the harness is disposed.
        using var pinned = Undeletable.Pin(h.SavePath);
        if (pinned == null)
        {
            return; // this machine lets nothing stop a delete (a privileged user without chattr)
        }

        CreateController(h);
        Assert.True(File.Exists(h.SavePath));
        Assert.True(h.LogLines.Contains(LogLevel.Error, "could not delete the save file " + h.SavePath));
        Assert.False(h.Prefs.HasKey("playerGold"));
        Assert.Equal("true", h.Prefs.GetString("prefesClearedForVersion"));

        // The next start must not clear again because the file is still there.
        h.Prefs.SetInt("playerGold", 70);
        CreateController(h);
        Assert.Equal(70, h.Prefs.GetInt("playerGold"));
    }

    /// <summary>Makes a file impossible to delete: its folder read-only, or for a privileged user the file immutable.</summary>
    private sealed class Undeletable : IDisposable
    {
        private readonly string path;
        /// <summary>
        /// The folder's mode before pinning. Null means the file itself was changed, and Dispose
        /// relies on that to choose what to undo.
        /// </summary>
        private readonly UnixFileMode? folderMode;

        private Undeletable(string path, UnixFileMode? folderMode)
        {
            this.path = path;
            this.folderMode = folderMode;
        }

        /// <summary>
        /// Returns null when the file could not be pinned. On Unix a delete needs write permission
        /// on the folder, not on the file, so the folder loses it; a privileged user passes such
        /// permissions, hence the immutable flag.
        /// </summary>
        public static Undeletable? Pin(string path)
        {
            if (OperatingSystem.IsWindows())
            {
                File.SetAttributes(path, FileAttributes.ReadOnly);
                return new Undeletable(path, null);
            }

            if (!Environment.IsPrivilegedProcess)
            {
                var folder = Path.GetDirectoryName(path)!;
                var mode = File.GetUnixFileMode(folder);
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                return new Undeletable(path, mode);
            }

            return Chattr("+i", path) ? new Undeletable(path, null) : null;
        }

        public void Dispose()
        {
            if (OperatingSystem.IsWindows())
            {
                File.SetAttributes(path, FileAttributes.Normal);
            }
            else if (folderMode is { } mode)
            {
                File.SetUnixFileMode(Path.GetDirectoryName(path)!, mode);
            }
            else
            {
                Chattr("-i", path);
            }
        }

        /// <summary>
        /// A machine without chattr raises Win32Exception at the start of the process, which counts
        /// as a plain false.
        /// </summary>
        private static bool Chattr(string flag, string path)
        {
            try
            {
                using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [flag, path])
                {
                    RedirectStandardError = true,
                    UseShellExecute = false,
                })!;
                p.WaitForExit(10_000);
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }
    }
}
