using System.Diagnostics;
using System.Reflection;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Persistence;

namespace Rickshaw.Runtime.Services;

/// <summary>
/// What the game asks of the desktop: where its files live, its version, quitting and opening web pages.
/// <para>
/// Files: the data folder (save file, log) is "$XDG_DATA_HOME/rickshaw-hills", or
/// "~/.local/share/rickshaw-hills" (on Windows "%LOCALAPPDATA%\rickshaw-hills"); the preference store
/// lives in "$XDG_CONFIG_HOME/rickshaw-hills" or "~/.config/rickshaw-hills" ("%APPDATA%\rickshaw-hills").
/// A data-folder override (the host's --data-dir) puts every persistent file, the preference store
/// included, into that one folder. Folders are created when a file is first written.
/// </para>
/// <para>Nothing here throws into the game: failures are logged and reported as false or null.</para>
/// </summary>
public sealed class AppServices
{
    /// <summary>The folder name under the desktop's data and configuration folders.</summary>
    public const string FolderName = "rickshaw-hills";

    /// <summary>The version reported when the program carries none.</summary>
    public const string FallbackVersion = "0.1.0";

    private readonly World world;
    private readonly IProcessLauncher launcher;
    private readonly List<string> openedUrls = [];

    /// <param name="world">The world that <see cref="Quit"/> asks to quit.</param>
    /// <param name="dataFolderOverride">The host's data-folder option, or null for the desktop's folders.</param>
    /// <param name="launcher">Starts the browser; tests pass a fake.</param>
    /// <param name="environment">Reads environment variables; tests pass their own to keep off the real folders.</param>
    public AppServices(World world, string? dataFolderOverride = null, IProcessLauncher? launcher = null, Func<string, string?>? environment = null)
    {
        this.world = world;
        this.launcher = launcher ?? new SystemProcessLauncher();
        if (!string.IsNullOrWhiteSpace(dataFolderOverride))
        {
            DataFolder = Path.GetFullPath(dataFolderOverride);
            ConfigFolder = DataFolder;
        }
        else
        {
            (ConfigFolder, DataFolder) = DesktopFolders(environment ?? Environment.GetEnvironmentVariable);
        }

        Version = VersionFrom(Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);
    }

    /// <summary>The per-application data folder (full path); it may not exist until a file is written.</summary>
    public string DataFolder { get; }

    /// <summary>The folder of the preference store: the configuration folder, or the data folder when overridden.</summary>
    public string ConfigFolder { get; }

    /// <summary>The full path of the preference store's file.</summary>
    public string PreferencesPath => Path.Combine(ConfigFolder, PreferenceStore.FileName);

    /// <summary>The full path of the log file.</summary>
    public string LogPath => Path.Combine(DataFolder, LogFileSink.FileName);

    /// <summary>The program's version ("1.2.3"), from the entry program's informational version, or <see cref="FallbackVersion"/>.</summary>
    public string Version { get; }

    /// <summary>Every address handed to the browser (or recorded, where no browser starts), in order.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>How many addresses <see cref="OpenUrl"/> refused.</summary>
    public int RefusedUrls { get; private set; }

    /// <summary>True once a browser really started (never in a run whose launcher only records).</summary>
    public bool BrowserLaunched { get; private set; }

    /// <summary>Asks the world to quit at the end of the frame.</summary>
    public void Quit() => world.RequestQuit();

    /// <summary>
    /// Opens a web page in the desktop's browser. Only absolute http and https addresses with a host are
    /// opened, and the browser is started without a shell, the address as one argument; anything else
    /// (other schemes, relative addresses, spaces, quotes and other characters a shell or launcher script
    /// could read as syntax) is refused and logged. False when refused or when the browser did not start.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!TryCheckWebAddress(url, out var address, out var reason))
        {
            Log.Warning($"Refused to open \"{url}\": {reason}.");
            RefusedUrls++;
            return false;
        }

