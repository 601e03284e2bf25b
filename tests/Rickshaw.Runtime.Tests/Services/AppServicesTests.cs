/*
 * Checks the services an application gets from AppServices: opening web addresses, choosing
 * folders, reading and writing text files, reporting a version and quitting. Launcher, data folder
 * and environment lookup are passed in, so no browser starts and the folder tests don't depend on
 * the user's settings. Failures are expected to come back as false or null, and several tests use
 * LogCapture to see that they were logged too. Tests that write files work inside a TempFolder.
 */
using System.Diagnostics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Persistence;
using Rickshaw.Runtime.Services;
using Rickshaw.Runtime.Tests.Persistence;

namespace Rickshaw.Runtime.Tests.Services;

public class AppServicesTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the console is switched off before every
    /// one of them.
    /// </summary>
    public AppServicesTests()
    {
        Log.ConsoleEnabled = false;
    }

    /// <summary>
    /// Records the start request instead of running it, so a test can inspect the program and its
    /// arguments.
    /// </summary>
    private sealed class FakeLauncher : IProcessLauncher
    {
        public List<ProcessStartInfo> Started { get; } = [];

        public void Start(ProcessStartInfo info) => Started.Add(info);
    }

    [Theory]
    [InlineData("https://example.com/app?id=rickshaw&hl=en")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://Example.com/privacy#ads")]
    [InlineData("https://example.com/a%20b/(c)")]
    public void Web_addresses_open_through_the_launcher_as_one_argument_without_a_shell(string url)
    {
        var launcher = new FakeLauncher();
        var services = new AppServices(new World(), Path.GetTempPath(), launcher);

        Assert.True(services.OpenUrl(url));

        var info = Assert.Single(launcher.Started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(info.ArgumentList));
        // The program depends on the platform the tests run on, so any of the three is accepted.
        Assert.Contains(info.FileName, new[] { "xdg-open", "open", "explorer" });
    }

    /// <summary>
    /// The cases fall into groups: other schemes, relative or empty addresses, a missing host,
    /// quotes and shell characters, white space, a user part before the host, and text that begins
    /// like a command option. Plain parentheses are allowed, as the accepted cases show, while $( )
    /// is not.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript://example.com/%0Aalert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/privacy")]
    [InlineData("example.com/privacy")]
    [InlineData("")]
    [InlineData("https://")]
    [InlineData("https://example.com/\"; rm -rf ~")]
    [InlineData("https://example.com/$(reboot)")]
    [InlineData("https://example.com/`id`")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/a\nb")]
    [InlineData("https://example.com/a|b")]
    [InlineData("https://example.com/a'b")]
    [InlineData("https://example.com@evil.example/")]
    [InlineData("--help https://example.com")]
    public void Anything_but_a_plain_web_address_is_refused_and_logged(string url)
    {
        // The capture has to exist before the call, or the warning would be missed.
        using var log = new LogCapture();
        var launcher = new FakeLauncher();
        var services = new AppServices(new World(), Path.GetTempPath(), launcher);

        Assert.False(services.OpenUrl(url));

        Assert.Empty(launcher.Started);
        Assert.True(log.Contains(LogLevel.Warning, "Refused to open"));
    }

    [Fact]
    public void A_launcher_that_fails_is_logged_and_reported()
    {
        using var log = new LogCapture();
        var services = new AppServices(new World(), Path.GetTempPath(), new ThrowingLauncher());
        Assert.False(services.OpenUrl("https://example.com/"));
        Assert.True(log.Contains(LogLevel.Error, "https://example.com/"));
    }

    /// <summary>
    /// Process.Start throws Win32Exception when the program can't be found; this launcher raises
    /// the same type without touching the system.
    /// </summary>
    private sealed class ThrowingLauncher : IProcessLauncher
    {
        public void Start(ProcessStartInfo info) => throw new System.ComponentModel.Win32Exception("no such program");
    }

    [Fact]
    public void The_data_folder_override_holds_the_data_files_and_the_preference_store()
    {
        using var folder = new TempFolder();
        var dataDir = Path.Combine(folder.Path, "portable");
        // The lookup answers null for every variable, so the result can come from the override
        // alone.
        var services = new AppServices(new World(), dataDir, environment: _ => null);

        Assert.Equal(dataDir, services.DataFolder);
        Assert.Equal(Path.Combine(dataDir, "preferences.json"), services.PreferencesPath);
        var store = new PreferenceStore(services.PreferencesPath);
        store.SetInt("playerGold", 3);
        Assert.True(store.Save());
        Assert.True(services.WriteAllTextAtomic("SavedGame.json", "{}"));

        // Ordinal order puts the capital S before the small p. The exact list also proves that
        // neither way of saving leaves a temporary file behind.
        Assert.Equal(["SavedGame.json", "preferences.json"], Directory.GetFiles(dataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Desktop_folders_follow_the_environment_and_ignore_relative_values()
    {
        // The expected paths follow the XDG layout, so on Windows the test ends here and passes
        // without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var xdg = new AppServices(new World(), environment: name => name switch
        {
            "HOME" => "/home/player",
            "XDG_CONFIG_HOME" => "/xdg/config",
            "XDG_DATA_HOME" => "/xdg/data",
            _ => null,
        });
        Assert.Equal("/xdg/config/rickshaw-hills/preferences.json", xdg.PreferencesPath);
        Assert.Equal("/xdg/data/rickshaw-hills", xdg.DataFolder);

        // The relative XDG_CONFIG_HOME is ignored and XDG_DATA_HOME is unset, so both folders fall
        // back to their defaults under HOME.
        var plain = new AppServices(new World(), environment: name => name switch
        {
            "HOME" => "/home/player",
            "XDG_CONFIG_HOME" => "relative/config",
            _ => null,
        });
        Assert.Equal("/home/player/.config/rickshaw-hills/preferences.json", plain.PreferencesPath);
        Assert.Equal("/home/player/.local/share/rickshaw-hills", plain.DataFolder);
        Assert.Equal("/home/player/.local/share/rickshaw-hills/rickshaw-hills.log", plain.LogPath);
    }

    [Fact]
    public void Text_files_round_trip_in_a_data_folder_made_on_demand_and_failures_are_reported()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // Neither "not" nor "yet" exists; the first write has to create both levels.
        var services = new AppServices(new World(), Path.Combine(folder.Path, "not", "yet"));

        // Reading a missing file, here even in a missing folder, gives null.
        Assert.Null(services.ReadAllText("SavedGame.json"));
        Assert.True(services.WriteAllTextAtomic("SavedGame.json", "{ \"level\": 3 }"));
        Assert.True(services.WriteAllTextAtomic("SavedGame.json", "{ \"level\": 4 }"));
        Assert.Equal("{ \"level\": 4 }", services.ReadAllText("SavedGame.json"));
        // One entry after two writes: the second replaced the first and left no temporary file.
        Assert.Equal(["SavedGame.json"], Directory.GetFileSystemEntries(services.DataFolder).Select(Path.GetFileName));

        // This name would resolve to the parent of the data folder, which is why the next line
        // looks for it there.
        Assert.False(services.WriteAllTextAtomic("../outside.json", "{}"));
        Assert.False(File.Exists(Path.Combine(folder.Path, "not", "outside.json")));

        // A folder where the file should be: the write fails, is logged with the path, and nothing throws.
        Directory.CreateDirectory(Path.Combine(services.DataFolder, "Blocked.json"));
        Assert.False(services.WriteAllTextAtomic("Blocked.json", "{}"));
        Assert.True(log.Contains(LogLevel.Error, Path.Combine(services.DataFolder, "Blocked.json")));
        Assert.Null(services.ReadAllText("Blocked.json"));

        Assert.True(services.DeleteFile("SavedGame.json"));
        Assert.False(services.FileExists("SavedGame.json"));
    }

    /// <summary>
    /// Everything from the plus sign on is cut, a pre-release suffix such as -beta stays, and empty
    /// or null falls back to 0.1.0.
    /// </summary>
    [Theory]
    [InlineData("1.4.2+5c3a9e1d", "1.4.2")]
    [InlineData("2.0.0-beta", "2.0.0-beta")]
    [InlineData("", "0.1.0")]
    [InlineData(null, "0.1.0")]
    public void The_version_drops_build_metadata(string? informational, string expected)
    {
        Assert.Equal(expected, AppServices.VersionFrom(informational));
    }

    [Fact]
    public void Quit_asks_the_world_to_quit()
    {
        var world = new World();
        new AppServices(world, Path.GetTempPath()).Quit();
        Assert.True(world.QuitRequested);
    }
}
