using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Persistence;
using Rickshaw.Runtime.Services;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Tests;

/// <summary>
/// A headless game world over a temporary data folder, with the services the game expects, and the
/// process-wide statics back at their program-start values. A second harness over the same folder is a
/// restart of the program.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public GameHarness(string? dataFolder = null, bool keepStatics = false)
    {
        Log.ConsoleEnabled = false;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "rickshaw-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        if (!keepStatics)
        {
            ResetStatics();
        }

        GameLayers.NameLayers();
        Host = new HeadlessHost();
        var world = Host.World;
        world.Scenes.PrepareOnMainThread = true;
        App = new AppServices(world, DataFolder);
        world.SetService(App);
        Prefs = new PreferenceStore(App.PreferencesPath);
        PreferenceWriteBehind.Install(world, Prefs);
        Mixer = AudioMixer.Install(world);
        Ui = UiSystem.Install(world);
        LogLines = new LogCapture();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string DataFolder { get; }

    public AppServices App { get; }

    public PreferenceStore Prefs { get; }

    public AudioMixer Mixer { get; }

    public UiSystem Ui { get; }

    public LogCapture LogLines { get; }

    public string SavePath => Path.Combine(DataFolder, MySaveLoad.FileName);

    /// <summary>Program start: every static of the game back to its initial value.</summary>
    public static void ResetStatics()
    {
        MySceneManager.ResetStatics();
        UIManager.ResetStatics();
        Rickshaw.Game.Level.LevelSettingManager.ResetStatics();
        SaveData.instance = null;
        LoadingMessageNumberGenerator.randomNumber = 0;
        LoadingMessageNumberGenerator.randomGenerationAllowed = true;
    }

    /// <summary>Ends this run as a quit would (the store is written).</summary>
    public void Quit() => World.Quit();

    public void Dispose()
    {
        LogLines.Dispose();
        if (!World.HasQuit)
        {
            World.Quit();
        }
    }
}
