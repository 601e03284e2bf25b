using System.Runtime.InteropServices;

namespace Rickshaw.Backend.Window;

/// <summary>Whether a window can open here at all.</summary>
public static partial class Display
{
    public const string MissingMessage =
        "No display to open the window on (DISPLAY is unset or its X server cannot be reached); run with --headless or under a desktop session.";

    private static bool? checkedOnce;

    /// <summary>
    /// True when the window can open. Opening a window without a reachable display crashes the process
    /// inside the windowing library before any error can be reported, so on Linux and the BSDs the X
    /// display named by DISPLAY is opened and closed again first (Wayland desktops provide one too, for
    /// programs like ours that speak X11). The answer is kept for the process.
    /// </summary>
    public static bool IsAvailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }

        return checkedOnce ??= CanOpenX11Display();
    }

    private static bool CanOpenX11Display()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