        var info = new ProcessStartInfo(BrowserLauncherProgram())
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address);
        try
        {
            launcher.Start(info);
            openedUrls.Add(address);
            if (launcher.StartsPrograms)
            {
                BrowserLaunched = true;
                Log.Info($"Opened {address} in the browser.");
            }
            else
            {
                Log.Info($"Recorded {address} (no browser in this run).");
            }

            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not open {address} with {info.FileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>The whole text of a file in the data folder, or null when it is absent or cannot be read (logged).</summary>
    public string? ReadAllText(string fileName)
    {
        if (DataPath(fileName) is not { } path)
        {
            return null;
        }

        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Replaces a file in the data folder with the text (UTF-8), atomically: a crash leaves the old file or
    /// the new one, never a torn one. False (logged) when it could not be written; the old file then stays.
    /// </summary>
    public bool WriteAllTextAtomic(string fileName, string text)
    {
        if (DataPath(fileName) is not { } path)
        {
            return false;
        }

        try
        {
            AtomicFile.WriteText(path, text ?? "");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not write {path}: {e.Message}");
            PlayerNotices.Of(world).Post(CannotSaveNotice(DataFolder));
            return false;
        }
    }

    /// <summary>What the player is told when a folder of the game's files cannot be written.</summary>
    public static string CannotSaveNotice(string folder) =>
        $"Progress cannot be saved: {folder} cannot be written. Everything is kept while the game stays open.";

    /// <summary>
    /// True when a file can be made in the folder (made first when missing): a probe file is written and
    /// removed again.
    /// </summary>
    public static bool CanWrite(string folder)
    {
        var probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>True when the data folder holds the file.</summary>
    public bool FileExists(string fileName) => DataPath(fileName) is { } path && File.Exists(path);

    /// <summary>Deletes a file of the data folder; true when it is gone afterwards (also when it never existed).</summary>
    public bool DeleteFile(string fileName)
    {
        if (DataPath(fileName) is not { } path)
        {
            return false;
        }

        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not delete {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Checks a web address: absolute, http or https, a host, no user name, and only characters that need
    /// no quoting anywhere (RFC 3986's unreserved and reserved characters and percent escapes, minus the
    /// quote, dollar and semicolon a launcher script could trip on). The accepted address is normalised.
    /// </summary>
    internal static bool TryCheckWebAddress(string? url, out string address, out string reason)
    {
        address = "";
        if (string.IsNullOrEmpty(url))
        {
            reason = "the address is empty";
            return false;
        }

        foreach (var ch in url)
        {
            if (!IsPlainAddressCharacter(ch))
            {
                reason = ch <= ' ' || ch >= 0x7f
                    ? $"it holds the character U+{(int)ch:X4}"
                    : $"it holds the character '{ch}'";
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.IsFile || uri.IsUnc)
        {
            reason = "it is not an absolute web address";
            return false;
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https addresses are opened, not {uri.Scheme}";
            return false;
        }

        if (string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0)
        {
            reason = uri.UserInfo.Length > 0 ? "it carries a user name" : "it has no host";
            return false;
        }

        address = uri.AbsoluteUri;
        reason = "";
        return true;
    }

    private static bool IsPlainAddressCharacter(char ch) =>
        char.IsAsciiLetterOrDigit(ch) || "-._~:/?#[]@!&()*+,=%".Contains(ch, StringComparison.Ordinal);

    private static string BrowserLauncherProgram() =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>The version in an informational version text, without the build metadata after '+'.</summary>
    internal static string VersionFrom(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return FallbackVersion;
        }

        // The build appends "+<commit>" to the informational version; players and analytics want the number.
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        var version = (plus >= 0 ? text[..plus] : text).Trim();
        return version.Length > 0 ? version : FallbackVersion;
    }

    private string? DataPath(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName))
        {
            Log.Error("A data file was asked for with no name.");
            return null;
        }

        var path = Path.GetFullPath(Path.Combine(DataFolder, fileName));
        var inside = DataFolder.EndsWith(Path.DirectorySeparatorChar) ? DataFolder : DataFolder + Path.DirectorySeparatorChar;
        if (!path.StartsWith(inside, StringComparison.Ordinal))
        {
            Log.Error($"The data file \"{fileName}\" lies outside the data folder {DataFolder}; it is refused.");
            return null;
        }

        return path;
    }

    private static (string Config, string Data) DesktopFolders(Func<string, string?> environment)
    {
        string? Absolute(string variable) =>
            environment(variable) is { Length: > 0 } value && Path.IsPathFullyQualified(value) ? value : null;

        string config;
        string data;
        if (OperatingSystem.IsWindows())
        {
            config = Absolute("APPDATA") ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            data = Absolute("LOCALAPPDATA") ?? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else
        {
            var home = Absolute("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
            {
                home = Path.GetTempPath();
                Log.Warning($"No home folder is known; the game keeps its files under {home}.");
            }

            // Relative XDG values are to be ignored, as the desktop's base-directory rules say.
            config = Absolute("XDG_CONFIG_HOME") ?? Path.Combine(home, ".config");
            data = Absolute("XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share");
        }

        return (Path.Combine(config, FolderName), Path.Combine(data, FolderName));
    }
}
