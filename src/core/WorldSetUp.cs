using System.Numerics;
using System.Text.Json;
using Rickshaw.Platform.Ads;
using Rickshaw.Platform.Device;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Persistence;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Randomness;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Services;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Core;

/// <summary>What a world is set up with: the host's options that the world's services need.</summary>
public sealed record WorldSettings
{
    /// <summary>The data-folder override (every persistent file goes there), or null for the desktop's folders.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The seed of the game's random source, or null to keep the unpredictable one.</summary>
    public int? Seed { get; init; }

    /// <summary>The interface's layout size and the render size, in pixels.</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>The quality level to start at, or null for the stored or default one.</summary>
    public int? Quality { get; init; }

    /// <summary>What starts the browser; null for the desktop's (a scripted run records instead).</summary>
    public IProcessLauncher? Launcher { get; init; }

    /// <summary>How the local ads fill each format (null: every format fills).</summary>
    public LocalAdsOptions? Ads { get; init; }

    /// <summary>The API level the ad manager's exclusion list is checked against (0, the desktop's, by default).</summary>
    public int DeviceApiLevel { get; init; }
}

/// <summary>
/// The one set-up of a game world, shared by the program, the tests and the benchmarks: the game's
/// class-wide state back at program start and its layer names handed to the runtime; then the application
/// services (with the data-folder override), the log file, the preference store and its write-behind (also
/// dumped as "preferences"), the seed of the game's random source, the audio mixer, animation, physics, the
/// interface (laid out at the layout size), the render world with the quality level, and the local ads with
/// their fill options and the device's API level. Disposing it closes the log file; quitting the world
/// writes the preferences.
/// </summary>
public sealed class WorldSetUp : IDisposable
{
    private WorldSetUp(World world, AppServices app, LogFileSink logFile, PreferenceStore preferences)
    {
        World = world;
        App = app;
        LogFile = logFile;
        Preferences = preferences;
        Mixer = AudioMixer.Install(world);
        Animation = AnimationSystem.Register(world);
        Physics = PhysicsWorld.Install(world);
        Ui = UiSystem.Install(world);
        Render = RenderWorld.Of(world);
    }

    public World World { get; }

    public AppServices App { get; }

    public LogFileSink LogFile { get; }

    public PreferenceStore Preferences { get; }

    public AudioMixer Mixer { get; }

    public AnimationSystem Animation { get; }

    public PhysicsWorld Physics { get; }

    public UiSystem Ui { get; }

    public RenderWorld Render { get; }

    /// <summary>The local ads the ad manager shows (drawn above every other canvas; no network).</summary>
    public LocalAds Ads { get; private set; } = null!;

    /// <summary>Sets up the world's services (a world gets them once, before its first scene loads).</summary>
    public static WorldSetUp Install(World world, WorldSettings settings)
    {
        GameStatics.Reset();
        GameLayers.NameLayers();

        var app = new AppServices(world, settings.DataFolder, settings.Launcher);
        world.SetService(app);
        if (settings.DataFolder != null)
        {
            Directory.CreateDirectory(app.DataFolder);
        }

        var logFile = new LogFileSink(app.DataFolder);
        Log.AddSink(logFile);
        var preferences = new PreferenceStore(app.PreferencesPath);
        PreferenceWriteBehind.Install(world, preferences);
        StateDumpContributors.Register(world, new PreferencesSection(preferences));
        if (settings.Seed is { } seed)
        {
            GameRandom.Seed(seed);
        }

        var setUp = new WorldSetUp(world, app, logFile, preferences);
        setUp.Ui.ScreenSize = new Vector2(settings.Width, settings.Height);
        setUp.Render.SetScreenSize(settings.Width, settings.Height);
        if (settings.Quality is { } quality)
        {
            setUp.Render.Quality.SetLevel(quality);
        }

        DeviceInfo.ApiLevel = settings.DeviceApiLevel;
        setUp.Ads = LocalAds.Install(world, settings.Ads ?? new LocalAdsOptions());

        return setUp;
    }

    /// <summary>Closes the log file (the run's last lines are in it).</summary>
    public void Dispose()
    {
        // A preference write still running in the background reaches the disk first.
        Preferences.WritesInBackground = false;
        Log.RemoveSink(LogFile);
        LogFile.Dispose();
    }

    /// <summary>The preference store's keys and values in the state dump.</summary>
    private sealed class PreferencesSection(PreferenceStore store) : IStateDumpContributor
    {
        public string Section => "preferences";

        public void WriteState(Utf8JsonWriter json) => store.WriteTo(json);
    }
}
