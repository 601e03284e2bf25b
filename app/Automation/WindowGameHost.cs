using System.Numerics;
using Rickshaw.Backend.Window;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Persistence;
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

    public WindowGameHost(World world, AppOptions options, PreferenceStore preferences, bool automated)
    {
        window = WindowHost.Open(world, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Vsync = !options.NoVsync && !automated,
            // Scripts and the benchmark run as fast as they can; a player's run is capped when vsync is not there.
            FrameRateCap = automated ? 0 : options.MaxFps ?? preferences.GetInt(FrameRateCapKey, WindowOptions.DefaultFrameRateCap),
            // Multisampling is fixed when the window opens: the stored quality level chooses it.
            Msaa = options.Msaa ?? QualitySettings.AntiAliasingSamplesForStoredLevel(preferences.GetString("quality level", "high")),
            Audio = true,
        });
        window.FixedClock = automated;
        window.DeviceInput = !automated;

        // A script lays the interface out at the layout size whatever the window's, so that it clicks
        // the same points and dumps the same state as a headless run.
        window.InterfaceLayoutSize = automated ? new Vector2(options.Width, options.Height) : null;
    }

    public World World => window.World;

    public bool Running => window.Running;

    public Vector2 InterfaceSize => new(window.Width, window.Height);

    public void Frame() => window.Frame();

    public bool DrawsPictures => true;

    public bool TrySaveScreenshot(string path, out string? error) => window.TrySaveScreenshot(path, out error);

    public double? BareFrame() => window.DrawBareFrame();

    public void Dispose()
    {
        if (!World.HasQuit)
        {
            World.Quit();
        }

        window.Dispose();
    }
}
