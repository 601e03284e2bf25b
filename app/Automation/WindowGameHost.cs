using System.Numerics;
using Rickshaw.Backend.Window;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Persistence;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.App.Automation;

/// <summary>
/// The window as automation sees it. Under a script or a benchmark the clock is fixed at 1/60 s, the
/// devices are not read (the script is the only input), and the window opens at the layout size.
/// </summary>
internal sealed class WindowGameHost : IGameHost
{
    /// <summary>The setting of the frame-rate cap (frames per second; 0 for none), see <see cref="WindowOptions.FrameRateCap"/>.</summary>
    public const string FrameRateCapKey = "frame rate cap";

    private readonly WindowHost window;

    public WindowGameHost(World world, AppOptions options, PreferenceStore preferences, bool automated, StartupTimeline? timeline = null)
    {
        // A player's window opens as the settings left it, unless the command line says otherwise;
        // scripts and benchmarks always open at the layout size, windowed.
        var stored = automated ? (Fullscreen: false, Vsync: true, Size: ((int, int)?)null) : StoredDisplay(preferences);
        var (width, height) = options.SizeGiven || stored.Size == null ? (options.Width, options.Height) : stored.Size.Value;
        window = WindowHost.Open(world, new WindowOptions
        {
            Width = width,
            Height = height,
            Fullscreen = options.Fullscreen || stored.Fullscreen,
            Vsync = !options.NoVsync && !automated && stored.Vsync,
            // Scripts and the benchmark run as fast as they can; a player's run is capped when vsync is not there.
            FrameRateCap = automated ? 0 : options.MaxFps ?? preferences.GetInt(FrameRateCapKey, WindowOptions.DefaultFrameRateCap),
            // Multisampling is fixed when the window opens: the stored quality level chooses it.
            Msaa = options.Msaa ?? QualitySettings.AntiAliasingSamplesForStoredLevel(preferences.GetString("quality level", "high")),
            Audio = true,
        }, timeline);
        window.FixedClock = automated;
        ScreenCapture.Of(world).Available = true;
        window.DeviceInput = !automated;

        // A script lays the interface out at the layout size whatever the window's, so that it clicks
        // the same points and dumps the same state as a headless run.
        window.InterfaceLayoutSize = automated ? new Vector2(options.Width, options.Height) : null;
    }

    public World World => window.World;

    /// <summary>The display settings as the settings page stored them ("fullscreen", "vsync", "window size"); what does not read is the default.</summary>
    internal static (bool Fullscreen, bool Vsync, (int Width, int Height)? Size) StoredDisplay(PreferenceStore preferences)
    {
        var fullscreen = preferences.GetString(Game.Ui.DesktopSettings.FullscreenKey, "off").Contains("on", StringComparison.Ordinal);
        var vsync = preferences.GetString(Game.Ui.DesktopSettings.VsyncKey, "on").Contains("on", StringComparison.Ordinal);
        var text = preferences.GetString(Game.Ui.DesktopSettings.WindowSizeKey, "");
        var size = text.Length == 0 ? null : Runtime.Services.DisplayControl.ParseSize(text);
        if (text.Length > 0 && size == null)
        {
            Log.Warning($"The stored window size '{text}' is not a size; the window opens at its usual size.");
        }

        return (fullscreen, vsync, size);
    }

    /// <summary>The start's costs in real time from the launch (logged once the home screen is reached).</summary>
    public StartupTimeline Timeline => window.Timeline;

    /// <summary>
    /// Loads the first scene without a frozen window: its data is prepared off the main thread (the
    /// pictures it shows, drawn on half the cores) while the window shows the start-up screen with the
    /// preparation's real progress, then it is built. Pictures go to the GPU a few per frame as soon as
    /// they are drawn and their mipmaps built, during the preparation already, so that the scene's first
    /// frame uploads nothing. The start's timeline ends, and is logged, once the first scene is entered
    /// again from another one: the home screen after the loading screen.
    /// </summary>
    public void LoadFirstScene(int buildIndex, StartupScreen look, Func<IEnumerable<Texture>> preparedPictures)
    {
        var scenes = World.Scenes;
        var def = scenes.GetDefinition(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex));

        // The first picture goes up before the preparation takes the processor's cores.
        window.StartupFrame(look, 0f);
        var progress = new LatestProgress();
        var prepare = Task.Run(() => def.Prepare(progress));
        var uploads = new StartupUploads(window.Renderer);
        while (!prepare.IsCompleted && window.Running)
        {
            uploads.Add(preparedPictures());
            window.StartupFrame(look, progress.Value, uploads);
        }

        object? prepared = null;
        try
        {
            prepared = prepare.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Error($"Preparing scene {def.Name} failed: {e}");
        }

        // The pictures drawn last, and those still waiting for their turn.
        uploads.Add(preparedPictures());
        while (uploads.Count > 0 && window.Running)
        {
            window.StartupFrame(look, 1f, uploads);
        }

        var left = false;
        scenes.SceneLoaded += scene =>
        {
            left |= scene.BuildIndex != buildIndex;
            if (left && scene.BuildIndex == buildIndex)
            {
                reachedHome = true;
            }
        };
        scenes.LoadNow(buildIndex, prepared);

        // The build took its share of a frame: one more start-up frame (the start cover the scene opens
        // with looks the same) keeps the window from holding one picture through the build and the
        // scene's first frame together.
        window.StartupFrame(look, 1f);
    }

    private bool reachedHome;

    public bool Running => window.Running;

    public Vector2 InterfaceSize => new(window.Width, window.Height);

    public void Frame()
    {
        window.Frame();

        // The pictures the game asked for during the frame, of the frame as drawn.
        var capture = ScreenCapture.Of(window.World);
        while (capture.TryTake(out var path))
        {
            capture.Done(path, window.TrySaveScreenshot(path, out var error), error);
        }

        if (reachedHome && Timeline.Recording)
        {
            // The home screen's first frame is in: the start is over.
            Timeline.Finish();
            Log.Info(Timeline.Report());
        }
    }

    public bool DrawsPictures => true;

    public bool TrySaveScreenshot(string path, out string? error) => window.TrySaveScreenshot(path, out error);

    public double? BareFrame() => window.DrawBareFrame();

    public void Dispose()
    {
        if (Timeline.Recording && Timeline.FirstFrameMs != null)
        {
            Timeline.Finish();
            Log.Info(Timeline.Report().Replace("Start-up:", "Start-up (ended before the home screen):", StringComparison.Ordinal));
        }

        if (!World.HasQuit)
        {
            World.Quit();
        }

        window.Dispose();
    }

    /// <summary>Keeps the last progress reported, from any thread.</summary>
    private sealed class LatestProgress : IProgress<float>
    {
        private volatile float value;

        public float Value => value;

        public void Report(float v) => value = v;
    }
}
