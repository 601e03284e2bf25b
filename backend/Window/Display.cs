namespace Rickshaw.Backend.Window;

/// <summary>Whether a window can open here at all.</summary>
public static class Display
{
    /// <summary>
    /// True when a display server is named in the environment. Opening a window without one crashes the
    /// process inside the windowing library before any error can be reported, so this is checked first.
    /// </summary>
    public static bool IsAvailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }

        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public const string MissingMessage =
        "No display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless or under a desktop session.";
}
