using Rickshaw.Game.Core;
using Rickshaw.Platform.Ads;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Persistence;
using Rickshaw.Runtime.Services;
using Rickshaw.Runtime.UI;

namespace Rickshaw.TestSupport;

/// <summary>
/// A headless game world over a temporary data folder, set up as the program sets up its world
/// (<see cref="WorldSetUp"/>: the game's statics back at their program-start values, then every service).
/// A second harness over the same folder is a restart of the program.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public GameHarness(string? dataFolder = null)
    {
        Log.ConsoleEnabled = false;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "rickshaw-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Host = new HeadlessHost();
        // Tests never start a browser: the pages a test opens are recorded (App.OpenedUrls).
        SetUp = WorldSetUp.Install(Host.World, new WorldSettings { DataFolder = DataFolder, Launcher = new RecordingProcessLauncher() });
        World.Scenes.PrepareOnMainThread = true;
        LogLines = new LogCapture();
    }

    public HeadlessHost Host { get; }

    public WorldSetUp SetUp { get; }

    public World World => Host.World;

    public string DataFolder { get; }

    public AppServices App => SetUp.App;

    public PreferenceStore Prefs => SetUp.Preferences;

    public AudioMixer Mixer => SetUp.Mixer;

    public UiSystem Ui => SetUp.Ui;

    public LogCapture LogLines { get; }

    public string SavePath => Path.Combine(DataFolder, MySaveLoad.FileName);

    /// <summary>
    /// Runs frames until the condition holds; otherwise fails saying what was awaited, after how long,
    /// and which scene was showing.
    /// </summary>
    public void WaitFor(string what, Func<bool> condition, float maxSeconds = 10f) =>
        Host.WaitFor(what, condition, maxSeconds, () => "the active scene is " + (World.Scenes.ActiveScene?.Name ?? "none"));

    /// <summary>
    /// <see cref="WaitFor"/> as a player who closes every full-screen ad (the loading screen's, a
    /// pause's) as soon as its countdown lets them.
    /// </summary>
    public void WaitPastAds(string what, Func<bool> condition, float maxSeconds = 20f) =>
        WaitFor(what, () =>
        {
            LocalAds.Of(World).CloseWhenWatched();
            return condition();
        }, maxSeconds);

    /// <summary>Ends this run as a quit would (the store is written).</summary>
    public void Quit() => World.Quit();

    public void Dispose()
    {
        LogLines.Dispose();
        if (!World.HasQuit)
        {
            World.Quit();
        }

        SetUp.Dispose();
    }
}
