using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Services;

/// <summary>
/// The window's display switches as the game's settings see them: what the window is now (filled in by
/// the window host every frame) and what the player asked for (taken by the host at its next frame).
/// Without a window nothing takes the requests: <see cref="HasWindow"/> stays false and the settings
/// only store the choices for the next start.
/// </summary>
public sealed class DisplayControl
{
    /// <summary>Window sizes the settings offer, smallest first.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080)];

    /// <summary>True while a window host applies the requests.</summary>
    public bool HasWindow { get; set; }

    public bool Fullscreen { get; set; }

    public bool Vsync { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>Asked for and not yet applied, or null.</summary>
    public bool? RequestedFullscreen { get; private set; }

    public bool? RequestedVsync { get; private set; }

    public (int Width, int Height)? RequestedSize { get; private set; }

    public static DisplayControl Of(World world)
    {
        if (world.FindService<DisplayControl>() is { } display)
        {
            return display;
        }

        display = new DisplayControl();
        world.SetService(display);
        return display;
    }

    public void RequestFullscreen(bool on) => RequestedFullscreen = on;

    public void RequestVsync(bool on) => RequestedVsync = on;

    /// <summary>A window size (it applies when the window is not fullscreen, or once it leaves fullscreen).</summary>
    public void RequestSize(int width, int height) => RequestedSize = (Math.Max(320, width), Math.Max(240, height));

    /// <summary>The host takes the requests it is about to apply.</summary>
    public (bool? Fullscreen, bool? Vsync, (int Width, int Height)? Size) TakeRequests()
    {
        var r = (RequestedFullscreen, RequestedVsync, RequestedSize);
        RequestedFullscreen = null;
        RequestedVsync = null;
        RequestedSize = null;
        return r;
    }

    /// <summary>Parses "1600x900" (the stored window size); null when it does not read.</summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        var x = text.IndexOf('x');
        return x > 0
            && int.TryParse(text[..x], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)
            && int.TryParse(text[(x + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h)
            && w is >= 320 and <= 16384 && h is >= 240 and <= 16384
            ? (w, h)
            : null;
    }
}
